/*
 * Crosses every file in Files with every entry in Kinds and runs the pair as one theory case. A
 * case places any neighbouring file, lets Make put the odd entry at the file's path, records the
 * folder with Listing, and then runs the file's ReadIsUsed on a worker thread under a time limit.
 * What follows depends on the answer: content must be unchanged, and an unused data or cloud file
 * must have been renamed and logged. xUnit builds a new instance per case, so each one starts with
 * its own empty temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Text;
using Pairline.Desktop.Services;
using Pairline.Game.Content;
using Pairline.Game.Platform;
using Pairline.Game.Progress;

namespace Pairline.Desktop.Tests;

/// <summary>
/// Every file the game reads, through every odd kind of entry a disk or a synced folder can hold: the reader
/// answers at once, nothing escapes it, and a file of the data or cloud folder that is not used is kept aside
/// whole with one log line; content files are never changed.
/// </summary>
public sealed class SpecialFilesTests : IDisposable
{
    private static readonly DateTime Utc = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private readonly string dir = Directory.CreateTempSubdirectory("pairline-special-").FullName;

    public void Dispose()
    {
        foreach (var f in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
        {
            // Unix file modes are not supported on Windows, and the exception for that is not
            // among those caught below, so the loop ends first.
            if (OperatingSystem.IsWindows())
            {
                break;
            }
            try
            {
                // The "unreadable" case leaves a file with no permissions. The call follows links,
                // so a dangling or looping one throws, and the catch lets the loop go on to the
                // next entry.
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>One file the game reads: where it lives, a sound content, its cap, and its reader.</summary>
    private sealed record OwnedFile(string Name, bool IsContent, Func<byte[]> Valid, long Cap, Func<string, List<string>, bool> ReadIsUsed,
        Action<string>? Beside = null);

    // Another machine's saved game in the cloud folder, and its metadata.
    private const string Head = "save_slot_1.0123456789abcdef";

    private static readonly byte[] Meta = "{\"playedTimeMinutes\":7,\"lastWriter\":\"B\",\"committedAt\":\"2026-01-01T00:00:00Z\"}"u8.ToArray();

    /// <summary>
    /// The id differs from the "ach.stars" that OpenCloud reports itself, so finding "ach.other" in
    /// the answer proves that this file was read.
    /// </summary>
    private static readonly byte[] Reported = "{\"achievements\":[{\"id\":\"ach.other\",\"progress\":100,\"time\":\"2026-01-01T00:00:00Z\"}]}"u8.ToArray();

    /// <summary>Opens the cloud folder <paramref name="dir"/> as the game does at sign-in, and reports one achievement.</summary>
    private static (UserData Joined, TimeSpan Played, string Achievements) OpenCloud(string dir, List<string> log)
    {
        var host = new Pairline.Engine.HeadlessHost();
        // The lock lets the service log from another thread while this one runs frames.
        using var service = new CloudFolderGamesService(host.Scene, dir, "A", "en", line => { lock (log) { log.Add(line); } });
        service.Activate(new GamesServiceConfig { EnableSavedGames = true, JoinVersions = GooglePlay.JoinVersions, Achievements = [new("ach.stars", "10 stars")] });
        // Turns a callback request into a plain call: it runs host frames until the callback has
        // set the value. The 15 seconds are below the test's limit of 20, so a first request
        // without an answer fails with the message below and not with a bare timeout.
        T Await<T>(Action<Action<T>> ask)
        {
            var got = false;
            T value = default!;
            ask(v => (got, value) = (true, v));
            for (var until = DateTime.UtcNow.AddSeconds(15); !got && DateTime.UtcNow < until; Thread.Sleep(1))
            {
                host.Frame();
            }
            Assert.True(got, "the cloud folder gave no answer");
            return value;
        }
        Assert.True(Await<bool>(done => service.Authenticate(true, done)));
        var (status, game) = Await<(SavedGameStatus, SavedGameMetadata?)>(done => service.OpenWithAutomaticConflictResolution(
            "save_slot_1", SavedGameDataSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (st, g) => done((st, g))));
        Assert.Equal(SavedGameStatus.Success, status); // an odd entry never stops the open
        var (_, bytes) = Await<(SavedGameStatus, byte[]?)>(done => service.ReadBinaryData(game!, (st, b) => done((st, b))));
        // Reporting must succeed even when the achievements file is itself the odd entry.
        Assert.True(Await<bool>(done => service.ReportProgress("ach.stars", 100, done)));
        // A null list becomes an empty string, so the callers' Contains gives false and does not
        // throw.
        var achievements = string.Join(",", Await<List<CloudFolderGamesService.ReportedAchievement>?>(service.ReadReported)?.Select(r => r.Id) ?? []);
        return (GooglePlay.GetByteArrayToUserData(bytes), game!.TotalTimePlayed, achievements);
    }

    /// <summary>
    /// The values are markers: the "usr" reader looks for hint 42, and the cloud reader for 3 stars
    /// at index 1.
    /// </summary>
    private static byte[] Record() => UserDataFile.Encode(new UserData { hint = 42, levels_stars = [0, 3], levels_moves = [0, 9] });

    private static readonly byte[] Schedule = new NotificationSchedule().ToBytes();

    /// <summary>
    /// Theory data carries only the names, and the test looks up the delegates here. ReadIsUsed
    /// must be true only if the file's own data came back, such as the 7 minutes of Meta. That
    /// metadata needs a saved game next to it, which its Beside action writes.
    /// </summary>
    private static readonly Dictionary<string, OwnedFile> Files = new OwnedFile[]
    {
        new("usr", false, Record, UserDataFile.MaxFileBytes, (dir, log) =>
        {
            var folder = new FileDataFolder(dir);
            return UserDataStorage.Read(folder, folder.PathOf("usr"), Utc, log.Add).User.hint == 42;
        }),
        new(WindowSettings.FileName, false, () => "{\"width\":700,\"height\":1000}"u8.ToArray(), WindowSettings.MaxFileBytes,
            (dir, log) => WindowSettings.Load(dir, log.Add, Utc) is not null),
        new(DesktopNotifications.FileName, false, () => Schedule, DesktopNotifications.MaxFileBytes, (dir, log) =>
        {
            // The dumped state is not compared; an empty log is the sign that the schedule was
            // accepted.
            new DesktopNotifications(new FileDataFolder(dir), new FixedClock { Now = Utc.ToLocalTime() }, log.Add).DumpState();
            return log.Count == 0;
        }),
        new("packs.json", true, () => "{\"packs\":[]}"u8.ToArray(), LoaderPacks.MaxFileBytes,
            (dir, log) => Content(dir, "packs.json", LoaderPacks.MaxFileBytes, log, t => LoaderPacks.Decode(t, "packs.json"))),
        new("levels_1.json", true, () => "{\"levels\":[]}"u8.ToArray(), LoaderLevels.MaxFileBytes,
            (dir, log) => Content(dir, "levels_1.json", LoaderLevels.MaxFileBytes, log, t => LoaderLevels.Decode(t, "levels_1.json"))),
        new("en.json", true, () => "{\"menu.play\":\"Play\"}"u8.ToArray(), TextTable.MaxFileBytes,
            (dir, log) => TextTable.Load(dir, "en", log.Add).HasKey("menu.play")),
        new(Head, false, Record, CloudFolderGamesService.MaxSaveBytes,
            (dir, log) => OpenCloud(dir, log).Joined.levels_stars is [_, 3, ..]),
        new(Head + ".json", false, () => Meta, CloudFolderGamesService.MaxJsonBytes,
            (dir, log) => OpenCloud(dir, log).Played == TimeSpan.FromMinutes(7), dir => File.WriteAllBytes(Path.Combine(dir, Head), Record())),
        new(CloudFolderGamesService.AchievementsFile, false, () => Reported, CloudFolderGamesService.MaxJsonBytes,
            (dir, log) => OpenCloud(dir, log).Achievements.Contains("ach.other", StringComparison.Ordinal)),
        new("achievements.0123456789abcdef.json", false, () => Reported, CloudFolderGamesService.MaxJsonBytes,
            (dir, log) => OpenCloud(dir, log).Achievements.Contains("ach.other", StringComparison.Ordinal)),
    }.ToDictionary(f => f.Name);

    // The content loader's own rule: a read or a decode fails with a message, nothing else comes out.
    private static bool Content(string dir, string name, int cap, List<string> log, Func<string, object> decode)
    {
        string text;
        try
        {
            text = SafeFiles.ReadAllText(Path.Combine(dir, name), cap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Add(e.Message);
            return false;
        }
        // Decoding has its own try, so an I/O error thrown there is not mistaken for a failed
        // read. An exception of another type reaches the test and fails it.
        try
        {
            decode(text);
            return true;
        }
        catch (ContentFormatException e)
        {
            log.Add(e.Message);
            return false;
        }
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Make and the checks at the end of the test match these strings exactly. A new kind needs its
    /// own case in Make, which otherwise throws ArgumentException.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "link to /dev/zero", "named pipe", "folder", "dangling link", "link loop", "sparse 2 GB", "empty", "unreadable",
        "huge valid-looking", "duplicate key", "invalid UTF-8",
    ];

    /// <summary>
    /// Ten files times eleven kinds give 110 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files.Keys)
        {
            foreach (var kind in Kinds)
            {
                data.Add(file, kind);
            }
        }
        return data;
    }

    /// <summary>Makes the odd entry; null when this machine cannot (root reads every file).</summary>
    private byte[]? Make(OwnedFile file, string kind, string path)
    {
        // An empty array tells the test that there are no bytes to compare afterwards; only the
        // three kinds built below return what they wrote.
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return [];
            case "named pipe": Run("mkfifo", path); return [];
            case "folder": Directory.CreateDirectory(path); File.WriteAllBytes(Path.Combine(path, "inside"), [1]); return [];
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); return [];
            case "link loop":
                // The two links point at each other, so opening either one never reaches a file.
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                return [];
            case "sparse 2 GB":
                // Setting the length writes no data. The literal must be long: 2 << 30 is
                // 2,147,483,648, one more than an int can hold.
                using (var s = new FileStream(path, FileMode.CreateNew)) { s.SetLength(2L << 30); }
                return [];
            case "empty": File.WriteAllBytes(path, []); return [];
            case "unreadable":
                if (IsRoot || OperatingSystem.IsWindows())
                {
                    return null;
                }
                File.WriteAllBytes(path, file.Valid());
                // The mode is removed only after the content is written.
                File.SetUnixFileMode(path, UnixFileMode.None);
                return [];
        }
        var bytes = kind switch
        {
            "huge valid-looking" => HugeLike(file),
            "duplicate key" => DuplicateKey(file.Valid()),
            "invalid UTF-8" => InvalidUtf8(file.Valid()),
            _ => throw new ArgumentException(kind),
        };
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    // Looks like the real thing and starts like it, but runs past the reader's cap.
    private static byte[] HugeLike(OwnedFile file)
    {
        var valid = file.Valid();
        if (file.Name == "usr")
        {
            // The record is followed by as many zero bytes as the cap, so the total exceeds the
            // cap by the record's own length.
            return [.. valid, .. new byte[file.Cap]];
        }
        // The result is still well-formed JSON, so size is what sets it apart: {"a":1} becomes
        // {"pad":"xxx…","a":1}. Slicing from 1 drops the second opening brace.
        var pad = "{\"pad\":\"" + new string('x', (int)file.Cap) + "\",";
        return [.. Encoding.UTF8.GetBytes(pad), .. valid.AsSpan(1)];
    }

    private static byte[] DuplicateKey(byte[] valid)
    {
        var text = Encoding.UTF8.GetString(valid);
        if (text.StartsWith('{'))
        {
            // For {"width":700} the colon is at 8, the key is "width" with its quotes, and the
            // result is {"width":null,"width":700}.
            var first = text.IndexOf(':');
            var key = text[1..first].Trim();
            return Encoding.UTF8.GetBytes("{" + key + ":null," + text[1..]);
        }
        // The record: one member name written twice (two names of the same length).
        return Replace(valid, "isBlinkOn"u8, "isAudioOn"u8);
    }

    private static byte[] InvalidUtf8(byte[] valid)
    {
        var text = Encoding.UTF8.GetString(valid);
        if (text.StartsWith('{'))
        {
            // In {"width":700} the search starts after the opening quote and finds the closing one
            // at 7. This character index also serves as a byte index, which holds while the text
            // before it is ASCII. Neither 0xFF nor 0xC0 can occur in valid UTF-8.
            var quote = text.IndexOf('"', 2); // inside the first key
            return [.. valid[..quote], 0xFF, 0xC0, .. valid[quote..]];
        }
        // Eight bytes replace the eight of "UserData", so nothing after them moves.
        return Replace(valid, "UserData"u8, [0xFF, 0xFE, 0x80, 0xC0, 0xFF, 0xFE, 0x80, 0xC0]);
    }

    /// <summary>
    /// Overwrites the first match in a copy, keeping the length. The assert makes the case fail if
    /// the name is no longer in the record, where it would otherwise test a sound file.
    /// </summary>
    private static byte[] Replace(byte[] bytes, ReadOnlySpan<byte> what, ReadOnlySpan<byte> with)
    {
        var copy = bytes.ToArray();
        var at = copy.AsSpan().IndexOf(what);
        Assert.True(at >= 0);
        with.CopyTo(copy.AsSpan(at));
        return copy;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task NoFileStopsTheStartAndNothingOfOursIsLost(string name, string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // pipes, devices and links as Linux has them
        }
        var file = Files[name];
        var path = Path.Combine(dir, name);
        file.Beside?.Invoke(dir);
        var written = Make(file, kind, path);
        if (written is null)
        {
            return;
        }
        var log = new List<string>();
        // Taken after the neighbour and the odd entry are in place, so that only the reader's own
        // changes can show up.
        var before = Listing();

        // A blocked open would hang here, not for ever.
        var used = await Task.Run(() => file.ReadIsUsed(dir, log)).WaitAsync(TimeSpan.FromSeconds(20));

        if (file.IsContent)
        {
            Assert.Equal(before, Listing()); // content is never changed
            if (!used)
            {
                // Unused content must leave a reason in the log.
                Assert.NotEmpty(log);
            }
            return;
        }
        // Looks for entries of every type, since a folder or a link is kept aside as well.
        var keptAside = Directory.GetFileSystemEntries(dir, name + ".damaged-*");
        if (used)
        {
            Assert.Empty(keptAside); // read, so not kept aside
            return;
        }
        var kept = Assert.Single(keptAside);
        // Only the shape is checked, as in ".damaged-20260304T050607Z", because OpenCloud passes
        // no fixed time to the service.
        Assert.Matches(@"\.damaged-\d{8}T\d{6}Z$", kept);
        // Other lines may be logged too, but just one may speak of damage, and it must give the
        // new path.
        var line = Assert.Single(log, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(kept, line);
        Assert.True(SafeFiles.Exists(kept), $"{name} as {kind} was not kept aside: {line}");
        // A plain file may stand at the old path again, but an entry such as the folder must be
        // gone from it.
        Assert.False(SafeFiles.Exists(path) && !File.Exists(path), $"{name} as {kind} is still in the way");
        switch (kind)
        {
            case "folder":
                Assert.True(File.Exists(Path.Combine(kept, "inside")));
                break;
            case "link to /dev/zero" or "dangling link" or "link loop":
                // LinkTarget reads the link itself, so this shows that the link was moved and not
                // what it points to.
                Assert.NotNull(new FileInfo(kept).LinkTarget);
                break;
            case "sparse 2 GB":
                // The length is enough here; comparing would mean reading 2 GB.
                Assert.Equal(2L << 30, new FileInfo(kept).Length);
                break;
            default:
                if (written.Length > 0)
                {
                    Assert.Equal(written, File.ReadAllBytes(kept)); // kept as it was, byte for byte
                }
                break;
        }
    }

    /// <summary>
    /// Gives one line per top-level entry, sorted so that two listings can be compared as text.
    /// </summary>
    private string Listing() => string.Join("\n", Directory.EnumerateFileSystemEntries(dir).Order().Select(e =>
    {
        var info = new FileInfo(e);
        // The order matters: links and folders are settled before anything is opened, and only
        // entries that IsRegular accepts are hashed. From 1 MB (1,048,576 bytes) up, the length
        // stands in for the hash.
        return info.LinkTarget is { } target ? $"{e} -> {target}"
            : Directory.Exists(e) ? e + "/"
            : !IsRegular(e) ? e + " (special)"
            : info.Length < (1 << 20) ? e + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(e)))
            : $"{e} {info.Length}";
    }));

    private static bool IsRegular(string path)
    {
        try
        {
            // With a cap of 0 an empty file reads normally and a longer one fails as TooLarge, so
            // both count as regular without their content being loaded. Other failures, including
            // a file without read permission, give false.
            SafeFiles.ReadAll(path, 0);
            return true;
        }
        catch (SafeFileException e) when (e.Problem == SafeFileProblem.TooLarge)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Run(string program, string argument)
    {
        // The argument goes in as a list item, so a path with spaces stays whole.
        using var p = Process.Start(program, [argument]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
