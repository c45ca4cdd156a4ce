using System.Numerics;
using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Pairline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// Draws the engine's primitives with raylib, with smooth edges at any scale and no multisampling.
/// Circles, rings, rectangles (rounded or not) and thick lines are each one quad whose fragments work out
/// how much of the pixel the shape covers (a distance field of the shape, evaluated in a small shader);
/// polygons get a fringe half a pixel wide on either side of their outline that fades to transparent.
/// Everything is quads on the default texture, so consecutive shapes of any kind share one batch; only
/// text switches texture. Coordinates are canvas units (y down); a 2D camera (or none, for the canvas-sized
/// texture) maps them to pixels.
/// </summary>
public sealed class RaylibRenderer : ILayerRenderer, IDisposable
{
    private const int Quads = 0x0007; // RL_QUADS
    private readonly FontSet fonts;
    private readonly Vector2[] outline = new Vector2[512];
    private readonly Vector2[] inner = new Vector2[512];
    private readonly Vector2[] outer = new Vector2[512];
    private readonly Stack<RectF> clips = new();
    private Shader shader;
    private bool shaderLoaded;

    public RaylibRenderer(FontSet fonts)
    {
        this.fonts = fonts;
        shader = LoadShaderFromMemory(ShapeShader.Vertex, ShapeShader.Fragment);
        shaderLoaded = IsShaderValid(shader);
        pictureShader = LoadShaderFromMemory(ShapeShader.PictureVertex, ShapeShader.PictureFragment);
        pictureShaderLoaded = IsShaderValid(pictureShader);
    }

    // Shows cached layers' pictures: a texture lookup and nothing else.
    private Shader pictureShader;
    private bool pictureShaderLoaded;

    /// <summary>Pixels per canvas unit of the current target, for edge widths, snapping and clip rectangles.</summary>
    public float Scale { get; private set; } = 1;

    public Vector2 Offset { get; private set; }

    /// <summary>False when the shape shader did not compile: shapes then come out with hard edges.</summary>
    public bool Smooth => shaderLoaded;

    /// <summary>Sets the canvas-to-pixel mapping of the target about to be drawn and starts drawing into it.</summary>
    public void Begin(float scale, Vector2 offset)
    {
        Scale = scale;
        Offset = offset;
        clips.Clear();
        fonts.NextFrame();
        Rlgl.DisableBackfaceCulling();
        if (shaderLoaded)
        {
            BeginShaderMode(shader);
        }
    }

    /// <summary>Like <see cref="Begin"/> for a cached layer's picture, within the frame that is being drawn.</summary>
    public void BeginPicture(float scale, Vector2 offset)
    {
        Scale = scale;
        Offset = offset;
        clips.Clear();
        Rlgl.DisableBackfaceCulling();
        if (shaderLoaded)
        {
            BeginShaderMode(shader);
        }
    }

    /// <summary>
    /// A rectangle (canvas units of the current target) that shapes and text are cut to as they are emitted, or null:
    /// many small clips then cost one batch instead of a scissor and a draw each. Polygons are not cut (see
    /// <see cref="CutsSoftly"/>).
    /// </summary>
    public RectF? SoftClip { get; set; }

    /// <summary>True when a command of <paramref name="kind"/> can be drawn under <see cref="SoftClip"/>.</summary>
    public bool CutsSoftly(DrawKind kind) => shaderLoaded && kind != DrawKind.Polygon;

    /// <summary>The pictures of cached layers for the target being drawn; without them every layer is drawn command by command.</summary>
    public LayerTextures? Layers { get; set; }

    public bool Layer(in LayerRef layer)
    {
        if (Layers == null)
        {
            return false;
        }
        // A picture needs no shape shader: a plain lookup costs a software renderer far less per pixel.
        if (shaderLoaded)
        {
            EndShaderMode();
        }
        if (pictureShaderLoaded)
        {
            BeginShaderMode(pictureShader);
        }
        var drawn = Layers.Draw(layer, Scale, Offset);
        if (pictureShaderLoaded)
        {
            EndShaderMode();
        }
        if (shaderLoaded)
        {
            BeginShaderMode(shader);
        }
        return drawn;
    }

    /// <summary>Ends what <see cref="Begin"/> started; raylib's own drawing after it sees its usual state.</summary>
    public void End()
    {
        if (shaderLoaded)
        {
            EndShaderMode();
        }
        Rlgl.Normal3f(0, 0, 1);
    }

