/*
 * Checks the geometry behind smooth and economical drawing, with plain numbers and no window. The
 * first class covers snapping thin bars to pixels, the soft fringe around polygons and the choice
 * of font atlas size. The others cover which tiles of a cached layer are drawn, which boxes differ
 * between two draw lists, and how a convex outline is cut to a rectangle. Each test calls one
 * function and compares its result with values worked out by hand or from simple geometry.
 */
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
        // Collects the distinct widths in pixels; one entry at the end means all 15 bars are
        // equally thick. At scale 0.458 the bars lie 32.976 pixels apart, so without snapping each
        // would start at a different fraction of a pixel.
        var widths = new HashSet<float>();
        for (var k = 0; k < 15; k++)
        {
            // Thin takes and returns units, not pixels; a unit position becomes a pixel by
            // multiplying with scale and adding offset. The bar is centred on k * 72, so its left
            // edge is 1.5 units before that.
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
        // Three units are 1.374 pixels at scale 0.458, giving 1. At scale 0.5 they are 1.5, and
        // MathF.Round takes a half to the even number, giving 2.
        Assert.Equal(MathF.Max(1, MathF.Round(3 * scale)), widths.Single());
    }

    [Fact]
    public void ABarThinnerThanAPixelKeepsItsWeightAsAlpha()
    {
        // One unit is 0.4 pixels here. The bar is widened to a full pixel, 1 / 0.4 = 2.5 units,
        // and its alpha drops to 0.4, so width times alpha stays the same.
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
        // Reversing the corners turns the outline the other way; inside must still be the side
        // nearer the centre.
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
            // Corners start 7.071 from the centre and move by 0.707, so the inner ones end at
            // 6.364 and the outer ones at 7.778.
            Assert.Equal(MathF.Sqrt(2) * 5 + MathF.Sqrt(0.5f), Vector2.Distance(outside[i], centre), 3);
        }
    }

    [Fact]
    public void ASharpSpikeMovesNoFurtherThanFourTimesTheFringe()
    {
        // The tip at (100, 1) is so narrow that a full miter would move it about 50 units. The cap
        // of four times 0.5 leaves 2, plus a little for rounding.
        Vector2[] spike = [new(0, 0), new(100, 1), new(0, 2)];
        var inside = new Vector2[3];
        var outside = new Vector2[3];
        PolygonFringe.Offsets(spike, 0.5f, inside, outside);
        Assert.InRange(Vector2.Distance(outside[1], spike[1]), 0.5f, 2.001f);
    }

    /// <summary>
    /// Sizes round to the nearest whole pixel, but stay between 4 and FontSet.LargestAtlas.
    /// </summary>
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
    /// <summary>
    /// Overlapping rectangles are counted twice, so this is never less than the pixels really
    /// covered.
    /// </summary>
    private static long Area(List<PixelRect> rects) => rects.Sum(r => (long)r.Width * r.Height);

    /// <summary>
    /// Right and far edges are exclusive: a rectangle at 10 with width 50 covers 10 to 59.
    /// </summary>
    private static bool Covers(List<PixelRect> rects, int x, int y) => rects.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);

    [Fact]
    public void Tiles_cover_every_box_and_its_soft_edge_and_leave_the_empty_picture_out()
    {
        // Two tiles of a page, far apart, in a picture of 400 x 300 pixels at half scale around (10, 10).
        var boxes = new List<RectF> { new(0, 0, 100, 100), new(500, 300, 100, 100) };
        // Pixel = unit * 0.5 + 10, so the boxes fill 10 to 60 both ways, and 260 to 310 by 160 to
        // 210. The points (8, 8) and (61, 61) below lie just outside the first box, on its soft
        // edge.
        var rects = LayerTextures.Tiles(boxes, 0.5f, new Vector2(10, 10), 400, 300, 4);
        foreach (var (x, y) in new[] { (10, 10), (59, 59), (8, 8), (61, 61), (260, 160), (309, 209) })
        {
            Assert.True(Covers(rects, x, y), $"({x}, {y}) left out");
        }
        Assert.False(Covers(rects, 150, 100));
        // Each box is one rectangle of joined tiles, a little larger than the box.
        Assert.Equal(2, rects.Count);
        // Each box is 50 pixels square; the upper bound lets its rectangle grow to 60 square, edge
        // and tile rounding included.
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
        // Together the lines span nearly the whole picture, so one bounding rectangle would fail
        // the area check below. The points tested lie on a line, midway between two crossings.
        var rects = LayerTextures.Tiles(boxes, 1, Vector2.Zero, 510, 510, 4);
        Assert.True(Area(rects) < 510 * 510 / 2, $"{Area(rects)} pixels");
        for (var i = 0; i <= 10; i++)
        {
            Assert.True(Covers(rects, i * 50 + 1, 25) && Covers(rects, 25, i * 50 + 1));
        }
    }
}

