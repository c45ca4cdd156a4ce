using System.Diagnostics;
using System.Numerics;
using Pairline.Desktop.Raylib;
using Pairline.Desktop.Scripting;
using Pairline.Desktop.Sound;
using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop;

/// <summary>What runs in the window: the game, or the demonstration scene.</summary>
public interface IHostedContent
{
    /// <summary>The state dump written by --dump-state and the script step of that name.</summary>
    string DumpStateJson();

    /// <summary>Runs once when the frame loop has ended, before the at-exit screenshot and dump.</summary>
    void Close()
    {
    }

    /// <summary>After the last frame and the at-exit files: lets outside work under way finish (a last cloud save).</summary>
    void BeforeClose(Scene scene)
    {
    }
}

/// <summary>
/// The native window and its frame loop: input, script, engine frame, drawing straight into the window
/// through a 2D camera that fits the canvas; a canvas-sized texture only for screenshots.
/// </summary>
public sealed class DesktopHost : IScriptHost, IDisposable
{
    public static readonly Raylib_cs.Color Background = new(0x0F, 0x12, 0x18, 0xFF);
    public const string Title = "Pairline";

    private readonly DesktopOptions options;
    private readonly Action<string> log;
    private readonly DrawList drawList = new();
    private readonly DesktopInput input = new();
    private readonly bool marks = Environment.GetEnvironmentVariable("PAIRLINE_MARKS") == "1";
    private FontSet? fonts;
    private RaylibRenderer? renderer;
    private SoundOutput? audio;
    private RenderTexture2D? screenshotTarget;
    private volatile bool quit;
    private bool windowOpen;
    private bool firstFrameReady;
    private int targetFps = -1;

    public DesktopHost(DesktopOptions options, Action<string> log)
    {
        this.options = options;
        this.log = log;
    }

    /// <summary>The scene in the window; made by <see cref="Open"/>.</summary>
    public Scene Scene { get; private set; } = null!;
    public IHostedContent? Content { get; private set; }
    public CanvasFit Fit { get; private set; }
    public long FramesDrawn { get; private set; }

    /// <summary>Milliseconds of the last frame spent in the scene's frame, building the draw list, and drawing (replay and swap).</summary>
    public double LastStepMs { get; private set; }
    public double LastDrawListMs { get; private set; }
    public double LastRenderMs { get; private set; }

    /// <summary>Set after each frame with its duration in seconds (for benchmarks).</summary>
    public Action<long, double>? AfterFrame { get; set; }

    /// <summary>Runs on a thread of its own while the window opens (e.g. to compile code ahead).</summary>
    public Action? WarmUp { get; set; }

    /// <summary>When false the frame rate is not capped (benchmarks measure raw frame cost).</summary>
    public bool CapFrameRate { get; set; } = true;

