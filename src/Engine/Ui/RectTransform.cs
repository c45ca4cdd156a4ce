using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// An interface rectangle: anchors in the parent's rectangle, a pivot, an anchored position and a size.
/// The object's local position stays the one source of truth; the anchored position is derived from it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond what stretched anchors give (the whole size for point anchors).</summary>
    public Vector2 SizeDelta { get; set; }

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

    private Vector2 ParentSize => GameObject.Parent?.Rect?.Size ?? Vector2.Zero;

    /// <summary>The rectangle's width and height.</summary>
    public Vector2 Size
    {
        get => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;
        set => SizeDelta = value - ParentSize * (AnchorMax - AnchorMin);
    }

    private Vector2 AnchorReference()
    {
        var parent = GameObject.Parent?.Rect;
        if (parent == null)
        {
            return Vector2.Zero;
        }
        var ps = parent.Size;
        var parentMin = -ps * parent.Pivot;
        return parentMin + ps * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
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
        return (-s * Pivot, s * (Vector2.One - Pivot));
    }

    /// <summary>The rectangle in canvas units (y upwards).</summary>
    public RectF WorldRect()
    {
        var (o, sc) = GameObject.WorldTransform();
        var (min, max) = LocalRect();
        var a = o + sc * min;
        var b = o + sc * max;
        return RectF.FromCorners(a, b);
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

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var t = MathF.Min(Top, o.Top);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, t - y));
    }
}
