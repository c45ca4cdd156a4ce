/*
 * Compares the engine and the game with plain raylib baselines and turns the comparison into an
 * exit code. With --mode, Run carries out one measurement in this process; otherwise it starts
 * this same program once per measurement and run, and the game itself for start-up. RunProcess
 * collects a child's output, Result and StartUp pull figures out of its lines, and Run takes
 * medians over the runs. Row prints each comparison and records a missed target in a static field,
 * which decides between exit codes 0 and 1 at the end.
 */
using System.Diagnostics;
using System.Globalization;

namespace Pairline.Bench;

/// <summary>
/// Runs under an X display (Xvfb) and prints, side by side:
/// - a 225-cell board drawn through the engine and the desktop renderer vs a plain raylib program drawing
///   the same primitives grouped by kind: median and 99th-percentile frame time over 600 uncapped frames;
/// - the time from process start to the first drawn frame of the game vs an empty raylib window;
/// - resident memory after 300 frames, for each;
/// - the real game on a 15 x 15 level while a stroke runs and two toasts slide, against the board;
/// - the real game on the history page (300 levels) while its level pages are dragged and snap, against the idle menu.
/// Every measurement runs in a process of its own. Usage: Pairline.Bench [--game PATH] [--runs N] [--window WxH]
/// (one measurement alone: --mode engine|plain|empty|stroke|history|history-rest|menu; the game modes take --screenshot FILE.png for a look halfway)
/// </summary>
public static class Program
{
    /// <summary>
    /// Frames timed per run; the modes that report memory at frame 300 need at least that many.
    /// </summary>
    private const int Frames = 600;

    private const string Usage = """
        usage: Pairline.Bench [--game PATH] [--runs N] [--window WxH]
               Pairline.Bench --mode engine|plain|empty|stroke|history|history-rest|menu [--window WxH] [--screenshot FILE.png]
        Prints the board, start-up, memory, stroke and history-drag figures side by side; exit 1 when a target is missed,
        2 on a bad option or without a display.
        """;

    /// <summary>
    /// Set by Row and never cleared, so one missed target anywhere in the tables makes the whole
    /// run return 1.
    /// </summary>
    private static bool missed;