public class CommandDiffTests
{
    private static DrawCommand Cell(float x, string colour = "#2B3242") => new()
    {
        Kind = DrawKind.RoundedRect,
        X = x,
        Y = 0,
        W = 10,
        H = 10,
        Radius = 2,
        Color = Color.FromHtml(colour),
        Clip = -1,
    };

    private static DrawCommand Label(float x, string text) => new()
    {
        Kind = DrawKind.Text,
        Text = text,
        X = x,
        Y = 0,
        W = 8,
        H = 10,
        FontSize = 10,
        Color = Color.White,
        Clip = -1,
    };

    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList();
        list.Commands.AddRange(commands);
        return list;
    }

    /// <summary>
    /// The tip is only in the list's Points; the command has the same fields for any tipX. A diff
    /// that compared commands alone would miss a moved tip.
    /// </summary>
    private static DrawList Triangle(float tipX)
    {
        var list = List(new DrawCommand { Kind = DrawKind.Polygon, X = 0, Y = 0, W = 10, H = 10, PointStart = 0, PointCount = 3, Color = Color.White, Clip = -1 });
        list.Points.AddRange([new(0, 10), new(10, 10), new(tipX, 0)]);
        return list;
    }

    // Lists as a board's picture changes between two frames, and the commands whose boxes are the changes.
    public static TheoryData<string, DrawList, DrawList, DrawCommand[]> Cases => new()
    {
        { "the same", List(Cell(0), Cell(20), Label(0, "A")), List(Cell(0), Cell(20), Label(0, "A")), [] },
        // Everything after the new cell moves one place down the list and is still the same drawing.
        { "a cell added in the middle", List(Cell(0), Cell(40), Label(0, "A")), List(Cell(0), Cell(20), Cell(40), Label(0, "A")), [Cell(20)] },
        { "a cell taken away", List(Cell(0), Cell(20), Cell(40)), List(Cell(0), Cell(40)), [Cell(20)] },
        { "a cell recoloured", List(Cell(0), Cell(20)), List(Cell(0), Cell(20, "#4C8DFF")), [Cell(20), Cell(20)] },
        { "a label's text", List(Label(0, "A"), Label(20, "B")), List(Label(0, "A"), Label(20, "C")), [Label(20, "B"), Label(20, "B")] },
        { "one of two equal cells gone", List(Cell(0), Cell(0), Cell(20)), List(Cell(0), Cell(20)), [Cell(0)] },
        { "the same order turned round", List(Cell(0), Cell(20)), List(Cell(20), Cell(0)), [] },
        { "a polygon's points", Triangle(5), Triangle(6), [Triangle(5).Commands[0], Triangle(5).Commands[0]] },
        { "negative zero", List(Cell(0)), List(Cell(-0f)), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_one_list_draws_and_the_other_does_not_is_a_change(string change, DrawList before, DrawList now, DrawCommand[] changed)
    {
        var boxes = new List<RectF>();
        new CommandDiff().Changes(before, now, boxes);
        // The order in which Changes reports boxes is not part of the rule, so both sides are
        // sorted before comparing.
        static IEnumerable<RectF> Sorted(IEnumerable<RectF> b) => b.OrderBy(r => r.X).ThenBy(r => r.Width);
        Assert.True(Sorted(changed.Select(c => c.Reach)).SequenceEqual(Sorted(boxes)), change);
    }

    [Fact]
    public void A_diff_reused_for_a_larger_list_after_a_smaller_one_finds_the_same()
    {
        // One diff serves both calls, so nothing it keeps from the lists of one command may limit
        // or colour the result for 500.
        var diff = new CommandDiff();
        var boxes = new List<RectF>();
        diff.Changes(List(Cell(0)), List(Cell(1)), boxes);
        var before = List(Enumerable.Range(0, 500).Select(i => Cell(20 * i)).ToArray());
        var now = List(Enumerable.Range(0, 500).Select(i => Cell(20 * i, i == 250 ? "#4C8DFF" : "#2B3242")).ToArray());
        boxes.Clear();
        diff.Changes(before, now, boxes);
        // Cell 250 lies at 20 * 250 = 5000 and is reported once in its old colour and once in its
        // new one.
        Assert.Equal([5000f, 5000f], boxes.Select(b => b.X));
    }
}

public class ConvexCutTests
{
    /// <summary>
    /// Shoelace formula: cross products of neighbouring corners, halved. The modulo closes the
    /// outline, and the absolute value makes the result the same for either direction of turning.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) / 2;
    }

    private static readonly Vector2[] Diamond = [new(10, 0), new(0, 10), new(-10, 0), new(0, -10)];
    private static readonly Vector2[] Bar = [new(-4, -30), new(-4, 30), new(4, 30), new(4, -30)];

    /// <summary>
    /// The last value is the area left. The bar is 8 by 60: whole it gives 480, a band 10 high
    /// keeps 8 * 10 = 80, and the quarter from (0, 0) keeps 4 * 30 = 120. The diamond's tip beyond
    /// x = 5 is a triangle 5 deep and 10 wide, so 25.
    /// </summary>
    public static TheoryData<string, Vector2[], RectF, float> Cases => new()
    {
        { "inside, kept whole", Bar, new RectF(-10, -40, 20, 80), 480 },
        { "a bar across the rectangle", Bar, new RectF(-20, 0, 40, 10), 80 },
        { "a bar cut at one end", Bar, new RectF(0, 0, 40, 100), 120 },
        { "a turned square's corner", Diamond, new RectF(0, 0, 20, 20), 50 },
        { "a turned square's tip", Diamond, new RectF(5, -20, 15, 40), 25 },
        { "a rectangle inside a turned square", Diamond, new RectF(-5, -5, 10, 10), 100 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cut_keeps_exactly_the_part_inside_the_rectangle(string what, Vector2[] outline, RectF clip, float area)
    {
        // Cut rewrites points in place, with the second array as working room, and returns how
        // many corners remain. Each of the four sides can add one corner to a convex outline, so
        // four corners become at most eight and 12 slots suffice.
        var points = new Vector2[12];
        outline.CopyTo(points, 0);
        var n = ConvexCut.Cut(points, outline.Length, clip, new Vector2[12]);
        var kept = points.AsSpan(0, n);
        Assert.True(MathF.Abs(Area(kept) - area) < 1e-3f, $"{what}: area {Area(kept)}");
        foreach (var p in kept)
        {
            // There is no tolerance here: corners made by a cut must lie on the rectangle's edge
            // or within it exactly.
            Assert.True(p.X >= clip.X && p.X <= clip.Right && p.Y >= clip.Y && p.Y <= clip.Top, $"{what}: {p} outside");
        }
    }

    [Fact]
    public void Nothing_is_left_of_an_outline_outside_the_rectangle()
    {
        var points = new Vector2[12];
        Diamond.CopyTo(points, 0);
        // Fewer than three points enclose no area, so the count need not be exactly zero.
        Assert.True(ConvexCut.Cut(points, 4, new RectF(20, 20, 5, 5), new Vector2[12]) < 3);
    }
}
