using System.Numerics;
using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Solving;

/// <summary>What a search found and how much work it took.</summary>
public sealed record SolveResult(
    int Count,
    IReadOnlyList<Solution> Solutions,
    long Nodes,
    double FixedAtRoot,
    bool Aborted);

/// <summary>
/// Exhaustive solver over edges. A cell uses one edge when it is an end point and two otherwise;
/// a used edge joins cells of one colour; closing a chain of used edges onto itself is refused, so
/// detached cycles never count as solutions, while paths that touch themselves are allowed.
/// Propagation: degree rules, colour equality along used edges, colour support (a cell keeps a colour
/// only if enough neighbours can carry it), cycle prevention at chain ends, and per-colour reachability
/// from the colour's first end point.
/// </summary>
public sealed partial class PathSolver
{
    private const int KindEdge = 0;
    private const int KindDom = 1;
    private const int KindEnd = 2;

    private readonly Board board;
    private readonly Puzzle puzzle;
    private readonly int n;
    private readonly int[] nb;
    private readonly int[] edgeOf;

    private readonly byte[] edge;
    private readonly int[] dom;
    private readonly int[] used;
    private readonly int[] unknown;
    private readonly int[] need;
    private readonly int[] end;

    private int[] trailEntry;
    private int[] trailOld;
    private int trailTop;

    private readonly int[] queue;
    private readonly bool[] inQueue;
    private int qHead;
    private int qCount;

    private readonly int[] stamp;
    private int stampNow;
    private readonly int[] bfs;
    private readonly int[] disc;
    private readonly int[] low;
    private readonly int[] last;
    private readonly int[] order;
    private readonly int[] parent;
    private readonly int[] dirNext;

    private readonly List<Solution> found = [];
    private bool localOnly;
    private bool countDepth;
    private int limit;
    private long nodes;
    private long nodeLimit;
    private bool aborted;

    public PathSolver(Puzzle puzzle, bool useReachability = true, bool useProbing = true)
    {
        UseProbing = useProbing && useReachability;
        this.puzzle = puzzle;
        board = puzzle.Board;
        UseReachability = useReachability;
        if (puzzle.Colours > 31)
        {
            throw new ArgumentException("at most 31 colours");
        }
        n = board.N;
        nb = board.Neighbour;
        edgeOf = board.EdgeOf;
        edge = new byte[board.E];
        dom = new int[n];
        used = new int[n];
        unknown = new int[n];
        need = new int[n];
        end = new int[n];
        trailEntry = new int[1024];
        trailOld = new int[1024];
        queue = new int[n];
        inQueue = new bool[n];
        stamp = new int[n];
        bfs = new int[n];
        disc = new int[n];
        low = new int[n];
        last = new int[n];
        order = new int[n];
        parent = new int[n];
        dirNext = new int[n];
    }

    public bool UseReachability { get; }

    /// <summary>Whether every open edge at a chain end is tried before branching, and refused when it fails.</summary>
    public bool UseProbing { get; }

    public long Probes { get; private set; }

    /// <summary>
    /// Counts solutions up to <paramref name="limit"/>, keeping those found. With a node limit the
    /// search may stop early and say so.
    /// </summary>
    public SolveResult Count(int limit = 2, long nodeLimit = long.MaxValue)
    {
        this.limit = limit;
        this.nodeLimit = nodeLimit;
        nodes = 0;
        aborted = false;
        found.Clear();
        Reset();
        var ok = Propagate() && (!UseProbing || Probe());
        var fixedShare = FixedShare();
        if (ok)
        {
            Search();
        }
        return new SolveResult(found.Count, found.ToArray(), nodes, ok ? fixedShare : 1.0, aborted);
    }

    /// <summary>
    /// Runs the propagation (and, when enabled, the dead-end probing) from the start only. Returns false
    /// when that already shows the puzzle has no solution; otherwise the deduced edges and colours can be
    /// read with <see cref="EdgeState"/> and <see cref="Domain"/>.
    /// </summary>
    public bool PropagateRoot()
    {
        Reset();
        return Propagate() && (!UseProbing || Probe());
    }

    /// <summary>Share of the cells other than end points whose edges are all decided now.</summary>
    public double FixedShareNow() => FixedShare();

