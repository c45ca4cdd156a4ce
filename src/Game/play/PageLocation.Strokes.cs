namespace Pairline.Game.Play;

// The stroke as the page sees it: the cells' touches go to the rules, and what they report is shown.
public partial class PageLocation
{
    /// <summary>The finger went down on a cell (or a hint's first step).</summary>
    public void StartMove(string _selectedType, Cell cell)
    {
        // While a tutorial message shows, no stroke begins.
        if (GetIsTutorialText())
        {
            return;
        }
        board.Stroke.StartMove(_selectedType, cell.boardCell);
        ApplyChanges();
    }

    /// <summary>The held finger came over a cell; a running hint draws by itself.</summary>
    public void ChangeTypeOfTile(Cell cell, bool isCheck)
    {
        board.Stroke.ChangeTypeOfTile(cell.boardCell, isCheck);
        ApplyChanges();
    }

    /// <summary>The finger was lifted (or a hint drew its last step).</summary>
    public void StopMove()
    {
        board.Stroke.StopMove();
        ApplyChanges();
    }

    /// <summary>
    /// Shows what the rules changed: their sounds in order, the stars after a new move, the finger marker,
    /// the cells (through the grid) and the fill; after a stroke's end the moves text, then the win check
    /// or, in the tutorial level, the tutorial's next step.
    /// </summary>
    public void ApplyChanges()
    {
        var changes = board.Changes;
        var sounds = changes.Sounds;
        for (var i = 0; i < sounds.Count; i++)
        {
            AudioPlay(sounds[i]);
        }
        if (changes.Moves)
        {
            TryChangeStars();
        }
        if (changes.MarkerColour is { } colour)
        {
            circleUnderFinger.ShowAll(colour);
        }
        grid.Redraw(changes);
        if (changes.Fill)
        {
            RenderFillUI();
        }
        var ended = changes.StrokeEnded;
        changes.Clear();
        if (!ended)
        {
            return;
        }
        RenderMovesUI();
        circleUnderFinger.HideAll();
        if (!isTutorial)
        {
            StartCoroutine(TryWin());
        }
        else
        {
            TryShowNextTutorial();
        }
    }
}
