/*
 * Checks that file access stays bounded and recoverable whatever sits at the path: devices, pipes,
 * folders, links, huge or unreadable files. Some tests call SafeFiles directly; others go through
 * FileDataFolder and UserDataStorage, which load and save the player's record named "usr". Each
 * test case gets its own temporary folder, deleted in Dispose, and needs a system that offers the
 * links, devices or mkfifo it uses.
 */
using System.Diagnostics;
using Pairline.Desktop.Services;
using Pairline.Game.Progress;

namespace Pairline.Desktop.Tests;

public sealed class SafeFilesTests : IDisposable
{
    private static readonly DateTime Utc = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private readonly string dir = Directory.CreateTempSubdirectory("pairline-files-").FullName;

    /// <summary>
    /// A recursive delete removes symbolic links themselves and does not follow them, so their
    /// targets outside the folder are untouched.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string P(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Root ignores permission bits, so for that user a file with no rights would still be readable
    /// and the "unreadable" case would prove nothing.
    /// </summary>
    private static bool IsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    /// <summary>Makes the odd thing named "usr"; false when this machine cannot (then the case is not run).</summary>
    private bool Make(string kind, byte[] record)
    {
        var usr = P("usr");
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(usr, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(usr, "/dev/urandom"); break;
            case "named pipe": Run("mkfifo", usr); break;
            // The file inside lets the test check later that the folder was moved whole, not
            // emptied or recreated.
            case "folder": Directory.CreateDirectory(usr); File.WriteAllBytes(Path.Combine(usr, "inside"), [1]); break;
            case "sparse 1.5 GB":
                // SetLength gives the file its size without writing the data, so the case is quick
                // to set up while a reader would still face 1,610,612,736 bytes.
                using (var s = new FileStream(usr, FileMode.CreateNew)) { s.SetLength(1536L * 1024 * 1024); }
                break;
            case "empty": File.WriteAllBytes(usr, []); break;
            case "unreadable":
                if (IsRoot || OperatingSystem.IsWindows())
                {
                    return false; // root reads everything; the end-to-end check covers it where rights can drop
                }
                File.WriteAllBytes(usr, record);
                // Taking away all rights blocks opening the file but not renaming it, which
                // depends on the rights of the folder. That is why it can still be kept aside.
                File.SetUnixFileMode(usr, UnixFileMode.None);
                break;
            case "dangling link": File.CreateSymbolicLink(usr, P("nowhere")); break;
            case "link to a record":
                File.WriteAllBytes(P("elsewhere"), record);
                File.CreateSymbolicLink(usr, P("elsewhere"));
                break;
            default: throw new ArgumentException(kind);
        }
        return true;
    }

