using Pairline.Game.Content;
using Pairline.Game.Core;

namespace Pairline.Game.Play.Rules;

/// <summary>
/// A level's board while it is played: the cells with their named fields, the per-colour line tables, the
/// head, and the rules by which strokes draw, extend, shorten and cut lines. No scene type is in it: every
/// operation reports what it changed in <see cref="Changes"/> (cells to redraw, sounds, texts to refresh)
/// instead of showing it. The stroke state the rules read and keep (the colour being drawn, moves, finished
/// colours) is <see cref="Stroke"/>.
/// </summary>
public sealed partial class Board
{
    /// <summary>Neighbours as (row step, column step): up, right, down, left.</summary>
    private static readonly int[,] NearPositions = { { -1, 0 }, { 0, 1 }, { 1, 0 }, { 0, -1 } };

    // Colour index by letter ('A'..'O' and anything else below 128), -1 for no colour.
    private readonly int[] colourIndex = new int[128];

    // Scratch lists of the path search, kept to spare allocations on every finger step.
    private List<BoardCell> searchList = new();
    private List<BoardCell> searchNext = new();
    private readonly List<BoardCell> searchPath = new();

    /// <summary>
    /// The one set-up of a level's board: the starting grid [row, column] ("A".."O" endpoints, "1" empty,
    /// "0" locked), the colours in their fixed order, and the solution paths read by hints and the tutorial.
    /// </summary>
    public Board(string[,] types, string[] typesUniq, int[,,] answersPositions)
    {
        this.types = types;
        this.typesUniq = typesUniq;
        this.answersPositions = answersPositions;
        h = types.GetLength(0);
        w = types.GetLength(1);
        Array.Fill(colourIndex, -1);
        for (var i = 0; i < typesUniq.Length; i++)
        {
            if (typesUniq[i].Length == 1 && typesUniq[i][0] < 128)
            {
                colourIndex[typesUniq[i][0]] = i;
            }
        }

        // Row by row, left to right; the endpoints in the same order.
        Cells = new BoardCell[h, w];
        for (var number = 0; number < w * h; number++)
        {
            var x = number % w;
            var y = number / w;
            var typeBorders = new bool[4];
            for (var d = 0; d < 4; d++)
            {
                var ny = y + NearPositions[d, 0];
                var nx = x + NearPositions[d, 1];
                typeBorders[d] = ny < 0 || ny >= h || nx < 0 || nx >= w || types[ny, nx] == CellKind.None;
            }
            var type = types[y, x];
            var cell = new BoardCell(x, y, number + 1, type, typeBorders, IsColour(type));
            Cells[y, x] = cell;
            if (cell.isStart)
            {
                CellsIsStart.Add(cell);
            }
            if (type == CellKind.Open)
            {
                emptyCellsStartSize++;
            }
        }

        // The longest possible line: every empty cell plus the two endpoints.
        lines = new BoardCell?[typesUniq.Length, Math.Max(0, w * h - 2 * typesUniq.Length + 2)];
        linesPrev = new BoardCell?[lines.GetLength(0), lines.GetLength(1)];
        Changes = new Changes(w * h);
        Stroke = new Stroke(this);
    }

    /// <summary>The board of a decoded level.</summary>
    public static Board FromLevel(LevelData level) => new(level.types, level.typesUniq, level.answersPositions);

    /// <summary>A board of no cells, for a level page that has not begun.</summary>
    public static Board Empty() => new(new string[0, 0], [], new int[0, 0, 0]);

    public string[,] types { get; }
    public string[] typesUniq { get; }
    public int[,,] answersPositions { get; }
    public int w { get; }
    public int h { get; }

    /// <summary>The cells, [row, column].</summary>
    public BoardCell[,] Cells { get; }

    /// <summary>Every endpoint, row by row.</summary>
    public List<BoardCell> CellsIsStart { get; } = new();

