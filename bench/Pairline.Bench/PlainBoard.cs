/*
 * Runs two raylib programs that bypass the engine. PlainBoard flattens the board layout into one
 * array per kind before its loop, then times each frame from the canvas fit to the end of
 * EndDrawing and hands the times to Report. EmptyWindow only clears its window and prints marks
 * for start-up time and memory. Both loops stop early if the window is closed.
 */
using System.Diagnostics;
using System.Numerics;
using Pairline.Desktop;
using Pairline.Desktop.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Bench;

/// <summary>The floor: the same primitives drawn with raylib's own calls, grouped by kind, no engine.</summary>
public static class PlainBoard
{
    /// <summary>
    /// Scales channels from 0..1 to bytes. The added half makes the cast round instead of truncate:
    /// 0.5 gives 127.5 + 0.5 = 128, and 1 still gives 255.
    /// </summary>
    private static Raylib_cs.Color C(Pairline.Engine.Color c) =>
        new((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f), (byte)(c.A * 255 + 0.5f));

    public static int Run(int frames, string window)
    {
        var (w, h) = Report.ParseWindow(window);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(w, h, "Plain");
        var path = FontSet.Shipped();
        var codepoints = FontSet.Codepoints();
        // Loading a font uploads a texture, so it has to come after InitWindow has created the
        // graphics context; for the same reason the font is unloaded before CloseWindow.
        var font = LoadFontEx(path!, FontSet.AtlasSize, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        var layout = BoardLayout.Create();
        var rects = layout.Cells.Select(c => c.Back).ToArray();
        var dots = layout.Cells.Where(c => c.Dot != null).Select(c => c.Dot!.Value).ToArray();
        var lines = layout.Cells.Where(c => c.Line != null).Select(c => c.Line!.Value).ToArray();
        var labels = layout.Cells.Where(c => c.Label != null).Select(c => c.Label!.Value).ToArray();
        // Text is placed as a program that knows its strings would: measured once.
        var labelPos = labels.Select(l =>
        {
            // The spacing of 0 must match the one passed to DrawTextEx, or the measured width
            // would no longer centre the label.
            var size = MeasureTextEx(font, l.Text, l.Size, 0);
            return new Vector2(l.Center.X - size.X / 2, l.Center.Y - l.Size / 2);
        }).ToArray();

        var times = new List<double>(frames);
        // Stays -1 if the run ends before frame 300.
        long rss = -1;
        var clock = Stopwatch.StartNew();
        for (var f = 1; f <= frames && !WindowShouldClose(); f++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            var fit = CanvasFit.Of(GetScreenWidth(), GetScreenHeight(), 1080, 1920);
            BeginDrawing();
            ClearBackground(DesktopHost.Background);
            BeginMode2D(new Camera2D(new Vector2(fit.OffsetX, fit.OffsetY), Vector2.Zero, 0, fit.Scale));
            foreach (var r in rects)
            {
                // raylib takes roundness as a share of half the shorter side, not as a radius:
                // radius 10 on a 60 x 60 cell gives 2 * 10 / 60 = 0.33.
                DrawRectangleRounded(new Rectangle(r.X, r.Y, r.W, r.H), 2 * r.Radius / MathF.Min(r.W, r.H), 4, C(r.Color));
            }
            foreach (var d in dots)
            {
                DrawCircleV(d.Center, d.Radius, C(d.Color));
            }
            foreach (var l in lines)
            {
                DrawLineEx(l.A, l.B, l.Width, C(l.Color));
            }
            // DrawLineEx leaves square ends, so a circle of half the line's width at both ends
            // rounds them.
            foreach (var l in lines)
            {
                DrawCircleV(l.A, l.Width / 2, C(l.Color));
                DrawCircleV(l.B, l.Width / 2, C(l.Color));
            }
            for (var i = 0; i < labels.Length; i++)
            {
                DrawTextEx(font, labels[i].Text, labelPos[i], labels[i].Size, 0, C(labels[i].Color));
            }
            EndMode2D();
            EndDrawing();
            times.Add(clock.Elapsed.TotalMilliseconds - start);
            if (f == 300)
            {
                rss = Report.ResidentKib();
            }
        }
        Report.Print("plain", times, rss);
        UnloadFont(font);
        CloseWindow();
        return 0;
    }
}

/// <summary>An empty raylib window: the floor of start-up time and memory.</summary>
public static class EmptyWindow
{
    public static int Run(int frames, string window)
    {
        var (w, h) = Report.ParseWindow(window);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(w, h, "Empty");
        SetTargetFPS(60);
        for (var f = 1; f <= frames && !WindowShouldClose(); f++)
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(0x0F, 0x12, 0x18, 0xFF));
            EndDrawing();
            if (f == 1)
            {
                // Counted from the start of the process, so runtime start-up and window creation
                // are included.
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.WriteLine($"mark first-frame ms={since.TotalMilliseconds:F0}");
            }
            if (f == 300)
            {
                Console.WriteLine($"mark frame=300 rss-kib={Report.ResidentKib()}");
            }
        }
        CloseWindow();
        return 0;
    }
}
