using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Solving;

/// <summary>
/// Solves a puzzle through the edge encoding with the built-in clause-learning solver. Detached
/// cycles are cut lazily: whenever the assignment closes a cycle of used edges, the clause "one of the
/// edges leaving these cells is used" is added and the search goes on, keeping what it has learnt.
/// </summary>
public sealed class SatSolver
{
    private readonly EdgeEncoding enc;
    private readonly Cdcl cdcl;
    private readonly Board board;

    public SatSolver(Puzzle puzzle, bool preprocess = true, bool probe = false)
    {
        Puzzle = puzzle;
        board = puzzle.Board;
        enc = new EdgeEncoding(puzzle);
        cdcl = new Cdcl(enc.Variables) { Check = FindCycle };
        // Branching on edges only: the colours follow from the end points along used edges.
        cdcl.BranchVariables = board.E;
        var k = puzzle.Colours;
        var domain = new int[board.N];
        var edgeState = new int[board.E];
        var all = (1 << k) - 1;
        for (var cell = 0; cell < board.N; cell++)
        {
            domain[cell] = puzzle.EndpointColour[cell] >= 0 ? 1 << puzzle.EndpointColour[cell] : all;
        }
        if (preprocess)
        {
            // What the search solver deduces from the start (reachability and chokepoints included) holds
            // in every solution without detached cycles; it prunes both the clauses and the search.
            var root = new PathSolver(puzzle, true, probe);
            if (!root.PropagateRoot())
            {
                cdcl.AddClause([]);
                return;
            }
            for (var e = 0; e < board.E; e++)
            {
                edgeState[e] = root.EdgeState(e);
            }
            for (var cell = 0; cell < board.N; cell++)
            {
                domain[cell] = root.Domain(cell);
            }
        }
        AddReducedEncoding(domain, edgeState);
    }

    /// <summary>
    /// The clauses of <see cref="EdgeEncoding"/>, written straight into the solver and simplified by
    /// the known edges and colour domains (an excluded colour's literals are dropped as false).
    /// </summary>
    private void AddReducedEncoding(int[] domain, int[] edgeState)
    {
        var k = Puzzle.Colours;
        Span<int> buf = stackalloc int[16];
        for (var e = 0; e < board.E; e++)
        {
            if (edgeState[e] != 0)
            {
                buf[0] = edgeState[e] == 1 ? enc.EdgeVar(e) : -enc.EdgeVar(e);
                cdcl.AddClause(buf[..1]);
            }
        }
        for (var cell = 0; cell < board.N; cell++)
        {
            for (var c = 0; c < k; c++)
            {
                if ((domain[cell] & (1 << c)) == 0)
                {
                    buf[0] = -enc.ColourVar(cell, c);
                    cdcl.AddClause(buf[..1]);
                }
            }
        }
        for (var cell = 0; cell < board.N; cell++)
        {
            // Degree.
            var m = 0;
            for (var d = 0; d < 4; d++)
            {
                var e = board.EdgeOf[cell * 4 + d];
                if (e >= 0)
                {
                    buf[m++] = enc.EdgeVar(e);
                }
            }
            var lits = buf[..m].ToArray();
            if (Puzzle.EndpointColour[cell] >= 0)
            {
                cdcl.AddClause(lits);
                for (var i = 0; i < m; i++)
                {
                    for (var j = i + 1; j < m; j++)
                    {
                        buf[0] = -lits[i];
                        buf[1] = -lits[j];
                        cdcl.AddClause(buf[..2]);
                    }
                }
            }
            else
            {
                for (var i = 0; i < m; i++)
                {
                    for (var j = i + 1; j < m; j++)
                    {
                        for (var l = j + 1; l < m; l++)
                        {
                            buf[0] = -lits[i];
                            buf[1] = -lits[j];
                            buf[2] = -lits[l];
                            cdcl.AddClause(buf[..3]);
                        }
                    }
                }
                for (var skip = 0; skip < m; skip++)
                {
                    var t = 0;
                    for (var i = 0; i < m; i++)
                    {
                        if (i != skip)
                        {
                            buf[t++] = lits[i];
                        }
                    }
                    cdcl.AddClause(buf[..t]);
                }
            }

            // Colours: exactly one of those still possible.
            var dom = domain[cell];
            var t2 = 0;
            for (var c = 0; c < k; c++)
            {
                if ((dom & (1 << c)) != 0)
                {
                    buf[t2++] = enc.ColourVar(cell, c);
                }
            }
            var colours = buf[..t2].ToArray();
            cdcl.AddClause(colours);
            for (var i = 0; i < colours.Length; i++)
            {
                for (var j = i + 1; j < colours.Length; j++)
                {
                    buf[0] = -colours[i];
                    buf[1] = -colours[j];
                    cdcl.AddClause(buf[..2]);
                }
            }
        }
        for (var e = 0; e < board.E; e++)
        {
            if (edgeState[e] == 2)
            {
                continue;
            }
            var a = board.EdgeA[e];
            var b = board.EdgeB[e];
            var both = domain[a] | domain[b];
            for (var c = 0; c < k; c++)
            {
                if ((both & (1 << c)) == 0)
                {
                    continue;
                }
                buf[0] = -enc.EdgeVar(e);
                buf[1] = -enc.ColourVar(a, c);
                buf[2] = enc.ColourVar(b, c);
                cdcl.AddClause(buf[..3]);
                buf[1] = enc.ColourVar(a, c);
                buf[2] = -enc.ColourVar(b, c);
                cdcl.AddClause(buf[..3]);
            }
        }
    }

