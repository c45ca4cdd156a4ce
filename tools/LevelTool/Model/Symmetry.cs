using System.Text;

namespace Pairline.LevelTool.Model;

/// <summary>Keys that are equal for two puzzles exactly when one is a rotation or reflection of the other.</summary>
public static class Symmetry
{
    /// <summary>
    /// The smallest, over the symmetries of the grid, of the end point layout written row by row with
    /// colours renamed by first appearance. Non-square grids only have their four symmetries.
    /// </summary>
    public static string CanonicalKey(Puzzle puzzle)
    {
        var b = puzzle.Board;
        string? best = null;
        for (var t = 0; t < 8; t++)
        {
            var swap = t >= 4;
            if (swap && b.W != b.H)
            {
                continue;
            }
            var w = swap ? b.H : b.W;
            var h = swap ? b.W : b.H;
            var rename = new Dictionary<int, char>();
            var key = new StringBuilder(b.N + 8);
            key.Append(w).Append('x').Append(h).Append(':');
            for (var r = 0; r < h; r++)
            {
                for (var c = 0; c < w; c++)
                {
                    var (sr, sc) = Source(t, r, c, b.W, b.H);
                    var colour = puzzle.EndpointColour[sr * b.W + sc];
                    if (colour < 0)
                    {
                        key.Append('.');
                        continue;
                    }
                    if (!rename.TryGetValue(colour, out var letter))
                    {
                        letter = (char)('a' + rename.Count);
                        rename[colour] = letter;
                    }
                    key.Append(letter);
                }
            }
            var s = key.ToString();
            if (best is null || string.CompareOrdinal(s, best) < 0)
            {
                best = s;
            }
        }
        return best!;
    }

    /// <summary>The source cell of cell (r, c) of the transformed grid under symmetry t.</summary>
    private static (int Row, int Col) Source(int t, int r, int c, int w, int h)
    {
        // t 0..3: identity, flip columns, flip rows, rotate half; 4..7: the same after a transpose.
        if (t >= 4)
        {
            (r, c) = (c, r);
            t -= 4;
        }
        return t switch
        {
            0 => (r, c),
            1 => (r, w - 1 - c),
            2 => (h - 1 - r, c),
            _ => (h - 1 - r, w - 1 - c),
        };
    }
}
