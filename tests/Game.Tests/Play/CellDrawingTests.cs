/*
 * Checks what a cell shows on screen: line segments, endpoint and head dots, background tints,
 * colour-blind letters and blinks. Each test builds a GridScene from a small board, usually plays
 * a stroke script on it, and then reads either the cells' game objects or the host's draw list.
 * Code that reads the draw list runs a frame after the last stroke, so that the list reflects the
 * final state. Coordinates are x then y, counted from the top left cell.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Content;
using Pairline.Game.Play;
using Pairline.Game.Templates;

namespace Pairline.Game.Tests.Play;

public class CellDrawingTests
{
    /// <summary>
    /// Turns a cell's world position into the draw list's coordinates, where y runs downwards: on a
    /// canvas 1920 high, a world y of 500 becomes 1420.
    /// </summary>
    private static Vector2 Screen(GridScene g, Cell cell)
    {
        var p = cell.GameObject.WorldPosition;
        return new Vector2(p.X, g.Host.Scene.CanvasSize.Y - p.Y);
    }

    [Fact]
    public void EmptyCellHasOnlyItsBorder()
    {
        // On this single row C(1, 0) is the middle cell, the one without an endpoint. Its three
        // holders exist but have no children, so parts are made only once a cell has something to
        // show.
        var g = GridScene.FromRows("A . A");
        var empty = g.C(1, 0);
        Assert.Empty(empty.cellTile!.cellTileRotations!.GameObject.Children);
        Assert.Empty(empty.cellTile.cellTileMin!.GameObject.Children);
        Assert.Empty(empty.cellTile.cellTileMain!.GameObject.Children);
        Assert.True(empty.cellBorder!.CellBorderUI!.ActiveSelf);
        Assert.False(empty.cellBacks!.CellTileBackUI!.GameObject.ActiveSelf);
    }

    [Fact]
    public void LineIsDrawnThroughCellCentresWithEndpointDotsAndTheHead()
    {
        var g = GridScene.FromRows("A . A", ". . .");
        g.Run("d 0 0; e 1 0; e 2 0; u");
        g.Host.Frame();
        var list = g.Host.DrawList;
        var c = g.Grid.widthCell;

        // The beginning endpoint: its dot and no segment.
        var start = g.C(0, 0);
        // Direction 0 means no previous cell, which is why the first cell of a line draws no
        // segment.
        Assert.Equal(0, start.typeRotation);
        Assert.DoesNotContain(list.From(start.cellTile!.cellTileRotations!.GameObject), d => d.Kind == DrawKind.Line);
        var dot = Assert.Single(list.From(start.cellTile.cellTileMain!.GameObject), d => d.Kind == DrawKind.Circle);
        Assert.Equal(0.36f * c, dot.Radius, 2);
        Assert.Equal(Look.LineColor("A"), dot.Color);
        // Besides the solid dot the endpoint has a faint ring, told apart by its kind and its
        // alpha below 0.3.
        Assert.Contains(list.From(start.cellTile.cellTileMain.GameObject), d => d.Kind == DrawKind.Ring && d.Color.A < 0.3f);

        // The middle cell: a segment from its centre to the previous cell's centre.
        var middle = g.C(1, 0);
        // No filter is given here, so the segment must be the only thing drawn under this holder,
        // not merely the only line.
        var segment = Assert.Single(list.From(middle.cellTile!.cellTileRotations!.GameObject));
        Assert.Equal(DrawKind.Line, segment.Kind);
        Assert.True(segment.RoundCaps);
        Assert.Equal(0.34f * c, segment.Thickness, 2);
        // Each segment belongs to the later of the two cells it joins: it starts in its own centre
        // and runs back to the cell before.
        Assert.Equal(Screen(g, middle), segment.P1);
        Assert.Equal(Screen(g, start), segment.P2);

        // The partner: dot, segment towards the previous cell, and the head dot.
        var end = g.C(2, 0);
        Assert.Single(list.From(end.cellTile!.cellTileRotations!.GameObject), d => d.Kind == DrawKind.Line);
        Assert.Single(list.From(end.cellTile.cellTileMain!.GameObject), d => d.Kind == DrawKind.Circle);
        var head = Assert.Single(list.From(end.cellTile.cellTileMin!.GameObject), d => d.Kind == DrawKind.Circle);
        Assert.Equal(0.2f * c, head.Radius, 2);
        // The head dot marks only the last cell of the line, so the middle cell lost it when the
        // stroke moved on to the partner.
        Assert.Empty(list.From(middle.cellTile.cellTileMin!.GameObject));

        // Covered cells are tinted at about a fifth of the colour; the others are not.
        var tint = Assert.Single(list.From(middle.cellBacks!.GameObject));
        Assert.Equal(CellTemplates.BackAlpha, tint.Color.A, 3);
        Assert.Equal(Look.LineColor("A").R, tint.Color.R, 3);
        Assert.Empty(list.From(g.C(1, 1).cellBacks!.GameObject));
        Assert.Empty(list.From(g.C(1, 1).cellTile!.GameObject));
    }

    [Fact]
    public void CellTakenOverByAnotherColourShowsATileNamedAfterIt()
    {
        // Column 1 is free in all rows, so B can go down its own row to (1, 1) and then up into
        // (1, 0), which A holds after the first stroke.
        var g = GridScene.Create(BoardPlay.BoardOf(["A . A", "B . B", ". . ."]), colorblind: true);
        g.Run("d 0 0; e 1 0; u");
        var holder = g.C(1, 0).cellTile!.cellTileRotations!.GameObject;
        var old = Assert.Single(holder.Children);
        Assert.Equal("CellTileARotations", old.Name);

        g.Run("d 0 1; e 1 1; e 1 0; u");
        g.Host.Frame();
        // A single child after the frame shows that A's part has been replaced, not left hidden
        // beside B's.
        var shown = Assert.Single(holder.Children);
        Assert.True(shown.ActiveSelf);
        Assert.Equal("CellTileBRotations", shown.Name);
        // The colour must change in three places that could drift apart: the tile's own colour,
        // the drawn segment and the letter text.
        Assert.Equal(Look.LineColor("B"), g.C(1, 0).cellTile!.color);
        var segment = Assert.Single(g.Host.DrawList.From(holder), d => d.Kind == DrawKind.Line);
        Assert.Equal(Look.LineColor("B"), segment.Color);
        Assert.Equal("text:colorblind.B", g.C(1, 0).cellTile!.cellTileMain!.CellTile_CharTypeUI!.Content);

        // Cut away, the cell shows nothing; drawn over again, the part comes back in the new colour.
        g.Run("d 0 0; e 1 0; u");
        g.Host.Frame();
        Assert.Equal("CellTileARotations", Assert.Single(holder.Children).Name);
        Assert.Equal(Look.LineColor("A"), Assert.Single(g.Host.DrawList.From(holder), d => d.Kind == DrawKind.Line).Color);
    }

    [Fact]
    public void DirectionAndHeadChangesKeepTheTile()
    {
        var g = GridScene.FromRows("A . .", ". . .", ". . A");
        // The script has no lift, so the stroke is still open when the second script goes on from
        // (1, 0).
        g.Run("d 0 0; e 1 0");
        var part = Assert.Single(g.C(1, 0).cellTile!.cellTileRotations!.GameObject.Children);
        // Going on to (1, 1) takes the head away from (1, 0), and stepping back returns it. The
        // part must be the same object throughout, as Assert.Same compares identity and not
        // content.
        g.Run("e 1 1; e 1 0");
        Assert.Same(part, Assert.Single(g.C(1, 0).cellTile!.cellTileRotations!.GameObject.Children));
        Assert.False(part.IsDestroying);
        Assert.True(g.C(1, 0).cellTile!.cellTileMin!.CellTile_MinUI!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ColourBlindLettersShowOnEveryEndpointAndHideWithoutLosingTheirText()
    {
        var g = GridScene.Create(BoardPlay.BoardOf(["A . B", "F . .", "A F B"]), colorblind: true);
        // The endpoints come row by row: A, B, F, A, F, B. That is why index 2 below is the F of
        // the second row.
        var letters = g.Grid.CellsIsStart.Select(e => e.cellTile!.cellTileMain!.CellTile_CharTypeUI!).ToList();
        Assert.Equal(6, letters.Count);
        Assert.All(letters, t => Assert.True(t.GameObject.ActiveInHierarchy));
        Assert.Equal("text:colorblind.A", letters[0].Content);
        Assert.Equal("text:colorblind.F", letters[2].Content);

        // Setting the flag and applying it are two calls; ShowHideColorblind brings the letters
        // into line with the flag. Hiding switches the objects off and leaves their content, so
        // the text is still there to be shown again.
        g.Grid.SetIsColorblindOn(false);
        g.Grid.ShowHideColorblind();
        Assert.All(letters, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.Equal("text:colorblind.A", letters[0].Content);

        // A line cell has the endpoint part but never shows it, nor a letter.
        g.Grid.SetIsColorblindOn(true);
        g.Grid.ShowHideColorblind();
        g.Run("d 0 0; e 1 0; u");
        // ActiveInHierarchy also covers a part hidden through one of its parents, whereas
        // ActiveSelf would look only at the object's own switch.
        Assert.False(g.C(1, 0).cellTile!.cellTileMain!.CellTile_MainUI!.GameObject.ActiveInHierarchy);
        Assert.Equal(Color.FromHtml("#F0FAFC"), g.C(0, 1).cellTile!.cellTileMain!.CellTile_MainUI!.Color);
    }

    [Fact]
    public void EveryColourBlindLetterCanBeReadOnItsDot()
    {
        // Fifteen letters, A to O, each appear twice to form pairs. The board has no free cell,
        // which does not matter because nothing is played; only the endpoints are drawn.
        var g = GridScene.Create(BoardPlay.BoardOf(["A B C D E", "F G H I J", "K L M N O", "A B C D E", "F G H I J", "K L M N O"]), colorblind: true);
        g.Host.Frame();
        foreach (var endpoint in g.Grid.CellsIsStart)
        {
            var main = endpoint.cellTile!.cellTileMain!;
            var letter = Assert.Single(g.Host.DrawList.From(main.CellTile_CharTypeUI!.GameObject), d => d.Kind == DrawKind.Text);
            var contrast = Look.Contrast(Look.LineColor(endpoint.type), letter.Color);
            // 3 is the usual floor for large bold text; a dark letter on the darkest colours had about 2.
            Assert.True(contrast >= 3f, $"{endpoint.type}: contrast {contrast:0.0}");
        }
    }

    /// <summary>
    /// A flash rises and falls in 2 / speed seconds: at speed 4 that is 0.5 s, so two take 1 s; at
    /// speed 2 it is 1 s, so four take 4 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0)] // two flashes at speed 4
    [InlineData(true, 4.0)] // four flashes at speed 2
    public void BlinkRunsItsFlashesAndEnds(bool tutorial, double seconds)
    {
        var g = GridScene.FromRows("A . A", ". . .");
        var cell = g.C(2, 0);
        var image = cell.cellBacks!.CellTileBackUI!;
        if (tutorial)
        {
            // The tutorial blink gets its colour from RenderBack beforehand, while the plain blink
            // is started without one. Both must end on the line colour of A.
            cell.RenderBack("A");
            cell.AnimationBlinkStartTutorial();
        }
        else
        {
            cell.AnimationBlinkStart();
        }
        Assert.True(cell.isAnimatedBlink);
        // A blink starts from fully transparent, so the first change is a rise and the peak count
        // can begin with rising set to true.
        Assert.Equal(0, image.Color.A);
        var peaks = 0;
        var rising = true;
        var start = g.Host.Scene.Time;
        var ended = -1.0;
        // The loop runs one second past the expected end, so that a late end or an extra flash is
        // still seen.
        while (g.Host.Scene.Time - start < seconds + 1)
        {
            var before = image.Color.A;
            g.Host.Frame();
            // A peak is counted on the first frame where alpha falls after rising. Equal values
            // count as rising, so the steady frames after the end add no peak.
            if (rising && image.Color.A < before)
            {
                peaks++;
            }
            rising = image.Color.A >= before;
            if (!cell.isAnimatedBlink && ended < 0)
            {
                ended = g.Host.Scene.Time - start;
            }
        }
        // If the blink never ended, the value is still -1 and falls outside the range. The margins
        // allow for time advancing in whole frames.
        Assert.InRange(ended, seconds - 0.05, seconds + 0.1);
        Assert.Equal(tutorial ? 4 : 2, peaks);
        Assert.False(image.GameObject.ActiveSelf);
        Assert.Equal(Look.LineColor("A"), image.Color);
        // Both kinds must leave the same values behind, so a tutorial blink at speed 2 does not
        // slow down the next plain one.
        Assert.Equal((1, 5, 4f), (cell.cellBacks.statusOfAnimationBlink, cell.cellBacks.statusOfFinalBlink, cell.cellBacks.speed));
    }

    [Fact]
    public void PartnerBlinkSurvivesTheStrokeEndAndAColouredBackgroundStopsIt()
    {
        var g = GridScene.Create(BoardPlay.BoardOf(["A . A", ". . ."], blink: true));
        g.Run("d 0 0; e 1 0; u");
        var partner = g.C(2, 0);
        // The line stops one cell short, so the far endpoint blinks as the target while the one
        // the line began at does not. Its typeBack stays "0", as a blink is not a tint.
        Assert.True(partner.isAnimatedBlink);
        Assert.False(g.C(0, 0).isAnimatedBlink);
        Assert.Equal("0", partner.typeBack);

        // Finishing the line gives the partner its tint, which ends the blink at once.
        g.Run("d 1 0; e 2 0; u");
        Assert.False(partner.isAnimatedBlink);
        // The image itself has full alpha here, although the tint found in the draw list has
        // CellTemplates.BackAlpha.
        Assert.Equal(1f, partner.cellBacks!.CellTileBackUI!.Color.A);
        Assert.True(partner.cellBacks.CellTileBackUI.GameObject.ActiveSelf);
    }

    [Fact]
    public void TutorialBlinksThePathsOfTheNextUnfinishedColours()
    {
        // The nine entries fill the 3 by 3 board row by row: A's path is row 0, B's row 1 and C's
        // row 2.
        var level = LoaderLevels.Decode(
            """{"levels":[{"id":1,"w":3,"h":3,"cs":["A0","A1","A2","B0","B1","B2","C0","C1","C2"]}]}""", "t.json")[0];
        var g = GridScene.Create(Pairline.Game.Play.Rules.Board.FromLevel(level));
        g.Run("d 0 0; e 1 0; e 2 0; u");
        // Five colours are asked for but only two are unfinished, so the number is an upper limit
        // and not a precondition.
        g.Grid.BlinkCellTutorial(5);
        // A is finished: B and C blink, and only two colours were left.
        Assert.Equal(
            [false, false, false, true, true, true, true, true, true],
            g.Grid.Cells.Cast<Cell>().Select(c => c.isAnimatedBlink));
        // The check bears on rows 1 and 2: their cells blink while typeBack stays "0", so the
        // blink leaves no tint recorded.
        Assert.All(g.Grid.Cells.Cast<Cell>(), c => Assert.Equal(c.y == 0 ? c.typeBack : "0", c.typeBack));
        Assert.Equal(Look.LineColor("B").R, g.C(1, 1).cellBacks!.CellTileBackUI!.Color.R, 3);
    }
}
