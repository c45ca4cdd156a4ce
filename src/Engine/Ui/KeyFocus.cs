using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// A list that scrolls its content: asked to bring one of its elements into view when the keyboard focus
/// moves onto it.
/// </summary>
public interface IScrollArea
{
    void Reveal(GameObject element);

    /// <summary>Turns to the next page that way (-1 or +1), whose elements may not exist yet; false at the end.</summary>
    bool Step(int direction);
}

/// <summary>
/// Buttons by keyboard: Tab moves a focus ring to the next active button of the page in reading order and
/// Shift+Tab to the one before; the arrows move it to the nearest button that way (along its row, or to the
/// row above or below), and Enter or Space presses the focused button as a lift of the finger over it would
/// (with its refusals). Until a button has the focus, Enter, Space and every other key are left to the
/// page's own shortcuts. The ring appears with the first key and hides while the mouse is used. A button
/// inside a scrolled list is brought into view when it takes the focus.
/// </summary>
public sealed class KeyFocus : Component, IKeyHandler
{
    public const string RingName = "KeyFocusUI";

    private readonly List<TapButton> buttons = new();
    private TapButton? focused;
    private GameObject? ring;
    private Vector2 pointerAtFocus;

    private const float Thickness = 5;
    private const float Margin = 12;

    /// <summary>The ring's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public TapButton? Focused => focused != null && IsUsable(focused) ? focused : null;

    /// <summary>False where the page's own arrows matter more (a level's cursor): then only Tab moves the focus.</summary>
    public bool ArrowsMove { get; set; } = true;

    /// <summary>The page stands in two columns either side of this object's origin: Tab goes down the left one, then the right one.</summary>
    public bool TwoColumns { get; set; }

    /// <summary>Puts the focus away (the page's own keys took over).</summary>
    public void Clear() => SetFocus(null);

    // After a list turned its page at the end of a row: the focus follows onto the page once its buttons show.
    private Vector2? pending;
    private int pendingFrames;

    // The ring follows the focused button; only a move by arrow that waits for the layout counts frames.
    protected internal override double UpdateDue => focused != null && pending != null && pendingFrames > 0 ? Scene.Time : Never;

    protected override void Update(float deltaTime)
    {
        if (focused == null)
        {
            return;
        }
        if (pending is { } way && pendingFrames-- > 0 && IsUsable(focused) && Scene.Input.Position == pointerAtFocus)
        {
            if (Nearest(way) is { } next)
            {
                pending = null;
                SetFocus(next);
            }
        }
        if (!IsUsable(focused) || Scene.Input.Position != pointerAtFocus)
        {
            // Gone, or the mouse is in use.
            SetFocus(null);
            return;
        }
        // A window in front takes the keys with its own ring; this one waits, focus kept, until it closes.
        if (Scene.Input.FrontKeyHandler<KeyFocus>() != this)
        {
            ring?.SetActive(false);
            return;
        }
        PlaceRing(focused);
    }

    public bool OnKey(string key)
    {
        switch (key)
        {
            case "Tab":
                return Move(+1);
            case "Shift+Tab":
                return Move(-1);
            case "Right" when ArrowsMove:
                return Toward(new Vector2(1, 0));
            case "Left" when ArrowsMove:
                return Toward(new Vector2(-1, 0));
            case "Up" when ArrowsMove:
                return Toward(new Vector2(0, 1));
            case "Down" when ArrowsMove:
                return Toward(new Vector2(0, -1));
            case "Enter":
            case "Space":
                if (Focused is not { } b)
                {
                    return false;
                }
                b.PressByKey();
                return true;
            default:
                return false;
        }
    }

    private void Collect()
    {
        buttons.Clear();
        foreach (var b in GameObject.GetComponentsInChildren<TapButton>(includeInactive: false))
        {
            if (IsUsable(b))
            {
                buttons.Add(b);
            }
        }
    }

    private static Vector2 CentreOf(TapButton b) => b.GetComponent<TouchArea>()!.WorldBox().Center;

    /// <summary>
    /// The nearest button in <paramref name="direction"/>: along the row for Left and Right (boxes that share
    /// some height), else the closest ahead with sideways distance counting double. Nothing focused yet: the first
    /// in reading order.
    /// </summary>
    private bool Toward(Vector2 direction)
    {
        if (Focused is not { } from)
        {
            return Move(+1);
        }
        pending = null;
        if (Nearest(direction) is { } best)
        {
            SetFocus(best);
            return true;
        }
        if (direction.Y == 0 && from.GameObject.GetComponentInParent<IScrollArea>() is { } list && list.Step(direction.X > 0 ? 1 : -1))
        {
            pending = direction;
            pendingFrames = 60;
            return true;
        }
        // The row ends: Left and Right go on in reading order; Up and Down stay.
        return direction.Y == 0 ? Move(direction.X > 0 ? +1 : -1) : true;
    }