    /// <summary>Per colour, the cells of its line by position; position 0 is the endpoint it was begun at.</summary>
    public BoardCell?[,] lines { get; }

    /// <summary><see cref="lines"/> as it was when the current stroke began.</summary>
    public BoardCell?[,] linesPrev { get; }

    /// <summary>The head: the cell where the latest step ended.</summary>
    public BoardCell? CellPrevIsLast { get; private set; }

    /// <summary>The position of the head in its line.</summary>
    public int move { get; private set; }

    /// <summary>Starting a stroke on an endpoint makes its partner blink.</summary>
    public bool isBlinkOn { get; private set; }

    /// <summary>Cells of type "1" in the level as given.</summary>
    public int emptyCellsStartSize { get; }

    /// <summary>The stroke state of the level: the colour drawn, moves and finished colours.</summary>
    public Stroke Stroke { get; }

    /// <summary>What the operations changed since the scene last showed it.</summary>
    public Changes Changes { get; }

    public void SetIsBlinkOn(bool value) => isBlinkOn = value;

    public BoardCell[,] GetCells() => Cells;
    public BoardCell?[,] GetLines() => lines;
    public string[] GetTypesUniq() => typesUniq;

    /// <summary>Index of a colour in <see cref="typesUniq"/>, -1 for "1", "0" and anything else.</summary>
    public int GetColourIndex(string type) =>
        type.Length == 1 && type[0] < 128 ? colourIndex[type[0]] : -1;

    public bool IsColour(string type) => GetColourIndex(type) >= 0;

    public bool InGrid(int row, int column) => row >= 0 && row < h && column >= 0 && column < w;

    // ---- the stroke, board side ----

    /// <summary>The board's side of a stroke beginning on <paramref name="cell"/>.</summary>
    public void StartMove(BoardCell cell)
    {
        if (CheckBreakCellMoveByLock(cell))
        {
            Stroke.StopMove();
            return;
        }
        RememberForUndo();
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
                c.typeBack = CellKind.None;
                Changes.RedrawBack(c);
            }
        }
        ResetNewStartTile(cell);
        if (isBlinkOn && cell.isStart)
        {
            Changes.BlinkPartner(cell);
        }
    }

    /// <summary>One step of the stroke onto <paramref name="cell"/>; a finger step searches a path first.</summary>
    public void ChangeTypeOfTile(BoardCell cell, bool isCheck)
    {
        var selectedType = Stroke.selectedType;
        var colour = GetColourIndex(selectedType);
        if (colour < 0 || CheckBreakCellMoveByLock(cell))
        {
            return;
        }
        Changes.Play(Sound.GameStep);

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
            Changes.Play(Sound.GameBreak);
            RemoveNextTiles(cell);
        }

        move = position;
        ResetIsLast(cell);
        ChangeTileByParameters(cell, selectedType, position, CheckIsFinished(cell));
        Changes.FillChanged();
    }

    /// <summary>The board's side of a stroke's end: every cell shows its background.</summary>
    public void StopMove()
    {
        foreach (var cell in Cells)
        {
            cell.typeBack = !cell.isStart || cell.isStarted || cell.isFinished ? cell.type : CellKind.None;
            Changes.RedrawBack(cell);
        }
        ForgetUndoIfUnchanged();
    }

    /// <summary>Percentage of the level's empty cells that are covered, 0..100.</summary>
    public int GetFill()
    {
        var s = emptyCellsStartSize;
        if (s == 0)
        {
            return 100;
        }
        var n = 0;
        foreach (var cell in Cells)
        {
            if (cell.type == CellKind.Open)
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
    public bool CheckAndDrawLineToSelectedCell(BoardCell CellFinish, bool isWithCellIsStart)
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
    public List<BoardCell> RevertCheckAndDrawLineToSelectedCell(BoardCell cell)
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
    public bool DrawCells(List<BoardCell> CellsDraw)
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
}
