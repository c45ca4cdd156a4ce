using System.Diagnostics;
using System.Numerics;
using Pairline.Desktop.Raylib;
using Pairline.Desktop.Scripting;
using Pairline.Desktop.Services;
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

    /// <summary>True once something of the content is on screen (a page), so a frame is worth showing.</summary>
    bool ShowsPage => true;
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
    // The list on screen, and the one being built (two, so that a list is never rebuilt while it is replayed).
    private DrawList drawList = new();
    private DrawList shown = new();
    // The scene's draw version that the shown list was built from.
    private long builtVersion = -1;
    private bool lastFocused;
    private bool lastMinimized;
    /// <summary>
    /// Longest time the window goes without a redraw while nothing changes. A big board's redraw costs as much
    /// as seconds of resting frames (it was most of a resting 15 x 15 level's CPU at 4 s); a window that the
    /// desktop uncovers is also redrawn when it gains or loses focus or comes back from being minimized.
    /// </summary>
    public const double RepairSeconds = 30.0;
    private readonly DesktopInput input = new();
    private readonly bool marks = Environment.GetEnvironmentVariable("PAIRLINE_MARKS") == "1";
    private FontSet? fonts;
    private RaylibRenderer? renderer;
    // The pictures of the scene's cached layers in the window; none with PAIRLINE_NO_LAYERS=1 (to compare).
    private LayerTextures? windowLayers;
    private SoundOutput? audio;
    private RenderTexture2D? screenshotTarget;
    private volatile bool quit;
    private bool windowOpen;
    private bool firstFrameReady;
    private int targetFps = -1;
    private volatile bool windowReady;
    private bool contentMarked;
    private bool visibleMarked;
    // Start-up's leftovers were given back (once, in the first frame with nothing new to draw).
    private bool settled;
    // Ends a rest in the window system's event wait when something is due; none with PAIRLINE_NO_SLEEP=1 (to compare).
    private volatile WindowWaker? waker;
    private bool wakerMade;
    private readonly bool noRest = Environment.GetEnvironmentVariable("PAIRLINE_NO_SLEEP") == "1";
    // Scene time passed while resting, not yet taken off the next frame's length.
    private double restPassed;
    private bool lastQuiet;
    /// <summary>How often a front request is looked for while the window rests.</summary>
    public const double FrontLookSeconds = 0.5;
    private double startCollectMs = -1;
    private bool fullscreen;
    private readonly FrameAllocations allocations = new();
    // The game's canvas takes the window's shape; the demonstration scene keeps its portrait canvas.
    private bool FollowsWindow => !options.Demo;
    private (int W, int H, int X, int Y)? windowed;

    public DesktopHost(DesktopOptions options, Action<string> log)
    {
        this.options = options;
        this.log = log;
    }

    /// <summary>The scene in the window; made by <see cref="Open"/>.</summary>
    public Scene Scene { get; private set; } = null!;
    public IHostedContent? Content { get; private set; }
    public CanvasFit Fit { get; private set; }
    /// <summary>Frames run (the scene stepped), and of those the ones drawn (a frame showing what is already on screen is not).</summary>
    public long Frames { get; private set; }
    public long FramesDrawn { get; private set; }

    /// <summary>Rests taken (waits for input or the next timer instead of frames) and the seconds they lasted.</summary>
    public long Rests { get; private set; }
    public double RestSeconds { get; private set; }

    /// <summary>Where the window's size, position and fullscreen state are kept between runs; null keeps nothing.</summary>
    public string? SettingsFolder { get; set; }

    /// <summary>Milliseconds of the last frame spent in the scene's frame, building the draw list, and drawing (replay and swap).</summary>
    public double LastStepMs { get; private set; }
    public double LastDrawListMs { get; private set; }
    public double LastRenderMs { get; private set; }

    /// <summary>Set after each frame with its duration in seconds (for benchmarks).</summary>
    public Action<long, double>? AfterFrame { get; set; }

    /// <summary>Asked once a frame: true when the window is to come to the front (the asker keeps it cheap).</summary>
    public Func<bool>? FrontRequested { get; set; }

    /// <summary>
    /// Asked on another thread about twice a second while the window rests: true when a front request waits, so
    /// the rest ends for it (without it, rests last at most <see cref="FrontLookSeconds"/>).
    /// </summary>
    public Func<bool>? FrontPending { get; set; }

    /// <summary>Runs on a thread of its own while the window opens (e.g. to compile code ahead).</summary>
    public Action? WarmUp { get; set; }

    /// <summary>When false the frame rate is not capped and every frame is drawn (benchmarks measure raw frame cost).</summary>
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
        // The window's size is known before it opens (unless it opens fullscreen): the scene is laid out for it from the start.
        var saved = SettingsFolder != null ? WindowSettings.Load(SettingsFolder, log) : null;
        var expected = options.Window ?? (saved != null ? (saved.Width, saved.Height) : (540, 960));
        // Two start-up threads: one reads and rasterizes the font, the other builds the scene (waiting for
        // the font's metrics only when it first measures text) and runs its first frame.
        var raster = new Task<FontSet.Rasterized>(() => FontSet.Rasterize(FontSet.Shipped()));
        new Thread(() => raster.RunSynchronously()) { Name = "font", IsBackground = true }.Start();
        (Scene Scene, IHostedContent Content, bool Stepped)? prepared = null;
        Exception? failure = null;
        var starter = new Thread(() =>
        {
            try
            {
                var canvas = FollowsWindow ? CanvasFit.CanvasFor(expected.Item1, expected.Item2) : CanvasFit.Portrait;
                var scene = new Scene(canvas.X, canvas.Y) { Log = log, Audio = output, TextMeasurer = new PendingMeasurer(raster) };
                var content = start(scene);
                var metrics = raster.GetAwaiter().GetResult().Metrics;
                if (metrics == null)
                {
                    // The built-in font's metrics exist only once the window does: the first frame waits for it.
                    prepared = (scene, content, false);
                    return;
                }
                scene.TextMeasurer = metrics;
                // Frames at the real pace until the content shows a page or the window is there, so that the
                // first frame drawn shows a page (the scene is still this thread's alone).
                var clock = Stopwatch.StartNew();
                var last = 0.0;
                var dt = firstStep;
                while (true)
                {
                    scene.Step(dt);
                    if (content.ShowsPage || windowReady)
                    {
                        break;
                    }
                    var next = last + firstStep;
                    var wait = next - clock.Elapsed.TotalSeconds;
                    if (wait > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(wait));
                    }
                    var now = clock.Elapsed.TotalSeconds;
                    dt = (float)Math.Min(now - last, 0.25);
                    last = now;
                }
                builtVersion = scene.DrawVersion;
                scene.BuildDrawList(drawList);
                (shown, drawList) = (drawList, shown);
                if (content.ShowsPage)
                {
                    startCollectMs = Leftovers.Collect();
                }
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

        NativeLog.Install(log);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        var (w, h) = expected;
        InitWindow(w, h, Title);
        windowOpen = true;
        windowReady = true;

        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(DesktopOptions.MinWindowWidth, DesktopOptions.MinWindowHeight);
        SetIcon();
        if (options.Window == null)
        {
            if (saved != null)
            {
                PlaceAsSaved(saved);
            }
            else
            {
                FitToMonitor();
            }
        }
        RememberWindowed();
        if (options.Window == null && saved is { Fullscreen: true })
        {
            ToggleFullscreen();
        }
        starter.Join();
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
        fonts = FontSet.Load(raster.GetAwaiter().GetResult(), log);
        renderer = new RaylibRenderer(fonts);
        windowLayers = Environment.GetEnvironmentVariable("PAIRLINE_NO_LAYERS") == "1" ? null : new LayerTextures();
        var (s, c, stepped) = prepared!.Value;
        Scene = s;
        Content = c;
        s.WorkPosted = () => waker?.Wake();
        // Also where something was measured before the font failed: from now on the real metrics.
        Scene.TextMeasurer = fonts.Metrics;
        firstFrameReady = stepped;
        return c;
    }

    /// <summary>The saved size within the monitor, and the saved position when the window is then on a monitor.</summary>
    private static void PlaceAsSaved(WindowSettings saved)
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        var w = saved.Width;
        var h = saved.Height;
        if (mw > 0 && mh > 0)
        {
            w = Math.Max(DesktopOptions.MinWindowWidth, Math.Min(w, mw));
            h = Math.Max(DesktopOptions.MinWindowHeight, Math.Min(h, mh));
        }
        if (w != GetScreenWidth() || h != GetScreenHeight())
        {
            SetWindowSize(w, h);
        }
        if (saved.X is { } x && saved.Y is { } y && OnSomeMonitor(x, y, w, h))
        {
            SetWindowPosition(x, y);
        }
    }

    /// <summary>True when a good part of the title bar's corner would be on a monitor (a monitor since unplugged leaves it off).</summary>
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        var grab = Math.Min(100, w);
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            int mx = (int)origin.X, my = (int)origin.Y, mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
            if (x + grab > mx && x < mx + mw - grab / 2 && y >= my - 8 && y < my + mh - 32)
            {
                return true;
            }
        }
        return false;
    }

    private static void SetIcon()
    {
        const int size = 64;
        var pixels = GameIcon.Pixels(size);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                // The window system copies the pixels.
                SetWindowIcon(new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
    }

    private void RememberWindowed()
    {
        if (!fullscreen)
        {
            var p = GetWindowPosition();
            windowed = (GetScreenWidth(), GetScreenHeight(), (int)p.X, (int)p.Y);
        }
    }

    /// <summary>Borderless fullscreen on the window's monitor and back (F11, Alt+Enter).</summary>
    public void ToggleFullscreen()
    {
        RememberWindowed();
        ToggleBorderlessWindowed();
        fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    public bool IsFullscreen => fullscreen;

    private void SaveWindowSettings()
    {
        if (SettingsFolder == null || !windowOpen)
        {
            return;
        }
        RememberWindowed();
        if (windowed is { } g)
        {
            new WindowSettings(g.W, g.H, g.X, g.Y, fullscreen).Save(SettingsFolder, log);
        }
    }

    /// <summary>The window as the state dump shows it: size, position, fullscreen.</summary>
    public System.Text.Json.Nodes.JsonObject WindowState()
    {
        var p = GetWindowPosition();
        return new System.Text.Json.Nodes.JsonObject
        {
            ["width"] = GetScreenWidth(),
            ["height"] = GetScreenHeight(),
            ["x"] = (int)p.X,
            ["y"] = (int)p.Y,
            ["fullscreen"] = fullscreen,
            // Window pixels per canvas unit, and the canvas the window's shape gave.
            ["scale"] = MathF.Round(Fit.Scale, 4),
            ["canvasWidth"] = Scene.CanvasSize.X,
            ["canvasHeight"] = Scene.CanvasSize.Y,
        };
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
        var lastFrameStart = double.NaN;
        var lastDrawn = 0.0;
        var lastFit = default(CanvasFit);
        while (!quit && !WindowShouldClose())
        {
            var frameStart = frameClock.Elapsed.TotalSeconds;
            allocations.FrameBegins(Frames);
            if (CapFrameRate && Scene.TargetFrameRate != targetFps)
            {
                targetFps = Scene.TargetFrameRate;
                SetTargetFPS(Math.Max(0, targetFps));
            }
            // The last frame's length by our own clock: a frame that was not drawn never reached raylib's. Time
            // the scene already passed while resting is not counted twice.
            var dt = (float)(frameStart - lastFrameStart - restPassed);
            restPassed = 0;
            lastFrameStart = frameStart;
            if (!(dt > 0))
            {
                dt = 1f / Math.Max(1, Scene.TargetFrameRate);
            }
            // A stall (a dragged window, a slow disk) must not jump the game's clock far ahead.
            dt = MathF.Min(dt, 0.25f);

            if (FollowsWindow)
            {
                var canvas = CanvasFit.CanvasFor(GetScreenWidth(), GetScreenHeight());
                if (canvas != Scene.CanvasSize)
                {
                    // The window changed shape (or opened fullscreen): the pages lay themselves out again before
                    // this frame is drawn, so a resize never shows a blank or stretched frame.
                    Scene.SetCanvasSize(canvas);
                    firstFrameReady = false;
                }
            }
            Fit = CanvasFit.Of(GetScreenWidth(), GetScreenHeight(), Scene.CanvasSize.X, Scene.CanvasSize.Y);
            if (firstFrameReady)
            {
                // The first frame was stepped while the window opened: draw it now.
                firstFrameReady = false;
                Frames++;
                lastDrawn = frameStart;
                lastFit = Fit;
                if (DrawAndCount(frameClock, frameStart))
                {
                    break;
                }
                continue;
            }
            input.Poll(Scene, Fit, mouse: script == null || script.Finished);
            if (marks && lastQuiet && Scene.Input.HasQueuedEvents)
            {
                // The first input after frames with nothing to do: when it reached a frame (for the latency figure).
                Console.WriteLine($"mark input-frame ticks={Stopwatch.GetTimestamp()} rests={Rests}");
            }
            if (input.TakeFullscreenRequest())
            {
                ToggleFullscreen();
            }
            if (FrontRequested?.Invoke() == true)
            {
                // Another start on the same data folder asked for this window instead of opening its own.
                if (IsWindowMinimized())
                {
                    RestoreWindow();
                }
                SetWindowFocused();
            }
            if (script != null)
            {
                allocations.ScriptBegins();
                script.BeforeFrame();
                allocations.ScriptEnds();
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
            lastQuiet = Scene.LastStepQuiet;
            input.ShowCursor(Scene);
            var t1 = Stopwatch.GetTimestamp();
            Frames++;
            // The scene says whether anything that draws changed: an unchanged one is neither rebuilt nor
            // compared, and the window keeps its picture while the game goes on. A redraw now and then, and when
            // the window gains or loses focus or is restored, repairs a window that the desktop uncovered; on a big board a
            // redraw costs as much as many seconds of idle frames, so not too often.
            var focused = IsWindowFocused();
            var minimized = IsWindowMinimized();
            var unchanged = CapFrameRate && Scene.DrawVersion == builtVersion && Fit == lastFit && !IsWindowResized() && focused == lastFocused
                && minimized == lastMinimized && windowLayers?.WantsRedraw != true;
            lastFocused = focused;
            lastMinimized = minimized;
            if (unchanged && frameStart - lastDrawn < RepairSeconds)
            {
                LastStepMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                LastDrawListMs = 0;
                if (QuietFrame(frameClock, frameStart, lastDrawn, script))
                {
                    break;
                }
                continue;
            }
            if (!unchanged)
            {
                builtVersion = Scene.DrawVersion;
                Scene.BuildDrawList(drawList);
                (shown, drawList) = (drawList, shown);
            }
            var t2 = Stopwatch.GetTimestamp();
            LastStepMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            LastDrawListMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            lastDrawn = frameStart;
            lastFit = Fit;
            if (DrawAndCount(frameClock, frameStart))
            {
                break;
            }
        }
        if (marks)
        {
            Console.WriteLine(allocations.Summary(Frames));
            Console.WriteLine($"mark rests count={Rests} seconds={RestSeconds:F1} frames={Frames} drawn={FramesDrawn} waker={(waker?.Ready == true ? "ready" : noRest ? "off" : "none")} due={Scene.WhatIsDue()}");
        }
        SaveWindowSettings();
        if (marks && windowLayers != null)
        {
            Console.WriteLine($"mark layers held={windowLayers.Count} made={windowLayers.PicturesMade} updated={windowLayers.PartsMade} rss-kib={ResidentKib()}");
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
        if (marks && !contentMarked && Content?.ShowsPage == true)
        {
            contentMarked = true;
            Console.WriteLine($"mark content-frame ms={SinceStartMs():F0} frame={Frames}");
        }
        if (marks && !visibleMarked && Content?.ShowsPage == true && ShowsVisiblePixel(shown))
        {
            visibleMarked = true;
            Console.WriteLine($"mark page-visible ms={SinceStartMs():F0} frame={Frames}");
        }
        return AfterCount(frameClock, frameStart);
    }

    /// <summary>A frame with nothing new to show: no drawing, only the input events and the wait for the next frame.</summary>
    private bool QuietFrame(Stopwatch frameClock, double frameStart, double lastDrawn, ScriptRunner? script)
    {
        LastRenderMs = 0;
        if (!settled && Content?.ShowsPage == true)
        {
            // Nothing to draw in this frame: room for what the start-up thread could not give back itself (its
            // collection runs only when the first page was there in time). Not once the sound is fed: a
            // collection stops the sound thread too.
            settled = true;
            var ms = audio is { IsReady: true } ? 0 : Leftovers.Collect();
            var trimStart = Stopwatch.GetTimestamp();
            Leftovers.Trim();
            Leftovers.UnmapStartupCode();
            if (marks)
            {
                Console.WriteLine($"mark settled frame={Frames} pause-ms={ms:F1} trim-ms={Stopwatch.GetElapsedTime(trimStart).TotalMilliseconds:F1}");
            }
        }
        var wait = frameStart + 1.0 / Math.Max(1, targetFps) - frameClock.Elapsed.TotalSeconds;
        if (wait > 0.0005)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        if (!CanRest(script) || !Rest(frameClock, lastDrawn))
        {
            PollInputEvents();
        }
        return AfterCount(frameClock, frameStart);
    }

    /// <summary>
    /// Resting needs a frame after a quiet one (what changed before has shown), the start-up settled, a way to
    /// end the wait, and neither a script nor a frame count (both count frames).
    /// </summary>
    private bool CanRest(ScriptRunner? script)
    {
        if (noRest || !settled || !CapFrameRate || options.Frames != null || (script != null && !script.Finished) || quit)
        {
            return false;
        }
        if (!wakerMade)
        {
            // Made once resting is possible at all: a run that never rests (--frames, a benchmark) holds no thread
            // or connection for it. It finds the window on its own thread; until then frames go on.
            wakerMade = true;
            unsafe
            {
                waker = WindowWaker.For((IntPtr)GetWindowHandle(), FrontPending, FrontLookSeconds);
            }
        }
        return waker is { Ready: true } && lastQuiet && windowLayers?.WantsRedraw != true;
    }

    /// <summary>
    /// How long a rest may last: until a frame before what the scene has due and before the still window's redraw
    /// (each then comes in a frame of its own), and, where nothing else looks for a front request, at most until the
    /// host's next look (which needs no frame of its own); null when that is too short to be worth a rest.
    /// </summary>
    internal static double? RestFor(double sceneDueIn, double redrawDueIn, bool looksForFront, double frame)
    {
        var until = Math.Min(sceneDueIn, redrawDueIn) - frame;
        if (looksForFront)
        {
            until = Math.Min(until, FrontLookSeconds);
        }
        return until >= 2 * frame ? until : null;
    }

    /// <summary>
    /// Waits in the window system for the next event instead of running frames, until a frame before what is due
    /// (a timer of the scene, the still window's redraw, a look for a front request), so that it comes in a frame
    /// of its own at the usual pace. The time rested passes in the scene first. False when nothing is far enough
    /// off to be worth a rest (the events are then polled as usual).
    /// </summary>
    private bool Rest(Stopwatch frameClock, double lastDrawn)
    {
        var frame = 1.0 / Math.Max(1, targetFps);
        var now = frameClock.Elapsed.TotalSeconds;
        var due = Scene.NextWakeTime();
        if (RestFor(due - Scene.Time, lastDrawn + RepairSeconds - now, FrontRequested != null && FrontPending == null, frame) is not { } until)
        {
            return false;
        }
        var start = Stopwatch.GetTimestamp();
        waker!.Arm(start + (long)(until * Stopwatch.Frequency));
        // Work posted before the waker was armed does not wake it: seen here instead.
        if (Scene.HasPostedWork || quit)
        {
            waker.Disarm();
            return false;
        }
        EnableEventWaiting();
        PollInputEvents();
        DisableEventWaiting();
        waker.Disarm();
        var rested = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Rests++;
        RestSeconds += rested;
        // What is due stays a frame ahead, for a frame of its own.
        var pass = Math.Min(rested, due - Scene.Time - frame);
        if (pass > 0)
        {
            Scene.PassIdleTime(pass);
            restPassed += pass;
        }
        return true;
    }

    private bool AfterCount(Stopwatch frameClock, double frameStart)
    {
        if (marks && Frames == 300)
        {
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"mark frame=300 rss-kib={ResidentKib()} pss-kib={ProportionalKib()} drawn={FramesDrawn}"
                + $" heap-kib={gc.HeapSizeBytes / 1024} live-kib={GC.GetTotalMemory(false) / 1024} committed-kib={gc.TotalCommittedBytes / 1024}"
                + $" alloc-bytes-per-frame={allocations.RecentPerFrame:F0} allocated-kib={GC.GetTotalAllocatedBytes() / 1024}");
        }
        AfterFrame?.Invoke(Frames, frameClock.Elapsed.TotalSeconds - frameStart);
        return options.Frames is { } n && Frames >= n;
    }

    private static double SinceStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        quit = true;
        waker?.Wake();
    }

    private void OnFirstFrame()
    {
        if (marks)
        {
            Console.WriteLine($"mark first-frame ms={SinceStartMs():F0} start-collect-ms={startCollectMs:F1}");
        }
        // The sound device and the quick-click watcher open once something is on screen: start-up is not held up by them.
        audio?.Open();
        input.StartWatching();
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
        var offset = new Vector2(Fit.OffsetX, Fit.OffsetY);
        // Pictures of layers that changed are made first, each in a texture of its own.
        windowLayers?.Prepare(shown, renderer!, Fit.Scale, offset);
        BeginDrawing();
        ClearBackground(Background);
        var camera = new Camera2D(offset, Vector2.Zero, 0, Fit.Scale);
        BeginMode2D(camera);
        renderer!.Begin(Fit.Scale, offset);
        renderer.Layers = windowLayers;
        shown.Replay(renderer);
        renderer.Layers = null;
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
        if (screenshotTarget is { } old && (old.Texture.Width != (int)Scene.CanvasSize.X || old.Texture.Height != (int)Scene.CanvasSize.Y))
        {
            UnloadRenderTexture(old);
            screenshotTarget = null;
        }
        var target = screenshotTarget ??= LoadRenderTexture((int)Scene.CanvasSize.X, (int)Scene.CanvasSize.Y);
        // The picture goes through cached layers as the window does, at the canvas's own scale: the window's own
        // pictures when it shows the canvas at that scale, else pictures made for it.
        var own = Fit.Scale == 1 && Fit.OffsetX == 0 && Fit.OffsetY == 0;
        using var made = windowLayers != null && !own ? new LayerTextures() : null;
        var pictures = own ? windowLayers : made;
        pictures?.Prepare(shown, renderer!, 1, Vector2.Zero);
        BeginTextureMode(target);
        ClearBackground(Background);
        renderer!.Begin(1, Vector2.Zero);
        renderer.Layers = pictures;
        shown.Replay(renderer);
        renderer.Layers = null;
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
        var json = WithWindow(Content?.DumpStateJson() ?? "{}");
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

    /// <summary>The content's dump with the "window" object added.</summary>
    private string WithWindow(string json)
    {
        if (!windowOpen || System.Text.Json.Nodes.JsonNode.Parse(json) is not System.Text.Json.Nodes.JsonObject root)
        {
            return json;
        }
        root["window"] = WindowState();
        if (root["level"]?["board"] is System.Text.Json.Nodes.JsonObject board)
        {
            // Canvas units to the window's pixels, as a player measures the board on the screen.
            var f = Fit;
            float Read(string k) => board[k]?.GetValue<float>() ?? 0;
            var (x, y, w, h) = (Read("x"), Read("y"), Read("width"), Read("height"));
            board["x"] = MathF.Round(x * f.Scale + f.OffsetX, 1);
            board["y"] = MathF.Round(y * f.Scale + f.OffsetY, 1);
            board["width"] = MathF.Round(w * f.Scale, 1);
            board["height"] = MathF.Round(h * f.Scale, 1);
        }
        // Periods the sound was late for the device, by the mixer's own count.
        root["sound"] = new System.Text.Json.Nodes.JsonObject { ["misses"] = audio?.Misses ?? 0 };
        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            root.WriteTo(writer);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Quit() => quit = true;

    /// <summary>True when the list puts some colour on the screen (a page faded to nothing does not).</summary>
    private static bool ShowsVisiblePixel(DrawList list)
    {
        foreach (var c in list.Commands)
        {
            if (c.Color.A >= 4f / 255f && c.W > 0 && c.H > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>This process's share of the pages it maps (libraries shared with others count in part).</summary>
    public static long ProportionalKib()
    {
        if (OperatingSystem.IsWindows())
        {
            return -1; // no such figure there, and under Wine /proc/self is another process
        }
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
            {
                if (line.StartsWith("Pss:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        return -1;
    }

    public static long ResidentKib()
    {
        if (OperatingSystem.IsWindows())
        {
            // Under Wine /proc/self is not the game's process; the working set is Windows' resident memory.
            return Process.GetCurrentProcess().WorkingSet64 / 1024;
        }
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
        waker?.Dispose();
        waker = null;
        input.Dispose();
        audio?.Dispose();
        audio = null;
        if (screenshotTarget is { } t)
        {
            UnloadRenderTexture(t);
            screenshotTarget = null;
        }
        windowLayers?.Dispose();
        windowLayers = null;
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
