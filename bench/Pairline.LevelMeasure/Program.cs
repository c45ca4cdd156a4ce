/*
 * Rates puzzle levels by how hard they are to solve and checks that each has only one solution.
 * Main reads the packs into Level objects and, in parallel, measures each level three ways:
 * State.Propagate on its own, Search branching over copies of a State, and Cadical.ProveUnique
 * running an outside program. A Level is not changed once built, while a State is altered by the
 * moves made on it and so belongs to one branch of one search. The workers share a result array,
 * in which each fills its own slot, and a progress counter. Once they have ended, the report walks
 * the results in the order the packs were flattened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pairline.LevelMeasure;

/// <summary>
/// Measures the shipped levels from outside the level tool, with solvers of its own: a forced-move
/// solver (cells left open, waves), a depth-first search that counts its guesses while it proves the
/// level has one solution, and the conflicts of an external SAT solver (CaDiCaL) on an encoding of its
/// own. Prints, per pack, Spearman's rho of the levels' position against each measure and the rise of
/// each (mean of the last tenth over the first tenth).
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: Pairline.LevelMeasure [CONTENT] [--jobs N] [--csv FILE] [--packs 1,2] [--cadical PROGRAM] [--node-limit N]
          CONTENT        the content folder (default content)
          --jobs N       levels measured at once (default 8)
          --csv FILE     also write one line per level
          --packs LIST   only these packs
          --cadical P    the CaDiCaL program (default cadical; apt-get install cadical)
          --node-limit N guesses after which the search gives up (default 200000)
        """;

    public static int Main(string[] argv)
    {
        string dir = "content";
        var jobs = 8;
        string? csv = null;
        HashSet<int>? only = null;
        var cadical = "cadical";
        long limit = 200_000;
        for (var i = 0; i < argv.Length; i++)
        {
            switch (argv[i])
            {
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                case "--jobs":
                    jobs = int.Parse(argv[++i], CultureInfo.InvariantCulture);
                    break;
                case "--csv":
                    csv = argv[++i];
                    break;
                case "--packs":
                    only = argv[++i].Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToHashSet();
                    break;
                case "--cadical":
                    cadical = argv[++i];
                    break;
                case "--node-limit":
                    limit = long.Parse(argv[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    // A word without a leading dash is the content folder; if several are given,
                    // the last one counts.
                    if (argv[i].StartsWith('-'))
                    {
                        Console.Error.WriteLine($"unknown option {argv[i]}\n{Usage}");
                        return 2;
                    }
                    dir = argv[i];
                    break;
            }
        }

        var packs = ReadPacks(dir).Where(p => only is null || only.Contains(p.Id)).ToList();
        // Flattening keeps the order of packs and levels, and the report depends on it: it cuts
        // the results into consecutive slices of p.Levels.Count.
        var all = packs.SelectMany(p => p.Levels.Select((l, pos) => (Pack: p, Pos: pos, Level: l))).ToList();
        var results = new Measure[all.Count];
        var wall = Stopwatch.StartNew();
        var done = 0;
        // No lock is needed: index k is written by one worker only, and done changes only through
        // Interlocked.
        Parallel.For(0, all.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
        {
            var level = all[k].Level;
            var forced = new State(level);
            var ok = forced.Propagate(out var waves);
            // The forced-move measure uses Propagate alone, without Narrow or guesses. A
            // contradiction gives -1, which counts neither as solved nor as a number of open
            // cells.
            var left = ok ? forced.OpenCells() : -1;
            var dfs = new Search(limit);
            // The search gets a new State because Propagate has already changed the first one.
            var solutions = dfs.Count(new State(level));
            var (conflicts, unique) = Cadical.ProveUnique(cadical, level);
            results[k] = new Measure(left, waves, dfs.Guesses, solutions, dfs.GaveUp, conflicts, unique);
            var n = Interlocked.Increment(ref done);
            if (n % 500 == 0)
            {
                Console.Error.WriteLine($"{n}/{all.Count} levels, {wall.Elapsed.TotalSeconds:F0} s");
            }
        });

        if (csv is not null)
        {
            var text = new StringBuilder("pack,pos,id,colours,left,waves,guesses,conflicts\n");
            for (var k = 0; k < all.Count; k++)
            {
                var (p, pos, l) = all[k];
                var m = results[k];
                text.Append(CultureInfo.InvariantCulture, $"{p.Id},{pos},{l.Id},{l.Colours},{m.Left},{m.Waves},{m.Guesses},{m.Conflicts}\n");
            }
            File.WriteAllText(csv, text.ToString());
        }

        Console.WriteLine("pack  size     levels  rho cadical  rho guesses  rho forced  rise cadical  rise guesses  forced-only  first not forced");
        var at = 0;
        int notUnique = 0, stopped = 0, second = 0;
        foreach (var p in packs)
        {
            var ms = results.AsSpan(at, p.Levels.Count).ToArray();
            at += p.Levels.Count;
            notUnique += ms.Count(m => !m.Unique);
            stopped += ms.Count(m => m.GaveUp);
            // Levels given up are left out because Count then returns 2 without having found two
            // solutions. A count of 0, where the search finds no solution at all, is included.
            second += ms.Count(m => !m.GaveUp && m.Solutions != 1);
            var pos = Enumerable.Range(0, ms.Length).Select(i => (double)i).ToArray();
            var cad = ms.Select(m => (double)m.Conflicts).ToArray();
            var gue = ms.Select(m => (double)m.Guesses).ToArray();
            // Cells left open first, then the length of the forced chain.
            var frc = ms.Select(m => m.Left * 1000.0 + m.Waves).ToArray();
            // Zero open cells means forced moves alone solved the level. The sort value above puts
            // open cells first: 3 left after 7 waves gives 3007, which ranks above 0 left after 40
            // waves, 40.
            var forcedOnly = ms.Count(m => m.Left == 0);
            // A zero-based index, printed one higher; -1 means every level of the pack was forced
            // and prints as a dash.
            var first = Array.FindIndex(ms, m => m.Left != 0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{p.Id,-5} {p.Size + " x " + p.Size,-8} {ms.Length,6}  {Spearman(pos, cad),11:F2}  {Spearman(pos, gue),11:F2}  {Spearman(pos, frc),10:F2}  {Rise(cad),11:F1}x  {Rise(gue),11:F1}x  {forcedOnly,11}  {(first < 0 ? "-" : (first + 1).ToString(CultureInfo.InvariantCulture)),16}"));
        }
        Console.WriteLine($"{all.Count} levels in {wall.Elapsed.TotalSeconds:F1} s; CaDiCaL found another solution in {notUnique}, the search in {second}; "
            + $"the search stopped at the node limit in {stopped} (counted as the limit)");
        // Giving up at the node limit does not fail the run; only a result other than one solution
        // does, from either solver.
        return notUnique + second == 0 ? 0 : 1;
    }

    /// <summary>
    /// Left is -1 when the forced moves met a contradiction. Solutions stops at 2, which stands for
    /// two or more, or for an abandoned search when GaveUp is set.
    /// </summary>
    private sealed record Measure(int Left, int Waves, long Guesses, int Solutions, bool GaveUp, long Conflicts, bool Unique);

    private static double Rise(double[] xs)
    {
        // With 25 levels the first 2 are set against the last 2; below 20 levels it is one against
        // one. A mean of 0 at the start and 9 at the end gives (9 + 1) / (0 + 1) = 10.
        var tenth = Math.Max(1, xs.Length / 10);
        var lo = xs.Take(tenth).Average();
        var hi = xs.TakeLast(tenth).Average();
        // One added to both: a tenth that needs no conflict or guess at all is common on small boards.
        return (hi + 1) / (lo + 1);
    }

    public static double Spearman(double[] a, double[] b)
    {
        // This is the ordinary correlation taken over ranks instead of values. For a = 0, 1, 2 and
        // b = 5, 5, 9 the ranks of b are 0.5, 0.5, 2, and the result is 1.5 / sqrt(2 * 1.5), about
        // 0.87. Both arrays must have the same length.
        var ra = Ranks(a);
        var rb = Ranks(b);
        var ma = ra.Average();
        var mb = rb.Average();
        double sab = 0, saa = 0, sbb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sab += (ra[i] - ma) * (rb[i] - mb);
            saa += (ra[i] - ma) * (ra[i] - ma);
            sbb += (rb[i] - mb) * (rb[i] - mb);
        }
        // When all values on one side are equal, its ranks do not vary and the quotient would be 0
        // / 0; that case is reported as 0.
        return saa == 0 || sbb == 0 ? 0 : sab / Math.Sqrt(saa * sbb);
    }

    private static double[] Ranks(double[] xs)
    {
        // Ranks count from 0, and equal values share the mean of the places they fill: 3, 1, 3, 0
        // gives 2.5, 1, 2.5, 0. Without the sharing, the order in which ties happen to stand would
        // look like a trend.
        var order = Enumerable.Range(0, xs.Length).OrderBy(i => xs[i]).ToArray();
        var ranks = new double[xs.Length];
        // The loop header has no step because i jumps past the whole run of equal values at the
        // end of the body.
        for (var i = 0; i < order.Length;)
        {
            var j = i;
            while (j + 1 < order.Length && xs[order[j + 1]] == xs[order[i]])
            {
                j++;
            }
            for (var k = i; k <= j; k++)
            {
                ranks[order[k]] = (i + j) / 2.0;
            }
            i = j + 1;
        }
        return ranks;
    }

    private static List<Pack> ReadPacks(string dir)
    {
        using var packs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "packs.json")));
        var list = new List<Pack>();
        foreach (var p in packs.RootElement.GetProperty("packs").EnumerateArray())
        {
            var id = p.GetProperty("id").GetInt32();
            var w = p.GetProperty("w").GetInt32();
            using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, $"levels_{id}.json")));
            // If an id occurs twice in the file, the later level replaces the earlier one.
            var byId = new Dictionary<int, Level>();
            foreach (var l in file.RootElement.GetProperty("levels").EnumerateArray())
            {
                var codes = l.GetProperty("cs").EnumerateArray().Select(c => c.GetString()!).ToArray();
                byId[l.GetProperty("id").GetInt32()] = Level.FromCodes(l.GetProperty("id").GetInt32(), w, codes);
            }
            // The order comes from the pack's lid list, not from the level file, and this is the
            // position the measures are correlated with. An id in the list that the file lacks
            // throws.
            list.Add(new Pack(id, w, p.GetProperty("lid").EnumerateArray().Select(x => byId[x.GetInt32()]).ToList()));
        }
        return list;
    }
}

public sealed record Pack(int Id, int Size, List<Level> Levels);

/// <summary>A square level: its end points, and the solution the file carries.</summary>
public sealed class Level
{
    public required int Id { get; init; }
    public required int W { get; init; }
    public int N => W * W;
    public required int Colours { get; init; }
    /// <summary>The colour of an end point, -1 elsewhere.</summary>
    public required int[] End { get; init; }
    /// <summary>The solution's colour of every cell.</summary>
    public required int[] Answer { get; init; }
    /// <summary>Edge i joins EdgeA[i] and EdgeB[i]; the edges of a cell are listed in CellEdges.</summary>
    public required int[] EdgeA { get; init; }
    public required int[] EdgeB { get; init; }
    public required int[][] CellEdges { get; init; }
    /// <summary>Edges the solution uses.</summary>
    public required bool[] Used { get; init; }

    public static Level FromCodes(int id, int w, string[] codes)
    {
        // A code is a letter for the colour and a number for the step along its line, cell by cell
        // in rows. In a 2 x 2 board A0 A1 A3 A2 the line runs through cells 0, 1, 3, 2, so cells 0
        // and 2 are the end points.
        var n = w * w;
        var colour = codes.Select(c => c[0] - 'A').ToArray();
        var step = codes.Select(c => int.Parse(c.AsSpan(1), CultureInfo.InvariantCulture)).ToArray();
        // Taken from the highest letter, so the letters must run from A without a gap: Narrow
        // looks up the end points of each colour below this number.
        var colours = colour.Max() + 1;
        var last = new int[colours];
        for (var i = 0; i < n; i++)
        {
            last[colour[i]] = Math.Max(last[colour[i]], step[i]);
        }
        var ea = new List<int>();
        var eb = new List<int>();
        var cellEdges = Enumerable.Range(0, n).Select(_ => new List<int>()).ToArray();
        // Looking only right and down adds each edge once. A board of width w gets 2 * w * (w - 1)
        // edges, which is 40 for width 5.
        for (var r = 0; r < w; r++)
        {
            for (var c = 0; c < w; c++)
            {
                var cell = r * w + c;
                if (c + 1 < w)
                {
                    Add(cell, cell + 1);
                }
                if (r + 1 < w)
                {
                    Add(cell, cell + w);
                }
            }
        }
        var used = new bool[ea.Count];
        for (var e = 0; e < used.Length; e++)
        {
            // Sharing a colour is not enough, since a line may run beside itself: in the 2 x 2
            // example cells 0 and 2 touch but have steps 0 and 3, so the edge between them is not
            // used.
            used[e] = colour[ea[e]] == colour[eb[e]] && Math.Abs(step[ea[e]] - step[eb[e]]) == 1;
        }
        return new Level
        {
            Id = id,
            W = w,
            Colours = colours,
            End = Enumerable.Range(0, n).Select(i => step[i] == 0 || step[i] == last[colour[i]] ? colour[i] : -1).ToArray(),
            Answer = colour,
            EdgeA = ea.ToArray(),
            EdgeB = eb.ToArray(),
            CellEdges = cellEdges.Select(l => l.ToArray()).ToArray(),
            Used = used,
        };

        void Add(int a, int b)
        {
            // ea.Count is the new edge's number only until ea.Add runs, so both cells must be
            // given it first.
            cellEdges[a].Add(ea.Count);
            cellEdges[b].Add(ea.Count);
            ea.Add(a);
            eb.Add(b);
        }
    }
}

/// <summary>
/// Edges unknown, used or cut, and the colour of each cell where known. Forced moves: a cell whose
/// open edges are just what it needs uses them all, a cell with all it needs cuts the rest, a used
/// edge carries a colour, an edge between two colours is cut, an edge that would close a loop is cut.
/// </summary>
public sealed class State
{
    /// <summary>
    /// Unknown must stay 0: the constructor relies on a new array having every edge undecided.
    /// </summary>
    private const byte Unknown = 0, Used = 1, Cut = 2;
    private readonly Level level;
    private readonly byte[] edge;
    private readonly int[] colour;
    /// <summary>
    /// Union-find links between cells joined by used edges. Propagate rebuilds them in each wave,
    /// so a copy of the State starts with an empty array instead of cloning this one.
    /// </summary>
    private readonly int[] parent;

    public State(Level level)
    {
        this.level = level;
        edge = new byte[level.EdgeA.Length];
        // Cloned because the solver writes the colours it finds into this array, while the Level
        // is shared with other States and must keep its end points.
        colour = (int[])level.End.Clone();
        parent = new int[level.N];
    }

    private State(State s)
    {
        level = s.level;
        edge = (byte[])s.edge.Clone();
        colour = (int[])s.colour.Clone();
        parent = new int[level.N];
    }

    public State Copy() => new(this);

    public int OpenCells() => Enumerable.Range(0, level.N).Count(i => colour[i] < 0 || OpenEdges(i) > 0);

    /// <summary>
    /// Tells only that each edge is decided, not that the result is valid; Count asks after
    /// Propagate and Narrow have passed without a contradiction.
    /// </summary>
    public bool Done => Array.IndexOf(edge, Unknown) < 0;

    /// <summary>
    /// Sets the edge without any check. A choice that cannot work shows up as a contradiction in
    /// the next Propagate.
    /// </summary>
    public void Set(int e, bool used) => edge[e] = used ? Used : Cut;

    /// <summary>
    /// The line end to guess at: a coloured cell one edge short, with the fewest ways on; its open
    /// edges are the choices (exactly one of them is used). Null when there is none.
    /// </summary>
    public int[]? Choose()
    {
        var best = -1;
        var bestOpen = int.MaxValue;
        for (var cell = 0; cell < level.N; cell++)
        {
            if (colour[cell] < 0)
            {
                continue;
            }
            var open = OpenEdges(cell);
            // One short means no used edge at an end point, or one at another cell. After
            // Propagate such a cell has at least two open edges, since a single one would have
            // been forced. The strict comparison keeps the lowest-numbered cell on a tie, so the
            // choice is the same in each run.
            if (open > 0 && open < bestOpen && level.CellEdges[cell].Count(e => edge[e] == Used) == Need(cell) - 1)
            {
                bestOpen = open;
                best = cell;
            }
        }
        return best < 0 ? null : level.CellEdges[best].Where(e => edge[e] == Unknown).ToArray();
    }

    /// <summary>Any unknown edge, for a guess of used or cut.</summary>
    public int AnyOpen() => Array.IndexOf(edge, Unknown);

    /// <summary>
    /// An end point has one used edge, any other cell two, as the line passes through it.
    /// </summary>
    private int Need(int cell) => level.End[cell] >= 0 ? 1 : 2;
    private int OpenEdges(int cell) => level.CellEdges[cell].Count(e => edge[e] == Unknown);

    private int Find(int x)
    {
        while (parent[x] != x)
        {
            // Each step links x to its grandparent, which shortens the chain for later lookups.
            parent[x] = parent[parent[x]];
            x = parent[x];
        }
        return x;
    }

    /// <summary>Forced moves until none is left; false on a contradiction.</summary>
    public bool Propagate(out int waves)
    {
        // Counts the passes, including the last one that changes nothing, so a board without any
        // forced move gives 1. Edges decided early in a pass are already seen by later cells of
        // that pass, so the number depends on the cell order.
        waves = 0;
        var changed = true;
        while (changed)
        {
            changed = false;
            waves++;
            for (var cell = 0; cell < level.N; cell++)
            {
                int used = 0, open = 0;
                foreach (var e in level.CellEdges[cell])
                {
                    if (edge[e] == Used)
                    {
                        used++;
                    }
                    else if (edge[e] == Unknown)
                    {
                        open++;
                    }
                }
                var need = Need(cell);
                // Too many used edges, or too few left to reach the need, means an earlier guess
                // was wrong or the level has no solution.
                if (used > need || used + open < need)
                {
                    return false;
                }
                // A corner cell that is not an end point has two edges and needs two, so both are
                // used in the first wave. If an end point already has its one used edge, its other
                // open edges are cut.
                if (open > 0 && (used == need || used + open == need))
                {
                    var to = used == need ? Cut : Used;
                    foreach (var e in level.CellEdges[cell])
                    {
                        if (edge[e] == Unknown)
                        {
                            edge[e] = to;
                        }
                    }
                    changed = true;
                }
            }
            // The links are rebuilt from nothing in each wave, so the loop test below sees each
            // used edge once and can take a shared root as a closed loop.
            for (var i = 0; i < level.N; i++)
            {
                parent[i] = i;
            }
            for (var e = 0; e < edge.Length; e++)
            {
                int a = level.EdgeA[e], b = level.EdgeB[e];
                if (edge[e] == Used)
                {
                    if (colour[a] != colour[b])
                    {
                        if (colour[a] >= 0 && colour[b] >= 0)
                        {
                            return false;
                        }
                        // An unknown colour is -1, so Max picks the known one. Edges are scanned
                        // once in order, so a colour may need further waves to run along a line;
                        // setting changed brings them about.
                        colour[a] = colour[b] = Math.Max(colour[a], colour[b]);
                        changed = true;
                    }
                    var ra = Find(a);
                    var rb = Find(b);
                    // Both cells were already joined by other used edges, so this one closes a
                    // loop, which no line may do.
                    if (ra == rb)
                    {
                        return false;
                    }
                    parent[ra] = rb;
                }
            }
            for (var e = 0; e < edge.Length; e++)
            {
                if (edge[e] != Unknown)
                {
                    continue;
                }
                int a = level.EdgeA[e], b = level.EdgeB[e];
                // This has to follow the pass above: only when all used edges are joined does a
                // shared root show that using this edge would close a loop.
                if ((colour[a] >= 0 && colour[b] >= 0 && colour[a] != colour[b]) || Find(a) == Find(b))
                {
                    edge[e] = Cut;
                    changed = true;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// The colours a cell may still take: those whose two end points both reach it through cells open
    /// to the colour. A cell left with none is a contradiction, one with a single colour takes it, and
    /// an edge between cells with no colour in common is cut. False on a contradiction; changed tells
    /// whether anything was decided.
    /// </summary>
    public bool Narrow(out bool changed)
    {
        changed = false;
        var n = level.N;
        var fromA = new bool[n];
        var fromB = new bool[n];
        // One bit per colour, so a level may have at most 64 colours.
        var dom = new long[n];
        var queue = new int[n];
        for (var c = 0; c < level.Colours; c++)
        {
            // The first and last position of the colour in End are its two end points. A cell can
            // lie on the line only if both reach it, hence the and of the two searches.
            Reach(Array.IndexOf(level.End, c), c, fromA, queue);
            Reach(Array.LastIndexOf(level.End, c), c, fromB, queue);
            for (var i = 0; i < n; i++)
            {
                if (fromA[i] && fromB[i])
                {
                    dom[i] |= 1L << c;
                }
            }
        }
        for (var i = 0; i < n; i++)
        {
            if (colour[i] >= 0)
            {
                // A cell whose colour is known but which its own end points cannot both reach
                // makes the board unsolvable.
                if ((dom[i] & (1L << colour[i])) == 0)
                {
                    return false;
                }
                // Narrowing the set to the known colour lets the edge test below cut edges to
                // neighbours that cannot take it.
                dom[i] = 1L << colour[i];
                continue;
            }
            if (dom[i] == 0)
            {
                return false;
            }
            // Clearing the lowest set bit leaves nothing only if one bit was set: for 0100 the
            // result is 0 and the cell takes colour 2, while 0110 leaves 0100 and stays open. Zero
            // was ruled out just above.
            if ((dom[i] & (dom[i] - 1)) == 0)
            {
                colour[i] = System.Numerics.BitOperations.TrailingZeroCount(dom[i]);
                changed = true;
            }
        }
        for (var e = 0; e < edge.Length; e++)
        {
            if (edge[e] == Unknown && (dom[level.EdgeA[e]] & dom[level.EdgeB[e]]) == 0)
            {
                edge[e] = Cut;
                changed = true;
            }
        }
        return true;
    }

    private void Reach(int from, int c, bool[] seen, int[] queue)
    {
        // The arrays are reused from colour to colour, so the marks of the previous search must go
        // first. A cell is marked before it is queued and so enters once at most, which keeps the
        // queue within its n places.
        Array.Clear(seen);
        int head = 0, tail = 0;
        queue[tail++] = from;
        seen[from] = true;
        while (head < tail)
        {
            var x = queue[head++];
            foreach (var e in level.CellEdges[x])
            {
                if (edge[e] == Cut)
                {
                    continue;
                }
                var y = level.EdgeA[e] == x ? level.EdgeB[e] : level.EdgeA[e];
                // The way may pass through cells with no colour yet or with colour c; a cell of
                // another colour blocks it.
                if (seen[y] || (colour[y] >= 0 && colour[y] != c))
                {
                    continue;
                }
                seen[y] = true;
                // Another end point of this colour is the line's end: the way stops there.
                if (level.End[y] < 0)
                {
                    queue[tail++] = y;
                }
            }
        }
    }
}

/// <summary>Depth-first search for every solution (up to two), counting the guesses it makes.</summary>
public sealed class Search(long limit)
{
    /// <summary>
    /// Adds up over the whole recursion and is not reset by Count, so a Search object serves one
    /// level only.
    /// </summary>
    public long Guesses { get; private set; }
    public bool GaveUp { get; private set; }

    /// <summary>
    /// Returns 0, 1 or 2, where 2 means at least two, or that the limit was reached. The State
    /// passed in is changed, so callers hand over one they no longer need.
    /// </summary>
    public int Count(State s)
    {
        while (true)
        {
            // Propagate runs until it has nothing left to force, then Narrow looks for more. What
            // Narrow decides can force new moves, so the two take turns until Narrow changes
            // nothing.
            if (!s.Propagate(out _) || !s.Narrow(out var changed))
            {
                return 0;
            }
            if (!changed)
            {
                break;
            }
        }
        if (s.Done)
        {
            return 1;
        }
        // Counts the places where the search has to branch, not the branches tried. Returning 2
        // makes each caller stop as well, so after giving up the number stays at limit + 1.
        if (++Guesses > limit)
        {
            GaveUp = true;
            return 2;
        }
        var total = 0;
        if (s.Choose() is { } ways)
        {
            // Exactly one of these edges is used in any solution, so no solution is counted under
            // two of them and the counts may be added. Each branch works on its own copy, which
            // leaves s intact for the next.
            foreach (var e in ways)
            {
                var next = s.Copy();
                next.Set(e, true);
                total += Count(next);
                if (total >= 2)
                {
                    break;
                }
            }
            return total;
        }
        // Reached when no coloured cell is one edge short. Used and cut exclude each other, so
        // these counts can be added too.
        var open = s.AnyOpen();
        foreach (var used in new[] { true, false })
        {
            var next = s.Copy();
            next.Set(open, used);
            total += Count(next);
            if (total >= 2)
            {
                break;
            }
        }
        return total;
    }
}

/// <summary>
/// CaDiCaL on an encoding of cell colours and used edges: end points use one edge, other cells two,
/// a used edge joins one colour; the file's solution is excluded, and loops apart from every end point
/// are cut as the solver finds them. Conflicts are summed over the calls.
/// </summary>
public static class Cadical
{
    public static (long Conflicts, bool Unique) ProveUnique(string program, Level level)
    {
        // Looks for a solution other than the file's. Unsatisfiable means there is none, a model
        // without loops is a second solution, and a model with loops leads to more clauses and
        // another call.
        var k = level.Colours;
        var edges = level.EdgeA.Length;
        // Variables count from 1, because 0 ends a clause in the file format. Edges come first,
        // then k colours for each cell: with 40 edges and 5 colours, cell 2 and colour 3 give 40 +
        // 10 + 3 + 1 = 54.
        int EdgeVar(int e) => e + 1;
        int ColourVar(int cell, int c) => edges + cell * k + c + 1;
        var clauses = new List<int[]>();
        for (var cell = 0; cell < level.N; cell++)
        {
            var es = level.CellEdges[cell].Select(EdgeVar).ToArray();
            // With four edges and a need of 2, "at least" gives the four sets of three edges and
            // "at most" gives the same sets negated. A corner with two edges and a need of 2 gives
            // two single-edge clauses, and no "at most" clause because Subsets yields nothing for
            // size 3.
            var need = level.End[cell] >= 0 ? 1 : 2;
            // At least `need`: every set of es.Length - need + 1 edges holds one used.
            foreach (var set in Subsets(es, es.Length - need + 1))
            {
                clauses.Add(set);
            }
            // At most `need`: no need + 1 of them all used.
            foreach (var set in Subsets(es, need + 1))
            {
                clauses.Add(set.Select(v => -v).ToArray());
            }
            if (level.End[cell] >= 0)
            {
                clauses.Add([ColourVar(cell, level.End[cell])]);
            }
            else
            {
                // Some colour must hold here, and the pairs below forbid two at once, so each cell
                // ends up with exactly one.
                clauses.Add(Enumerable.Range(0, k).Select(c => ColourVar(cell, c)).ToArray());
            }
            for (var c = 0; c < k; c++)
            {
                for (var d = c + 1; d < k; d++)
                {
                    clauses.Add([-ColourVar(cell, c), -ColourVar(cell, d)]);
                }
            }
        }
        for (var e = 0; e < edges; e++)
        {
            for (var c = 0; c < k; c++)
            {
                // Together the two clauses say that, if the edge is used, one cell has colour c
                // exactly when the other has it.
                clauses.Add([-EdgeVar(e), -ColourVar(level.EdgeA[e], c), ColourVar(level.EdgeB[e], c)]);
                clauses.Add([-EdgeVar(e), ColourVar(level.EdgeA[e], c), -ColourVar(level.EdgeB[e], c)]);
            }
        }
        // Forbids using all the solution's edges at once. That is enough to demand a different
        // solution, because the needs fix the number of used edges: 25 cells with 10 end points
        // always take (15 * 2 + 10) / 2 = 20.
        clauses.Add(Enumerable.Range(0, edges).Where(e => level.Used[e]).Select(e => -EdgeVar(e)).ToArray());

        var variables = edges + level.N * k;
        long conflicts = 0;
        // Levels are measured in parallel and share the temporary folder, so the name must differ
        // for each.
        var path = Path.Combine(Path.GetTempPath(), $"measure-{Environment.ProcessId}-{Guid.NewGuid():N}.cnf");
        try
        {
            for (var call = 0; call < 10_000; call++)
            {
                var text = new StringBuilder();
                // The header must state the true number of clauses, and this grows with each round
                // of loops, so the whole file is written again for every call.
                text.Append(CultureInfo.InvariantCulture, $"p cnf {variables} {clauses.Count}\n");
                foreach (var clause in clauses)
                {
                    text.AppendJoin(' ', clause).Append(" 0\n");
                }
                File.WriteAllText(path, text.ToString());
                var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
                start.ArgumentList.Add(path);
                using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {program}");
                // The output is read to its end before waiting; a solver blocked on a full pipe
                // would otherwise never exit.
                var output = process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                bool? sat = null;
                var used = new bool[edges];
                foreach (var line in output.Split('\n'))
                {
                    if (line.StartsWith("s ", StringComparison.Ordinal))
                    {
                        // UNSAT is tested first because the word UNSATISFIABLE contains
                        // SATISFIABLE as well.
                        sat = line.Contains("UNSAT", StringComparison.Ordinal) ? false : line.Contains("SATISFIABLE", StringComparison.Ordinal);
                    }
                    else if (line.StartsWith("c conflicts:", StringComparison.Ordinal))
                    {
                        // Splitting "c conflicts: 123 …" on spaces puts the number third.
                        conflicts += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2], CultureInfo.InvariantCulture);
                    }
                    else if (line.StartsWith("v ", StringComparison.Ordinal))
                    {
                        foreach (var token in line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        {
                            var v = int.Parse(token, CultureInfo.InvariantCulture);
                            // Only positive numbers in the edge range matter here; negated
                            // variables, colours and the closing 0 are skipped.
                            if (v > 0 && v <= edges)
                            {
                                used[v - 1] = true;
                            }
                        }
                    }
                }
                if (sat is null)
                {
                    throw new InvalidOperationException($"{program} gave no answer");
                }
                if (sat == false)
                {
                    return (conflicts, true);
                }
                var loops = Loops(level, used);
                // The cell and colour rules hold in each model, so one without a stray loop is a
                // full solution, and it differs from the file's.
                if (loops.Count == 0)
                {
                    return (conflicts, false);
                }
                foreach (var cells in loops)
                {
                    // Some edge out of the loop's cells is used.
                    var inside = cells.ToHashSet();
                    // An edge crosses the border when exactly one of its cells is inside. In a
                    // true solution each cell's line leads to an end point, and the loop holds
                    // none, so some line must cross; the clause therefore removes no real
                    // solution. All loops of a model are added together, which saves calls.
                    clauses.Add(Enumerable.Range(0, edges)
                        .Where(e => inside.Contains(level.EdgeA[e]) != inside.Contains(level.EdgeB[e]))
                        .Select(EdgeVar).ToArray());
                }
            }
            throw new InvalidOperationException("too many loops");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The cell sets of used-edge components that hold no end point.</summary>
    private static List<List<int>> Loops(Level level, bool[] used)
    {
        var seen = new bool[level.N];
        var loops = new List<List<int>>();
        for (var s = 0; s < level.N; s++)
        {
            if (seen[s])
            {
                continue;
            }
            var part = new List<int> { s };
            seen[s] = true;
            var hasEnd = false;
            // The list is both the queue and the result: cells added in the body are visited by
            // this same loop, until the component is complete.
            for (var i = 0; i < part.Count; i++)
            {
                var x = part[i];
                hasEnd |= level.End[x] >= 0;
                foreach (var e in level.CellEdges[x])
                {
                    if (!used[e])
                    {
                        continue;
                    }
                    var y = level.EdgeA[e] == x ? level.EdgeB[e] : level.EdgeA[e];
                    if (!seen[y])
                    {
                        seen[y] = true;
                        part.Add(y);
                    }
                }
            }
            if (!hasEnd)
            {
                loops.Add(part);
            }
        }
        return loops;
    }

    private static IEnumerable<int[]> Subsets(int[] items, int size)
    {
        if (size <= 0 || size > items.Length)
        {
            yield break;
        }
        // The index sets come in ascending order: 4 items taken 3 at a time give 012, 013, 023,
        // 123. A size of zero or less, or above the number of items, yields nothing.
        var idx = Enumerable.Range(0, size).ToArray();
        while (true)
        {
            yield return idx.Select(i => items[i]).ToArray();
            var j = size - 1;
            // Finds the last position that can still move up. From 013 the 3 is at its highest, so
            // the 1 becomes 2 and the positions after it restart just above it, giving 023. When
            // none can move, the sets are exhausted.
            while (j >= 0 && idx[j] == items.Length - size + j)
            {
                j--;
            }
            if (j < 0)
            {
                yield break;
            }
            idx[j]++;
            for (var t = j + 1; t < size; t++)
            {
                idx[t] = idx[t - 1] + 1;
            }
        }
    }
}
