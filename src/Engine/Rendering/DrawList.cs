using System.Numerics;

namespace Pairline.Engine;

/// <summary>Kinds in the order in which a batched group draws them.</summary>
public enum DrawKind
{
    Rect,
    RoundedRect,
    Ring,
    Circle,
    Line,
    Polygon,
    Text,
}

/// <summary>
/// One primitive in screen canvas units: x to the right from the left edge, y downwards from the top
/// edge (the renderer's convention; scene objects use y upwards).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>
    /// Rectangle of rects and text lines (top-left corner, width, height); centre in X, Y and radius in Radius for
    /// circles and rings (W, H their box); lines and polygons keep their screen bounds here.
    /// </summary>
    public float X, Y, W, H;
    public float Radius;
    public float Thickness;
    public float StartAngle, EndAngle;
    public Vector2 P1, P2;
    public bool RoundCaps;
    /// <summary>Polygon points, as a range of <see cref="DrawList.Points"/>.</summary>
    public int PointStart, PointCount;
    public Color Color;
    public string? Text;
    public float FontSize;
    public bool Bold;
    /// <summary>Index into <see cref="DrawList.Clips"/>, or -1.</summary>
    public int Clip;
    public GameObject Source;

    /// <summary>Every field equal (a field added above must be added here; a test checks that each one counts).</summary>
    public readonly bool SameAs(in DrawCommand o) =>
        Kind == o.Kind && X == o.X && Y == o.Y && W == o.W && H == o.H && Radius == o.Radius && Thickness == o.Thickness
        && StartAngle == o.StartAngle && EndAngle == o.EndAngle && P1 == o.P1 && P2 == o.P2 && RoundCaps == o.RoundCaps
        && PointStart == o.PointStart && PointCount == o.PointCount && Color == o.Color
        && string.Equals(Text, o.Text, StringComparison.Ordinal) && FontSize == o.FontSize && Bold == o.Bold && Clip == o.Clip
        && ReferenceEquals(Source, o.Source);
}

/// <summary>What one frame shows, in drawing order (back to front).</summary>
public sealed class DrawList
{
    public List<DrawCommand> Commands { get; } = new();
    public List<Vector2> Points { get; } = new();
    public List<RectF> Clips { get; } = new();

    public void Clear()
    {
        Commands.Clear();
        Points.Clear();
        Clips.Clear();
    }

    /// <summary>
    /// True when <paramref name="other"/> draws exactly the same picture: the same commands, points and clips.
    /// A host skips drawing a frame that would show what the window already shows.
    /// </summary>
    public bool SameAs(DrawList other)
    {
        if (Commands.Count != other.Commands.Count || Points.Count != other.Points.Count || Clips.Count != other.Clips.Count)
        {
            return false;
        }
        var a = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands);
        var b = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.Commands);
        for (var i = 0; i < a.Length; i++)
        {
            if (!a[i].SameAs(in b[i]))
            {
                return false;
            }
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Points).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.Points))
            && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Clips).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.Clips));
    }

    public IEnumerable<string> Texts => Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    /// <summary>True when a drawn text line contains <paramref name="fragment"/>.</summary>
    public bool HasText(string fragment) => Commands.Any(c => c.Kind == DrawKind.Text && c.Text!.Contains(fragment, StringComparison.Ordinal));

    public IEnumerable<DrawCommand> From(GameObject obj) => Commands.Where(c => IsUnder(c.Source, obj));

    private static bool IsUnder(GameObject? o, GameObject root)
    {
        for (; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Plays the list into a renderer, switching clip rectangles as needed.</summary>
    public void Replay(IRenderer r)
    {
        var clip = -1;
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands))
        {
            if (c.Clip != clip)
            {
                if (clip >= 0)
                {
                    r.EndClip();
                }
                clip = c.Clip;
                if (clip >= 0)
                {
                    r.BeginClip(Clips[clip]);
                }
            }
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    r.Rect(c.X, c.Y, c.W, c.H, c.Color);
                    break;
                case DrawKind.RoundedRect:
                    r.RoundedRect(c.X, c.Y, c.W, c.H, c.Radius, c.Color);
                    break;
                case DrawKind.Circle:
                    r.Circle(c.X, c.Y, c.Radius, c.Color);
                    break;
                case DrawKind.Ring:
                    r.Ring(c.X, c.Y, c.Radius, c.Thickness, c.StartAngle, c.EndAngle, c.Color);
                    break;
                case DrawKind.Line:
                    r.Line(c.P1, c.P2, c.Thickness, c.RoundCaps, c.Color);
                    break;
                case DrawKind.Polygon:
                    r.Polygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Points).Slice(c.PointStart, c.PointCount), c.Color);
                    break;
                case DrawKind.Text:
                    r.Text(c.Text!, c.X, c.Y, c.FontSize, c.Bold, c.Color);
                    break;
            }
        }
        if (clip >= 0)
        {
            r.EndClip();
        }
    }
}

/// <summary>Draws primitives in screen canvas units (y downwards).</summary>
public interface IRenderer
{
    void Rect(float x, float y, float w, float h, Color color);
    void RoundedRect(float x, float y, float w, float h, float radius, Color color);
    void Circle(float cx, float cy, float radius, Color color);
    /// <summary>An outline of <paramref name="thickness"/> inside <paramref name="radius"/>; angles in degrees, counter-clockwise on screen from +x.</summary>
    void Ring(float cx, float cy, float radius, float thickness, float startAngle, float endAngle, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, bool roundCaps, Color color);
    /// <summary>A polygon fanned from its centroid; points in order.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color color);
    /// <summary>One line of text with its top-left corner at (x, y) and a line height of <paramref name="size"/>.</summary>
    void Text(string text, float x, float y, float size, bool bold, Color color);
    void BeginClip(RectF rect);
    void EndClip();
}