    public Puzzle Puzzle { get; }
    public int CycleCuts { get; private set; }
    public long Conflicts => cdcl.Conflicts;
    public long Decisions => cdcl.Decisions;

    /// <summary>Finds up to <paramref name="limit"/> distinct solutions (distinct edge sets).</summary>
    public List<Solution> Solve(int limit = 2, long conflictLimit = long.MaxValue)
    {
        var result = new List<Solution>();
        while (result.Count < limit && cdcl.Solve(conflictLimit))
        {
            var solution = Extract();
            result.Add(solution);
            cdcl.AddClause(enc.Blocking(solution));
        }
        return result;
    }

    /// <summary>Proves that no solution other than <paramref name="known"/> exists; false gives the other one.</summary>
    public (bool Unique, Solution? Other) ProveUnique(Solution known, long conflictLimit = long.MaxValue)
    {
        cdcl.AddClause(enc.Blocking(known));
        if (!cdcl.Solve(conflictLimit))
        {
            return (true, null);
        }
        return (false, Extract());
    }

    private bool Used(int e) => cdcl.Value(enc.EdgeVar(e)) == 1;

    private Solution Extract()
    {
        var paths = new int[Puzzle.Colours][];
        for (var c = 0; c < Puzzle.Colours; c++)
        {
            var path = new List<int> { Puzzle.EndA[c] };
            var prev = -1;
            var cur = Puzzle.EndA[c];
            while (cur != Puzzle.EndB[c])
            {
                var next = -1;
                for (var d = 0; d < 4 && next < 0; d++)
                {
                    var e = board.EdgeOf[cur * 4 + d];
                    if (e >= 0 && Used(e) && board.Neighbour[cur * 4 + d] != prev)
                    {
                        next = board.Neighbour[cur * 4 + d];
                    }
                }
                if (next < 0 || path.Count > board.N)
                {
                    throw new InvalidOperationException("model does not hold a path");
                }
                prev = cur;
                cur = next;
                path.Add(cur);
            }
            paths[c] = path.ToArray();
        }
        return new Solution(board, paths);
    }

    private readonly List<int> cycleCells = [];

    /// <summary>
    /// Walks the chain of used edges from every edge made true since the last fixpoint; a chain that
    /// comes back to its start is a detached cycle (an end point uses one edge, so it never lies on one).
    /// </summary>
    private int[]? FindCycle(Cdcl solver) => FindDetachedCycle(solver);

    private int[]? FindDetachedCycle(Cdcl solver)
    {
        var top = solver.TrailLength;
        var edges = board.E;
        for (var i = solver.UncheckedFrom; i < top; i++)
        {
            var lit = solver.TrailLiteral(i);
            if ((lit & 1) != 0 || (lit >> 1) >= edges)
            {
                continue;
            }
            var e = lit >> 1;
            var a = board.EdgeA[e];
            var prev = a;
            var cur = board.EdgeB[e];
            cycleCells.Clear();
            cycleCells.Add(a);
            var closed = false;
            for (var steps = 0; steps <= board.N; steps++)
            {
                cycleCells.Add(cur);
                var next = -1;
                for (var d = 0; d < 4; d++)
                {
                    var f = board.EdgeOf[cur * 4 + d];
                    var y = board.Neighbour[cur * 4 + d];
                    if (f >= 0 && y != prev && solver.LitValue(2 * f) == 1)
                    {
                        next = y;
                        break;
                    }
                }
                if (next < 0)
                {
                    break;
                }
                if (next == a)
                {
                    closed = true;
                    break;
                }
                prev = cur;
                cur = next;
            }
            if (!closed)
            {
                continue;
            }
            CycleCuts++;
            var cut = enc.CycleCut(cycleCells);
            if (cut.All(l => solver.Value(l) == -1))
            {
                return cut;
            }
            // Not yet falsified (propagation pending elsewhere): forbid this very cycle instead.
            var forbid = new int[cycleCells.Count];
            for (var k = 0; k < cycleCells.Count; k++)
            {
                forbid[k] = -enc.EdgeVar(board.EdgeBetween(cycleCells[k], cycleCells[(k + 1) % cycleCells.Count]));
            }
            return forbid;
        }
        return null;
    }
}
