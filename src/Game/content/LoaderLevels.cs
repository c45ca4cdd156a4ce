namespace Pairline.Game.Content;

/// <summary>
/// Decoder of one level file. Holds the text last given to it; <see cref="Load"/> decodes every level
/// into its starting grid and its solution.
/// </summary>
public partial class LoaderLevels
{
    public const int MaxSide = 15;
    public const int MaxColours = 15;

    /// <summary>A level file larger than this is refused before it is read (the largest shipped one is under 1 MiB).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Longest piece of a value from the file that an error message quotes.</summary>
    public const int QuoteLength = 40;

    private string jsonString = "";
    private string fileName = "level file";

    public void SetJsonString(string jsonString) => this.jsonString = jsonString;

    /// <summary>Like <see cref="SetJsonString(string)"/>, and names the file in error messages.</summary>
    public void SetJsonString(string jsonString, string fileName)
    {
        this.jsonString = jsonString;
        this.fileName = fileName;
    }

    /// <summary>Decodes the stored text and lets go of it. Throws <see cref="ContentFormatException"/> when it cannot be used.</summary>
    public LevelData[] Load()
    {
        // The text is large (near 1 MB for a 15 x 15 pack) and not needed once decoded.
        var text = jsonString;
        jsonString = "";
        return Decode(text, fileName);
    }

    /// <summary>
    /// Decodes the text of a level file, every level in file order. <paramref name="fileName"/> only names
    /// the file in errors. Nothing is returned for a file with any faulty level.
    /// </summary>
    public static LevelData[] Decode(string json, string fileName) => Decode(json, fileName, playable: true);

    /// <summary>
    /// Decodes what decoding can fill, without the rules a playable file must also meet (lines that can be
    /// drawn, step numbers without leading zeros, one entry per level id): for the level tool, which reports
    /// each faulty level by itself. The game never uses this.
    /// </summary>
    public static LevelData[] DecodeForChecking(string json, string fileName) => Decode(json, fileName, playable: false);

    /// <summary><see cref="Decode(string, string)"/> through the general reader only (tests compare the two readers).</summary>
    internal static LevelData[] DecodeThroughGeneralReader(string json, string fileName) => Decode(json, fileName, playable: true, generalOnly: true);

    private static LevelData[] Decode(string json, string fileName, bool playable, bool generalOnly = false)
    {
        try
        {
            var levels = JsonContent.ReadArray<LevelData>(json, "levels", "level", generalOnly);
            var positions = new Dictionary<int, int>();
            for (var i = 0; i < levels.Length; i++)
            {
                if (!positions.TryAdd(levels[i].id, i) && playable)
                {
                    throw new ContentFormatException(fileName, "level", i, levels[i].id,
                        $"level id {levels[i].id} is also entry {positions[levels[i].id]}");
                }
                var problem = DecodeLevel(levels[i], playable);
                if (problem is not null)
                {
                    throw new ContentFormatException(fileName, "level", i, levels[i].id, problem);
                }
            }
            return levels;
        }
        catch (ContentFormatException e)
        {
            throw e.WithFile(fileName);
        }
    }

    /// <summary>Fills the computed fields of one level from its cell codes; returns the problem, or null.</summary>
    public static string? DecodeLevel(LevelData level) => DecodeLevel(level, playable: true);

