using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// The one sans face of the game (found through fontconfig), with Latin and Cyrillic glyphs, and the
/// text metrics the engine lays out with. Falls back to raylib's built-in font when none loads.
/// Text is drawn from an atlas rasterized at its size on screen in whole pixels, made when a size is first
/// drawn: one large atlas scaled far down skips texels, and small text turns crunchy.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size of the atlas made at start-up, whose advances the layout measures with.</summary>
    public const int AtlasSize = 96;

    /// <summary>Sizes up to this many pixels get an atlas of their own; larger text is scaled from this one.</summary>
    public const int LargestAtlas = 160;

    /// <summary>Atlases kept for sizes drawn lately; a resized window brings new sizes and the old ones go.</summary>
    public const int KeptAtlases = 40;

    private const int GlyphPaddingPixels = 2;

    private readonly Font main;
    private readonly byte[]? fontFile;
    private readonly int[] codepoints;
    private readonly Dictionary<int, (Font Font, long LastUsed)> sized = new();
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly int fallbackIndex;
    private readonly Action<string> log;
    private long frame;
    private bool owned;

    private FontSet(Font main, byte[]? fontFile, bool owned, string? path, FontMetrics metrics, Action<string> log)
    {
        this.main = main;
        this.fontFile = fontFile;
        this.owned = owned;
        this.log = log;
        Path = path;
        Metrics = metrics;
        codepoints = Codepoints();
        // Every atlas holds the same codepoints in the same order.
        unsafe
        {
            for (var i = 0; i < main.GlyphCount; i++)
            {
                glyphIndex.TryAdd(main.Glyphs[i].Value, i);
            }
        }
        fallbackIndex = glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Text metrics of this face (the engine lays out with them).</summary>
    public FontMetrics Metrics { get; }

    /// <summary>The atlas made at start-up.</summary>
    public Font Font => main;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Metrics.IsBuiltIn;

    /// <summary>How many sized atlases exist now.</summary>
    public int SizedAtlases => sized.Count;

    public float Spacing(float size) => Metrics.Spacing(size);

    public float MeasureWidth(string text, float fontSize) => Metrics.MeasureWidth(text, fontSize);

    public bool HasGlyphs(string text) => Metrics.HasGlyphs(text);

    /// <summary>The whole pixel size an atlas is made for, for text of <paramref name="pixelSize"/> on screen.</summary>
    public static int AtlasPixels(float pixelSize) => (int)Math.Clamp(MathF.Round(pixelSize), 4, LargestAtlas);

    /// <summary>
    /// The atlas to draw text of <paramref name="pixelSize"/> screen pixels from: rasterized at that size
    /// (made now if it is new), or the start-up atlas for the built-in font.
    /// </summary>
    public Font FontFor(float pixelSize)
    {
        if (fontFile == null)
        {
            return main;
        }
        var px = AtlasPixels(pixelSize);
        if (px == AtlasSize)
        {
            return main;
        }
        if (sized.TryGetValue(px, out var entry))
        {
            sized[px] = (entry.Font, frame);
            return entry.Font;
        }
        var font = LoadSized(px);
        if (font is not { } f)
        {
            return main;
        }
        sized[px] = (f, frame);
        return f;
    }

    /// <summary>
    /// Starts a frame: atlases not drawn from for a while are let go once there are many. Only here, while
    /// no batched drawing can still refer to them.
    /// </summary>
    public void NextFrame()
    {
        frame++;
        if (sized.Count <= KeptAtlases)
        {
            return;
        }
        foreach (var (px, (font, lastUsed)) in sized.OrderBy(e => e.Value.LastUsed).Take(sized.Count - KeptAtlases).ToList())
        {
            if (lastUsed < frame - 1)
            {
                UnloadFont(font);
                sized.Remove(px);
            }
        }
    }

    private unsafe Font? LoadSized(int px)
    {
        var band = RasterizeBand(fontFile!, codepoints, px);
        if (band == null)
        {
            log($"the font could not be rasterized at {px} pixels; that text is scaled from the {AtlasSize}-pixel atlas");
            return null;
        }
        var font = ToFont(band, codepoints.Length);
        if (!IsFontValid(font))
        {
            UnloadFont(font);
            return null;
        }
        return font;
    }

    /// <summary>Where <paramref name="codepoint"/> sits in every atlas; a missing glyph draws as '?'.</summary>
    public int GlyphIndex(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallbackIndex;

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

    /// <summary>The face's file name in the fonts folder beside the program.</summary>
    public const string ShippedFileName = "DejaVuSans.ttf";

    /// <summary>
    /// The face that ships with the game, so every system draws the same text whatever fonts it has;
    /// null when the program's folder lacks it.
    /// </summary>
    public static string? Shipped(string? programFolder = null)
    {
        var path = System.IO.Path.Combine(programFolder ?? AppContext.BaseDirectory, "fonts", ShippedFileName);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Glyphs of one pixel size rasterized into an atlas image.</summary>
    internal sealed unsafe class Band
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Raylib_cs.Image Atlas;
        internal int Size;
    }

    /// <summary>Glyphs rasterized into an atlas image, ready to become a font once a window exists.</summary>
    public sealed class Rasterized
    {
        internal Band? Main;
        internal byte[]? File;
        internal int Count;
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
            r.Problem = $"the font file fonts/{ShippedFileName} is missing beside the program; using the built-in font (no Cyrillic)";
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
        var band = RasterizeBand(bytes, codepoints, AtlasSize);
        if (band == null)
        {
            r.Problem = $"font '{path}' could not be loaded; using the built-in font";
            return r;
        }
        r.Main = band;
        r.File = bytes;
        r.Count = codepoints.Length;
        r.Metrics = FontMetrics.FromGlyphs(band.Glyphs, band.Recs, r.Count, AtlasSize, builtIn: false);
        return r;
    }

    private static unsafe Band? RasterizeBand(byte[] bytes, int[] codepoints, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            glyphs = LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPaddingPixels, 0);
        // The glyph bitmaps now live in the atlas; only image drawing would need them, and nothing here does.
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Band { Glyphs = glyphs, Recs = recs, Atlas = atlas, Size = size };
    }

    /// <summary>A font on the graphics device from a rasterized band (main thread); the band's image is freed.</summary>
    private static unsafe Font ToFont(Band b, int count)
    {
        var font = new Font
        {
            BaseSize = b.Size,
            GlyphCount = count,
            GlyphPadding = GlyphPaddingPixels,
            Glyphs = b.Glyphs,
            Recs = b.Recs,
            Texture = LoadTextureFromImage(b.Atlas),
        };
        UnloadImage(b.Atlas);
        b.Atlas = default;
        // Glyphs are drawn texel for pixel; the filter only matters for text above the largest atlas.
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Loads the face at <paramref name="path"/> (after the window exists), or the built-in font.</summary>
    public static FontSet Load(string? path, Action<string> log) => Load(Rasterize(path), log);

    /// <summary>Turns rasterized glyphs into a font on the graphics device (main thread), or falls back to the built-in font.</summary>
    public static FontSet Load(Rasterized r, Action<string> log)
    {
        if (r.Problem == null && r.Main != null)
        {
            var font = ToFont(r.Main, r.Count);
            r.Main = null;
            if (IsFontValid(font))
            {
                return new FontSet(font, r.File, owned: true, r.Path, r.Metrics!, log);
            }
            UnloadFont(font);
            r.Problem = $"font '{r.Path}' could not be loaded; using the built-in font";
        }
        log(r.Problem ?? "the font could not be loaded; using the built-in font");
        var builtIn = GetFontDefault();
        unsafe
        {
            return new FontSet(builtIn, null, owned: false, null,
                FontMetrics.FromGlyphs(builtIn.Glyphs, builtIn.Recs, builtIn.GlyphCount, builtIn.BaseSize, builtIn: true), log);
        }
    }

    public void Dispose()
    {
        foreach (var (font, _) in sized.Values)
        {
            UnloadFont(font);
        }
        sized.Clear();
        if (owned)
        {
            UnloadFont(main);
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

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="fontSize"/>, spacing included.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        var a = advances.TryGetValue(codepoint, out var v) ? v
            : advances.TryGetValue(-1, out var q) ? q : fallbackAdvance;
        return a * fontSize / baseSize + Spacing(fontSize);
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
