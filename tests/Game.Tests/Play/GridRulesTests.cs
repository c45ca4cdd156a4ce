/*
 * Pins down the rules of drawing lines with small hand-made levels: path search, cutting and
 * restoring, finishing, move counting, sounds and fill percentage. Most tests build a board from
 * text rows with BoardPlay, play a script of finger steps on it and compare the text form of the
 * lines. The two that need cell drawing or engine input use GridScene instead. Sounds add up over
 * a test, so they are cleared just before the step whose sounds are checked.
 */
using Pairline.Game.Play;

namespace Pairline.Game.Tests.Play;

public class GridRulesTests
{
    [Fact]
    public void SkippedCellIsFilledByTheShortestPathTakingUpFirstOnTheWayBack()
    {
        var g = BoardPlay.FromRows(
            "A . . .",
            ". . . .",
            ". . . .",
            ". . . A");
        // Puts the head at 1,1, so that the next target, 2,2, is diagonal to it and has two
        // equally short routes, through 2,1 or 1,2.
        g.Run("d 0 0; e 0 1; e 1 1");
        g.Sounds.Clear();

        g.Enter(2, 2);

        // The head's four neighbours got level 1, the target level 2; (2,1) is found first walking back.
        Assert.Equal([1, 1, 1, 1], new[] { g.C(1, 0), g.C(2, 1), g.C(1, 2), g.C(0, 1) }.Select(c => c.indexForDrawLine));
        Assert.Equal(2, g.C(2, 2).indexForDrawLine);
        Assert.Equal(0, g.C(1, 1).indexForDrawLine);
        Assert.Equal("A:0,0 0,1 1,1 2,1 2,2", g.Lines());
        Assert.Equal(1, g.C(2, 2).typeRotation); // its previous cell lies above
        // One step sound for each of the two cells added, 2,1 and 2,2, although the finger entered
        // only one.
        Assert.Equal(["GameStep", "GameStep"], g.Sounds);
        Assert.True(g.C(2, 2).isLast);
        GridInvariants.Check(g);
    }

    [Fact]
    public void CrossingCutsAnotherLineAndDrawingBackRestoresIt()
    {
        var g = BoardPlay.FromRows(
            "B . . . B",
            ". . . . .",
            "A . A . .");
        g.Run("d 0 0; e 1 0; e 2 0; e 3 0; e 4 0; u");
        Assert.Equal(1, g.Stroke.cellsFinishedCount);
        Assert.True(g.C(4, 0).isFinished);

        g.Run("d 2 2; e 2 1");
        g.Sounds.Clear();
        // A takes the middle of B's finished line. B keeps only the part before the crossing, and
        // the cells after it, 3,0 and 4,0, are released, so B no longer counts as finished.
        g.Enter(2, 0);

        Assert.Equal(["GameStep", "GameBreak"], g.Sounds);
        Assert.Equal("B:0,0 1,0|A:2,2 2,1 2,0", g.Lines());
        Assert.Equal("1", g.C(3, 0).type);
        Assert.False(g.C(4, 0).isFinished);
        Assert.Equal(0, g.C(4, 0).move);
        Assert.Equal(0, g.Stroke.cellsFinishedCount);
        GridInvariants.Check(g);

        g.Sounds.Clear();
        // Moving back frees 2,0 while the finger is still down, so B's cut tail returns with its
        // old step numbers, and B is finished again with the end sound.
        g.Enter(2, 1);

        Assert.Equal("B:0,0 1,0 2,0 3,0 4,0|A:2,2 2,1", g.Lines());
        Assert.Equal([2, 3, 4], new[] { g.C(2, 0), g.C(3, 0), g.C(4, 0) }.Select(c => c.move));
        Assert.True(g.C(4, 0).isFinished);
        Assert.Equal(1, g.Stroke.cellsFinishedCount);
        Assert.Equal(["GameStep", "GameEnd"], g.Sounds);
        GridInvariants.Check(g);
    }

