using Pairline.Game.Content;

namespace Pairline.Game.Play.Rules;

// What hints and the tutorial read from the board: the colour to reveal, its solution, the paths to blink.
public sealed partial class Board
{
    /// <summary>The unfinished colour with most solution steps not yet in place; "0" when all are finished.</summary>
    public string GetCellTypeHint()
    {
        var finished = Stroke.cellsFinishedTypes;
        var best = CellKind.None;
        var bestCount = -1;
        for (var colour = 0; colour < typesUniq.Length && colour < answersPositions.GetLength(0); colour++)
        {
            var type = typesUniq[colour];
            var count = 0;
            for (var k = 0; k < answersPositions.GetLength(1); k++)
            {
                var row = answersPositions[colour, k, 0];
                var column = answersPositions[colour, k, 1];
                if (row == -1 || column == -1)
                {
                    break;
                }
                if (!InGrid(row, column))
                {
                    continue;
                }
                var cell = Cells[row, column];
                if (cell.type != type || cell.move != k)
                {
                    count++;
                }
            }
            if (!finished.Contains(type) && count > bestCount)
            {
                best = type;
                bestCount = count;
            }
        }
        return best;
    }

    /// <summary>The solution steps of a colour as (row, column), up to the first unused entry.</summary>
    public List<(int Row, int Column)> GetSolution(string type)
    {
        var steps = new List<(int, int)>();
        var colour = GetColourIndex(type);
        if (colour < 0 || colour >= answersPositions.GetLength(0))
        {
            return steps;
        }
        for (var k = 0; k < answersPositions.GetLength(1); k++)
        {
            var row = answersPositions[colour, k, 0];
            var column = answersPositions[colour, k, 1];
            if (row == -1 || column == -1)
            {
                break;
            }
            steps.Add((row, column));
        }
        return steps;
    }

    /// <summary>
    /// The solution paths of the next <paramref name="amount"/> unfinished colours blink: each of their cells is
    /// reported with its colour, and is left with no tint of its own.
    /// </summary>
    public void BlinkCellTutorial(int amount)
    {
        var finished = Stroke.cellsFinishedTypes;
        var picked = new List<int>();
        for (var turn = 0; turn < amount; turn++)
        {
            var colour = -1;
            for (var c = 0; c < typesUniq.Length; c++)
            {
                if (!finished.Contains(typesUniq[c]) && !picked.Contains(c))
                {
                    colour = c;
                    break;
                }
            }
            if (colour < 0 || colour >= answersPositions.GetLength(0))
            {
                continue;
            }
            picked.Add(colour);
            for (var k = 0; k < answersPositions.GetLength(1); k++)
            {
                var row = answersPositions[colour, k, 0];
                var column = answersPositions[colour, k, 1];
                if (row == -1 || column == -1 || !InGrid(row, column))
                {
                    continue;
                }
                var cell = Cells[row, column];
                Changes.BlinkTutorial(cell, typesUniq[colour]);
                cell.typeBack = CellKind.None;
            }
        }
    }
}