    public static TheoryData<string, bool> SpecialFiles => new()
    {
        // kind, whether the record is read from it (otherwise it is kept aside and a new record starts)
        { "link to /dev/zero", false },
        { "link to /dev/urandom", false },
        { "named pipe", false },
        { "folder", false },
        { "sparse 1.5 GB", false },
        { "empty", false },
        { "unreadable", false },
        { "dangling link", false },
        { "link to a record", true },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task WhateverUsrIsTheReaderEndsAtOnceKeepsItAsideAndTheNextSaveWorks(string kind, bool readable)
    {
        // The hint of 42 differs from the 5 of a new record, so the value loaded below tells which
        // of the two came back.
        var record = UserDataFile.Encode(new UserData { hint = 42, levels_stars = [0, 3], levels_moves = [0, 9] });
        if (!Make(kind, record))
        {
            return;
        }
        var folder = new FileDataFolder(dir);
        var log = new List<string>();

        var watch = Stopwatch.StartNew();
        var user = await Task.Run(() => UserDataStorage.LoadOrNew(folder, folder.PathOf("usr"), Utc, log.Add))
            .WaitAsync(TimeSpan.FromSeconds(10)); // a blocked open would hang here, not for ever
        watch.Stop();
        // The two limits catch different failures: the ten seconds above end a blocked open, while
        // this one second catches a read that finishes but works through far too much data.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"reading {kind} took {watch.Elapsed}");

        if (readable)
        {
            Assert.Equal(42, user.hint);
            Assert.Empty(log);
            return;
        }
        Assert.Equal(5, user.hint);
        var line = Assert.Single(log);
        // The suffix is the Utc time passed to LoadOrNew: 2026-03-04 05:06:07 becomes
        // 20260304T050607Z.
        var kept = P("usr.damaged-20260304T050607Z");
        Assert.Contains(kept, line);
        // File.Exists is false for a folder, so it could not serve for every kind here.
        Assert.True(SafeFiles.Exists(kept), $"{kind} was not kept aside: {line}");
        Assert.False(SafeFiles.Exists(P("usr")));
        if (kind == "folder")
        {
            Assert.True(File.Exists(Path.Combine(kept, "inside")));
        }

        // With the odd entry moved away the name is free again, and the save must produce an
        // ordinary file that decodes to the new record.
        Assert.True(UserDataStorage.TrySave(folder, folder.PathOf("usr"), user, log.Add));
        Assert.Equal(5, UserDataFile.Decode(File.ReadAllBytes(P("usr"))).hint);
    }

    [Fact]
    public void ReadsStopAtTheCap()
    {
        // The cap is inclusive: 1000 bytes pass with a cap of 1000, and 1001 are refused.
        File.WriteAllBytes(P("at"), new byte[1000]);
        File.WriteAllBytes(P("over"), new byte[1001]);
        Assert.Equal(1000, SafeFiles.ReadAll(P("at"), 1000).Length);
        var e = Assert.Throws<SafeFileException>(() => SafeFiles.ReadAll(P("over"), 1000));
        Assert.Equal(SafeFileProblem.TooLarge, e.Problem);
        File.WriteAllBytes(P("empty"), []);
        // An empty file is a valid read at this level; it is LoadOrNew that treats an empty record
        // as damaged.
        Assert.Empty(SafeFiles.ReadAll(P("empty"), 10));
        Assert.Throws<FileNotFoundException>(() => SafeFiles.ReadAll(P("missing"), 10));
    }

    [Fact]
    public void AtomicWriteFollowsALinkToARegularFileAndReplacesAnyOtherLink()
    {
        Directory.CreateDirectory(P("elsewhere"));
        File.WriteAllText(P("elsewhere/target"), "old");
        File.CreateSymbolicLink(P("settings.json"), P("elsewhere/target"));
        SafeFiles.WriteAllTextAtomic(P("settings.json"), "new");
        Assert.Equal("new", File.ReadAllText(P("elsewhere/target")));
        Assert.NotNull(new FileInfo(P("settings.json")).LinkTarget); // the player's link stays

        // Neither link leads to a regular file: one ends at a device, the other at nothing.
        // Writing must replace the link itself, neither sending data to the device nor creating
        // the missing target.
        File.CreateSymbolicLink(P("zero.json"), "/dev/zero");
        File.CreateSymbolicLink(P("nowhere.json"), P("missing"));
        SafeFiles.WriteAllTextAtomic(P("zero.json"), "z");
        SafeFiles.WriteAllTextAtomic(P("nowhere.json"), "n");
        Assert.Null(new FileInfo(P("zero.json")).LinkTarget);
        Assert.Equal("z", SafeFiles.ReadAllText(P("zero.json"), 100));
        Assert.Equal("n", SafeFiles.ReadAllText(P("nowhere.json"), 100));
        Assert.False(File.Exists(P("missing")));
        // The exact listing also shows that no temporary file was left beside the four entries.
        Assert.Equal(["elsewhere", "nowhere.json", "settings.json", "zero.json"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());

        Directory.CreateDirectory(P("usr"));
        // A folder in the way is refused and left in place, unlike a link, which can be replaced.
        var e = Assert.Throws<SafeFileException>(() => SafeFiles.WriteAllAtomic(P("usr"), [1]));
        Assert.Equal(SafeFileProblem.NotRegularFile, e.Problem);
        Assert.True(Directory.Exists(P("usr")));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => SafeFiles.IsTemporaryName(Path.GetFileName(f)));
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldFileAndTheNextStartRemovesTheTemporaryFile()
    {
        var folder = new FileDataFolder(dir);
        var path = folder.PathOf("usr");
        Assert.True(UserDataStorage.TrySave(folder, path, new UserData { index = 1, hint = 7 }, _ => { }));

        // The hook runs once the temporary file is written but before it takes the real name.
        // Throwing there leaves the disk as a crash would: the old record intact and the new one
        // only in the temporary file.
        folder.BeforeReplace = _ => throw new IOException("power lost");
        var log = new List<string>();
        Assert.False(UserDataStorage.TrySave(folder, path, new UserData { index = 2, hint = 99 }, log.Add));
        Assert.Single(log);
        var temp = Assert.Single(Directory.GetFiles(dir, "usr" + SafeFiles.TempMarker + "*"));

        // Loading ignores the leftover and returns the first record, with index 1 and hint 7.
        var read = UserDataStorage.LoadOrNew(folder, path, Utc, log.Add);
        Assert.Equal((1UL, 7), (read.index, read.hint));

        File.WriteAllBytes(P("usr.tmp"), [1]); // the name older builds used
        File.WriteAllBytes(P("usr.damaged-20260304T050607Z"), [2]);
        Directory.CreateDirectory(P("notes.tmp"));
        // Only the two temporary files go. The damaged copy stays because it may hold the player's
        // data, and notes.tmp stays because it is a folder despite its name.
        var removed = new FileDataFolder(dir).RemoveTemporaries();
        Assert.Equal(new[] { Path.GetFileName(temp), "usr.tmp" }.Order(), removed.Order());
        Assert.Equal(["notes.tmp", "usr", "usr.damaged-20260304T050607Z"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task AppendsGoOnlyToRegularFilesAndStopAtTheCap()
    {
        // Two appends of two bytes fill the cap of 4 exactly; one more byte is refused.
        SafeFiles.Append(P("analytics.jsonl"), "a\n"u8, 4);
        SafeFiles.Append(P("analytics.jsonl"), "b\n"u8, 4);
        Assert.Equal("a\nb\n", File.ReadAllText(P("analytics.jsonl")));
        Assert.Equal(SafeFileProblem.TooLarge, Assert.Throws<SafeFileException>(() => SafeFiles.Append(P("analytics.jsonl"), "c"u8, 4)).Problem);

        // Opening a pipe for writing normally blocks until a reader appears, and none does here.
        // The append therefore runs on another thread with a time limit, so a hang becomes a
        // failure.
        Run("mkfifo", P("pipe"));
        await Task.Run(() => Assert.ThrowsAny<IOException>(() => SafeFiles.Append(P("pipe"), "x"u8, 100)))
            .WaitAsync(TimeSpan.FromSeconds(10));

        File.CreateSymbolicLink(P("zero"), "/dev/zero");
        Assert.Equal(SafeFileProblem.NotRegularFile, Assert.Throws<SafeFileException>(() => SafeFiles.Append(P("zero"), "x"u8, 100)).Problem);
    }

    [Fact]
    public void MoveTakesAnyEntryAndNeverOverwrites()
    {
        Directory.CreateDirectory(P("usr"));
        SafeFiles.Move(P("usr"), P("usr.kept"));
        Assert.True(Directory.Exists(P("usr.kept")));
        File.WriteAllText(P("a"), "a");
        File.WriteAllText(P("b"), "b");
        // The target exists, so the move must throw and leave its content alone, as the next line
        // confirms.
        Assert.Throws<IOException>(() => SafeFiles.Move(P("a"), P("b")));
        Assert.Equal("b", File.ReadAllText(P("b")));
    }

    /// <summary>
    /// The argument is passed as a list item, not through a shell, so a path with spaces needs no
    /// quoting. A non-zero exit code fails the test here, before a missing pipe can mislead the
    /// checks that follow.
    /// </summary>
    private static void Run(string program, string argument)
    {
        using var p = Process.Start(program, [argument]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
