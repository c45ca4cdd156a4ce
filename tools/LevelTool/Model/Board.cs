/*
 * Precomputes the neighbours and edge ids of a grid, so that a lookup by cell and direction is an
 * array read. The constructor fills the tables in one pass over the cells, and Adjacent and
 * EdgeBetween search the four directions in them. Of keeps one board per size, so its arrays are
 * shared between callers and must not be written after construction.
 */
namespace Pairline.LevelTool.Model;

/// <summary>
/// Geometry of a w x h grid: cells are numbered row by row, edges join orthogonal neighbours.
/// Directions are taken up, right, down, left.
/// </summary>
public sealed class Board
{
    /// <summary>
    /// Opposite directions are two apart (up 0 and down 2, right 1 and left 3). The constructor
    /// relies on this order when it records an edge from both of its cells.
    /// </summary>
    public static readonly int[] DRow = [-1, 0, 1, 0];
    public static readonly int[] DCol = [0, 1, 0, -1];

    public Board(int w, int h)
    {
        if (w < 1 || h < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(w), "grid sides must be positive");
        }
        W = w;
        H = h;
        N = w * h;
        Neighbour = new int[N * 4];
        EdgeOf = new int[N * 4];
        // Zero is a valid cell and a valid edge id, so absence needs -1.
        Array.Fill(Neighbour, -1);
        Array.Fill(EdgeOf, -1);
        var a = new List<int>();
        var b = new List<int>();
        for (var cell = 0; cell < N; cell++)
        {
            var r = cell / w;
            var c = cell % w;
            for (var d = 0; d < 4; d++)
            {
                var nr = r + DRow[d];
                var nc = c + DCol[d];
                if (nr >= 0 && nr < h && nc >= 0 && nc < w)
                {
                    Neighbour[cell * 4 + d] = nr * w + nc;
                }
            }
            // Each edge is made once, from its upper or left cell.
            if (c + 1 < w)
            {
                // On a grid 3 wide and 2 high, cell 0 makes edge 0 to cell 1 and edge 1 to cell 3,
                // then cell 1 makes edge 2 to cell 2.
                EdgeOf[cell * 4 + 1] = a.Count;
                EdgeOf[(cell + 1) * 4 + 3] = a.Count;
                a.Add(cell);
                b.Add(cell + 1);
            }
            if (r + 1 < h)
            {
                EdgeOf[cell * 4 + 2] = a.Count;
                EdgeOf[(cell + w) * 4 + 0] = a.Count;
                a.Add(cell);
                b.Add(cell + w);
            }
        }
        EdgeA = a.ToArray();
        EdgeB = b.ToArray();
        E = EdgeA.Length;
    }

    public int W { get; }
    public int H { get; }
    public int N { get; }
    public int E { get; }

    /// <summary>[cell * 4 + direction] = neighbouring cell, or -1 outside the grid.</summary>
    public int[] Neighbour { get; }

    /// <summary>[cell * 4 + direction] = edge to that neighbour, or -1.</summary>
    public int[] EdgeOf { get; }

    public int[] EdgeA { get; }
    public int[] EdgeB { get; }

    public bool Adjacent(int p, int q)
    {
        for (var d = 0; d < 4; d++)
        {
            if (Neighbour[p * 4 + d] == q)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Gives the same id for either order of the two cells, and -1 when they are not neighbours.
    /// </summary>
    public int EdgeBetween(int p, int q)
    {
        for (var d = 0; d < 4; d++)
        {
            if (Neighbour[p * 4 + d] == q)
            {
                return EdgeOf[p * 4 + d];
            }
        }
        return -1;
    }

    private static readonly Dictionary<(int, int), Board> Cache = new();

    public static Board Of(int w, int h)
    {
        // Dictionary does not support concurrent writes, and the lock also prevents two boards
        // being made for one size.
        lock (Cache)
        {
            if (!Cache.TryGetValue((w, h), out var board))
            {
                board = new Board(w, h);
                Cache[(w, h)] = board;
            }
            return board;
        }
    }
}
