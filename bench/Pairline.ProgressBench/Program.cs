// Timing program for the progress area: loading the largest level file with the table rebuild, encoding
// a large user record, and the whole atomic save. Run in Release:
//   dotnet run -c Release --project bench/Pairline.ProgressBench -- [content folder]
using System.Diagnostics;
using System.Text;
using Pairline.Desktop.Services;
using Pairline.Engine;
using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Pairline.ProgressBench [CONTENT]   (the content folder; default: the repository's content/)");
    return;
}
// The first argument is taken as the content folder whatever it says; no other argument is read.
var contentDir = args.Length > 0 ? args[0] : FindContentFolder();
var (levelsPath, packsJson, note) = PickContent(contentDir);
Console.WriteLine($"level file: {levelsPath} ({new FileInfo(levelsPath).Length / 1024} KiB){note}");

// One store serves all the load measurements below, so each load has to reset it.
var data = MakeStore();
var packs = LoaderPacks.Decode(packsJson, "packs.json");
Console.WriteLine($"pack list: {packs.Length} packs, {packs.Sum(p => p.lid.Length)} levels");

// Puts the level list back to empty before adding, so every run does the same work instead of
// growing the previous run's table. The indexes come last because they are built from the packs
// and levels just set.
Action loadOnce = () =>
{
    var text = File.ReadAllText(levelsPath);
    var levels = LoaderLevels.Decode(text, Path.GetFileName(levelsPath));
    data.SetPacksData(packs);
    data.SetLevelsData([]);
    data.AddLevelsData(levels);
    data.UpdateEasyIndexes();
};
{
    // As in the game: start-up decodes the first pack's (small) file with cold code, and the largest
    // file comes later.
    var small = new StringBuilder("{\"levels\":[");
    for (var id = 1; id <= 420; id++)
    {
        // Cell codes are a row letter and a column number: k = 7 gives row 1 and column 2, so
        // "B2".
        small.Append(id > 1 ? "," : "").Append($"{{\"id\":{id},\"w\":5,\"h\":5,\"cs\":[")
            .Append(string.Join(",", Enumerable.Range(0, 25).Select(k => $"\"{(char)('A' + k / 5)}{k % 5}\""))).Append("]}");
    }
    var sw = Stopwatch.StartNew();
    LoaderLevels.Decode(small.Append("]}").ToString(), "levels_1.json");
    Console.WriteLine($"first decode in this process (cold code, 420 levels of 5 x 5): {sw.Elapsed.TotalMilliseconds:F3} ms");
}
{
    // The same steps as loadOnce, written out so the clock can be read between them. The readings
    // are cumulative: 2, 10 and 13 ms would print as read 2, decode 8 and indexes 3.
    var sw = Stopwatch.StartNew();
    var text = File.ReadAllText(levelsPath);
    var read = sw.Elapsed.TotalMilliseconds;
    var levels = LoaderLevels.Decode(text, Path.GetFileName(levelsPath));
    var decoded = sw.Elapsed.TotalMilliseconds;
    data.SetPacksData(packs);
    data.SetLevelsData([]);
    data.AddLevelsData(levels);
    data.UpdateEasyIndexes();
    var total = sw.Elapsed.TotalMilliseconds;
    Console.WriteLine($"load + decode + indexes of the largest file, first run after that: {total:F3} ms "
        + $"(read {read:F1}, decode {decoded - read:F1}, indexes {total - decoded:F1})");
}
Report("load + decode + indexes", Measure(30, loadOnce), 50);
var text0 = File.ReadAllText(levelsPath);
// Decodes text already in memory, so no disk time is included. A target of NaN makes Report print
// the figures without a verdict.
Report("  of which decode", Measure(30, () => LoaderLevels.Decode(text0, "f")), double.NaN);
Report("  of which indexes", Measure(30, data.UpdateEasyIndexes), double.NaN);
Report("  of which reading the file", Measure(30, () => File.ReadAllText(levelsPath)), double.NaN);

// The arrays have 5,501 entries because levels count from 1 and entry 0 belongs to no level. Stars
// cycle through 0 to 3 and moves through 0 to 39, so the values vary in length.
var user = new UserData
{
    index = 123_456,
    levels_stars = Enumerable.Range(0, 5501).Select(i => i % 4).ToArray(),
    levels_moves = Enumerable.Range(0, 5501).Select(i => i % 40).ToArray(),
    hint = 7,
    achievements = Enumerable.Range(0, 40).Select(i => i % 2 == 0).ToArray(),
};
var bytes = UserDataFile.Encode(user);
var encode = Measure(200, () => UserDataFile.Encode(user));
Report($"encode 5,500 levels ({bytes.Length / 1024} KiB)", encode, 5);
Report("decode 5,500 levels", Measure(200, () => UserDataFile.Decode(bytes)), double.NaN);

