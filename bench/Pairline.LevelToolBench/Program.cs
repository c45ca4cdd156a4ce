/*
 * Measures the level tool's speed and turns the results into an exit code: 0 when the sections
 * that ran met their targets, 1 when one did not, 2 for an unknown option. The top-level
 * statements read the options into locals and pass them to one local function per section. Each of
 * those functions prints its own table and returns a bool, which is folded into ok. Decoding also
 * starts this same program again as a child process with --decode-after-small, a mode handled
 * before normal option parsing, and reads the time the child prints.
 */
using System.Diagnostics;
using System.Globalization;
using Pairline.Game.Content;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

// Timing program for the level tool:
//  1. generation of one unique level per size, on one core (one thread, levels one after another);
//  2. the uniqueness proof on shipped levels of 13 x 13 to 15 x 15, side by side with CaDiCaL given
//     the same edge encoding as DIMACS files and the same lazy loop of cycle cuts (CaDiCaL's own
//     solve() time only, measured by a small driver linked against libcadical);
//  3. decoding the largest level file;
//  4. with --only set: the whole shipped set made by the generate command on 8 jobs (target 5 minutes).
//
// Usage: Pairline.LevelToolBench [--content DIR] [--proofs N] [--scale F] [--only gen|proof|decode|set]
//        [--jobs N] [--cadical PROGRAM]   (default: build bench/CadicalDriver/driver.cpp with g++ -lcadical)
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Pairline.LevelToolBench [--content DIR] [--proofs N] [--scale F] [--only gen|proof|decode|set] [--jobs N] [--cadical PROGRAM]");
    return 0;
}
// Child mode, started by Decoding. It prints nothing but one number, because the parent puts the
// whole trimmed output into its own report line.
if (args.Length == 2 && args[0] == "--decode-after-small")
{
    var all = Directory.GetFiles(args[1], "levels_*.json").OrderBy(f => new FileInfo(f).Length).ToList();
    LoaderLevels.Decode(File.ReadAllText(all[0]), Path.GetFileName(all[0]));
    // The text is read before the stopwatch starts, so the figure covers decoding alone, without
    // process start, disk access or the small file.
    var big = File.ReadAllText(all[^1]);
    var watch = Stopwatch.StartNew();
    LoaderLevels.Decode(big, Path.GetFileName(all[^1]));
    Console.WriteLine(watch.Elapsed.TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
    return 0;
}

var content = "content";
var proofs = 60;
var scale = 1.0;
string? only = null;
string? cadical = null;
var jobs = 8;
// Options come as name and value pairs, hence the step of two.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--content": content = args[i + 1]; break;
        case "--proofs": proofs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--scale": scale = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--only": only = args[i + 1]; break;
        case "--cadical": cadical = args[i + 1]; break;
        case "--jobs": jobs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

// The &= below does not short-circuit, so a failed section does not stop the later ones from
// running and printing their tables.
var ok = true;
if (only is null or "gen")
{
    ok &= Generation(scale);
}
if (only is null or "proof")
{
    ok &= Proofs(content, proofs, cadical);
}
if (only is null or "decode")
{
    ok &= Decoding(content);
}
// There is no null in this pattern, unlike the three above, so a run without --only leaves the
// whole set out.
if (only is "set")
{
    ok &= WholeSet(jobs, content);
}
Console.WriteLine(ok ? "all targets met" : "some targets NOT met");
return ok ? 0 : 1;

// Sorts a copy, so the caller's list keeps its order. An odd count gives the middle value, an even
// one the mean of the middle two: 4, 1, 3, 2 sorts to 1, 2, 3, 4 and gives (2 + 3) / 2 = 2.5. An
// empty list gives NaN.
static double Median(List<double> xs)
{
    var s = xs.Order().ToList();
    return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static bool Generation(double scale)
{
    Console.WriteLine("== generation of one unique level, one core");
    Console.WriteLine("size    colours levels  mean ms   median ms  max ms    target");
    var ok = true;
    // Warm the JIT on a few small levels first.
    for (var i = 0; i < 20; i++)
    {
        Generator.Generate(7, 7, 7, 1_000_000 + i);
    }
    foreach (var plan in ContentPlan.Sizes)
    {
        var size = plan.Size;
        // Larger sizes get fewer levels. The cast drops the fraction and three is the floor: at
        // size 15, scale 1 gives 12 levels, while scale 0.1 gives 1.2, raised to 3.
        var count = (int)Math.Max(3, scale * (size <= 9 ? 200 : size <= 12 ? 40 : size <= 14 ? 20 : 12));
        var times = new List<double>();
        for (var i = 0; i < count; i++)
        {
            // One slot as generate makes it: its colour count, its look, its fall-back, and its grade.
            var sw = Stopwatch.StartNew();
            var level = Pairline.LevelTool.Commands.GenerateCommand.Make(size, plan.ColoursOf(i), ContentPlan.SlotSeed(99, size, i, 0), i);
            // The grade is thrown away; the call is here so that its time counts towards the slot.
            Grading.Grade(level.Solution, level.Conflicts);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var mean = times.Average();
        // Sizes up to 9, 12 and 15 have a target. The others get NaN, which means they are shown
        // without a verdict.
        var target = size <= 9 ? 10.0 : size == 12 ? 200.0 : size == 15 ? 8000.0 : double.NaN;
        var verdict = double.IsNaN(target) ? "" : mean < target ? $"< {target} ms: met" : $"< {target} ms: NOT met";
        // The NaN test has to come first, since mean < NaN is false and would fail a size that has
        // no target.
        ok &= double.IsNaN(target) || mean < target;
        Console.WriteLine($"{size,2} x {size,-2} {string.Join(",", plan.Colours.Select(c => c.Colours)),8} {count,5} {mean,9:F1} {Median(times),10:F1} {times.Max(),9:F0}    {verdict}");
    }
    return ok;
}

static bool WholeSet(int jobs, string content)
{
    Console.WriteLine();
    Console.WriteLine($"== the whole set, generate --seed 1 --jobs {jobs}");
    // The process id in the name keeps two runs on one machine from writing into the same
    // directory. The finally block removes it even when generation throws.
    var dir = Path.Combine(Path.GetTempPath(), $"pairline-set-{Environment.ProcessId}");
    try
    {
        var sw = Stopwatch.StartNew();
        var code = Pairline.LevelTool.Commands.GenerateCommand.Run(new Pairline.LevelTool.Commands.Args(
            ["--seed", "1", "--jobs", jobs.ToString(CultureInfo.InvariantCulture), "--out", dir], new HashSet<string>()));
        var seconds = sw.Elapsed.TotalSeconds;
        var levels = LevelFiles.ReadPacks(dir).Sum(p => p.lid.Length);
        var met = code == 0 && seconds <= 300;
        Console.WriteLine($"{levels} levels in {seconds:F1} s on {jobs} jobs (machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}); target <= 300 s: {(met ? "met" : "NOT met")}");
        // The shipped content may have been made with other --jobs: the bytes must not depend on them.
        if (File.Exists(Path.Combine(content, LevelFiles.PacksFile)))
        {
            // A file counts as different when content has no file of that name or when the bytes
            // differ. Existence is tested first so that ReadAllBytes is not called on a missing
            // file.
            var differ = Directory.GetFiles(dir).Select(Path.GetFileName)
                .Where(name => !File.Exists(Path.Combine(content, name!)) || !File.ReadAllBytes(Path.Combine(dir, name!)).SequenceEqual(File.ReadAllBytes(Path.Combine(content, name!))))
                .ToList();
            Console.WriteLine(differ.Count == 0 ? $"the same bytes as {content}" : $"differs from {content}: {string.Join(", ", differ)}");
            met &= differ.Count == 0;
        }
        return met;
    }
    finally
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }
}

static bool Proofs(string content, int perSize, string? cadical)
{
    Console.WriteLine();
    Console.WriteLine("== uniqueness proof on shipped levels");
    // The driver is built only when no --cadical path was given. If that fails too, the section
    // returns false, so a skipped comparison makes the run end with 1.
    cadical ??= BuildDriver();
    if (cadical is null)
    {
        Console.WriteLine("CaDiCaL driver not available (needs g++ and libcadical-dev); skipped");
        return false;
    }
    var external = new ExternalSat(cadical);
    var packs = LevelFiles.ReadPacks(content);
    Console.WriteLine("(ours: set-up of the clauses and the starting deductions included; CaDiCaL: solve() only)");
    Console.WriteLine("size   levels  ours median ms  CaDiCaL median ms  ratio  ours mean  CaDiCaL mean  CaDiCaL calls  ours set-up median");
    var ok = true;
    // Only square packs from 13 up take part, and packs of the same width are pooled into one row.
    foreach (var group in packs.Where(p => p.w == p.h && p.w >= 13).GroupBy(p => p.w).OrderBy(g => g.Key))
    {
        var levels = group.SelectMany(p => LevelFiles.ReadLevels(content, p.id)).ToList();
        // Spreads the sample over the pooled levels. With 200 levels and perSize 60 the step is 3,
        // taking indices 0, 3, ... 177; with 40 levels the division gives 0, raised to 1, and all
        // 40 are used.
        var step = Math.Max(1, levels.Count / perSize);
        var ours = new List<double>();
        var theirs = new List<double>();
        var build = new List<double>();
        var calls = 0;
        // Warm our solver once per size.
        var warm = LevelCodec.FromLevel(levels[^1]);
        new SatSolver(warm.ToPuzzle()).ProveUnique(warm);
        for (var i = 0; i < levels.Count && ours.Count < perSize; i += step)
        {
            var s = LevelCodec.FromLevel(levels[i]);
            var puzzle = s.ToPuzzle();
            var sw = Stopwatch.StartNew();
            var solver = new SatSolver(puzzle);
            // The stopwatch is not restarted after this reading, so the set-up time is part of the
            // value added to ours, not an extra to it.
            build.Add(sw.Elapsed.TotalMilliseconds);
            var mine = solver.ProveUnique(s);
            ours.Add(sw.Elapsed.TotalMilliseconds);
            var (unique, time, n) = external.ProveUnique(puzzle, s);
            theirs.Add(time.TotalMilliseconds);
            calls += n;
            // A different answer fails the run whatever the times are.
            if (mine.Unique != unique)
            {
                Console.WriteLine($"  level {levels[i].id}: the solvers disagree (ours {mine.Unique}, CaDiCaL {unique})");
                ok = false;
            }
        }
        var mo = Median(ours);
        var mt = Median(theirs);
        // The medians decide, not the means, so a few slow levels do not settle the result. A
        // printed ratio below 1 means our solver was faster.
        ok &= mo <= mt;
        Console.WriteLine($"{group.Key,2} x {group.Key,-2} {ours.Count,6} {mo,15:F2} {mt,18:F2} {mo / mt,6:F2} {ours.Average(),10:F2} {theirs.Average(),13:F2} {(double)calls / ours.Count,14:F2} {Median(build),19:F2}");
    }
    return ok;
}

// Returns the path of the compiled driver, or null when the source beside the program or the
// CaDiCaL header is missing, or when the compiler fails.
static string? BuildDriver()
{
    var source = Path.Combine(AppContext.BaseDirectory, "driver.cpp");
    var output = Path.Combine(Path.GetTempPath(), $"pairline-cadical-driver-{Environment.ProcessId}");
    if (!File.Exists(source) || !File.Exists("/usr/include/cadical.hpp"))
    {
        return null;
    }
    // The library follows the source because the linker resolves symbols in argument order.
    var start = new ProcessStartInfo("g++", ["-O2", "-o", output, source, "-lcadical"]) { UseShellExecute = false };
    try
    {
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0 ? output : null;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        return null;
    }
}

// Only the median of the 30 repeated decodes is held to the target; the two first-decode times are
// printed for information.
static bool Decoding(string content)
{
    Console.WriteLine();
    Console.WriteLine("== decoding the largest level file");
    var files = Directory.GetFiles(content, "levels_*.json").OrderByDescending(f => new FileInfo(f).Length).ToList();
    if (files.Count == 0)
    {
        Console.WriteLine("no level files");
        return false;
    }
    var file = files[0];
    var text = File.ReadAllText(file);
    var sw = Stopwatch.StartNew();
    var levels = LoaderLevels.Decode(text, Path.GetFileName(file));
    var first = sw.Elapsed.TotalMilliseconds;
    // As in the game: a small file is read at start-up, the largest one later in play.
    // Started as "dotnet X.dll" the child needs the assembly path; started as the apphost it must not get it.
    var host = Environment.ProcessPath!;
    string[] childArgs = Path.GetFileNameWithoutExtension(host) == "dotnet"
        ? [typeof(Program).Assembly.Location, "--decode-after-small", content]
        : ["--decode-after-small", content];
    var fresh = Process.Start(new ProcessStartInfo(host, childArgs)
    {
        RedirectStandardOutput = true,
        UseShellExecute = false,
    })!;
    // Reading to the end comes before WaitForExit, because a child blocked on a full output pipe
    // would never exit.
    var afterSmall = fresh.StandardOutput.ReadToEnd().Trim();
    fresh.WaitForExit();
    var times = new List<double>();
    for (var i = 0; i < 30; i++)
    {
        sw.Restart();
        LoaderLevels.Decode(text, Path.GetFileName(file));
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    var median = Median(times);
    Console.WriteLine($"{Path.GetFileName(file)}: {levels.Length} levels, {text.Length / 1024} KiB");
    Console.WriteLine($"  first decode in a fresh process: {first:F1} ms; first decode after a small file was decoded (fresh process): {afterSmall} ms; then median of 30: {median:F1} ms; target < 30 ms: {(median < 30 ? "met" : "NOT met")}");
    return median < 30;
}
