using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Generation;

/// <summary>A generated level with the figures of how it was made and how hard it is.</summary>
public sealed record GeneratedLevel(Solution Solution, double Score, double FixedShare, long Conflicts, int Attempts);

/// <summary>
/// Makes one level: a random covering by paths that do not touch themselves, checked for a single
/// solution; when another solution exists, the paths around the cells where the two differ are moved
/// and the check runs again.
/// </summary>
public static class Generator
{
    /// <summary>Conflicts after which a proof is given up and the covering is changed instead.</summary>
    public const long ProofConflictLimit = 8_000;

    public static GeneratedLevel Generate(int w, int h, int colours, int seed, Func<Solution, bool>? accept = null)
    {
        var board = Board.Of(w, h);
        var rng = new Random(seed);
        var attempts = 0;
        while (true)
        {
            var covering = Covering.Start(board, colours, rng)
                ?? throw new ArgumentException($"{colours} colours do not fit a {w} x {h} grid");
            covering.Shake(20 * board.N);
            for (var round = 0; round < 200; round++)
            {
                attempts++;
                var solution = covering.ToSolution();
                if (Quality.EdgeColour(solution.Colour, board) is string side)
                {
                    covering.ShakeAround(SideCells(board, side), 4 * Math.Max(w, h));
                    continue;
                }
                if (Quality.Check(solution) is not null)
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
                var normal = Normalise(solution);
                if (accept is not null && !accept(normal))
                {
                    covering.Shake(board.N);
                    continue;
                }
                var (share, score) = Difficulty(normal.ToPuzzle(), sat.Conflicts);
                return new GeneratedLevel(normal, score, share, sat.Conflicts, attempts);
            }
        }
    }

    /// <summary>
    /// Difficulty from the solvers' own work: the share of cells that the local forced moves (one way
    /// out, colours that cannot meet) leave open from the start, the share that propagation with
    /// reachability and dead-end probing leaves open, the conflicts of the uniqueness proof, and how deep
    /// the local forced moves reach.
    /// </summary>
    public static (double FixedShare, double Score) Difficulty(Puzzle puzzle, long conflicts)
    {
        var local = new PathSolver(puzzle, useReachability: false, useProbing: false) { MeasureDepth = true };
        local.PropagateRoot();
        var localShare = local.FixedShareNow();
        var root = new PathSolver(puzzle, useReachability: true, useProbing: true);
        root.PropagateRoot();
        var share = root.FixedShareNow();
        // How deep the local forced moves reach (open cells summed over their waves, per cell) orders
        // the levels that forced moves alone solve, which the shares and conflicts leave level.
        var depth = (double)local.OpenCellWaves / puzzle.Board.N;
        var score = 25.0 * (1.0 - localShare) + 100.0 * (1.0 - share) + 10.0 * Math.Log2(1 + conflicts) + 2.0 * depth;
        return (share, Math.Round(score, 3));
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
