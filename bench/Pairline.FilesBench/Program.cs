// Timing and robustness figures for the files the game reads besides the record:
//  - mutated files (bytes flipped, inserted, removed, cut short, a key doubled, bytes that are not UTF-8) of
//    every JSON kind (the cloud folder's metadata and achievement list included) through the game's own readers: how many got out as an exception (target 0), how many
//    were used, kept aside or refused, and the slowest read;
//  - 24 versions of about 31 MB in one cloud folder: the time and memory of the open that joins the newest 16;
//  - with --game EXE under a display: the time to the first frame of the real game with desktop.json,
//    notifications.json and the cloud folder's files as odd entries, against a normal start (target 1.2x).
//   dotnet build -c Release bench/Pairline.FilesBench src/Desktop
//   bench/Pairline.FilesBench/bin/Release/net10.0/Pairline.FilesBench [--mutations N] [--game EXE [--rounds N]]
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pairline.Desktop.Services;
using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Platform;

// Help is looked for anywhere in the arguments before they are parsed, so it wins even beside a
// wrong argument and exits with 0.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Pairline.FilesBench [--mutations N] [--game EXE [--rounds N]]   (--game needs a display)");
    return 0;
}
var mutations = 2000;
var rounds = 5;
string? game = null;
// An option counts only when its guard holds: "--mutations 0", or "--game" as the last word, falls
// through to the default case and ends the run with 2. The extra i++ steps over the value just
// used.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--mutations" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
            mutations = n;
            i++;
            break;
        // One round is refused because StartUp throws away the times of round 0: with a single
        // round the lists would stay empty and Median would index into nothing.
        case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 1:
            rounds = r;
            i++;
            break;
        case "--game" when i + 1 < args.Length:
            game = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine($"Pairline.FilesBench: unknown argument {args[i]}");
            return 2;
    }
}
// Whatever the benches write goes under this folder, so the single recursive delete in the finally
// block clears it, also when a bench throws.
var root = Directory.CreateTempSubdirectory("pairline-files-bench-").FullName;
var missed = false;
try
{
    // The |= operator calls its right side even when missed is already true, so a miss in one
    // bench does not skip the next. Any miss makes the exit code 1.
    missed |= Fuzz(root, mutations);
    missed |= Conflicts(root);
    if (game is not null)
    {
        missed |= StartUp(game, root, rounds);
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
return missed ? 1 : 0;

// Returns true when at least one mutated file got out of its reader as an exception. A reader
// reports what happened as a word, and the words are tallied per kind.
static bool Fuzz(string root, int count)
{
    var contentDir = FindContent();
    var schedule = new NotificationSchedule();
    schedule.Schedule(new LocalNotification { Id = 1, Title = "Back soon", Text = "Пары ждут", FireTime = DateTimeOffset.Now.AddDays(1) }, "ChannelID");
    // Each entry pairs valid bytes with the reader that takes them. The level file is limited to
    // its first 200,000 bytes, or its whole length when shorter, and Repair then closes the JSON
    // again; the "is var" pattern always matches and only gives the slice a name.
    var kinds = new (string Name, byte[] Valid, Func<string, byte[], string> Read)[]
    {
        ("desktop.json", "{\"width\":700,\"height\":1000,\"x\":10,\"y\":20,\"fullscreen\":false}"u8.ToArray(), ReadWindow),
        ("notifications.json", schedule.ToBytes(), ReadSchedule),
        ("packs.json", File.ReadAllBytes(Path.Combine(contentDir, "packs.json")), (dir, b) => ReadContent(dir, b, "packs.json", t => LoaderPacks.Decode(t, "packs.json"))),
        ("levels_1.json", File.ReadAllBytes(Path.Combine(contentDir, "levels_1.json"))[..Math.Min(200_000, (int)new FileInfo(Path.Combine(contentDir, "levels_1.json")).Length)] is var lv
            ? Repair(lv) : [], (dir, b) => ReadContent(dir, b, "levels_1.json", t => LoaderLevels.Decode(t, "levels_1.json"))),
        ("i18n/en.json", File.ReadAllBytes(Path.Combine(contentDir, "i18n", "en.json")), ReadTexts),
        ("cloud metadata", Encoding.UTF8.GetBytes("{\n  \"name\": \"save_slot_1\",\n  \"playedTimeMinutes\": 7,\n  \"description\": \"Saved at: 01/01/2026 10:00:00\",\n" +
            "  \"lastWriter\": \"B/0123abcd\",\n  \"committedAt\": \"2026-01-01T10:00:00.0000000Z\",\n  \"version\": \"6a1f\",\n  \"length\": 0\n}\n"), ReadCloudMeta),
        ("cloud achievements", "{\n  \"achievements\": [\n    {\n      \"id\": \"ach.other\",\n      \"progress\": 100,\n      \"time\": \"2026-01-01T10:00:00.0000000Z\"\n    }\n  ]\n}\n"u8.ToArray(),
            ReadCloudAchievements),
    };
    // The fixed seed repeats the same draws from run to run while the valid bytes stay the same.
    // One generator serves the kinds in turn, so a change to the count, or to one kind, shifts the
    // mutations of those after it.
    var random = new Random(23);
    var escapes = 0;
    Console.WriteLine($"mutated files, {count} of each kind through the game's reader (escapes: target 0):");
    foreach (var (name, valid, read) in kinds)
    {
        var outcomes = new Dictionary<string, int>();
        var slowest = 0.0;
        var escaped = 0;
        for (var i = 0; i < count; i++)
        {
            // The folder is made anew for each file and deleted at the end of the pass. A copy
            // kept aside by one pass would otherwise make Kept answer true for the next.
            var dir = Directory.CreateDirectory(Path.Combine(root, "fuzz")).FullName;
            var bytes = Mutate(valid, random);
            // The time covers the whole reader call, which includes writing the mutated file and,
            // for the cloud kinds, setting up the service and signing in.
            var sw = Stopwatch.StartNew();
            string outcome;
            try
            {
                outcome = read(dir, bytes);
            }
            catch (Exception e)
            {
                outcome = "escaped";
                // Only the first escape of a kind is printed, with at most 300 characters of the
                // file on one line; the later ones are just counted.
                if (escaped++ == 0)
                {
                    var shown = Encoding.UTF8.GetString(bytes);
                    Console.WriteLine($"  {name}: {e.GetType().Name}: {e.Message}; the file began: {shown[..Math.Min(300, shown.Length)].ReplaceLineEndings(" ")}");
                }
            }
            slowest = Math.Max(slowest, sw.Elapsed.TotalMilliseconds);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            Directory.Delete(dir, recursive: true);
        }
        escapes += escaped;
        Console.WriteLine($"  {name,-20} {string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value}"))}; slowest {slowest:F1} ms");
    }
    Console.WriteLine($"  escapes: {escapes} (target 0: {(escapes == 0 ? "met" : "MISSED")})");
    return escapes > 0;
}

