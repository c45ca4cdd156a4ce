namespace Pairline.Game.Content;

/// <summary>
/// Decoder of one level file. Holds the text last given to it; <see cref="Load"/> decodes every level
/// into its starting grid and its solution.
/// </summary>
public partial class LoaderLevels
{
    public const int MaxSide = 15;
    public const int MaxColours = 15;

    private string jsonString = "";
    private string fileName = "level file";

    public void SetJsonString(string jsonString) => this.jsonString = jsonString;

    /// <summary>Like <see cref="SetJsonString(string)"/>, and names the file in error messages.</summary>
    public void SetJsonString(string jsonString, string fileName)
    {
        this.jsonString = jsonString;
        this.fileName = fileName;
    }

    /// <summary>Decodes the stored text. Throws <see cref="ContentFormatException"/> when it cannot be used.</summary>
    public LevelData[] Load() => Decode(jsonString, fileName);

    /// <summary>
    /// Decodes the text of a level file, every level in file order. <paramref name="fileName"/> only names
    /// the file in errors. Nothing is returned for a file with any faulty level.
    /// </summary>
    public static LevelData[] Decode(string json, string fileName)
    {
        try
        {
            var levels = JsonLevelsHelper.FromJson<LevelData>(json);
            for (var i = 0; i < levels.Length; i++)
            {
                var problem = DecodeLevel(levels[i]);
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
    public static string? DecodeLevel(LevelData level)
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
                return $"\"typesUniq\" holds \"{given}\", which is not a colour letter A..O";
            }
            if (typeOfLetter[given[0] - 'A'] >= 0)
            {
                return $"\"typesUniq\" lists \"{given}\" twice";
            }
            typeOfLetter[given[0] - 'A'] = uniq.Count;
            uniq.Add(given[0] - 'A');
        }

        // Steps 1 and 2: distinct letters and the end number of every type.
        var letters = new int[cs.Length];
        var numbers = new int[cs.Length];
        var endNumber = new int[MaxColours];
        Array.Fill(endNumber, -1);
        for (var k = 0; k < cs.Length; k++)
        {
            var code = cs[k];
            if (code is null || code.Length < 2)
            {
                return $"cell code {k} \"{code}\" is not a letter followed by a step number";
            }
            var letter = code[0] - 'A';
            if (letter < 0 || letter >= MaxColours)
            {
                return $"cell code {k} \"{code}\" does not start with a colour letter A..O";
            }
            var number = 0;
            for (var i = 1; i < code.Length; i++)
            {
                var digit = code[i] - '0';
                if (digit < 0 || digit > 9)
                {
                    return $"cell code {k} \"{code}\" has no decimal step number";
                }
                number = number * 10 + digit;
                if (number >= cs.Length)
                {
                    // No line can be longer than the grid; this also keeps the tables small.
                    return $"cell code {k} \"{code}\" has a step beyond the grid's {cs.Length} cells";
                }
            }
            if (typeOfLetter[letter] < 0)
            {
                typeOfLetter[letter] = uniq.Count;
                uniq.Add(letter);
            }
            letters[k] = letter;
            numbers[k] = number;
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

        // Step 3.
        var pairs = 0;
        for (var t = 0; t < uniq.Count; t++)
        {
            pairs = Math.Max(pairs, endNumber[t] + 1);
        }

        // Steps 4 and 5.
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
            typesFlatten[k] = n != 0 && n != endNumber[t] ? "1" : typesUniq[t];
            var at = 2 * (t * pairs + n);
            flat[at] = k / w;
            flat[at + 1] = k % w;
        }

        // Steps 6 and 7.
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

    private static readonly string[] LetterStrings =
        Enumerable.Range(0, MaxColours).Select(i => ((char)('A' + i)).ToString()).ToArray();
}
