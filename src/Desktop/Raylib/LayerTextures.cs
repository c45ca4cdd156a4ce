using System.Numerics;
using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>A rectangle of whole pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// The pictures of a target's cached layers: each layer's commands drawn once into a texture of its own, shown
/// as one quad texel for pixel until the layer's picture, the target's scale or its size changes. Colours go
/// into the texture premultiplied and come out with premultiplied blending, so a picture over the screen
/// gives what its commands drawn one by one give (to a level of rounding at soft edges).
/// A picture is made at the layer's place on the pixel grid; while the layer moves it is shown at whole pixels,
/// and once it rests off its picture's grid the picture is made again there (<see cref="WantsRedraw"/> asks for
/// that frame). Textures of layers that were not drawn for a while, or whose object is gone, are let go.
/// </summary>
public sealed class LayerTextures : IDisposable
{
    /// <summary>Drawn frames after which the texture of a layer that was not drawn is let go.</summary>
    public const int KeepFrames = 120;

    /// <summary>A layer larger than this many pixels either way is drawn command by command.</summary>
    public const int MaxSide = 4096;

    // Soft edges and text reach a little past the commands' boxes.
    private const int Pad = 3;
    private const int GlBlendSrcAlpha = 0x0302;
    private const int GlBlendOneMinusSrcAlpha = 0x0303;
    private const int GlBlendOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<DrawLayer, Entry> entries = new();
    private readonly List<DrawLayer> gone = new();
    private long frame;

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public bool Loaded;
        public long Version = -1;
        public float Scale;
        // Where the layer's origin falls in the texture, in pixels (its fraction is the picture's place on the grid).
        public Vector2 Local;
        public int Width, Height;
        public Vector2 LastAt = new(float.NaN);
        public long LastUsed;
        // This frame: the texture's top-left corner in the target's pixels, and whether to show it.
        public Vector2 DrawAt;
        public bool Ready;
        public readonly List<PixelRect> Pieces = new();
        // What the picture shows now, to tell which parts a new version changes.
        public readonly DrawList Shown = new();

    }

    /// <summary>Pictures made whole, and pictures brought up to date in their changed parts only, since the start.</summary>
    public long PicturesMade { get; private set; }
    public long PartsMade { get; private set; }

    /// <summary>Textures held now.</summary>
    public int Count => entries.Count;

    /// <summary>True when a layer came to rest off its picture's pixel grid: the next frame is worth drawing, to show it exact.</summary>
    public bool WantsRedraw { get; private set; }

    /// <summary>
    /// Makes the pictures that <paramref name="list"/> needs for a target of <paramref name="scale"/> pixels per unit
    /// whose canvas origin is at <paramref name="offset"/> pixels. Call before the target is begun: a picture is drawn
    /// into a texture of its own.
    /// </summary>
    public void Prepare(DrawList list, RaylibRenderer renderer, float scale, Vector2 offset)
    {
        frame++;
        WantsRedraw = false;
        foreach (var layer in list.Layers)
        {
            if (layer.Count == 0)
            {
                continue;
            }
            var at = layer.Anchor * scale + offset;
            var bounds = layer.Layer.Bounds;
            var width = (int)MathF.Ceiling(bounds.Width * scale) + 2 * Pad + 2;
            var height = (int)MathF.Ceiling(bounds.Height * scale) + 2 * Pad + 2;
            entries.TryGetValue(layer.Layer, out var entry);
            if (width > MaxSide || height > MaxSide || bounds.Width <= 0 || bounds.Height <= 0)
            {
                if (entry != null)
                {
                    entry.Ready = false;
                }
                continue;
            }
            if (entry == null)
            {
                entry = new Entry();
                entries.Add(layer.Layer, entry);
            }
            var stale = entry.Version != layer.Version || entry.Scale != scale || !entry.Loaded
                || entry.Target.Texture.Width < width || entry.Target.Texture.Height < height;
            var corner = at - entry.Local;
            var onGrid = OnGrid(corner);
            if (!stale && !onGrid && at == entry.LastAt)
            {
                // At rest off the picture's grid: made again where it rests.
                stale = true;
            }
            if (stale)
            {
                Make(entry, layer, renderer, scale, at, width, height);
                corner = at - entry.Local;
            }
            else if (!onGrid)
            {
                WantsRedraw = true;
            }
            entry.DrawAt = new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y));
            entry.LastAt = at;
            entry.LastUsed = frame;
            entry.Ready = true;
        }
        Trim();
    }

    private static bool OnGrid(Vector2 p) => MathF.Abs(p.X - MathF.Round(p.X)) < 1e-3f && MathF.Abs(p.Y - MathF.Round(p.Y)) < 1e-3f;

    private void Make(Entry entry, in LayerRef layer, RaylibRenderer renderer, float scale, Vector2 at, int width, int height)
    {
        var content = layer.Layer.Content;
        var dirty = entry.Loaded && entry.Scale == scale ? Changed(entry, content, scale, at) : null;
        if (dirty == null)
        {
            MakeWhole(entry, layer, renderer, scale, at, width, height);
        }
        else if (dirty.Count > 0)
        {
            // Only the parts that changed: each cleared and drawn again from every command that reaches into it.
            Begin(entry, scale, renderer);
            areas.Clear();
            foreach (var r in dirty)
            {
                areas.Add(new RectF((r.X - entry.Local.X) / scale, (r.Y - entry.Local.Y) / scale, r.Width / scale, r.Height / scale));
            }
            if (content.Points.Count == 0 && renderer.CutsSoftly(DrawKind.Rect))
            {
                RedrawCut(content, renderer);
            }
            else
            {
                for (var i = 0; i < dirty.Count; i++)
                {
                    var r = dirty[i];
                    BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                    ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                    content.Replay(renderer, areas[i]);
                    EndScissorMode();
                }
            }
            End(renderer);
            PartsMade++;
        }
        entry.Version = layer.Version;
        Pieces(content, scale, entry.Local, entry.Width, entry.Height, entry.Pieces);
        entry.Shown.CopyFrom(content);
    }

    private void MakeWhole(Entry entry, in LayerRef layer, RaylibRenderer renderer, float scale, Vector2 at, int width, int height)
    {
        if (!entry.Loaded || entry.Target.Texture.Width < width || entry.Target.Texture.Height < height
            || entry.Target.Texture.Width > 2 * width || entry.Target.Texture.Height > 2 * height)
        {
            if (entry.Loaded)
            {
                UnloadRenderTexture(entry.Target);
            }
            entry.Target = LoadColorTarget(width, height);
            entry.Loaded = true;
            // Clamped and unfiltered, a lookup is the cheapest a software renderer has.
            SetTextureWrap(entry.Target.Texture, TextureWrap.Clamp);
        }
        var bounds = layer.Layer.Bounds;
        // The texture's corner on whole pixels of the target, so that its texels fall on the target's pixels.
        var corner = new Vector2(MathF.Floor(at.X + bounds.X * scale) - Pad, MathF.Floor(at.Y + bounds.Y * scale) - Pad);
        entry.Local = at - corner;
        entry.Scale = scale;
        entry.Width = width;
        entry.Height = height;
        Begin(entry, scale, renderer);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        layer.Layer.Content.Replay(renderer);
        End(renderer);
        PicturesMade++;
    }

    private readonly List<RectF> areas = new();

    /// <summary>
    /// Redraws the changed parts in <see cref="areas"/> in one batch: first each part emptied (quads that leave
    /// nothing where they fall), then every command that reaches a part, in the list's order, cut to each part it
    /// reaches. A scissor and a clear per part would cost a draw of its own each.
    /// </summary>
    private void RedrawCut(DrawList content, RaylibRenderer renderer)
    {
        Rlgl.SetBlendFactorsSeparate(GlZero, GlZero, GlZero, GlZero, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var a in areas)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Normal3f(0, 0, 1);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex3f(a.X, a.Y, 0);
            Rlgl.Vertex3f(a.X, a.Top, 0);
            Rlgl.Vertex3f(a.Right, a.Top, 0);
            Rlgl.Vertex3f(a.Right, a.Y, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendFactorsSeparate(GlBlendSrcAlpha, GlBlendOneMinusSrcAlpha, GlBlendOne, GlBlendOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(content.Commands);
        for (var i = 0; i < commands.Length; i++)
        {
            var reach = commands[i].Reach;
            foreach (var a in areas)
            {
                if (reach.Overlaps(a))
                {
                    renderer.SoftClip = a;
                    content.Play(renderer, i);
                }
            }
        }
        renderer.SoftClip = null;
    }

    /// <summary>
    /// A render texture with a colour buffer only: raylib's own adds a depth buffer as large again, which 2D
    /// drawing never reads (8 bytes a pixel instead of 4 for every picture).
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0)
        {
            return LoadRenderTexture(width, height);
        }
        Rlgl.EnableFramebuffer(id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            UnloadRenderTexture(target);
            return LoadRenderTexture(width, height);
        }
        return target;
    }

    private static void Begin(Entry entry, float scale, RaylibRenderer renderer)
    {
        BeginTextureMode(entry.Target);
        BeginMode2D(new Camera2D(entry.Local, Vector2.Zero, 0, scale));
        // Straight colours in, premultiplied out: the colour is blended by its alpha, the alpha adds up as coverage.
        Rlgl.SetBlendFactorsSeparate(GlBlendSrcAlpha, GlBlendOneMinusSrcAlpha, GlBlendOne, GlBlendOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        renderer.BeginPicture(scale, entry.Local);
    }

    private static void End(RaylibRenderer renderer)
    {
        renderer.End();
        EndBlendMode();
        EndMode2D();
        EndTextureMode();
    }

    /// <summary>
    /// The parts of the picture, in texture pixels, that differ between what it shows and <paramref name="content"/>:
    /// every command that is in one and not in the other marks what it reaches. Null when it is to be made whole
    /// (it moved off its grid, outgrew its texture, holds clips, or most of it changed).
    /// </summary>
    private List<PixelRect>? Changed(Entry entry, DrawList content, float scale, Vector2 at)
    {
        var shown = entry.Shown;
        if (!OnGrid(at - entry.Local) || content.Clips.Count > 0 || shown.Clips.Count > 0 || shown.Commands.Count == 0)
        {
            return null;
        }
        var bounds = ReachOf(content);
        if (bounds.X * scale + entry.Local.X < 1 || bounds.Y * scale + entry.Local.Y < 1
            || bounds.Right * scale + entry.Local.X > entry.Width - 1 || bounds.Top * scale + entry.Local.Y > entry.Height - 1)
        {
            return null;
        }
        changedBoxes.Clear();
        diff.Changes(shown, content, changedBoxes);
        var rects = Tiles(changedBoxes, scale, entry.Local, entry.Width, entry.Height, 16, dirtyRects);
        var area = 0L;
        foreach (var r in rects)
        {
            area += (long)r.Width * r.Height;
        }
        return area * 2 > (long)entry.Width * entry.Height ? null : rects;
    }

    private readonly CommandDiff diff = new();
    private readonly List<RectF> changedBoxes = new();
    private readonly List<PixelRect> dirtyRects = new();

    private static RectF ReachOf(DrawList content)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in content.Commands)
        {
            var r = c.Reach;
            min = Vector2.Min(min, new Vector2(r.X, r.Y));
            max = Vector2.Max(max, new Vector2(r.Right, r.Top));
        }
        return min.X <= max.X ? RectF.FromCorners(min, max) : default;
    }

    /// <summary>Draws <paramref name="layer"/>'s picture if <see cref="Prepare"/> made it ready; false when its commands are to be drawn instead.</summary>
    public bool Draw(in LayerRef layer, float scale, Vector2 offset)
    {
        if (!entries.TryGetValue(layer.Layer, out var entry) || !entry.Ready || entry.LastUsed != frame || entry.Version != layer.Version)
        {
            return false;
        }
        var unit = 1f / scale;
        var tw = (float)entry.Target.Texture.Width;
        var th = (float)entry.Target.Texture.Height;
        BeginBlendMode(BlendMode.AlphaPremultiply);
        var id = entry.Target.Texture.Id;
        foreach (var piece in entry.Pieces)
        {
            // In the target's pixels, then canvas units for the camera; a render texture's rows run from the bottom up.
            var x0 = (entry.DrawAt.X + piece.X - offset.X) * unit;
            var y0 = (entry.DrawAt.Y + piece.Y - offset.Y) * unit;
            var x1 = x0 + piece.Width * unit;
            var y1 = y0 + piece.Height * unit;
            var u0 = piece.X / tw;
            var u1 = (piece.X + piece.Width) / tw;
            var v0 = 1f - piece.Y / th;
            var v1 = 1f - (piece.Y + piece.Height) / th;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Normal3f(0, 0, 1);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex3f(x0, y0, 0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex3f(x0, y1, 0);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex3f(x1, y1, 0);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex3f(x1, y0, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        EndBlendMode();
        return true;
    }

    /// <summary>
    /// The parts of a picture that hold something, as rectangles of whole tiles in texture pixels: rows of
    /// tiles touched by a command's box, each row's neighbouring tiles joined, and equal runs of rows joined.
    /// Only those are drawn: a page of tiles leaves most of its picture empty.
    /// </summary>
    public static List<PixelRect> Pieces(DrawList content, float scale, Vector2 local, int width, int height, List<PixelRect>? into = null)
    {
        var boxes = scratchBoxes ??= new List<RectF>();
        boxes.Clear();
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(content.Commands))
        {
            boxes.Add(c.Clip >= 0 ? c.Reach.Intersect(content.Clips[c.Clip]) : c.Reach);
        }
        return Tiles(boxes, scale, local, width, height, 4, into);
    }

    // Scratch of the tile passes (a picture is made on one thread at a time, tests may run side by side).
    [ThreadStatic]
    private static List<RectF>? scratchBoxes;
    [ThreadStatic]
    private static bool[]? scratchUsed;
    [ThreadStatic]
    private static List<PixelRect>? scratchOpen, scratchNext;

    /// <summary>
    /// Whole tiles of <paramref name="tile"/> pixels touched by <paramref name="boxes"/> (a picture's units), joined into
    /// few rectangles; into <paramref name="into"/> when given (cleared first).
    /// </summary>
    public static List<PixelRect> Tiles(List<RectF> boxes, float scale, Vector2 local, int width, int height, int tile, List<PixelRect>? into = null)
    {
        var columns = (width + tile - 1) / tile;
        var rows = (height + tile - 1) / tile;
        var cells = rows * columns;
        if (scratchUsed == null || scratchUsed.Length < cells)
        {
            scratchUsed = new bool[Math.Max(cells, 2 * (scratchUsed?.Length ?? 0))];
        }
        var used = scratchUsed.AsSpan(0, cells);
        used.Clear();
        foreach (var box in boxes)
        {
            if (box.Width <= 0 || box.Height <= 0)
            {
                continue;
            }
            // Soft edges reach a pixel and a half past the box.
            var x0 = Math.Clamp((int)MathF.Floor((box.X * scale + local.X - 2) / tile), 0, columns - 1);
            var x1 = Math.Clamp((int)MathF.Floor((box.Right * scale + local.X + 2) / tile), 0, columns - 1);
            var y0 = Math.Clamp((int)MathF.Floor((box.Y * scale + local.Y - 2) / tile), 0, rows - 1);
            var y1 = Math.Clamp((int)MathF.Floor((box.Top * scale + local.Y + 2) / tile), 0, rows - 1);
            for (var y = y0; y <= y1; y++)
            {
                used.Slice(y * columns + x0, x1 - x0 + 1).Fill(true);
            }
        }
        var pieces = into ?? new List<PixelRect>();
        pieces.Clear();
        var open = scratchOpen ??= new List<PixelRect>();
        var next = scratchNext ??= new List<PixelRect>();
        open.Clear();
        for (var y = 0; y < rows; y++)
        {
            next.Clear();
            var row = used.Slice(y * columns, columns);
            for (var x = 0; x < columns; x++)
            {
                if (!row[x])
                {
                    continue;
                }
                var from = x;
                while (x + 1 < columns && row[x + 1])
                {
                    x++;
                }
                var run = new PixelRect(from * tile, y * tile, (x - from + 1) * tile, tile);
                // A run under one of the same span in the row above makes that one taller.
                for (var i = 0; i < open.Count; i++)
                {
                    if (open[i].X == run.X && open[i].Width == run.Width)
                    {
                        run = open[i] with { Height = open[i].Height + tile };
                        open.RemoveAt(i);
                        break;
                    }
                }
                next.Add(run);
            }
            pieces.AddRange(open);
            (open, next) = (next, open);
        }
        pieces.AddRange(open);
        open.Clear();
        // The swap above may have traded the lists: keep both for the next call.
        (scratchOpen, scratchNext) = (open, next);
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            pieces[i] = p with { Width = Math.Min(p.Width, width - p.X), Height = Math.Min(p.Height, height - p.Y) };
        }
        return pieces;
    }

    /// <summary>Lets go of the textures of layers that are gone or were not drawn for <see cref="KeepFrames"/> frames.</summary>
    private void Trim()
    {
        foreach (var (layer, entry) in entries)
        {
            if (!layer.Source.Exists || frame - entry.LastUsed > KeepFrames)
            {
                gone.Add(layer);
            }
        }
        foreach (var layer in gone)
        {
            Free(entries[layer]);
            entries.Remove(layer);
        }
        gone.Clear();
    }

    private static void Free(Entry entry)
    {
        if (entry.Loaded)
        {
            UnloadRenderTexture(entry.Target);
            entry.Loaded = false;
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Free(entry);
        }
        entries.Clear();
    }
}