    /// <summary>
    /// Opens the window and starts <paramref name="start"/>'s content. While the main thread opens the
    /// window (a good tenth of a second of native work), another thread rasterizes the font, builds the
    /// scene and runs its first frame; the scene is handed over to the main thread before anything else
    /// touches it.
    /// </summary>
    public IHostedContent Open(Func<Scene, IHostedContent> start)
    {
        var output = new SoundOutput(log);
        audio = output;
        var firstStep = 1f / 60f;
        // Two start-up threads: one finds and rasterizes the font, the other builds the scene (waiting for
        // the font's metrics only when it first measures text) and runs its first frame.
        var raster = new Task<FontSet.Rasterized>(() => FontSet.Rasterize(FontSet.FindWithFontconfig("sans")));
        new Thread(() => raster.RunSynchronously()) { Name = "font", IsBackground = true }.Start();
        (Scene Scene, IHostedContent Content, bool Stepped)? prepared = null;
        Exception? failure = null;
        var starter = new Thread(() =>
        {
            try
            {
                var scene = new Scene { Log = log, Audio = output, TextMeasurer = new PendingMeasurer(raster) };
                var content = start(scene);
                var metrics = raster.GetAwaiter().GetResult().Metrics;
                if (metrics == null)
                {
                    // The built-in font's metrics exist only once the window does: the first frame waits for it.
                    prepared = (scene, content, false);
                    return;
                }
                scene.TextMeasurer = metrics;
                scene.Step(firstStep);
                scene.BuildDrawList(drawList);
                prepared = (scene, content, true);
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { Name = "start-up", IsBackground = true };
        starter.Start();
        if (WarmUp is { } warm)
        {
            new Thread(() => warm()) { Name = "warm-up", IsBackground = true }.Start();
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        var (w, h) = options.Window ?? (540, 960);
        InitWindow(w, h, Title);
        windowOpen = true;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(DesktopOptions.MinWindowWidth, DesktopOptions.MinWindowHeight);
        if (options.Window == null)
        {
            FitToMonitor();
        }
        starter.Join();
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
        fonts = FontSet.Load(raster.GetAwaiter().GetResult(), log);
        renderer = new RaylibRenderer(fonts);
        var (s, c, stepped) = prepared!.Value;
        Scene = s;
        Content = c;
        // Also where something was measured before the font failed: from now on the real metrics.
        Scene.TextMeasurer = fonts.Metrics;
        firstFrameReady = stepped;
        return c;
    }

    private void FitToMonitor()
    {
        var monitor = GetCurrentMonitor();
        var mh = GetMonitorHeight(monitor);
        var mw = GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0)
        {
            return;
        }
        var h = Math.Max(DesktopOptions.MinWindowHeight, (int)MathF.Round(mh * 0.86f));
        var w = Math.Max(DesktopOptions.MinWindowWidth, (int)MathF.Round(h * 9f / 16f));
        if (w == GetScreenWidth() && h == GetScreenHeight())
        {
            return;
        }
        SetWindowSize(w, h);
        var origin = GetMonitorPosition(monitor);
        SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Runs the frame loop until the window closes, the script quits or --frames is reached. Returns the exit code.</summary>
    public int Run(ScriptRunner? script)
    {
        // A polite kill ends the loop like closing the window, so the at-exit screenshot and dump are still written.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        var frameClock = Stopwatch.StartNew();
        var exitCode = 0;
        while (!quit && !WindowShouldClose())
        {
            var frameStart = frameClock.Elapsed.TotalSeconds;
            if (CapFrameRate && Scene.TargetFrameRate != targetFps)
            {
                targetFps = Scene.TargetFrameRate;
                SetTargetFPS(Math.Max(0, targetFps));
            }
            var dt = GetFrameTime();
            if (!(dt > 0))
            {
                dt = 1f / Math.Max(1, Scene.TargetFrameRate);
            }
            // A stall (a dragged window, a slow disk) must not jump the game's clock far ahead.
            dt = MathF.Min(dt, 0.25f);

            Fit = CanvasFit.Of(GetScreenWidth(), GetScreenHeight(), Scene.CanvasSize.X, Scene.CanvasSize.Y);
            if (firstFrameReady)
            {
                // The first frame was stepped while the window opened: draw it now.
                firstFrameReady = false;
                if (DrawAndCount(frameClock, frameStart))
                {
                    break;
                }
                continue;
            }
            input.Poll(Scene, Fit);
            if (script != null)
            {
                script.BeforeFrame();
                if (script.Error != null)
                {
                    Console.Error.WriteLine($"script stopped: {script.Error}");
                    exitCode = 3;
                    break;
                }
            }
            if (quit)
            {
                break;
            }
            var t0 = Stopwatch.GetTimestamp();
            Scene.Step(dt);
            var t1 = Stopwatch.GetTimestamp();
            Scene.BuildDrawList(drawList);
            var t2 = Stopwatch.GetTimestamp();
            LastStepMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            LastDrawListMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            if (DrawAndCount(frameClock, frameStart))
            {
                break;
            }
        }
        Content?.Close();
        if (exitCode == 0)
        {
            exitCode = AtExit();
        }
        Content?.BeforeClose(Scene);
        return exitCode;
    }

    /// <summary>Draws the frame's list and does the per-frame bookkeeping; true when --frames is reached.</summary>
    private bool DrawAndCount(Stopwatch frameClock, double frameStart)
    {
        var t = Stopwatch.GetTimestamp();
        DrawFrame();
        LastRenderMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        FramesDrawn++;
        if (FramesDrawn == 1)
        {
            OnFirstFrame();
        }
        if (marks && FramesDrawn == 300)
        {
            Console.WriteLine($"mark frame=300 rss-kib={ResidentKib()}");
        }
        AfterFrame?.Invoke(FramesDrawn, frameClock.Elapsed.TotalSeconds - frameStart);
        return options.Frames is { } n && FramesDrawn >= n;
    }

    private void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        quit = true;
    }

    private void OnFirstFrame()
    {
        if (marks)
        {
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"mark first-frame ms={since.TotalMilliseconds:F0}");
        }
        // The sound device opens once something is on screen: start-up is not held up by it.
        audio?.Open();
    }

    private int AtExit()
    {
        try
        {
            if (options.Screenshot != null)
            {
                Screenshot(options.Screenshot);
            }
            if (options.DumpState != null)
            {
                DumpState(options.DumpState);
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        return 0;
    }

    private void DrawFrame()
    {
        BeginDrawing();
        ClearBackground(Background);
        var camera = new Camera2D(new Vector2(Fit.OffsetX, Fit.OffsetY), Vector2.Zero, 0, Fit.Scale);
        BeginMode2D(camera);
        renderer!.Begin(Fit.Scale, new Vector2(Fit.OffsetX, Fit.OffsetY));
        drawList.Replay(renderer);
        renderer.End();
        EndMode2D();
        EndDrawing();
    }

    /// <summary>Draws the last frame's list into a canvas-sized texture and saves it as PNG.</summary>
    public void Screenshot(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ScriptException($"screenshot '{path}': the file name must end in .png");
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"screenshot '{path}': {e.Message}");
        }
        var target = screenshotTarget ??= LoadRenderTexture((int)Scene.CanvasSize.X, (int)Scene.CanvasSize.Y);
        BeginTextureMode(target);
        ClearBackground(Background);
        renderer!.Begin(1, Vector2.Zero);
        drawList.Replay(renderer);
        renderer.End();
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref image);
        // Blending also lowers the texture's alpha where translucent shapes were drawn; the window shows the
        // colours as opaque, and so must the picture.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = ExportImage(image, path);
        UnloadImage(image);
        if (!ok)
        {
            throw new ScriptException($"screenshot '{path}': the file could not be written");
        }
    }

    public void DumpState(string path)
    {
        var json = Content?.DumpStateJson() ?? "{}";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }
            File.WriteAllText(path, json + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"dump-state '{path}': {e.Message}");
        }
    }

    public void Quit() => quit = true;

    public static long ResidentKib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        return -1;
    }

    public void Dispose()
    {
        audio?.Dispose();
        audio = null;
        if (screenshotTarget is { } t)
        {
            UnloadRenderTexture(t);
            screenshotTarget = null;
        }
        renderer?.Dispose();
        renderer = null;
        fonts?.Dispose();
        fonts = null;
        if (windowOpen)
        {
            CloseWindow();
            windowOpen = false;
        }
    }
}

/// <summary>Metrics that become available when the font has been rasterized; the first use waits for it.</summary>
internal sealed class PendingMeasurer : ITextMeasurer
{
    private readonly Task<FontSet.Rasterized> raster;
    private readonly ApproximateTextMeasurer fallback = new();

    public PendingMeasurer(Task<FontSet.Rasterized> raster) => this.raster = raster;

    public float MeasureWidth(string text, float fontSize) =>
        (raster.GetAwaiter().GetResult().Metrics as ITextMeasurer ?? fallback).MeasureWidth(text, fontSize);
}
