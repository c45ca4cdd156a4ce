namespace Pairline.Game.Play;

/// <summary>
/// The grid of a level while it is played: the cells, the per-colour line tables and the rules by
/// which strokes draw, extend, shorten and cut lines. The level page holds the stroke state and
/// forwards the touch events; every rule ends by asking the cells it changed to redraw.
/// </summary>
public partial class Grid : Component
{
    /// <summary>Neighbours as (row step, column step): up, right, down, left.</summary>
    private static readonly int[,] NearPositions = { { -1, 0 }, { 0, 1 }, { 1, 0 }, { 0, -1 } };

    public string[,] types = new string[0, 0];
    public string[] typesUniq = [];
    public int[,,] answersPositions = new int[0, 0, 0];
    public int w;
    public int h;
    public Cell[,] Cells = new Cell[0, 0];
    public List<Cell> CellsIsStart = new();
    public Cell?[,] lines = new Cell?[0, 0];
    public Cell?[,] linesPrev = new Cell?[0, 0];
    public Cell? CellPrevIsLast;
    public int move;
    public bool isBlinkOn;
    public bool isColorblindOn;

    private IGridPage pageLocation = null!;

    // Colour index by letter ('A'..'O' and anything else below 128), -1 for no colour.
    private readonly int[] colourIndex = NewColourIndex();

    // Scratch lists of the path search, kept to spare allocations on every finger step.
    private List<Cell> searchList = new();
    private List<Cell> searchNext = new();
    private readonly List<Cell> searchPath = new();

    private static int[] NewColourIndex()
    {
        var a = new int[128];
        Array.Fill(a, -1);
        return a;
    }

    // ---- set-up by the page ----

    public void SetPageLocation(IGridPage page) => pageLocation = page;

    public void SetTypes(string[,] value) => types = value;

