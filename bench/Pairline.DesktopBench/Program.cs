/*
 * Runs the game, the C windows and the frame benchmark as child processes, compares their figures
 * and prints a table with a verdict for each goal. Main checks the options and maps the outcome to
 * an exit code; Run prepares player folders and scripts, takes the measurements in alternated
 * rounds, and only then prints. The measuring methods read "mark" lines from a child's standard
 * output or its CPU time from /proc, and their figures collect in Samples under a name and a key.
 * A group that was not measured yields NaN there, which makes its rows disappear instead of
 * failing.
 */
using System.Diagnostics;
using System.Globalization;
using Pairline.Bench.Shared;
using Pairline.Game.Progress;

namespace Pairline.DesktopBench;

/// <summary>
/// The whole table of the desktop game against two raylib windows written in C (bench/RaylibWindows),
/// compiled with clang against the libraylib.so that the game ships: an empty window (start-up and idle
/// CPU) and one that draws a little of every kind each frame (memory: drawing pages in the renderer's
/// shader compiler). Every measurement is a process of its own, alternated run by run, so a noisy moment
/// of the shared machine hits both sides alike. Rows:
/// - resident memory after 300 frames on the menu (returning player) and on a 15 x 15 level;
/// - the first frame that shows a visible page pixel against the empty window's first frame;
/// - the history page's frame p99 while dragged and at rest, against the idle menu (Pairline.Bench's modes);
/// - a stroke frame's p99 on 15 x 15 against the board frame's p99 (the same);
/// - CPU while nothing moves on the menu, a 15 x 15 level, the history, settings and achievements pages, against the empty window;
/// - the first input after a still moment to the frame that takes it, resting game against the same game running frames;
/// - sound on a scripted level with a busy loop on every other core: stretches of 2 ms or more in which
///   the sink waited for the game, the game's own count of late periods, and the touch-to-sound delay.
/// </summary>
public static class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private const string Usage = """
        usage: Pairline.DesktopBench --game PATH [--bench PATH] [--runs N] [--idle-seconds S] [--no-sound] [--no-frames]
          --game PATH      the built game (the published native Pairline; its folder holds libraylib.so and content/)
          --bench PATH     Pairline.Bench, for the history and stroke frames (default: its Release build in bench/)
          --runs N         alternated rounds of each measurement (default 5)
          --idle-seconds S how long idle CPU is sampled (default 10)
          --no-sound       leave out the sound row (it runs a 30 s level with every other core kept busy)
          --no-frames      leave out the history and stroke rows
          --only GROUP     only the start-up and memory rows, the idle rows, the latency rows, the frame rows or the sound rows
                           (start, idle, latency, frames, sound)
        Prints every row with its goal; exit 1 when a goal is missed, 2 on a bad option or a failed measurement.
        """;

    /// <summary>
    /// Set by Row and by the sound block, and not cleared anywhere, so one missed goal is enough to
    /// turn the exit code into 1 at the end of Run.
    /// </summary>
    private static bool missed;

    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var game = Arg(args, "--game");
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("Pairline.DesktopBench: --game PATH of the built game is needed (see --help)");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Pairline.DesktopBench: no display (run it under xvfb-run)");
            return 2;
        }
        // A missing option takes its default through the same parser as a given one. Zero runs are
        // refused because there would be nothing to take a median of, and zero seconds because the
        // idle share is divided by the time sampled.
        if (!int.TryParse(Arg(args, "--runs") ?? "5", NumberStyles.Integer, Inv, out var runs) || runs < 1
            || !double.TryParse(Arg(args, "--idle-seconds") ?? "10", NumberStyles.Float, Inv, out var idleSeconds) || idleSeconds <= 0)
        {
            Console.Error.WriteLine("Pairline.DesktopBench: --runs wants a whole number of at least 1, --idle-seconds a positive number");
            return 2;
        }
        try
        {
            // The full path matters further on: the library's path is derived from it and becomes
            // the target of a symbolic link, which must not depend on the working directory.
            return Run(Path.GetFullPath(game), args, runs, idleSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
        {
            // Only the first line is shown, since the message of a failed compile carries the
            // compiler's whole error output.
            Console.Error.WriteLine("benchmark failed: " + e.Message.Split('\n')[0]);
            return 2;
        }
    }

    private static int Run(string game, string[] args, int runs, double idleSeconds)
    {
        // The published game has the library beside it, the JIT build among its runtimes.
        var folder = Path.GetDirectoryName(game)!;
        // When neither place has the library, the path beside the game is passed on all the same,
        // so that CWindows.Build fails with a message naming it.
        var library = new[] { Path.Combine(folder, "libraylib.so"), Path.Combine(folder, "runtimes", "linux-x64", "native", "libraylib.so") }
            .FirstOrDefault(File.Exists) ?? Path.Combine(folder, "libraylib.so");
        var (empty, draw) = CWindows.Build(library);
        var bigLevel = BigLevel(Path.Combine(Path.GetDirectoryName(game)!, "content"))
            ?? throw new InvalidOperationException("the game's content has no 15 x 15 pack");
        var bench = Arg(args, "--bench") ?? RepoFiles.Find("bench/Pairline.Bench/bin/Release/net10.0/Pairline.Bench");
        var only = Arg(args, "--only");
        // Without --only each group is wanted; with it, only the group of exactly that name. An
        // unknown name therefore matches none and leaves the table without measured rows.
        bool Wanted(string group) => only == null || only == group;
        var frames = !args.Contains("--no-frames") && Wanted("frames");
        // The benchmark program is demanded only when its rows will be measured, and before the
        // first measurement, so that a missing build does not surface after minutes of work.
        if (frames && (bench == null || !File.Exists(bench)))
        {
            throw new InvalidOperationException("Pairline.Bench is not built (dotnet build -c Release bench/Pairline.Bench), or pass --bench, or --no-frames");
        }
        var root = Directory.CreateTempSubdirectory("pairline-table-").FullName;
        try
        {
            // Two records: a short one for the ordinary returning player, and one of 300 completed
            // levels that only the idle measurement of the history page uses.
            var returning = Player(root, "returning", 4);
            var many = Player(root, "history", 300);
            var toHistory = Path.Combine(root, "to-history.txt");
            File.WriteAllText(toHistory, "wait 1\ntap PageMenu_GoPageHistoryBtn\n");
            var toSettings = Path.Combine(root, "to-settings.txt");
            File.WriteAllText(toSettings, "wait 1\ntap PageMenu_GoPageSettingsBtn\n");
            var toAchievements = Path.Combine(root, "to-achievements.txt");
            File.WriteAllText(toAchievements, "wait 1\ntap PageMenu_GoPageAchievementsBtn\n");
            Console.WriteLine($"Pairline table: {runs} alternated runs of each (medians), idle sampled over {idleSeconds:F0} s; a shared machine: read the ratios");

            var s = new Samples();
            // The group test sits in the loop condition, so an unwanted group runs zero rounds and
            // leaves no samples. Each round starts every program once, which spreads slow moments
            // of the machine over both sides instead of loading them onto one.
            for (var i = 0; i < runs && Wanted("start"); i++)
            {
                s.Add("c-draw", StartUp(draw, ["--frames", "300"], "mark first-frame"));
                s.Add("c-empty", StartUp(empty, ["--frames", "300"], "mark first-frame"));
                s.Add("menu", StartUp(game, ["--data-dir", returning, "--frames", "300"], "mark page-visible"));
                s.Add("level", StartUp(game, ["--data-dir", returning, "--frames", "300", "--open-level", bigLevel], "mark page-visible"));
            }
            for (var i = 0; i < runs && Wanted("idle"); i++)
            {
                s.Add("c-empty", "cpu", Idle(empty, [], "mark first-frame", idleSeconds));
                s.Add("menu", "cpu", Idle(game, ["--data-dir", returning], "mark page-visible", idleSeconds));
                s.Add("level", "cpu", Idle(game, ["--data-dir", returning, "--open-level", bigLevel], "mark page-visible", idleSeconds));
                // The scripted pages are sampled 1.5 s longer than the others. The figures stay
                // comparable because Idle returns CPU time divided by the elapsed time, not a
                // total.
                s.Add("history", "cpu", Idle(game, ["--data-dir", many, "--script", toHistory], "mark page-visible", idleSeconds + 1.5));
                s.Add("settings", "cpu", Idle(game, ["--data-dir", returning, "--script", toSettings], "mark page-visible", idleSeconds + 1.5));
                s.Add("achievements", "cpu", Idle(game, ["--data-dir", returning, "--script", toAchievements], "mark page-visible", idleSeconds + 1.5));
            }
            // Keyed by whether the game may rest. The single delays of all rounds are pooled, not
            // one median per round: 5 runs of 6 moves give up to 30 values a side, fewer when a
            // move reached no frame in time.
            var latency = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
            for (var i = 0; i < runs && Wanted("latency"); i++)
            {
                foreach (var rest in new[] { true, false })
                {
                    latency[rest].AddRange(Latency.Measure(game, ["--data-dir", returning], rest, 6));
                }
            }
            for (var i = 0; i < runs && frames; i++)
            {
                foreach (var mode in new[] { "menu", "history", "history-rest", "engine", "stroke" })
                {
                    s.Add("f-" + mode, BenchMode(bench!, mode));
                }
            }
            // Null stands for "not measured" and skips the whole sound block below. It is measured
            // once, whatever --runs says.
            Sound? sound = args.Contains("--no-sound") || !Wanted("sound") ? null : Sound.Measure(game, root);

            Console.WriteLine();
            Console.WriteLine($"{"figure",-62}{"game",10}{"C",10}{"ratio",8}  goal");
            // The marks report KiB, so dividing by 1024 gives MiB. With no samples this is NaN and
            // stays NaN through the division, which Row relies on.
            var cr = s.Median("c-draw", "rss") / 1024;
            Row("RSS after 300 frames, menu, returning player (MiB)", s.Median("menu", "rss") / 1024, cr, "<= 1.08", 1.08);
            // A limit of NaN makes the row informative only: it prints without a verdict and
            // cannot set the missed flag.
            Row("  PSS of the same (MiB)", s.Median("menu", "pss") / 1024, s.Median("c-draw", "pss") / 1024, "", double.NaN);
            Row($"RSS after 300 frames, level {bigLevel} 15 x 15 (MiB)", s.Median("level", "rss") / 1024, cr, "<= 1.20", 1.20);
            Row("  PSS of the same (MiB)", s.Median("level", "pss") / 1024, s.Median("c-draw", "pss") / 1024, "", double.NaN);
            Row("first frame with a visible page pixel (ms from start)", s.Median("menu", "ms"), s.Median("c-empty", "ms"), "<= 1.10", 1.10);
            // These lines do not go through Row, which drops unmeasured figures, so they need
            // their own test or they would print NaN.
            if (Wanted("start"))
            {
                Console.WriteLine(string.Create(Inv, $"  (first visible page in frame {s.Median("menu", "frame"):F0}; frames drawn of 300 on the menu {s.Median("menu", "drawn"):F0})"));
                Console.WriteLine(string.Create(Inv,
                    $"  (main thread's allocations per frame at rest, frames 121 to 300: menu {s.Median("menu", "alloc"):F0} bytes, 15 x 15 level {s.Median("level", "alloc"):F0} bytes)"));
            }
            if (frames)
            {
                // Here the second column holds another of the game's own frame figures instead of
                // a C window, which the last argument of Row names after the goal.
                var m99 = s.Median("f-menu", "p99");
                Row("history page frame p99, dragged, against the idle menu (ms)", s.Median("f-history", "p99"), m99, "<= 1.30", 1.30, "menu");
                Row("history page frame p99, at rest, against the idle menu (ms)", s.Median("f-history-rest", "p99"), m99, "<= 1.30", 1.30, "menu");
                Row("stroke frame p99 on 15 x 15, against the board frame (ms)", s.Median("f-stroke", "p99"), s.Median("f-engine", "p99"), "<= 1.30", 1.30, "board");
            }
            // Shares of a core become percentages for display; the factor cancels out in the
            // ratio.
            var ec = s.Median("c-empty", "cpu") * 100;
            // The goal of 0.05 limits the ratio to the empty window, not the percentage: 0.10 %
            // for the game against 4.00 % for the window is 0.025 and passes.
            Row("idle CPU on the menu (% of a core)", s.Median("menu", "cpu") * 100, ec, "<= 0.05", 0.05);
            Row("idle CPU on a 15 x 15 level (% of a core)", s.Median("level", "cpu") * 100, ec, "<= 0.05", 0.05);
            Row("idle CPU on the history page (% of a core)", s.Median("history", "cpu") * 100, ec, "<= 0.05", 0.05);
            Row("idle CPU on the settings page (% of a core)", s.Median("settings", "cpu") * 100, ec, "<= 0.05", 0.05);
            Row("idle CPU on the achievements page (% of a core)", s.Median("achievements", "cpu") * 100, ec, "<= 0.05", 0.05);
            // The percentile helper needs at least one value: on an empty list its index would be
            // -1 and ElementAt would throw.
            if (latency[true].Count > 0)
            {
                // Picks an existing value by rank and does not average: of 30 values, 0.5 takes
                // index 15, the 16th smallest. The cap keeps the index inside the list for a share
                // of 1. Samples.Median differs, as it averages the middle two of an even count.
                static double P(List<double> l, double q) => l.Order().ElementAt(Math.Min(l.Count - 1, (int)(q * l.Count)));
                Row("first input after a still moment to its frame, median (ms)", P(latency[true], 0.5), P(latency[false], 0.5), "", double.NaN, "running frames");
                Row("  the same, 90th percentile (ms)", P(latency[true], 0.9), P(latency[false], 0.9), "", double.NaN, "running frames");
            }
            if (sound is { } snd)
            {
                Console.WriteLine(string.Create(Inv,
                    $"{"sound, every other core busy: sink waits of 2 ms or more",-62}{snd.SinkWaits,10}{"",10}{"",8}  0{(snd.SinkWaits == 0 ? "  ok" : "  MISSED")}"));
                Console.WriteLine(string.Create(Inv,
                    $"{"  late periods the game counted itself",-62}{snd.GameMisses,10}{"",10}{"",8}  0{(snd.GameMisses == 0 ? "  ok" : "  MISSED")}"));
                Console.WriteLine(string.Create(Inv,
                    $"{"  touch-to-sound delay, median (ms)",-62}{snd.LatencyMs,10:F1}{"",10}{"",8}  <= 30{(snd.LatencyMs <= 30 ? "  ok" : "  MISSED")}"));
                Console.WriteLine(string.Create(Inv,
                    $"{"  main thread's allocations per frame in play (bytes, mean; dumps left out)",-62}{snd.Run.AllocPerFrame,10:F0}  (frames that allocated: {snd.Run.AllocatingFrames})"));
                Console.WriteLine(string.Create(Inv,
                    $"{"  collections in the run, longest pause (ms)",-62}{snd.Run.Collections,10}{snd.Run.LongestPauseMs,10:F1}"));
                // The sound rows are printed without Row, so they have to set the flag themselves.
                // The negated comparison also counts a delay of NaN as missed, in line with the
                // verdict printed above.
                missed |= snd.SinkWaits > 0 || snd.GameMisses > 0 || !(snd.LatencyMs <= 30);
            }
            if (Wanted("start"))
            {
                Console.WriteLine();
                // The single values in the order of the runs let a reader see whether a median
                // hides one noisy run.
                Console.WriteLine("per run: menu RSS " + s.Join("menu", "rss", 1024) + " | C draw RSS " + s.Join("c-draw", "rss", 1024));
                Console.WriteLine("per run: visible page ms " + s.Join("menu", "ms") + " | C empty first frame ms " + s.Join("c-empty", "ms"));
            }
            if (missed)
            {
                Console.WriteLine("a goal was MISSED");
            }
            return missed ? 1 : 0;
        }
        finally
        {
            // Runs after a failed measurement too, so the player folders and scripts do not pile
            // up in the temporary directory.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Prints one comparison and judges a / b against the limit, where lower is better. For example
    /// a = 110, b = 100 and a limit of 1.08 give 1.10, which prints MISSED and sets the flag.
    /// </summary>
    private static void Row(string name, double a, double b, string goal, double limit, string against = "C")
    {
        // Both sides must be missing for a row to be skipped. If just one is NaN, the ratio is
        // NaN, fails the comparison below and counts as missed, so a half-measured row cannot
        // pass.
        if (double.IsNaN(a) && double.IsNaN(b))
        {
            return; // not measured in this run
        }
        var ratio = a / b;
        // The idle rows are far below their goals: two places would show them as 0.
        var shown = ratio < 0.1 ? ratio.ToString("F3", Inv) : ratio.ToString("F2", Inv);
        var verdict = double.IsNaN(limit) ? "" : ratio <= limit ? "  ok" : "  MISSED";
        // Written as a negated <= because each comparison with NaN is false: ratio > limit would
        // let a NaN ratio through.
        missed |= !double.IsNaN(limit) && !(ratio <= limit);
        var side = against == "C" ? "" : $" ({against})";
        Console.WriteLine(string.Create(Inv, $"{name,-62}{a,10:F2}{b,10:F2}{shown,8}  {goal}{side}{verdict}"));
    }

    /// <summary>A data folder whose record has levels 1..<paramref name="levels"/> of the first pack completed with 3 stars.</summary>
    private static string Player(string root, string name, int levels)
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        // The arrays are one longer than the number of levels because they are indexed by level
        // number, from 1, and entry 0 stays unused. For 4 levels that means length 5, 12 stars in
        // all and level 5 as the next to play.
        var user = new UserData
        {
            levels_stars = new int[levels + 1],
            levels_moves = new int[levels + 1],
            allLevelsAmount = levels,
            allStarsAmount = 3 * levels,
            nextPlayLevelID = levels + 1,
            counterOfTutor = 10,
            isTutorialHint = true,
            index = (ulong)levels,
        };
        for (var i = 1; i <= levels; i++)
        {
            user.levels_stars[i] = 3;
            user.levels_moves[i] = 5;
        }
        File.WriteAllBytes(Path.Combine(dir, "usr"), UserDataFile.Encode(user));
        return dir;
    }

    /// <summary>The first level of the first 15 x 15 pack, as PACK:LEVEL.</summary>
    private static string? BigLevel(string content)
    {
        // Takes the first pack in file order that is 15 wide and 15 high: an id of 7 whose lid
        // list starts with 301 gives "7:301". A missing or malformed packs.json ends in null just
        // like a list without such a pack, and Run turns both into one error.
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "packs.json")));
            foreach (var p in doc.RootElement.GetProperty("packs").EnumerateArray())
            {
                if (p.GetProperty("w").GetInt32() == 15 && p.GetProperty("h").GetInt32() == 15)
                {
                    return $"{p.GetProperty("id").GetInt32()}:{p.GetProperty("lid")[0].GetInt32()}";
                }
            }
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
        }
        return null;
    }

    /// <summary>Time from process start to the mark (measured from outside), and the memory marks after 300 frames.</summary>
    private static Dictionary<string, double> StartUp(string exe, string[] args, string mark)
    {
        var result = new Dictionary<string, double>();
        // Started before the process is, so the time includes creating the process and loading its
        // libraries.
        var watch = Stopwatch.StartNew();
        using var p = Start(exe, args);
        string? line;
        // Reads until the child closes its output, which relies on the caller passing --frames so
        // that the child ends by itself. Only the first line with the mark is timed; later ones
        // are ignored.
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(mark, StringComparison.Ordinal) && !result.ContainsKey("ms"))
            {
                result["ms"] = watch.Elapsed.TotalMilliseconds;
                // A mark without a frame number counts as frame 1.
                result["frame"] = Field(line, "frame") ?? 1;
            }
            if (line.StartsWith("mark frame=300", StringComparison.Ordinal))
            {
                // A field missing from the memory mark becomes NaN, so the key exists as soon as
                // the line was seen. The check after the loop thus tests for the line itself, not
                // for a readable number.
                result["rss"] = Field(line, "rss-kib") ?? double.NaN;
                result["pss"] = Field(line, "pss-kib") ?? double.NaN;
                result["drawn"] = Field(line, "drawn") ?? 300;
                result["alloc"] = Field(line, "alloc-bytes-per-frame") ?? double.NaN;
            }
        }
        Finish(p, exe);
        if (!result.ContainsKey("ms") || !result.ContainsKey("rss"))
        {
            throw new InvalidOperationException($"{exe} {string.Join(' ', args)} printed no '{mark}' or memory mark");
        }
        return result;
    }

    /// <summary>Share of one core used over <paramref name="seconds"/>, from 3 s after the mark (once the page's show has ended).</summary>
    private static double Idle(string exe, string[] args, string mark, double seconds)
    {
        using var p = Start(exe, args);
        string? line;
        // Reading stops at the mark, or at the end of the output if the child quits early. What
        // the child prints later stays in the pipe until Finish drains it.
        while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith(mark, StringComparison.Ordinal))
        {
        }
        Thread.Sleep(3000);
        var t0 = CpuSeconds(p.Id);
        var w = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var t1 = CpuSeconds(p.Id);
        // The real elapsed time is the divisor, since a sleep on a busy machine can last longer
        // than asked. CPU time of 0.02 s over 10 s gives 0.002, shown as 0.20 %.
        var elapsed = w.Elapsed.TotalSeconds;
        // Process.Kill would end the game at once with SIGKILL; the TERM signal lets it shut down
        // in its own way. Finish then waits for that and kills it only after its time limit.
        Process.Start("kill", ["-TERM", p.Id.ToString(Inv)])!.WaitForExit();
        Finish(p, exe);
        return (t1 - t0) / elapsed;
    }

    /// <summary>One of Pairline.Bench's frame measurements: its result line's figures.</summary>
    private static Dictionary<string, double> BenchMode(string bench, string mode)
    {
        using var p = Start(bench, ["--mode", mode]);
        var output = p.StandardOutput.ReadToEnd();
        Finish(p, bench);
        // The space after the mode is part of the match: without it "history" would also accept
        // the line of "history-rest".
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith($"result {mode} ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"Pairline.Bench --mode {mode} printed no result");
        var d = new Dictionary<string, double>();
        // The first two words are "result" and the mode; each word after them must be name=number.
        // "result stroke p99=4.2" gives one entry, p99 with 4.2.
        foreach (var kv in line.Split(' ').Skip(2).Select(x => x.Split('=')))
        {
            d[kv[0]] = double.Parse(kv[1], Inv);
        }
        return d;
    }

    /// <summary>
    /// CPU time of the process's threads so far, in nanoseconds where the system keeps it per thread (an idle game
    /// uses well under a hundredth of a core: clock ticks of 10 ms would round its figure to a tenth of a percent).
    /// </summary>
    private static double CpuSeconds(int pid)
    {
        try
        {
            var ns = 0.0;
            // The first number in a thread's schedstat is its time on the CPU in nanoseconds, so
            // the sum over the threads divided by 1e9 is seconds.
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    ns += double.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], Inv);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The thread ended meanwhile.
                }
            }
            return ns / 1e9;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // Reached when the thread folder itself could not be listed. This reading is coarser, as
        // it counts in clock ticks.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // Fields after the command name in parentheses (which may hold spaces): utime and stime are 14 and 15.
        var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The text after the parenthesis starts at field 3, so field n sits at index n - 3: 14 and
        // 15 become 11 and 12. The division below takes 100 ticks to the second.
        var ticks = double.Parse(rest[11], Inv) + double.Parse(rest[12], Inv);
        return ticks / 100.0;
    }

    /// <summary>
    /// Starts a child with marks turned on. Standard error is drained by events, with or without a
    /// listener, so a talkative child cannot block on a full pipe; onError is called off the
    /// caller's thread. Standard output is left to the caller, who must read it or call Finish.
    /// </summary>
    internal static Process Start(string exe, string[] args, Action<string>? onError = null)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["PAIRLINE_MARKS"] = "1";
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                onError?.Invoke(e.Data);
            }
        };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Drains the remaining output before waiting, because a child blocked on a full pipe would
    /// never exit. The time limit starts once that output has closed. It reads the stream directly,
    /// so it does not suit a process whose output is read by events.
    /// </summary>
    internal static void Finish(Process p, string exe, int seconds = 120)
    {
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} did not finish");
        }
    }

    /// <summary>
    /// The value runs from after "name=" to the next space: "mark page-visible frame=3" gives 3 for
    /// "frame". Both a missing field and text that is not a number give null, and the caller
    /// chooses the default.
    /// </summary>
    private static double? Field(string line, string name)
    {
        var at = line.IndexOf(name + "=", StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var v = line[(at + name.Length + 1)..].Split(' ')[0];
        return double.TryParse(v, NumberStyles.Float, Inv, out var d) ? d : null;
    }

    /// <summary>
    /// Returns the word after the first occurrence of the option, or null when the option is absent
    /// or is the last word.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Keeps every single value under "who/key", such as "menu/rss", in the order it was added.
    /// Programs and figures need no registration; a new name simply starts a new list.
    /// </summary>
    private sealed class Samples
    {
        private readonly Dictionary<string, List<double>> values = new();

        public void Add(string who, Dictionary<string, double> d)
        {
            foreach (var (k, v) in d)
            {
                Add(who, k, v);
            }
        }

        public void Add(string who, string key, double v)
        {
            if (!values.TryGetValue(who + "/" + key, out var l))
            {
                values[who + "/" + key] = l = new List<double>();
            }
            l.Add(v);
        }

        /// <summary>
        /// NaN for a name without samples is what tells Row that nothing was measured. An odd count
        /// gives the middle value, an even one the mean of the middle two: 1, 2, 3 and 10 give 2.5.
        /// </summary>
        public double Median(string who, string key)
        {
            if (!values.TryGetValue(who + "/" + key, out var l) || l.Count == 0)
            {
                return double.NaN;
            }
            var s = l.Order().ToList();
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }

        /// <summary>
        /// Each value is divided by the scale, so 1024 turns KiB into MiB. An unknown name gives an
        /// empty text instead of an exception.
        /// </summary>
        public string Join(string who, string key, double scale = 1) =>
            values.TryGetValue(who + "/" + key, out var l) ? string.Join(" ", l.Select(v => (v / scale).ToString("F1", Inv))) : "";
    }
}
