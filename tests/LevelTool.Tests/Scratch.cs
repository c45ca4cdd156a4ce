/*
 * Compares the path search with the clause-learning solver on up to 200 random 3 x 3 puzzles, and
 * prints the puzzle and its clauses at the first disagreement.
 */
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;
using Xunit.Abstractions;

namespace Pairline.LevelTool.Tests;

public class Scratch(ITestOutputHelper output)
{
    [Fact]
    public void Compare()
    {
        var rng = new Random(3);
        for (var t = 0; t < 200; t++)
        {
            var b = Board.Of(3, 3);
            var cov = Covering.Start(b, 3, rng);
            if (cov is null) { output.WriteLine("no start"); return; }
            cov.Shake(100);
            var sol = cov.ToSolution();
            var p = sol.ToPuzzle();
            // Both solvers stop at ten solutions, so equal counts mean agreement up to that limit.
            var dfs = new PathSolver(p).Count(10).Count;
            var sat = new SatSolver(p).Solve(10).Count;
            if (dfs != sat)
            {
                // The details must be written before Assert.Fail, which throws and ends the test.
                output.WriteLine($"dfs {dfs} sat {sat}");
                for (var r = 0; r < b.H; r++) output.WriteLine(string.Concat(Enumerable.Range(0, b.W).Select(c => p.EndpointColour[r * b.W + c] is var k && k >= 0 ? (char)('A' + k) : '.')));
                var enc = new EdgeEncoding(p);
                foreach (var c in enc.Clauses) output.WriteLine(string.Join(" ", c));
                Assert.Fail("mismatch");
            }
        }
    }
}
