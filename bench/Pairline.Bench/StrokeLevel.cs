using System.Globalization;
using System.Numerics;
using Pairline.Desktop;
using Pairline.Desktop.Scripting;
using Pairline.Desktop.Services;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Play;
using Pairline.Game.Screens;

namespace Pairline.Bench;

/// <summary>
/// The real game in the desktop host, on a 15 x 15 level of the shipped content, while a stroke runs and
/// two toasts slide. Before the timed frames every colour but one is drawn from the level's solution, so
/// the board is as full as late in play. The remaining colour's finger then goes down on one of its end
/// points and walks, one cell per frame, the shortest way to its other end point and back again, over and
/// over: the way goes through the other colours' lines, so each pass forward cuts them and each pass back
/// lets them grow back. Input goes through the scene's input as the polled mouse sends it. Two toasts of
/// different kinds (a message and an achievement card) are shown again as soon as they are gone and sent
/// off as soon as they rest, so both are always moving. The real mouse must rest (as under Xvfb): the host
/// forwards it only when it changes.
/// </summary>
public static class StrokeLevel
{
    public const int Pack = 13;
    public const int Level = 5321;

    private static readonly string[] ToastKinds = ["NoFilled", "AchievementsLevel"];

    /// <summary>Runs the timed frames and prints the results; <paramref name="screenshot"/>, when given, is the canvas halfway.</summary>
    public static int Run(int frames, string window, string? screenshot)
    {
        var data = Directory.CreateTempSubdirectory("pairline-stroke-").FullName;
        try
        {
            return RunIn(data, frames, window, screenshot);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int RunIn(string data, int frames, string window, string? screenshot)
    {
        var options = DesktopOptions.Parse(
            ["--window", window, "--data-dir", data, "--lang", "en", "--seed", "1", "--open-level", $"{Pack}:{Level}"], out var error)
            ?? throw new InvalidOperationException(error);
        static void Log(string line) => Console.Error.WriteLine(line);
        using var host = new DesktopHost(options, Log);
        host.CapFrameRate = false;
        GameApp? app = null;
        host.Open(scene =>
        {
            // As the game's own program wires it, with a fresh data folder.
            var paths = DesktopPaths.Resolve(options, Environment.GetEnvironmentVariable);
            var platform = DesktopPlatform.Create(scene, options, paths, Log);
            scene.Log = _ => { };
            app = GameApp.Start(scene, platform, new GameOptions { OpenLevel = options.OpenLevel });
            return new AppContent(app);
        });

        var driver = new Driver(app!, host.Scene);
        var times = new List<double>(frames);
        var step = new List<double>(frames);
        var build = new List<double>(frames);
        var render = new List<double>(frames);
        long rss = -1;
        string? failure = null;
        host.AfterFrame = (_, seconds) =>
        {
            if (driver.Measuring)
            {
                times.Add(seconds * 1000);
                step.Add(host.LastStepMs);
                build.Add(host.LastDrawListMs);
                render.Add(host.LastRenderMs);
                if (times.Count == frames / 2)
                {
                    rss = Report.ResidentKib();
                    if (screenshot != null)
                    {
                        // Between frames, outside the timed part; only for looking at what is timed.
                        host.Screenshot(screenshot);
                    }
                }
                if (times.Count >= frames)
                {
                    host.Quit();
                    return;
                }
            }
            // Input queued now is delivered at the start of the next frame, as a poll before it would.
            failure ??= driver.AfterFrame();
            if (failure != null)
            {
                host.Quit();
            }
        };
        host.Run(null);
        if (failure == null && driver.Problem() is { } problem)
        {
            failure = problem;
        }
        if (failure != null)
        {
            Console.WriteLine($"stroke: {failure}");
            return 1;
        }
        Report.Print("stroke", times, rss);
        var measured = Report.WarmUpFrames(times.Count);
        double P(List<double> l, double p) => Report.Percentile(l.Skip(measured).ToList(), p);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result stroke-phases step={P(step, 50):F3} drawlist={P(build, 50):F3} render={P(render, 50):F3} step99={P(step, 99):F3} drawlist99={P(build, 99):F3} render99={P(render, 99):F3}"));
        Console.WriteLine(driver.Describe());
        return 0;
    }

    /// <summary>Feeds the frames: waits for the level page, draws the other lines, then holds the stroke and the toasts.</summary>
    private sealed class Driver
    {
        private readonly GameApp app;
        private readonly Scene scene;
        private readonly List<List<(int X, int Y)>> setup = new();
        private PageLocation? page;
        private Notifications? toasts;
        private List<(int X, int Y)> way = new();
        private int colour = -1;
        private int setupLine;
        private int setupStep;
        private int wayIndex;
        private int wayDirection = 1;
        private double shownAt = double.NaN;
        private int settleFrames;
        private int cuts;
        private int longestLine;
        private int shortestLine = int.MaxValue;
        private int toastShows;
        private long strokeFrames;
        private long framesBothMoving;
        private Phase phase = Phase.WaitPage;

        private enum Phase
        {
            WaitPage,
            DrawOthers,
            Settle,
            Stroke,
        }

        public Driver(GameApp app, Scene scene)
        {
            this.app = app;
            this.scene = scene;
        }

        public bool Measuring => phase == Phase.Stroke;

        /// <summary>Queues the next frame's input; returns why the run cannot go on, or null.</summary>
        public string? AfterFrame()
        {
            switch (phase)
            {
                case Phase.WaitPage:
                    return WaitPage();
                case Phase.DrawOthers:
                    DrawOthers();
                    return null;
                case Phase.Settle:
                    if (--settleFrames <= 0)
                    {
                        StartStroke();
                    }
                    return null;
                default:
                    return Stroke();
            }
        }

        private string? WaitPage()
        {
            if (scene.Time > 60)
            {
                return $"the level page of level {Level} did not show within a minute";
            }
            page ??= app.Controller.GetPage<PageLocation>(Pages.Location);
            if (page?.grid == null || page.grid.GetCells().Length != 225)
            {
                return null;
            }
            // Shown: the curtain is gone, so a touch on a cell reaches the cell.
            var corner = scene.Find("Cell_0x0", activeOnly: true);
            if (corner == null || scene.Input.HitTest(Centre(0, 0)) != corner)
            {
                return null;
            }
            if (double.IsNaN(shownAt))
            {
                shownAt = scene.Time;
            }
            // Let the page's own opening settle before anything is timed.
            if (scene.Time - shownAt < 0.5)
            {
                return null;
            }
            toasts = scene.FindComponent<Notifications>();
            if (toasts == null)
            {
                return "the toast manager is missing";
            }
            if (PlanPaths() is { } problem)
            {
                return problem;
            }
            phase = Phase.DrawOthers;
            return null;
        }

        private string? PlanPaths()
        {
            var p = page!;
            var colours = p.typesUniq.Length;
            var solution = new List<(int X, int Y)>[colours];
            var owner = new int[p.h, p.w];
            for (var c = 0; c < colours; c++)
            {
                solution[c] = new List<(int X, int Y)>();
                for (var k = 0; k < p.answersPositions.GetLength(1) && p.answersPositions[c, k, 0] >= 0; k++)
                {
                    var (row, column) = (p.answersPositions[c, k, 0], p.answersPositions[c, k, 1]);
                    solution[c].Add((column, row));
                    owner[row, column] = c;
                }
            }
            // The stroked colour: the one whose shortest way cuts the most cells of other lines.
            for (var c = 0; c < colours; c++)
            {
                var path = ShortestWay(p, solution[c][0], solution[c][^1]);
                if (path == null)
                {
                    continue;
                }
                var crossed = path.Count(cell => owner[cell.Y, cell.X] != c);
                if (colour < 0 || crossed > cuts)
                {
                    colour = c;
                    cuts = crossed;
                    way = path;
                }
            }
            if (colour < 0)
            {
                return $"level {Level}: no colour has a way between its end points";
            }
            for (var c = 0; c < colours; c++)
            {
                if (c != colour)
                {
                    setup.Add(solution[c]);
                }
            }
            return null;
        }

        /// <summary>Breadth-first way between two end points of a colour that steps on no other end point.</summary>
        private static List<(int X, int Y)>? ShortestWay(PageLocation p, (int X, int Y) from, (int X, int Y) to)
        {
            var previous = new Dictionary<(int X, int Y), (int X, int Y)>();
            var queue = new Queue<(int X, int Y)>();
            queue.Enqueue(from);
            previous[from] = from;
            (int, int)[] directions = [(0, -1), (1, 0), (0, 1), (-1, 0)];
            while (queue.Count > 0)
            {
                var cell = queue.Dequeue();
                if (cell == to)
                {
                    var path = new List<(int X, int Y)> { to };
                    while (path[^1] != from)
                    {
                        path.Add(previous[path[^1]]);
                    }
                    path.Reverse();
                    return path;
                }
                foreach (var (dx, dy) in directions)
                {
                    var next = (X: cell.X + dx, Y: cell.Y + dy);
                    if (next.X < 0 || next.Y < 0 || next.X >= p.w || next.Y >= p.h || previous.ContainsKey(next))
                    {
                        continue;
                    }
                    if (next != to && p.types[next.Y, next.X] != "1")
                    {
                        continue;
                    }
                    previous[next] = cell;
                    queue.Enqueue(next);
                }
            }
            return null;
        }

        private void DrawOthers()
        {
            if (setupLine >= setup.Count)
            {
                phase = Phase.Settle;
                // A few frames for the lifts' win checks and the tile parts that go away.
                settleFrames = 20;
                return;
            }
            var path = setup[setupLine];
            if (setupStep < path.Count)
            {
                scene.Input.QueueState(Centre(path[setupStep].X, path[setupStep].Y), true);
                setupStep++;
                return;
            }
            scene.Input.QueueState(Centre(path[^1].X, path[^1].Y), false);
            setupLine++;
            setupStep = 0;
        }

        private void StartStroke()
        {
            phase = Phase.Stroke;
            wayIndex = 0;
            wayDirection = 1;
            scene.Input.QueueState(Centre(way[0].X, way[0].Y), true);
            KeepToastsMoving();
        }

        private string? Stroke()
        {
            strokeFrames++;
            var length = LineLength();
            longestLine = Math.Max(longestLine, length);
            if (strokeFrames > 2 * way.Count)
            {
                shortestLine = Math.Min(shortestLine, length);
            }
            if (ToastKinds.All(k => toasts!.GetNotification(k) is { isAnimating: true }))
            {
                framesBothMoving++;
            }
            if (wayIndex + wayDirection < 0 || wayIndex + wayDirection >= way.Count)
            {
                wayDirection = -wayDirection;
            }
            wayIndex += wayDirection;
            scene.Input.QueueState(Centre(way[wayIndex].X, way[wayIndex].Y), true);
            KeepToastsMoving();
            return page!.GameObject.Exists ? null : "the level page went away during the stroke";
        }

        private void KeepToastsMoving()
        {
            for (var i = 0; i < ToastKinds.Length; i++)
            {
                var kind = ToastKinds[i];
                var toast = toasts!.GetNotification(kind);
                if (toast == null)
                {
                    continue;
                }
                if (toast.isActived)
                {
                    app.Controller.HideAnimNotification(kind);
                }
                else if (!toast.IsOnScreen)
                {
                    // The card's parameters: the third achievement of its family, fifty levels, reached.
                    app.Controller.ShowNotification(kind, 3, 50, true, null);
                    toastShows++;
                }
            }
        }

        /// <summary>Cells the stroked colour's line holds now.</summary>
        private int LineLength()
        {
            var lines = page!.lines;
            var n = 0;
            while (n < lines.GetLength(1) && lines[colour, n] != null)
            {
                n++;
            }
            return n;
        }

        private Vector2 Centre(int x, int y) =>
            ScriptRunner.CenterOf(scene, $"Cell_{x}x{y}") ?? throw new InvalidOperationException($"no cell {x}x{y}");

        /// <summary>Why the timed frames did not show what they were meant to, or null.</summary>
        public string? Problem()
        {
            if (phase != Phase.Stroke)
            {
                return $"the run ended before the stroke (in {phase})";
            }
            if (!page!.isStartMove || page.selectedType != page.typesUniq[colour])
            {
                return "the stroke was not running at the end";
            }
            if (longestLine != way.Count || shortestLine > 2)
            {
                return $"the line did not follow the finger (longest {longestLine} of {way.Count}, shortest {shortestLine})";
            }
            if (toastShows < 2 * ToastKinds.Length)
            {
                return $"the toasts did not come round ({toastShows} shows)";
            }
            return null;
        }

        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"info stroke level {Pack}:{Level}, {setup.Count} lines drawn before, colour {page!.typesUniq[colour]} back and forth over {way.Count} cells ({cuts} of them in other colours' lines), {toastShows} toast shows, both toasts moving in {100.0 * framesBothMoving / Math.Max(1, strokeFrames):F0}% of frames");
    }

    private sealed class AppContent : IHostedContent
    {
        private readonly GameApp app;

        public AppContent(GameApp app) => this.app = app;

        public string DumpStateJson() => app.DumpStateJson();
    }
}
