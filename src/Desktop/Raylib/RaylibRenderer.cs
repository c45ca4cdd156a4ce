using System.Numerics;
using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Pairline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// Draws the engine's primitives with raylib. Every filled shape is tessellated here into quads on the
/// default texture, so consecutive shapes of any kind share one batch; only text switches texture.
/// Coordinates are canvas units (y down); a 2D camera (or none, for the canvas-sized texture) maps them to pixels.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private const int Quads = 0x0007; // RL_QUADS
    private readonly FontSet fonts;
    private readonly Vector2[] outline = new Vector2[512];
    private readonly Stack<RectF> clips = new();

    public RaylibRenderer(FontSet fonts) => this.fonts = fonts;

    /// <summary>Pixels per canvas unit of the current target, for tessellation detail and clip rectangles.</summary>
    public float Scale { get; private set; } = 1;

    public Vector2 Offset { get; private set; }

    /// <summary>Sets the canvas-to-pixel mapping of the target about to be drawn.</summary>
    public void SetTarget(float scale, Vector2 offset)
    {
        Scale = scale;
        Offset = offset;
        clips.Clear();
    }

    private static RColor ToRaylib(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>Segments for a full circle of <paramref name="radius"/> canvas units at the current scale.</summary>
    private int CircleSegments(float radius)
    {
        var px = radius * Scale;
        var n = (int)MathF.Ceiling(MathF.Tau * px / 5f);
        n = Math.Clamp(n, 12, 128);
        return (n + 3) & ~3;
    }

    private static void BeginQuads(int vertices, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    /// <summary>Fills a star-shaped outline from <paramref name="center"/>, two fan triangles per quad.</summary>
    private static void Fan(Vector2 center, ReadOnlySpan<Vector2> points, RColor c)
    {
        var n = points.Length;
        if (n < 3)
        {
            return;
        }
        var quads = (n + 1) / 2;
        BeginQuads(quads * 4, c);
        for (var i = 0; i < n; i += 2)
        {
            // Quad (c, p_i, p_i+1, p_i+2) is drawn as triangles (c, p_i, p_i+1) and (c, p_i+1, p_i+2).
            V(center);
            V(points[i]);
            V(points[(i + 1) % n]);
            // With an odd count the last quad closes on p0 alone (a repeated triangle would double a translucent colour).
            V(points[i + 1 == n ? 0 : (i + 2) % n]);
        }
        EndQuads();
    }

    public void Rect(float x, float y, float w, float h, EColor color)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }
        BeginQuads(4, ToRaylib(color));
        Rlgl.Vertex2f(x, y);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.Vertex2f(x + w, y);
        EndQuads();
    }

    public void RoundedRect(float x, float y, float w, float h, float radius, EColor color)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        if (radius * Scale < 0.5f)
        {
            Rect(x, y, w, h, color);
            return;
        }
        var perCorner = Math.Max(2, CircleSegments(radius) / 4);
        var n = 0;
        // Corners counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Corner(x + radius, y + radius, 90, ref n);
        Corner(x + radius, y + h - radius, 180, ref n);
        Corner(x + w - radius, y + h - radius, 270, ref n);
        Corner(x + w - radius, y + radius, 0, ref n);
        Fan(new Vector2(x + w / 2, y + h / 2), outline.AsSpan(0, n), ToRaylib(color));

        void Corner(float cx, float cy, float startDeg, ref int count)
        {
            for (var i = 0; i <= perCorner; i++)
            {
                var a = (startDeg + 90f * i / perCorner) * (MathF.PI / 180f);
                // Angles as on paper (y up): with screen y pointing down, y takes the negative sine.
                outline[count++] = new Vector2(cx + MathF.Cos(a) * radius, cy - MathF.Sin(a) * radius);
            }
        }
    }

    public void Circle(float cx, float cy, float radius, EColor color)
    {
        if (radius <= 0)
        {
            return;
        }
        var n = CircleSegments(radius);
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            outline[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        Fan(new Vector2(cx, cy), outline.AsSpan(0, n), ToRaylib(color));
    }

    public void Ring(float cx, float cy, float radius, float thickness, float startAngle, float endAngle, EColor color)
    {
        if (radius <= 0 || thickness <= 0)
        {
            return;
        }
        var inner = MathF.Max(0, radius - thickness);
        var sweep = Math.Clamp(endAngle - startAngle, -360f, 360f);
        var n = Math.Max(2, (int)MathF.Ceiling(CircleSegments(radius) * MathF.Abs(sweep) / 360f));
        var c = ToRaylib(color);
        BeginQuads(n * 4, c);
        for (var i = 0; i < n; i++)
        {
            // Angles run counter-clockwise on screen, so y takes the negative sine.
            var a0 = (startAngle + sweep * i / n) * (MathF.PI / 180f);
            var a1 = (startAngle + sweep * (i + 1) / n) * (MathF.PI / 180f);
            var d0 = new Vector2(MathF.Cos(a0), -MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), -MathF.Sin(a1));
            var center = new Vector2(cx, cy);
            V(center + d0 * radius);
            V(center + d0 * inner);
            V(center + d1 * inner);
            V(center + d1 * radius);
        }
        EndQuads();
    }

    public void Line(Vector2 a, Vector2 b, float thickness, bool roundCaps, EColor color)
    {
        if (thickness <= 0)
        {
            return;
        }
        var d = b - a;
        var len = d.Length();
        var half = thickness / 2;
        if (len < 1e-4f)
        {
            if (roundCaps)
            {
                Circle(a.X, a.Y, half, color);
            }
            return;
        }
        var dir = d / len;
        var normal = new Vector2(-dir.Y, dir.X) * half;
        if (!roundCaps)
        {
            BeginQuads(4, ToRaylib(color));
            V(a + normal);
            V(a - normal);
            V(b - normal);
            V(b + normal);
            EndQuads();
            return;
        }
        // One stadium outline, so a translucent line does not darken where caps would overlap the body.
        var perCap = Math.Max(2, CircleSegments(half) / 2);
        var baseAngle = MathF.Atan2(normal.Y, normal.X);
        var n = 0;
        for (var i = 0; i <= perCap; i++)
        {
            var t = baseAngle + MathF.PI * i / perCap;
            outline[n++] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * -half;
        }
        for (var i = 0; i <= perCap; i++)
        {
            var t = baseAngle + MathF.PI * i / perCap;
            outline[n++] = a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * half;
        }
        Fan((a + b) / 2, outline.AsSpan(0, n), ToRaylib(color));
    }

    public void Polygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length < 3)
        {
            return;
        }
        var centroid = Vector2.Zero;
        foreach (var p in points)
        {
            centroid += p;
        }
        centroid /= points.Length;
        Fan(centroid, points, ToRaylib(color));
    }

    public void Text(string text, float x, float y, float size, bool bold, EColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return;
        }
        var c = ToRaylib(color);
        var font = fonts.Font;
        var spacing = fonts.Spacing(size);
        DrawTextEx(font, text, new Vector2(x, y), size, spacing, c);
        if (bold)
        {
            // Heavier strokes without a second face: a second pass shifted by a fraction of a stroke.
            var shift = MathF.Max(size * 0.035f, 0.8f / Scale);
            DrawTextEx(font, text, new Vector2(x + shift, y), size, spacing, c);
        }
    }

    public void BeginClip(RectF rect)
    {
        if (clips.Count > 0)
        {
            rect = rect.Intersect(clips.Peek());
        }
        clips.Push(rect);
        ApplyScissor(rect);
    }

    public void EndClip()
    {
        if (clips.Count > 0)
        {
            clips.Pop();
        }
        if (clips.Count > 0)
        {
            ApplyScissor(clips.Peek());
        }
        else
        {
            EndScissorMode();
        }
    }

    private void ApplyScissor(RectF r)
    {
        var x0 = (int)MathF.Floor(r.X * Scale + Offset.X);
        var y0 = (int)MathF.Floor(r.Y * Scale + Offset.Y);
        var x1 = (int)MathF.Ceiling((r.X + r.Width) * Scale + Offset.X);
        var y1 = (int)MathF.Ceiling((r.Y + r.Height) * Scale + Offset.Y);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
