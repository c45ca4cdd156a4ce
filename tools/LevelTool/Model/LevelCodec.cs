/*
 * Translates between a Solution and level data. A code is the colour as a letter from A followed
 * by the zero-based step along the path, so B3 is the fourth cell of the second colour. FromLevel
 * builds one path per type index from decoded positions, and the Solution constructor throws if
 * they overlap.
 */
using Pairline.Game.Content;

namespace Pairline.LevelTool.Model;

/// <summary>Between solutions and the cell codes of level files ("A0", "C12").</summary>
public static class LevelCodec
{
    public static string[] ToCodes(Solution s)
    {
        if (s.Colours > LoaderLevels.MaxColours)
        {
            throw new ArgumentException($"at most {LoaderLevels.MaxColours} colours fit a level file");
        }
        var codes = new string[s.Board.N];
        for (var cell = 0; cell < codes.Length; cell++)
        {
            if (s.Colour[cell] < 0)
            {
                // An uncovered cell has colour -1, which would give the character before 'A'.
                throw new ArgumentException($"cell {cell} is not covered");
            }
            codes[cell] = (char)('A' + s.Colour[cell]) + s.Step[cell].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return codes;
    }

    /// <summary>The solution a decoded level carries, colours by type index.</summary>
    public static Solution FromLevel(LevelData level)
    {
        var board = Board.Of(level.w, level.h);
        var paths = new int[level.typesUniq.Length][];
        for (var t = 0; t < paths.Length; t++)
        {
            var path = new List<int>();
            for (var n = 0; n < level.answersPositionsPairs; n++)
            {
                var row = level.answersPositions[t, n, 0];
                var col = level.answersPositions[t, n, 1];
                // A negative row or column marks the end of a path shorter than the array; later
                // entries are not read.
                if (row < 0 || col < 0)
                {
                    break;
                }
                path.Add(row * level.w + col);
            }
            paths[t] = path.ToArray();
        }
        return new Solution(board, paths);
    }
}