    public void SetTypesUniq(string[] value)
    {
        typesUniq = value;
        Array.Fill(colourIndex, -1);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i].Length == 1 && value[i][0] < 128)
            {
                colourIndex[value[i][0]] = i;
            }
        }
    }

    public void SetAnswersPositions(int[,,] value) => answersPositions = value;
    public void SetW(int value) => w = value;
    public void SetH(int value) => h = value;
    public void SetLines(Cell?[,] value) => lines = value;
    public void SetLinesPrev(Cell?[,] value) => linesPrev = value;
    public void SetIsColorblindOn(bool value) => isColorblindOn = value;
    public void SetIsBlinkOn(bool value) => isBlinkOn = value;

    public Cell[,] GetCells() => Cells;
    public Cell?[,] GetLines() => lines;
    public string[] GetTypesUniq() => typesUniq;
    public bool GetIsColorblindOn() => isColorblindOn;
    public IGridPage GetPageLocation() => pageLocation;

    /// <summary>Index of a colour in <see cref="typesUniq"/>, -1 for "1", "0" and anything else.</summary>
    public int GetColourIndex(string type) =>
        type.Length == 1 && type[0] < 128 ? colourIndex[type[0]] : -1;

    public bool IsColour(string type) => GetColourIndex(type) >= 0;

    // ---- the stroke, grid side ----

    /// <summary>The grid's side of a stroke beginning on <paramref name="cell"/>.</summary>
    public void StartMove(Cell cell)
    {
        if (CheckBreakCellMoveByLock(cell))
        {
            pageLocation.StopMove();
            return;
        }
        SetPrevParameters();
        if (cell.isStart)
        {
            RemoveIsStarted(cell);
            SetIsStarted(cell, true);
        }
        // The tint of the colour being drawn goes away for the stroke.
        foreach (var c in Cells)
        {
            if (c.typeBack == cell.type)
            {
                c.typeBack = "0";
                c.RenderBack();
            }
        }
        ResetNewStartTile(cell);
        if (isBlinkOn && cell.isStart)
        {
            AnimStartCell(cell);
        }
    }

    /// <summary>One step of the stroke onto <paramref name="cell"/>; a finger step searches a path first.</summary>
    public void ChangeTypeOfTile(Cell cell, bool isCheck)
    {
        var selectedType = pageLocation.GetSelectedType();
        var colour = GetColourIndex(selectedType);
        if (colour < 0 || CheckBreakCellMoveByLock(cell))
        {
            return;
        }
        pageLocation.AudioPlayGameStep();

        if (CellPrevIsLast != null && CellPrevIsLast.isFinished)
        {
            // The line is complete: only a way back along it is taken.
            var onLine = false;
            for (var p = 0; p < CellPrevIsLast.move && p < lines.GetLength(1); p++)
            {
                if (lines[colour, p] == cell)
                {
                    onLine = true;
                    break;
                }
            }
            if (!onLine)
            {
                return;
            }
            ResetNewStartTile(cell);
        }

        if (isCheck && !CheckAndDrawLineToSelectedCell(cell, true))
        {
            return;
        }

        if (cell.isStart && cell.type != selectedType)
        {
            return;
        }

        // Extend onto an empty cell or the partner endpoint, shorten back along the own line,
        // or cut another colour's line and go on over it.
        var extend = cell.move == 0 && !cell.isStarted;
        var shorten = !extend && cell.type == selectedType;
        var position = shorten ? cell.move : move + 1;
        if (position >= lines.GetLength(1))
        {
            // Cannot happen with a well-formed level; refuse rather than run off the table.
            return;
        }
        if (shorten)
        {
            RemoveNextTiles(cell);
            ReturnPrevCellForNextTiles(cell);
        }
        else if (!extend)
        {
            pageLocation.AudioPlayGameBreak();
            RemoveNextTiles(cell);
        }

        move = position;
        ResetIsLast(cell);
        ChangeTileByParameters(cell, selectedType, position, CheckIsFinished(cell));
        pageLocation.RenderFillUI();
    }

    /// <summary>The grid's side of a stroke's end: every cell shows its background.</summary>
    public void StopMove()
    {
        foreach (var cell in Cells)
        {
            cell.typeBack = !cell.isStart || cell.isStarted || cell.isFinished ? cell.type : "0";
            cell.RenderBack();
        }
    }

    /// <summary>Percentage of the level's empty cells that are covered, 0..100.</summary>
    public int GetFill()
    {
        var s = pageLocation.GetEmptyCellsStartSize();
        if (s == 0)
        {
            return 100;
        }
        var n = 0;
        foreach (var cell in Cells)
        {
            if (cell.type == "1")
            {
                n++;
            }
        }
        // Single precision, the division first: the figures players see depend on it.
        float share = 100f / s;
        float part = share * n;
        var fill = 100 - (int)MathF.Ceiling(part);
        return Math.Clamp(fill, 0, 100);
    }

    // ---- path search ----

    /// <summary>
    /// Breadth-first search from the head to <paramref name="CellFinish"/> in waves, neighbours up, right,
    /// down, left; endpoints (all, or all but the target) and locked cells block. On success the cells
    /// between are drawn, nearest to the head first.
    /// </summary>
    public bool CheckAndDrawLineToSelectedCell(Cell CellFinish, bool isWithCellIsStart)
    {
        ResetIndexForDrawLine();
        var head = CellPrevIsLast;
        if (head == null)
        {
            return false;
        }
        searchList.Clear();
        searchList.Add(head);
        var level = 0;
        var limit = w * h;
        var found = false;
        while (!found)
        {
            level++;
            if (level > limit)
            {
                return false;
            }
            searchNext.Clear();
            foreach (var entry in searchList)
            {
                if (entry == CellFinish)
                {
                    found = true;
                    break;
                }
                for (var d = 0; d < 4; d++)
                {
                    var ny = entry.y + NearPositions[d, 0];
                    var nx = entry.x + NearPositions[d, 1];
                    if (ny < 0 || ny >= h || nx < 0 || nx >= w)
                    {
                        continue;
                    }
                    var n = Cells[ny, nx];
                    if (n == head || n.indexForDrawLine != 0 || CheckBreakCellMoveByLock(n))
                    {
                        continue;
                    }
                    if (n.isStart && (!isWithCellIsStart || n != CellFinish))
                    {
                        continue;
                    }
                    n.indexForDrawLine = level;
                    n.isForDrawLine = true;
                    searchNext.Add(n);
                }
            }
            if (found)
            {
                break;
            }
            if (searchNext.Count == 0)
            {
                return false;
            }
            (searchList, searchNext) = (searchNext, searchList);
        }
        var path = RevertCheckAndDrawLineToSelectedCell(CellFinish);
        return DrawCells(path);
    }

    /// <summary>Walks the search levels back from <paramref name="cell"/>; the result runs towards the head.</summary>
    public List<Cell> RevertCheckAndDrawLineToSelectedCell(Cell cell)
    {
        searchPath.Clear();
        var current = cell;
        var level = cell.indexForDrawLine - 1;
        while (level >= 0)
        {
            for (var d = 0; d < 4; d++)
            {
                var ny = current.y + NearPositions[d, 0];
                var nx = current.x + NearPositions[d, 1];
                if (ny < 0 || ny >= h || nx < 0 || nx >= w)
                {
                    continue;
                }
                var n = Cells[ny, nx];
                if (n.indexForDrawLine == level && n.isForDrawLine)
                {
                    searchPath.Add(n);
                    current = n;
                    break;
                }
            }
            level--;
        }
        return searchPath;
    }

    /// <summary>Steps onto the cells from the last listed to the first.</summary>
    public bool DrawCells(List<Cell> CellsDraw)
    {
        // The steps below do not search, so the shared list stays as it is while they run.
        for (var i = CellsDraw.Count - 1; i >= 0; i--)
        {
            ChangeTypeOfTile(CellsDraw[i], false);
        }
        return true;
    }

    public void ResetIndexForDrawLine()
    {
        foreach (var cell in Cells)
        {
            cell.indexForDrawLine = 0;
            cell.isForDrawLine = false;
        }
    }

    // ---- line table ----

    /// <summary>Cuts the line of <paramref name="CellStart"/> after it, or whole when it is the finished end.</summary>
    public void RemoveNextTiles(Cell CellStart)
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
            ChangeTileByParameters(cell, "1", 0, false);
        }
        ChangeLines("0", CellStart, colour);
    }

    /// <summary>Other colours' lines grow back from the stroke-start copy as far as they are free again.</summary>
    public void ReturnPrevCellForNextTiles(Cell CellStart)
    {
        var selected = GetColourIndex(pageLocation.GetSelectedType());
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
                if ((cell.type == "1" && cell.move == 0) || cell.type == type)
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

    /// <summary>Writes one cell: type (endpoints keep theirs), position, finished flag; then it redraws.</summary>
    public void ChangeTileByParameters(Cell cell, string type, int move, bool finished)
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
        cell.ReRender();
    }

    /// <summary>Keeps the page's count of finished colours in step with the cell's flag.</summary>
    public void ChangeCellFromCellsFinished(Cell cell, bool finished)
    {
        if (finished && !cell.isFinishedCounter)
        {
            cell.isFinishedCounter = true;
            pageLocation.AddCellsFinishedTypes(cell);
        }
        else if (!finished && cell.isFinishedCounter)
        {
            cell.isFinishedCounter = false;
            pageLocation.RemoveCellsFinishedTypes(cell);
        }
    }

    /// <summary>"1" sets the cell's entry in its colour's row; "0" clears the row from the cell's position on.</summary>
    public void ChangeLines(string typeOfOperation, Cell cell) => ChangeLines(typeOfOperation, cell, GetColourIndex(cell.type));

    private void ChangeLines(string typeOfOperation, Cell cell, int colour)
    {
        if (colour < 0)
        {
            return;
        }
        var length = lines.GetLength(1);
        if (typeOfOperation == "1")
        {
            if (cell.move < length)
            {
                lines[colour, cell.move] = cell;
            }
        }
        else if (typeOfOperation == "0")
        {
            for (var p = cell.move; p < length; p++)
            {
                lines[colour, p] = null;
            }
        }
    }

    /// <summary>Direction (1 up .. 4 left) of the previous cell of the line, 0 for none.</summary>
    public int GetTypeRotationByNearCells(Cell cell)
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

    public int[,] GetNearPositions() => (int[,])NearPositions.Clone();

    /// <summary>The four neighbours in direction order, null where outside the grid.</summary>
    public List<Cell?> GetNearCells(Cell CellIsStart)
    {
        var result = new List<Cell?>(4);
        for (var d = 0; d < 4; d++)
        {
            var ny = CellIsStart.y + NearPositions[d, 0];
            var nx = CellIsStart.x + NearPositions[d, 1];
            result.Add(ny < 0 || ny >= h || nx < 0 || nx >= w ? null : Cells[ny, nx]);
        }
        return result;
    }

    public bool CheckIsFinished(Cell cell) => cell.isStart && !cell.isStarted;

    public bool CheckBreakCellMoveByLock(Cell cell) => cell.type == "0";

    // ---- head and stroke-start bookkeeping ----

    /// <summary>Makes the cell the head (the old head loses its mark and redraws).</summary>
    public void ResetIsLast(Cell cell)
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
            CellPrevIsLast.ReRender();
        }
    }

    public void SetCellPrevIsLast(Cell cell) => CellPrevIsLast = cell;

    /// <summary>Cuts the cell's line after it and makes it the head.</summary>
    public void ResetNewStartTile(Cell cell)
    {
        RemoveNextTiles(cell);
        ResetIsLast(cell);
        ChangeLines("1", cell);
        cell.ReRender();
        move = cell.move;
    }

    /// <summary>The stroke-start copy that shortening strokes restore other colours from.</summary>
    public void SetPrevParameters()
    {
        if (linesPrev.GetLength(0) != lines.GetLength(0) || linesPrev.GetLength(1) != lines.GetLength(1))
        {
            linesPrev = new Cell?[lines.GetLength(0), lines.GetLength(1)];
        }
        Array.Copy(lines, linesPrev, lines.Length);
        foreach (var cell in Cells)
        {
            cell.movePrev = cell.move;
            cell.typePrev = cell.type;
            cell.isFinishedPrev = cell.isFinished;
        }
    }

    public void RemoveIsStarted(Cell cell)
    {
        foreach (var c in CellsIsStart)
        {
            if (c.type == cell.type)
            {
                c.isStarted = false;
            }
        }
    }

    public void SetIsStarted(Cell cell, bool isStart) => cell.isStarted = isStart;
}
