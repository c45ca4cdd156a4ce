using Pairline.Game.Content;

namespace Pairline.Game.Play.Rules;

// Taking strokes back: the board as it was before each stroke, newest last.
public sealed partial class Board
{
    private readonly Stack<Snapshot> undo = new();
    private bool rememberedThisStroke;

    /// <summary>Strokes that can be taken back.</summary>
    public int UndoCount => undo.Count;

    /// <summary>True when a stroke can be taken back now (none is being drawn and the level is not won).</summary>
    public bool CanUndo => undo.Count > 0 && !Stroke.isStartMove && !Stroke.isHinting && !Stroke.isFinished;

    /// <summary>
    /// Puts the lines back as they were before the last stroke (a line it cut grows back, one it drew goes).
    /// Moves stay counted: the stars count what the player did. False when there is nothing to take back.
    /// </summary>
    public bool Undo()
    {
        if (!CanUndo)
        {
            return false;
        }
        Restore(undo.Pop());
        return true;
    }

    /// <summary>The board at the level's beginning again, with no moves and nothing to take back.</summary>
    public void Reset()
    {
        if (Stroke.isStartMove || Stroke.isHinting)
        {
            return;
        }
        Snapshot? first = null;
        while (undo.Count > 0)
        {
            first = undo.Pop();
        }
        if (first != null)
        {
            Restore(first);
        }
        Stroke.ResetForRestart();
    }

    /// <summary>Called as a stroke with a colour begins, before it changes anything.</summary>
    private void RememberForUndo()
    {
        undo.Push(Take());
        rememberedThisStroke = true;
    }

    /// <summary>Called as a stroke ends: one that left every line as it was (a tap on a finished end) is not worth an undo.</summary>
    private void ForgetUndoIfUnchanged()
    {
        if (rememberedThisStroke && undo.Peek().SameLines(this))
        {
            undo.Pop();
        }
        rememberedThisStroke = false;
    }

    private Snapshot Take()
    {
        var cells = new CellState[h * w];
        foreach (var c in Cells)
        {
            cells[c.Number] = new CellState(c.type, c.typePrev, c.typeRotation, c.move, c.movePrev, c.isLast, c.isStarted,
                c.isFinished, c.isFinishedPrev, c.isFinishedCounter);
        }
        return new Snapshot(cells, (BoardCell?[,])lines.Clone(), (BoardCell?[,])linesPrev.Clone(), CellPrevIsLast, move,
            Stroke.cellsFinishedTypes.ToArray());
    }

    private void Restore(Snapshot s)
    {
        foreach (var c in Cells)
        {
            var state = s.Cells[c.Number];
            c.type = state.Type;
            c.typePrev = state.TypePrev;
            c.typeRotation = state.TypeRotation;
            c.move = state.Move;
            c.movePrev = state.MovePrev;
            c.isLast = state.IsLast;
            c.isStarted = state.IsStarted;
            c.isFinished = state.IsFinished;
            c.isFinishedPrev = state.IsFinishedPrev;
            c.isFinishedCounter = state.IsFinishedCounter;
            c.typeBack = !c.isStart || c.isStarted || c.isFinished ? c.type : CellKind.None;
            Changes.Redraw(c);
            Changes.RedrawBack(c);
        }
        Array.Copy(s.Lines, lines, lines.Length);
        Array.Copy(s.LinesPrev, linesPrev, linesPrev.Length);
        CellPrevIsLast = s.Head;
        move = s.Move;
        Stroke.RestoreFinished(s.FinishedTypes);
        Changes.FillChanged();
    }

    private readonly record struct CellState(string Type, string TypePrev, int TypeRotation, int Move, int MovePrev, bool IsLast,
        bool IsStarted, bool IsFinished, bool IsFinishedPrev, bool IsFinishedCounter);

    private sealed record Snapshot(CellState[] Cells, BoardCell?[,] Lines, BoardCell?[,] LinesPrev, BoardCell? Head, int Move, string[] FinishedTypes)
    {
        public bool SameLines(Board b)
        {
            foreach (var c in b.Cells)
            {
                var s = Cells[c.Number];
                if (s.Type != c.type || s.Move != c.move || s.IsFinished != c.isFinished || s.TypeRotation != c.typeRotation)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
