using System.Globalization;

namespace Pairline.EndToEnd;

/// <summary>
/// blend-share FILE #A #B MIN MAX: how many pixels are an in-between shade of A and B (a smooth edge of a
/// shape in A on a ground of B), per pixel of A itself. A hard edge has no such pixels; a smooth one about
/// a pixel's width of them around each shape.
/// </summary>
public static class BlendShare
{
    public static int Run(string file, string a, string b, string min, string max)
    {
        if (Parse(a) is not { } ca || Parse(b) is not { } cb)
        {
            Console.Error.WriteLine("usage: blend-share FILE #RRGGBB #RRGGBB MIN MAX");
            return 2;
        }
        var lo = double.Parse(min, CultureInfo.InvariantCulture);
        var hi = double.Parse(max, CultureInfo.InvariantCulture);
        var img = Png.Read(file);
        var (solid, blends) = Count(img, ca, cb);
        var share = solid == 0 ? 0 : (double)blends / solid;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file}: {blends} pixels between {a} and {b}, {solid} of {a}: {share:F3} per pixel"));
        if (solid == 0 || share < lo || share > hi)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"check failed: {file}: in-between shades of {a} and {b} are {share:F3} per pixel of {a}, expected [{lo}, {hi}]"));
            return 1;
        }
        return 0;
    }

    /// <summary>Pixels within 8 of <paramref name="a"/>, and pixels on the way from a to b (a quarter to three quarters of it, within 6).</summary>
    public static (int Solid, int Blends) Count(PngImage img, byte[] a, byte[] b)
    {
        int solid = 0, blends = 0;
        var d = new double[3];
        var len2 = 0.0;
        for (var c = 0; c < 3; c++)
        {
            d[c] = b[c] - a[c];
            len2 += d[c] * d[c];
        }
        for (var i = 0; i + 3 < img.Rgba.Length; i += 4)
        {
            if (Math.Abs(img.Rgba[i] - a[0]) <= 8 && Math.Abs(img.Rgba[i + 1] - a[1]) <= 8 && Math.Abs(img.Rgba[i + 2] - a[2]) <= 8)
            {
                solid++;
                continue;
            }
            if (len2 == 0)
            {
                continue;
            }
            var t = 0.0;
            for (var c = 0; c < 3; c++)
            {
                t += (img.Rgba[i + c] - a[c]) * d[c];
            }
            t /= len2;
            if (t < 0.25 || t > 0.75)
            {
                continue;
            }
            var near = true;
            for (var c = 0; c < 3 && near; c++)
            {
                near = Math.Abs(img.Rgba[i + c] - (a[c] + t * d[c])) <= 6;
            }
            if (near)
            {
                blends++;
            }
        }
        return (solid, blends);
    }

    private static byte[]? Parse(string html) =>
        html.Length == 7 && html[0] == '#' && html[1..].All(Uri.IsHexDigit) ? Convert.FromHexString(html[1..]) : null;
}
