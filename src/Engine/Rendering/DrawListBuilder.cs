using System.Numerics;
using System.Runtime.InteropServices;

namespace Pairline.Engine;

/// <summary>
/// Walks the active scene in drawing order and turns images and texts into draw commands. World placement
/// and rectangle sizes are carried down the walk, so each object costs the same whatever its depth, and the
/// walk reuses its buffers: a frame's draw list allocates nothing once warm.
/// </summary>
internal sealed class DrawListBuilder
{
    private readonly Scene scene;
    private readonly ChildOrder order = new();
    private DrawCommand[] groupScratch = new DrawCommand[256];
    private DrawList list = null!;
    private float screenHeight;
    private RectF screen;
    // Under an object that regroups its children's commands a layer's run would not stay whole.
    private int batchDepth;
    // Inside a layer, layers are drawn as part of it.
    private bool inLayer;
    // Making a layer's picture: nothing is culled, the picture is moved with its layer.
    private bool picture;

    /// <summary>A fade above a layer at least this strong draws it as a picture; a weaker one draws it as usual.</summary>
    private const float OpaqueEnough = 0.998f;

    public DrawListBuilder(Scene scene) => this.scene = scene;

    public void Build(DrawList into)
    {
        into.Clear();
        list = into;
        screenHeight = scene.CanvasSize.Y;
        screen = new RectF(0, 0, scene.CanvasSize.X, scene.CanvasSize.Y);
        batchDepth = 0;
        inLayer = false;
        picture = false;
        Visit(scene.Root, 0, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0.5f, 0.5f), 1f, -1);
        list = null!;
    }

    private void Visit(GameObject o, int depth, Vector2 parentOrigin, Vector2 parentScale, Vector2 parentSize,
        Vector2 parentPivot, float alpha, int clip)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }
        if (o.CacheAsLayer && !inLayer && batchDepth == 0 && alpha >= OpaqueEnough)
        {
            VisitLayer(o, depth, parentOrigin, parentScale, parentSize, parentPivot, alpha, clip);
            return;
        }
        var (origin, scale) = o.TransformUnder(parentOrigin, parentScale);
        var rt = o.Rect;
        Vector2 size, pivot;
        if (rt != null)
        {
            size = rt.SizeIn(parentSize);
            pivot = rt.Pivot;
        }
        else
        {
            size = parentSize;
            pivot = parentPivot;
        }
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
            }
        }
        if (alpha <= 0.002f)
        {
            return;
        }
        var rect = default(RectF);
        if (rt != null)
        {
            // Screen units: y down from the top edge.
            var world = RectF.FromCorners(origin + scale * (-size * pivot), origin + scale * (size * (Vector2.One - pivot)));
            rect = new RectF(world.X, screenHeight - world.Top, world.Width, world.Height);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Mask m && m.Enabled)
                {
                    var r = clip >= 0 ? rect.Intersect(list.Clips[clip]) : rect;
                    list.Clips.Add(r);
                    clip = list.Clips.Count - 1;
                }
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
            {
                continue;
            }
            if (c is Image img)
            {
                EmitImage(img, o, rt != null, rect, origin, scale, alpha, clip);
            }
            else if (c is Text t && rt != null)
            {
                EmitText(t, o, rect, scale, alpha, clip);
            }
        }
        var start = list.Commands.Count;
        var children = order.Get(o, depth);
        if (o.BatchChildren)
        {
            batchDepth++;
        }
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], depth + 1, origin, scale, size, pivot, alpha, clip);
        }
        if (o.BatchChildren)
        {
            batchDepth--;
            if (list.Commands.Count - start > 1)
            {
                GroupByKind(start);
            }
        }
    }

    /// <summary>
    /// A cached layer: its commands go into the frame's list as usual (what tests and other renderers read), and
    /// beside them its picture, made again only when the subtree, its scale or its parent's rectangle changed.
    /// A remade picture that the frame shows whole and as it is (no fade, no clip, nothing off screen) is also
    /// the frame's run: the subtree is walked once, not twice.
    /// </summary>
    private void VisitLayer(GameObject o, int depth, Vector2 parentOrigin, Vector2 parentScale, Vector2 parentSize,
        Vector2 parentPivot, float alpha, int clip)
    {
        var start = list.Commands.Count;
        var anchor = ToScreen(o.TransformUnder(parentOrigin, parentScale).Origin);
        var layer = o.layer ??= new DrawLayer(o);
        inLayer = true;
        if (layer.BuiltLayerVersion != o.layerVersion || layer.BuiltEpoch != scene.LayerEpoch || layer.BuiltScale != parentScale
            || layer.BuiltParentSize != parentSize || layer.BuiltParentPivot != parentPivot)
        {
            var frame = list;
            list = layer.Content;
            list.Clear();
            picture = true;
            Visit(o, depth, parentOrigin, parentScale, parentSize, parentPivot, 1f, -1);
            picture = false;
            list = frame;
            if (!TakeWhole(layer.Content, alpha, clip))
            {
                Visit(o, depth, parentOrigin, parentScale, parentSize, parentPivot, alpha, clip);
            }
            layer.BuiltLayerVersion = o.layerVersion;
            layer.BuiltEpoch = scene.LayerEpoch;
            layer.BuiltScale = parentScale;
            layer.BuiltParentSize = parentSize;
            layer.BuiltParentPivot = parentPivot;
            layer.Made(MoveBy(layer.Content, -anchor));
        }
        else
        {
            Visit(o, depth, parentOrigin, parentScale, parentSize, parentPivot, alpha, clip);
        }
        inLayer = false;
        list.Layers.Add(new LayerRef(layer, layer.Version, start, list.Commands.Count - start, anchor, clip));
    }

    /// <summary>
    /// Adds a freshly walked picture (still in screen units) to the frame's list when the frame's own walk would
    /// give exactly its commands: nothing faded, clipped or culled. Otherwise adds nothing and says so.
    /// </summary>
    private bool TakeWhole(DrawList content, float alpha, int clip)
    {
        if (alpha != 1f || clip >= 0 || content.Clips.Count > 0)
        {
            return false;
        }
        // Well inside the screen, so that the walk's own test (on the box a command was emitted with) keeps it too.
        var inside = new RectF(screen.X + 1, screen.Y + 1, screen.Width - 2, screen.Height - 2);
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(content.Commands))
        {
            var box = c.Kind is DrawKind.Circle or DrawKind.Ring ? new RectF(c.X - c.W / 2, c.Y - c.H / 2, c.W, c.H) : new RectF(c.X, c.Y, c.W, c.H);
            if (!box.Overlaps(inside))
            {
                return false;
            }
        }
        var points = list.Points.Count;
        list.Points.AddRange(content.Points);
        var first = list.Commands.Count;
        list.Commands.AddRange(content.Commands);
        if (points > 0)
        {
            foreach (ref var c in CollectionsMarshal.AsSpan(list.Commands)[first..])
            {
                if (c.Kind == DrawKind.Polygon)
                {
                    c.PointStart += points;
                }
            }
        }
        return true;
    }

    /// <summary>Moves every command of <paramref name="content"/> by <paramref name="d"/>; gives what they then cover.</summary>
    private static RectF MoveBy(DrawList content, Vector2 d)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var clips = CollectionsMarshal.AsSpan(content.Clips);
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = clips[i] with { X = clips[i].X + d.X, Y = clips[i].Y + d.Y };
        }
        var points = CollectionsMarshal.AsSpan(content.Points);
        for (var i = 0; i < points.Length; i++)
        {
            points[i] += d;
        }
        foreach (ref var c in CollectionsMarshal.AsSpan(content.Commands))
        {
            c.X += d.X;
            c.Y += d.Y;
            c.P1 += d;
            c.P2 += d;
            var bounds = c.Reach;
            if (c.Clip >= 0)
            {
                bounds = bounds.Intersect(clips[c.Clip]);
            }
            if (bounds.Width <= 0 || bounds.Height <= 0)
            {
                continue;
            }
            min = Vector2.Min(min, new Vector2(bounds.X, bounds.Y));
            max = Vector2.Max(max, new Vector2(bounds.Right, bounds.Top));
        }
        return min.X <= max.X ? RectF.FromCorners(min, max) : default;
    }

    /// <summary>
    /// Regroups the commands from <paramref name="start"/> into runs of one kind: kinds in the order of their
    /// first appearance, each kind in its own order (raylib batches runs of one primitive kind).
    /// </summary>
    private void GroupByKind(int start)
    {
        // The span points into the list's storage, so nothing may be added to Commands while it is
        // in use.
        var span = CollectionsMarshal.AsSpan(list.Commands)[start..];
        // Sizes the tables by the last enum member; a kind declared after Text would index past
        // their ends unless this changes too.
        const int kinds = (int)DrawKind.Text + 1;
        Span<int> counts = stackalloc int[kinds];
        Span<int> rank = stackalloc int[kinds];
        Span<int> offsets = stackalloc int[kinds];
        // Rank 0 is a real rank, so -1 marks a kind not yet seen.
        rank.Fill(-1);
        var seen = 0;
        Span<int> byRank = stackalloc int[kinds];
        foreach (ref readonly var c in span)
        {
            var k = (int)c.Kind;
            if (rank[k] < 0)
            {
                rank[k] = seen;
                byRank[seen++] = k;
            }
            counts[k]++;
        }
        // A single kind already forms one run.
        if (seen < 2)
        {
            return;
        }
        // Turns counts into the start of each run. For Text, Rect, Text, Rect, Text starts at 0
        // and Rect at 2, giving both texts and then both rects.
        var offset = 0;
        for (var r = 0; r < seen; r++)
        {
            offsets[byRank[r]] = offset;
            offset += counts[byRank[r]];
        }
        if (groupScratch.Length < span.Length)
        {
            // At least doubles, so slowly growing groups do not reallocate each time: 300 commands
            // take it from 256 to 512.
            groupScratch = new DrawCommand[Math.Max(span.Length, groupScratch.Length * 2)];
        }
        var copy = groupScratch.AsSpan(0, span.Length);
        // Writing in place would overwrite commands not yet read, hence the copy.
        span.CopyTo(copy);
        foreach (ref readonly var c in copy)
        {
            // The offset advances after each write, which keeps commands of one kind in their
            // earlier order.
            span[offsets[(int)c.Kind]++] = c;
        }
        // Drop the references the scratch copy holds.
        copy.Clear();
    }

    private bool Visible(RectF bounds, int clip) =>
        picture || (bounds.Overlaps(screen) && (clip < 0 || bounds.Overlaps(list.Clips[clip])));

    private Vector2 ToScreen(Vector2 p) => new(p.X, screenHeight - p.Y);

    private static void SetBounds(ref DrawCommand cmd, RectF bounds)
    {
        cmd.X = bounds.X;
        cmd.Y = bounds.Y;
        cmd.W = bounds.Width;
        cmd.H = bounds.Height;
    }

    /// <summary>
    /// Lines and polygons are placed by their points around the origin and need no rectangle; the
    /// other shapes emit nothing without one.
    /// </summary>
    private void EmitImage(Image img, GameObject o, bool hasRect, RectF r, Vector2 origin, Vector2 scale, float alpha, int clip)
    {
        var color = img.Color.WithAlpha(img.Color.A * alpha);
        if (color.A <= 0.002f)
        {
            return;
        }
        var cmd = new DrawCommand { Color = color, Clip = clip, Source = o };
        // Lengths without a direction use the smaller axis, without sign: scale (2, -3) gives 2,
        // so mirroring cannot make a thickness negative.
        var s = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var points = img.Points;
        switch (img.Shape)
        {
            case Shape.Line:
            {
                if (points.Length < 2)
                {
                    return;
                }
                cmd.Kind = DrawKind.Line;
                cmd.P1 = ToScreen(origin + scale * points[0]);
                cmd.P2 = ToScreen(origin + scale * points[1]);
                cmd.Thickness = img.Thickness * s;
                cmd.RoundCaps = img.RoundCaps;
                // Padding by half the thickness covers round caps and gives a horizontal line a
                // height: thickness 4 yields bounds 4 high.
                var half = new Vector2(cmd.Thickness / 2);
                var bounds = RectF.FromCorners(Vector2.Min(cmd.P1, cmd.P2) - half, Vector2.Max(cmd.P1, cmd.P2) + half);
                if (!Visible(bounds, clip))
                {
                    return;
                }
                SetBounds(ref cmd, bounds);
                break;
            }
            case Shape.Polygon:
            {
                if (points.Length < 3)
                {
                    return;
                }
                cmd.Kind = DrawKind.Polygon;
                // Must be read before the points are appended, as it is the index of the first
                // one.
                cmd.PointStart = list.Points.Count;
                cmd.PointCount = points.Length;
                // Starts inverted so that the first point replaces both extremes.
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var p in points)
                {
                    var q = ToScreen(origin + scale * p);
                    min = Vector2.Min(min, q);
                    max = Vector2.Max(max, q);
                    list.Points.Add(q);
                }
                var bounds = RectF.FromCorners(min, max);
                if (!Visible(bounds, clip))
                {
                    // The culled polygon's points are the last in the list, so removing them
                    // shifts no other command's range.
                    list.Points.RemoveRange(cmd.PointStart, cmd.PointCount);
                    return;
                }
                SetBounds(ref cmd, bounds);
                break;
            }
            default:
                if (!hasRect || !Visible(r, clip))
                {
                    return;
                }
                cmd.X = r.X;
                cmd.Y = r.Y;
                cmd.W = r.Width;
                cmd.H = r.Height;
                switch (img.Shape)
                {
                    case Shape.Rectangle:
                        cmd.Kind = DrawKind.Rect;
                        break;
                    case Shape.RoundedRectangle:
                        cmd.Kind = DrawKind.RoundedRect;
                        // The radius stops at half the shorter side: a corner of 30 on a 100 by 20
                        // box becomes 10.
                        cmd.Radius = MathF.Max(0, MathF.Min(img.CornerRadius * s, MathF.Min(r.Width, r.Height) / 2));
                        break;
                    case Shape.Circle:
                        cmd.Kind = DrawKind.Circle;
                        cmd.Radius = MathF.Min(r.Width, r.Height) / 2;
                        break;
                    case Shape.Ring:
                        cmd.Kind = DrawKind.Ring;
                        cmd.Radius = MathF.Min(r.Width, r.Height) / 2;
                        // A thickness beyond the radius would reach past the centre.
                        cmd.Thickness = MathF.Min(img.Thickness * s, cmd.Radius);
                        cmd.StartAngle = img.StartAngle;
                        cmd.EndAngle = img.EndAngle;
                        break;
                    default:
                        return;
                }
                if (cmd.Kind is DrawKind.Circle or DrawKind.Ring)
                {
                    // Centre in X, Y; the bounds stay available through W and H.
                    cmd.X = r.X + r.Width / 2;
                    cmd.Y = r.Y + r.Height / 2;
                }
                break;
        }
        list.Commands.Add(cmd);
    }

    private void EmitText(Text t, GameObject o, RectF r, Vector2 scale, float alpha, int clip)
    {
        if (string.IsNullOrEmpty(t.Content))
        {
            return;
        }
        var color = t.Color.WithAlpha(t.Color.A * alpha);
        if (color.A <= 0.002f)
        {
            return;
        }
        var size = t.FontSize * MathF.Abs(scale.Y);
        if (size < 1)
        {
            return;
        }
        // Without wrapping the width is infinite, which leaves explicit line breaks as the only
        // ones.
        var (lines, widths) = t.Layout(scene.TextMeasurer, size, t.Wrap ? r.Width : float.PositiveInfinity);
        var lineHeight = size * t.LineSpacing;
        // The last line counts its size without spacing: size 20, spacing 1.5 and three lines give
        // 20 + 30 * 2 = 80. In a box 60 high, centred text then starts 10 above the top edge.
        var total = size + lineHeight * (lines.Count - 1);
        var y = t.VAlign switch
        {
            TextVAlign.Top => r.Y,
            TextVAlign.Bottom => r.Y + r.Height - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        for (var i = 0; i < lines.Count; i++, y += lineHeight)
        {
            var line = lines[i];
            // Blank lines emit nothing, but the loop header still advances y, so their gap
            // remains.
            if (line.Length == 0)
            {
                continue;
            }
            var w = widths[i];
            var x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
            var bounds = new RectF(x, y, w, size);
            if (!Visible(bounds, clip))
            {
                continue;
            }
            list.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = line,
                X = x,
                Y = y,
                W = w,
                H = size,
                FontSize = size,
                Bold = t.Bold,
                Color = color,
                Clip = clip,
                Source = o,
            });
        }
    }
}

/// <summary>Line breaking for texts.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits at line breaks, then (for a finite <paramref name="maxWidth"/>) breaks at spaces so that each line
    /// fits; a single word wider than the width stays whole on its own line.
    /// </summary>
    public static List<string> Lines(ITextMeasurer m, string text, float size, float maxWidth)
    {
        var result = new List<string>();
        AddLines(result, m, text, size, maxWidth);
        return result;
    }

    /// <summary>The same lines added to <paramref name="result"/>; a one-line text that fits allocates nothing.</summary>
    public static void AddLines(List<string> result, ITextMeasurer m, string text, float size, float maxWidth)
    {
        if (!text.Contains('\n') && (float.IsPositiveInfinity(maxWidth) || m.MeasureWidth(text, size) <= maxWidth))
        {
            result.Add(text);
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || m.MeasureWidth(paragraph, size) <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.MeasureWidth(candidate, size) > maxWidth)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Add(line);
        }
    }
}
