using System.Numerics;

namespace Pairline.Engine;

/// <summary>Makes the object's rectangle (or <see cref="Size"/> around its pivot) touchable.</summary>
public sealed class TouchArea : Component
{
    private Vector2? size;

    /// <summary>When set, the touch box's size around the object's pivot instead of its rectangle.</summary>
    public Vector2? Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                GameObject?.TouchLayoutChanged();
            }
        }
    }

    /// <summary>The touch box in canvas units (y upwards), before clipping by masks.</summary>
    public RectF WorldBox()
    {
        if (Size is { } s)
        {
            var (o, sc) = GameObject.WorldTransform();
            var half = sc * s / 2;
            return RectF.FromCorners(o - half, o + half);
        }
        if (GameObject.Rect != null)
        {
            return GameObject.Rect.WorldRect();
        }
        var (p, _) = GameObject.WorldTransform();
        return new RectF(p.X, p.Y, 0, 0);
    }
}