// Cuts a large level file at a level boundary so the mutations hit a file of a few hundred kilobytes.
static byte[] Repair(byte[] head)
{
    // For example {"levels":[{a},{b},{c is cut at the last "},{" to {"levels":[{a},{b} and closed
    // with "]}". Adding 1 to cut keeps the closing brace. It relies on levels being written
    // without a space between them; with no boundary found, the bytes come back as they were. A
    // file that was complete loses its last level too.
    var text = Encoding.UTF8.GetString(head);
    var cut = text.LastIndexOf("},{", StringComparison.Ordinal);
    return cut > 0 ? Encoding.UTF8.GetBytes(text[..(cut + 1)] + "]}") : head;
}

static byte[] Mutate(byte[] valid, Random r)
{
    // The edits work on a copy, since the caller uses the same valid bytes for each pass. There
    // are one to four edits, and they can leave the file empty, for instance when case 3 cuts at
    // 0; the loop then stops because r.Next(b.Count) would have no position to give.
    var b = new List<byte>(valid);
    var edits = 1 + r.Next(4);
    for (var e = 0; e < edits && b.Count > 0; e++)
    {
        var at = r.Next(b.Count);
        switch (r.Next(7))
        {
            case 0: b[at] = (byte)r.Next(256); break;
            case 1: b.Insert(at, (byte)r.Next(256)); break;
            case 2: b.RemoveAt(at); break;
            case 3: b.RemoveRange(at, b.Count - at); break;
            // Inserts FF, FF C0 or FF C0 80; none of the three is valid UTF-8.
            case 4: b.InsertRange(at, new byte[] { 0xFF, 0xC0, 0x80 }.Take(1 + r.Next(3))); break;
            case 5:
                // A key written twice: the first "key": value pair again, right after the opening brace.
                var text = Encoding.UTF8.GetString(b.ToArray());
                // The value ends at the first comma, closing brace or closing bracket, or after 40
                // characters. A plain value is copied whole, so {"width":700,… becomes
                // {"width":700,"width":700,…, but a nested value is copied only in part and can
                // leave the text unbalanced.
                var m = Regex.Match(text, "\"[^\"]{1,40}\"\\s*:\\s*[^,}\\]]{1,40}");
                if (m.Success && text.IndexOf('{') is var brace and >= 0)
                {
                    // The list is rebuilt from decoded text, so bytes an earlier edit made invalid
                    // as UTF-8 come back as the encoded replacement character.
                    b = [.. Encoding.UTF8.GetBytes(text.Insert(brace + 1, m.Value + ","))];
                }
                break;
            default: b.InsertRange(at, Encoding.UTF8.GetBytes(new[] { "[", "{", "\"", "1e999", "-", "null", "\\u" }[r.Next(7)])); break;
        }
    }
    return [.. b];
}

