using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Generation;

/// <summary>
/// A covering of the grid by a fixed number of paths that never touch themselves (no cell of a path
/// is next to a cell of the same path other than its neighbours along it), shaken by random moves:
/// an end of one path takes over a neighbouring piece of another path, cut where it was touched.
/// </summary>
public sealed class Covering
{
    private readonly Board board;
    private readonly Random rng;
    private readonly int[] owner;
    private List<int>[] paths;

    private Covering(Board board, int colours, Random rng)
    {
        this.board = board;
        this.rng = rng;
        owner = new int[board.N];
        paths = new List<int>[colours];
        for (var i = 0; i < colours; i++)
        {
            paths[i] = [];
        }
    }

    public int Colours => paths.Length;

    /// <summary>
    /// Starts from straight lines along the longer side, split until there are enough of them, or,
    /// for fewer paths than lines, shaken and joined end to end until there are as few; null when the
    /// grid cannot hold that many paths of the minimum length this way.
    /// </summary>
    public static Covering? Start(Board board, int colours, Random rng)
    {
        var lineCount = board.W >= board.H ? board.H : board.W;
        if (colours < lineCount)
        {
            var wide = StartLines(board, lineCount, rng)!;
            for (var tries = 0; wide.Colours > colours; tries++)
            {
                if (tries > 200)
                {
                    return null;
                }
                wide.Shake(2 * board.N);
                while (wide.Colours > colours && wide.JoinOnce())
                {
                }
            }
            return wide;
        }
        return StartLines(board, colours, rng);
    }

    private static Covering? StartLines(Board board, int colours, Random rng)
    {
        var lines = new List<List<int>>();
        var horizontal = board.W >= board.H;
        var count = horizontal ? board.H : board.W;
        var length = horizontal ? board.W : board.H;
        for (var k = 0; k < count; k++)
        {
            var line = new List<int>();
            for (var s = 0; s < length; s++)
            {
                line.Add(horizontal ? k * board.W + s : s * board.W + k);
            }
            lines.Add(line);
        }
        if (lines.Count > colours)
        {
            return null;
        }
        while (lines.Count < colours)
        {
            var splittable = lines.Where(l => l.Count >= 2 * Quality.MinPathCells).ToList();
            if (splittable.Count == 0)
            {
                return null;
            }
            var line = splittable[rng.Next(splittable.Count)];
            var at = Quality.MinPathCells + rng.Next(line.Count - 2 * Quality.MinPathCells + 1);
            lines.Add(line.GetRange(at, line.Count - at));
            line.RemoveRange(at, line.Count - at);
        }
        var covering = new Covering(board, colours, rng);
        for (var p = 0; p < colours; p++)
        {
            covering.paths[p].AddRange(lines[p]);
            foreach (var cell in lines[p])
            {
                covering.owner[cell] = p;
            }
        }
        return covering;
    }

    /// <summary>Applies random moves; returns how many took effect.</summary>
    public int Shake(int moves)
    {
        var done = 0;
        for (var m = 0; m < moves; m++)
        {
            if (TryMove(rng.Next(paths.Length)))
            {
                done++;
            }
        }
        return done;
    }

    /// <summary>
    /// Applies moves to the paths that cover or border the given cells only, so that the rest of the
    /// covering stays as it is; returns how many took effect.
    /// </summary>
    public int ShakeAround(IEnumerable<int> cells, int moves)
    {
        var touched = new HashSet<int>();
        foreach (var cell in cells)
        {
            touched.Add(owner[cell]);
            for (var d = 0; d < 4; d++)
            {
                var y = board.Neighbour[cell * 4 + d];
                if (y >= 0)
                {
                    touched.Add(owner[y]);
                }
            }
        }
        var list = touched.ToArray();
        if (list.Length == 0)
        {
            return 0;
        }
        var done = 0;
        for (var m = 0; m < moves; m++)
        {
            if (TryMove(list[rng.Next(list.Length)]))
            {
                done++;
            }
        }
        return done;
    }

