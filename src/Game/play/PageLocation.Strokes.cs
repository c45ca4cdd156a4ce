using Pairline.Game.Play.Rules;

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
    /// the cells (through the grid) and the fill; after a stroke's end the moves text and, in the tutorial
    /// level, the tutorial's next step; then what the win check said (a full grid with a colour left open is
    /// told so, a win is recorded and shown).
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
        var win = changes.Win;
        changes.Clear();
        if (ended)
        {
            RenderMovesUI();
            circleUnderFinger.HideAll();
            if (isTutorial)
            {
                TryShowNextTutorial();
            }
        }
        if (win == WinCheck.NotFilled)
        {
            Feedback.ShowNotification("NoFilled", 0, 0, false, null);
        }
        else if (win == WinCheck.Won)
        {
            // Only one win per page: the rules refuse every stroke after it, so it is recorded once.
            var movesStored = Progress.GetLevelMoves(level_id);
            Results.RecordLevelResult(level_id, starsBest, stars, moves, isNext, isTutorial);
            StartCoroutine(ShowWin(movesStored));
        }
    }
}
