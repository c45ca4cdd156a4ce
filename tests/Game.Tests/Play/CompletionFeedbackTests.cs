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
        var cells = g.P.grid.GetCells().Cast<Cell>().ToList();
        List<(Image Image, Color Color)> ShapesOf(Cell c)
        {
            var list = new List<(Image, Color)>();
            c.cellTile!.CollectShapes(list);
            return list;
        }
        g.Stroke(g.Solution("C"));
        Assert.True(g.P.isFinished);
        var drawn = cells.ToDictionary(c => c, ShapesOf);
        bool Lit(Cell c) => drawn[c].Any(s => s.Image.Color != s.Color);

        // Frame by frame through the show: when each cell is first lit, and how many are lit at once.
        var firstLit = new Dictionary<Cell, int>();
        var mostAtOnce = 0;
        var frames = (int)(PageLocation.WinShowSeconds * 60) - 2;
        for (var f = 0; f < frames; f++)
        {
            g.Host.Frame();
            Assert.Null(g.Probe("PageGoNextLevel"));
            var lit = cells.Where(Lit).ToList();
            mostAtOnce = Math.Max(mostAtOnce, lit.Count);
            foreach (var c in lit)
            {
                firstLit.TryAdd(c, f);
            }
        }
        Assert.Equal(cells.Count, firstLit.Count);
        // The light is a spot, not a flash: the finished colours stay on most of the board.
        Assert.InRange(mostAtOnce, 1, cells.Count / 2);
        // In the order the pairs were joined (B, A, then C), each line from its first end.
        int When(string colour) => g.Solution(colour).Select(p => firstLit[g.P.grid.Cells[p.Y, p.X]]).Min();
        Assert.True(When("B") < When("A") && When("A") < When("C"));
        var b = g.Solution("B").Select(p => firstLit[g.P.grid.Cells[p.Y, p.X]]).ToList();
        Assert.Equal(b.Order(), b);

        g.Host.Seconds(0.1);
        Assert.NotNull(g.Probe("PageGoNextLevel"));
        Assert.DoesNotContain(cells, Lit);
    }
}
