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
    private Color color = Color.White;
    private Shape shape = Shape.Rectangle;
    private float cornerRadius = 28;
    private float thickness = 4;
    private bool roundCaps = true;
    private float startAngle;
    private float endAngle = 360;
    private Vector2[] points = Array.Empty<Vector2>();

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }
    public Shape Shape
    {
        get => shape;
        set => SetDrawn(ref shape, value);
    }

    /// <summary>Corner radius of a rounded rectangle, in local units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => SetDrawn(ref cornerRadius, value);
    }

    /// <summary>Line width or ring thickness, in local units.</summary>
    public float Thickness
    {
        get => thickness;
        set => SetDrawn(ref thickness, value);
    }

    public bool RoundCaps
    {
        get => roundCaps;
        set => SetDrawn(ref roundCaps, value);
    }

    public float StartAngle
    {
        get => startAngle;
        set => SetDrawn(ref startAngle, value);
    }
    public float EndAngle
    {
        get => endAngle;
        set => SetDrawn(ref endAngle, value);
    }

    /// <summary>Set as a whole: an array changed in place and set again still counts as a change.</summary>
    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value;
            GameObject?.DrawnChanged();
        }
    }
}

/// <summary>Fades a whole subtree: every colour under it is multiplied by <see cref="Alpha"/>.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => SetDrawn(ref alpha, value);
    }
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
    private string content = "";
    private float fontSize = 42;
    private Color color = Color.White;
    private TextAlign align = TextAlign.Center;
    private TextVAlign vAlign = TextVAlign.Middle;
    private bool wrap;
    private bool bold;
    private float lineSpacing = 1.15f;

    public string Content
    {
        get => content;
        set => SetDrawn(ref content, value);
    }
    public float FontSize
    {
        get => fontSize;
        set => SetDrawn(ref fontSize, value);
    }
    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }
    public TextAlign Align
    {
        get => align;
        set => SetDrawn(ref align, value);
    }
    public TextVAlign VAlign
    {
        get => vAlign;
        set => SetDrawn(ref vAlign, value);
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => SetDrawn(ref wrap, value);
    }

    /// <summary>Drawn heavier (the renderer thickens the glyphs).</summary>
    public bool Bold
    {
        get => bold;
        set => SetDrawn(ref bold, value);
    }

    /// <summary>Line height as a factor of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetDrawn(ref lineSpacing, value);
    }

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
            TextLayout.AddLines(layoutLines, measurer, Content, size, maxWidth);
            layoutWidths.Clear();
            for (var i = 0; i < layoutLines.Count; i++)
            {
                layoutWidths.Add(measurer.MeasureWidth(layoutLines[i], size));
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