    private TapButton? Nearest(Vector2 direction)
    {
        if (Focused is not { } from)
        {
            return null;
        }
        Collect();
        var origin = from.GetComponent<TouchArea>()!.WorldBox();
        var at = origin.Center;
        TapButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == from)
            {
                continue;
            }
            var box = b.GetComponent<TouchArea>()!.WorldBox();
            var d = box.Center - at;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 1)
            {
                continue;
            }
            float score;
            if (direction.Y == 0)
            {
                // Same row: the vertical ranges overlap.
                if (box.Top < origin.Y || box.Y > origin.Top)
                {
                    continue;
                }
                score = ahead + MathF.Abs(d.Y) * 0.1f;
            }
            else
            {
                // Another row: its centre lies beyond this button's edge.
                if (ahead < origin.Height / 2)
                {
                    continue;
                }
                score = ahead + 2 * MathF.Abs(d.X);
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private bool Move(int step)
    {
        Collect();
        if (buttons.Count == 0)
        {
            return false;
        }
        // Reading order: top to bottom (y upwards in the scene), then left to right; one row for boxes whose centres are close.
        // Two columns: the left one top to bottom, then the right one, each in reading order.
        var split = TwoColumns ? GameObject.WorldTransform().Origin.X : float.NaN;
        buttons.Sort((a, b) =>
        {
            var pa = CentreOf(a);
            var pb = CentreOf(b);
            if (!float.IsNaN(split) && (pa.X < split) != (pb.X < split))
            {
                return pa.X < split ? -1 : 1;
            }
            return MathF.Abs(pa.Y - pb.Y) > 20 ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
        });
        var at = Focused is { } f ? buttons.IndexOf(f) : -1;
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        SetFocus(buttons[next]);
        return true;
    }

    private static bool IsUsable(TapButton b) =>
        b.GameObject.Exists && !b.GameObject.IsDestroying && b.IsActiveAndEnabled && b.GetComponent<TouchArea>() is { IsActiveAndEnabled: true };

    private void SetFocus(TapButton? button)
    {
        focused = button;
        pointerAtFocus = Scene.Input.Position;
        if (button == null)
        {
            ring?.SetActive(false);
            return;
        }
        button.GameObject.GetComponentInParent<IScrollArea>()?.Reveal(button.GameObject);
        PlaceRing(button);
    }

    private void PlaceRing(TapButton button)
    {
        if (ring == null || !ring.Exists)
        {
            ring = Scene.CreateObject(RingName, GameObject);
            ring.AddComponent<RectTransform>();
            for (var i = 0; i < 4; i++)
            {
                var side = Scene.CreateObject(RingName + "_" + i, ring);
                var image = side.AddComponent<Image>();
                image.Shape = Shape.Line;
                image.Thickness = Thickness;
                image.RoundCaps = true;
            }
            var round = Scene.CreateObject(RingName + "_Round", ring);
            round.AddComponent<RectTransform>();
            var ringImage = round.AddComponent<Image>();
            ringImage.Shape = Shape.Ring;
            ringImage.Thickness = Thickness;
        }
        ring.SetAsLastSibling();
        // Around what is drawn (the button's rectangle) where there is one, else around its touch box.
        var box = button.GameObject.Rect?.WorldRect() ?? button.GetComponent<TouchArea>()!.WorldBox();
        var isRound = button.GetComponent<Image>() is { Shape: Shape.Circle };
        var (origin, scale) = GameObject.WorldTransform();
        var sx = scale.X != 0 ? MathF.Abs(scale.X) : 1;
        var sy = scale.Y != 0 ? MathF.Abs(scale.Y) : 1;
        var centre = (box.Center - origin) / new Vector2(sx, sy);
        var half = new Vector2(box.Width / sx, box.Height / sy) / 2 + new Vector2(Margin, Margin);
        ring.LocalPosition = new Vector3(centre, ring.LocalPosition.Z);
        Vector2[] corners = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        var parts = ring.Children;
        for (var i = 0; i < parts.Count; i++)
        {
            var image = parts[i].GetComponent<Image>()!;
            image.Color = Color;
            if (image.Shape == Shape.Ring)
            {
                parts[i].Rect!.Size = 2 * new Vector2(MathF.Max(half.X, half.Y));
                parts[i].SetActive(isRound);
            }
            else
            {
                image.Points = [corners[i], corners[(i + 1) % 4]];
                parts[i].SetActive(!isRound);
            }
        }
        ring.SetActive(true);
    }
}