    private static RColor ToRaylib(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>One pixel of the current target in canvas units.</summary>
    private float Pixel => 1f / Scale;

    private static void BeginQuads(int vertices, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0.5f, 0.5f);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector2 p) => Rlgl.Vertex3f(p.X, p.Y, 0);

    /// <summary>
    /// One quad around a shape centred at <paramref name="center"/> whose frame has its x axis along
    /// <paramref name="axis"/> (a unit vector); <paramref name="extent"/> is the half size of the quad in
    /// that frame. The shader reads (a, b, c): a box of half size (a, b) with corners of radius c when
    /// c &gt;= 0, or a ring of outer radius a and thickness b, cut to |angle| &lt;= -c - 1 around the x axis,
    /// when c &lt; 0. raylib normalizes a vertex's normal, so its length rides in the vertex depth.
    /// </summary>
    private void ShapeQuad(Vector2 center, Vector2 axis, Vector2 extent, float a, float b, float c, RColor color)
    {
        var pad = Pixel;
        var ex = extent.X + pad;
        var ey = extent.Y + pad;
        var ax = axis * ex;
        var ay = new Vector2(-axis.Y, axis.X) * ey;
        var length = MathF.Sqrt(a * a + b * b + c * c);
        if (SoftClip is { } clip && !Inside(center, ax, ay, clip))
        {
            CutQuad(center, axis, ax, ay, clip, a, b, c, length, color);
            return;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(a, b, c);
        Corner(center - ax - ay, -ex, -ey);
        Corner(center - ax + ay, -ex, ey);
        Corner(center + ax + ay, ex, ey);
        Corner(center + ax - ay, ex, -ey);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector2 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, length);
        }
    }

    private static readonly Vector2 AxisX = Vector2.UnitX;

    private static bool Inside(Vector2 center, Vector2 ax, Vector2 ay, RectF clip)
    {
        var hx = MathF.Abs(ax.X) + MathF.Abs(ay.X);
        var hy = MathF.Abs(ax.Y) + MathF.Abs(ay.Y);
        return center.X - hx >= clip.X && center.X + hx <= clip.Right && center.Y - hy >= clip.Y && center.Y + hy <= clip.Top;
    }

    private readonly Vector2[] cutA = new Vector2[12];
    private readonly Vector2[] cutB = new Vector2[12];

    /// <summary>
    /// The part of a shape's quad inside <paramref name="clip"/>: the quad cut to the rectangle, each corner's shape
    /// coordinates read off its place (they are affine in it), drawn as a fan. Pixels inside the rectangle get what
    /// the whole quad gives them.
    /// </summary>
    private void CutQuad(Vector2 center, Vector2 axis, Vector2 ax, Vector2 ay, RectF clip, float a, float b, float c, float length, RColor color)
    {
        cutA[0] = center - ax - ay;
        cutA[1] = center - ax + ay;
        cutA[2] = center + ax + ay;
        cutA[3] = center + ax - ay;
        var n = ConvexCut.Cut(cutA, 4, clip, cutB);
        if (n < 3)
        {
            return;
        }
        var perp = new Vector2(-axis.Y, axis.X);
        var quads = (n - 1) / 2;
        Rlgl.CheckRenderBatchLimit(4 * quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(a, b, c);
        for (var i = 1; i + 1 < n; i += 2)
        {
            // Quad (p0, p_i, p_i+1, p_i+2) is the triangles (p0, p_i, p_i+1) and (p0, p_i+1, p_i+2); an odd last one closes on p_i+1.
            Corner(cutA[0]);
            Corner(cutA[i]);
            Corner(cutA[i + 1]);
            Corner(cutA[i + 2 < n ? i + 2 : i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector2 p)
        {
            var d = p - center;
            Rlgl.TexCoord2f(Vector2.Dot(d, axis), Vector2.Dot(d, perp));
            Rlgl.Vertex3f(p.X, p.Y, length);
        }
    }

    public void Rect(float x, float y, float w, float h, EColor color)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }
        // Thin bars (grid lines, frames, dividers) cover whole pixels, so equal lines look equal.
        var alpha = 1f;
        if (w * Scale <= PixelSnap.ThinPixels)
        {
            (x, w, alpha) = PixelSnap.Thin(x, w, Scale, Offset.X);
        }
        if (h * Scale <= PixelSnap.ThinPixels)
        {
            float a2;
            (y, h, a2) = PixelSnap.Thin(y, h, Scale, Offset.Y);
            alpha *= a2;
        }
        if (alpha < 1)
        {
            color = color.WithAlpha(color.A * alpha);
        }
        if (!shaderLoaded)
        {
            BeginQuads(4, ToRaylib(color));
            V(new Vector2(x, y));
            V(new Vector2(x, y + h));
            V(new Vector2(x + w, y + h));
            V(new Vector2(x + w, y));
            EndQuads();
            return;
        }
        var half = new Vector2(w / 2, h / 2);
        ShapeQuad(new Vector2(x, y) + half, AxisX, half, half.X, half.Y, 0, ToRaylib(color));
    }

    public void RoundedRect(float x, float y, float w, float h, float radius, EColor color)
    {
        if (w <= 0 || h <= 0)
        {
            return;
        }
        radius = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        if (!shaderLoaded)
        {
            HardRoundedRect(x, y, w, h, radius, color);
            return;
        }
        var half = new Vector2(w / 2, h / 2);
        ShapeQuad(new Vector2(x, y) + half, AxisX, half, half.X, half.Y, radius, ToRaylib(color));
    }

    public void Circle(float cx, float cy, float radius, EColor color)
    {
        if (radius <= 0)
        {
            return;
        }
        if (!shaderLoaded)
        {
            HardRoundedRect(cx - radius, cy - radius, 2 * radius, 2 * radius, radius, color);
            return;
        }
        ShapeQuad(new Vector2(cx, cy), AxisX, new Vector2(radius, radius), radius, radius, radius, ToRaylib(color));
    }

    public void Ring(float cx, float cy, float radius, float thickness, float startAngle, float endAngle, EColor color)
    {
        if (radius <= 0 || thickness <= 0)
        {
            return;
        }
        thickness = MathF.Min(thickness, radius);
        var sweep = Math.Clamp(endAngle - startAngle, -360f, 360f);
        if (MathF.Abs(sweep) < 1e-3f)
        {
            return;
        }
        if (!shaderLoaded)
        {
            HardRing(cx, cy, radius, thickness, startAngle, sweep, color);
            return;
        }
        // The quad's frame points at the middle of the arc; the shader cuts the arc symmetrically around it.
        var mid = (startAngle + sweep / 2) * (MathF.PI / 180f);
        var halfSweep = MathF.Min(MathF.Abs(sweep) / 2 * (MathF.PI / 180f), MathF.PI);
        // Angles run counter-clockwise on screen, so y takes the negative sine.
        var axis = new Vector2(MathF.Cos(mid), -MathF.Sin(mid));
        ShapeQuad(new Vector2(cx, cy), axis, new Vector2(radius, radius), radius, thickness, -(1 + halfSweep), ToRaylib(color));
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
        if (!roundCaps && (MathF.Abs(d.X) < 1e-4f || MathF.Abs(d.Y) < 1e-4f))
        {
            // Square ends along an axis: a bar, snapped like one when thin.
            var min = Vector2.Min(a, b);
            if (MathF.Abs(d.X) < 1e-4f)
            {
                Rect(a.X - half, min.Y, thickness, len, color);
            }
            else
            {
                Rect(min.X, a.Y - half, len, thickness, color);
            }
            return;
        }
        var dir = d / len;
        if (!shaderLoaded)
        {
            HardLine(a, b, dir, half, roundCaps, color);
            return;
        }
        var center = (a + b) / 2;
        // A stadium is a box whose corner radius is half its width; square ends are a box with sharp corners.
        var extent = new Vector2(len / 2 + (roundCaps ? half : 0), half);
        ShapeQuad(center, dir, extent, extent.X, extent.Y, roundCaps ? half : 0, ToRaylib(color));
    }

    public void Polygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length < 3)
        {
            return;
        }
        var n = Math.Min(points.Length, outline.Length);
        var centroid = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            centroid += points[i];
        }
        centroid /= n;
        var c = ToRaylib(color);
        if (!shaderLoaded)
        {
            Fan(centroid, points[..n], c);
            return;
        }
        PolygonFringe.Offsets(points[..n], 0.5f * Pixel, inner, outer);
        Fan(centroid, inner.AsSpan(0, n), c);
        // The fringe: from the full colour half a pixel inside the outline to nothing half a pixel outside.
        var clear = new RColor(c.R, c.G, c.B, (byte)0);
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Vertex(inner[i], c);
            Vertex(outer[i], clear);
            Vertex(outer[j], clear);
            Vertex(inner[j], c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, RColor col)
        {
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.Vertex3f(p.X, p.Y, 0);
        }
    }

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

    public void Text(string text, float x, float y, float size, bool bold, EColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return;
        }
        var c = ToRaylib(color);
        var pixels = size * Scale;
        var font = fonts.FontFor(pixels);
        Glyphs(font, text, x, y, size, 0, c);
        if (bold)
        {
            // Heavier strokes without a second face: a second pass a fraction of a stroke to the right, in whole pixels.
            Glyphs(font, text, x, y, size, MathF.Max(1, MathF.Round(pixels * 0.035f)), c);
        }
    }

    /// <summary>
    /// One line of glyphs from <paramref name="font"/>. The pen advances as the layout measured (with the
    /// start-up atlas's advances); each glyph is placed on whole pixels, so an atlas made at the text's pixel
    /// size lands texel for pixel and stays sharp.
    /// </summary>
    private unsafe void Glyphs(Font font, string text, float x, float y, float size, float shiftPixels, RColor c)
    {
        // Texels of this atlas per pixel on screen: 1 for an atlas of the text's own size.
        var texelScale = size * Scale / font.BaseSize;
        if (MathF.Abs(texelScale - 1) * font.BaseSize < 0.75f)
        {
            texelScale = 1;
        }
        var pad = font.GlyphPadding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var unit = 1f / Scale;
        var top = MathF.Round(y * Scale + Offset.Y);
        var pen = x * Scale + Offset.X + shiftPixels;
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var advance = fonts.Metrics.Advance(cp, size) * Scale;
            if (cp != ' ' && cp != '\t' && cp != 0xA0)
            {
                var i = fonts.GlyphIndex(font, cp);
                var rec = font.Recs[i];
                var g = font.Glyphs[i];
                var sx = rec.X - pad;
                var sy = rec.Y - pad;
                var sw = rec.Width + 2 * pad;
                var sh = rec.Height + 2 * pad;
                // In window pixels, then back to canvas units for the camera.
                var px0 = MathF.Round(pen + (g.OffsetX - pad) * texelScale);
                var py0 = top + MathF.Round((g.OffsetY - pad) * texelScale);
                var dx = (px0 - Offset.X) * unit;
                var dy = (py0 - Offset.Y) * unit;
                var dw = sw * texelScale * unit;
                var dh = sh * texelScale * unit;
                if (SoftClip is { } clip)
                {
                    CutGlyph(clip, dx, dy, dw, dh, sx / texW, sy / texH, (sx + sw) / texW, (sy + sh) / texH);
                    pen += advance;
                    continue;
                }
                Rlgl.TexCoord2f(sx / texW, sy / texH);
                Rlgl.Vertex3f(dx, dy, 0);
                Rlgl.TexCoord2f(sx / texW, (sy + sh) / texH);
                Rlgl.Vertex3f(dx, dy + dh, 0);
                Rlgl.TexCoord2f((sx + sw) / texW, (sy + sh) / texH);
                Rlgl.Vertex3f(dx + dw, dy + dh, 0);
                Rlgl.TexCoord2f((sx + sw) / texW, sy / texH);
                Rlgl.Vertex3f(dx + dw, dy, 0);
            }
            pen += advance;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A glyph's quad cut to <paramref name="clip"/>, its texture coordinates cut in step.</summary>
    private static void CutGlyph(RectF clip, float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        var x0 = MathF.Max(x, clip.X);
        var y0 = MathF.Max(y, clip.Y);
        var x1 = MathF.Min(x + w, clip.Right);
        var y1 = MathF.Min(y + h, clip.Top);
        if (x0 >= x1 || y0 >= y1)
        {
            return;
        }
        float U(float px) => px == x ? u0 : px == x + w ? u1 : u0 + (u1 - u0) * ((px - x) / w);
        float V(float py) => py == y ? v0 : py == y + h ? v1 : v0 + (v1 - v0) * ((py - y) / h);
        Rlgl.TexCoord2f(U(x0), V(y0));
        Rlgl.Vertex3f(x0, y0, 0);
        Rlgl.TexCoord2f(U(x0), V(y1));
        Rlgl.Vertex3f(x0, y1, 0);
        Rlgl.TexCoord2f(U(x1), V(y1));
        Rlgl.Vertex3f(x1, y1, 0);
        Rlgl.TexCoord2f(U(x1), V(y0));
        Rlgl.Vertex3f(x1, y0, 0);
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

    // ---- hard-edged geometry, only for a driver that cannot compile the shape shader ----

    private int CircleSegments(float radius)
    {
        var n = (int)MathF.Ceiling(MathF.Tau * radius * Scale / 5f);
        n = Math.Clamp(n, 12, 128);
        return (n + 3) & ~3;
    }

    private void HardRoundedRect(float x, float y, float w, float h, float radius, EColor color)
    {
        var perCorner = Math.Max(2, CircleSegments(radius) / 4);
        var n = 0;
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
                outline[count++] = new Vector2(cx + MathF.Cos(a) * radius, cy - MathF.Sin(a) * radius);
            }
        }
    }

    private void HardRing(float cx, float cy, float radius, float thickness, float startAngle, float sweep, EColor color)
    {
        var inside = radius - thickness;
        var n = Math.Max(2, (int)MathF.Ceiling(CircleSegments(radius) * MathF.Abs(sweep) / 360f));
        BeginQuads(n * 4, ToRaylib(color));
        var center = new Vector2(cx, cy);
        for (var i = 0; i < n; i++)
        {
            var a0 = (startAngle + sweep * i / n) * (MathF.PI / 180f);
            var a1 = (startAngle + sweep * (i + 1) / n) * (MathF.PI / 180f);
            var d0 = new Vector2(MathF.Cos(a0), -MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), -MathF.Sin(a1));
            V(center + d0 * radius);
            V(center + d0 * inside);
            V(center + d1 * inside);
            V(center + d1 * radius);
        }
        EndQuads();
    }

    private void HardLine(Vector2 a, Vector2 b, Vector2 dir, float half, bool roundCaps, EColor color)
    {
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

    public void Dispose()
    {
        if (shaderLoaded)
        {
            UnloadShader(shader);
            shaderLoaded = false;
        }
        if (pictureShaderLoaded)
        {
            UnloadShader(pictureShader);
            pictureShaderLoaded = false;
        }
    }
}

