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

    private bool owned;

    private FontSet(Font font, bool owned, string? path, FontMetrics metrics)
    {
        Font = font;
        this.owned = owned;
        Path = path;
        Metrics = metrics;
    }

    /// <summary>Text metrics of this face (the engine lays out with them).</summary>
    public FontMetrics Metrics { get; }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Metrics.IsBuiltIn;

    public float Spacing(float size) => Metrics.Spacing(size);

    public float MeasureWidth(string text, float fontSize) => Metrics.MeasureWidth(text, fontSize);

    public bool HasGlyphs(string text) => Metrics.HasGlyphs(text);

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
        list.AddRange([0x401, 0x451, 0xAB, 0xBB, 0x2014, 0x2013, 0x2116, 0xD7, 0x2022, 0x2026, 0xB0, 0xA0, 0xB7, 0x2018, 0x2019, 0x201C, 0x201D, 0x2212]);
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

    /// <summary>Glyphs rasterized into an atlas image, ready to become a font once a window exists.</summary>
    public sealed unsafe class Rasterized
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal Raylib_cs.Image Atlas;
        public string? Path { get; internal set; }
        public string? Problem { get; internal set; }

        /// <summary>Metrics of the rasterized glyphs; null when the face could not be loaded.</summary>
        public FontMetrics? Metrics { get; internal set; }
    }

    /// <summary>
    /// Reads and rasterizes the face at <paramref name="path"/> without the graphics device, so it can run
    /// on another thread while the window opens.
    /// </summary>
    public static unsafe Rasterized Rasterize(string? path)
    {
        var r = new Rasterized { Path = path };
        if (path == null)
        {
            r.Problem = "no sans font found through fontconfig; using the built-in font (no Cyrillic)";
            return r;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            r.Problem = $"font file '{path}' cannot be read ({e.Message}); using the built-in font (no Cyrillic)";
            return r;
        }
        var codepoints = Codepoints();
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            r.Glyphs = LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        }
        if (r.Glyphs == null)
        {
            r.Problem = $"font '{path}' could not be loaded; using the built-in font";
            return r;
        }
        r.Count = codepoints.Length;
        Rectangle* recs = null;
        r.Atlas = GenImageFontAtlas(r.Glyphs, &recs, r.Count, AtlasSize, GlyphPaddingPixels, 0);
        r.Recs = recs;
        // The glyph bitmaps now live in the atlas; only image drawing would need them, and nothing here does.
        for (var i = 0; i < r.Count; i++)
        {
            UnloadImage(r.Glyphs[i].Image);
            r.Glyphs[i].Image = default;
        }
        r.Metrics = FontMetrics.FromGlyphs(r.Glyphs, r.Recs, r.Count, AtlasSize, builtIn: false);
        return r;
    }

    private const int GlyphPaddingPixels = 4;

    /// <summary>Loads the face at <paramref name="path"/> (after the window exists), or the built-in font.</summary>
    public static FontSet Load(string? path, Action<string> log) => Load(Rasterize(path), log);

    /// <summary>Turns rasterized glyphs into a font on the graphics device (main thread), or falls back to the built-in font.</summary>
    public static unsafe FontSet Load(Rasterized r, Action<string> log)
    {
        if (r.Problem == null && r.Glyphs != null && r.Recs != null && r.Atlas.Data != null)
        {
            var font = new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = r.Count,
                GlyphPadding = GlyphPaddingPixels,
                Glyphs = r.Glyphs,
                Recs = r.Recs,
                Texture = LoadTextureFromImage(r.Atlas),
            };
            UnloadImage(r.Atlas);
            r.Atlas = default;
            if (IsFontValid(font))
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontSet(font, owned: true, r.Path, r.Metrics ?? FontMetrics.FromGlyphs(font.Glyphs, font.Recs, font.GlyphCount, font.BaseSize, builtIn: false));
            }
            UnloadFont(font);
            r.Problem = $"font '{r.Path}' could not be loaded; using the built-in font";
        }
        log(r.Problem ?? "the font could not be loaded; using the built-in font");
        var builtIn = GetFontDefault();
        return new FontSet(builtIn, owned: false, null, FontMetrics.FromGlyphs(builtIn.Glyphs, builtIn.Recs, builtIn.GlyphCount, builtIn.BaseSize, builtIn: true));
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

/// <summary>
/// Widths of text as raylib draws it, from the glyph advances alone (no graphics device needed, so layout
/// can start on another thread while the window opens).
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<string, (float Width, int Glyphs)> widthCache = new(StringComparer.Ordinal);
    private readonly float fallbackAdvance;
    private readonly int baseSize;

    private FontMetrics(int baseSize, bool builtIn)
    {
        this.baseSize = Math.Max(1, baseSize);
        IsBuiltIn = builtIn;
        fallbackAdvance = this.baseSize * 0.5f;
    }

    public bool IsBuiltIn { get; }

    public static unsafe FontMetrics FromGlyphs(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, bool builtIn)
    {
        var m = new FontMetrics(baseSize, builtIn);
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            // As raylib measures and advances: the advance, or the glyph's box when it has none.
            var adv = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width + g.OffsetX;
            m.advances[g.Value] = adv;
        }
        return m.WithFallback();
    }

    /// <summary>For tests: metrics from a table of advances at <paramref name="baseSize"/>.</summary>
    public static FontMetrics FromAdvances(IReadOnlyDictionary<int, float> table, int baseSize, bool builtIn = false)
    {
        var m = new FontMetrics(baseSize, builtIn);
        foreach (var (k, v) in table)
        {
            m.advances[k] = v;
        }
        return m.WithFallback();
    }

    private FontMetrics WithFallback()
    {
        if (advances.TryGetValue('?', out var q))
        {
            advances[-1] = q;
        }
        return this;
    }

    /// <summary>Extra space between glyphs: none for a real face; the built-in font needs a little.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    /// <summary>Width of one line in canvas units at <paramref name="fontSize"/>; missing glyphs count as '?', as they are drawn.</summary>
    public float MeasureWidth(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return 0;
        }
        if (!widthCache.TryGetValue(text, out var cached))
        {
            var width = 0f;
            var glyphs = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                width += advances.TryGetValue(rune.Value, out var a) ? a
                    : advances.TryGetValue(-1, out var q) ? q : fallbackAdvance;
                glyphs++;
            }
            if (widthCache.Count > 4096)
            {
                widthCache.Clear();
            }
            cached = (width, glyphs);
            widthCache[text] = cached;
        }
        return cached.Width * fontSize / baseSize + Math.Max(0, cached.Glyphs - 1) * Spacing(fontSize);
    }

    /// <summary>True when every character of <paramref name="text"/> has a glyph of its own.</summary>
    public bool HasGlyphs(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!advances.ContainsKey(rune.Value))
            {
                return false;
            }
        }
        return true;
    }
}
