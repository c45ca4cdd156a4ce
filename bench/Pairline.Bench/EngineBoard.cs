/*
 * Draws the benchmark board through the engine, so that its frame times can be set against
 * PlainBoard's for the same primitives. Run creates the layout, has the desktop host open a scene
 * that Build fills with one object per cell, and collects the host's timings after each frame.
 * When the host's loop ends, the figures go out as result lines, which Program finds by name in
 * the child's output.
 */
using System.Numerics;
using Pairline.Desktop;
using Pairline.Engine;

namespace Pairline.Bench;

/// <summary>The board as engine objects: one object per cell with its parts as children, under a batched grid.</summary>
public static class EngineBoard
{
    /// <summary>
    /// The layout's cells must come row by row, Side to a row, because the object names are worked
    /// out from a running count.
    /// </summary>
    public static void Build(Scene scene, BoardLayout layout)
    {
        var h = scene.CanvasSize.Y;
        var half = scene.CanvasSize / 2;
        // Engine units: y up, relative to the canvas's centre.
        Vector2 ToLocal(Vector2 screen) => new(screen.X - half.X, h - screen.Y - half.Y);

        var grid = scene.CreateObject("Grid", scene.Canvas);
        grid.AddComponent<RectTransform>().Stretch();
        // BENCH_NO_BATCH=1 shows what the regrouping is worth.
        grid.BatchChildren = Environment.GetEnvironmentVariable("BENCH_NO_BATCH") != "1";
        var n = 0;
        foreach (var (back, dot, line, label) in layout.Cells)
        {
            // The count gives column and row: n = 17 gives 17 % 15 = 2 and 17 / 15 = 1, so the
            // name is Cell_2x1.
            var cell = scene.CreateObject($"Cell_{n % BoardLayout.Side}x{n / BoardLayout.Side}", grid);
            n++;
            // On a 1080 x 1920 canvas the first back starts at (48, 423) and is 60 wide and high,
            // so its centre (78, 453) becomes (-462, 507).
            var center = ToLocal(new Vector2(back.X + back.W / 2, back.Y + back.H / 2));
            cell.LocalPosition = new Vector3(center, 0);

            var bg = scene.CreateObject("Back", cell);
            bg.AddComponent<RectTransform>().Size = new Vector2(back.W, back.H);
            var bgImage = bg.AddComponent<Image>();
            bgImage.Shape = Shape.RoundedRectangle;
            bgImage.CornerRadius = back.Radius;
            bgImage.Color = back.Color;
            // The touch area takes the cell's full 66 units, not the 60 of the back, so
            // neighbouring areas meet without a gap.
            cell.AddComponent<TouchArea>().Size = new Vector2(BoardLayout.Cell, BoardLayout.Cell);

            if (dot is { } d)
            {
                var o = scene.CreateObject("Dot", cell);
                o.AddComponent<RectTransform>().Size = new Vector2(d.Radius * 2, d.Radius * 2);
                var img = o.AddComponent<Image>();
                img.Shape = Shape.Circle;
                img.Color = d.Color;
            }
            if (line is { } l)
            {
                var o = scene.CreateObject("Line", cell);
                var img = o.AddComponent<Image>();
                img.Shape = Shape.Line;
                // Points are relative to the cell, so its centre is subtracted: the line runs from
                // about (0, 0) to (-66, 0), the centre of the left neighbour.
                img.Points = [ToLocal(l.A) - center, ToLocal(l.B) - center];
                img.Thickness = l.Width;
                img.RoundCaps = true;
                img.Color = l.Color;
            }
            if (label is { } t)
            {
                var o = scene.CreateObject("Label", cell);
                o.AddComponent<RectTransform>().Size = new Vector2(BoardLayout.Cell, BoardLayout.Cell);
                var text = o.AddComponent<Text>();
                text.Content = t.Text;
                text.FontSize = t.Size;
                text.Color = t.Color;
            }
        }
    }

    /// <summary>Runs the board in the desktop host for <paramref name="frames"/> uncapped frames; prints the results.</summary>
    public static int Run(int frames, string window)
    {
        var options = DesktopOptions.Parse(["--window", window, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _)!;
        using var host = new DesktopHost(options, _ => { });
        host.CapFrameRate = false;
        var layout = BoardLayout.Create();
        host.Open(scene =>
        {
            Build(scene, layout);
            return new NoContent();
        });
        var times = new List<double>(frames);
        var step = new List<double>(frames);
        var build = new List<double>(frames);
        var render = new List<double>(frames);
        // Stays -1 when the run ends before frame 300.
        long rss = -1;
        host.AfterFrame = (frame, seconds) =>
        {
            times.Add(seconds * 1000);
            step.Add(host.LastStepMs);
            build.Add(host.LastDrawListMs);
            render.Add(host.LastRenderMs);
            if (frame == 300)
            {
                rss = Report.ResidentKib();
            }
        };
        host.Run(null);
        Report.Print("engine", times, rss);
        // Program.Result puts this line and the engine line into one dictionary, so the keys here
        // must differ from those of the other line.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"result phases step={Report.Percentile(step, 50):F3} drawlist={Report.Percentile(build, 50):F3} render={Report.Percentile(render, 50):F3}"));
        return 0;
    }

    /// <summary>
    /// Open's callback has to return content; a bare board has no state to dump, so it answers with
    /// an empty JSON object.
    /// </summary>
    private sealed class NoContent : IHostedContent
    {
        public string DumpStateJson() => "{}";
    }
}
