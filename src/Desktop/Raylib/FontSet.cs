using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// The one sans face of the game (found through fontconfig), with Latin and Cyrillic glyphs, and the
/// text metrics the engine lays out with. Falls back to raylib's built-in font when none loads.
/// Text is drawn from an atlas rasterized at its size on screen in whole pixels, made when a size is first
/// drawn: one large atlas scaled far down skips texels, and small text turns crunchy. The layout measures
/// with the advances of the face at <see cref="AtlasSize"/> pixels, which need no atlas; the face file is
/// read again for each new size rather than kept in memory.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size whose advances the layout measures with; its atlas stands in for a size that cannot be rasterized.</summary>
    public const int AtlasSize = 96;

    /// <summary>Sizes up to this many pixels get an atlas of their own; larger text is scaled from this one.</summary>
    public const int LargestAtlas = 160;

    /// <summary>Atlases kept for sizes drawn lately; a resized window brings new sizes and the old ones go.</summary>
    public const int KeptAtlases = 40;

    /// <summary>A face file larger than this is not read (the shipped one is under 1 MB).</summary>
    public const long LargestFaceBytes = 64L << 20;

    private const int GlyphPaddingPixels = 2;

    private readonly Font builtIn;
    private readonly int[] codepoints;
    private readonly Dictionary<int, (Font Font, long LastUsed)> sized = new();
    private readonly HashSet<int> failed = new();
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly int fallbackIndex;
    private readonly Action<string> log;
    private long frame;

    private FontSet(Font builtIn, string? path, IReadOnlyList<int> glyphValues, FontMetrics metrics, Action<string> log)
    {
        this.builtIn = builtIn;
        this.log = log;
        Path = path;
        Metrics = metrics;
        codepoints = Codepoints();
        // Every atlas of the face holds the same codepoints in the same order.
        for (var i = 0; i < glyphValues.Count; i++)
        {
            glyphIndex.TryAdd(glyphValues[i], i);
        }
        fallbackIndex = glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Text metrics of this face (the engine lays out with them).</summary>
    public FontMetrics Metrics { get; }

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
    /// (made now if it is new); the <see cref="AtlasSize"/> one where that size cannot be made, the built-in
    /// font where neither can (or for the built-in font).
    /// </summary>
    public Font FontFor(float pixelSize)
    {
        if (Path == null)
        {
            return builtIn;
        }
        var px = AtlasPixels(pixelSize);
        return Sized(px) ?? (px != AtlasSize ? Sized(AtlasSize) : null) ?? builtIn;
    }

    private Font? Sized(int px)
    {
        if (sized.TryGetValue(px, out var entry))
        {
            sized[px] = (entry.Font, frame);
            return entry.Font;
        }
        if (failed.Contains(px))
        {
            return null;
        }
        var font = LoadSized(px);
        if (font is not { } f)
        {
            // Said and not tried again: a failing size would otherwise be read and rasterized every frame.
            failed.Add(px);
            return null;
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
        var band = RasterizeFile(Path!, codepoints, px, atlas: true, out var problem);
        if (band == null)
        {
            log(px == AtlasSize
                ? $"the font could not be rasterized at {px} pixels ({problem}); that text is drawn with the built-in font"
                : $"the font could not be rasterized at {px} pixels ({problem}); that text is scaled from the {AtlasSize}-pixel atlas");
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

    /// <summary>Where <paramref name="codepoint"/> sits in <paramref name="font"/> (from <see cref="FontFor"/>); a missing glyph draws as '?'.</summary>
    public int GlyphIndex(Font font, int codepoint)
    {
        if (Path == null || font.Texture.Id == builtIn.Texture.Id)
        {
            return GetGlyphIndex(builtIn, codepoint);
        }
        return glyphIndex.TryGetValue(codepoint, out var i) ? i : fallbackIndex;
    }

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

    /// <summary>What the face gives without the graphics device: its metrics and the order of its glyphs.</summary>
    public sealed class Rasterized
    {
        internal int[] GlyphValues = [];
        public string? Path { get; internal set; }
        public string? Problem { get; internal set; }

        /// <summary>Metrics of the rasterized glyphs; null when the face could not be loaded.</summary>
        public FontMetrics? Metrics { get; internal set; }
    }

    /// <summary>
    /// Reads the face at <paramref name="path"/> and measures its glyphs at <see cref="AtlasSize"/> pixels
    /// without the graphics device, so it can run on another thread while the window opens.
    /// </summary>
    public static unsafe Rasterized Rasterize(string? path)
    {
        var r = new Rasterized { Path = path };
        if (path == null)
        {
            r.Problem = $"the font file fonts/{ShippedFileName} is missing beside the program; using the built-in font (no Cyrillic)";
            return r;
        }
        var codepoints = Codepoints();
        var band = RasterizeFile(path, codepoints, AtlasSize, atlas: false, out var problem);
        if (band == null)
        {
            r.Problem = problem != null
                ? $"font file '{path}' cannot be read ({problem}); using the built-in font (no Cyrillic)"
                : $"font '{path}' could not be loaded; using the built-in font";
            return r;
        }
        r.Metrics = FontMetrics.FromGlyphs(band.Glyphs, null, codepoints.Length, AtlasSize, builtIn: false);
        r.GlyphValues = new int[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++)
        {
            r.GlyphValues[i] = band.Glyphs[i].Value;
        }
        UnloadFontData(band.Glyphs, codepoints.Length);
        return r;
    }

    /// <summary>
    /// The face file's glyphs at <paramref name="size"/> pixels, packed into an atlas image when
    /// <paramref name="atlas"/> is set (else with their bitmaps already freed). Null when the file cannot be
    /// read (<paramref name="problem"/> says why) or the face not loaded (<paramref name="problem"/> null).
    /// </summary>
    private static unsafe Band? RasterizeFile(string path, int[] codepoints, int size, bool atlas, out string? problem)
    {
        problem = null;
        byte* data = null;
        int length;
        try
        {
            // Read into native memory: the bytes are needed only while the glyphs are made.
            using var file = File.OpenHandle(path);
            var bytes = RandomAccess.GetLength(file);
            if (bytes > LargestFaceBytes)
            {
                problem = $"larger than {LargestFaceBytes >> 20} MB";
                return null;
            }
            if (bytes == 0)
            {
                return null; // no face in it
            }
            length = (int)bytes;
            data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
            var read = 0;
            while (read < length)
            {
                var n = RandomAccess.Read(file, new Span<byte>(data + read, length - read), read);
                if (n <= 0)
                {
                    problem = "the file ended early";
                    return null;
                }
                read += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            System.Runtime.InteropServices.NativeMemory.Free(data);
            return null;
        }
        GlyphInfo* glyphs;
        try
        {
            glyphs = atlas ? LoadGlyphs(data, length, codepoints, size) : MeasureGlyphs(data, length, codepoints, size);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        var image = atlas ? Coverage(GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPaddingPixels, 0), recs, codepoints.Length) : default;
        // The glyph bitmaps now live in the atlas (or were only measured); only image drawing would need them.
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = new Raylib_cs.Image { Width = glyphs[i].Image.Width, Height = glyphs[i].Image.Height };
        }
        return new Band { Glyphs = glyphs, Recs = recs, Atlas = image, Size = size };
    }

    /// <summary>
    /// raylib's grey-and-alpha atlas (white all over) as its coverage alone, cut below the lowest glyph: raylib
    /// sizes an atlas in powers of two and fills it from the top. Frees <paramref name="greyAlpha"/>.
    /// </summary>
    internal static unsafe Raylib_cs.Image Coverage(Raylib_cs.Image greyAlpha, Rectangle* recs, int count)
    {
        // A glyph is drawn with its padding around it; one empty row more keeps what a scaled draw blends in below it.
        var bottom = 0;
        for (var i = 0; i < count; i++)
        {
            bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPaddingPixels + 1);
        }
        var w = greyAlpha.Width;
        var h = Math.Clamp(bottom, 1, greyAlpha.Height);
        var from = (byte*)greyAlpha.Data;
        var to = (byte*)MemAlloc((uint)(w * h));
        for (var i = 0; i < w * h; i++)
        {
            to[i] = from[2 * i + 1];
        }
        UnloadImage(greyAlpha);
        return new Raylib_cs.Image { Data = to, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static unsafe GlyphInfo* LoadGlyphs(byte* data, int length, int[] codepoints, int size)
    {
        fixed (int* cps = codepoints)
        {
            return LoadFontData(data, length, size, cps, codepoints.Length, FontType.Default);
        }
    }

    /// <summary>
    /// The glyphs' metrics one glyph at a time, each bitmap freed at once: a thread's C heap keeps its peak
    /// for good, and all the bitmaps of a large size at once are most of a megabyte.
    /// </summary>
    private static unsafe GlyphInfo* MeasureGlyphs(byte* data, int length, int[] codepoints, int size)
    {
        var glyphs = (GlyphInfo*)MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        for (var i = 0; i < codepoints.Length; i++)
        {
            var cp = codepoints[i];
            var one = LoadFontData(data, length, size, &cp, 1, FontType.Default);
            if (one == null)
            {
                UnloadFontData(glyphs, i);
                return null;
            }
            var g = one[0];
            UnloadFontData(one, 1);
            g.Image = new Raylib_cs.Image { Width = g.Image.Width, Height = g.Image.Height };
            glyphs[i] = g;
        }
        return glyphs;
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
            Texture = CoverageTexture.Load(b.Atlas),
        };
        UnloadImage(b.Atlas);
        b.Atlas = default;
        // Glyphs are drawn texel for pixel; the filter only matters for text above the largest atlas.
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Loads the face at <paramref name="path"/> (after the window exists), or the built-in font.</summary>
    public static FontSet Load(string? path, Action<string> log) => Load(Rasterize(path), log);

    /// <summary>The face's atlases are made as sizes are drawn (main thread), or falls back to the built-in font.</summary>
    public static FontSet Load(Rasterized r, Action<string> log)
    {
        var builtIn = GetFontDefault();
        if (r.Problem == null && r.Metrics != null)
        {
            return new FontSet(builtIn, r.Path, r.GlyphValues, r.Metrics, log);
        }
        log(r.Problem ?? "the font could not be loaded; using the built-in font");
        unsafe
        {
            var values = new int[builtIn.GlyphCount];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = builtIn.Glyphs[i].Value;
            }
            return new FontSet(builtIn, null, values,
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

    /// <summary>From raylib's glyphs; the boxes are the atlas's <paramref name="recs"/>, or the glyph images' sizes (as an atlas would pack them) when null.</summary>
    public static unsafe FontMetrics FromGlyphs(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, bool builtIn)
    {
        var m = new FontMetrics(baseSize, builtIn);
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            // As raylib measures and advances: the advance, or the glyph's box when it has none.
            var adv = g.AdvanceX != 0 ? g.AdvanceX : (recs != null ? recs[i].Width : g.Image.Width) + g.OffsetX;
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