static string ReadWindow(string dir, byte[] bytes)
{
    // The outcome comes from two signs: a result means the file was used; with none, a renamed
    // copy in the folder tells a file set aside from one merely passed over.
    File.WriteAllBytes(Path.Combine(dir, WindowSettings.FileName), bytes);
    var read = WindowSettings.Load(dir, _ => { });
    return read is not null ? "used" : Kept(dir, WindowSettings.FileName) ? "kept aside" : "ignored";
}

static string ReadSchedule(string dir, byte[] bytes)
{
    File.WriteAllBytes(Path.Combine(dir, DesktopNotifications.FileName), bytes);
    var log = new List<string>();
    // Constructing the object is what reads the file, so the instance itself is dropped. The
    // outcome rests on the folder alone: whatever was not set aside counts as used.
    _ = new DesktopNotifications(new FileDataFolder(dir), new FixedClock { Now = DateTime.Now }, log.Add);
    return Kept(dir, DesktopNotifications.FileName) ? "kept aside" : "used";
}

static string ReadContent(string dir, byte[] bytes, string name, Func<string, object> decode)
{
    var path = Path.Combine(dir, name);
    File.WriteAllBytes(path, bytes);
    // Only ContentFormatException counts as an orderly refusal; another exception type passes
    // through to Fuzz and is counted as an escape.
    try
    {
        decode(SafeFiles.ReadAllText(path, LoaderLevels.MaxFileBytes));
        return "used";
    }
    catch (ContentFormatException)
    {
        return "refused";
    }
    finally
    {
        // Content files must be left as they were by a read. A throw from this finally block
        // replaces the "used" or "refused" about to be returned, so a changed file is counted as
        // an escape.
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            throw new InvalidOperationException($"{name} was changed");
        }
    }
}

