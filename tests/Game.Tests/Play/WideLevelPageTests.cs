using System.Numerics;
using Pairline.Engine;

namespace Pairline.Game.Tests.Play;

/// <summary>The level page in a window wider than the portrait canvas, and the window changing shape mid-level.</summary>
public class WideLevelPageTests
{
    private static RectF Box(PlayHarness g, string name) => g.Host.Scene.Canvas.Find(name)!.Rect!.WorldRect();

    [Fact]
    public void AWideCanvasPutsTheBarsBesideABoardAsTallAsItAllowsAndTheLevelGoesOnThroughResizes()
    {
        var g = new PlayHarness(5, PlayHarness.FiveRows, 5, 5);
        var portraitBoard = Box(g, "Grid");
        g.Stroke(g.Solution("A"));

        g.Host.Scene.SetCanvasSize(new Vector2(3072, 1920));
        g.Host.Frame();
        var board = Box(g, "Grid");
        Assert.InRange(board.Height, 0.85f * 1920, 1920);
        Assert.Equal(board.Width, board.Height, 0.01f);
        Assert.Equal(3072 / 2f, board.Center.X, 0.5f);
        // Information on the left, buttons on the right, neither over the board.
        Assert.True(Box(g, "InfoUI").Right < board.X);
        Assert.True(Box(g, "BtnsUI").X > board.Right);
        Assert.True(Box(g, "PageLocation_GoBackBtn").Right < board.X);

        // The line drawn before the resize is still there, and the cells answer where they are drawn now.
        Assert.Contains("A", g.P.cellsFinishedTypes);
        g.Stroke(g.Solution("B"));
        Assert.Contains("B", g.P.cellsFinishedTypes);
        var cell = Box(g, "Cell_4x4");
        Assert.Equal(board.Width / 5, cell.Width, 0.5f);

        // Back to the portrait canvas: the board where it was at the start.
        g.Host.Scene.SetCanvasSize(new Vector2(1080, 1920));
        g.Host.Frame();
        Assert.Equal(portraitBoard, Box(g, "Grid"));
        Assert.True(Box(g, "InfoUI").Y > Box(g, "Grid").Top);
    }

    [Fact]
    public void ATallCanvasKeepsTheBarsAtItsEdges()
    {
        var g = new PlayHarness(5, PlayHarness.FiveRows, 5, 5);
        g.Host.Scene.SetCanvasSize(new Vector2(1080, 2400));
        g.Host.Frame();
        Assert.Equal(2400 - 95, Box(g, "TopBarUI").Center.Y, 0.5f);
        Assert.Equal(1200, Box(g, "Grid").Center.Y, 0.5f);
        Assert.True(Box(g, "BtnsUI").Top < Box(g, "Grid").Y);
    }

    [Theory]
    // Just wide enough for narrower panels: the board keeps the portrait width and the bars stand beside it.
    [InlineData(2304, true)]
    // Too narrow for panels beside a board that large: bars above and below, as in portrait.
    [InlineData(1900, false)]
    public void BetweenPortraitAndWideTheBoardNeverShrinks(float width, bool beside)
    {
        var g = new PlayHarness(5, PlayHarness.FiveRows, 5, 5);
        var portrait = Box(g, "Grid");
        g.Host.Scene.SetCanvasSize(new Vector2(width, 1920));
        g.Host.Frame();
        var board = Box(g, "Grid");
        Assert.True(board.Width >= portrait.Width - 0.5f, $"board {board.Width} against {portrait.Width}");
        Assert.Equal(beside, Box(g, "InfoUI").Right < board.X);
    }
}
