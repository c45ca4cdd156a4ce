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
        if (!board.IsColour(cellTypeHint))
        {
            return false;
        }
        var steps = board.GetSolution(cellTypeHint);
        StartCoroutine(AnimationHint(cellTypeHint, steps.Select(s => s.Column).ToList(), steps.Select(s => s.Row).ToList()));
        return true;
    }

    /// <summary>The unfinished colour with most solution steps not yet in place; "0" when all are finished.</summary>
    public string GetCellTypeHint() => board.GetCellTypeHint();

    /// <summary>Draws the solution one step every 0.05 s: the first step as a finger going down, the rest as steps.</summary>
    public IEnumerator AnimationHint(string cellTypeHint, List<int> xPositions, List<int> yPositions)
    {
        for (var i = 0; i < xPositions.Count; i++)
        {
            yield return new WaitForSeconds(HintStepSeconds);
            if (!board.InGrid(yPositions[i], xPositions[i]))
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
        board.BlinkCellTutorial(amount);
        pageLocation.ApplyChanges();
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
}
