using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// An interface rectangle: anchors in the parent's rectangle, a pivot, an anchored position and a size.
/// The object's local position stays the one source of truth; the anchored position is derived from it.
/// A parent without a rectangle passes its own parent's rectangle through (a plain group object under the
/// canvas lays its children out on the canvas), with its origin taken as that rectangle's pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Size beyond what stretched anchors give (the whole size for point anchors).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            GameObject?.TouchLayoutChanged();
        }
    }

    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Size and pivot of the rectangle that <paramref name="o"/> lays its children out in.</summary>
    internal static (Vector2 Size, Vector2 Pivot) LayoutRectOf(GameObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            if (o.Rect is { } r)
            {
                return (r.Size, r.pivot);
            }
        }
        return (Vector2.Zero, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The size for a parent layout rectangle of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    private Vector2 ParentSize => LayoutRectOf(GameObject.Parent).Size;

    /// <summary>The rectangle's width and height.</summary>
    public Vector2 Size
    {
        get => SizeIn(ParentSize);
        set => SizeDelta = value - ParentSize * (anchorMax - anchorMin);
    }

    private Vector2 AnchorReference()
    {
        var (ps, pp) = LayoutRectOf(GameObject.Parent);
        var parentMin = -ps * pp;
        return parentMin + ps * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = GameObject.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            var r = value + AnchorReference();
            GameObject.LocalPosition = new Vector3(r.X, r.Y, GameObject.LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in the object's own units, relative to its pivot.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect()
    {
        var s = Size;
        return (-s * pivot, s * (Vector2.One - pivot));
    }

    /// <summary>The rectangle in canvas units (y upwards).</summary>
    public RectF WorldRect()
    {
        var (o, sc) = GameObject.WorldTransform();
        var (min, max) = LocalRect();
        return RectF.FromCorners(o + sc * min, o + sc * max);
    }
}

/// <summary>An axis-aligned rectangle.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public static RectF FromCorners(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public bool Overlaps(RectF o) => X <= o.Right && o.X <= Right && Y <= o.Top && o.Y <= Top;

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var t = MathF.Min(Top, o.Top);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, t - y));
    }
}
