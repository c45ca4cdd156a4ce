using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Generation;

/// <summary>
/// How hard a level is: how a person solves it, the work of the proof that it has one solution, the
/// share of the cells that plain forced moves (one way out, an end with one free neighbour) leave open,
/// and the nodes of a search without look-ahead (capped at <see cref="Grading.NodeCap"/>).
/// </summary>
public sealed record LevelGrade(HumanGrade Human, long Conflicts, double Open, long Nodes)
{
    /// <summary>
    /// The order of the packs: the person's effort, weighted by how far the proof and a plain search
    /// must go and by how much of the board forced moves leave open. Each measure alone follows the
    /// difficulty only roughly on the large boards (there every level needs guesses, and the three
    /// disagree level by level); together they rank the levels the way each of them does on the whole.
    /// The weights are in the exponents, so the figure is a product and grows with the work.
    /// </summary>
    public double Score =>
        Math.Round(Math.Exp(0.6 * Math.Log(1 + Human.Effort) + 0.5 * Math.Log(2 + Conflicts) + 35 * Open + 0.4 * Math.Log(2 + Nodes)), 3);
}

public static class Grading
{
    /// <summary>Search nodes counted at most: beyond this every level is just "very hard" for the plain search.</summary>
    public const long NodeCap = 2000;

    public static LevelGrade Grade(Solution normal, long conflicts)
    {
        var puzzle = normal.ToPuzzle();
        var plain = new PathSolver(puzzle, useReachability: false, useProbing: false);
        plain.PropagateRoot();
        var nodes = new PathSolver(puzzle, useReachability: true, useProbing: false).Count(2, NodeCap).Nodes;
        return new(new PathSolver(puzzle).Grade(normal), conflicts, 1 - plain.FixedShareNow(), Math.Min(nodes, NodeCap));
    }

    /// <summary>Grades a level of a file: its colours put in normal order and its proof run again.</summary>
    public static LevelGrade GradeAgain(Solution s)
    {
        var normal = Generator.Normalise(s);
        var sat = new SatSolver(normal.ToPuzzle());
        sat.ProveUnique(normal);
        return Grade(normal, sat.Conflicts);
    }
}

/// <summary>The shapes of a level's lines.</summary>
public static class Shapes
{
    /// <summary>Changes of direction along a path.</summary>
    public static int Turns(Board b, int[] path)
    {
        var turns = 0;
        for (var k = 2; k < path.Length; k++)
        {
            if (path[k] - path[k - 1] != path[k - 1] - path[k - 2])
            {
                turns++;
            }
        }
        return turns;
    }

    public static bool HasShortLine(Solution s) => s.Paths.Any(p => p.Length <= Quality.MinPathCells);

    /// <summary>Share of the lines that run straight or with one turn.</summary>
    public static double StraightShare(Solution s) => s.Paths.Count(p => Turns(s.Board, p) <= 1) / (double)s.Colours;

    /// <summary>Whether a line goes round something: it is longer than the way between its end points by 4 or more.</summary>
    public static bool HasDetour(Solution s) => s.Paths.Any(p => p.Length - 1 >= Distance(s.Board, p[0], p[^1]) + 4);

    /// <summary>Whether a line turns in a corner of the grid (a corner that is no end point).</summary>
    public static bool TurnsInCorner(Solution s)
    {
        var b = s.Board;
        int[] corners = [0, b.W - 1, (b.H - 1) * b.W, b.N - 1];
        return corners.Any(c => s.Step[c] > 0 && s.Step[c] < s.Paths[s.Colour[c]].Length - 1);
    }

    private static int Distance(Board b, int x, int y) => Math.Abs(x / b.W - y / b.W) + Math.Abs(x % b.W - y % b.W);
}