static string ReadTexts(string dir, byte[] bytes)
{
    var i18n = Directory.CreateDirectory(Path.Combine(dir, "i18n")).FullName;
    File.WriteAllBytes(Path.Combine(i18n, "en.json"), bytes);
    var problems = 0;
    var table = TextTable.Load(i18n, "en", _ => problems++);
    // With a problem reported, one key serves as the probe for whether the table still holds
    // texts. The reader must not throw either way.
    return problems == 0 ? "used" : table.HasKey("damage.title") ? "used, with a problem told" : "refused, told";
}

// The cloud folder's readers as the game meets them: an open of the saved game, a report of an achievement.
static string ReadCloudMeta(string dir, byte[] bytes)
{
    // The record itself is valid and only the metadata beside it is mutated, so the outcome shows
    // how the open copes with bad metadata next to good data.
    var head = "save_slot_1.0123456789abcdef";
    File.WriteAllBytes(Path.Combine(dir, head), Pairline.Game.Progress.UserDataFile.Encode(new Pairline.Game.Progress.UserData { levels_stars = [0, 3], levels_moves = [0, 4] }));
    File.WriteAllBytes(Path.Combine(dir, head + ".json"), bytes);
    var (played, _) = WithCloud(dir, (host, service) =>
    {
        var game = Answer<SavedGameMetadata?>(host, done => service.OpenWithAutomaticConflictResolution("save_slot_1",
            SavedGameDataSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (st, g) => done(st == SavedGameStatus.Success ? g : null)))
            ?? throw new InvalidOperationException("the open failed");
        return (game.TotalTimePlayed, true);
    });
    // The valid metadata says 7 minutes, so exactly that value proves it was read. A mutation that
    // turns the 7 into another number is not counted as used.
    return played == TimeSpan.FromMinutes(7) ? "used" : Kept(dir, head + ".json") ? "kept aside" : "read without a played time";
}

static string ReadCloudAchievements(string dir, byte[] bytes)
{
    // The mutated list is in place before the report, which makes the service join its own
    // achievement to it. If "ach.other" is still in the file afterwards, the old content was read
    // and carried over.
    File.WriteAllBytes(Path.Combine(dir, CloudFolderGamesService.AchievementsFile), bytes);
    WithCloud(dir, (host, service) => (TimeSpan.Zero, Answer<bool>(host, done => service.ReportProgress("ach.stars", 100, done))
        ? true : throw new InvalidOperationException("the report failed")));
    var text = File.ReadAllText(Path.Combine(dir, CloudFolderGamesService.AchievementsFile));
    return text.Contains("ach.other", StringComparison.Ordinal) ? "used" : Kept(dir, CloudFolderGamesService.AchievementsFile) ? "kept aside" : "started anew";
}

static (TimeSpan, bool) WithCloud(string dir, Func<Pairline.Engine.HeadlessHost, CloudFolderGamesService, (TimeSpan, bool)> work)
{
    // Each call builds a new host and service, so nothing held in memory passes from one mutated
    // file to the next. Activation comes before sign-in, and work runs only once signed in; the
    // service is disposed after work has returned its values.
    var host = new Pairline.Engine.HeadlessHost();
    using var service = new CloudFolderGamesService(host.Scene, dir, "A/bench", "en", _ => { });
    service.Activate(new GamesServiceConfig { EnableSavedGames = true, JoinVersions = Pairline.Game.Progress.GooglePlay.JoinVersions, Achievements = [new("ach.stars", "10 stars")] });
    if (!Answer<bool>(host, done => service.Authenticate(true, done)))
    {
        throw new InvalidOperationException("no sign-in");
    }
    return work(host, service);
}

// Frames until the answer comes; none within 15 s counts as an escape (the game would wait for ever).
static T Answer<T>(Pairline.Engine.HeadlessHost host, Action<Action<T>> ask)
{
    var got = false;
    T value = default!;
    // The callback may come at once, inside ask, and then no frame is run. Otherwise the loop
    // steps the host frame by frame until got is set.
    ask(v => (got, value) = (true, v));
    for (var until = DateTime.UtcNow.AddSeconds(15); !got; Thread.Sleep(0))
    {
        if (DateTime.UtcNow > until)
        {
            throw new TimeoutException("no answer");
        }
        host.Frame();
    }
    return value;
}

