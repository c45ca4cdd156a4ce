/*
 * Checks that loading a player record gives a usable result whatever state the file is in, and
 * that a failed save costs nothing already stored. Each test fills an in-memory folder, calls the
 * storage with a fixed time and a log sink, then inspects the folder's files, the returned record
 * and the log lines. A wrapper folder stands in front of the in-memory one where reading itself
 * has to fail.
 */
using Pairline.Game.Platform;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

public class UserDataStorageTests
{
    /// <summary>
    /// The time is passed in rather than read from a clock, so the suffix of the set-aside file can
    /// be predicted and two loads can fall in the same second.
    /// </summary>
    private static readonly DateTime Utc = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    public static TheoryData<string> Damaged => new() { "truncated", "text", "foreign class", "unreadable" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFileIsKeptAsideLoggedOnceAndANewRecordStarts(string kind)
    {
        var folder = new InMemoryDataFolder();
        // The default arm serves two kinds: "foreign class" is rejected for its class name, while
        // for "unreadable" the content does not matter because the read throws first.
        var bytes = kind switch
        {
            "truncated" => UserDataFile.Encode(ReferenceRecord.Rich().Expected())[..40],
            "text" => "hello"u8.ToArray(),
            _ => new ReferenceRecord { ClassName = "Settings" }.Bytes(),
        };
        folder.Files["data/usr"] = bytes;
        // The wrapper forwards moves to the same in-memory folder, so the checks below can look
        // there for all four kinds.
        IDataFolder used = kind == "unreadable" ? new UnreadableFolder(folder) : folder;
        var log = new List<string>();

        var user = UserDataStorage.LoadOrNew(used, "data/usr", Utc, log.Add);

        UserDataFileTests.AssertSameRecord(new UserData(), user);
        Assert.False(folder.Files.ContainsKey("data/usr"));
        // The damaged bytes must survive unchanged under the new name, so the file is moved and
        // not rewritten.
        Assert.Equal(bytes, folder.Files["data/usr.damaged-20260304T050607Z"]);
        var line = Assert.Single(log);
        Assert.Contains("usr.damaged-20260304T050607Z", line);
    }

    [Fact]
    public void SecondDamagedFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        var folder = new InMemoryDataFolder();
        folder.Files["data/usr"] = [1, 2, 3];
        UserDataStorage.LoadOrNew(folder, "data/usr", Utc, _ => { });
        // The first load moved the file away, so the path is free again; the equal timestamp then
        // forces a name clash, which is settled by the suffix -2.
        folder.Files["data/usr"] = [4, 5];
        UserDataStorage.LoadOrNew(folder, "data/usr", Utc, _ => { });
        Assert.Equal([1, 2, 3], folder.Files["data/usr.damaged-20260304T050607Z"]);
        Assert.Equal([4, 5], folder.Files["data/usr.damaged-20260304T050607Z-2"]);
    }

    [Fact]
    public void NoFileGivesANewRecordAndWritesNothing()
    {
        var folder = new InMemoryDataFolder();
        var log = new List<string>();
        UserDataFileTests.AssertSameRecord(new UserData(), UserDataStorage.LoadOrNew(folder, "data/usr", Utc, log.Add));
        Assert.Empty(folder.Files);
        Assert.Empty(log);
    }

    [Fact]
    public void FailedWriteLogsOneLineAndKeepsTheOldFile()
    {
        var folder = new InMemoryDataFolder();
        var old = UserDataFile.Encode(new UserData { hint = 7 });
        folder.Files["data/usr"] = old;
        folder.FailWrites = true;
        var log = new List<string>();

        // A failing write is reported by the return value and one log line, not by an exception.
        Assert.False(UserDataStorage.TrySave(folder, "data/usr", new UserData { hint = 8 }, log.Add));
        Assert.Single(log);
        Assert.Equal(old, folder.Files["data/usr"]);

        // The same folder accepts writes again, which shows that a failed save does not block a
        // later one.
        folder.FailWrites = false;
        Assert.True(UserDataStorage.TrySave(folder, "data/usr", new UserData { hint = 8 }, log.Add));
        Assert.Equal(8, UserDataFile.Decode(folder.Files["data/usr"]).hint);
    }

    private sealed class UnreadableFolder(InMemoryDataFolder inner) : IDataFolder
    {
        public string PathOf(string fileName) => inner.PathOf(fileName);
        public bool Exists(string path) => inner.Exists(path);
        /// <summary>
        /// Exists and Move still work, so the loader finds the file, fails to read it and can still
        /// set it aside.
        /// </summary>
        public byte[] ReadAll(string path, int maxBytes) => throw new IOException("input/output error");
        public void WriteAllAtomic(string path, byte[] bytes) => inner.WriteAllAtomic(path, bytes);
        public void Move(string from, string to) => inner.Move(from, to);
    }
}
