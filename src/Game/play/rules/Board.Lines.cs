using Pairline.Game.Content;

namespace Pairline.Game.Play.Rules;

// The line table, the cells' writes, the head and the stroke-start copy.
public sealed partial class Board
{
    /// <summary>Cuts the line of <paramref name="CellStart"/> after it, or whole when it is the finished end.</summary>
    public void RemoveNextTiles(BoardCell CellStart)
    {
        var colour = GetColourIndex(CellStart.type);
        if (colour < 0)
        {
            return;
        }
        var length = lines.GetLength(1);
        for (var p = CellStart.isFinished ? 0 : CellStart.move + 1; p < length; p++)
        {
            var cell = lines[colour, p];
            if (cell == null)
            {
                break;
            }
            ChangeTileByParameters(cell, CellKind.Open, 0, false);
        }
        ChangeLines(LineChange.CutFrom, CellStart, colour);
    }

    /// <summary>Other colours' lines grow back from the stroke-start copy as far as they are free again.</summary>
    public void ReturnPrevCellForNextTiles(BoardCell CellStart)
    {
        var selected = GetColourIndex(Stroke.selectedType);
        var length = linesPrev.GetLength(1);
        for (var colour = 0; colour < typesUniq.Length; colour++)
        {
            if (colour == selected || colour >= linesPrev.GetLength(0))
            {
                continue;
            }
            var type = typesUniq[colour];
            for (var p = 0; p < length; p++)
            {
                var cell = linesPrev[colour, p];
                if (cell == null)
                {
                    break;
                }
                if ((cell.type == CellKind.Open && cell.move == 0) || cell.type == type)
                {
                    ChangeTileByParameters(cell, type, p, cell.isFinishedPrev);
                }
                else
                {
                    break;
                }
            }
        }
    }

    /// <summary>Writes one cell: type (endpoints keep theirs), position, finished flag; then it is to be redrawn.</summary>
    public void ChangeTileByParameters(BoardCell cell, string type, int move, bool finished)
    {
        if (!cell.isStart)
        {
            cell.type = type;
        }
        cell.move = move;
        cell.isFinished = finished;
        cell.typeRotation = GetTypeRotationByNearCells(cell);
        ChangeCellFromCellsFinished(cell, finished);
        var colour = GetColourIndex(type);
        if (colour >= 0 && move < lines.GetLength(1))
        {
            lines[colour, move] = cell;
        }
        Changes.Redraw(cell);
    }

    /// <summary>Keeps the stroke's count of finished colours in step with the cell's flag.</summary>
    public void ChangeCellFromCellsFinished(BoardCell cell, bool finished)
    {
        if (finished && !cell.isFinishedCounter)
        {
            cell.isFinishedCounter = true;
            Stroke.AddCellsFinishedTypes(cell);
        }
        else if (!finished && cell.isFinishedCounter)
        {
            cell.isFinishedCounter = false;
            Stroke.RemoveCellsFinishedTypes(cell);
        }
    }

    /// <summary>Extend sets the cell's entry in its colour's row; CutFrom clears the row from the cell's position on.</summary>
    public void ChangeLines(LineChange typeOfOperation, BoardCell cell) => ChangeLines(typeOfOperation, cell, GetColourIndex(cell.type));

    private void ChangeLines(LineChange typeOfOperation, BoardCell cell, int colour)
    {
        if (colour < 0)
        {
            return;
        }
        var length = lines.GetLength(1);
        if (typeOfOperation == LineChange.Extend)
        {
            if (cell.move < length)
            {
                lines[colour, cell.move] = cell;
            }
        }
        else if (typeOfOperation == LineChange.CutFrom)
        {
            for (var p = cell.move; p < length; p++)
            {
                lines[colour, p] = null;
            }
        }
    }

    /// <summary>Direction (1 up .. 4 left) of the previous cell of the line, 0 for none.</summary>
    public int GetTypeRotationByNearCells(BoardCell cell)
    {
        var colour = GetColourIndex(cell.type);
        var m = cell.move - 1;
        if (colour < 0 || m < 0 || m >= lines.GetLength(1))
        {
            return 0;
        }
        var prev = lines[colour, m];
        if (prev == null)
        {
            return 0;
        }
        for (var d = 0; d < 4; d++)
        {
            if (prev.y == cell.y + NearPositions[d, 0] && prev.x == cell.x + NearPositions[d, 1])
            {
                return d + 1;
            }
        }
        return 0;
    }

    /// <summary>The four neighbours in direction order, null where outside the grid.</summary>
    public List<BoardCell?> GetNearCells(BoardCell CellIsStart)
    {
        var result = new List<BoardCell?>(4);
        for (var d = 0; d < 4; d++)
        {
            var ny = CellIsStart.y + NearPositions[d, 0];
            var nx = CellIsStart.x + NearPositions[d, 1];
            result.Add(InGrid(ny, nx) ? Cells[ny, nx] : null);
        }
        return result;
    }

    public bool CheckIsFinished(BoardCell cell) => cell.isStart && !cell.isStarted;

    public bool CheckBreakCellMoveByLock(BoardCell cell) => cell.type == CellKind.None;

    // ---- head and stroke-start bookkeeping ----

    /// <summary>Makes the cell the head (the old head loses its mark and is redrawn).</summary>
    public void ResetIsLast(BoardCell cell)
    {
        RemovePrevIsLast();
        SetCellPrevIsLast(cell);
        cell.isLast = true;
    }

    public void RemovePrevIsLast()
    {
        if (CellPrevIsLast != null)
        {
            CellPrevIsLast.isLast = false;
            Changes.Redraw(CellPrevIsLast);
        }
    }

    public void SetCellPrevIsLast(BoardCell cell) => CellPrevIsLast = cell;

    /// <summary>Cuts the cell's line after it and makes it the head.</summary>
    public void ResetNewStartTile(BoardCell cell)
    {
        RemoveNextTiles(cell);
        ResetIsLast(cell);
        ChangeLines(LineChange.Extend, cell);
        Changes.Redraw(cell);
        move = cell.move;
    }

    /// <summary>The stroke-start copy that shortening strokes restore other colours from.</summary>
    public void SetPrevParameters()
    {
        Array.Copy(lines, linesPrev, lines.Length);
        foreach (var cell in Cells)
        {
            cell.movePrev = cell.move;
            cell.typePrev = cell.type;
            cell.isFinishedPrev = cell.isFinished;
        }
    }

    public void RemoveIsStarted(BoardCell cell)
    {
        foreach (var c in CellsIsStart)
        {
            if (c.type == cell.type)
            {
                c.isStarted = false;
            }
        }
    }

    public void SetIsStarted(BoardCell cell, bool isStart) => cell.isStarted = isStart;
}