/// <summary>Whole-pixel placement of thin bars and text, from canvas units and the target's mapping.</summary>
public static class PixelSnap
{
    /// <summary>Bars up to this many pixels thick are snapped.</summary>
    public const float ThinPixels = 4f;

    /// <summary>
    /// A thin span (start, length in canvas units) moved and sized to cover whole pixels around its centre:
    /// at least one pixel, the rounded thickness otherwise. A bar thinner than a pixel keeps its weight as alpha.
    /// </summary>
    public static (float Start, float Length, float Alpha) Thin(float start, float length, float scale, float offset)
    {
        var px = length * scale;
        var t = MathF.Max(1f, MathF.Round(px));
        var centre = (start + length / 2) * scale + offset;
        var first = MathF.Floor(centre - t / 2 + 0.5f);
        return ((first - offset) / scale, t / scale, MathF.Min(1f, px));
    }

    /// <summary>A coordinate moved to the nearest pixel boundary.</summary>
    public static float Round(float v, float scale, float offset) => (MathF.Round(v * scale + offset) - offset) / scale;
}

/// <summary>Convex outlines cut to a rectangle (Sutherland and Hodgman's clipping, one side at a time).</summary>
public static class ConvexCut
{
    /// <summary>
    /// Cuts the convex outline of the first <paramref name="n"/> points of <paramref name="points"/> to
    /// <paramref name="clip"/>, in place (it may grow to n + 4 points; <paramref name="scratch"/> as large); gives the new
    /// count, below 3 when nothing is left. New points lie on the rectangle's sides exactly.
    /// </summary>
    public static int Cut(Span<Vector2> points, int n, RectF clip, Span<Vector2> scratch)
    {
        n = CutSide(points[..n], scratch, 0, clip.X);
        n = CutSide(scratch[..n], points, 1, clip.Right);
        n = CutSide(points[..n], scratch, 2, clip.Y);
        return CutSide(scratch[..n], points, 3, clip.Top);
    }

