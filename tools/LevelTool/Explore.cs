/*
 * Runs two console experiments on random square levels and prints timings and counts. Gen times
 * the full generator, while Run shakes coverings itself, drops those that fail the look rules and
 * compares the uniqueness answers of PathSolver and SatSolver. Environment variables switch on
 * detail, change solver options or add an external SAT program.
 */
using System.Diagnostics;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool;

internal static class Explore
{
    public static int Command(Commands.Args args)
    {
        var p = args.Positional;
        if (p.Count == 5 && p[0] == "gen")
        {
            Gen(int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), int.Parse(p[4]));
            return 0;
        }
        Run(int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), int.Parse(p[4]));
        return 0;
    }

    /// <summary>
    /// Needs a count of at least 1, because the median, mean and maximum are read from the list of
    /// times.
    /// </summary>
    public static void Gen(int size, int colours, int count, int seed)
    {
        var sw = Stopwatch.StartNew();
        var times = new List<double>();
        long attempts = 0;
        for (var i = 0; i < count; i++)
        {
            var t0 = sw.Elapsed;
            // Gives each level its own repeatable seed: seed 3 and index 7 make 300007.
            var g = Generator.Generate(size, size, colours, seed * 100000 + i);
            times.Add((sw.Elapsed - t0).TotalMilliseconds);
            attempts += g.Attempts;
            if (Environment.GetEnvironmentVariable("DETAIL") is not null) Console.WriteLine($"{times[^1]:F0}ms attempts {g.Attempts} score {g.Score} fixed {g.FixedShare:F2} conflicts {g.Conflicts}");
        }
        // The summary reads the median and maximum by position; for an even count the median is
        // the upper middle value, index 5 of 10.
        times.Sort();
        Console.WriteLine($"edge {Counters.Edge} notunique {Counters.NotUnique} timeout {Counters.Timeout}");
        Console.WriteLine($"size {size} k {colours}: {count} levels, median {times[count / 2]:F1} ms, mean {times.Average():F1} ms, max {times[^1]:F0} ms, attempts/level {(double)attempts / count:F1}");
    }

    public static void Run(int size, int colours, int tries, int seed)
    {
        var rng = new Random(seed);
        var board = Board.Of(size, size);
        int ok = 0, quality = 0, unique = 0;
        long nodes = 0;
        var sw = Stopwatch.StartNew();
        var solveTime = TimeSpan.Zero;
        for (var t = 0; t < tries; t++)
        {
            // Start returns null with fewer colours than the side length, or when its lines cannot
            // be split often enough, so the arguments must avoid both.
            var cov = Covering.Start(board, colours, rng)!;
            // The number of moves grows with the board: a 5 x 5 gets 750.
            cov.Shake(board.N * 30);
            var sol = cov.ToSolution();

            if (Quality.Check(sol) is string why)
            {
                if (t < 5) Console.WriteLine(why);
                continue;
            }
            quality++;
            var t0 = sw.Elapsed;
            // Looking for a second solution is enough to decide uniqueness. With NODFS set, a
            // made-up result marked as aborted stands in, which keeps it out of the mismatch test
            // and the unique count.
            var r = Environment.GetEnvironmentVariable("NODFS") is not null ? new SolveResult(1, [], 0, 0, true) : new PathSolver(sol.ToPuzzle(), true, Environment.GetEnvironmentVariable("NOPROBE") is null).Count(2, 200000);
            if (Environment.GetEnvironmentVariable("DETAIL") is not null) Console.WriteLine($"{r.Count} {r.Nodes} {(sw.Elapsed - t0).TotalMilliseconds:F1}ms fixed {r.FixedAtRoot:F2}");
            solveTime += sw.Elapsed - t0;
            nodes += r.Nodes;
            // Taken before the solver is built, so the later total includes the build time that is
            // also printed separately.
            var t1 = sw.Elapsed;
            var mineS = new SatSolver(sol.ToPuzzle(), Environment.GetEnvironmentVariable("NOPRE") is null, Environment.GetEnvironmentVariable("PROBE") is not null);
            var buildMs = (sw.Elapsed - t1).TotalMilliseconds;
            var mine = mineS.ProveUnique(sol);
            var mineMs = (sw.Elapsed - t1).TotalMilliseconds;
            if (Environment.GetEnvironmentVariable("DETAIL") is not null) Console.WriteLine($"   cdcl unique {mine.Unique} {mineMs:F1}ms build {buildMs:F1} conflicts {mineS.Conflicts}");
            // An aborted search has not settled the count, so only a finished one can contradict
            // the SAT answer.
            if (mine.Unique != (r.Count == 1) && !r.Aborted) Console.WriteLine("   MISMATCH");
            if (Environment.GetEnvironmentVariable("SAT") is string satProg)
            {
                var sat = new ExternalSat(satProg).ProveUnique(sol.ToPuzzle(), sol);
                Console.WriteLine($"   sat unique {sat.Unique} {sat.SolverTime.TotalMilliseconds:F1}ms calls {sat.Calls}  vs dfs {r.Count}");
            }
            if (r.Count == 1 && !r.Aborted)
            {
                unique++;
            }
            ok++;
        }
        // The averages cover PathSolver's part only, over the tries that passed the look rules;
        // Max keeps the integer division for nodes from dividing by zero when none did.
        Console.WriteLine($"size {size} k {colours}: quality {quality}/{tries}, unique {unique}, avg solve {solveTime.TotalMilliseconds / Math.Max(1, ok):F3} ms, avg nodes {nodes / Math.Max(1, ok)}, total {sw.Elapsed.TotalSeconds:F1}s");
    }
}
