using System.Numerics;

namespace Pairline.Game.Templates;

/// <summary>
/// How pages use a canvas wider than the portrait one: from <see cref="MinWidth"/> on they put their parts
/// side by side within a content width that grows with the canvas up to a limit, so a card never becomes
/// a thin strip in the middle of a landscape window nor a line too long to read.
/// </summary>
public static class Wide
{
    /// <summary>The portrait canvas every page also fits.</summary>
    public static readonly Vector2 Portrait = new(1080, 1920);

    /// <summary>Canvas width from which pages lay their parts side by side.</summary>
    public const float MinWidth = 1700;

    /// <summary>The widest the content of a page becomes.</summary>
    public const float MaxContent = 2900;

    public static bool Is(Vector2 canvas) => canvas.X >= MinWidth;

    /// <summary>Width of a page's content: the portrait column, or most of a wide canvas.</summary>
    public static float Content(Vector2 canvas) => Is(canvas) ? MathF.Min(MaxContent, canvas.X * 0.8f) : 1040;

    /// <summary>Centre x of the left and right column of a wide page whose columns are <paramref name="column"/> wide.</summary>
    public static float ColumnX(Vector2 canvas, float column) => Content(canvas) / 2 - column / 2;

    /// <summary>
    /// Puts <paramref name="o"/> where the wide arrangement wants it, or back where its template put it for
    /// the portrait canvas (kept at the first call), so a page goes back and forth as the window changes.
    /// Anchors given for the wide arrangement are relative to the parent as usual.
    /// </summary>
    public static void Arrange(GameObject? o, bool wide, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        if (o?.Rect is not { } r)
        {
            return;
        }
        var portrait = o.GetComponent<PortraitPlace>() ?? o.AddComponent<PortraitPlace>().Keep(r);
        if (!wide)
        {
            portrait.Restore(r);
            return;
        }
        r.SetAnchor(anchor ?? new Vector2(0.5f, 0.5f));
        r.Size = size ?? portrait.Size;
        r.AnchoredPosition = position;
    }

    public static void Arrange(GameObject root, string path, bool wide, Vector2 position, Vector2? size = null, Vector2? anchor = null) =>
        Arrange(root.Find(path), wide, position, size, anchor);

    /// <summary>Back to the template's portrait place (re-applied, so top- and bottom-anchored parts follow a taller canvas).</summary>
    public static void Restore(GameObject? o)
    {
        if (o?.Rect is { } r)
        {
            (o.GetComponent<PortraitPlace>() ?? o.AddComponent<PortraitPlace>().Keep(r)).Restore(r);
        }
    }

    /// <summary>Places an object (anchored position in its parent).</summary>
    public static void Place(GameObject? o, Vector2 position)
    {
        if (o?.Rect is { } r)
        {
            r.AnchoredPosition = position;
        }
    }

    public static void Place(GameObject? o, Vector2 position, Vector2 size)
    {
        if (o?.Rect is { } r)
        {
            r.Size = size;
            r.AnchoredPosition = position;
        }
    }

    /// <summary>Places the named descendant of <paramref name="root"/>.</summary>
    public static void Place(GameObject root, string path, Vector2 position) => Place(root.Find(path), position);

    public static void Place(GameObject root, string path, Vector2 position, Vector2 size) => Place(root.Find(path), position, size);

    /// <summary>
    /// The page follows the canvas: its rectangle covers it, and <paramref name="placement"/> runs now and at
    /// every resize, with positions counted from the page's centre.
    /// </summary>
    public static CanvasLayout Follow(GameObject root, Action<GameObject, Vector2> placement)
    {
        var layout = root.GetComponent<CanvasLayout>() ?? root.AddComponent<CanvasLayout>();
        layout.Apply((o, canvas) =>
        {
            if (o.Rect is { } r)
            {
                r.Size = canvas;
            }
            placement(o, canvas);
        });
        return layout;
    }
}

/// <summary>Where the template put an object for the portrait canvas.</summary>
public sealed class PortraitPlace : Component
{
    private Vector2 AnchorMin;
    private Vector2 AnchorMax;
    public Vector2 Position { get; private set; }
    public Vector2 Size { get; private set; }
    private Vector2 SizeDelta;

    public PortraitPlace Keep(RectTransform r)
    {
        AnchorMin = r.AnchorMin;
        AnchorMax = r.AnchorMax;
        Position = r.AnchoredPosition;
        Size = r.Size;
        SizeDelta = r.SizeDelta;
        return this;
    }

    public void Restore(RectTransform r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.SizeDelta = SizeDelta;
        r.AnchoredPosition = Position;
    }
}
