// Timing program for the user record file: reading a 32 MiB file of zeros through the real reader (time and
// extra memory), and, with --game EXE under a display, the time to the first frame of the real game with
// each odd kind of "usr" against a normal start, measured in one run and compared as ratios.
//   dotnet build -c Release bench/Pairline.RecordBench src/Desktop
//   xvfb-run -a bench/Pairline.RecordBench/bin/Release/net10.0/Pairline.RecordBench --game src/Desktop/bin/Release/net10.0/Pairline
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pairline.Desktop.Services;
using Pairline.Game.Progress;

// Times two things inside one temporary folder, which is deleted at the end even when a
// measurement throws. ReadZeros calls the record reader in this process and reports time and
// memory. StartUp runs only when a game path was given; it prepares a data folder per start, lets
// FirstFrame launch the game on it, and compares medians. Missed targets are only printed, while a
// wrong read or a missing mark throws.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Pairline.RecordBench [--game EXE]   (with --game, under a display: start-up with odd user records)");
    return;
}
// Only exactly two arguments select a game; any other command line leaves this null and skips the
// start-up part.
var game = args.Length == 2 && args[0] == "--game" ? Path.GetFullPath(args[1]) : null;
var root = Directory.CreateTempSubdirectory("pairline-record-bench-").FullName;
try
{
    ReadZeros(root);
    if (game is not null)
    {
        StartUp(game, root);
    }
    else
    {
        Console.WriteLine("start-up: skipped (give --game EXE and run under a display)");
    }
}
finally
{
    Directory.Delete(root, recursive: true);
}

static void ReadZeros(string root)
{
    var dir = Directory.CreateDirectory(Path.Combine(root, "zeros")).FullName;
    var folder = new FileDataFolder(dir);
    var path = folder.PathOf("usr");
    var times = new List<double>();
    long extraMost = 0;
    long allocatedMost = 0;
    for (var run = 0; run < 12; run++)
    {
        // Written anew for each run, and whatever else the previous read left in the folder is
        // deleted, so every run starts from the same single file.
        File.WriteAllBytes(path, new byte[UserDataFile.MaxFileBytes]);
        foreach (var f in Directory.GetFileSystemEntries(dir).Where(f => f != path))
        {
            File.Delete(f);
        }
        // Clears the garbage of the 32 MiB array just written, so that it weighs less on the
        // memory figures of the read.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.WorkingSet64;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        var read = UserDataStorage.Read(folder, path, DateTime.UtcNow, _ => { });
        sw.Stop();
        process.Refresh();
        // The larger of the samples before and after the read, so the difference is never
        // negative.
        var peak = Math.Max(process.WorkingSet64, before);
        if (read.User.hint != UserData.DefaultHint)
        {
            throw new InvalidOperationException("the zeros were read as a record");
        }
        // The first two runs pay for JIT compilation and are dropped, which leaves ten of twelve.
        if (run >= 2)
        {
            times.Add(sw.Elapsed.TotalMilliseconds);
            extraMost = Math.Max(extraMost, peak - before);
            allocatedMost = Math.Max(allocatedMost, GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore);
        }
    }
    times.Sort();
    // With ten sorted times this is index 5, the sixth smallest, not the mean of the middle two.
    var median = times[times.Count / 2];
    Console.WriteLine($"read a 32 MiB file of zeros (kept aside, new record): median {median:F1} ms, max {times[^1]:F1} ms over {times.Count} runs " +
        $"(target < 200 ms: {(median < 200 ? "met" : "MISSED")})");
    Console.WriteLine($"  extra memory: at most {extraMost / 1048576.0:F1} MiB resident, {allocatedMost / 1048576.0:F1} MiB allocated " +
        $"(target < 100 MiB: {(Math.Max(extraMost, allocatedMost) < 100L << 20 ? "met" : "MISSED")})");
}

static void StartUp(string game, string root)
{
    string[] kinds = ["normal", "link to /dev/zero", "named pipe", "folder", "sparse 1.5 GB", "32 MiB of zeros", "empty"];
    const int rounds = 7;
    var results = kinds.ToDictionary(k => k, _ => new List<double>());
    var record = UserDataFile.Encode(new UserData { levels_stars = [0, 3, 3], levels_moves = [0, 5, 5], nextPlayLevelID = 3 });
    for (var round = 0; round < rounds; round++)
    {
        foreach (var kind in kinds) // interleaved, so a change of load on the machine hits every kind alike
        {
            // Round and kind index make the name unique, so no start sees files left by another.
            var dir = Directory.CreateDirectory(Path.Combine(root, $"start-{round}-{results[kind].Count}-{kinds.ToList().IndexOf(kind)}")).FullName;
            var usr = Path.Combine(dir, "usr");
            switch (kind)
            {
                case "normal": File.WriteAllBytes(usr, record); break;
                case "link to /dev/zero": File.CreateSymbolicLink(usr, "/dev/zero"); break;
                // Nothing here ever opens the pipe for writing, so a game that did a plain
                // blocking open to read it would hang, and this program with it.
                case "named pipe": Process.Start("mkfifo", [usr])!.WaitForExit(); break;
                case "folder": Directory.CreateDirectory(usr); break;
                // Only the length is set, 1536 x 1048576 bytes; no data is written.
                case "sparse 1.5 GB": using (var s = File.Create(usr)) { s.SetLength(1536L << 20); } break;
                case "32 MiB of zeros": File.WriteAllBytes(usr, new byte[32 << 20]); break;
                case "empty": File.WriteAllBytes(usr, []); break;
            }
            var ms = FirstFrame(game, dir);
            if (round > 0)
            {
                results[kind].Add(ms); // the first round warms the disk cache
            }
        }
    }
    var normal = Median(results["normal"]);
    Console.WriteLine($"start-up to the first frame, median of {rounds - 1} interleaved runs (machine shared with other builds):");
    foreach (var kind in kinds)
    {
        var m = Median(results[kind]);
        var ratio = m / normal;
        Console.WriteLine($"  {kind,-18} {m,7:F0} ms  x{ratio:F2}{(kind == "normal" ? "" : ratio <= 1.2 ? "  (target <= 1.2: met)" : "  (target <= 1.2: MISSED)")}");
    }
}

// Returns the figure the game prints itself, counted from its process start, so the time it takes
// to shut down is not included. The two-frame limit makes it exit unaided.
static double FirstFrame(string game, string dataDir)
{
    var info = new ProcessStartInfo(game, ["--data-dir", dataDir, "--frames", "2"])
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    // The game prints its marks only when this is exactly "1".
    info.Environment["PAIRLINE_MARKS"] = "1";
    using var p = Process.Start(info)!;
    // Drained while stdout is read to its end; otherwise a full stderr pipe would block the game
    // and both processes would wait forever.
    var stderr = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var m = Regex.Match(output, @"mark first-frame ms=(\d+)");
    if (!m.Success)
    {
        throw new InvalidOperationException($"no first-frame mark (exit {p.ExitCode}): {output} {stderr.Result}");
    }
    return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
}

static double Median(List<double> values)
{
    // Sorts a copy and takes the upper middle: six values give index 3, the fourth smallest. An
    // empty list throws.
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}
