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

    /// <summary>What the command may touch on screen: its box (circles and rings keep their centre in X, Y); a text line's glyphs reach a quarter of its height past its measured box.</summary>
    public readonly RectF Reach
    {
        get
        {
            if (Kind is DrawKind.Circle or DrawKind.Ring)
            {
                return new RectF(X - W / 2, Y - H / 2, W, H);
            }
            if (Kind == DrawKind.Text)
            {
                var m = H * 0.25f;
                return new RectF(X - m, Y - m, W + 2 * m, H + 2 * m);
            }
            return new RectF(X, Y, W, H);
        }
    }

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

    /// <summary>The cached layers of this frame in drawing order, each over its run of <see cref="Commands"/>.</summary>
    public List<LayerRef> Layers { get; } = new();

    /// <summary>Makes this list a copy of <paramref name="other"/>'s commands, points and clips (not its layers).</summary>
    public void CopyFrom(DrawList other)
    {
        Clear();
        Commands.AddRange(other.Commands);
        Points.AddRange(other.Points);
        Clips.AddRange(other.Clips);
    }

    public void Clear()
    {
        Commands.Clear();
        Points.Clear();
        Clips.Clear();
        Layers.Clear();
    }

    /// <summary>
    /// True when <paramref name="other"/> draws exactly the same picture: the same commands, points and clips.
    /// A host skips drawing a frame that would show what the window already shows.
    /// </summary>
    public bool SameAs(DrawList other)
    {
        if (Commands.Count != other.Commands.Count || Points.Count != other.Points.Count || Clips.Count != other.Clips.Count
            || !System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Layers).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.Layers)))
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

    /// <summary>Plays the command at <paramref name="index"/> alone.</summary>
    public void Play(IRenderer r, int index) => Play(r, in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands)[index]);

    private void Play(IRenderer r, in DrawCommand c)
    {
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

    /// <summary>Plays, in order, only the commands that may touch <paramref name="area"/> (for a list without clips).</summary>
    public void Replay(IRenderer r, RectF area)
    {
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Reach.Overlaps(area))
            {
                Play(r, in c);
            }
        }
    }

    /// <summary>
    /// Plays the list into a renderer, switching clip rectangles as needed. A renderer that draws cached layers
    /// (<see cref="ILayerRenderer"/>) is offered each layer in place of its run of commands.
    /// </summary>
    public void Replay(IRenderer r)
    {
        var clip = -1;
        var layers = r as ILayerRenderer;
        var nextLayer = layers != null ? 0 : Layers.Count;
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Commands);
        for (var i = 0; i < commands.Length; i++)
        {
            var skipTo = -1;
            while (nextLayer < Layers.Count && Layers[nextLayer].Start <= i)
            {
                var layer = Layers[nextLayer++];
                if (layer.Start != i || layer.Count == 0 || skipTo >= 0)
                {
                    continue;
                }
                SwitchClip(layer.Clip);
                if (layers!.Layer(layer))
                {
                    skipTo = i + layer.Count;
                }
            }
            if (skipTo >= 0)
            {
                i = skipTo - 1;
                continue;
            }
            ref readonly var c = ref commands[i];
            SwitchClip(c.Clip);
            Play(r, in c);
        }
        if (clip >= 0)
        {
            r.EndClip();
        }

        void SwitchClip(int to)
        {
            if (to == clip)
            {
                return;
            }
            if (clip >= 0)
            {
                r.EndClip();
            }
            clip = to;
            if (clip >= 0)
            {
                r.BeginClip(Clips[clip]);
            }
        }
    }
}

/// <summary>
/// A subtree's picture, kept between frames: its commands in units around the subtree's origin (screen axes),
/// made again only when something under it changed.
/// </summary>
public sealed class DrawLayer
{
    private static long versions;

    internal DrawLayer(GameObject source) => Source = source;

    /// <summary>The object whose subtree this is.</summary>
    public GameObject Source { get; }

    /// <summary>A number that no other picture of any layer has had: a new one whenever <see cref="Content"/> is made again.</summary>
    public long Version { get; private set; }

    /// <summary>Every command of the subtree, not culled to the screen, around the subtree's origin.</summary>
    public DrawList Content { get; } = new();

    /// <summary>What <see cref="Content"/> covers, in its own units.</summary>
    public RectF Bounds { get; private set; }

    // What the picture was made for, besides the subtree itself.
    internal long BuiltLayerVersion = -1;
    internal long BuiltEpoch = -1;
    internal System.Numerics.Vector2 BuiltScale, BuiltParentSize, BuiltParentPivot;

    internal void Made(RectF bounds)
    {
        Bounds = bounds;
        Version = Interlocked.Increment(ref versions);
    }
}

/// <summary>One cached layer in a frame's list: where its picture goes and which run of commands it stands for.</summary>
public readonly record struct LayerRef(DrawLayer Layer, long Version, int Start, int Count, Vector2 Anchor, int Clip);

/// <summary>A renderer that can show a cached layer's picture instead of drawing its commands one by one.</summary>
public interface ILayerRenderer : IRenderer
{
    /// <summary>Shows <paramref name="layer"/>'s picture with its origin at <see cref="LayerRef.Anchor"/>; false to have its commands drawn instead.</summary>
    bool Layer(in LayerRef layer);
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
