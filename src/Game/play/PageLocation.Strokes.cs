namespace Pairline.Game.Play;

// The stroke as the page sees it: which colour is drawn, move counting, and the end of a stroke.
public partial class PageLocation
{
    /// <summary>The finger went down on a cell (or a hint's first step).</summary>
    public void StartMove(string _selectedType, Cell cell)
    {
        if (isStartMove || isFinished)
        {
            return;
        }
        if (GetIsTutorialText())
        {
            return;
        }
        isStartMove = true;
        if (!typesUniq.Contains(_selectedType))
        {
            // An empty or locked cell: the stroke runs without a colour and draws nothing.
            return;
        }
        AudioPlay("GameSelect");
        selectedType = _selectedType;
        if (selectedTypePrev != selectedType)
        {
            moves++;
            TryChangeStars();
        }
        if (!isHinting)
        {
            circleUnderFinger.ShowAll(selectedType);
        }
        grid.StartMove(cell);
    }

    /// <summary>The held finger came over a cell; a running hint draws by itself.</summary>
    public void ChangeTypeOfTile(Cell cell, bool isCheck)
    {
        if (isHinting)
        {
            return;
        }
        grid.ChangeTypeOfTile(cell, isCheck);
    }

    /// <summary>The finger was lifted (or a hint drew its last step).</summary>
    public void StopMove()
    {
        isStartMove = false;
        isHinting = false;
        selectedTypePrev = selectedType;
        selectedType = "0";
        RenderMovesUI();
        circleUnderFinger.HideAll();
        grid.StopMove();
        if (!isTutorial)
        {
            StartCoroutine(TryWin());
        }
        else
        {
            TryShowNextTutorial();
        }
    }

    public void AddCellsFinishedTypes(Cell cell)
    {
        cellsFinishedTypes.Add(cell.type);
        AudioPlay("GameEnd");
        cellsFinishedCount++;
    }

    public void RemoveCellsFinishedTypes(Cell cell)
    {
        cellsFinishedTypes.Remove(cell.type);
        cellsFinishedCount--;
    }
}
