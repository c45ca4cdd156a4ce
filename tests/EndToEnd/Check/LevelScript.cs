using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Pairline.EndToEnd;

/// <summary>
/// Writes the script steps that solve a level from its solution in the content files:
///   level-script CONTENT_DIR LEVEL_ID [--after] [--tutorial BUTTON]
/// --after takes the level that follows LEVEL_ID in play order (the packs open by default, sorted by size).
/// --tutorial closes the tutorial's messages with BUTTON before the first stroke and after the strokes that
/// finish 1, 3 and 5 colours. The first line is a comment "# level ID of pack PACK".
/// </summary>
public static class LevelScript
{
    // The packs the game opens by default, in the order of its configuration lists.
    private static readonly int[] OpenPacks = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13];

    public static int Run(string[] a)
    {
        if (a.Length < 2 || !int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            Console.Error.WriteLine("usage: level-script CONTENT_DIR LEVEL_ID [--after] [--tutorial BUTTON]");
            return 2;
        }
        var dir = a[0];
        var after = false;
        string? tutorialButton = null;
        for (var i = 2; i < a.Length; i++)
        {
            switch (a[i])
            {
                case "--after":
                    after = true;
                    break;
                case "--tutorial" when i + 1 < a.Length:
                    tutorialButton = a[++i];
                    break;
                default:
                    Console.Error.WriteLine($"level-script: unknown argument {a[i]}");
                    return 2;
            }
        }

        var packs = ReadPacks(Path.Combine(dir, "packs.json"));
        if (after)
        {
            var queue = packs.SelectMany(p => p.Levels).ToList();
            var at = queue.IndexOf(level);
            if (at < 0 || at + 1 >= queue.Count)
            {
                Console.Error.WriteLine($"level-script: no level follows level {level} in play order");
                return 1;
            }
            level = queue[at + 1];
        }
        var pack = packs.FirstOrDefault(p => p.Levels.Contains(level));
        if (pack == default)
        {
            Console.Error.WriteLine($"level-script: no open pack lists level {level}");
            return 1;
        }
        var lines = Solution(Path.Combine(dir, $"levels_{pack.Id}.json"), level);
        if (lines == null)
        {
            Console.Error.WriteLine($"level-script: levels_{pack.Id}.json has no level {level}");
            return 1;
        }
        if (tutorialButton != null && lines.Count < 5)
        {
            Console.Error.WriteLine($"level-script: the tutorial needs 5 colours to reach its last message; level {level} has {lines.Count}");
            return 1;
        }

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# level {level} of pack {pack.Id}\n");
        void CloseMessage()
        {
            if (tutorialButton != null)
            {
                sb.Append(CultureInfo.InvariantCulture, $"wait 1\ntap {tutorialButton}\nwait 0.5\n");
            }
        }
        CloseMessage();
        for (var i = 0; i < lines.Count; i++)
        {
            var cells = lines[i];
            sb.Append(CultureInfo.InvariantCulture, $"down-cell {cells[0].X} {cells[0].Y}\n");
            foreach (var (x, y) in cells.Skip(1))
            {
                sb.Append(CultureInfo.InvariantCulture, $"enter-cell {x} {y}\n");
            }
            sb.Append("up\nframes 2\n");
            var finished = i + 1;
            // Messages come when a stroke ends with 1, 3 or 5 colours finished, and with the last stroke
            // again when more than 5 colours had to be joined after the fourth one.
            if (finished is 1 or 3 or 5 || (finished == lines.Count && finished > 5))
            {
                CloseMessage();
            }
        }
        Console.Write(sb.ToString());
        return 0;
    }

    /// <summary>The open packs of the pack list in play order: by width, then height, keeping list order.</summary>
    private static List<(int Id, int W, int H, int[] Levels)> ReadPacks(string file)
    {
        var root = JsonNode.Parse(File.ReadAllText(file)) ?? throw new InvalidDataException($"{file} is empty");
        var list = new List<(int Id, int W, int H, int[] Levels)>();
        foreach (var p in root["packs"]?.AsArray() ?? throw new InvalidDataException($"{file} has no \"packs\""))
        {
            var id = p!["id"]!.GetValue<int>();
            list.Add((id, p["w"]!.GetValue<int>(), p["h"]!.GetValue<int>(), p["lid"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray()));
        }
        return OpenPacks.Select(id => list.FirstOrDefault(p => p.Id == id)).Where(p => p != default)
            .OrderBy(p => p.W).ThenBy(p => p.H).ToList();
    }

    /// <summary>Every colour's line as cells (column, row) from step 0, colours in the decoder's order.</summary>
    private static List<List<(int X, int Y)>>? Solution(string file, int id)
    {
        var root = JsonNode.Parse(File.ReadAllText(file)) ?? throw new InvalidDataException($"{file} is empty");
        var level = root["levels"]?.AsArray().FirstOrDefault(l => l?["id"]?.GetValue<int>() == id);
        if (level == null)
        {
            return null;
        }
        var w = level["w"]!.GetValue<int>();
        var codes = level["cs"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
        var order = (level["typesUniq"]?.AsArray().Select(n => n!.GetValue<string>()[0]) ?? []).ToList();
        foreach (var c in codes)
        {
            if (!order.Contains(c[0]))
            {
                order.Add(c[0]);
            }
        }
        return order.Select(letter => codes
                .Select((code, k) => (code, k))
                .Where(t => t.code[0] == letter)
                .OrderBy(t => int.Parse(t.code[1..], CultureInfo.InvariantCulture))
                .Select(t => (t.k % w, t.k / w))
                .ToList())
            .ToList();
    }
}

/// <summary>json-min FILE PATH N: a number of a state dump is at least N (counters such as the save index).</summary>
public static class JsonMin
{
    /// <summary>json-max: the value is at most <paramref name="max"/>.</summary>
    public static int RunMax(string file, string path, string max)
    {
        var node = JsonPath.Select(JsonNode.Parse(File.ReadAllText(file)), path);
        var limit = double.Parse(max, CultureInfo.InvariantCulture);
        if (node is not JsonValue v || !v.TryGetValue<double>(out var value) || value > limit)
        {
            Console.Error.WriteLine($"check failed: {file} {path} is {node?.ToJsonString() ?? "null"}, expected at most {max}");
            return 1;
        }
        Console.WriteLine($"{file}: {path} = {value} (at most {max})");
        return 0;
    }

    public static int Run(string file, string path, string min)
    {
        var node = JsonPath.Select(JsonNode.Parse(File.ReadAllText(file)), path);
        var limit = long.Parse(min, CultureInfo.InvariantCulture);
        if (node is not JsonValue v || !v.TryGetValue<long>(out var value) || value < limit)
        {
            Console.Error.WriteLine($"check failed: {file} {path} is {node?.ToJsonString() ?? "null"}, expected at least {min}");
            return 1;
        }
        Console.WriteLine($"{file}: {path} = {value} (at least {min})");
        return 0;
    }
}
