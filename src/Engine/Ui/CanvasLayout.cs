using System.Numerics;

namespace Pairline.Engine;

/// <summary>A component that lays itself out again when the canvas changes size.</summary>
public interface ICanvasResized
{
    void OnCanvasResized(Vector2 canvasSize);
}

/// <summary>
/// Lays its object out for the canvas: once when added (through <see cref="Apply"/>) and again at every
/// canvas resize. A template gives the placement as code, so a page keeps its state through a resize.
/// </summary>
public sealed class CanvasLayout : Component, ICanvasResized
{
    private Action<GameObject, Vector2>? place;

    /// <summary>Sets the placement and applies it for the canvas as it is now.</summary>
    public void Apply(Action<GameObject, Vector2> placement)
    {
        place = placement;
        placement(GameObject, GameObject.Scene.CanvasSize);
    }

    /// <summary>Also run after the canvas resized (a page that re-flows its lists).</summary>
    public event Action<Vector2>? Resized;

    public void OnCanvasResized(Vector2 canvasSize)
    {
        place?.Invoke(GameObject, canvasSize);
        Resized?.Invoke(canvasSize);
    }
}

/// <summary>Keeps its object's rectangle, and its touch box when it has one, as large as the canvas.</summary>
public sealed class CanvasFill : Component, ICanvasResized
{
    protected override void Start() => OnCanvasResized(Scene.CanvasSize);

    public void OnCanvasResized(Vector2 canvasSize)
    {
        if (GameObject.Rect is { } r)
        {
            r.Size = canvasSize;
        }
        if (GetComponent<TouchArea>() is { Size: not null } t)
        {
            t.Size = canvasSize;
        }
    }
}
