using System.Diagnostics;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool;

internal static class Explore
{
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
            var cov = Covering.Start(board, colours, rng)!;
            cov.Shake(board.N * 30);
            var sol = cov.ToSolution();

            if (Quality.Check(sol) is string why)
            {
                if (t < 5) Console.WriteLine(why);
                continue;
            }
            quality++;
            var t0 = sw.Elapsed;
            var r = new PathSolver(sol.ToPuzzle(), true, Environment.GetEnvironmentVariable("NOPROBE") is null).Count(2, 200000);
            if (Environment.GetEnvironmentVariable("DETAIL") is not null) Console.WriteLine($"{r.Count} {r.Nodes} {(sw.Elapsed - t0).TotalMilliseconds:F1}ms fixed {r.FixedAtRoot:F2}");
            solveTime += sw.Elapsed - t0;
            nodes += r.Nodes;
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
        Console.WriteLine($"size {size} k {colours}: quality {quality}/{tries}, unique {unique}, avg solve {solveTime.TotalMilliseconds / Math.Max(1, ok):F3} ms, avg nodes {nodes / Math.Max(1, ok)}, total {sw.Elapsed.TotalSeconds:F1}s");
    }
}