    /// <summary>
    /// Joins two paths whose ends are neighbours, where the joined path would not touch itself;
    /// false when no pair allows it.
    /// </summary>
    public bool JoinOnce()
    {
        var count = paths.Length;
        var offset = rng.Next(count);
        for (var k = 0; k < count; k++)
        {
            var p = (k + offset) % count;
            foreach (var atEnd in new[] { true, false })
            {
                var e = atEnd ? paths[p][^1] : paths[p][0];
                for (var d = 0; d < 4; d++)
                {
                    var f = board.Neighbour[e * 4 + d];
                    if (f < 0 || owner[f] == p)
                    {
                        continue;
                    }
                    var q = owner[f];
                    var other = paths[q];
                    if (f != other[0] && f != other[^1])
                    {
                        continue;
                    }
                    if (Touches(p, q, e, f))
                    {
                        continue;
                    }
                    var joined = new List<int>(paths[p]);
                    if (!atEnd)
                    {
                        joined.Reverse();
                    }
                    var tail = new List<int>(other);
                    if (f != tail[0])
                    {
                        tail.Reverse();
                    }
                    joined.AddRange(tail);
                    paths[p] = joined;
                    var rest = paths.Where((_, i) => i != q).ToArray();
                    paths = rest;
                    for (var i = 0; i < paths.Length; i++)
                    {
                        foreach (var cell in paths[i])
                        {
                            owner[cell] = i;
                        }
                    }
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether a cell of path p lies next to a cell of path q anywhere but at the joint e - f.</summary>
    private bool Touches(int p, int q, int e, int f)
    {
        foreach (var cell in paths[p])
        {
            for (var d = 0; d < 4; d++)
            {
                var z = board.Neighbour[cell * 4 + d];
                if (z >= 0 && owner[z] == q && !(cell == e && z == f))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The path of each cell (path numbers are internal, not colours).</summary>
    public int Owner(int cell) => owner[cell];

    /// <summary>The covering as a solution, colours in path order.</summary>
    public Solution ToSolution() => new(board, paths.Select(p => p.ToArray()).ToArray());

    private bool TryMove(int p)
    {
        var path = paths[p];
        var atEnd = rng.Next(2) == 0;
        var e = atEnd ? path[^1] : path[0];
        var f = board.Neighbour[e * 4 + rng.Next(4)];
        if (f < 0 || owner[f] == p)
        {
            return false;
        }
        var q = owner[f];
        var other = paths[q];
        var idx = other.IndexOf(f);
        // The piece taken runs from f to one end of q; the rest stays q.
        var towardStart = rng.Next(2) == 0;
        var pieceFrom = towardStart ? 0 : idx;
        var pieceTo = towardStart ? idx : other.Count - 1;
        var restLength = other.Count - (pieceTo - pieceFrom + 1);
        if (restLength != 0 && restLength < Quality.MinPathCells)
        {
            return false;
        }
        if (restLength == 0)
        {
            // q would vanish: only worth it if another path can be split to keep the count.
            if (!paths.Where((l, i) => i != q && i != p).Any(l => l.Count >= 2 * Quality.MinPathCells)
                && path.Count + other.Count < 2 * Quality.MinPathCells)
            {
                return false;
            }
        }
        // The piece must not touch p anywhere but at e - f.
        for (var i = pieceFrom; i <= pieceTo; i++)
        {
            var cell = other[i];
            for (var d = 0; d < 4; d++)
            {
                var z = board.Neighbour[cell * 4 + d];
                if (z >= 0 && owner[z] == p && !(cell == f && z == e))
                {
                    return false;
                }
            }
        }

        if (CoversSide(p, other, pieceFrom, pieceTo))
        {
            return false;
        }

        var piece = other.GetRange(pieceFrom, pieceTo - pieceFrom + 1);
        if (!towardStart)
        {
            // piece starts at f already
        }
        else
        {
            piece.Reverse(); // make it start at f
        }
        other.RemoveRange(pieceFrom, pieceTo - pieceFrom + 1);
        if (!atEnd)
        {
            path.Reverse();
        }
        path.AddRange(piece);
        foreach (var cell in piece)
        {
            owner[cell] = p;
        }
        if (other.Count == 0)
        {
            SplitInto(q);
        }
        return true;
    }

    /// <summary>Whether path p with the piece [from, to] of path q added would cover a whole side of the grid.</summary>
    private bool CoversSide(int p, List<int> q, int from, int to)
    {
        var borderPiece = false;
        for (var i = from; i <= to && !borderPiece; i++)
        {
            var r = q[i] / board.W;
            var c = q[i] % board.W;
            borderPiece = r == 0 || c == 0 || r == board.H - 1 || c == board.W - 1;
        }
        if (!borderPiece)
        {
            return false;
        }
        var inPiece = new HashSet<int>();
        for (var i = from; i <= to; i++)
        {
            inPiece.Add(q[i]);
        }
        bool Covered(int start, int step, int count)
        {
            for (var k = 0; k < count; k++)
            {
                var cell = start + k * step;
                if (owner[cell] != p && !inPiece.Contains(cell))
                {
                    return false;
                }
            }
            return true;
        }
        return Covered(0, 1, board.W)
            || Covered((board.H - 1) * board.W, 1, board.W)
            || Covered(0, board.W, board.H)
            || Covered(board.W - 1, board.W, board.H);
    }

    /// <summary>Refills the emptied slot q by splitting a random long path.</summary>
    private void SplitInto(int q)
    {
        var candidates = Enumerable.Range(0, paths.Length).Where(i => paths[i].Count >= 2 * Quality.MinPathCells).ToList();
        var s = candidates[rng.Next(candidates.Count)];
        var line = paths[s];
        var at = Quality.MinPathCells + rng.Next(line.Count - 2 * Quality.MinPathCells + 1);
        var tail = line.GetRange(at, line.Count - at);
        line.RemoveRange(at, line.Count - at);
        paths[q] = tail;
        foreach (var cell in tail)
        {
            owner[cell] = q;
        }
    }
}