    /// <summary>One side: keeps what lies within <paramref name="edge"/> (x from it, x up to it, y from it, y up to it for sides 0 to 3).</summary>
    private static int CutSide(ReadOnlySpan<Vector2> from, Span<Vector2> to, int side, float edge)
    {
        var m = 0;
        for (var i = 0; i < from.Length; i++)
        {
            var p = from[i];
            var q = from[i + 1 < from.Length ? i + 1 : 0];
            var dp = Within(p, side, edge);
            var dq = Within(q, side, edge);
            if (dp >= 0)
            {
                to[m++] = p;
            }
            if (dp >= 0 != dq >= 0)
            {
                var x = p + (q - p) * (dp / (dp - dq));
                // On the side exactly, not a rounding step beside it.
                if (side < 2)
                {
                    x.X = edge;
                }
                else
                {
                    x.Y = edge;
                }
                to[m++] = x;
            }
        }
        return m;
    }

    private static float Within(Vector2 p, int side, float edge) => side switch
    {
        0 => p.X - edge,
        1 => edge - p.X,
        2 => p.Y - edge,
        _ => edge - p.Y,
    };
}

/// <summary>The two outlines of a polygon's fringe: its outline moved in and out along the corner directions.</summary>
public static class PolygonFringe
{
    /// <summary>
    /// Fills <paramref name="inside"/> and <paramref name="outside"/> with the outline moved by
    /// <paramref name="distance"/> inwards and outwards (edges stay parallel; sharp corners are limited to
    /// four times the distance), whichever way round the points run.
    /// </summary>
    public static void Offsets(ReadOnlySpan<Vector2> points, float distance, Span<Vector2> inside, Span<Vector2> outside)
    {
        var n = points.Length;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        // Outward normal of an edge: to the right of its direction for a positive area (y down), else to the left.
        var side = area >= 0 ? -1f : 1f;
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var p = points[i];
            var next = points[(i + 1) % n];
            var n0 = EdgeNormal(prev, p, side);
            var n1 = EdgeNormal(p, next, side);
            var m = n0 + n1;
            var ml = m.Length();
            Vector2 offset;
            if (ml < 1e-4f)
            {
                offset = n1 * distance;
            }
            else
            {
                m /= ml;
                var cos = Vector2.Dot(m, n1);
                offset = m * (distance / MathF.Max(cos, 0.25f));
            }
            inside[i] = p - offset;
            outside[i] = p + offset;
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        var d = b - a;
        var l = d.Length();
        if (l < 1e-6f)
        {
            return Vector2.Zero;
        }
        d /= l;
        return new Vector2(-d.Y, d.X) * side;
    }
}

