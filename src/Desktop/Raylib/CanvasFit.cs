using System.Numerics;

namespace Pairline.Desktop.Raylib;

/// <summary>Where the canvas lies in the window: scaled to fit, centred, never stretched.</summary>
public readonly record struct CanvasFit(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static CanvasFit Of(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new CanvasFit(1, 0, 0, canvasWidth, canvasHeight);
        }
        var scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        return new CanvasFit(scale, (windowWidth - canvasWidth * scale) / 2, (windowHeight - canvasHeight * scale) / 2, canvasWidth, canvasHeight);
    }

    /// <summary>
    /// The canvas for a window of that shape: 1920 units high and as wide as the window's shape asks when it
    /// is wider than 9:16, else 1080 units wide and taller; whole units, so the layout never sees fractions.
    /// </summary>
    public static Vector2 CanvasFor(float windowWidth, float windowHeight)
    {
        // A window within a pixel of the portrait shape (its default size is rounded) keeps the portrait canvas.
        if (windowWidth <= 0 || windowHeight <= 0 || MathF.Abs(windowWidth - windowHeight * Portrait.X / Portrait.Y) <= 1)
        {
            return new Vector2(Portrait.X, Portrait.Y);
        }
        return windowWidth * Portrait.Y >= windowHeight * Portrait.X
            ? new Vector2(MathF.Max(Portrait.X, MathF.Round(Portrait.Y * windowWidth / windowHeight)), Portrait.Y)
            : new Vector2(Portrait.X, MathF.Max(Portrait.Y, MathF.Round(Portrait.X * windowHeight / windowWidth)));
    }

    /// <summary>The portrait canvas the pages are drawn for: its height, or its width in tall windows, is kept.</summary>
    public static readonly Vector2 Portrait = new(1080, 1920);

    /// <summary>A window pixel as a point of the canvas in screen convention (y down from the top).</summary>
    public Vector2 WindowToCanvas(Vector2 p) => new((p.X - OffsetX) / Scale, (p.Y - OffsetY) / Scale);

    /// <summary>A window pixel as a point of the canvas in the engine's convention (y up from the bottom).</summary>
    public Vector2 WindowToEngine(Vector2 p)
    {
        var c = WindowToCanvas(p);
        return new Vector2(c.X, CanvasHeight - c.Y);
    }

    public Vector2 CanvasToWindow(Vector2 p) => new(p.X * Scale + OffsetX, p.Y * Scale + OffsetY);
}
