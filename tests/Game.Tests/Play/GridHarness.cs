/*
 * Runs a Grid on a headless scene with a small page in place of the level page. Create builds the
 * page and an inactive grid object, hands the grid its data, then activates it and runs a frame.
 * Down, Enter and Up send pointer events to the cells; TestPage holds the stroke's state, forwards
 * its steps to the grid, and answers the grid's calls about finished colours, sounds and fill.
 * Tests read the outcome through Lines, Count and the page's fields.
 */
using System.Numerics;
using System.Text;
using Pairline.Engine;
using Pairline.Game.Content;
using Pairline.Game.Play;

namespace Pairline.Game.Tests.Play;

/// <summary>
/// A small level page for testing the grid on its own: it keeps the stroke state the way the level
/// page does (start, step, end, finished colours), counts moves and records the sounds.
/// </summary>
public sealed class TestPage : Component, IGridPage
{
    public Grid grid = null!;
    /// <summary>
    /// "0" stands for no colour; a stroke holds a colour here only between StartMove and StopMove.
    /// </summary>
    public string selectedType = "0";
    public string selectedTypePrev = "0";
    public bool isStartMove;
    public bool isHinting;
    public bool isFinished;
    public int cellsFinishedTotal;
    /// <summary>
    /// Changes together with cellsFinishedTypes: the add and remove methods below update both.
    /// </summary>
    public int cellsFinishedCount;
    public List<string> cellsFinishedTypes = new();
    public int emptyCellsStartSize;
    public int moves;
    public int fillShown = -1;
    public Vector2 globalSize = new(1080, 1920);
    public readonly List<string> Sounds = new();
    /// <summary>
    /// Keyed by border type, so a later call replaces the earlier one, while BarMoves keeps each
    /// call in order.
    /// </summary>
    public readonly Dictionary<string, (float X, float Y, float W, float H)> Borders = new();
    public readonly List<(string Bar, float Y)> BarMoves = new();
    public bool began;

    public void StartMove(string _selectedType, Cell cell)
    {
        if (isStartMove || isFinished)
        {
            return;
        }
        // Set before the colour check, so a press on an empty or locked cell also occupies the
        // stroke until StopMove, though it plays no sound and does not reach the grid.
        isStartMove = true;
        if (!grid.IsColour(_selectedType))
        {
            return;
        }
        Sounds.Add("GameSelect");
        selectedType = _selectedType;
        // A move counts only when the colour differs from the previous stroke's: A, A, B gives 2.
        // A press on an empty cell in between leaves "0" as the previous colour, so A, empty, A
        // also gives 2.
        if (selectedTypePrev != selectedType)
        {
            moves++;
        }
        grid.StartMove(cell);
    }

    public void ChangeTypeOfTile(Cell cell, bool isCheck)
    {
        // Steps that arrive through the page are dropped while a hint runs, so a finger cannot
        // disturb the line being revealed.
        if (!isHinting)
        {
            grid.ChangeTypeOfTile(cell, isCheck);
        }
    }

    public void StopMove()
    {
        // The order matters: selectedTypePrev must be taken before selectedType is reset, and both
        // are done before the grid is told, so a grid that asks for the selected type during its
        // StopMove gets "0".
        isStartMove = false;
        isHinting = false;
        selectedTypePrev = selectedType;
        selectedType = "0";
        grid.StopMove();
    }

    public bool GetIsHinting() => isHinting;
    public string GetSelectedType() => selectedType;
    public List<string> GetCellsFinishedTypes() => cellsFinishedTypes;
    public int GetEmptyCellsStartSize() => emptyCellsStartSize;

    public void AddCellsFinishedTypes(Cell cell)
    {
        cellsFinishedTypes.Add(cell.type);
        Sounds.Add("GameEnd");
        cellsFinishedCount++;
    }