/// <summary>The shader that turns a quad into a smooth-edged shape (and draws text and polygons as raylib does).</summary>
internal static class ShapeShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // raylib hands the normal over normalized: its length travels in the depth.
            fragShape = vertexNormal * vertexPosition.z;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string PictureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord;
            // One pixel in the shape's units (its frame is only turned, never skewed).
            float px = max(length(vec2(dFdx(p.x), dFdy(p.x))), 1e-6);
            if (fragShape.x <= 0.0)
            {
                finalColor = texture(texture0, p) * colDiffuse * fragColor;
                return;
            }
            float d;
            if (fragShape.z >= 0.0)
            {
                // Box of half size xy with corners of radius z.
                vec2 q = abs(p) - fragShape.xy + fragShape.z;
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;
            }
            else
            {
                // Ring of outer radius x and thickness y, cut to |angle| <= h around the x axis.
                float rho = length(p);
                float halfT = fragShape.y * 0.5;
                d = abs(rho - (fragShape.x - halfT)) - halfT;
                float h = -fragShape.z - 1.0;
                if (h < 3.14159)
                {
                    vec2 q = vec2(p.x, abs(p.y));
                    vec2 e = vec2(cos(h), sin(h));
                    float s = e.x * q.y - e.y * q.x;
                    d = max(d, dot(e, q) >= 0.0 ? s : sign(s) * rho);
                }
            }
            float cover = clamp(0.5 - d / px, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * cover) * colDiffuse;
        }
        """;
}
