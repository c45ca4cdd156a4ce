using System.Collections;
using System.Numerics;
using Pairline.Game.Play.Rules;
using Pairline.Game.Templates;

namespace Pairline.Game.Play;

/// <summary>
/// The grid of a level in the scene: the cells' objects over the rules' <see cref="Board"/>. The level page
/// gives it the board; the grid builds a cell for every square, runs the hints' timed steps on the rules, and
/// redraws the cells from what the rules report (<see cref="Redraw"/>).
/// </summary>
public partial class Grid : Component
{
    /// <summary>The rules' board of this level.</summary>
    public Board board { get; private set; } = Board.Empty();

    public Cell[,] Cells { get; private set; } = new Cell[0, 0];

    /// <summary>Every endpoint's cell, row by row.</summary>
    public List<Cell> CellsIsStart { get; } = new();

    private bool isColorblindOn;

    private IGridPage pageLocation = null!;

    public int w => board.w;
    public int h => board.h;
    public string[,] types => board.types;
    public string[] typesUniq => board.typesUniq;
    public int[,,] answersPositions => board.answersPositions;
    public BoardCell?[,] lines => board.lines;
    public int move => board.move;
    public bool isBlinkOn => board.isBlinkOn;

    // ---- set-up by the page ----

    public void SetPageLocation(IGridPage page) => pageLocation = page;

    /// <summary>The level's board, made by its one set-up (<see cref="Board(string[,], string[], int[,,])"/>).</summary>
    public void SetBoard(Board value) => board = value;

    public void SetIsColorblindOn(bool value) => isColorblindOn = value;
    public void SetIsBlinkOn(bool value) => board.SetIsBlinkOn(value);

    public Cell[,] GetCells() => Cells;
    public BoardCell?[,] GetLines() => board.lines;
    public string[] GetTypesUniq() => board.typesUniq;
    public bool GetIsColorblindOn() => isColorblindOn;
    public IGridPage GetPageLocation() => pageLocation;

    /// <summary>Index of a colour in the level's colours, -1 for "1", "0" and anything else.</summary>
    public int GetColourIndex(string type) => board.GetColourIndex(type);

    public bool IsColour(string type) => board.IsColour(type);

    public int GetFill() => board.GetFill();

    /// <summary>The cell object of a square.</summary>
    public Cell CellOf(BoardCell square) => Cells[square.y, square.x];

    /// <summary>One step onto <paramref name="cell"/> that no finger makes (a hint's): the rules, then what they changed.</summary>
    public void ChangeTypeOfTile(Cell cell, bool isCheck)
    {
        board.ChangeTypeOfTile(cell.boardCell, isCheck);
        pageLocation.ApplyChanges();
    }

    // ---- redrawing from the rules' report ----

    /// <summary>Backgrounds, then tiles, then the blinks the rules asked for; the page shows the rest of the report.</summary>
    public void Redraw(Changes changes)
    {
        // Index loops: this runs on every finger step, and a foreach over the lists' interfaces allocates.
        var backs = changes.Backs;
        for (var i = 0; i < backs.Count; i++)
        {
            CellOf(backs[i]).RenderBack();
        }
        var tiles = changes.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            CellOf(tiles[i]).ReRender();
        }
        if (changes.BlinkPartnerOf is { } touched)
        {
            AnimStartCell(CellOf(touched));
        }
        var joined = changes.Joined;
        for (var i = 0; i < joined.Count; i++)
        {
            PulsePair(joined[i]);
        }
        var blinks = changes.TutorialBlinks;
        for (var i = 0; i < blinks.Count; i++)
        {
            var (square, colour) = blinks[i];
            var cell = CellOf(square);
            cell.RenderBack(colour);
            cell.AnimationBlinkStartTutorial();
        }
    }

    /// <summary>The two end points of <paramref name="colour"/> pulse once: the pair is joined.</summary>
    public void PulsePair(string colour)
    {
        foreach (var cell in Cells)
        {
            if (cell != null && cell.isStart && cell.type == colour)
            {
                cell.Pulse();
            }
        }
    }

    /// <summary>The win's lights: one bead per line, in front of the cells; made when the level is won.</summary>
    public GameObject? CellsLightParent { get; private set; }

    /// <summary>The bead's diameter as a share of the cell side (a line is 0.34 wide).</summary>
    public const float LightSize = 0.5f;

    /// <summary>
    /// The board shows the win: a bead of light runs along each line from the end it was begun at, the lines one
    /// after another in the order they were joined, and each pair's end points pulse as its light arrives. The
    /// bead covers a small part of a cell, so the finished picture stays in view under it.
    /// </summary>
    public IEnumerator Celebrate(float duration, IReadOnlyList<string> joinOrder)
    {
        var runs = new List<(string Colour, Vector3[] Path, GameObject Light)>();
        CellsLightParent ??= Scene.CreateObject("CellsLight", GameObject);
        foreach (var colour in joinOrder.Concat(typesUniq).Distinct())
        {
            var c = GetColourIndex(colour);
            if (c < 0)
            {
                continue;
            }
            var path = new List<Vector3>();
            for (var p = 0; p < lines.GetLength(1) && lines[c, p] is { } square; p++)
            {
                path.Add(CellOf(square).GameObject.LocalPosition);
            }
            if (path.Count > 0)
            {
                var light = Look.Box(CellsLightParent, "Light_" + colour, Vector2.Zero, new Vector2(widthCell * LightSize, widthCell * LightSize),
                    Color.White.WithAlpha(0.8f), Shape.Circle);
                light.SetActive(false);
                runs.Add((colour, path.ToArray(), light));
            }
        }
        // Each light takes half the time; their starts spread over the other half.
        var run = duration * 0.5f;
        var step = runs.Count > 1 ? (duration - run) / (runs.Count - 1) : 0;
        var pulsed = new bool[runs.Count];
        for (var t = 0f; t <= duration; t += Scene.DeltaTime)
        {
            for (var r = 0; r < runs.Count; r++)
            {
                var (colour, path, light) = runs[r];
                var progress = (t - r * step) / run;
                light.SetActive(progress is >= 0 and <= 1);
                var at = Math.Clamp(progress, 0, 1) * (path.Length - 1);
                var k = Math.Min((int)at, path.Length - 1);
                var next = Math.Min(k + 1, path.Length - 1);
                light.LocalPosition = Vector3.Lerp(path[k], path[next], at - k) with { Z = -1 };
                if (!pulsed[r] && progress >= 1)
                {
                    pulsed[r] = true;
                    PulsePair(colour);
                }
            }
            yield return null;
        }
        foreach (var (_, _, light) in runs)
        {
            Scene.Destroy(light);
        }
    }
}
