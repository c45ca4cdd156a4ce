using System.Numerics;

namespace Pairline.Engine;

/// <summary>Walks the active scene in drawing order and turns images and texts into draw commands.</summary>
internal static class DrawListBuilder
{
    private static readonly Comparison<DrawCommand> ByKind = (a, b) => a.Kind.CompareTo(b.Kind);


    /// <summary>Children in drawing order: larger z behind, then sibling order.</summary>
    internal static IReadOnlyList<GameObject> Ordered(GameObject o)
    {
        var children = o.Children;
        if (children.Count < 2)
        {
            return children;
        }
        var z = children[0].LocalPosition.Z;
        var same = true;
        for (var i = 1; i < children.Count && same; i++)
        {
            same = children[i].LocalPosition.Z == z;
        }
        if (same)
        {
            return children;
        }
        var list = new List<GameObject>(children);
        // Stable: OrderBy keeps sibling order among equal depths.
        return list.OrderByDescending(c => c.LocalPosition.Z).ToList();
    }

    public static void Build(Scene scene, DrawList list)
    {
        list.Clear();
        Visit(scene, scene.Root, Vector2.Zero, Vector2.One, 1f, -1, list);
    }

    private static void Visit(Scene scene, GameObject o, Vector2 parentOrigin, Vector2 parentScale, float alpha, int clip, DrawList list)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }
        var origin = parentOrigin + parentScale * (new Vector2(o.LocalPosition.X, o.LocalPosition.Y) + o.AnimOffset);
        var scale = parentScale * new Vector2(o.LocalScale.X, o.LocalScale.Y) * o.AnimScale;
        foreach (var c in o.Components)
        {
            if (c is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
            }
        }
        if (alpha <= 0.002f)
        {
            return;
        }
        var start = list.Commands.Count;
        var h = scene.CanvasSize.Y;
        foreach (var c in o.Components)
        {
            if (!c.Enabled)
            {
                continue;
            }
            if (c is Image img)
            {
                EmitImage(img, o, origin, scale, alpha, clip, h, list);
            }
            else if (c is Text t)
            {
                EmitText(scene, t, o, origin, scale, alpha, clip, h, list);
            }
            else if (c is Mask && o.Rect != null)
            {
                var r = ToScreen(WorldRect(o.Rect, origin, scale), h);
                if (clip >= 0)
                {
                    r = r.Intersect(list.Clips[clip]);
                }
                list.Clips.Add(r);
                clip = list.Clips.Count - 1;
            }
        }
        foreach (var child in Ordered(o))
        {
            Visit(scene, child, origin, scale, alpha, clip, list);
        }
        if (o.BatchChildren && list.Commands.Count - start > 1)
        {
            // raylib batches runs of one primitive kind; regroup where order does not matter.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Commands).Slice(start);
            StableSortByKind(span);
        }
    }

    private static void StableSortByKind(Span<DrawCommand> span)
    {
        // Counting sort by kind keeps the order within each kind.
        Span<int> counts = stackalloc int[8];
        foreach (ref readonly var c in span)
        {
            counts[(int)c.Kind + 1]++;
        }
        for (var i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }
        var copy = span.ToArray();
        foreach (var c in copy)
        {
            span[counts[(int)c.Kind]++] = c;
        }
    }

    private static RectF WorldRect(RectTransform rt, Vector2 origin, Vector2 scale)
    {
        var (min, max) = rt.LocalRect();
        return RectF.FromCorners(origin + scale * min, origin + scale * max);
    }

    private static RectF ToScreen(RectF r, float h) => new(r.X, h - r.Top, r.Width, r.Height);

    private static Vector2 ToScreen(Vector2 p, float h) => new(p.X, h - p.Y);

    private static void EmitImage(Image img, GameObject o, Vector2 origin, Vector2 scale, float alpha, int clip, float h, DrawList list)
    {
        var color = img.Color.WithAlpha(img.Color.A * alpha);
        if (color.A <= 0.002f)
        {
            return;
        }
        var cmd = new DrawCommand { Color = color, Clip = clip, Source = o };
        var s = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        switch (img.Shape)
        {
            case Shape.Line:
                if (img.Points.Length < 2)
                {
                    return;
                }
                cmd.Kind = DrawKind.Line;
                cmd.P1 = ToScreen(origin + scale * img.Points[0], h);
                cmd.P2 = ToScreen(origin + scale * img.Points[1], h);
                cmd.Thickness = img.Thickness * s;
                cmd.RoundCaps = img.RoundCaps;
                break;
            case Shape.Polygon:
                if (img.Points.Length < 3)
                {
                    return;
                }
                cmd.Kind = DrawKind.Polygon;
                cmd.PointStart = list.Points.Count;
                cmd.PointCount = img.Points.Length;
                foreach (var p in img.Points)
                {
                    list.Points.Add(ToScreen(origin + scale * p, h));
                }
                break;
            default:
                if (o.Rect == null)
                {
                    return;
                }
                var r = ToScreen(WorldRect(o.Rect, origin, scale), h);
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
                        cmd.Radius = MathF.Min(img.CornerRadius * s, MathF.Min(r.Width, r.Height) / 2);
                        break;
                    case Shape.Circle:
                        cmd.Kind = DrawKind.Circle;
                        cmd.X = r.X + r.Width / 2;
                        cmd.Y = r.Y + r.Height / 2;
                        cmd.Radius = MathF.Min(r.Width, r.Height) / 2;
                        break;
                    case Shape.Ring:
                        cmd.Kind = DrawKind.Ring;
                        cmd.X = r.X + r.Width / 2;
                        cmd.Y = r.Y + r.Height / 2;
                        cmd.Radius = MathF.Min(r.Width, r.Height) / 2;
                        cmd.Thickness = img.Thickness * s;
                        cmd.StartAngle = img.StartAngle;
                        cmd.EndAngle = img.EndAngle;
                        break;
                }
                break;
        }
        list.Commands.Add(cmd);
    }

    private static void EmitText(Scene scene, Text t, GameObject o, Vector2 origin, Vector2 scale, float alpha, int clip, float h, DrawList list)
    {
        if (string.IsNullOrEmpty(t.Content) || o.Rect == null)
        {
            return;
        }
        var color = t.Color.WithAlpha(t.Color.A * alpha);
        if (color.A <= 0.002f)
        {
            return;
        }
        var r = ToScreen(WorldRect(o.Rect, origin, scale), h);
        var s = MathF.Abs(scale.Y);
        var size = t.FontSize * s;
        if (size < 1)
        {
            return;
        }
        var lines = TextLayout.Lines(scene.TextMeasurer, t.Content, size, t.Wrap ? r.Width : float.PositiveInfinity);
        var lineHeight = size * t.LineSpacing;
        var total = size + lineHeight * (lines.Count - 1);
        var y = t.VAlign switch
        {
            TextVAlign.Top => r.Y,
            TextVAlign.Bottom => r.Y + r.Height - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        foreach (var line in lines)
        {
            var w = scene.TextMeasurer.MeasureWidth(line, size);
            var x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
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
            y += lineHeight;
        }
    }

    /// <summary>Touch areas in drawing order (front last), each with its box clipped by masks.</summary>
    public static void CollectTouchAreas(Scene scene, List<(TouchArea Area, RectF Box)> into) =>
        CollectAreas(scene.Root, null, into);

    private static void CollectAreas(GameObject o, RectF? clip, List<(TouchArea, RectF)> into)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }
        foreach (var c in o.Components)
        {
            if (c is TouchArea ta && ta.Enabled)
            {
                var box = ta.WorldBox();
                if (clip is { } cr)
                {
                    box = box.Intersect(cr);
                }
                if (box.Width > 0 && box.Height > 0)
                {
                    into.Add((ta, box));
                }
            }
            else if (c is Mask && c.Enabled && o.Rect != null)
            {
                var r = o.Rect.WorldRect();
                clip = clip is { } cr ? cr.Intersect(r) : r;
            }
        }
        foreach (var child in Ordered(o))
        {
            CollectAreas(child, clip, into);
        }
    }

    public static void CollectInDrawOrder<T>(Scene scene, List<T> into) where T : class => Collect(scene.Root, into);

    private static void Collect<T>(GameObject o, List<T> into) where T : class
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }
        foreach (var c in o.Components)
        {
            if (c is T t && c.Enabled)
            {
                into.Add(t);
            }
        }
        foreach (var child in Ordered(o))
        {
            Collect(child, into);
        }
    }
}

/// <summary>Line breaking for texts.</summary>
public static class TextLayout
{
    public static List<string> Lines(ITextMeasurer m, string text, float size, float maxWidth)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || m.MeasureWidth(paragraph, size) <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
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
        return result;
    }
}