static bool Kept(string dir, string name) => Directory.GetFileSystemEntries(dir, name + ".damaged-*").Length > 0;

static string FindContent()
{
    // Walks up from the program's own folder. The solution file must stand beside the content
    // folder, so a content folder without it is passed over.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "content", "packs.json")) && File.Exists(Path.Combine(d.FullName, "Pairline.slnx")))
        {
            return Path.Combine(d.FullName, "content");
        }
    }
    throw new DirectoryNotFoundException("the repository's content folder");
}

static bool StartUp(string game, string root, int rounds)
{
    string[] files = ["desktop.json", "notifications.json", "cloud/save_slot_1", "cloud/save_slot_1.json", "cloud/achievements.json"];
    string[] kinds = ["link to /dev/zero", "named pipe", "folder", "sparse 2 GB"];
    // Five files in four odd forms plus the normal start make 21 cases in a round. The tuples
    // compare by value, which lets them serve as dictionary keys.
    var cases = new List<(string File, string Kind)> { ("", "normal") };
    cases.AddRange(files.SelectMany(f => kinds.Select(k => (f, k))));
    var results = cases.ToDictionary(c => c, _ => new List<double>());
    var record = Pairline.Game.Progress.UserDataFile.Encode(new Pairline.Game.Progress.UserData { levels_stars = [0, 3, 3], levels_moves = [0, 5, 5], nextPlayLevelID = 3 });
    for (var round = 0; round < rounds; round++)
    {
        foreach (var c in cases) // interleaved, so a change of load on the machine hits every case alike
        {
            // Each start gets its own data folder, so nothing the game writes carries over. The
            // case's index is used in the name because the file names contain slashes.
            var dir = Directory.CreateDirectory(Path.Combine(root, $"start-{round}-{cases.IndexOf(c)}")).FullName;
            // The cloud folder is made for the normal case too, which keeps the starts comparable,
            // and the odd entries under cloud/ need it to exist.
            Directory.CreateDirectory(Path.Combine(dir, "cloud"));
            File.WriteAllBytes(Path.Combine(dir, "usr"), record);
            if (c.Kind != "normal")
            {
                var path = Path.Combine(dir, c.File);
                switch (c.Kind)
                {
                    case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                    // Nothing ever writes to this pipe, so a plain open for reading would block.
                    case "named pipe": Process.Start("mkfifo", [path])!.WaitForExit(); break;
                    case "folder": Directory.CreateDirectory(path); break;
                    // 2L << 30 is 2,147,483,648 bytes, one more than an int can hold, hence the
                    // long. Setting the length writes no data, which leaves the file sparse.
                    default: using (var s = File.Create(path)) { s.SetLength(2L << 30); } break;
                }
            }
            var ms = FirstFrame(game, dir);
            if (round > 0)
            {
                results[c].Add(ms); // the first round warms the disk cache
            }
        }
    }
    // The normal case is also in the list below, where its ratio to itself is 1, so it cannot miss
    // the target.
    var normal = Median(results[("", "normal")]);
    var missed = false;
    Console.WriteLine($"start-up to the first frame, median of {rounds - 1} interleaved runs (machine shared with other builds):");
    foreach (var c in cases)
    {
        var m = Median(results[c]);
        var ratio = m / normal;
        missed |= ratio > 1.2;
        var label = c.Kind == "normal" ? "normal" : $"{c.File} as {c.Kind}";
        Console.WriteLine($"  {label,-44} {m,6:F0} ms  x{ratio:F2}{(c.Kind == "normal" ? "" : ratio <= 1.2 ? "  (target <= 1.2: met)" : "  (target <= 1.2: MISSED)")}");
    }
    return missed;
}

