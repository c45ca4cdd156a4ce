using System.Globalization;
using System.Text.Json.Nodes;

namespace Pairline.EndToEnd;

/// <summary>
/// What one screen shows a reader, from its state dump and its screenshot:
///   readable DUMP.json SHOT.png MIN_CAP_PX MIN_SPAN
/// fails on a text of the dump's "texts" that is clipped (other than by a list's window), on one whose capital height in the window
/// (its size x the face's cap height x the window's scale) is below MIN_CAP_PX, and on a screen whose content
/// (the columns of the screenshot with anything but the background in them) spans less than MIN_SPAN of its width.
/// </summary>
public static class Readable
{
    // Capital height of the shipped face (DejaVu Sans), per unit of font size.
    private const double CapHeight = 1493.0 / 2048.0;
    private static readonly byte[] Background = [0x0F, 0x12, 0x18];

    public static int Run(string dumpFile, string shotFile, string minCap, string minSpan)
    {
        var cap = double.Parse(minCap, CultureInfo.InvariantCulture);
        var span = double.Parse(minSpan, CultureInfo.InvariantCulture);
        var dump = JsonNode.Parse(File.ReadAllText(dumpFile)) ?? throw new InvalidDataException($"{dumpFile} is empty");
        var scale = dump["window"]?["scale"]?.GetValue<double>() ?? throw new InvalidDataException($"{dumpFile} has no window.scale");
        var faults = new List<string>();
        var smallest = double.MaxValue;
        foreach (var t in dump["texts"]?.AsArray() ?? [])
        {
            var what = $"{t?["page"]}/{t?["name"]} \"{t?["text"]}\"";
            // An element a list has scrolled partly out of its window is not a text too big for its box.
            if (t?["clipped"]?.GetValue<bool>() == true && t?["cutByList"]?.GetValue<bool>() != true)
            {
                faults.Add($"clipped: {what}");
            }
            var size = t?["size"]?.GetValue<double>() ?? 0;
            var px = size * CapHeight * scale;
            smallest = Math.Min(smallest, px);
            if (px < cap)
            {
                faults.Add($"capital height {px:F1} px: {what}");
            }
        }
        var img = Png.Read(shotFile);
        var (left, right) = ContentColumns(img);
        var share = right < left ? 0 : (right - left + 1) / (double)img.Width;
        if (share < span)
        {
            faults.Add($"content spans {share:P0} of the width ({left}..{right} of {img.Width}), expected at least {span:P0}");
        }
        if (faults.Count > 0)
        {
            Console.Error.WriteLine($"check failed: {dumpFile}:\n  " + string.Join("\n  ", faults));
            return 1;
        }
        Console.WriteLine($"{dumpFile}: no text clipped, smallest capital {smallest:F1} px, content spans {share:P0}");
        return 0;
    }

    /// <summary>The first and last column with a pixel that is not the background.</summary>
    private static (int Left, int Right) ContentColumns(PngImage img)
    {
        int left = img.Width, right = -1;
        for (var y = 0; y < img.Height; y++)
        {
            var row = y * img.Width * 4;
            for (var x = 0; x < img.Width; x++)
            {
                var i = row + x * 4;
                if (Math.Abs(img.Rgba[i] - Background[0]) > 12 || Math.Abs(img.Rgba[i + 1] - Background[1]) > 12 || Math.Abs(img.Rgba[i + 2] - Background[2]) > 12)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }
        return (left, right);
    }
}
