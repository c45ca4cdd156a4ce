using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Templates;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// The game's mark, drawn in code at any size: two dots of one colour joined by a line on a dark rounded
/// square. Edges get their exact coverage, so small sizes stay clean.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes written for a desktop entry (the usual icon-theme folders).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Vector4 Back = Rgb(Look.Panel);
    private static readonly Vector4 Mark = Rgb(Look.Accent);

    /// <summary>RGBA bytes of a <paramref name="size"/> x <paramref name="size"/> picture, row by row from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        var s = (float)size;
        var a = new Vector2(0.3f, 0.7f) * s;
        var b = new Vector2(0.7f, 0.3f) * s;
        var dot = 0.15f * s;
        var line = 0.06f * s;
        var corner = 0.22f * s;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var back = Coverage(RoundedSquare(p, s, corner));
                var mark = Coverage(MathF.Min(MathF.Min(Vector2.Distance(p, a) - dot, Vector2.Distance(p, b) - dot), Segment(p, a, b) - line));
                // The mark over the square; the square over nothing.
                var rgb = Vector3.Lerp(new Vector3(Back.X, Back.Y, Back.Z), new Vector3(Mark.X, Mark.Y, Mark.Z), mark);
                var alpha = MathF.Max(back, mark);
                var i = (y * size + x) * 4;
                px[i] = (byte)MathF.Round(rgb.X * 255);
                px[i + 1] = (byte)MathF.Round(rgb.Y * 255);
                px[i + 2] = (byte)MathF.Round(rgb.Z * 255);
                px[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        }
        return px;
    }

    /// <summary>Share of a pixel inside a shape, from the signed distance of its centre (negative inside).</summary>
    /// <summary>Writes every size as DIR/NxN/apps/pairline.png (the icon-theme layout); false with a message when a file cannot be written.</summary>
    public static bool Write(string dir, Action<string> log)
    {
        NativeLog.Install(log);
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(dir, $"{size}x{size}", "apps");
            var path = Path.Combine(folder, "pairline.png");
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"Pairline: cannot write the icon to {folder}: {e.Message}");
                return false;
            }
            var pixels = Pixels(size);
            bool ok;
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    ok = Raylib_cs.Raylib.ExportImage(new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 }, path);
                }
            }
            if (!ok)
            {
                log($"Pairline: cannot write the icon file {path}");
                return false;
            }
        }
        return true;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    private static float RoundedSquare(Vector2 p, float size, float radius)
    {
        var half = size / 2;
        var q = Vector2.Abs(p - new Vector2(half)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static Vector4 Rgb(Color c) => new(c.R, c.G, c.B, 1);
}