    /// <summary>
    /// Waves of forced moves since the last reset: each wave handles the cells that the wave before it
    /// changed, so a level whose deductions hang on each other in a long chain needs more of them.
    /// </summary>
    public int Rounds { get; private set; }

    /// <summary>Whether <see cref="OpenCellWaves"/> is counted (it costs a pass over the cells a wave).</summary>
    public bool MeasureDepth { get; init; }

    /// <summary>
    /// The cells still open at the start of each wave, summed over the waves: how far, on average, a
    /// cell's deduction lies from the end points, times the cells. Finer than <see cref="Rounds"/>.
    /// </summary>
    public int OpenCellWaves { get; private set; }

    /// <summary>After <see cref="PropagateRoot"/>: 0 open, 1 used, 2 not used.</summary>
    public int EdgeState(int e) => edge[e];

    /// <summary>After <see cref="PropagateRoot"/>: bit c set when the cell may still have colour c.</summary>
    public int Domain(int cell) => dom[cell];

    /// <summary>Runs only the propagation from the start; true when it alone decides every edge.</summary>
    public bool SolvedByPropagation()
    {
        Reset();
        return Propagate() && FixedShare() >= 1.0;
    }

    private void Reset()
    {
        Rounds = 0;
        OpenCellWaves = 0;
        var all = puzzle.Colours == 31 ? int.MaxValue : (1 << puzzle.Colours) - 1;
        Array.Clear(edge);
        Array.Clear(used);
        trailTop = 0;
        qHead = 0;
        qCount = 0;
        Array.Clear(inQueue);
        for (var i = 0; i < n; i++)
        {
            var c = puzzle.EndpointColour[i];
            dom[i] = c >= 0 ? 1 << c : all;
            need[i] = c >= 0 ? 1 : 2;
            end[i] = i;
            var k = 0;
            for (var d = 0; d < 4; d++)
            {
                if (nb[i * 4 + d] >= 0)
                {
                    k++;
                }
            }
            unknown[i] = k;
            Enqueue(i);
        }
    }

    private int OpenCells()
    {
        var open = 0;
        for (var i = 0; i < n; i++)
        {
            if (need[i] == 2 && unknown[i] > 0)
            {
                open++;
            }
        }
        return open;
    }

    private double FixedShare()
    {
        var cells = 0;
        var fixedCells = 0;
        for (var i = 0; i < n; i++)
        {
            if (need[i] == 2)
            {
                cells++;
                if (unknown[i] == 0)
                {
                    fixedCells++;
                }
            }
        }
        return cells == 0 ? 1.0 : (double)fixedCells / cells;
    }

    private void Search(bool probe = false)
    {
        if (found.Count >= limit || aborted)
        {
            return;
        }
        if (probe && !Probe())
        {
            return;
        }
        if (nodes >= nodeLimit)
        {
            aborted = true;
            return;
        }

        // Branch on the chain end with the fewest open edges; a cell with no used edge yet comes last.
        var best = -1;
        var bestScore = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var k = unknown[i];
            if (k == 0 || used[i] == need[i])
            {
                continue;
            }
            var score = used[i] == need[i] - 1 ? k * 2 : k * (k - 1) + 1;
            if (BitOperations.PopCount((uint)dom[i]) == 1)
            {
                score--;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
                if (score <= 3)
                {
                    break;
                }
            }
        }

        if (best < 0)
        {
            found.Add(ExtractSolution());
            return;
        }

