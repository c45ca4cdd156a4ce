using System.Numerics;

namespace Pairline.Game.Screens;

/// <summary>The arithmetic of the history page's level pages: how many blocks fit and where each one sits.</summary>
public static class PageHistoryLayout
{
    public const int BlockSize = 210;

    /// <summary>Gaps narrower than a quarter of a block are not taken.</summary>
    public const int MinGap = BlockSize / 4;

    /// <summary>
    /// Blocks per line across <paramref name="length"/> and the gap between them (and at both ends):
    /// the most blocks whose gap, truncated, is at least a quarter block. When none qualifies the count
    /// stays the first guess and the gap is the one of a single block (0 when not even one fits).
    /// </summary>
    public static (int Count, int Gap) Fit(float length, int element = BlockSize)
    {
        var first = (int)MathF.Floor(length / element);
        for (var n = first; n >= 1; n--)
        {
            var g = (int)((length - element * n) / (n + 1));
            if (g >= element / 4)
            {
                return (n, g);
            }
        }
        return (first, first == 0 ? 0 : (int)((length - element) / 2));
    }

    /// <summary>
    /// The centre of listed block <paramref name="k"/> with <paramref name="columns"/> x <paramref name="rows"/>
    /// blocks a page, in the level container's units (origin at the area's top-left corner, y upward).
    /// Rows are spaced by the column gap.
    /// </summary>
    public static Vector2 BlockCentre(int k, int columns, int rows, int gap)
    {
        var perPage = Math.Max(1, columns * rows);
        var c = Math.Max(1, columns);
        var page = k / perPage;
        var column = k % c;
        var rowOnPage = k / c % Math.Max(1, rows);
        var x = (page * c + column) * (BlockSize + gap) + (page + 1) * gap + BlockSize / 2;
        var y = -BlockSize / 2 - rowOnPage * (BlockSize + gap);
        return new Vector2(x, y);
    }

    /// <summary>Pages needed for <paramref name="listed"/> blocks.</summary>
    public static int Pages(int listed, int columns, int rows)
    {
        var perPage = columns * rows;
        return perPage <= 0 || listed <= 0 ? 0 : (listed + perPage - 1) / perPage;
    }
}
