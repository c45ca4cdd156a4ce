/*
 * Runs each measurement in a child process and prints medians of the games as ratios to those of
 * an empty window, which is this same executable started with --mode empty. Children report
 * through "mark" lines on standard output. StartUp reads them until the child ends by itself after
 * 300 frames, while Idle waits for one mark, samples the CPU time in /proc and then ends the child
 * with a signal. Both go through Start and Finish, and Main gathers their numbers by key in
 * Samples before printing. It needs Linux's /proc, the kill command and a display.
 */
using System.Diagnostics;
using System.Globalization;
using Pairline.Game.Progress;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.DesktopBench;

/// <summary>
/// Start-up, memory and idle of the game against an empty raylib window built from the same libraries,
/// every measurement a process of its own, alternated run by run so a noisy moment hits both alike:
/// - the first frame that shows a page for a returning player (the game's "mark content-frame" line) against
///   the empty window's first frame;
/// - resident memory after 300 frames, on the menu and on a 15 x 15 level;
/// - CPU time over 10 s while nothing moves, on the menu and on a level, against the empty window at 60 fps.
/// Usage: Pairline.DesktopBench --game PATH [--game PATH2 ...] [--runs N] [--idle-seconds S] [--content DIR] [--idle-only]
/// (Pairline.DesktopBench --mode empty is the empty window itself.)
/// </summary>
public static class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine("usage: Pairline.DesktopBench --game PATH [--game PATH ...] [--runs N] [--idle-seconds S] [--content DIR] [--idle-only]");
            return 0;
        }
        // Handled before the --game check, because a child started in this mode is given no --game
        // and would otherwise end with exit code 2.
        if (Arg(args, "--mode") == "empty")
        {
            return EmptyWindow(int.Parse(Arg(args, "--frames") ?? "0", Inv));
        }
        var games = Args(args, "--game");
        // Paths are checked before anything is measured, so a mistyped one ends the program at
        // once instead of partway through the runs.
        if (games.Count == 0 || games.Any(g => !File.Exists(g)))
        {
            Console.Error.WriteLine("Pairline.DesktopBench: --game PATH of a built game is needed (the JIT build's apphost, the published executable)");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Pairline.DesktopBench: no display (run it under xvfb-run)");
            return 2;
        }
        var runs = int.Parse(Arg(args, "--runs") ?? "3", Inv);
        var idleOnly = args.Contains("--idle-only");
        var idleSeconds = double.Parse(Arg(args, "--idle-seconds") ?? "10", Inv);
        // The path of this program itself, so the empty window is started and timed from outside
        // just as a game is.
        var self = Path.Combine(AppContext.BaseDirectory, "Pairline.DesktopBench");
        // Without --content the packs are looked up beside the first game, and the level found
        // there is opened in all the games. Null leaves out the 15 x 15 runs and their row.
        var bigLevel = BigLevel(Arg(args, "--content") ?? Path.Combine(Path.GetDirectoryName(games[0])!, "content"));

        // A returning player: the tutorial and a few levels done, so the game opens on the menu.
        var data = Directory.CreateTempSubdirectory("pairline-desktop-bench-").FullName;
        // The totals have to agree with the arrays: four levels done at three stars each make 12
        // stars, and level 5 is next. All game processes are pointed at this one folder.
        File.WriteAllBytes(Path.Combine(data, "usr"), UserDataFile.Encode(new UserData
        {
            levels_stars = [0, 3, 3, 3, 3],
            levels_moves = [0, 5, 5, 5, 5],
            allLevelsAmount = 4,
            allStarsAmount = 12,
            nextPlayLevelID = 5,
            counterOfTutor = 10,
            isTutorialHint = true,
            index = 4,
        }));
        Console.WriteLine($"Pairline desktop benchmark: {runs} runs each, alternated (medians), idle sampled over {idleSeconds:F0} s; the machine may be shared: compare ratios");

        var empty = new Samples();
        var game = games.ToDictionary(g => g, _ => new Samples());
        // With --idle-only this loop is skipped, so the start-up keys stay empty and their medians
        // are NaN; the output below leaves those figures out.
        for (var i = 0; i < runs && !idleOnly; i++)
        {
            empty.Add(StartUp(self, ["--mode", "empty", "--frames", "300"], "mark first-frame"));
            foreach (var g in games)
            {
                game[g].Add(StartUp(g, ["--data-dir", data, "--frames", "300"], "mark content-frame"));
                if (bigLevel != null)
                {
                    // Only the memory figure is kept from this run. Adding the whole result would
                    // mix the level's start-up times into the menu's "ms" samples.
                    game[g].Add("rss15", StartUp(g, ["--data-dir", data, "--frames", "300", "--open-level", bigLevel], "mark content-frame")["rss"]);
                }
            }
        }
        // Each sample lasts 3 s plus the idle time after its mark. With the defaults and one game
        // that is 3 runs x 3 processes x 13 s, about two minutes.
        for (var i = 0; i < runs; i++)
        {
            empty.Add("cpu", Idle(self, ["--mode", "empty"], "mark first-frame", idleSeconds));
            foreach (var g in games)
            {
                game[g].Add("cpu-menu", Idle(g, ["--data-dir", data], "mark content-frame", idleSeconds));
                game[g].Add("cpu-level", Idle(g, ["--data-dir", data, "--open-level", "1:3"], "mark content-frame", idleSeconds));
            }
        }
        var es = empty.Median("ms");
        var er = empty.Median("rss");
        var ec = empty.Median("cpu");
        Console.WriteLine();
        Console.WriteLine(idleOnly
            ? string.Create(Inv, $"empty raylib window: CPU at 60 fps {ec * 100:F1} % of a core")
            : string.Create(Inv, $"empty raylib window: first frame {es:F0} ms, RSS after 300 frames {er / 1024:F1} MiB, CPU at 60 fps {ec * 100:F1} % of a core"));
        foreach (var g in games)
        {
            var s = game[g];
            Console.WriteLine();
            Console.WriteLine($"game {g}");
            if (!idleOnly)
            {
                // Both sides of a row must be in the same unit, as Row divides one by the other;
                // memory arrives in KiB and is shown in MiB.
                Row("first frame showing a page (ms)", s.Median("ms"), es, 1.10);
                Row("RSS after 300 frames, menu (MiB)", s.Median("rss") / 1024, er / 1024, 1.05);
                if (bigLevel != null)
                {
                    Row($"RSS after 300 frames, {bigLevel} 15x15 (MiB)", s.Median("rss15") / 1024, er / 1024, 1.25);
                }
            }
            Row("idle CPU on the menu (% core)", s.Median("cpu-menu") * 100, ec * 100, 0.25);
            Row("idle CPU on a level (% core)", s.Median("cpu-level") * 100, ec * 100, 0.25);
            if (!idleOnly)
            {
                Console.WriteLine(string.Create(Inv, $"  frames drawn of 300 on the menu: {s.Median("drawn"):F0}; first page in frame {s.Median("frame"):F0}"));
                Console.WriteLine("  per run: start " + s.Join("ms") + " | empty " + empty.Join("ms"));
            }
        }
        Directory.Delete(data, recursive: true);
        return 0;
    }

    /// <summary>
    /// Prints a, b, their ratio and the verdict. The unrounded ratio is compared, so 1.104 is shown
    /// as 1.10 yet is MISSED against a target of 1.10. A NaN median also ends as MISSED, since
    /// comparisons with NaN are false.
    /// </summary>
    private static void Row(string name, double a, double b, double target) =>
        Console.WriteLine(string.Create(Inv, $"  {name,-48}{a,9:F2}{b,9:F2}{a / b,7:F2}  target <= {target:F2}{(a / b <= target ? "  ok" : "  MISSED")}"));

    /// <summary>The first level of the first 15 x 15 pack, as PACK:LEVEL.</summary>
    private static string? BigLevel(string content)
    {
        // A missing file, broken JSON or an absent property ends in null instead of stopping the
        // benchmark, because the 15 x 15 figures are optional.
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

    /// <summary>Time from process start to the mark (measured from outside), and the memory mark after 300 frames.</summary>
    private static Dictionary<string, double> StartUp(string exe, string[] args, string mark)
    {
        var result = new Dictionary<string, double>();
        // Started before the process, so the time includes creating and loading it.
        var watch = Stopwatch.StartNew();
        using var p = Start(exe, args);
        string? line;
        // Reads until the child closes its output, which also keeps the pipe from filling up while
        // it runs.
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            // Only the first matching line counts; a later one must not overwrite the start-up
            // time.
            if (line.StartsWith(mark, StringComparison.Ordinal) && !result.ContainsKey("ms"))
            {
                result["ms"] = watch.Elapsed.TotalMilliseconds;
                // The empty window's mark carries no frame field, and its mark belongs to frame 1,
                // hence the default.
                result["frame"] = Field(line, "frame") ?? 1;
            }
            if (line.StartsWith("mark frame=300", StringComparison.Ordinal))
            {
                result["rss"] = Field(line, "rss-kib") ?? double.NaN;
                // The empty window prints no drawn field either and draws every frame, so 300
                // stands for it.
                result["drawn"] = Field(line, "drawn") ?? 300;
            }
        }
        Finish(p, exe);
        // Both marks are required, so a child that ended early stops the benchmark rather than
        // adding a partial sample.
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
        while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith(mark, StringComparison.Ordinal))
        {
        }
        Thread.Sleep(3000);
        // CPU time is divided by the measured time, not the requested one, since a sleep may
        // overrun. For example 0.5 s of CPU over 10 s gives 0.05, printed as 5 % of a core;
        // several busy threads can take it above 1.
        var t0 = CpuSeconds(p.Id);
        var w = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var t1 = CpuSeconds(p.Id);
        var elapsed = w.Elapsed.TotalSeconds;
        // These children get no frame limit, so they have to be ended from here. TERM can be
        // handled by the process, whereas Process.Kill would send KILL.
        Process.Start("kill", ["-TERM", p.Id.ToString(Inv)])!.WaitForExit();
        Finish(p, exe);
        return (t1 - t0) / elapsed;
    }

    /// <summary>User and system time of every thread of the process so far.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // Fields after the command name in parentheses (which may hold spaces): utime and stime are 14 and 15.
        var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The split starts at field 3, the process state, so index 11 is field 14 and index 12 is
        // field 15.
        var ticks = double.Parse(rest[11], Inv) + double.Parse(rest[12], Inv);
        // Counts 100 clock ticks to the second: 250 ticks become 2.5 s.
        return ticks / 100.0;
    }

    /// <summary>
    /// Starts a child with its output piped to the caller, who must read it and then call Finish.
    /// ArgumentList passes each argument whole, so paths with spaces need no quoting.
    /// </summary>
    private static Process Start(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["PAIRLINE_MARKS"] = "1";
        var p = Process.Start(psi)!;
        // Error output is read and dropped; left unread, a full pipe would block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Drains the remaining output first, because a child blocked on a full pipe could not exit.
    /// The 60 s limit runs from the end of that output, and a child that exceeds it is killed with
    /// its descendants.
    /// </summary>
    private static void Finish(Process p, string exe)
    {
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} did not finish");
        }
    }

    /// <summary>
    /// Takes the text between "name=" and the next space: "mark frame=300 rss-kib=81920" with
    /// rss-kib gives 81920. The result is null when the name is absent or the value is not a
    /// number, and callers choose their own default.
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

    /// <summary>An empty raylib window at 60 fps: the floor for start-up, memory and idle CPU.</summary>
    private static int EmptyWindow(int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags have to be set before InitWindow to apply to the window it creates.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "empty");
        SetTargetFPS(60);
        var background = new Color(0x0F, 0x12, 0x18, 0xFF);
        // Counts from 1, so n is the number of the frame being drawn. With 0 frames the loop runs
        // until the window is closed, which is how Idle uses it.
        for (var n = 1; !WindowShouldClose() && (frames == 0 || n <= frames); n++)
        {
            BeginDrawing();
            ClearBackground(background);
            EndDrawing();
            // Printed after EndDrawing, so the mark stands for a finished frame.
            if (n == 1)
            {
                Console.WriteLine("mark first-frame");
            }
            if (n == 300)
            {
                // The prefix and the rss-kib key must match what StartUp looks for.
                Console.WriteLine($"mark frame=300 rss-kib={ResidentKib()}");
            }
        }
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Reads the calling process's own status, so it serves the empty window only; games report
    /// their memory in their own mark line. Gives -1 when there is no VmRSS line.
    /// </summary>
    private static long ResidentKib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), Inv);
            }
        }
        return -1;
    }

    /// <summary>
    /// The first occurrence wins, and the next argument is taken as the value whatever it looks
    /// like. A name in last place counts as absent, so the caller's default applies.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Collects the value after each occurrence of the name, in command-line order, which is also
    /// the order in which games are run and printed.
    /// </summary>
    private static List<string> Args(string[] args, string name)
    {
        var l = new List<string>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                l.Add(args[i + 1]);
            }
        }
        return l;
    }

    /// <summary>
    /// Measurements by key, in the order they were added. Keys are plain strings shared by the
    /// adding and printing code, so a misspelt one shows up as NaN rather than as an error.
    /// </summary>
    private sealed class Samples
    {
        private readonly Dictionary<string, List<double>> values = new();

        public void Add(Dictionary<string, double> d)
        {
            foreach (var (k, v) in d)
            {
                Add(k, v);
            }
        }

        public void Add(string key, double v)
        {
            if (!values.TryGetValue(key, out var l))
            {
                values[key] = l = new List<double>();
            }
            l.Add(v);
        }

        public double Median(string key)
        {
            if (!values.TryGetValue(key, out var l) || l.Count == 0)
            {
                return double.NaN;
            }
            var s = l.OrderBy(x => x).ToList();
            // An odd count takes the middle value and an even one the mean of the middle two: 1,
            // 2, 3, 4 gives 2.5.
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }

        /// <summary>
        /// Keeps run order instead of sorting, so the game's and the empty window's values line up
        /// run by run.
        /// </summary>
        public string Join(string key) => values.TryGetValue(key, out var l) ? string.Join(" ", l.Select(v => v.ToString("F0", Inv))) : "";
    }
}
