/*
 * Plays solutions on a 3 by 3 level and samples the effects that follow: the pulse of a joined
 * pair's dots and the brightening of the lines on a win. The tests advance the host by a few
 * frames to look at an effect midway, then by seconds to see it over.
 */
using Pairline.Engine;
using Pairline.Game.Play;
using Pairline.Game.Templates;

namespace Pairline.Game.Tests.Play;

/// <summary>What the board shows when a pair is joined and when the level is won: looks only, no timing.</summary>
public class CompletionFeedbackTests
{
    private static Animator PulseOf(Cell cell) => cell.cellTile!.cellTileMain!.CellTile_Main!.Anim!;

    private static GameObject DotOf(Cell cell) => cell.cellTile!.cellTileMain!.CellTile_MainUI!.GameObject;

    [Fact]
    public void JoiningAPairPulsesItsTwoEndPointsOnce()
    {
        var g = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3);
        var ends = g.P.grid.GetCells().Cast<Cell>().Where(c => c.isStart).ToList();
        g.Stroke(g.Solution("A"));
        // Exactly two entries, both A, shows that both ends pulse and that no end of B or C does.
        Assert.Equal(["A", "A"], ends.Where(c => PulseOf(c).IsPlaying(CellTemplates.PulseState)).Select(c => c.type));
        g.Host.Frames(6);
        Assert.All(ends.Where(c => c.type == "A"), c => Assert.True(DotOf(c).AnimScale.X > 1.1f));

        g.Host.Seconds(CellTemplates.PulseDuration);
        Assert.DoesNotContain(ends, c => PulseOf(c).IsPlaying(CellTemplates.PulseState));
        Assert.All(ends, c => Assert.Equal(1f, DotOf(c).AnimScale.X, 3));
    }

    [Fact]
    public void TheLastPairBrightensEveryLineBeforeTheResultPageTakesOverOnTime()
    {
        var g = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3);
        g.Stroke(g.Solution("A"));
        g.Stroke(g.Solution("B"));
        // The images and their colours are captured before the last stroke, so C's line, not yet
        // drawn, is not among them.
        var images = g.P.grid.CellsTileRotationsParent!.GetComponentsInChildren<Image>(includeInactive: false).ToList();
        var before = images.Select(i => i.Color).ToList();
        g.Stroke(g.Solution("C"));
        Assert.True(g.P.isFinished);
        g.Host.Frames(4);
        // The result page must still be absent after four frames and present 0.05 seconds later,
        // so the brightening may not delay it.
        Assert.Null(g.Probe("PageGoNextLevel"));
        // A's and B's lines (still the same images) are lighter now than they were drawn.
        Assert.NotEmpty(images);
        for (var i = 0; i < images.Count; i++)
        {
            var (now, was) = (images[i].Color, before[i]);
            Assert.True(now.R + now.G + now.B > was.R + was.G + was.B + 0.1f, $"{images[i].GameObject.Name} is not brighter");
        }
        g.Host.Seconds(0.05);
        Assert.NotNull(g.Probe("PageGoNextLevel"));
    }
}
