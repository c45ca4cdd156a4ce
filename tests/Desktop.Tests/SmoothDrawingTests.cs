using System.Numerics;
using Pairline.Desktop.Raylib;
using Pairline.Engine;

namespace Pairline.Desktop.Tests;

public class SmoothDrawingTests
{
    // A 15 x 15 grid at the default window: 3-unit lines at 0.458 pixels per unit, 72 units apart.
    [Theory]
    [InlineData(0.458f, 40.7f)]
    [InlineData(0.458f, 3.2f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(1f, 17.3f)]
    public void EqualThinBarsCoverTheSameWholePixelsWhereverTheyLie(float scale, float offset)
    {
        var widths = new HashSet<float>();
        for (var k = 0; k < 15; k++)
        {
            var (start, length, alpha) = PixelSnap.Thin(k * 72f - 1.5f, 3f, scale, offset);
            var first = start * scale + offset;
            var last = (start + length) * scale + offset;
            Assert.Equal(MathF.Round(first), first, 3);
            Assert.Equal(MathF.Round(last), last, 3);
            Assert.Equal(1f, alpha);
            widths.Add(MathF.Round(last - first));
            // The bar stays where it was, to within half a pixel.
            Assert.InRange((start + length / 2) - (k * 72f), -0.5f / scale - 1e-3f, 0.5f / scale + 1e-3f);
        }
        Assert.Single(widths);
        Assert.Equal(MathF.Max(1, MathF.Round(3 * scale)), widths.Single());
    }

    [Fact]
    public void ABarThinnerThanAPixelKeepsItsWeightAsAlpha()
    {
        var (_, length, alpha) = PixelSnap.Thin(10, 1, 0.4f, 0);
        Assert.Equal(1 / 0.4f, length, 3);
        Assert.Equal(0.4f, alpha, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFringeRunsOutsideAndInsideTheOutlineWhicheverWayItTurns(bool clockwise)
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        if (clockwise)
        {
            Array.Reverse(square);
        }
        var inside = new Vector2[4];
        var outside = new Vector2[4];
        PolygonFringe.Offsets(square, 0.5f, inside, outside);
        var centre = new Vector2(5, 5);
        for (var i = 0; i < 4; i++)
        {
            // Corners move along the diagonal by the miter: half a unit from each edge.
            Assert.Equal(MathF.Sqrt(2) * 5 - MathF.Sqrt(0.5f), Vector2.Distance(inside[i], centre), 3);
            Assert.Equal(MathF.Sqrt(2) * 5 + MathF.Sqrt(0.5f), Vector2.Distance(outside[i], centre), 3);
        }
    }

    [Fact]
    public void ASharpSpikeMovesNoFurtherThanFourTimesTheFringe()
    {
        Vector2[] spike = [new(0, 0), new(100, 1), new(0, 2)];
        var inside = new Vector2[3];
        var outside = new Vector2[3];
        PolygonFringe.Offsets(spike, 0.5f, inside, outside);
        Assert.InRange(Vector2.Distance(outside[1], spike[1]), 0.5f, 2.001f);
    }

    [Theory]
    [InlineData(11.2f, 11)]
    [InlineData(11.6f, 12)]
    [InlineData(1f, 4)]
    [InlineData(500f, FontSet.LargestAtlas)]
    public void TextGetsAnAtlasOfItsOwnWholePixelSize(float pixels, int atlas)
    {
        Assert.Equal(atlas, FontSet.AtlasPixels(pixels));
    }
}

/// <summary>Which parts of a cached layer's picture are drawn: only whole tiles that something reaches.</summary>
public class LayerPiecesTests
{
    private static long Area(List<PixelRect> rects) => rects.Sum(r => (long)r.Width * r.Height);

    private static bool Covers(List<PixelRect> rects, int x, int y) => rects.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);

    [Fact]
    public void Tiles_cover_every_box_and_its_soft_edge_and_leave_the_empty_picture_out()
    {
        // Two tiles of a page, far apart, in a picture of 400 x 300 pixels at half scale around (10, 10).
        var boxes = new List<RectF> { new(0, 0, 100, 100), new(500, 300, 100, 100) };
        var rects = LayerTextures.Tiles(boxes, 0.5f, new Vector2(10, 10), 400, 300, 4);
        foreach (var (x, y) in new[] { (10, 10), (59, 59), (8, 8), (61, 61), (260, 160), (309, 209) })
        {
            Assert.True(Covers(rects, x, y), $"({x}, {y}) left out");
        }
        Assert.False(Covers(rects, 150, 100));
        // Each box is one rectangle of joined tiles, a little larger than the box.
        Assert.Equal(2, rects.Count);
        Assert.InRange(Area(rects), 2 * 50 * 50, 2 * 60 * 60);
        Assert.All(rects, r => Assert.True(r.X + r.Width <= 400 && r.Y + r.Height <= 300));
    }

    [Fact]
    public void Grid_lines_give_thin_pieces_not_the_whole_board()
    {
        var boxes = new List<RectF>();
        for (var i = 0; i <= 10; i++)
        {
            boxes.Add(new RectF(i * 50, 0, 2, 502));
            boxes.Add(new RectF(0, i * 50, 502, 2));
        }
        var rects = LayerTextures.Tiles(boxes, 1, Vector2.Zero, 510, 510, 4);
        Assert.True(Area(rects) < 510 * 510 / 2, $"{Area(rects)} pixels");
        for (var i = 0; i <= 10; i++)
        {
            Assert.True(Covers(rects, i * 50 + 1, 25) && Covers(rects, 25, i * 50 + 1));
        }
    }
}
