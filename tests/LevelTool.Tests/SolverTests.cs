/*
 * Holds the clause-learning solver and the path search to the answers of a brute-force
 * enumeration. Random puzzles give breadth, and hand-made boards pin down cases that are easy to
 * miscount, such as self-touching paths and detached cycles. Solutions are compared by the edges
 * they use, and the uniqueness proof must match the brute-force count. The last test covers
 * propagation alone, without search.
 */
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Tests;

public class SolverTests
{
    /// <summary>
    /// Checks a solution against the puzzle itself: each path runs from EndA to EndB in adjacent
    /// steps, and no cell keeps the colour -1, which marks an open cell.
    /// </summary>
    private static void CheckIsSolution(Puzzle p, Solution s)
    {
        Assert.Equal(p.Colours, s.Colours);
        for (var c = 0; c < p.Colours; c++)
        {
            var path = s.Paths[c];
            Assert.Equal(p.EndA[c], path[0]);
            Assert.Equal(p.EndB[c], path[^1]);
            for (var i = 1; i < path.Length; i++)
            {
                Assert.True(p.Board.Adjacent(path[i - 1], path[i]));
            }
        }
        Assert.DoesNotContain(-1, s.Colour);
    }

    [Fact]
    public void SolversAgreeWithBruteForceOnRandomSmallLevels()
    {
        var verdicts = new Dictionary<int, int>();
        foreach (var p in Fixtures.RandomSmall(400, 11))
        {
            // All three stop at three solutions. A count below three therefore means that the
            // enumeration is complete.
            var brute = BruteForce.Solutions(p, 3);
            var sat = new SatSolver(p).Solve(3);
            var search = new PathSolver(p).Count(3);
            var where = Fixtures.Show(p);
            Assert.True(brute.Count == sat.Count, $"{where}: brute force {brute.Count}, clause learning {sat.Count}");
            Assert.True(brute.Count == search.Count, $"{where}: brute force {brute.Count}, search {search.Count}");
            foreach (var s in sat.Concat(search.Solutions))
            {
                // Tested ahead of CheckIsSolution so that the message can show the puzzle and name
                // the solver.
                Assert.True(!s.Colour.Contains(-1), $"{where}: {(sat.Contains(s) ? "clause learning" : "search")} left cells open");
                CheckIsSolution(p, s);
                if (brute.Count < 3)
                {
                    // The enumeration is complete: every solution found must be one of it.
                    var edges = s.UsedEdges();
                    // Brute force gives one flag per edge; the indices of the set flags are
                    // compared, in rising order, with the edges the solver used.
                    Assert.Contains(brute, b => Enumerable.Range(0, b.Length).Where(e => b[e]).SequenceEqual(edges));
                }
            }
            if (brute.Count >= 1)
            {
                // The counts were found equal above, so the first entry exists.
                var known = sat[0];
                var (unique, other) = new SatSolver(p).ProveUnique(known);
                Assert.Equal(brute.Count == 1, unique);
                if (other is not null)
                {
                    Assert.False(other.UsedEdges().SequenceEqual(known.UsedEdges()));
                }
            }
            // Counts of two and three share the key 2, which stands for several solutions.
            verdicts[Math.Min(brute.Count, 2)] = verdicts.GetValueOrDefault(Math.Min(brute.Count, 2)) + 1;
        }
        // The sample must hold both kinds, or it proves little.
        Assert.True(verdicts.GetValueOrDefault(1) > 50, "too few unique levels in the sample");
        Assert.True(verdicts.GetValueOrDefault(2) > 50, "too few levels with several solutions in the sample");
    }

    /// <summary>
    /// Each row holds the board, the number of solutions and a kind that selects extra checks.
    /// Expected counts stay below the limit of 5 used in the test, so a surplus solution would
    /// show.
    /// </summary>
    public static TheoryData<string, int, string> HandMade => new()
    {
        // A generated 5 x 5: exactly one solution.
        { "AB.BC/..A../.D..E/.C.D./....E", 1, "unique" },
        // The second solution runs a path that touches itself; a colour-neighbour encoding misses it.
        { "A..C/.B../.A.C/...B", 2, "self-touching" },
        // The only "other" answers add a detached cycle: still exactly one solution.
        { ".A../AB../..../.B..", 1, "cycle" },
        { "...A/..AB/DEEB/DC.C", 1, "cycle" },
        { "DE.../.A.A./DBE../C.B../..C..", 1, "cycle" },
        // No way to join A without cutting B.
        { "A.B/.../B.A", 0, "none" },
    };

    [Theory]
    [MemberData(nameof(HandMade))]
    public void HandMadeVerdicts(string rows, int expected, string kind)
    {
        var p = Fixtures.Parse(rows);
        Assert.Equal(expected, BruteForce.Count(p, 5));
        var sat = new SatSolver(p).Solve(5);
        Assert.Equal(expected, sat.Count);
        Assert.Equal(expected, new PathSolver(p).Count(5).Count);
        switch (kind)
        {
            case "self-touching":
                // Of the two solutions exactly one may touch itself, which shows that the solver
                // found the awkward one as well as the plain one.
                Assert.Single(sat, s => s.Paths.Any(path => Fixtures.TouchesItself(p.Board, path)));
                Assert.Single(sat, s => !s.Paths.Any(path => Fixtures.TouchesItself(p.Board, path)));
                break;
            case "cycle":
                // With detached cycles allowed the count must rise above one. This proves that the
                // board really tempts a solver with such false answers.
                Assert.True(BruteForce.Count(p, 5, allowDetachedCycles: true) > 1);
                break;
        }
        if (expected >= 1)
        {
            // A board without solutions has no known one to start the proof from.
            Assert.Equal(expected == 1, new SatSolver(p).ProveUnique(sat[0]).Unique);
        }
    }

    [Fact]
    public void ForcedMovesAloneSolveOnlyEasyLevels()
    {
        // Two straight lines are forced at once; a puzzle with two solutions never is.
        Assert.True(new PathSolver(Fixtures.Parse("AB/AB"), useReachability: false).SolvedByPropagation());
        // Propagation can settle only what holds in every solution, so it has to stop where the
        // two solutions differ. Reachability is off, as in IsTutorial.
        Assert.False(new PathSolver(Fixtures.Parse("A..C/.B../.A.C/...B"), useReachability: false).SolvedByPropagation());
    }
}