    /// <summary>
    /// Must be called while the cell still has the finished colour, since the entry is looked up by
    /// cell.type; the count goes down whether or not one was found.
    /// </summary>
    public void RemoveCellsFinishedTypes(Cell cell)
    {
        cellsFinishedTypes.Remove(cell.type);
        cellsFinishedCount--;
    }

    public void AudioPlayGameStep() => Sounds.Add("GameStep");
    public void AudioPlayGameBreak() => Sounds.Add("GameBreak");
    public void RenderFillUI() => fillShown = grid.GetFill();
    public Vector2 GetGlobalSize() => globalSize;
    public void SetInfoUIPositionY(float y) => BarMoves.Add(("info", y));
    public void SetTutorialsUIPositionY(float y) => BarMoves.Add(("tutorials", y));
    public void SetBorder(string type, float x, float y, float w, float h) => Borders[type] = (x, y, w, h);
    public void RenderAllModels() => grid.RenderAll();
    public void Begin() => began = true;
    public string GetLocalizedText(string key) => "text:" + key;
}

/// <summary>A grid on a headless scene with <see cref="TestPage"/> as its page.</summary>
public sealed class GridHarness
{
    public HeadlessHost Host { get; }
    public TestPage Page { get; }
    public Grid Grid { get; }
    /// <summary>
    /// The cell that got the pointer down also gets the pointer up, wherever the finger has moved
    /// since, so it is remembered here.
    /// </summary>
    private Cell? pressed;

    private GridHarness(HeadlessHost host, TestPage page, Grid grid)
    {
        Host = host;
        Page = page;
        Grid = grid;
    }

    /// <summary>
    /// Rows of the starting grid, one token per cell: a letter is an endpoint, "." an empty cell and
    /// "#" a locked one. Colours take the order of their first appearance unless given.
    /// </summary>
    public static GridHarness FromRows(params string[] rows) => Create(ParseRows(rows), null, null);

    /// <summary>
    /// The types are indexed by row, then column. Without typesUniq the colours are derived from
    /// the types; without answers each colour gets a solution of length 0. The page size is 1080 by
    /// 1920 unless globalSize is given.
    /// </summary>
    public static GridHarness Create(string[,] types, string[]? typesUniq, int[,,]? answers,
        Vector2? globalSize = null, bool blink = false, bool colorblind = false)
    {
        var h = types.GetLength(0);
        var w = types.GetLength(1);
        var uniq = typesUniq ?? FirstAppearance(types);
        var host = new HeadlessHost();
        var scene = host.Scene;
        var pageObject = scene.CreateObject("PageLocation", scene.Canvas);
        pageObject.AddComponent<RectTransform>().Stretch();
        var page = pageObject.AddComponent<TestPage>();
        if (globalSize is { } g)
        {
            page.globalSize = g;
        }
        var gridObject = scene.CreateObject("GridObject", pageObject);
        gridObject.AddComponent<RectTransform>();
        // The grid object stays inactive until all setters below have run, so that it starts with
        // its complete data; activating it earlier would start it without its page and types.
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent<Grid>();

        page.grid = grid;
        page.cellsFinishedTotal = uniq.Length;
        var empty = 0;
        foreach (var t in types)
        {
            // Only "1" counts as empty; locked cells ("0") and endpoints are left out of the fill.
            if (t == "1")
            {
                empty++;
            }
        }
        page.emptyCellsStartSize = empty;

        grid.SetPageLocation(page);
        grid.SetTypes(types);
        grid.SetTypesUniq(uniq);
        grid.SetAnswersPositions(answers ?? new int[uniq.Length, 0, 2]);
        grid.SetW(w);
        grid.SetH(h);
        // The second dimension is the longest line possible: all cells, less two endpoints per
        // colour, plus the line's own two. A 3 by 3 grid with three colours gives 9 - 6 + 2 = 5.
        // Locked cells are not subtracted.
        grid.SetLines(new Cell?[uniq.Length, w * h - 2 * uniq.Length + 2]);
        grid.SetIsBlinkOn(blink);
        grid.SetIsColorblindOn(colorblind);
        gridObject.Name = "Grid";
        gridObject.SetActive(true);
        host.Frame();
        return new GridHarness(host, page, grid);
    }