    private static string? DecodeLevel(LevelData level, bool playable)
    {
        var w = level.w;
        var h = level.h;
        if (w < 1 || w > MaxSide || h < 1 || h > MaxSide)
        {
            return $"grid size {w} x {h} is outside 1..{MaxSide}";
        }
        var cs = level.cs;
        if (cs is null || cs.Length == 0)
        {
            return "no cell codes";
        }
        if (cs.Length != w * h)
        {
            return $"{cs.Length} cell codes for a {w} x {h} grid";
        }

        // Letters are kept as indexes 0..14 ('A'..'O') while decoding.
        var typeOfLetter = new int[MaxColours];
        Array.Fill(typeOfLetter, -1);
        var uniq = new List<int>(MaxColours);
        foreach (var given in level.typesUniq ?? [])
        {
            if (given is not { Length: 1 } || given[0] < 'A' || given[0] >= 'A' + MaxColours)
            {
                return $"\"typesUniq\" holds \"{Quote(given)}\", which is not a colour letter A..O";
            }
            if (typeOfLetter[given[0] - 'A'] >= 0)
            {
                return $"\"typesUniq\" lists \"{given}\" twice";
            }
            typeOfLetter[given[0] - 'A'] = uniq.Count;
            uniq.Add(given[0] - 'A');
        }

        // The distinct letters and the end number of every colour.
        var letters = new int[cs.Length];
        var numbers = new int[cs.Length];
        var endNumber = new int[MaxColours];
        Array.Fill(endNumber, -1);
        for (var k = 0; k < cs.Length; k++)
        {
            var code = cs[k];
            if (code is null || code.Length < 2)
            {
                return $"cell code {k} \"{Quote(code)}\" is not a letter followed by a step number";
            }
            var letter = code[0] - 'A';
            if (letter < 0 || letter >= MaxColours)
            {
                return $"cell code {k} \"{Quote(code)}\" does not start with a colour letter A..O";
            }
            if (playable && code[1] == '0' && code.Length > 2)
            {
                return $"cell code {k} \"{Quote(code)}\" has a step number with a leading zero";
            }
            var number = 0;
            for (var i = 1; i < code.Length; i++)
            {
                var digit = code[i] - '0';
                if (digit < 0 || digit > 9)
                {
                    return $"cell code {k} \"{Quote(code)}\" has no decimal step number";
                }
                number = number * 10 + digit;
                if (number >= cs.Length)
                {
                    // No line can be longer than the grid; this also keeps the tables small.
                    return $"cell code {k} \"{Quote(code)}\" has a step beyond the grid's {cs.Length} cells";
                }
            }
            if (typeOfLetter[letter] < 0)
            {
                typeOfLetter[letter] = uniq.Count;
                uniq.Add(letter);
            }
            letters[k] = letter;
            numbers[k] = number;
            if (playable)
            {
                // A pack holds tens of thousands of codes but only a few thousand distinct ones: share them.
                cs[k] = CodeString(letter, number, code);
            }
            var t = typeOfLetter[letter];
            if (number > endNumber[t])
            {
                endNumber[t] = number;
            }
        }
        for (var t = 0; t < uniq.Count; t++)
        {
            if (endNumber[t] < 0)
            {
                return $"\"typesUniq\" lists \"{(char)('A' + uniq[t])}\", which has no cells";
            }
        }

        if (playable && LineProblem(cs, w, letters, numbers, typeOfLetter, endNumber, uniq.Count) is { } line)
        {
            return line;
        }

        // The number of pairs: steps 0 .. end of the longest line.
        var pairs = 0;
        for (var t = 0; t < uniq.Count; t++)
        {
            pairs = Math.Max(pairs, endNumber[t] + 1);
        }

        // The colours' type names, then every cell's type (an end point keeps its letter) and where each step lies.
        var typesUniq = new string[uniq.Count];
        for (var t = 0; t < uniq.Count; t++)
        {
            typesUniq[t] = LetterStrings[uniq[t]];
        }
        var flat = new int[uniq.Count * pairs * 2];
        Array.Fill(flat, -1);
        var typesFlatten = new string[cs.Length];
        for (var k = 0; k < cs.Length; k++)
        {
            var t = typeOfLetter[letters[k]];
            var n = numbers[k];
            typesFlatten[k] = n != 0 && n != endNumber[t] ? CellKind.Open : typesUniq[t];
            var at = 2 * (t * pairs + n);
            flat[at] = k / w;
            flat[at + 1] = k % w;
        }

        // The same as a grid, and the step positions as [colour, step, row/column].
        var types = new string[h, w];
        for (var k = 0; k < cs.Length; k++)
        {
            types[k / w, k % w] = typesFlatten[k];
        }
        // Element p of the flat list is [q / pairs, q % pairs, p % 2] with q = p / 2: the grid's own
        // row-major order, so one block copy does it.
        var positions = new int[uniq.Count, pairs, 2];
        Buffer.BlockCopy(flat, 0, positions, 0, flat.Length * sizeof(int));

        level.typesUniq = typesUniq;
        level.types_flatten = typesFlatten;
        level.types = types;
        level.answersPositionsPairs = pairs;
        level.answersPositions_flatten = flat;
        level.answersPositions = positions;
        return null;
    }

    /// <summary>
    /// Every colour must be a line that can be drawn: at least two cells, the steps 0 to its end number each
    /// once, and each step next to the one before (up, right, down or left; a wrap from the end of one row to
    /// the start of the next is not a neighbour).
    /// </summary>
    private static string? LineProblem(string[] cs, int w, int[] letters, int[] numbers, int[] typeOfLetter, int[] endNumber, int types)
    {
        var cellOfStep = new int[types][];
        for (var t = 0; t < types; t++)
        {
            cellOfStep[t] = new int[endNumber[t] + 1];
            Array.Fill(cellOfStep[t], -1);
        }
        for (var k = 0; k < cs.Length; k++)
        {
            var t = typeOfLetter[letters[k]];
            var n = numbers[k];
            if (cellOfStep[t][n] >= 0)
            {
                return $"colour {Letter(letters[k])} has step {n} twice (cell codes {cellOfStep[t][n]} and {k})";
            }
            cellOfStep[t][n] = k;
        }
        for (var t = 0; t < types; t++)
        {
            var steps = cellOfStep[t];
            var letter = letters[steps[0] >= 0 ? steps[0] : steps[^1]];
            if (steps.Length == 1)
            {
                return $"colour {Letter(letter)} has only one cell";
            }
            for (var n = 0; n < steps.Length; n++)
            {
                if (steps[n] < 0)
                {
                    return $"colour {Letter(letter)} skips step {n} (its steps run to {steps.Length - 1})";
                }
                if (n > 0)
                {
                    int a = steps[n - 1], b = steps[n];
                    if (Math.Abs(a / w - b / w) + Math.Abs(a % w - b % w) != 1)
                    {
                        return $"colour {Letter(letter)} jumps from step {n - 1} at row {a / w}, column {a % w} to step {n} at row {b / w}, column {b % w}, which are not neighbours";
                    }
                }
            }
        }
        return null;
    }

    private static string Letter(int letter) => LetterStrings[letter];

    private static readonly string?[] CodeStrings = new string?[MaxColours * MaxSide * MaxSide];

    /// <summary>The one shared string of a cell code (a letter and a step without leading zeros, as read).</summary>
    private static string CodeString(int letter, int number, string read)
    {
        ref var slot = ref CodeStrings[letter * MaxSide * MaxSide + number];
        return slot ??= read;
    }

    /// <summary>A value of the file as an error quotes it: at most <see cref="QuoteLength"/> characters.</summary>
    public static string Quote(string? value, int length = QuoteLength) =>
        value is null ? "null" : value.Length <= length ? value : value[..length] + $"... ({value.Length} characters)";

    private static readonly string[] LetterStrings =
        Enumerable.Range(0, MaxColours).Select(i => ((char)('A' + i)).ToString()).ToArray();
}
