using System.Globalization;
using System.Text.Json.Nodes;

namespace Pairline.EndToEnd;

/// <summary>
/// Assertions for the end-to-end scripts, so a machine with only the .NET SDK can run them:
///   image FILE [--size WxH] [--min-stddev X] [--min-colors N]   the screenshot is a real picture
///   json FILE PATH EXPECTED                                      a value of a state dump (PATH like a.b[0].c)
///   json-count FILE PATH N                                       the length of an array of a state dump
///   colour-share FILE #RRGGBB MIN MAX                            the share of pixels within 8 of that colour lies in [MIN, MAX]
///   json-min FILE PATH N, json-max FILE PATH N                   a number of a state dump is at least / at most N
///   image-diff A B MIN MAX                                       the share of pixels that differ (by more than 24 in a channel) lies in [MIN, MAX]
///   make-record FILE LEVELS [HINTS]                              writes a user record with levels 1..LEVELS completed (and HINTS hints)
///   blend-share FILE #A #B MIN MAX                               in-between shades of A and B per pixel of A lie in [MIN, MAX] (smooth edges)
///   make-record FILE LEVELS HINTS PACK                           the same, with the next level's pack PACK
///   damage-level FILE LEVEL                                      raises one step of that level in a level file
///   save-loop DIR FROM                                           saves records FROM, FROM+1, ... in DIR until killed (crash tests)
///   readable DUMP SHOT MIN_CAP_PX MIN_SPAN                       no clipped text, none below the capital height, content spans the width
/// Exits 0 when the check holds, 1 with a message when it does not, 2 on a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return args.Length == 0 ? Usage() : args[0] switch
            {
                "image" => CheckImage(args[1..]),
                "json" when args.Length == 4 => CheckJson(args[1], args[2], args[3]),
                "json-count" when args.Length == 4 => CheckCount(args[1], args[2], args[3]),
                "colour-share" when args.Length == 5 => CheckColourShare(args[1], args[2], args[3], args[4]),
                "json-min" when args.Length == 4 => JsonMin.Run(args[1], args[2], args[3]),
                "json-max" when args.Length == 4 => JsonMin.RunMax(args[1], args[2], args[3]),
                "level-script" => LevelScript.Run(args[1..]),
                "image-diff" when args.Length == 5 => CheckImageDiff(args[1], args[2], args[3], args[4]),
                "blend-share" when args.Length == 6 => BlendShare.Run(args[1], args[2], args[3], args[4], args[5]),
                "make-record" when args.Length is 3 or 4 or 5 => MakeRecord.Run(args[1], args[2], args.Length >= 4 ? args[3] : null, args.Length == 5 ? args[4] : null),
                "damage-level" when args.Length == 3 => DamageLevel.Run(args[1], args[2]),
                "save-loop" when args.Length == 3 => SaveLoop.Run(args[1], args[2]),
                "readable" when args.Length == 5 => Readable.Run(args[1], args[2], args[3], args[4]),
                _ => Usage(),
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"check failed: {e.Message}");
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Pairline.E2ECheck image FILE [--size WxH] [--min-stddev X] [--min-colors N] | json FILE PATH EXPECTED | json-count FILE PATH N | colour-share FILE #RRGGBB MIN MAX | json-min FILE PATH N | json-max FILE PATH N | level-script CONTENT_DIR LEVEL_ID [--after] [--tutorial BUTTON] | image-diff A B MIN MAX | make-record FILE LEVELS [HINTS [PACK]] | blend-share FILE #A #B MIN MAX | save-loop DIR FROM | damage-level FILE LEVEL | readable DUMP SHOT MIN_CAP_PX MIN_SPAN");
        return 2;
    }

    private static int CheckImage(string[] a)
    {
        if (a.Length == 0)
        {
            return Usage();
        }
        var file = a[0];
        string? size = null;
        var minStd = 8.0;
        var minColors = 16;
        for (var i = 1; i + 1 < a.Length; i += 2)
        {
            switch (a[i])
            {
                case "--size": size = a[i + 1]; break;
                case "--min-stddev": minStd = double.Parse(a[i + 1], CultureInfo.InvariantCulture); break;
                case "--min-colors": minColors = int.Parse(a[i + 1], CultureInfo.InvariantCulture); break;
                default: return Usage();
            }
        }
        var img = Png.Read(file);
        var stats = ImageStats.Of(img);
        Console.WriteLine($"{file}: {img.Width}x{img.Height}, mean luma {stats.MeanLuma:F1}, std dev {stats.LumaStdDev:F1}, {stats.DistinctColors} colours");
        if (size != null && size != $"{img.Width}x{img.Height}")
        {
            Console.Error.WriteLine($"check failed: {file} is {img.Width}x{img.Height}, expected {size}");
            return 1;
        }
        if (stats.LumaStdDev < minStd || stats.DistinctColors < minColors)
        {
            Console.Error.WriteLine($"check failed: {file} looks blank (std dev {stats.LumaStdDev:F1} < {minStd} or {stats.DistinctColors} colours < {minColors})");
            return 1;
        }
        return 0;
    }

    private static int CheckJson(string file, string path, string expected)
    {
        var node = JsonPath.Select(JsonNode.Parse(File.ReadAllText(file)), path);
        var actual = node == null ? "null" : node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
        if (actual != expected)
        {
            Console.Error.WriteLine($"check failed: {file} {path} is {actual}, expected {expected}");
            return 1;
        }
        Console.WriteLine($"{file}: {path} = {actual}");
        return 0;
    }

    private static int CheckImageDiff(string fileA, string fileB, string min, string max)
    {
        var lo = double.Parse(min, CultureInfo.InvariantCulture);
        var hi = double.Parse(max, CultureInfo.InvariantCulture);
        var a = Png.Read(fileA);
        var b = Png.Read(fileB);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.Error.WriteLine($"check failed: {fileA} is {a.Width}x{a.Height}, {fileB} is {b.Width}x{b.Height}");
            return 1;
        }
        var differ = 0;
        for (var i = 0; i + 3 < a.Rgba.Length; i += 4)
        {
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > 24 || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 24 || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 24)
            {
                differ++;
            }
        }
        var share = differ / (double)(a.Width * a.Height);
        if (share < lo || share > hi)
        {
            Console.Error.WriteLine($"check failed: {fileA} and {fileB} differ in {share:P3} of their pixels, expected {lo:P3} to {hi:P3}");
            return 1;
        }
        Console.WriteLine($"{fileA} / {fileB}: {share:P3} of the pixels differ");
        return 0;
    }

    private static int CheckColourShare(string file, string html, string min, string max)
    {
        if (html.Length != 7 || html[0] != '#')
        {
            return Usage();
        }
        var rgb = Convert.FromHexString(html[1..]);
        var lo = double.Parse(min, CultureInfo.InvariantCulture);
        var hi = double.Parse(max, CultureInfo.InvariantCulture);
        var img = Png.Read(file);
        var near = 0;
        for (var i = 0; i + 3 < img.Rgba.Length; i += 4)
        {
            if (Math.Abs(img.Rgba[i] - rgb[0]) <= 8 && Math.Abs(img.Rgba[i + 1] - rgb[1]) <= 8 && Math.Abs(img.Rgba[i + 2] - rgb[2]) <= 8)
            {
                near++;
            }
        }
        var share = near / (double)(img.Width * img.Height);
        if (share < lo || share > hi)
        {
            Console.Error.WriteLine($"check failed: {file} has {share:P2} of {html}, expected {lo:P2} to {hi:P2}");
            return 1;
        }
        Console.WriteLine($"{file}: {share:P2} of {html}");
        return 0;
    }

    private static int CheckCount(string file, string path, string expected)
    {
        var node = JsonPath.Select(JsonNode.Parse(File.ReadAllText(file)), path);
        var count = node is JsonArray arr ? arr.Count : -1;
        if (count.ToString(CultureInfo.InvariantCulture) != expected)
        {
            Console.Error.WriteLine($"check failed: {file} {path} has {(count < 0 ? "no array" : count + " items")}, expected {expected}");
            return 1;
        }
        Console.WriteLine($"{file}: {path} has {count} items");
        return 0;
    }
}

/// <summary>Paths like "user.hint", "pages[0].name", "level.cells[3].type".</summary>
public static class JsonPath
{
    public static JsonNode? Select(JsonNode? root, string path)
    {
        var node = root;
        foreach (var part in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = part;
            var indexes = new List<int>();
            var bracket = part.IndexOf('[');
            if (bracket >= 0)
            {
                name = part[..bracket];
                foreach (var ix in part[bracket..].Split('[', StringSplitOptions.RemoveEmptyEntries))
                {
                    indexes.Add(int.Parse(ix.TrimEnd(']'), CultureInfo.InvariantCulture));
                }
            }
            if (name.Length > 0)
            {
                node = node is JsonObject o && o.TryGetPropertyValue(name, out var child) ? child : null;
            }
            foreach (var i in indexes)
            {
                node = node is JsonArray a && i >= 0 && i < a.Count ? a[i] : null;
            }
            if (node == null)
            {
                return null;
            }
        }
        return node;
    }
}
