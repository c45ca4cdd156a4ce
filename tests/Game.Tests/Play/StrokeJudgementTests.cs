/*
 * Plays short strokes on a small board and checks what a stroke's end leaves in the board's change
 * record: an outcome, or null. The record is cleared between reads, so a later outcome cannot be
 * the earlier one left over. The same stroke object is lifted twice to tell a fresh win from an
 * old one.
 */
using Pairline.Game.Play.Rules;

namespace Pairline.Game.Tests.Play;

/// <summary>The end of a stroke carries the win check's outcome up to the page, once, and only where asked.</summary>
public class StrokeJudgementTests
{
    /// <summary>
    /// With "A A" over ". ." the stroke joins the pair but leaves the second row empty, hence
    /// NotFilled; in "A . A" it stops one cell short, hence NotJoined.
    /// </summary>
    public static TheoryData<string[], bool, bool, WinCheck?, bool> Ends => new()
    {
        // rows, judges strokes, cancelled, outcome, won
        { ["A A"], true, false, WinCheck.Won, true },
        { ["A A", ". ."], true, false, WinCheck.NotFilled, false },
        { ["A . A"], true, false, WinCheck.NotJoined, false },
        { ["A A"], false, false, null, false },
        { ["A A"], true, true, null, false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void AStrokesEndIsJudgedOnlyWhereTheBoardJudgesAndNeverWhenGivenUp(
        string[] rows, bool judges, bool cancelled, WinCheck? outcome, bool won)
    {
        var g = BoardPlay.FromRows(rows);
        g.Stroke.JudgesStrokes = judges;
        g.Down(0, 0);
        g.Enter(1, 0);
        if (cancelled)
        {
            g.Stroke.CancelMove();
        }
        else
        {
            g.Stroke.StopMove();
        }

        Assert.True(g.Board.Changes.StrokeEnded);
        Assert.Equal(outcome, g.Board.Changes.Win);
        Assert.Equal(won, g.Stroke.isFinished);
        g.Board.Changes.Clear();
        Assert.Null(g.Board.Changes.Win);
    }

    [Fact]
    public void AWonBoardIsWonOnceAndALaterLiftSaysSo()
    {
        var g = BoardPlay.FromRows("A A");
        g.Stroke.JudgesStrokes = true;
        g.Run("d 0 0; e 1 0");
        g.Stroke.StopMove();
        Assert.Equal(WinCheck.Won, g.Board.Changes.Win);
        g.Board.Changes.Clear();

        // No new Down comes first: the lift alone, on a board already won, gives AlreadyWon.
        g.Stroke.StopMove();

        Assert.Equal(WinCheck.AlreadyWon, g.Board.Changes.Win);
    }
}
