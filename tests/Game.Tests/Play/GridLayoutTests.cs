/*
 * Checks how the grid component sizes itself to a canvas and which objects it builds for its
 * cells. Both tests get a board from Level, which passes it to GridScene.Create; that call builds
 * the scene and runs one frame, so the layout is done before the first assertion. Results are read
 * from the scene objects and from the test page, which records the bar moves and borders the grid
 * sends it. Positions are measured from the grid's centre, with y pointing up.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Play;

namespace Pairline.Game.Tests.Play;

public class GridLayoutTests
{
    /// <summary>
    /// Builds a board that is empty but for colour A's endpoints in the top-left and bottom-right
    /// corners. The array is indexed row first, so the second endpoint is at [h - 1, w - 1]. The
    /// answers hold zero steps, because layout is tested without a solution.
    /// </summary>
    private static GridScene Level(int w, int h, Vector2 canvas)
    {
        var types = new string[h, w];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                types[y, x] = "1";
            }
        }
        types[0, 0] = "A";
        types[h - 1, w - 1] = "A";
        return GridScene.Create(new Pairline.Game.Play.Rules.Board(types, ["A"], new int[1, 0, 2]), canvas);
    }

    // canvas, grid, cell side, grid width and height, bar position (NaN: left where the template puts it)
    [Theory]
    [InlineData(1080, 1920, 5, 5, 214.4f, 1072f, 1072f, -274f)]
    [InlineData(1080, 1920, 15, 15, 71.466667f, 1072f, 1072f, -274f)]
    [InlineData(1080, 1920, 6, 9, 98.666667f, 592f, 888f, -366f)] // second pass: F 156 leaves out 488
    [InlineData(1080, 1868, 5, 5, 215.2f, 1076f, 1076f, -246f)] // F 398: less than 8 left out, cells grow
    [InlineData(1080, 1200, 5, 5, 81.6f, 408f, 408f, -246f)] // F 396 after the second pass: max(F / 3, 150) - F
    [InlineData(1080, 1872, 5, 5, 214.4f, 1072f, 1072f, -250f)] // F exactly 400: one pass, 150 - F
    [InlineData(1080, 2272, 5, 5, 214.4f, 1072f, 1072f, float.NaN)] // F exactly 600
    [InlineData(1080, 2400, 5, 5, 214.4f, 1072f, 1072f, float.NaN)]
    public void SizingAndFrameBars(float gw, float gh, int w, int h, float cell, float width, float height, float barY)
    {
        // F is half the height the grid leaves free. In the first row (1920 - 1072) / 2 = 424, and
        // the bars go to 150 - 424 = -274.
        var g = Level(w, h, new Vector2(gw, gh));
        var grid = g.Grid;
        Assert.Equal(cell, grid.widthCell, 3);
        Assert.Equal(width, grid.GameObject.Rect!.Size.X, 2);
        Assert.Equal(height, grid.GameObject.Rect!.Size.Y, 2);
        if (float.IsNaN(barY))
        {
            // With F at 600 and 664 the grid must send no move at all, not a move to the current
            // position.
            Assert.Empty(g.Page.BarMoves);
        }
        else
        {
            Assert.Equal(["info", "tutorials"], g.Page.BarMoves.Select(m => m.Bar));
            Assert.All(g.Page.BarMoves, m => Assert.Equal(barY, m.Y, 2));
        }

        var wg = cell * w;
        var hg = cell * h;
        // The horizontal bars reach 3 units past the grid at each end: five cells of 214.4 give a
        // top bar 1078 wide at y 536.
        AssertBar(g, "top", 0, hg / 2, wg + 6, 4);
        AssertBar(g, "right", wg / 2, 0, 4, hg);
        AssertBar(g, "bottom", 0, -hg / 2, wg + 6, 4);
        AssertBar(g, "left", -wg / 2, 0, 4, hg);

        // The first cell sits at the top-left corner, scaled from the 150-unit templates.
        var first = g.Host.Scene.Find("Cell_0x0")!;
        Assert.Equal(-wg / 2 + cell / 2, first.LocalPosition.X, 2);
        Assert.Equal(hg / 2 - cell / 2, first.LocalPosition.Y, 2);
        Assert.Equal(cell / 150f, first.LocalScale.X, 4);
        var last = g.Host.Scene.Find($"Cell_{w - 1}x{h - 1}")!;
        Assert.Equal(wg / 2 - cell / 2, last.LocalPosition.X, 2);
        Assert.Equal(-hg / 2 + cell / 2, last.LocalPosition.Y, 2);
    }

    private static void AssertBar(GridScene g, string bar, float x, float y, float w, float h)
    {
        var b = g.Page.Borders[bar];
        Assert.Equal(x, b.X, 2);
        Assert.Equal(y, b.Y, 2);
        Assert.Equal(w, b.W, 2);
        Assert.Equal(h, b.H, 2);
    }

    [Fact]
    public void EveryCellHasItsSevenObjectsOnTheirLayersInCreationOrder()
    {
        var g = Level(3, 2, new Vector2(1080, 1920));
        var scene = g.Host.Scene;
        string[] prefixes = ["Cell", "CellBorder", "CellBacks", "CellTile", "CellTileRotations", "CellTileMin", "CellTileMain"];
        var layers = new[]
        {
            g.Grid.CellsParent, g.Grid.CellsBorderParent, g.Grid.CellsBacksParent, g.Grid.CellsTileParent,
            g.Grid.CellsTileRotationsParent, g.Grid.CellsTileMinParent, g.Grid.CellsTileMainParent,
        };
        // The two arrays are parallel: prefixes[i] names the children of layers[i]. With the
        // prefix cut off, only the x and y part is compared, and x runs fastest.
        for (var i = 0; i < prefixes.Length; i++)
        {
            Assert.True(layers[i]!.BatchChildren);
            Assert.Equal(
                ["_0x0", "_1x0", "_2x0", "_0x1", "_1x1", "_2x1"],
                layers[i]!.Children.Select(c => c.Name[prefixes[i].Length..]));
        }
        var cell = g.C(2, 1);
        // The index counts from 1, row by row: 1 * 3 + 2 + 1 = 6.
        Assert.Equal((2, 1, 6), (cell.x, cell.y, cell.index));
        Assert.Equal([false, true, true, false], cell.typeBorders);
        Assert.Equal(g.Grid.CellsIsStart, new[] { g.C(0, 0), g.C(2, 1) });
        Assert.True(g.Page.began);
        Assert.Same(cell, scene.Find("Cell_2x1")!.GetComponent<Cell>());
    }
}
