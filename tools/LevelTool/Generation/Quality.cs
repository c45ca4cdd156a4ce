/*
 * Tests a solution against three look rules: a minimum path length, no 2 x 2 block of one colour,
 * and no grid side in a single colour. Check runs them in that order and words the first failure.
 * Generator also calls EdgeColour directly, because it needs the name of the side to choose the
 * cells to move.
 */
using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Generation;

/// <summary>The look rules every shipped level keeps, on top of having one solution.</summary>
public static class Quality
{
    public const int MinPathCells = 3;

    /// <summary>The first broken rule, or null.</summary>
    public static string? Check(Solution s)
    {
        var b = s.Board;
        foreach (var p in s.Paths)
        {
            if (p.Length < MinPathCells)
            {
                return $"a line of {p.Length} cells";
            }
        }
        if (HasBlock(s.Colour, b) is int at)
        {
            // HasBlock gives a cell index; on a grid 5 wide, index 7 reads as row 1, column 2.
            return $"a 2 x 2 block of one colour at row {at / b.W}, column {at % b.W}";
        }
        if (EdgeColour(s.Colour, b) is string side)
        {
            return $"one line runs along the whole {side} edge";
        }
        return null;
    }

    /// <summary>The top-left cell of a 2 x 2 block of one colour, or null.</summary>
    public static int? HasBlock(int[] colour, Board b)
    {
        // Both loops stop one short of the far edge so that the cells to the right and below
        // exist; a grid with one row or column gives null.
        for (var r = 0; r + 1 < b.H; r++)
        {
            for (var c = 0; c + 1 < b.W; c++)
            {
                var i = r * b.W + c;
                var k = colour[i];
                if (k == colour[i + 1] && k == colour[i + b.W] && k == colour[i + b.W + 1])
                {
                    return i;
                }
            }
        }
        return null;
    }

    /// <summary>Whether some colour covers a whole side of the grid.</summary>
    public static string? EdgeColour(int[] colour, Board b)
    {
        bool Same(IEnumerable<int> cells)
        {
            // -2 means no cell has been read yet; -1 cannot serve, since Solution uses it for
            // uncovered cells.
            var first = -2;
            foreach (var cell in cells)
            {
                if (first == -2)
                {
                    first = colour[cell];
                }
                else if (colour[cell] != first)
                {
                    return false;
                }
            }
            return true;
        }
        // The first matching side wins. Generator.SideCells turns these names back into cells, so
        // the two must agree.
        if (Same(Enumerable.Range(0, b.W)))
        {
            return "top";
        }
        if (Same(Enumerable.Range(0, b.W).Select(c => (b.H - 1) * b.W + c)))
        {
            return "bottom";
        }
        if (Same(Enumerable.Range(0, b.H).Select(r => r * b.W)))
        {
            return "left";
        }
        if (Same(Enumerable.Range(0, b.H).Select(r => r * b.W + b.W - 1)))
        {
            return "right";
        }
        return null;
    }
}