    public static int Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Checked before any mode runs, so a child process goes through it as well.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("cannot open a window: no display (DISPLAY is not set); run it under Xvfb, as bench/run.sh does");
            return 2;
        }
        // Covers failed measurements, children that did not finish, figures that do not parse and
        // programs that cannot be started. Other exceptions pass through.
        try
        {
            return Run(args);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or FormatException or System.ComponentModel.Win32Exception)
        {
            // A measurement that failed says so in one line, not with a stack trace.
            Console.Error.WriteLine("benchmark failed: " + e.Message.Split('\n')[0]);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        var window = Arg(args, "--window") ?? "540x960";
        // Without --mode the value is null, no case matches and the full comparison below runs.
        switch (Arg(args, "--mode"))
        {
            case "engine": return EngineBoard.Run(Frames, window);
            case "plain": return PlainBoard.Run(Frames, window);
            // 300 frames are enough here: the memory mark comes with frame 300, and frame times
            // are not collected.
            case "empty": return EmptyWindow.Run(300, window);
            case "stroke": return StrokeLevel.Run(Frames, window, Arg(args, "--screenshot"));
            case "history": return HistoryDrag.Run(Frames, window, drag: true, Arg(args, "--screenshot"));
            // Drag stays true for the resting page, because that flag is what opens the history
            // page; rest then holds back the input.
            case "history-rest": return HistoryDrag.Run(Frames, window, drag: true, Arg(args, "--screenshot"), rest: true);
            case "menu": return HistoryDrag.Run(Frames, window, drag: false, Arg(args, "--screenshot"));
        }
        var game = Arg(args, "--game") ?? Path.Combine(AppContext.BaseDirectory, "Pairline");
        // Zero runs are refused because there would be nothing to take a median of.
        if (!int.TryParse(Arg(args, "--runs") ?? "5", NumberStyles.Integer, CultureInfo.InvariantCulture, out var runs) || runs < 1)
        {
            Console.Error.WriteLine("--runs wants a whole number of at least 1");
            return 2;
        }
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"the built game is missing: {game} (build src/Desktop in Release, or pass --game)");
            return 2;
        }
        // The benchmark's own executable, started again with --mode for each measurement, so that
        // none of them inherits memory or warmed-up code from another.
        var self = Path.Combine(AppContext.BaseDirectory, "Pairline.Bench");

        Console.WriteLine($"Pairline benchmark: window {window}, {Frames} frames uncapped, {runs} runs each (medians of runs)");
        var engine = new List<Dictionary<string, double>>();
        var plain = new List<Dictionary<string, double>>();
        var phases = new List<Dictionary<string, double>>();
        var stroke = new List<Dictionary<string, double>>();
        var history = new List<Dictionary<string, double>>();
        var menu = new List<Dictionary<string, double>>();
        var historyRest = new List<Dictionary<string, double>>();
        string? strokeInfo = null;
        string? historyInfo = null;
        for (var i = 0; i < runs; i++)
        {
            // Alternate, so that a noisy moment of the shared machine hits both alike.
            plain.Add(Result(self, ["--mode", "plain", "--window", window], "plain"));
            // One dictionary holds the figures of both lines, and it goes into the engine and
            // phases lists alike.
            var e = Result(self, ["--mode", "engine", "--window", window], "engine", "phases");
            engine.Add(e);
            phases.Add(e);
            // The info text is overwritten in each round, so the one printed later comes from the
            // last run.
            stroke.Add(Result(self, ["--mode", "stroke", "--window", window], out strokeInfo, "stroke", "stroke-phases"));
            menu.Add(Result(self, ["--mode", "menu", "--window", window], "menu", "menu-phases"));
            history.Add(Result(self, ["--mode", "history", "--window", window], out historyInfo, "history", "history-phases"));
            // Just the main line is asked for, since no phase split of the resting page is shown.
            historyRest.Add(Result(self, ["--mode", "history-rest", "--window", window], "history-rest"));
        }
        var gameStarts = new List<(double Ms, double Rss)>();
        var emptyStarts = new List<(double Ms, double Rss)>();
        // Shared by all the game starts below and deleted after the report; it keeps them away
        // from the player's own data.
        var data = Directory.CreateTempSubdirectory("pairline-bench-").FullName;
        for (var i = 0; i < runs; i++)
        {
            emptyStarts.Add(StartUp(self, ["--mode", "empty", "--window", window]));
            gameStarts.Add(StartUp(game, ["--window", window, "--frames", "300", "--data-dir", data]));
        }

        // The median over the runs of one figure per run, so a p99 here is the median of the runs'
        // 99th percentiles, not a percentile of all frames together. The key must be one the child
        // printed.
        double M(List<Dictionary<string, double>> l, string k) => Median(l.Select(d => d[k]));
        var em = M(engine, "median");
        var pm = M(plain, "median");
        var e99 = M(engine, "p99");
        var p99 = M(plain, "p99");
        var gs = Median(gameStarts.Select(s => s.Ms));
        var es = Median(emptyStarts.Select(s => s.Ms));
        var gr = Median(gameStarts.Select(s => s.Rss));
        var er = Median(emptyStarts.Select(s => s.Rss));
        Console.WriteLine();
        // The column widths 34, 16, 16 and 8 are those of Row, and have to change together with
        // them.
        Console.WriteLine($"{"",-34}{"engine / game",16}{"plain / empty",16}{"ratio",8}  target");
        // Both conditions must hold: 6 ms against 5 ms is a ratio of 1.20 and passes, while 18 ms
        // against 17 ms has a good ratio but misses the 16.7 ms limit.
        Row("board frame median (ms)", em, pm, "<= 1.20 and <= 16.7 ms", em / pm <= 1.2 && em <= 16.7);
        Row("board frame p99 (ms)", e99, p99, "<= 1.20", e99 / p99 <= 1.2);
        // An empty target marks a row for information; it cannot fail the run.
        Row("board RSS after 300 frames (MiB)", M(engine, "rss-kib") / 1024, M(plain, "rss-kib") / 1024, "", true);
        Row("first frame from start (ms)", gs, es, "<= 1.30", gs / es <= 1.3);
        Row("RSS after 300 frames (MiB)", gr / 1024, er / 1024, "<= 1.25", gr / er <= 1.25);
        // Drawing anything at all pages in the software renderer's shader compiler (about 10 MiB here), which
        // an empty window never does: the plain board program is the floor for a program that draws.
        Row("game RSS vs the plain board (MiB)", gr / 1024, M(plain, "rss-kib") / 1024, "", true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine frame median split: scene frame {M(phases, "step"):F2} ms, draw list {M(phases, "drawlist"):F2} ms, replay and swap {M(phases, "render"):F2} ms"));
        Console.WriteLine();
        var s99 = M(stroke, "p99");
        Console.WriteLine($"{"",-34}{"stroke",16}{"board",16}{"ratio",8}  target");
        Row("stroke frame median (ms)", M(stroke, "median"), em, "", true);
        // The baseline here is the engine's board, not the plain one, so the ratio shows what the
        // running game adds on top of drawing through the engine.
        Row("stroke frame p99 (ms)", s99, e99, "<= 1.50 and <= 16.7 ms", s99 / e99 <= 1.5 && s99 <= 16.7);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stroke frame split, median (p99): scene frame {M(stroke, "step"):F2} ({M(stroke, "step99"):F2}) ms, draw list {M(stroke, "drawlist"):F2} ({M(stroke, "drawlist99"):F2}) ms, replay and swap {M(stroke, "render"):F2} ({M(stroke, "render99"):F2}) ms"));
        if (strokeInfo != null)
        {
            // Drops the leading "info ", five characters, which Result used to find the line.
            Console.WriteLine(strokeInfo[5..]);
        }
        Console.WriteLine();
        var h99 = M(history, "p99");
        var m99 = M(menu, "p99");
        Console.WriteLine($"{"",-34}{"history drag",16}{"idle menu",16}{"ratio",8}  target");
        Row("history drag frame median (ms)", M(history, "median"), M(menu, "median"), "", true);
        // Set against the menu of the same game, so the cost of running the game at all is in both
        // figures.
        Row("history drag frame p99 (ms)", h99, m99, "<= 1.20", h99 / m99 <= 1.2);
        // What drawing the page costs with nothing moving: the part of the ratio that is not the drag.
        Row("history at rest median (ms)", M(historyRest, "median"), M(menu, "median"), "", true);
        Row("history at rest p99 (ms)", M(historyRest, "p99"), m99, "", true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"history drag frame split, median (p99): scene frame {M(history, "step"):F2} ({M(history, "step99"):F2}) ms, draw list {M(history, "drawlist"):F2} ({M(history, "drawlist99"):F2}) ms, replay and swap {M(history, "render"):F2} ({M(history, "render99"):F2}) ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle menu frame split, median (p99): scene frame {M(menu, "step"):F2} ({M(menu, "step99"):F2}) ms, draw list {M(menu, "drawlist"):F2} ({M(menu, "drawlist99"):F2}) ms, replay and swap {M(menu, "render"):F2} ({M(menu, "render99"):F2}) ms"));
        if (historyInfo != null)
        {
            Console.WriteLine(historyInfo[5..]);
        }
        Console.WriteLine();
        // The single runs behind the medians, in run order, so that a stray run can be told from a
        // steady difference.
        Console.WriteLine("per run: history p99 " + string.Join(" ", history.Select(d => d["p99"].ToString("F2", CultureInfo.InvariantCulture)))
            + " | menu p99 " + string.Join(" ", menu.Select(d => d["p99"].ToString("F2", CultureInfo.InvariantCulture))));
        Console.WriteLine("per run: engine median " + string.Join(" ", engine.Select(d => d["median"].ToString("F2", CultureInfo.InvariantCulture)))
            + " | plain median " + string.Join(" ", plain.Select(d => d["median"].ToString("F2", CultureInfo.InvariantCulture))));
        Console.WriteLine("per run: stroke p99 " + string.Join(" ", stroke.Select(d => d["p99"].ToString("F2", CultureInfo.InvariantCulture)))
            + " | engine p99 " + string.Join(" ", engine.Select(d => d["p99"].ToString("F2", CultureInfo.InvariantCulture))));
        Console.WriteLine("per run: game start " + string.Join(" ", gameStarts.Select(s => s.Ms.ToString("F0", CultureInfo.InvariantCulture)))
            + " | empty start " + string.Join(" ", emptyStarts.Select(s => s.Ms.ToString("F0", CultureInfo.InvariantCulture))));
        Directory.Delete(data, recursive: true);
        if (missed)
        {
            Console.WriteLine("a target was MISSED");
        }
        return missed ? 1 : 0;
    }

    /// <summary>
    /// The caller decides whether the target is met; the target text is for display, apart from its
    /// being empty or not. Figures are written with the invariant culture, so the output does not
    /// change with the machine's language.
    /// </summary>
    private static void Row(string name, double a, double b, string target, bool ok)
    {
        missed |= target.Length > 0 && !ok;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-34}{a,16:F2}{b,16:F2}{a / b,8:F2}  {target}{(target.Length > 0 ? (ok ? "  ok" : "  MISSED") : "")}"));
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null when the name is absent
    /// or comes last. The value is not checked: in "--runs --window 540x960" the value of --runs is
    /// "--window", which then fails to parse as a number.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Median(IEnumerable<double> values) => Report.Percentile(values.ToList(), 50);

    /// <summary>
    /// For callers that have no use for the info line.
    /// </summary>
    private static Dictionary<string, double> Result(string exe, string[] args, params string[] names) =>
        Result(exe, args, out _, names);

    /// <summary>The named result lines of a run, and its "info" line if it printed one.</summary>
    private static Dictionary<string, double> Result(string exe, string[] args, out string? info, params string[] names)
    {
        // The stop function never returns true, so the child's whole output is read. Its exit code
        // is not looked at: a failed run shows by its missing result line.
        var (lines, _) = RunProcess(exe, args, _ => false);
        info = lines.FirstOrDefault(l => l.StartsWith("info ", StringComparison.Ordinal));
        var d = new Dictionary<string, double>();
        foreach (var name in names)
        {
            // The space after the name keeps "history" from matching the line of "history-phases"
            // or "history-rest".
            var line = lines.FirstOrDefault(l => l.StartsWith($"result {name} ", StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"{name} printed no result:\n{string.Join("\n", lines)}");
            // Skips the word "result" and the name; the rest must be key=value pairs. "result
            // phases step=1.250" stores 1.25 under "step". A key that occurs in two of the named
            // lines keeps the later value, which is why keys must not repeat across them.
            foreach (var p in line.Split(' ').Skip(2).Select(p => p.Split('=')))
            {
                d[p[0]] = double.Parse(p[1], CultureInfo.InvariantCulture);
            }
        }
        return d;
    }

    /// <summary>Time from starting the process to its first-frame mark, measured from outside, and its RSS mark.</summary>
    private static (double Ms, double Rss) StartUp(string exe, string[] args)
    {
        // NaN means that no mark was seen yet, so a second mark cannot replace the first; it stays
        // NaN if none comes.
        double firstFrame = double.NaN;
        var (lines, watch) = RunProcess(exe, args, line =>
        {
            return false;
        }, onLine: (line, elapsed) =>
        {
            // The time is taken when the line arrives here, so it includes creating the process
            // and loading its runtime, for the game and the empty window alike.
            if (line.StartsWith("mark first-frame", StringComparison.Ordinal) && double.IsNaN(firstFrame))
            {
                firstFrame = elapsed;
            }
        });
        _ = watch;
        var rssLine = lines.FirstOrDefault(l => l.StartsWith("mark frame=300", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"{exe} printed no memory mark:\n{string.Join("\n", lines)}");
        // The figure runs to the next space: the game's mark goes on with how many frames it drew.
        var figure = rssLine[(rssLine.IndexOf("rss-kib=", StringComparison.Ordinal) + 8)..].Split(' ')[0];
        var rss = double.Parse(figure, CultureInfo.InvariantCulture);
        return (firstFrame, rss);
    }

    /// <summary>
    /// Starts a program and returns its output lines once it has ended. The callback gets each line
    /// with the milliseconds since just before the start. Stop can end the reading early, though
    /// both callers here pass one that returns false.
    /// </summary>
    private static (List<string> Lines, Stopwatch Watch) RunProcess(string exe, string[] args, Func<string, bool> stop,
        Action<string, double>? onLine = null)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // Added one by one, so a path with spaces arrives as a single argument without
            // quoting.
            psi.ArgumentList.Add(a);
        }
        // Set for every child; EmptyWindow prints its marks without looking at it.
        psi.Environment["PAIRLINE_MARKS"] = "1";
        var lines = new List<string>();
        // Started before the process, so that its creation counts as start-up time.
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Error output is read and thrown away. Left unread, it could fill the pipe, and the child
        // would then block on writing while this side waits for its standard output.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            onLine?.Invoke(line, watch.Elapsed.TotalMilliseconds);
            lines.Add(line);
            if (stop(line))
            {
                break;
            }
        }
        // The two minutes count from the end of the reading, not from the start of the process. A
        // child still alive after that is killed with its own children, and Main turns the
        // exception into exit code 2.
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} did not finish");
        }
        return (lines, watch);
    }
}
