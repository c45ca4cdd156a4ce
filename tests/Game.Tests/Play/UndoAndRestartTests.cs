using Pairline.Engine;

namespace Pairline.Game.Tests.Play;

/// <summary>Taking strokes back and starting the level again, through the keys and the buttons.</summary>
public class UndoAndRestartTests
{
    private const string UndoBtn = "PageLocation_UndoBtn";

    private static PlayHarness Open() => new(5, PlayHarness.TwoColours, 3, 3);

    /// <summary>What the board shows: each cell's type and place in its line, row by row.</summary>
    private static string Board(PlayHarness g) =>
        string.Join(" ", g.P.board.Cells.Cast<Pairline.Game.Play.Rules.BoardCell>().Select(c => $"{c.type}{c.move}{(c.isFinished ? "!" : "")}"));

    [Theory]
    [InlineData("Backspace")]
    [InlineData("Ctrl+Z")]
    [InlineData(UndoBtn)]
    public void EachUndoTakesOneStrokeBackToTheLevelsStartAndTheMovesStay(string how)
    {
        var g = Open();
        var start = Board(g);
        g.Stroke(g.Solution("A"));
        var afterA = Board(g);
        // B drawn into A's corner cuts A there.
        g.Stroke((1, 1), (1, 0));
        Assert.NotEqual(afterA, Board(g));
        Assert.Equal(2, g.P.moves);

        void Undo()
        {
            if (how == UndoBtn)
            {
                Assert.True(g.Tap(UndoBtn));
            }
            else
            {
                g.Host.Key(how);
                g.Host.Frame();
            }
        }

        Undo();
        Assert.Equal(afterA, Board(g)); // the cut line is whole and joined again
        Assert.Equal(["A"], g.P.cellsFinishedTypes);
        Undo();
        Assert.Equal(start, Board(g));
        Assert.Equal(2, g.P.moves);
        Assert.Equal("2 / 2", g.P.MovesUI.GetComponent<Text>()!.Content);
        Assert.Equal("0 %", g.P.FillUI.GetComponent<Text>()!.Content);
        // Nothing left to take back: refused, and the button says so.
        Undo();
        Assert.Equal(start, Board(g));
        Assert.Equal(ButtonLook.Dimmed, g.Host.Scene.Find(UndoBtn)!.GetComponent<TapButton>()!.CurrentLook);
    }

    [Fact]
    public void ATapThatChangesNothingIsNotAStrokeToUndo()
    {
        var g = Open();
        var start = Board(g);
        g.Stroke(g.Solution("A"));
        g.Stroke((0, 1)); // a touch on B's end alone draws nothing
        g.Host.Key("Backspace");
        g.Host.Frame();
        Assert.Equal(start, Board(g));
    }

    [Fact]
    public void AfterTheWinUndoIsRefused()
    {
        var g = Open();
        g.Stroke(g.Solution("A"));
        g.Stroke(g.Solution("B"));
        Assert.True(g.P.isFinished);
        var won = Board(g);
        g.Host.Key("Backspace");
        g.Host.Frame();
        Assert.Equal(won, Board(g));
    }

    [Fact]
    public void RestartSetsTheLevelBackWithinItsCurtainAndAStrokeRightAfterCounts()
    {
        var g = Open();
        var start = Board(g);
        var page = g.P;
        g.Stroke(g.Solution("A"));
        g.Stroke((1, 1), (1, 0));
        g.Tap("PageLocation_GoCurrPageLocationBtn");
        Assert.True(g.Controller.pageRelocation!.image!.Enabled);
        g.Host.Seconds(Pairline.Game.Play.PageLocation.RestartCover + 0.05);

        // The same page, as at its start; the curtain is lifting and lets the finger through.
        Assert.Same(page, g.Page);
        Assert.Equal(start, Board(g));
        Assert.Equal((0, 3), (g.P.moves, g.P.stars));
        Assert.True(g.P.Stars3UI.ActiveSelf);
        Assert.Equal(["level_restart", "page_visit", "level_start"], g.EventNames.TakeLast(3));
        g.Stroke(g.Solution("A"));
        Assert.Equal(1, g.P.moves);
        g.Host.Key("Backspace");
        g.Host.Frame();
        Assert.Equal(start, Board(g));
        // Back answers as soon as the level is set back.
        g.Tap("PageLocation_GoBackBtn");
        Assert.NotNull(g.Probe("PageMenu"));
    }
}
