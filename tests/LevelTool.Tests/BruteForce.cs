using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Tests;

/// <summary>
/// Counts solutions by plain enumeration: cell by cell in reading order, each cell chooses whether its
/// right and down edges are used; a cell's degree is checked once all its edges are known, and a
/// union-find with undo refuses edges that close a cycle or join two colours. Written apart from the
/// tool's solvers so that it can check them.
/// </summary>
public static class BruteForce
{
    public static List<bool[]> Solutions(Puzzle puzzle, int limit, bool allowDetachedCycles = false)
    {
        var b = puzzle.Board;
        var used = new bool[b.E];
        var parent = Enumerable.Range(0, b.N).ToArray();
        var colour = puzzle.EndpointColour.ToArray();
        var undo = new Stack<(int Child, int OldColour, int Root)>();
        var found = new List<bool[]>();

        int Find(int x)
        {
            while (parent[x] != x)
            {
                x = parent[x];
            }
            return x;
        }

        bool Join(int a, int c)
        {
            var ra = Find(a);
            var rc = Find(c);
            if (ra == rc)
            {
                if (!allowDetachedCycles || colour[ra] >= 0)
                {
                    return false;
                }
                undo.Push((-1, 0, 0));
                return true;
            }
            if (colour[ra] >= 0 && colour[rc] >= 0 && colour[ra] != colour[rc])
            {
                return false;
            }
            undo.Push((rc, colour[ra], ra));
            parent[rc] = ra;
            if (colour[ra] < 0)
            {
                colour[ra] = colour[rc];
            }
            return true;
        }

        void Unjoin()
        {
            var (child, oldColour, root) = undo.Pop();
            if (child < 0)
            {
                return;
            }
            parent[child] = child;
            colour[root] = oldColour;
        }

        int Degree(int cell)
        {
            var d = 0;
            for (var k = 0; k < 4; k++)
            {
                var e = b.EdgeOf[cell * 4 + k];
                if (e >= 0 && used[e])
                {
                    d++;
                }
            }
            return d;
        }

        void Visit(int cell)
        {
            if (found.Count >= limit)
            {
                return;
            }
            if (cell == b.N)
            {
                // A component with no end point is a cycle (only when allowed); others must end in end points.
                found.Add((bool[])used.Clone());
                return;
            }
            var right = b.EdgeOf[cell * 4 + 1];
            var down = b.EdgeOf[cell * 4 + 2];
            for (var choice = 0; choice < 4; choice++)
            {
                var useRight = (choice & 1) != 0;
                var useDown = (choice & 2) != 0;
                if ((useRight && right < 0) || (useDown && down < 0))
                {
                    continue;
                }
                var joins = 0;
                var ok = true;
                if (useRight)
                {
                    used[right] = true;
                    ok = Join(cell, cell + 1);
                    joins += ok ? 1 : 0;
                }
                if (ok && useDown)
                {
                    used[down] = true;
                    ok = Join(cell, cell + b.W);
                    joins += ok ? 1 : 0;
                }
                var need = puzzle.EndpointColour[cell] >= 0 ? 1 : 2;
                if (ok && Degree(cell) == need)
                {
                    Visit(cell + 1);
                }
                for (var j = 0; j < joins; j++)
                {
                    Unjoin();
                }
                if (right >= 0)
                {
                    used[right] = false;
                }
                if (down >= 0)
                {
                    used[down] = false;
                }
            }
        }

        Visit(0);
        return found;
    }

    public static int Count(Puzzle puzzle, int limit, bool allowDetachedCycles = false) =>
        Solutions(puzzle, limit, allowDetachedCycles).Count;
}
