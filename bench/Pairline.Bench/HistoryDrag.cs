/*
 * Times whole frames of the game, started on a generated save, with the menu at rest, the history
 * page at rest or the history page being dragged. Run owns a temporary data folder; RunIn opens
 * the host there, starts the game and hooks the host's per-frame callback. That callback first
 * stores the finished frame's times, then lets Driver advance its phases and queue input for the
 * next frame. Nothing is stored until Driver reaches its measuring phase, and its checks decide
 * whether figures or a failure line is printed.
 */
using System.Globalization;
using System.Numerics;
using Pairline.Desktop;
using Pairline.Desktop.Services;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Bench;

/// <summary>
/// The real game in the desktop host with a record of 300 completed levels of the first size that has as
/// many (25 level pages on the history page). With <c>drag</c> the history page is opened and its level pages are dragged
/// sideways: finger down, twelve moves, up, and the snap runs to its end before the next drag; ten drags one
/// way, ten back; with <c>rest</c> as well the history page only rests, to show what drawing it costs. Without
/// <c>drag</c> the same game rests on the menu. Frames are whole frames of the window (scene
/// step, draw list, replay and swap), uncapped. Input goes through the scene's input as the polled mouse sends it.
/// </summary>
public static class HistoryDrag
{
    public const int Levels = 300;

