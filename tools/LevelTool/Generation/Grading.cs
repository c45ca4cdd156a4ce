using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Generation;

/// <summary>How hard a level is: how a person solves it, and the work of the proof that it has one solution.</summary>
public sealed record LevelGrade(HumanGrade Human, long Conflicts)
{
    /// <summary>
    /// The order of the packs: the person's effort, each trial weighted by how far the proof had to
    /// search (the square of log2 of 2 + its conflicts: 1 where forced moves settle everything), since a
    /// trial whose consequences run across the board takes longer to follow. On the large boards, where
    /// every level needs guesses, the effort alone tells them apart less well than the proof does.
    /// </summary>
    public double Score
    {
        get
        {
            var reach = Math.Log2(2 + Conflicts);
            return Math.Round(Human.Effort * reach * reach, 3);
        }
    }
}

public static class Grading
{
    public static LevelGrade Grade(Solution normal, long conflicts) =>
        new(new PathSolver(normal.ToPuzzle()).Grade(normal), conflicts);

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