// 24 versions of about 31 MB each in one cloud folder (what a sync tool can leave): the open joins the newest
// 16 one at a time. Time and the growth of the resident memory over the open.
static bool Conflicts(string root)
{
    var cloud = Directory.CreateDirectory(Path.Combine(root, "conflicts")).FullName;
    const int levels = 3_900_000; // two int arrays of this length: about 31 MB
    // Each version has three stars at a level of its own, so no two are alike. Write times a
    // minute apart fix the order: the newest 16 are numbers 8 to 23.
    for (var i = 0; i < 24; i++)
    {
        var user = new Pairline.Game.Progress.UserData { levels_stars = new int[levels], levels_moves = new int[levels] };
        user.levels_stars[1 + i] = 3;
        var name = Path.Combine(cloud, $"save_slot_1.conflict-{i:00}");
        File.WriteAllBytes(name, Pairline.Game.Progress.UserDataFile.Encode(user));
        File.SetLastWriteTimeUtc(name, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
    }
    var size = new FileInfo(Path.Combine(cloud, "save_slot_1.conflict-00")).Length;
    // Collecting first keeps the garbage of building the 24 records from raising the starting
    // figure, which would make the growth look smaller.
    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    var process = Process.GetCurrentProcess();
    process.Refresh();
    var before = process.WorkingSet64;
    var peak = before;
    var host = new Pairline.Engine.HeadlessHost();
    using var service = new CloudFolderGamesService(host.Scene, cloud, "bench", "en", _ => { });
    service.Activate(new GamesServiceConfig { EnableSavedGames = true, JoinVersions = Pairline.Game.Progress.GooglePlay.JoinVersions });
    var signedIn = false;
    service.Authenticate(true, ok => signedIn = ok);
    while (!signedIn)
    {
        host.Frame();
        Thread.Sleep(1);
    }
    SavedGameMetadata? game = null;
    var sw = Stopwatch.StartNew();
    service.OpenWithAutomaticConflictResolution("save_slot_1", SavedGameDataSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (_, g) => game = g);
    // Both no answer and an answer of null keep game null, so the loop runs to its 120 s and the
    // result counts as missed.
    while (game is null && sw.Elapsed < TimeSpan.FromSeconds(120))
    {
        host.Frame();
        // Process caches its figures, so without Refresh the working set would stay at its first
        // value. The peak is the highest sample taken between frames.
        process.Refresh();
        peak = Math.Max(peak, process.WorkingSet64);
        Thread.Sleep(5);
    }
    sw.Stop();
    var grown = (peak - before) / 1048576.0;
    Console.WriteLine($"24 versions of {size / 1048576.0:F0} MB in the cloud folder, the newest 16 joined: {sw.Elapsed.TotalSeconds:F1} s, " +
        $"resident memory grew by at most {grown:F0} MiB (target < 1 GiB, reading all at once took 2.8 GB: {(grown < 1024 && game is not null ? "met" : "MISSED")})");
    return grown >= 1024 || game is null;
}

static double FirstFrame(string game, string dataDir)
{
    var info = new ProcessStartInfo(game, ["--data-dir", dataDir, "--frames", "2"])
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    info.Environment["PAIRLINE_MARKS"] = "1";
    using var p = Process.Start(info)!;
    // Stderr is read in the background while stdout is read to its end; if it were left unread, a
    // full stderr pipe could stall the game and this read with it.
    var stderr = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    if (!p.WaitForExit(60_000))
    {
        p.Kill();
        throw new TimeoutException($"the game hung with {dataDir}");
    }
    // The time is the game's own figure from its mark line; nothing is timed here.
    var m = Regex.Match(output, @"mark first-frame ms=(\d+)");
    if (!m.Success)
    {
        throw new InvalidOperationException($"no first-frame mark (exit {p.ExitCode}): {output} {stderr.Result}");
    }
    return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
}

static double Median(List<double> values)
{
    // For an even count this takes the upper of the two middle values, not their mean: the default
    // five rounds leave four times, and the third smallest is returned. The list must not be
    // empty.
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}
