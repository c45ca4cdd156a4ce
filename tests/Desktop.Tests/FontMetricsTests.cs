/*
 * Checks text measuring and the glyph atlas behind it. The first tests build metrics from a small
 * hand-made table of advances, so the expected widths can be worked out on paper. The later ones
 * load the shipped font face and compare the program's results with glyphs and an atlas made
 * directly through raylib. Those use unmanaged memory, which each test releases itself in a
 * finally block.
 */
using Pairline.Desktop.Raylib;
using Raylib_cs;

namespace Pairline.Desktop.Tests;

public class FontMetricsTests
{
    /// <summary>
    /// Keyed by code point, with advances in pixels at the base size a test passes to FromAdvances.
    /// '€' and 'c' are left out on purpose, as the tests need characters without a glyph.
    /// </summary>
    private static readonly Dictionary<int, float> Advances = new() { ['A'] = 60, ['b'] = 50, ['?'] = 40, ['Я'] = 66, [' '] = 30 };

    [Theory]
    [InlineData("Ab", 96, 110)]
    [InlineData("Ab", 48, 55)]
    [InlineData("A b", 96, 140)]
    // A character without a glyph is drawn as '?', so it measures as one.
    [InlineData("A€", 96, 100)]
    [InlineData("ЯЯ", 48, 66)]
    [InlineData("", 96, 0)]
    public void WidthsScaleWithTheSizeAndCountMissingGlyphsAsQuestionMarks(string text, float size, float width)
    {
        // The base size is 96, so a width is the sum of advances times size / 96: "Ab" at 48 gives
        // (60 + 50) * 48 / 96 = 55.
        var m = FontMetrics.FromAdvances(Advances, 96);
        Assert.Equal(width, m.MeasureWidth(text, size), 3);
        // Measured again (now from the cache) at another size, still linear.
        Assert.Equal(width * 2, m.MeasureWidth(text, size * 2), 3);
    }

    [Fact]
    public void TheBuiltInFontAddsItsSpacingBetweenGlyphs()
    {
        var m = FontMetrics.FromAdvances(Advances, 10, builtIn: true);
        // Three glyphs at size 20: advances doubled, plus two gaps of size / 10.
        Assert.Equal((60 + 50 + 60) * 2 + 2 * 2, m.MeasureWidth("AbA", 20), 3);
        Assert.True(m.HasGlyphs("Ab"));
        // 'c' has no advance, and here the '?' that measuring falls back on does not count as a
        // glyph.
        Assert.False(m.HasGlyphs("Abc"));
    }

    [Fact]
    public void TheAtlasCoversLatinCyrillicAndTheTypographicMarks()
    {
        var cps = FontSet.Codepoints();
        foreach (var c in "AZaz09?!«»—–№ЁёАЯая·’")
        {
            Assert.Contains((int)c, cps);
        }
        // A repeated code point would be rasterized and packed twice.
        Assert.Equal(cps.Length, cps.Distinct().Count());
    }

    [Fact]
    public unsafe void TheFaceIsMeasuredAsItsAtlasWouldMeasureIt()
    {
        var path = FontSet.Shipped(AppContext.BaseDirectory)!;
        var measured = FontSet.Rasterize(path);
        // Checked first because Metrics is dereferenced below without a null check.
        Assert.Null(measured.Problem);

        // The layout once measured with the atlas that the start made: the same glyphs packed, with its boxes.
        var cps = FontSet.Codepoints();
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        // The pins need to last only for the call: raylib returns glyphs in memory of its own,
        // which stay valid after the block.
        fixed (byte* data = bytes)
        fixed (int* c = cps)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, FontSet.AtlasSize, c, cps.Length, FontType.Default);
        }
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, FontSet.AtlasSize, 2, 0);
        var expected = FontMetrics.FromGlyphs(glyphs, recs, cps.Length, FontSet.AtlasSize, builtIn: false);
        try
        {
            foreach (var cp in cps.Append('€'))
            {
                // Compared without a tolerance, so both ways must arrive at the very same float.
                Assert.Equal(expected.Advance(cp, 42), measured.Metrics!.Advance(cp, 42));
            }
            Assert.Equal(expected.MeasureWidth("Уровень 12 · Level 12", 48), measured.Metrics!.MeasureWidth("Уровень 12 · Level 12", 48));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
    [Theory]
    [InlineData(16)]
    [InlineData(44)]
    [InlineData(160)]
    public unsafe void TheCoverageAtlasKeepsEveryGlyphAndCutsOnlyEmptyRows(int size)
    {
        var path = FontSet.Shipped(AppContext.BaseDirectory)!;
        var cps = FontSet.Codepoints();
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* c = cps)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, size, c, cps.Length, FontType.Default);
        }
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, 2, 0);
        var (w, h) = (atlas.Width, atlas.Height);
        var alpha = new byte[w * h];
        for (var i = 0; i < alpha.Length; i++)
        {
            // The atlas has two bytes per pixel, grey then alpha, so pixel i has its alpha at 2 *
            // i + 1. It is copied before Coverage gets the image, because afterwards only the
            // returned image is read and unloaded.
            alpha[i] = ((byte*)atlas.Data)[2 * i + 1];
        }
        var coverage = FontSet.Coverage(atlas, recs, cps.Length);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, coverage.Format);
            Assert.Equal(w, coverage.Width);
            // The height may stay at h when there is nothing to cut; the last loop then has no
            // rows to check.
            Assert.InRange(coverage.Height, 1, h);
            for (var i = 0; i < cps.Length; i++)
            {
                // Each glyph with its padding below it, as it is drawn.
                Assert.True(recs[i].Y + recs[i].Height + 2 < coverage.Height, $"glyph {cps[i]} is cut");
            }
            // The width is unchanged and only rows at the bottom go, so one index addresses the
            // same pixel in both buffers.
            for (var i = 0; i < w * coverage.Height; i++)
            {
                Assert.Equal(alpha[i], ((byte*)coverage.Data)[i]);
            }
            // Below the cut only raylib's small white mark in the last corner, which no glyph draws from.
            for (var y = coverage.Height; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var mark = y >= h - 3 && x >= w - 3;
                    Assert.True(mark || alpha[y * w + x] == 0, $"a drawn pixel at {x}, {y} was cut");
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(coverage);
            Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}
