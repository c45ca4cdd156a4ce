using System.Numerics;

namespace Pairline.Engine;

public enum Shape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    /// <summary>A circle outline of <see cref="Image.Thickness"/>, optionally an arc from StartAngle to EndAngle (degrees, counter-clockwise from +x).</summary>
    Ring,
    /// <summary>A thick segment from Points[0] to Points[1] (local units), round ends when RoundCaps.</summary>
    Line,
    /// <summary>A filled convex or star-shaped polygon given by Points (local units), fanned from its centre.</summary>
    Polygon,
}

/// <summary>A coloured shape filling the object's rectangle (or drawn from its points).</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public Shape Shape { get; set; } = Shape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in local units.</summary>
    public float CornerRadius { get; set; } = 28;

    /// <summary>Line width or ring thickness, in local units.</summary>
    public float Thickness { get; set; } = 4;

    public bool RoundCaps { get; set; } = true;

    public float StartAngle { get; set; }
    public float EndAngle { get; set; } = 360;

    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
}

/// <summary>Fades a whole subtree: every colour under it is multiplied by <see cref="Alpha"/>.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
}

/// <summary>Clips what its subtree draws, and what it can be touched on, to this object's rectangle.</summary>
public sealed class Mask : Component
{
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A text laid out in the object's rectangle.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 42;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Drawn heavier (the renderer thickens the glyphs).</summary>
    public bool Bold { get; set; }

    /// <summary>Line height as a factor of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    // The last layout, kept so that an unchanged text costs nothing to draw.
    private string? layoutContent;
    private float layoutSize;
    private float layoutWidth;
    private ITextMeasurer? layoutMeasurer;
    private readonly List<string> layoutLines = new();
    private readonly List<float> layoutWidths = new();

    internal (List<string> Lines, List<float> Widths) Layout(ITextMeasurer measurer, float size, float maxWidth)
    {
        if (!string.Equals(layoutContent, Content, StringComparison.Ordinal) || layoutSize != size || layoutWidth != maxWidth || layoutMeasurer != measurer)
        {
            layoutContent = Content;
            layoutSize = size;
            layoutWidth = maxWidth;
            layoutMeasurer = measurer;
            layoutLines.Clear();
            layoutLines.AddRange(TextLayout.Lines(measurer, Content, size, maxWidth));
            layoutWidths.Clear();
            foreach (var line in layoutLines)
            {
                layoutWidths.Add(measurer.MeasureWidth(line, size));
            }
        }
        return (layoutLines, layoutWidths);
    }
}

/// <summary>Measures text for layout; the desktop host supplies the real font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> canvas units.</summary>
    float MeasureWidth(string text, float fontSize);
}

/// <summary>Fixed-advance metrics for hosts without a font (tests).</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize) => text.Length * fontSize * 0.55f;
}
