using System.Collections;

namespace Pairline.Game.Play;

/// <summary>Hints, the tutorial's blinking paths and the partner endpoint's blink.</summary>
public partial class Grid
{
    /// <summary>Wait before each step of a hint's drawing, in seconds.</summary>
    public const float HintStepSeconds = 0.05f;

    /// <summary>Picks the colour furthest from its solution and starts drawing it; false when none is left.</summary>
    public bool Hint()
    {
        var cellTypeHint = GetCellTypeHint();
        var colour = GetColourIndex(cellTypeHint);
        if (colour < 0)
        {
            return false;
        }
        var xPositions = new List<int>();
        var yPositions = new List<int>();
        for (var k = 0; k < answersPositions.GetLength(1); k++)
        {
            var row = answersPositions[colour, k, 0];
            var column = answersPositions[colour, k, 1];
            if (row == -1 || column == -1)
            {
                break;
            }
            yPositions.Add(row);
            xPositions.Add(column);
        }
        StartCoroutine(AnimationHint(cellTypeHint, xPositions, yPositions));
        return true;
    }

    /// <summary>The unfinished colour with most solution steps not yet in place; "0" when all are finished.</summary>
    public string GetCellTypeHint()
    {
        var finished = pageLocation.GetCellsFinishedTypes();
        var best = "0";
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

    /// <summary>Draws the solution one step every 0.05 s: the first step as a finger going down, the rest as steps.</summary>
    public IEnumerator AnimationHint(string cellTypeHint, List<int> xPositions, List<int> yPositions)
    {
        for (var i = 0; i < xPositions.Count; i++)
        {
            yield return new WaitForSeconds(HintStepSeconds);
            if (!InGrid(yPositions[i], xPositions[i]))
            {
                continue;
            }
            var cell = Cells[yPositions[i], xPositions[i]];
            if (i == 0)
            {
                pageLocation.StartMove(cellTypeHint, cell);
            }
            else
            {
                ChangeTypeOfTile(cell, false);
            }
        }
        pageLocation.StopMove();
    }

    /// <summary>The solution paths of the next <paramref name="amount"/> unfinished colours blink.</summary>
    public void BlinkCellTutorial(int amount)
    {
        var finished = pageLocation.GetCellsFinishedTypes();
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
                cell.typeBack = typesUniq[colour];
                cell.RenderBack();
                cell.AnimationBlinkStartTutorial();
                cell.typeBack = "0";
            }
        }
    }

    /// <summary>The partner of a touched endpoint blinks, unless it already does.</summary>
    public void AnimStartCell(Cell cell)
    {
        foreach (var other in CellsIsStart)
        {
            if (other != cell && other.type == cell.type)
            {
                if (!other.GetIsAnimatedBlink())
                {
                    other.AnimationBlinkStart();
                }
                return;
            }
        }
    }

    private bool InGrid(int row, int column) => row >= 0 && row < h && column >= 0 && column < w;
}