        nodes++;
        var mark = trailTop;
        if (used[best] == need[best] - 1)
        {
            for (var d = 0; d < 4 && found.Count < limit && !aborted; d++)
            {
                var e = edgeOf[best * 4 + d];
                if (e < 0 || edge[e] != 0)
                {
                    continue;
                }
                if (Use(e) && Propagate())
                {
                    Search(UseProbing);
                }
                else
                {
                    ClearQueue();
                }
                Undo(mark);
            }
        }
        else
        {
            // No used edge yet: choose the pair of edges.
            for (var d1 = 0; d1 < 4 && found.Count < limit && !aborted; d1++)
            {
                var e1 = edgeOf[best * 4 + d1];
                if (e1 < 0 || edge[e1] != 0)
                {
                    continue;
                }
                for (var d2 = d1 + 1; d2 < 4 && found.Count < limit && !aborted; d2++)
                {
                    var e2 = edgeOf[best * 4 + d2];
                    if (e2 < 0 || edge[e2] != 0)
                    {
                        continue;
                    }
                    if (Use(e1) && Use(e2) && Propagate())
                    {
                        Search(UseProbing);
                    }
                    else
                    {
                        ClearQueue();
                    }
                    Undo(mark);
                }
            }
        }
    }

    /// <summary>
    /// Dead-end reasoning: an open edge at a chain end whose use leads to a contradiction under
    /// propagation is cut. Repeats until nothing changes; false when the state itself is contradictory.
    /// </summary>
    private bool Probe()
    {
        var progress = true;
        while (progress)
        {
            progress = false;
            for (var i = 0; i < n; i++)
            {
                if (used[i] != need[i] - 1 || unknown[i] < 2)
                {
                    continue;
                }
                for (var d = 0; d < 4; d++)
                {
                    var e = edgeOf[i * 4 + d];
                    if (e < 0 || edge[e] != 0)
                    {
                        continue;
                    }
                    var mark = trailTop;
                    Probes++;
                    var ok = Use(e) && Propagate();
                    if (!ok)
                    {
                        ClearQueue();
                    }
                    Undo(mark);
                    if (!ok)
                    {
                        if (!Cut(e) || !Propagate())
                        {
                            ClearQueue();
                            return false;
                        }
                        progress = true;
                        if (used[i] == need[i] || unknown[i] < 2)
                        {
                            break;
                        }
                    }
                }
            }
        }
        return true;
    }

    private Solution ExtractSolution()
    {
        var paths = new int[puzzle.Colours][];
        for (var c = 0; c < puzzle.Colours; c++)
        {
            var path = new List<int> { puzzle.EndA[c] };
            var prev = -1;
            var cur = puzzle.EndA[c];
            while (cur != puzzle.EndB[c])
            {
                var next = -1;
                for (var d = 0; d < 4; d++)
                {
                    var e = edgeOf[cur * 4 + d];
                    if (e >= 0 && edge[e] == 1 && nb[cur * 4 + d] != prev)
                    {
                        next = nb[cur * 4 + d];
                        break;
                    }
                }
                if (next < 0)
                {
                    throw new InvalidOperationException("solver state holds a broken path");
                }
                prev = cur;
                cur = next;
                path.Add(cur);
            }
            paths[c] = path.ToArray();
        }
        return new Solution(board, paths);
    }

    private void Push(int kind, int index, int old)
    {
        if (trailTop == trailEntry.Length)
        {
            Array.Resize(ref trailEntry, trailTop * 2);
            Array.Resize(ref trailOld, trailTop * 2);
        }
        trailEntry[trailTop] = (kind << 24) | index;
        trailOld[trailTop] = old;
        trailTop++;
    }

    private void Undo(int mark)
    {
        while (trailTop > mark)
        {
            trailTop--;
            var entry = trailEntry[trailTop];
            var index = entry & 0xFFFFFF;
            switch (entry >> 24)
            {
                case KindEdge:
                {
                    var a = board.EdgeA[index];
                    var b = board.EdgeB[index];
                    if (edge[index] == 1)
                    {
                        used[a]--;
                        used[b]--;
                    }
                    unknown[a]++;
                    unknown[b]++;
                    edge[index] = 0;
                    break;
                }
                case KindDom:
                    dom[index] = trailOld[trailTop];
                    break;
                default:
                    end[index] = trailOld[trailTop];
                    break;
            }
        }
    }

    private void Enqueue(int cell)
    {
        if (!inQueue[cell])
        {
            inQueue[cell] = true;
            var at = qHead + qCount;
            if (at >= n)
            {
                at -= n;
            }
            queue[at] = cell;
            qCount++;
        }
    }

    private void ClearQueue()
    {
        while (qCount > 0)
        {
            inQueue[queue[qHead]] = false;
            qHead = qHead + 1 == n ? 0 : qHead + 1;
            qCount--;
        }
    }

    private bool SetDom(int cell, int mask)
    {
        if (mask == 0)
        {
            return false;
        }
        Push(KindDom, cell, dom[cell]);
        dom[cell] = mask;
        Enqueue(cell);
        for (var d = 0; d < 4; d++)
        {
            var j = nb[cell * 4 + d];
            if (j >= 0)
            {
                Enqueue(j);
            }
        }
        return true;
    }

    private bool Use(int e)
    {
        if (edge[e] != 0)
        {
            return edge[e] == 1;
        }
        var a = board.EdgeA[e];
        var b = board.EdgeB[e];
        if (used[a] >= need[a] || used[b] >= need[b])
        {
            return false;
        }
        var ea = used[a] == 0 ? a : end[a];
        var eb = used[b] == 0 ? b : end[b];
        if (ea == b)
        {
            return false; // would close a cycle
        }
        Push(KindEdge, e, 0);
        edge[e] = 1;
        used[a]++;
        used[b]++;
        unknown[a]--;
        unknown[b]--;
        Push(KindEnd, ea, end[ea]);
        Push(KindEnd, eb, end[eb]);
        end[ea] = eb;
        end[eb] = ea;
        var m = dom[a] & dom[b];
        if (m == 0)
        {
            return false;
        }
        if (m != dom[a] && !SetDom(a, m))
        {
            return false;
        }
        if (m != dom[b] && !SetDom(b, m))
        {
            return false;
        }
        Enqueue(a);
        Enqueue(b);
        // The two new chain ends must not be joined directly: that would close the chain.
        var closing = board.EdgeBetween(ea, eb);
        if (closing >= 0 && edge[closing] == 0)
        {
            return Cut(closing);
        }
        return true;
    }

    private bool Cut(int e)
    {
        if (edge[e] != 0)
        {
            return edge[e] == 2;
        }
        var a = board.EdgeA[e];
        var b = board.EdgeB[e];
        Push(KindEdge, e, 0);
        edge[e] = 2;
        unknown[a]--;
        unknown[b]--;
        Enqueue(a);
        Enqueue(b);
        return true;
    }

    private bool Propagate()
    {
        while (true)
        {
            // The queue is first in, first out, so the cells queued by one wave form the next wave.
            var wave = 0;
            while (qCount > 0)
            {
                if (wave == 0)
                {
                    Rounds++;
                    wave = qCount;
                    if (MeasureDepth || countDepth)
                    {
                        OpenCellWaves += OpenCells();
                    }
                }
                wave--;
                var cell = queue[qHead];
                qHead = qHead + 1 == n ? 0 : qHead + 1;
                qCount--;
                inQueue[cell] = false;
                if (!ProcessCell(cell))
                {
                    ClearQueue();
                    return false;
                }
            }
            if (!UseReachability || localOnly)
            {
                return true;
            }
            var changed = Reachability();
            if (changed < 0)
            {
                ClearQueue();
                return false;
            }
            if (changed == 0)
            {
                return true;
            }
        }
    }

    private bool ProcessCell(int i)
    {
        // Used edges carry one colour.
        for (var d = 0; d < 4; d++)
        {
            var e = edgeOf[i * 4 + d];
            if (e < 0 || edge[e] != 1)
            {
                continue;
            }
            var j = nb[i * 4 + d];
            var m = dom[i] & dom[j];
            if (m == 0)
            {
                return false;
            }
            if (m != dom[i] && !SetDom(i, m))
            {
                return false;
            }
            if (m != dom[j] && !SetDom(j, m))
            {
                return false;
            }
        }

        // Edges between cells that share no colour cannot be used.
        for (var d = 0; d < 4; d++)
        {
            var e = edgeOf[i * 4 + d];
            if (e >= 0 && edge[e] == 0 && (dom[i] & dom[nb[i * 4 + d]]) == 0 && !Cut(e))
            {
                return false;
            }
        }

        // Colour support: a colour needs as many open or used edges towards cells that may carry it.
        if (used[i] < need[i])
        {
            var mask = dom[i];
            var keep = mask;
            while (mask != 0)
            {
                var bit = mask & -mask;
                mask ^= bit;
                var support = 0;
                for (var d = 0; d < 4; d++)
                {
                    var e = edgeOf[i * 4 + d];
                    if (e >= 0 && edge[e] != 2 && (dom[nb[i * 4 + d]] & bit) != 0)
                    {
                        support++;
                    }
                }
                if (support < need[i])
                {
                    keep &= ~bit;
                }
            }
            if (keep != dom[i] && !SetDom(i, keep))
            {
                return false;
            }
        }

        // Degree.
        var u = used[i];
        var k = unknown[i];
        if (u > need[i] || u + k < need[i])
        {
            return false;
        }
        if (k > 0 && (u == need[i] || u + k == need[i]))
        {
            var useAll = u < need[i];
            for (var d = 0; d < 4; d++)
            {
                var e = edgeOf[i * 4 + d];
                if (e >= 0 && edge[e] == 0 && !(useAll ? Use(e) : Cut(e)))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// For every colour, keeps it only on cells that lie on some simple path between its end points
    /// through cells that may carry it, and fixes it on every cell that all such paths pass through.
    /// A depth-first search from the first end point finds the pieces cut off by a single cell: a piece
    /// without the second end point loses the colour, and the cutting cell of a piece that holds it is
    /// a chokepoint. Returns the number of cells changed, or -1 when the end points are apart.
    /// </summary>
    private int Reachability()
    {
        var changed = 0;
        for (var c = 0; c < puzzle.Colours; c++)
        {
            var bit = 1 << c;
            var s = puzzle.EndA[c];
            var t = puzzle.EndB[c];
            if (used[s] == 1 && end[s] == t)
            {
                continue; // finished line: its cells keep only this colour already
            }
            stampNow++;
            var time = 0;
            // Iterative DFS: bfs[] doubles as the stack of cells, dirNext[] the next direction to try.
            var top = 0;
            bfs[top++] = s;
            stamp[s] = stampNow;
            disc[s] = time;
            low[s] = time;
            order[time++] = s;
            parent[s] = -1;
            dirNext[s] = 0;
            while (top > 0)
            {
                var x = bfs[top - 1];
                if (dirNext[x] < 4)
                {
                    var d = dirNext[x]++;
                    var e = edgeOf[x * 4 + d];
                    if (e < 0 || edge[e] == 2)
                    {
                        continue;
                    }
                    var y = nb[x * 4 + d];
                    if ((dom[y] & bit) == 0)
                    {
                        continue;
                    }
                    if (stamp[y] != stampNow)
                    {
                        stamp[y] = stampNow;
                        disc[y] = time;
                        low[y] = time;
                        order[time++] = y;
                        parent[y] = x;
                        dirNext[y] = 0;
                        bfs[top++] = y;
                    }
                    else if (y != parent[x] && disc[y] < low[x])
                    {
                        low[x] = disc[y];
                    }
                }
                else
                {
                    top--;
                    last[x] = time - 1;
                    var px = parent[x];
                    if (px >= 0 && low[x] < low[px])
                    {
                        low[px] = low[x];
                    }
                }
            }
            if (stamp[t] != stampNow)
            {
                return -1;
            }
            // Mark every cell whose subtree is cut off from t by a single cell.
            var tDisc = disc[t];
            stampNow++;
            var keepStamp = stampNow;
            for (var k = 1; k < time; k++)
            {
                var v = order[k];
                var a = parent[v];
                if (low[v] < disc[a])
                {
                    continue;
                }
                if (tDisc >= disc[v] && tDisc <= last[v])
                {
                    if (a != s && dom[a] != bit)
                    {
                        if (!SetDom(a, bit))
                        {
                            return -1;
                        }
                        changed++;
                    }
                }
                else
                {
                    for (var j = disc[v]; j <= last[v]; j++)
                    {
                        stamp[order[j]] = keepStamp; // cut off: loses the colour below
                    }
                }
            }
            for (var i = 0; i < n; i++)
            {
                if ((dom[i] & bit) != 0 && (stamp[i] == keepStamp || stamp[i] < keepStamp - 1))
                {
                    if (!SetDom(i, dom[i] & ~bit))
                    {
                        return -1;
                    }
                    changed++;
                }
            }
        }
        return changed;
    }
}