var dir = Directory.CreateTempSubdirectory("pairline-bench-");
try
{
    var folder = new FileDataFolder(dir.FullName);
    var path = folder.PathOf("usr");
    var save = Measure(50, () =>
    {
        // A refused save throws, since otherwise a quick failure would be timed as a fast save.
        if (!UserDataStorage.TrySave(folder, path, user, Console.WriteLine))
        {
            throw new InvalidOperationException("save failed");
        }
    });
    Report($"atomic save (encode, write, flush to disk, rename) in {dir.FullName}", save, 20);
}
finally
{
    dir.Delete(recursive: true);
    // The note doubles as a flag: it is empty when the level file came from the content folder,
    // and that file must not be deleted.
    if (note.Length > 0)
    {
        // The generated stand-in is this run's own.
        File.Delete(levelsPath);
    }
}

// Builds the least that Data needs: a Main holding a fake platform, linked to the store before it
// is handed out.
static Data MakeStore()
{
    var scene = new Scene();
    var main = scene.CreateObject("Main").AddComponent<Main>();
    main.SetPlatform(FakePlatform.Create(scene));
    var data = scene.CreateObject("Data").AddComponent<Data>();
    data.main = main;
    return data;
}

// Returns the times in ascending order, which Report relies on to pick by index. The action runs
// 40 times more than the runs asked for, so it must be repeatable.
static double[] Measure(int runs, Action action)
{
    for (var i = 0; i < 40; i++)
    {
        action(); // warm-up, past the runtime's tiered compilation
    }
    var times = new double[runs];
    for (var i = 0; i < runs; i++)
    {
        var sw = Stopwatch.StartNew();
        action();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    return times;
}

static void Report(string what, double[] sorted, double targetMs)
{
    // Indexes into the sorted times: 30 runs give entry 15 as the median and entry 27 as p90. A
    // missed target changes only the printed text, not the exit code.
    var median = sorted[sorted.Length / 2];
    var p90 = sorted[(int)(sorted.Length * 0.9)];
    var verdict = double.IsNaN(targetMs) ? "" : median < targetMs ? $"  (target < {targetMs} ms: met)" : $"  (target < {targetMs} ms: MISSED)";
    Console.WriteLine($"{what}: median {median:F3} ms, p90 {p90:F3} ms, min {sorted[0]:F3} ms over {sorted.Length} runs{verdict}");
}

static string FindContentFolder()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    // Climbs from the program's folder until a parent holds the solution file. If none does, the
    // result is the content folder under the current directory.
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pairline.slnx")))
    {
        dir = dir.Parent;
    }
    return Path.Combine(dir?.FullName ?? ".", "content");
}

// The largest shipped level file with its pack list; without shipped content, a generated stand-in of the
// same shape (the largest grid, 500 levels, in a pack list of 5,500 levels).
static (string LevelsPath, string PacksJson, string Note) PickContent(string contentDir)
{
    var files = Directory.Exists(contentDir) ? Directory.GetFiles(contentDir, "levels_*.json") : [];
    var packsPath = Path.Combine(contentDir, "packs.json");
    if (files.Length > 0 && File.Exists(packsPath))
    {
        var largest = files.OrderByDescending(f => new FileInfo(f).Length).First();
        return (largest, File.ReadAllText(packsPath), "");
    }

    // The process id in the name keeps runs at the same time from overwriting or deleting each
    // other's file.
    var temp = Path.Combine(Path.GetTempPath(), $"pairline-bench-levels_13-{Environment.ProcessId}.json");
    const int side = 15;
    var levels = new StringBuilder("{\"levels\":[");
    for (var id = 5001; id <= 5500; id++)
    {
        levels.Append(id > 5001 ? "," : "").Append($"{{\"id\":{id},\"w\":{side},\"h\":{side},\"cs\":[");
        for (var k = 0; k < side * side; k++)
        {
            var row = k / side;
            // Odd rows count down, so k = 15 is row 1, column 14, written as "B14".
            var column = row % 2 == 0 ? k % side : side - 1 - k % side;
            levels.Append(k > 0 ? "," : "").Append('"').Append((char)('A' + row)).Append(column).Append('"');
        }
        levels.Append("]}");
    }
    File.WriteAllText(temp, levels.Append("]}").ToString());
    var packs = new StringBuilder("{\"packs\":[");
    var next = 1;
    for (var pack = 1; pack <= 13; pack++)
    {
        // Twelve packs of 417 take ids 1 to 5004, and the last pack takes the remaining 496, from
        // 5005 to 5500.
        var count = pack == 13 ? 5500 - next + 1 : 417;
        // Integer division spreads the sizes from 5 to 15: pack 1 gets 5, pack 7 gets 10, pack 12
        // gets 5 + 110 / 12 = 14 and pack 13 gets 15.
        var size = 5 + (pack - 1) * 10 / 12;
        packs.Append(pack > 1 ? "," : "").Append($"{{\"id\":{pack},\"w\":{size},\"h\":{size},\"lid\":[")
            .Append(string.Join(",", Enumerable.Range(next, count))).Append("]}");
        next += count;
    }
    return (temp, packs.Append("]}").ToString(), " -- generated stand-in: no shipped content found");
}
