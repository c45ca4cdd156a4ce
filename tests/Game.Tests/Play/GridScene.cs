using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Play;
using Pairline.Game.Play.Rules;

namespace Pairline.Game.Tests.Play;

/// <summary>
/// The grid component alone on a headless scene, over a board of the rules, for what only the scene
/// shows: layout and cell drawing. Its page passes touches to the rules and only redraws the cells.
/// </summary>
public sealed class GridScene
{
    private Cell? pressed;

    private GridScene(HeadlessHost host, LayoutPage page, Grid grid, BoardPlay play)
    {
        Host = host;
        Page = page;
        Grid = grid;
        Play = play;
    }

    public HeadlessHost Host { get; }
    public LayoutPage Page { get; }
    public Grid Grid { get; }

    /// <summary>The same board played directly (its reports are shown by the next touch through the scene).</summary>
    public BoardPlay Play { get; }

    public static GridScene FromRows(params string[] rows) => Create(BoardPlay.BoardOf(rows));

    public static GridScene Create(Board board, Vector2? globalSize = null, bool colorblind = false)
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var pageObject = scene.CreateObject("PageLocation", scene.Canvas);
        pageObject.AddComponent<RectTransform>().Stretch();
        var page = pageObject.AddComponent<LayoutPage>();
        page.globalSize = globalSize ?? page.globalSize;
        var gridObject = scene.CreateObject("Grid", pageObject);
        gridObject.AddComponent<RectTransform>();
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent<Grid>();
        page.grid = grid;
        grid.SetPageLocation(page);
        grid.SetBoard(board);
        grid.SetIsColorblindOn(colorblind);
        gridObject.SetActive(true);
        host.Frame();
        return new GridScene(host, page, grid, new BoardPlay(board));
    }

    public Cell C(int x, int y) => Grid.Cells[y, x];

    /// <summary>A script of <see cref="BoardPlay.Run"/> played through the cells' touch handlers.</summary>
    public void Run(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (p[0])
            {
                case "d":
                    pressed = C(int.Parse(p[1]), int.Parse(p[2]));
                    pressed.OnPointerDown(new PointerEvent());
                    break;
                case "e":
                    C(int.Parse(p[1]), int.Parse(p[2])).OnPointerEnter(new PointerEvent());
                    break;
                case "u":
                    pressed?.OnPointerUp(new PointerEvent());
                    pressed = null;
                    break;
                default:
                    throw new ArgumentException("unknown step " + raw);
            }
        }
    }
}

/// <summary>A level page reduced to the grid's needs: touches to the rules, the cells redrawn, layout recorded.</summary>
public sealed class LayoutPage : Component, IGridPage
{
    public Grid grid = null!;
    public Vector2 globalSize = new(1080, 1920);
    public readonly Dictionary<string, (float X, float Y, float W, float H)> Borders = new();
    public readonly List<(string Bar, float Y)> BarMoves = new();
    public bool began;

    private Stroke Stroke => grid.board.Stroke;

    public void StartMove(string _selectedType, Cell cell)
    {
        Stroke.StartMove(_selectedType, cell.boardCell);
        ApplyChanges();
    }

    public void ChangeTypeOfTile(Cell cell, bool isCheck)
    {
        Stroke.ChangeTypeOfTile(cell.boardCell, isCheck);
        ApplyChanges();
    }

    public void StopMove()
    {
        Stroke.StopMove();
        ApplyChanges();
    }

    public bool GetIsHinting() => Stroke.isHinting;

    public void ApplyChanges()
    {
        grid.Redraw(grid.board.Changes);
        grid.board.Changes.Clear();
    }

    public Vector2 GetGlobalSize() => globalSize;
    public void SetInfoUIPositionY(float y) => BarMoves.Add(("info", y));
    public void SetTutorialsUIPositionY(float y) => BarMoves.Add(("tutorials", y));
    public void SetBorder(string type, float x, float y, float w, float h) => Borders[type] = (x, y, w, h);
    public void RenderAllModels() => grid.RenderAll();
    public void Begin() => began = true;
    public string GetLocalizedText(string key) => "text:" + key;
}
