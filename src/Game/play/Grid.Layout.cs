using System.Numerics;
using Pairline.Game.Play.Rules;
using Pairline.Game.Templates;

namespace Pairline.Game.Play;

/// <summary>Fitting the grid on the canvas and making the seven objects of every cell.</summary>
public partial class Grid
{
    /// <summary>Side of a cell in the units the cell templates are drawn for.</summary>
    public const float TemplateCellSide = 150f;

    private Template? CellTemplate;
    private Template? CellBorderTemplate;
    private Template? CellBacksTemplate;
    private Template? CellTileTemplate;
    private Template? CellTileRotationsTemplate;
    private Template? CellTileMinTemplate;
    private Template? CellTileMainTemplate;

    public GameObject? CellsParent { get; private set; }
    public GameObject? CellsBorderParent { get; private set; }
    public GameObject? CellsBacksParent { get; private set; }
    public GameObject? CellsTileParent { get; private set; }
    public GameObject? CellsTileRotationsParent { get; private set; }
    public GameObject? CellsTileMinParent { get; private set; }
    public GameObject? CellsTileMainParent { get; private set; }

    public float widthCell { get; internal set; }

    // The cell side the cells were made for; a later layout scales the grid instead of remaking them.
    private float builtCell;

    /// <summary>The three tile part templates handed to every cell's tile.</summary>
    private CellTileParts? TileParts;

    /// <summary>The grid starts once the page has set it up and activated it.</summary>
    protected override void Start()
    {
        if (pageLocation == null)
        {
            Scene.Log("Grid: started without a level page; nothing is built");
            return;
        }
        SetSizeCell();
        CreateCells();
        pageLocation.RenderAllModels();
        pageLocation.Begin();
    }

    // ---- sizing ----

    /// <summary>[cell side, grid width, grid height, free height above and below, grid height + free height].</summary>
    public float[] GetParametersForSizeCell(float gap)
    {
        var global = pageLocation.GetGlobalSize();
        // Bars above and below the board: the board keeps to the portrait width, under the bars.
        var c = (MathF.Min(global.X, PortraitWidth) - gap) / w;
        widthCell = c;
        var height = c * h;
        var free = (global.Y - height) * 0.5f;
        return [c, c * w, height, free, height + free];
    }

    /// <summary>Width of the portrait canvas the bars above and below the board are drawn for.</summary>
    public const float PortraitWidth = 1080;

    /// <summary>Cell size, grid size, the bars above and below moved out of the way, the frame bars.</summary>
    public void SetSizeCell()
    {
        if (pageLocation.GetBoardArea() is { } area)
        {
            // Bars beside the board: as large as the box allows.
            widthCell = MathF.Max(1, MathF.Min(area.X / w, area.Y / h));
            SetFrame();
            return;
        }
        var p = GetParametersForSizeCell(8);
        if (p[3] < 400)
        {
            p = GetParametersForSizeCell((400 - p[3]) * 2);
        }
        var free = p[3];
        if (free < 600)
        {
            var y = free >= 400 ? 150 - free : MathF.Max(free / 3, 150) - free;
            pageLocation.SetInfoUIPositionY(y);
            pageLocation.SetTutorialsUIPositionY(y);
        }

        SetFrame();
    }

    private void SetFrame()
    {
        var c = widthCell;
        var wg = c * w;
        var hg = c * h;
        var rect = GameObject.Rect ?? GameObject.AddComponent<RectTransform>();
        if (builtCell > 0)
        {
            // The cells stay as made: the grid's scale brings them to the new side.
            var s = c / builtCell;
            GameObject.LocalScale = new Vector3(s, s, 1);
            rect.Size = new Vector2(builtCell * w, builtCell * h);
        }
        else
        {
            rect.Size = new Vector2(wg, hg);
        }
        pageLocation.SetBorder("top", 0, hg * 0.5f, wg + 6, 4);
        pageLocation.SetBorder("right", wg * 0.5f, 0, 4, hg);
        pageLocation.SetBorder("bottom", 0, hg * -0.5f, wg + 6, 4);
        pageLocation.SetBorder("left", wg * -0.5f, 0, 4, hg);
    }

    /// <summary>Fits the built board again (the canvas changed shape): same cells, new scale, new frame.</summary>
    public void Relayout()
    {
        if (pageLocation == null || Cells.Length == 0)
        {
            return;
        }
        SetSizeCell();
    }

    /// <summary>The cell side on the canvas now (the cells were made for <see cref="widthCell"/> at first and scaled since).</summary>
    public float CellOnCanvas => widthCell;

    // ---- making the cells ----

