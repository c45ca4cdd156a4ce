using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// Buttons by keyboard: Tab, Right and Down move a focus ring to the next active button of the page (in
/// reading order), Left and Up to the one before, and Enter presses the focused button as a lift of the
/// finger over it would (with its refusals). Until a button has the focus, Enter and every other key are
/// left to the page's own shortcuts. The ring hides while the mouse is used.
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

    protected override void Update(float deltaTime)
    {
        if (focused == null)
        {
            return;
        }
        if (!IsUsable(focused) || Scene.Input.Position != pointerAtFocus)
        {
            // Gone, or the mouse is in use.
            SetFocus(null);
            return;
        }
        PlaceRing(focused);
    }

    public bool OnKey(string key)
    {
        switch (key)
        {
            case "Tab":
            case "Right":
            case "Down":
                return Move(+1);
            case "Left":
            case "Up":
                return Move(-1);
            case "Enter":
            case "Space":
                if (Focused is not { } b)
                {
                    return false;
                }
                b.Lift();
                return true;
            default:
                return false;
        }
    }

    private bool Move(int step)
    {
        buttons.Clear();
        foreach (var b in GameObject.GetComponentsInChildren<TapButton>(includeInactive: false))
        {
            if (IsUsable(b))
            {
                buttons.Add(b);
            }
        }
        if (buttons.Count == 0)
        {
            return false;
        }
        // Reading order: top to bottom (y upwards in the scene), then left to right; one row for boxes whose centres are close.
        buttons.Sort(static (a, b) =>
        {
            var pa = a.GetComponent<TouchArea>()!.WorldBox().Center;
            var pb = b.GetComponent<TouchArea>()!.WorldBox().Center;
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