    /// <summary>
    /// Returns 0 when results were printed and 1 when the run failed. The work sits in RunIn so
    /// that its host is disposed on return, before the finally block deletes the folder.
    /// </summary>
    public static int Run(int frames, string window, bool drag, string? screenshot, bool rest = false)
    {
        var data = Directory.CreateTempSubdirectory("pairline-history-").FullName;
        try
        {
            return RunIn(data, frames, window, drag, screenshot, rest);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int RunIn(string data, int frames, string window, bool drag, string? screenshot, bool rest)
    {
        var name = !drag ? "menu" : rest ? "history-rest" : "history";
        var pack = ListedPack.Find(Levels);
        var options = DesktopOptions.Parse(["--window", window, "--data-dir", data, "--lang", "en", "--seed", "1"], out var error)
            ?? throw new InvalidOperationException(error);
        static void Log(string line) => Console.Error.WriteLine(line);
        using var host = new DesktopHost(options, Log);
        host.CapFrameRate = false;
        GameApp? app = null;
        host.Open(scene =>
        {
            var paths = DesktopPaths.Resolve(options, Environment.GetEnvironmentVariable);
            var platform = DesktopPlatform.Create(scene, options, paths, Log);
            // The save has to be in the data folder before GameApp.Start, or the game would start
            // without the 300 completed levels and a drag run would fail its level count.
            File.WriteAllBytes(platform.DataFolder.PathOf("usr"), UserDataFile.Encode(Record(pack)));
            scene.Log = _ => { };
            app = GameApp.Start(scene, platform, new GameOptions());
            return new AppContent(app);
        });

        var driver = new Driver(app!, host.Scene, drag, rest, pack);
        var times = new List<double>(frames);
        var step = new List<double>(frames);
        var build = new List<double>(frames);
        var render = new List<double>(frames);
        string? failure = null;
        // Measuring is read before the driver advances, so the frame on which the driver switches
        // to measuring is not stored; the next one is the first sample.
        host.AfterFrame = (_, seconds) =>
        {
            if (driver.Measuring)
            {
                times.Add(seconds * 1000);
                step.Add(host.LastStepMs);
                build.Add(host.LastDrawListMs);
                render.Add(host.LastRenderMs);
                // Taken once, at half the requested count: 1000 frames give a picture after sample
                // 500. With a count of 1 the half is 0, which is never met, so there is no
                // picture.
                if (times.Count == frames / 2 && screenshot != null)
                {
                    host.Screenshot(screenshot);
                }
                if (times.Count >= frames)
                {
                    host.Quit();
                    return;
                }
            }
            failure ??= driver.AfterFrame();
            if (failure != null)
            {
                host.Quit();
            }
        };
        host.Run(null);
        failure ??= driver.Problem(frames);
        if (failure != null)
        {
            Console.WriteLine($"{name}: {failure}");
            return 1;
        }
        Report.Print(name, times, -1);
        // The lists grow together, one entry per timed frame, so the warm-up count worked out from
        // times drops the same frames from each phase list.
        var measured = Report.WarmUpFrames(times.Count);
        double P(List<double> l, double p) => Report.Percentile(l.Skip(measured).ToList(), p);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {name}-phases step={P(step, 50):F3} drawlist={P(build, 50):F3} render={P(render, 50):F3} step99={P(step, 99):F3} drawlist99={P(build, 99):F3} render99={P(render, 99):F3}"));
        Console.WriteLine(driver.Describe());
        return 0;
    }

    /// <summary>The first <see cref="Levels"/> levels of <paramref name="pack"/> completed with three stars, tutorial done.</summary>
    private static UserData Record(ListedPack pack)
    {
        // The arrays are indexed by level id, not by position in the pack, so they reach up to the
        // 300th id. None of the first 300 ids may be larger than that one, or the loop below would
        // write outside the arrays.
        var last = pack.Ids[Levels - 1];
        var user = new UserData
        {
            levels_stars = new int[last + 1],
            levels_moves = new int[last + 1],
            allLevelsAmount = Levels,
            allStarsAmount = 3 * Levels,
            nextPlayLevelID = last + 1,
            counterOfTutor = 10,
            isTutorialHint = true,
            index = Levels,
        };
        foreach (var id in pack.Ids.Take(Levels))
        {
            user.levels_stars[id] = 3;
            user.levels_moves[id] = 5;
        }
        return user;
    }

    /// <summary>
    /// State machine stepped once per frame: WaitMenu, then WaitHistory if drag is set, then
    /// Measure, which it never leaves. It also keeps the counts that Problem and Describe read
    /// after the run.
    /// </summary>
    private sealed class Driver
    {
        private const int MovesPerDrag = 12;
        private const int DragsEachWay = 10;

        private readonly GameApp app;
        private readonly Scene scene;
        private readonly bool drag;
        private readonly bool rest;
        private PageHistory? history;
        /// <summary>
        /// Scene time at which the awaited page was first seen ready; NaN means not yet. Both waits
        /// use it, so it is reset between them.
        /// </summary>
        private double settledAt = double.NaN;
        private int opened;
        private int dragIndex;
        /// <summary>
        /// Position in the current drag: -1 puts the finger down, 0 to 11 hold or move it, 12 lifts
        /// it.
        /// </summary>
        private int moveIndex = -1;
        private bool snapping;
        private int drags;
        private int snapFrames;
        private int pageTurns;
        private int lastPage;
        private Phase phase = Phase.WaitMenu;

        private enum Phase
        {
            WaitMenu,
            WaitHistory,
            Measure,
        }

        private readonly ListedPack pack;

        public Driver(GameApp app, Scene scene, bool drag, bool rest, ListedPack pack)
        {
            this.pack = pack;
            this.app = app;
            this.scene = scene;
            this.drag = drag;
            this.rest = rest;
        }

        public bool Measuring => phase == Phase.Measure;

        public string? AfterFrame()
        {
            // The minute runs on the scene clock over both waits together, not per phase, and no
            // longer matters once timing has begun.
            if (phase != Phase.Measure && scene.Time > 60)
            {
                return $"the {(drag ? "history page" : "menu")} did not come up within a minute (in {phase})";
            }
            switch (phase)
            {
                case Phase.WaitMenu:
                    if (app.Controller.GetPage<PageMenu>(Pages.Menu) == null)
                    {
                        return null;
                    }
                    if (double.IsNaN(settledAt))
                    {
                        settledAt = scene.Time;
                    }
                    // The menu's own opening settles before anything is timed or opened.
                    if (scene.Time - settledAt < 1.0)
                    {
                        return null;
                    }
                    if (!drag)
                    {
                        phase = Phase.Measure;
                        return null;
                    }
                    app.Controller.GoPageHistory(pack.Width, pack.Height);
                    settledAt = double.NaN;
                    phase = Phase.WaitHistory;
                    return null;
                case Phase.WaitHistory:
                    history ??= app.Controller.GetPage<PageHistory>(Pages.History);
                    if (history == null)
                    {
                        return null;
                    }
                    // The record's levels have three stars each: they are listed under the third filter.
                    if (history.filterSize != 3)
                    {
                        history.FilterClick(3);
                        return null;
                    }
                    if (history.levelBlocks.Count == 0)
                    {
                        return null;
                    }
                    if (double.IsNaN(settledAt))
                    {
                        settledAt = scene.Time;
                    }
                    // Both must hold, a second since the list first had blocks and no scroll
                    // animation, so that timing starts from a still page.
                    if (scene.Time - settledAt < 1.0 || history.scrollerLevels.isAnim)
                    {
                        return null;
                    }
                    opened = history.levelBlocks.Count;
                    lastPage = history.scrollerLevels.currentPage;
                    phase = Phase.Measure;
                    NextDragInput();
                    return null;
                default:
                    if (drag)
                    {
                        if (!history!.GameObject.Exists)
                        {
                            return "the history page went away during the drags";
                        }
                        NextDragInput();
                    }
                    return null;
            }
        }

        /// <summary>Queues the next frame's input of the drag cycle: down, moves, up, then frames of snap.</summary>
        private void NextDragInput()
        {
            if (rest)
            {
                return;
            }
            var scroller = history!.scrollerLevels;
            // Checked on each call, so a turn counts whether it comes during the moves or the
            // snap; a jump of several pages between two calls counts as one.
            if (scroller.currentPage != lastPage)
            {
                pageTurns++;
                lastPage = scroller.currentPage;
            }
            if (snapping)
            {
                // The release was queued on an earlier call, so a frame has had the chance to
                // start the snap. While it animates no input is queued; once it is over, or if it
                // never began, the code falls through and puts the finger down for the next drag
                // in the same call.
                if (scroller.isAnim)
                {
                    snapFrames++;
                    return;
                }
                snapping = false;
                dragIndex++;
                moveIndex = -1;
            }
            // Right to left through the pages (the finger goes left), then back.
            var direction = dragIndex / DragsEachWay % 2 == 0 ? -1 : 1;
            // Drags 0 to 9 have direction -1, so the finger starts at x = 540 + 180 = 720 and is
            // lifted at 720 - 12 * 30 = 360; drags 10 to 19 run from 360 to 720, and drag 20
            // starts the cycle over.
            var start = new Vector2(540 - direction * 180, scene.CanvasSize.Y - 1000);
            var at = start + new Vector2(direction * 30 * Math.Max(0, moveIndex), 0);
            if (moveIndex < 0)
            {
                scene.Input.QueueState(start, true);
            }
            else if (moveIndex < MovesPerDrag)
            {
                scene.Input.QueueState(at, true);
            }
            else
            {
                scene.Input.QueueState(at, false);
                snapping = true;
                drags++;
            }
            moveIndex++;
        }

        public string? Problem(int frames)
        {
            if (phase != Phase.Measure)
            {
                return $"the run ended before the timed frames (in {phase})";
            }
            // With drag set, Measure is reached only through WaitHistory, so history is not null
            // here. The expected 25 pages mean 12 levels a page.
            if (drag && (opened != Levels || history!.scrollerLevels.amountPages != 25))
            {
                return $"the history page lists {opened} levels on {history!.scrollerLevels.amountPages} pages, not {Levels} on 25";
            }
            // Integer arithmetic: 20 drags need 15 turns, 5 need 3 and a single drag needs none. A
            // drag enters the count only when its finger is lifted.
            if (drag && !rest && pageTurns < drags * 3 / 4)
            {
                return $"the drags did not turn the pages ({pageTurns} turns in {drags} drags)";
            }
            return null;
        }

        public string Describe() => rest
            ? "info history page at rest"
            : drag
            ? string.Create(CultureInfo.InvariantCulture,
                $"info history {Levels} levels on {history!.scrollerLevels.amountPages} pages, {drags} drags of {MovesPerDrag} moves, {pageTurns} page turns, {snapFrames} snap frames")
            : "info menu at rest";
    }

    private sealed class AppContent : IHostedContent
    {
        private readonly GameApp app;

        public AppContent(GameApp app) => this.app = app;

        public string DumpStateJson() => app.DumpStateJson();
    }
}