    /// <summary>
    /// In the rows a letter is an endpoint, a dot an empty cell and # a locked one; in scripts d, e
    /// and u are press, enter and release, with x before y. Moves count changes of colour between
    /// strokes, not strokes: A, B, A gives 3, but A continued by A gives 1. In the case with the
    /// empty-cell touch, A counts 1, the touch counts nothing but clears the previous colour, and A
    /// counts again, which gives 2.
    /// </summary>
    public static TheoryData<string, string[], string, string> EdgeCases => new()
    {
        // name, level, script, expected "lines / moves / finished / selectedTypePrev"
        {
            "same colour twice is one move",
            ["A . A", ". . .", "B . B"], "d 0 0; e 1 0; u; d 1 0; e 2 0; u",
            "A:0,0 1,0 2,0|B: / 1 / 1 / A"
        },
        {
            "another colour between makes each count",
            ["A . A", ". . .", "B . B"], "d 0 0; u; d 0 2; u; d 0 0; u",
            "A:0,0|B:0,2 / 3 / 0 / A"
        },
        {
            "an empty-cell touch resets the colour of the last stroke",
            ["A . A", ". . .", "B . B"], "d 0 0; u; d 1 1; e 1 0; u; d 0 0; u",
            "A:0,0|B: / 2 / 0 / A"
        },
        {
            "a stroke without a colour draws nothing",
            ["A . A", ". . .", "B . B"], "d 1 1; e 1 0; e 0 0; u",
            "A:|B: / 0 / 0 / 0"
        },
        {
            "another colour's endpoint is drawn up to but never entered",
            ["A . . B", ". . . .", "A . . B"], "d 0 0; e 2 0; e 3 0; u",
            "A:0,0 1,0 2,0|B: / 1 / 0 / A"
        },
        {
            "a far endpoint of another colour pulls the path up to it",
            ["A . . B", ". . . .", "A . . B"], "d 0 0; e 3 0; u",
            "A:0,0 1,0 2,0|B: / 1 / 0 / A"
        },
        {
            "an enclosed target is refused",
            ["A B .", "C . C", ". B A"], "d 0 0; e 1 1; u",
            "A:0,0|B:|C: / 1 / 0 / A"
        },
        {
            "after the partner is reached only cells of the line are taken",
            ["A . A", ". . .", "B . B"], "d 0 0; e 1 0; e 2 0; e 2 1; e 1 1; u",
            "A:0,0 1,0 2,0|B: / 1 / 1 / A"
        },
        {
            "a finished line shortens back to any earlier cell, even far from the finger",
            ["A . A", ". . .", "B . B"], "d 0 0; e 0 1; e 1 1; e 2 1; e 2 0; e 0 0; u",
            "A:0,0|B: / 1 / 0 / A"
        },
        {
            "a cut line does not come back once the finger is lifted",
            ["B . B", ". . .", ". A A"], "d 0 0; e 1 0; e 2 0; u; d 1 2; e 1 1; e 1 0; u; d 1 2; e 1 1; u",
            "B:0,0|A:1,2 1,1 / 2 / 0 / A"
        },
        {
            "touching an endpoint erases the line begun at the other one",
            ["A . . A", ". . . .", "B . . B"], "d 0 0; e 1 0; e 2 0; u; d 3 0; e 3 1; u",
            "A:3,0 3,1|B: / 1 / 0 / A"
        },
        {
            "touching the finished end erases the whole line",
            ["A . A", ". . .", "B . B"], "d 0 0; e 1 0; e 2 0; u; d 2 0; u",
            "A:2,0|B: / 1 / 0 / A"
        },
        {
            "touching a middle cell keeps the line up to it and goes on from it",
            ["A . . A", ". . . .", "B . . B"], "d 0 0; e 1 0; e 2 0; e 2 1; u; d 1 0; e 1 1; u",
            "A:0,0 1,0 1,1|B: / 1 / 0 / A"
        },
        {
            "a locked cell starts no stroke and blocks the search",
            ["A # A", ". . .", "B . B"], "d 1 0; u; d 0 0; e 2 0; u",
            "A:0,0 0,1 1,1 2,1 2,0|B: / 1 / 1 / A"
        },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeCase(string name, string[] rows, string script, string expected)
    {
        var g = BoardPlay.FromRows(rows);
        // Steps are run one at a time so that the invariants are checked in the middle of strokes
        // too, not only at the end.
        foreach (var step in script.Split(';'))
        {
            g.Run(step);
            GridInvariants.Check(g);
        }
        var p = g.Stroke;
        // The name is added to both sides: it cannot change the result, but it shows which case
        // failed.
        Assert.Equal(expected + " (" + name + ")", $"{g.Lines()} / {p.moves} / {p.cellsFinishedCount} / {p.selectedTypePrev} ({name})");
    }

    [Fact]
    public void EnteringTheHeadAgainOnlyPlaysTheStepSound()
    {
        var g = BoardPlay.FromRows("A . . A");
        g.Run("d 0 0; e 1 0");
        // Kept from before the head is entered again, so that the starting state of two cells can
        // be checked further down.
        var before = g.Lines();
        g.Sounds.Clear();
        g.Enter(1, 0);
        g.Enter(0, 0 + 0); // back onto the start shortens the line to it
        Assert.Equal(["GameStep", "GameStep"], g.Sounds);
        Assert.Equal("A:0,0 1,0", before);
        Assert.Equal("A:0,0", g.Lines());
        g.Sounds.Clear();
        // After the shortening, 0,0 is itself the head, so this covers entering the head again on
        // a line of one cell.
        g.Enter(0, 0);
        Assert.Equal(["GameStep"], g.Sounds);
        Assert.Equal("A:0,0", g.Lines());
        Assert.True(g.C(0, 0).isLast);
    }

    [Fact]
    public void ReachingThePartnerFinishesTheColourWithItsSound()
    {
        var g = BoardPlay.FromRows("A . A");
        g.Run("d 0 0; e 1 0");
        g.Sounds.Clear();
        g.Enter(2, 0);
        // The order is part of the rule: the step onto the partner sounds first, then the end of
        // the colour.
        Assert.Equal(["GameStep", "GameEnd"], g.Sounds);
        Assert.Equal(["A"], g.Stroke.cellsFinishedTypes);
        Assert.True(g.C(2, 0).isFinished && g.C(0, 0).isStarted);
        // Only the one empty cell counts towards the fill, and it is covered; the endpoints are
        // left out.
        Assert.Equal(100, g.FillShown);
        // The partner shows its segment towards the previous cell and is the head.
        Assert.Equal(4, g.C(2, 0).typeRotation);
        Assert.True(g.C(2, 0).isLast);
    }

    [Fact]
    public void BackgroundsHideForTheColourDrawnAndShowAfterTheStroke()
    {
        // Needs the scene, because typeBack and the background objects belong to the drawn cells.
        // Its Run sends touches through the cell handlers, and the page redraws the changed cells
        // after each one.
        var g = GridScene.FromRows("A . A", ". . .", "B . B");
        g.Run("d 0 0; e 1 0; u");
        // Covered cells show their tint; an endpoint only where its line begins or ends; empty cells "1".
        Assert.Equal(["A", "A", "0"], new[] { g.C(0, 0), g.C(1, 0), g.C(2, 0) }.Select(c => c.typeBack));
        Assert.Equal("1", g.C(1, 1).typeBack);
        Assert.Equal("0", g.C(0, 2).typeBack);
        Assert.True(g.C(1, 0).cellBacks!.CellTileBackUI!.GameObject.ActiveSelf);
        Assert.False(g.C(1, 1).cellBacks!.CellTileBackUI!.GameObject.ActiveSelf);

        // Pressing a middle cell picks the line up again, so the backgrounds of all its cells go
        // at once, the endpoint's included, and return on release.
        g.Run("d 1 0");
        Assert.All(new[] { g.C(0, 0), g.C(1, 0) }, c => Assert.Equal("0", c.typeBack));
        Assert.False(g.C(1, 0).cellBacks!.CellTileBackUI!.GameObject.ActiveSelf);
        g.Run("u");
        Assert.Equal("A", g.C(1, 0).typeBack);
    }

    /// <summary>
    /// The percentage is rounded down: 20 of 21 cells is 95.2 and gives 95, 199 of 200 is 99.5 and
    /// gives 99. For 18 of 45 the exact value is 40, but the rounding error of single precision
    /// leaves it just below, so 39 is expected. Changing the number type or the order of the
    /// operations would break the last two rows.
    /// </summary>
    [Theory]
    [InlineData(21, 1, 95)]
    [InlineData(21, 0, 100)]
    [InlineData(21, 21, 0)]
    [InlineData(3, 1, 66)]
    [InlineData(7, 3, 57)]
    [InlineData(200, 1, 99)]
    [InlineData(45, 27, 39)] // in double precision 40
    [InlineData(22, 11, 50)] // in double precision 49
    public void FillIsComputedInSinglePrecisionDivisionFirst(int start, int left, int fill)
    {
        // A one-row level with `start` empty cells, of which all but `left` get covered by A.
        var row = "A " + string.Join(" ", Enumerable.Repeat(".", start)) + " A";
        var g = BoardPlay.FromRows(row);
        g.Down(0, 0);
        // With left equal to start, the press alone must give 0. Otherwise one jump covers all the
        // cells up to the target, as a single row has only one path; with 21 and 0 it stops at x
        // 21, just before the partner.
        if (start - left > 0)
        {
            g.Enter(start - left, 0);
        }
        Assert.Equal(fill, g.Board.GetFill());
    }

    [Fact]
    public void LevelWithoutEmptyCellsIsAlwaysFull()
    {
        // There are no empty cells to divide by, so the fill must be 100 before anything is drawn.
        var g = BoardPlay.FromRows("A A", "B B");
        Assert.Equal(100, g.Board.GetFill());
    }

    [Fact]
    public void StrokeThroughTheEngineInputUsesTheCellObjectsByName()
    {
        var g = GridScene.FromRows("A . . A", ". . . .", "B . . B");
        var host = g.Host;
        host.Down(host.CenterOf("Cell_0x0")!.Value);
        host.Frame();
        host.Jump(host.CenterOf("Cell_2x0")!.Value);
        host.Frame();
        // The finger jumped over 1,0, and the rules filled it in. Play reads the same board that
        // the scene's cells write to, so this shows that the touch went all the way through.
        Assert.Equal("A:0,0 1,0 2,0|B:", g.Play.Lines());
        host.Move(host.CenterOf("Cell_3x0")!.Value);
        host.Frame();
        host.Up(host.CenterOf("Cell_3x0")!.Value);
        host.Frame();
        Assert.Equal("A:0,0 1,0 2,0 3,0|B:", g.Play.Lines());
        // The release must reach the rules as well, or the stroke would stay open after the finger
        // has gone.
        Assert.False(g.Play.Stroke.isStartMove);
        Assert.Equal(1, g.Play.Stroke.cellsFinishedCount);
        GridInvariants.Check(g.Grid);
    }
}
