using System.Diagnostics;
using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// The one sans face of the game (found through fontconfig), with Latin and Cyrillic glyphs, and the
/// text metrics the engine lays out with. Falls back to raylib's built-in font when none loads.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size of the glyph atlas; bilinear filtering keeps it crisp from about 20 to 96 pixels.</summary>
    public const int AtlasSize = 96;

    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<string, float> widthCache = new(StringComparer.Ordinal);
    private float fallbackAdvance;
    private bool owned;

    private FontSet(Font font, bool owned, string? path)
    {
        Font = font;
        this.owned = owned;
        Path = path;
        IsBuiltIn = !owned;
        BuildMetrics();
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn { get; }

    /// <summary>Extra space between glyphs: none for a real face; the built-in font needs a little.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    /// <summary>Codepoints of the atlas: printable ASCII, Cyrillic А–я with Ёё, and a few typographic marks.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 0x410; c <= 0x44F; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x401, 0x451, 0xAB, 0xBB, 0x2014, 0x2013, 0x2116, 0xD7, 0x2022, 0x2026, 0xB0, 0xA0]);
        return list.ToArray();
    }

    /// <summary>Asks fontconfig for the file of the family <paramref name="pattern"/>; null when it cannot answer.</summary>
    public static string? FindWithFontconfig(string pattern = "sans")
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000) || p.ExitCode != 0 || output.Length == 0)
            {
                return null;
            }
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Loads the face at <paramref name="path"/> (after the window exists), or the built-in font.</summary>
    public static FontSet Load(string? path, Action<string> log)
    {
        if (path != null && File.Exists(path))
        {
            var codepoints = Codepoints();
            var font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontSet(font, owned: true, path);
            }
            log($"font '{path}' could not be loaded; using the built-in font");
        }
        else
        {
            log(path == null
                ? "no sans font found through fontconfig; using the built-in font (no Cyrillic)"
                : $"font file '{path}' does not exist; using the built-in font (no Cyrillic)");
        }
        return new FontSet(GetFontDefault(), owned: false, null);
    }

    private unsafe void BuildMetrics()
    {
        var f = Font;
        for (var i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
            advances[g.Value] = adv;
        }
        fallbackAdvance = advances.TryGetValue('?', out var q) ? q : f.BaseSize * 0.5f;
    }

    /// <summary>Width of one line in canvas units, as raylib would draw it at <paramref name="fontSize"/>.</summary>
    public float MeasureWidth(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return 0;
        }
        if (!widthCache.TryGetValue(text, out var baseWidth))
        {
            baseWidth = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                baseWidth += advances.TryGetValue(rune.Value, out var a) ? a : fallbackAdvance;
            }
            if (widthCache.Count > 4096)
            {
                widthCache.Clear();
            }
            widthCache[text] = baseWidth;
        }
        var glyphs = CountRunes(text);
        return baseWidth * fontSize / Font.BaseSize + Math.Max(0, glyphs - 1) * Spacing(fontSize);
    }

    private static int CountRunes(string text)
    {
        var n = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            n++;
        }
        return n;
    }

    /// <summary>True when every character of <paramref name="text"/> has a glyph of its own.</summary>
    public bool HasGlyphs(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!advances.ContainsKey(rune.Value) && rune.Value != '\n')
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (owned)
        {
            UnloadFont(Font);
            owned = false;
        }
    }
}
