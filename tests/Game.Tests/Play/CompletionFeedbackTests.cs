using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Core;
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
        Assert.Equal(["A", "A"], ends.Where(c => PulseOf(c).IsPlaying(AnimState.Pulse)).Select(c => c.type));
        g.Host.Frames(6);
        Assert.All(ends.Where(c => c.type == "A"), c => Assert.True(DotOf(c).AnimScale.X > 1.1f));

        g.Host.Seconds(CellTemplates.PulseDuration);
        Assert.DoesNotContain(ends, c => PulseOf(c).IsPlaying(AnimState.Pulse));
        Assert.All(ends, c => Assert.Equal(1f, DotOf(c).AnimScale.X, 3));
    }

    [Fact]
    public void TheWinRunsALightAlongEveryLineWhileTheFinishedBoardStaysInViewThenTheResultComesOverIt()
    {
        var g = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3);
        g.Stroke(g.Solution("B"));
        g.Stroke(g.Solution("A"));
        g.Stroke(g.Solution("C"));
        Assert.True(g.P.isFinished);
        var grid = g.P.grid;
        var tiles = grid.CellsTileRotationsParent!.GetComponentsInChildren<Image>(includeInactive: false).ToList();
        var drawn = tiles.Select(i => i.Color).ToList();
        Vector3 CentreOf((int X, int Y) p) => grid.Cells[p.Y, p.X].GameObject.LocalPosition;

        // Frame by frame through the show: where each colour's light is, and when it first shows.
        var seen = new Dictionary<string, List<Vector3>>();
        var first = new Dictionary<string, int>();
        var frames = (int)(Pairline.Game.Play.PageLocation.WinShowSeconds * 60) - 2;
        for (var f = 0; f < frames; f++)
        {
            g.Host.Frame();
            Assert.Null(g.Probe("PageGoNextLevel"));
            foreach (var light in grid.CellsLightParent!.Children.Where(l => l.ActiveSelf))
            {
                var colour = light.Name["Light_".Length..];
                first.TryAdd(colour, f);
                (seen.TryGetValue(colour, out var list) ? list : seen[colour] = new()).Add(light.LocalPosition);
            }
        }
        // Every line, in the order joined (B, A, then C), each from its first end to its last.
        Assert.Equal(["B", "A", "C"], first.OrderBy(e => e.Value).Select(e => e.Key));
        foreach (var colour in new[] { "A", "B", "C" })
        {
            var path = g.Solution(colour);
            var along = seen[colour].Select(p => Vector3.Distance(p with { Z = 0 }, CentreOf(path[0]))).ToList();
            Assert.Equal(along.Order(), along);
            Assert.True(along[0] < 0.2f * grid.widthCell && along[^1] > 1.8f * grid.widthCell, colour);
        }
        // The picture itself is left as it was drawn: the light lies over it.
        Assert.Equal(drawn, tiles.Select(i => i.Color));

        g.Host.Seconds(0.1);
        Assert.NotNull(g.Probe("PageGoNextLevel"));
        Assert.DoesNotContain(grid.CellsLightParent!.Children, l => l is { ActiveSelf: true, IsDestroying: false });
    }
}
