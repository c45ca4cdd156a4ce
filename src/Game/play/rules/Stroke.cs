using Pairline.Game.Content;
using Pairline.Game.Core;

namespace Pairline.Game.Play.Rules;

/// <summary>
/// The stroke state of a level: which colour is drawn, whether a stroke or a hint runs, whether the level
/// is won, the moves, and the finished colours. Starts, steps and ends strokes on its <see cref="Board"/>;
/// like the board, it reports what changed in <see cref="Board.Changes"/>.
/// </summary>
public sealed class Stroke
{
    private readonly Board board;

    internal Stroke(Board board)
    {
        this.board = board;
        cellsFinishedTotal = board.typesUniq.Length;
    }

    private Changes Changes => board.Changes;

    /// <summary>The colour being drawn; "0" when none.</summary>
    public string selectedType { get; private set; } = CellKind.None;

    /// <summary>The colour of the last stroke; "0" at the start or after a stroke without a colour.</summary>
    public string selectedTypePrev { get; private set; } = CellKind.None;

    public bool isStartMove { get; private set; }

    /// <summary>A hint is drawing: the finger is ignored.</summary>
    public bool isHinting { get; private set; }

    /// <summary>The level is won: no stroke begins any more.</summary>
    public bool isFinished { get; private set; }

    /// <summary>Strokes whose colour differs from the stroke before.</summary>
    public int moves { get; private set; }

    /// <summary>The number of colours.</summary>
    public int cellsFinishedTotal { get; }

    public int cellsFinishedCount { get; private set; }

    /// <summary>The finished colours, one entry per counted endpoint.</summary>
    public List<string> cellsFinishedTypes { get; } = new();

    /// <summary>The finger went down on a cell of type <paramref name="_selectedType"/> (or a hint's first step).</summary>
    public void StartMove(string _selectedType, BoardCell cell)
    {
        if (isStartMove || isFinished)
        {
            return;
        }
        isStartMove = true;
        if (Array.IndexOf(board.typesUniq, _selectedType) < 0)
        {
            // An empty or locked cell: the stroke runs without a colour and draws nothing.
            return;
        }
        Changes.Play(Sound.GameSelect);
        selectedType = _selectedType;
        if (selectedTypePrev != selectedType)
        {
            moves++;
            Changes.MoveCounted();
        }
        if (!isHinting)
        {
            Changes.ShowMarker(selectedType);
        }
        board.StartMove(cell);
    }

    /// <summary>The held finger came over a cell; a running hint draws by itself.</summary>
    public void ChangeTypeOfTile(BoardCell cell, bool isCheck)
    {
        if (isHinting)
        {
            return;
        }
        board.ChangeTypeOfTile(cell, isCheck);
    }

    /// <summary>
    /// Whether the end of a stroke is judged (the win check, its outcome in <see cref="Changes.Win"/>). The level
    /// page turns it on, except on the tutorial, which asks for its one judgement itself.
    /// </summary>
    public bool JudgesStrokes { get; set; }

    /// <summary>The finger was lifted (or a hint drew its last step, or a stroke was refused as it began).</summary>
    public void StopMove()
    {
        EndStroke();
        if (JudgesStrokes)
        {
            Judge();
        }
    }

    /// <summary>A stroke given up unjudged: the level restarts under the finger.</summary>
    public void CancelMove() => EndStroke();

    /// <summary>The win check, reported in <see cref="Changes.Win"/> for the page to show.</summary>
    public void Judge() => Changes.Judged(TryWin());

    private void EndStroke()
    {
        isStartMove = false;
        isHinting = false;
        selectedTypePrev = selectedType;
        selectedType = CellKind.None;
        Changes.EndStroke();
        board.StopMove();
    }

    /// <summary>A hint begins drawing.</summary>
    public void StartHint() => isHinting = true;

    /// <summary>
    /// The win check after a stroke: every colour joined and no empty cell. Once won, it stays won and
    /// refuses every new stroke.
    /// </summary>
    public WinCheck TryWin()
    {
        if (isFinished)
        {
            return WinCheck.AlreadyWon;
        }
        if (cellsFinishedCount != cellsFinishedTotal)
        {
            return WinCheck.NotJoined;
        }
        if (board.GetFill() < 100)
        {
            return WinCheck.NotFilled;
        }
        isFinished = true;
        return WinCheck.Won;
    }

    /// <summary>A colour became finished at <paramref name="cell"/>.</summary>
    public void AddCellsFinishedTypes(BoardCell cell)
    {
        cellsFinishedTypes.Add(cell.type);
        Changes.Play(Sound.GameEnd);
        Changes.Join(cell.type);
        cellsFinishedCount++;
    }

    /// <summary>A colour stopped being finished at <paramref name="cell"/>.</summary>
    public void RemoveCellsFinishedTypes(BoardCell cell)
    {
        cellsFinishedTypes.Remove(cell.type);
        cellsFinishedCount--;
    }

    /// <summary>The finished colours as an undone stroke left them.</summary>
    internal void RestoreFinished(string[] types)
    {
        cellsFinishedTypes.Clear();
        cellsFinishedTypes.AddRange(types);
        cellsFinishedCount = types.Length;
    }

    /// <summary>A restart: no moves, no colour last drawn.</summary>
    internal void ResetForRestart()
    {
        moves = 0;
        selectedTypePrev = CellKind.None;
        Changes.FillChanged();
    }

    public bool CheckAllCellsFinished() => cellsFinishedTotal == cellsFinishedCount;
}

/// <summary>The outcome of <see cref="Stroke.TryWin"/>.</summary>
public enum WinCheck
{
    AlreadyWon,
    NotJoined,
    NotFilled,
    Won,
}
