using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Generation;

/// <summary>A generated level (colours in normal order) with the conflicts of its uniqueness proof.</summary>
public sealed record GeneratedLevel(Solution Solution, long Conflicts, int Attempts);

/// <summary>
/// Makes one level: a random covering by paths that do not touch themselves, checked for a single
/// solution; when another solution exists, the paths around the cells where the two differ are moved
/// and the check runs again.
/// </summary>
public static class Generator
{
    /// <summary>Conflicts after which a proof is given up and the covering is changed instead.</summary>
    public const long ProofConflictLimit = 8_000;

    public static GeneratedLevel Generate(int w, int h, int colours, int seed, Func<Solution, bool>? accept = null) =>
        TryGenerate(w, h, colours, seed, accept, int.MaxValue)!;

    /// <summary>
    /// As <see cref="Generate"/>, but gives up (null) once <paramref name="attemptLimit"/> coverings
    /// have been tried, so that a caller can fall back before one slow slot holds up a whole run.
    /// </summary>
    public static GeneratedLevel? TryGenerate(int w, int h, int colours, int seed, Func<Solution, bool>? accept, int attemptLimit)
    {
        var board = Board.Of(w, h);
        var rng = new Random(seed);
        var attempts = 0;
        while (attempts < attemptLimit)
        {
            var covering = Covering.Start(board, colours, rng)
                ?? throw new ArgumentException($"{colours} colours do not fit a {w} x {h} grid");
            covering.Shake(20 * board.N);
            for (var round = 0; round < 200 && attempts < attemptLimit; round++)
            {
                attempts++;
                // Proved in normal order, so that the proof's figures can be had again from the file.
                var solution = Normalise(covering.ToSolution());
                if (Quality.EdgeColour(solution.Colour, board) is string side)
                {
                    covering.ShakeAround(SideCells(board, side), 4 * Math.Max(w, h));
                    continue;
                }
                if (Quality.Check(solution) is not null || (accept is not null && !accept(solution)))
                {
                    covering.Shake(board.N);
                    continue;
                }
                var puzzle = solution.ToPuzzle();
                var sat = new SatSolver(puzzle);
                bool unique;
                Solution? other;
                try
                {
                    (unique, other) = sat.ProveUnique(solution, ProofConflictLimit);
                }
                catch (TimeoutException)
                {
                    covering.Shake(board.N);
                    continue;
                }
                if (!unique)
                {
                    var diff = Enumerable.Range(0, board.N).Where(i => other!.Colour[i] != solution.Colour[i]).ToList();
                    if (diff.Count == 0)
                    {
                        diff = DifferentEdgeCells(board, solution, other!);
                    }
                    covering.ShakeAround(diff, 2 + diff.Count / 2);
                    continue;
                }
                return new GeneratedLevel(solution, sat.Conflicts, attempts);
            }
        }
        return null;
    }

    /// <summary>
    /// Colours ordered by their first end point in reading order, each path running from that end
    /// point, so that equal puzzles give equal files.
    /// </summary>
    public static Solution Normalise(Solution s)
    {
        var paths = s.Paths
            .Select(p => p[0] <= p[^1] ? p : p.Reverse().ToArray())
            .OrderBy(p => p[0])
            .ToArray();
        return new Solution(s.Board, paths);
    }

    private static List<int> DifferentEdgeCells(Board board, Solution a, Solution b)
    {
        var ea = new HashSet<int>(a.UsedEdges());
        var eb = new HashSet<int>(b.UsedEdges());
        ea.SymmetricExceptWith(eb);
        return ea.SelectMany(e => new[] { board.EdgeA[e], board.EdgeB[e] }).Distinct().ToList();
    }

    private static IEnumerable<int> SideCells(Board b, string side) => side switch
    {
        "top" => Enumerable.Range(0, b.W),
        "bottom" => Enumerable.Range(0, b.W).Select(c => (b.H - 1) * b.W + c),
        "left" => Enumerable.Range(0, b.H).Select(r => r * b.W),
        _ => Enumerable.Range(0, b.H).Select(r => r * b.W + b.W - 1),
    };
}
