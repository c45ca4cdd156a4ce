using System.Numerics;
using Pairline.Game.Templates;

namespace Pairline.Game.Play;

/// <summary>
/// Play with the keyboard: a cursor cell that the arrows move; Space or Enter puts the finger down on it,
/// the arrows then move the finger into the neighbouring cell and Space or Enter lifts it (Escape lifts it
/// too). The keys only move the finger through the touch queue, exactly as the mouse would, so every rule
/// of the page applies unchanged. The cursor hides while the mouse is used and comes back on an arrow key.
/// </summary>
public sealed class KeyboardCursor : Component, IKeyHandler
{
    /// <summary>Name of the ring's object (under the cell it marks).</summary>
    public const string RingName = "KeyboardCursorUI";

    private Grid? grid;
    private GameObject? ring;
    private int x;
    private int y;
    private bool shown;
    private bool fingerDown;
    private Vector2 lastQueued = new(float.NaN, float.NaN);

    /// <summary>The cell the cursor is on, and whether it shows.</summary>
    public (int X, int Y) Position => (x, y);
    public bool IsShown => shown;

    /// <summary>True while the keyboard holds the finger down.</summary>
    public bool IsFingerDown => fingerDown;

    protected override void Start() => grid = GetComponent<Grid>();

    // It only notices the mouse, which moves only with input.
    protected override double UpdateDue => Never;

    protected override void Update(float deltaTime)
    {
        var input = Scene.Input;
        if (!shown || input.Position == lastQueued)
        {
            return;
        }
        // The pointer is somewhere the keys did not put it: the mouse is in use.
        fingerDown = false;
        Show(false);
    }

    public bool OnKey(string key)
    {
        var cells = grid?.GetCells();
        if (cells == null || cells.Length == 0)
        {
            return false;
        }
        var h = cells.GetLength(0);
        var w = cells.GetLength(1);
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        var focus = GameObject.GetComponentInParent<KeyFocus>();
        switch (key)
        {
            case "Left":
            case "Right":
            case "Up":
            case "Down":
                // The board takes the keys back from the page's buttons.
                focus?.Clear();
                Arrow(key, w, h, cells);
                return true;
            case "Space" or "Enter" when focus?.Focused != null && !fingerDown:
                // A button of the page has the focus: the key presses it.
                return false;
            case "Space":
            case "Enter":
                if (!shown)
                {
                    Show(true);
                }
                if (fingerDown)
                {
                    Lift(cells);
                }
                else if (!Scene.Input.IsDown)
                {
                    Queue(cells, down: true);
                }
                return true;
            case "Escape":
                if (!fingerDown)
                {
                    return false;
                }
                Lift(cells);
                return true;
            default:
                return false;
        }
    }

    private void Arrow(string key, int w, int h, Cell[,] cells)
    {
        if (!shown)
        {
            Show(true);
        }
        var (nx, ny) = key switch
        {
            "Left" => (x - 1, y),
            "Right" => (x + 1, y),
            "Up" => (x, y - 1),
            _ => (x, y + 1),
        };
        if (nx < 0 || ny < 0 || nx >= w || ny >= h)
        {
            return;
        }
        x = nx;
        y = ny;
        PlaceRing(cells);
        if (fingerDown)
        {
            // Straight into the neighbour: one enter event, as a finger gives.
            Queue(cells, down: false);
        }
    }

    private void Lift(Cell[,] cells)
    {
        fingerDown = false;
        var at = Centre(cells);
        if (at is { } p)
        {
            lastQueued = p;
            Scene.Input.QueueUp(p);
        }
    }

    private void Queue(Cell[,] cells, bool down)
    {
        if (Centre(cells) is not { } p)
        {
            return;
        }
        lastQueued = p;
        if (down)
        {
            fingerDown = true;
            Scene.Input.QueueDown(p);
        }
        else
        {
            Scene.Input.QueueJump(p);
        }
    }

    private Vector2? Centre(Cell[,] cells) => Scene.TouchCenterOf(cells[y, x].GameObject.Name);

    private void Show(bool show)
    {
        shown = show;
        if (show)
        {
            // From here on a pointer position the keys did not put there means the mouse.
            lastQueued = Scene.Input.Position;
            var cells = grid?.GetCells();
            if (cells is { Length: > 0 })
            {
                PlaceRing(cells);
            }
        }
        ring?.SetActive(show);
    }

    private void PlaceRing(Cell[,] cells)
    {
        var cell = cells[y, x].GameObject;
        if (ring == null || !ring.Exists)
        {
            ring = Scene.CreateObject(RingName, cell);
            ring.AddComponent<RectTransform>().Size = new Vector2(Grid.TemplateCellSide * 0.9f, Grid.TemplateCellSide * 0.9f);
            ring.AddComponent<Image>().Shape = Shape.Ring;
        }
        else if (ring.Parent != cell)
        {
            ring.SetParent(cell);
        }
        ring.LocalPosition = Vector3.Zero;
        var image = ring.GetComponent<Image>()!;
        image.Color = Look.Accent;
        // About three canvas units whatever the cell size, like the cell borders.
        var scale = cell.WorldTransform().Scale.X;
        image.Thickness = scale > 0 ? 3f / scale : 3f;
        ring.SetActive(shown);
    }
}