    /// <summary>The seven layers under the grid, back to front, unless the page's template gave them.</summary>
    private void EnsureLayersAndTemplates()
    {
        // The board is one picture: a stroke draws again only the cells it changed.
        GameObject.CacheAsLayer = true;
        CellsBorderParent ??= NewLayer("CellsBorder");
        CellsBacksParent ??= NewLayer("CellsBacks");
        CellsTileParent ??= NewLayer("CellsTile");
        CellsTileRotationsParent ??= NewLayer("CellsTileRotations");
        CellsTileMinParent ??= NewLayer("CellsTileMin");
        CellsTileMainParent ??= NewLayer("CellsTileMain");
        CellsParent ??= NewLayer("Cells");
        // Tints are the line colour at about a fifth of its strength.
        if (CellsBacksParent.GetComponent<CanvasGroup>() == null)
        {
            CellsBacksParent.AddComponent<CanvasGroup>().Alpha = CellTemplates.BackAlpha;
        }

        var set = new Lazy<CellTemplates>(() => new CellTemplates(widthCell));
        CellTemplate ??= set.Value.Cell;
        CellBorderTemplate ??= set.Value.CellBorder;
        CellBacksTemplate ??= set.Value.CellBacks;
        CellTileTemplate ??= set.Value.CellTile;
        CellTileRotationsTemplate ??= set.Value.CellTileRotations;
        CellTileMinTemplate ??= set.Value.CellTileMin;
        CellTileMainTemplate ??= set.Value.CellTileMain;
        TileParts ??= set.Value.Parts;
    }

    private GameObject NewLayer(string name)
    {
        var layer = Scene.CreateObject(name, GameObject);
        layer.BatchChildren = true;
        return layer;
    }

    /// <summary>Makes a cell for every square of the board, row by row, left to right.</summary>
    public void CreateCells()
    {
        builtCell = widthCell;
        EnsureLayersAndTemplates();
        Cells = new Cell[h, w];
        CellsIsStart.Clear();
        foreach (var square in board.Cells)
        {
            Cells[square.y, square.x] = CreateCell(square);
        }
    }

    /// <summary>Makes the seven objects of one cell and wires them to each other and to its square.</summary>
    public Cell CreateCell(BoardCell square)
    {
        var (x, y) = (square.x, square.y);
        var cellObject = CreateCellElement(x, y, "Cell", CellTemplate!, CellsParent!);
        var borderObject = CreateCellElement(x, y, "CellBorder", CellBorderTemplate!, CellsBorderParent!);
        var backsObject = CreateCellElement(x, y, "CellBacks", CellBacksTemplate!, CellsBacksParent!);
        var tileObject = CreateCellElement(x, y, "CellTile", CellTileTemplate!, CellsTileParent!);
        var rotationsObject = CreateCellElement(x, y, "CellTileRotations", CellTileRotationsTemplate!, CellsTileRotationsParent!);
        var minObject = CreateCellElement(x, y, "CellTileMin", CellTileMinTemplate!, CellsTileMinParent!);
        var mainObject = CreateCellElement(x, y, "CellTileMain", CellTileMainTemplate!, CellsTileMainParent!);

        var cell = Need<Cell>(cellObject);
        var border = Need<CellBorder>(borderObject);
        var backs = Need<CellBacks>(backsObject);
        var tile = Need<CellTile>(tileObject);
        var rotations = Need<CellTileRotations>(rotationsObject);
        var min = Need<CellTileMin>(minObject);
        var main = Need<CellTileMain>(mainObject);

        cell.SetModels(pageLocation, this, square);
        border.SetModels(pageLocation, this, cell);
        backs.SetModels(pageLocation, this, cell);
        tile.SetModels(pageLocation, this, cell);
        rotations.SetModels(pageLocation, this, cell);
        min.SetModels(pageLocation, this, cell);
        main.SetModels(pageLocation, this, cell);
        tile.SetParts(rotations, min, main);
        if (TileParts != null)
        {
            tile.SetTemplates(TileParts);
        }
        cell.SetCellParts(border, backs, tile);
        return cell;
    }

    private static T Need<T>(GameObject o) where T : Component, new() =>
        o.GetComponent<T>() ?? o.AddComponent<T>();

    /// <summary>Makes one object of a cell from its template under its layer, placed and scaled for the cell.</summary>
    public GameObject CreateCellElement(int x, int y, string name, Template template, GameObject parent)
    {
        var o = Scene.Instantiate(template, parent, name + "_" + x + "x" + y);
        o.SetParent(parent);
        var c = widthCell;
        o.LocalPosition = new Vector3(
            c * x + c * 0.5f - c * (w * 0.5f),
            -(c * y) - c * 0.5f + c * (h * 0.5f),
            0);
        var s = c / TemplateCellSide;
        o.LocalScale = new Vector3(s, s, s);
        return o;
    }

    // ---- first drawing ----

    /// <summary>Collects the endpoints and draws every cell's border and tile, row by row.</summary>
    public void RenderAll()
    {
        CellsIsStart.Clear();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var cell = Cells[y, x];
                if (cell.isStart)
                {
                    CellsIsStart.Add(cell);
                }
                cell.RenderBorder();
                cell.Render();
                cell.UpdateAllShow();
            }
        }
    }

    /// <summary>After the colour-blind setting changed: every endpoint redraws its letter.</summary>
    public void ShowHideColorblind()
    {
        foreach (var cell in CellsIsStart)
        {
            cell.ShowHideColorblind();
        }
    }
}
