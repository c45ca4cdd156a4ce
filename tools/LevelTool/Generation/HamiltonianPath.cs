/*
 * Builds a random path that visits every cell of a board once. Random writes a row or column
 * serpentine, then applies back-bite moves, which join the tail to a neighbouring cell and reverse
 * the piece behind that cell, so full coverage survives any number of moves. Reverse updates path
 * and its inverse pos together.
 */
using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Generation;

/// <summary>Random Hamiltonian paths of a grid, mixed from a serpentine by back-bite moves.</summary>
public static class HamiltonianPath
{
    public static int[] Random(Board board, Random rng, int moves)
    {
        var n = board.N;
        var path = new int[n];
        var pos = new int[n];
        var k = 0;
        for (var r = 0; r < board.H; r++)
        {
            for (var c = 0; c < board.W; c++)
            {
                path[k++] = r * board.W + (r % 2 == 0 ? c : board.W - 1 - c);
            }
        }
        if (rng.Next(2) == 0)
        {
            // Start from a column serpentine half of the time so that no orientation is favoured.
            k = 0;
            for (var c = 0; c < board.W; c++)
            {
                for (var r = 0; r < board.H; r++)
                {
                    path[k++] = (c % 2 == 0 ? r : board.H - 1 - r) * board.W + c;
                }
            }
        }
        for (var i = 0; i < n; i++)
        {
            pos[path[i]] = i;
        }
        // A single cell would put path[n - 2] below out of range, and two cells leave no move to
        // make.
        if (n < 3)
        {
            return path;
        }
        for (var m = 0; m < moves; m++)
        {
            if (rng.Next(2) == 0)
            {
                // Turning the whole path round lets moves act on either end.
                Reverse(path, pos, 0, n - 1);
            }
            var tail = path[n - 1];
            var q = board.Neighbour[tail * 4 + rng.Next(4)];
            if (q < 0 || q == path[n - 2])
            {
                continue;
            }
            // With path a b c d e and e next to b, this gives a b e d c: e now follows b, and c is
            // the new tail.
            Reverse(path, pos, pos[q] + 1, n - 1);
        }
        return path;
    }

    private static void Reverse(int[] path, int[] pos, int from, int to)
    {
        while (from < to)
        {
            (path[from], path[to]) = (path[to], path[from]);
            pos[path[from]] = from;
            pos[path[to]] = to;
            from++;
            to--;
        }
    }
}