    /// <summary>A decoded level: its starting grid, colours and solution.</summary>
    public static GridHarness FromLevel(LevelData level, bool blink = false) =>
        Create(level.types, level.typesUniq, level.answersPositions, blink: blink);

    /// <summary>
    /// Turns "." into "1" and "#" into "0" and keeps letters as they are. The first row sets the
    /// width: a shorter row throws, and surplus tokens of a longer one are ignored.
    /// </summary>
    public static string[,] ParseRows(string[] rows)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var types = new string[cells.Length, cells[0].Length];
        for (var y = 0; y < cells.Length; y++)
        {
            for (var x = 0; x < cells[0].Length; x++)
            {
                types[y, x] = cells[y][x] switch { "." => "1", "#" => "0", var t => t };
            }
        }
        return types;
    }

    /// <summary>
    /// A two-dimensional array is enumerated row by row, so the order is reading order: "A . B"
    /// above "F . ." gives A, B, F.
    /// </summary>
    private static string[] FirstAppearance(string[,] types)
    {
        var list = new List<string>();
        foreach (var t in types)
        {
            if (t != "1" && t != "0" && !list.Contains(t))
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Takes x first, while the array is indexed by row first.
    /// </summary>
    public Cell C(int x, int y) => Grid.Cells[y, x];

    // Touch events, delivered to the cell the way the input layer does.
    public void Down(int x, int y)
    {
        pressed = C(x, y);
        pressed.OnPointerDown(new PointerEvent());
    }

    public void Enter(int x, int y) => C(x, y).OnPointerEnter(new PointerEvent());

    public void Up()
    {
        // Lifting without an earlier press does nothing.
        pressed?.OnPointerUp(new PointerEvent());
        pressed = null;
    }

    /// <summary>Runs a script: "d X Y" down, "e X Y" enter, "u" lift, "h" a whole hint; steps split by ";".</summary>
    public void Run(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (p[0])
            {
                case "d":
                    Down(int.Parse(p[1]), int.Parse(p[2]));
                    break;
                case "e":
                    Enter(int.Parse(p[1]), int.Parse(p[2]));
                    break;
                case "u":
                    Up();
                    break;
                case "h":
                    Hint();
                    break;
                default:
                    throw new ArgumentException("unknown step " + raw);
            }
        }
    }

    /// <summary>Runs a hint to its end; false when there was nothing to reveal.</summary>
    public bool Hint()
    {
        if (Page.isStartMove || !Grid.Hint())
        {
            return false;
        }
        // Raised before the first frame, so it is set when the hint's timed steps begin. The
        // page's StopMove clears it, which ends the loop below.
        Page.isHinting = true;
        var guard = 0;
        while (Page.isHinting && guard++ < 10000)
        {
            Host.Frame();
        }
        return true;
    }

    /// <summary>Every colour's line as its cells "x,y" in position order, e.g. "A:0,0 1,0|B:".</summary>
    public string Lines()
    {
        var sb = new StringBuilder();
        var lines = Grid.lines;
        for (var c = 0; c < Grid.typesUniq.Length; c++)
        {
            if (c > 0)
            {
                sb.Append('|');
            }
            sb.Append(Grid.typesUniq[c]).Append(':');
            var first = true;
            // Stops at the first null, so a colour without a line yields just its letter and a
            // colon.
            for (var p = 0; p < lines.GetLength(1) && lines[c, p] != null; p++)
            {
                sb.Append(first ? "" : " ").Append(lines[c, p]!.x).Append(',').Append(lines[c, p]!.y);
                first = false;
            }
        }
        return sb.ToString();
    }

    public int Count(string sound) => Page.Sounds.Count(s => s == sound);
}
