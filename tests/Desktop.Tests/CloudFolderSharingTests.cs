/*
 * Exercises several cloud-folder services on one temporary folder, together with files, links and
 * directories that a sync tool or another program could leave there. Machine returns a signed-in
 * service with its own host, and Open, Commit and Joined work on that pair, waiting in Await while
 * the host's frames run. Won builds a small progress record, so each test can tell from the level
 * numbers whose record reached the joined result. The last test leaves the folder aside and checks
 * the time limits of SerialWorker directly.
 */
using Pairline.Desktop.Services;
using Pairline.Engine;
using Pairline.Game.Platform;
using Pairline.Game.Progress;

namespace Pairline.Desktop.Tests;

/// <summary>
/// The cloud folder shared by machines and open to whatever a sync tool puts there: each machine writes only
/// its own files, an open joins every machine's progress, links never take a read or a write out of the
/// folder, odd entries are skipped, and every operation answers.
/// </summary>
public sealed class CloudFolderSharingTests : IDisposable
{
    /// <summary>
    /// Holds the cloud folder and also the files that must count as outside it in the link tests.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("pairline-share-").FullName;
    /// <summary>
    /// Shared by every machine of a test and written from their threads, hence the lock in the
    /// callbacks.
    /// </summary>
    private readonly List<string> log = new();
    private readonly List<CloudFolderGamesService> services = new();

    /// <summary>
    /// Services stop before their folder is deleted, so none is still working in it.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in services)
        {
            s.Dispose();
        }
        Directory.Delete(root, recursive: true);
    }

    private string Cloud => Path.Combine(root, "cloud");

    private string InCloud(string name) => Path.Combine(Cloud, name);

    /// <summary>
    /// Machines differ by writer alone, and that gives them different file names in the same
    /// folder. JoinVersions makes an open merge the records found instead of choosing one. The
    /// machine is already signed in on return.
    /// </summary>
    private (HeadlessHost Host, CloudFolderGamesService Service) Machine(string writer)
    {
        Directory.CreateDirectory(Cloud);
        var host = new HeadlessHost();
        var service = new CloudFolderGamesService(host.Scene, Cloud, writer, "en", line => { lock (log) { log.Add(line); } });
        services.Add(service);
        service.Activate(new GamesServiceConfig { EnableSavedGames = true, Achievements = [new("ach.stars", "10 stars"), new("ach.tutorial", "Tutorial")], JoinVersions = GooglePlay.JoinVersions });
        Assert.True(Await<bool>(host, done => service.Authenticate(false, done)));
        return (host, service);
    }

    /// <summary>
    /// Runs the frames of one host only. A test that waits for two machines at once has to run both
    /// hosts itself.
    /// </summary>
    private static T Await<T>(HeadlessHost host, Action<Action<T>> ask)
    {
        var got = false;
        T value = default!;
        ask(v =>
        {
            got = true;
            value = v;
        });
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!got && DateTime.UtcNow < until)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(got, "no answer");
        return value;
    }

    private static SavedGameMetadata Open((HeadlessHost H, CloudFolderGamesService S) m)
    {
        var (status, game) = Await<(SavedGameStatus, SavedGameMetadata?)>(m.H, done =>
            m.S.OpenWithAutomaticConflictResolution("save_slot_1", SavedGameDataSource.ReadCacheOrNetwork,
                SavedGameConflictStrategy.UseLongestPlaytime, (st, g) => done((st, g))));
        Assert.Equal(SavedGameStatus.Success, status);
        return game!;
    }

    /// <summary>
    /// The played time is one minute more than that of the opened game, so successive commits keep
    /// growing.
    /// </summary>
    private static SavedGameStatus Commit((HeadlessHost H, CloudFolderGamesService S) m, SavedGameMetadata game, UserData user) =>
        Await<(SavedGameStatus, SavedGameMetadata?)>(m.H, done =>
            m.S.CommitUpdate(game, new SavedGameUpdate("Saved at: now", game.TotalTimePlayed + TimeSpan.FromMinutes(1)),
                UserDataFile.Encode(user), (st, g) => done((st, g)))).Item1;

    private static UserData Joined((HeadlessHost H, CloudFolderGamesService S) m, out SavedGameMetadata game)
    {
        game = Open(m);
        // A lambda cannot capture an out parameter, so the metadata is copied to a local first.
        var g = game;
        var (status, bytes) = Await<(SavedGameStatus, byte[]?)>(m.H, done => m.S.ReadBinaryData(g, (st, b) => done((st, b))));
        Assert.Equal(SavedGameStatus.Success, status);
        return GooglePlay.GetByteArrayToUserData(bytes);
    }

    /// <summary>
    /// Builds a record from (level, stars, moves) results. The level is the array index and levels
    /// not named stay 0: Won((2, 3, 4)) gives stars [0, 0, 3] and moves [0, 0, 4].
    /// </summary>
    private static UserData Won(params (int Level, int Stars, int Moves)[] results)
    {
        var user = new UserData();
        // Max throws on an empty sequence, so no results means arrays of length 0.
        var length = results.Length == 0 ? 0 : results.Max(r => r.Level) + 1;
        user.levels_stars = new int[length];
        user.levels_moves = new int[length];
        foreach (var (level, stars, moves) in results)
        {
            user.levels_stars[level] = stars;
            user.levels_moves[level] = moves;
        }
        (user.allLevelsAmount, user.allStarsAmount) = UserDataMerge.Totals(user);
        return user;
    }

    /// <summary>
    /// Neither commit knows of the other, and still both records must survive, because each machine
    /// writes a file of its own.
    /// </summary>
    [Fact]
    public void TwoMachinesThatSaveAtTheSameTimeBothKeepTheirLevels()
    {
        var a = Machine("A");
        var b = Machine("B");
        // Both open before either commits: the race that used to keep one machine's record.
        var openedA = Open(a);
        var openedB = Open(b);
        Assert.Equal(SavedGameStatus.Success, Commit(a, openedA, Won((2, 3, 4))));
        Assert.Equal(SavedGameStatus.Success, Commit(b, openedB, Won((5, 2, 9))));

        // The pattern also matches the metadata files, which are filtered out. Exactly one head
        // per machine may remain.
        var heads = Directory.GetFiles(Cloud, "save_slot_1.*").Select(Path.GetFileName).Where(n => !n!.EndsWith(".json", StringComparison.Ordinal));
        Assert.Equal(new[] { a.Service.OwnFileName("save_slot_1"), b.Service.OwnFileName("save_slot_1") }.Order(), heads.Order());
        foreach (var m in new[] { a, b })
        {
            var joined = Joined(m, out var game);
            Assert.Equal(3, joined.levels_stars[2]);
            Assert.Equal(2, joined.levels_stars[5]);
            // Two levels won, with 3 + 2 = 5 stars: the totals have to fit the joined levels, not
            // either machine's own record.
            Assert.Equal((2, 5), (joined.allLevelsAmount, joined.allStarsAmount));
            Assert.Equal(m == b, game.LastWriterIsThisDevice); // B committed last
        }
    }

    /// <summary>
    /// A record under the bare slot name and one with a conflict suffix both count, although this
    /// machine has committed nothing itself. Level 1 with 1 star and level 3 with 3 stars join to
    /// [0, 1, 0, 3].
    /// </summary>
    [Fact]
    public void OldLayoutFilesAreJoinedToo()
    {
        var a = Machine("A");
        File.WriteAllBytes(InCloud("save_slot_1"), UserDataFile.Encode(Won((1, 1, 7))));
        File.WriteAllBytes(InCloud("save_slot_1.conflict-0123"), UserDataFile.Encode(Won((3, 3, 3))));
        var joined = Joined(a, out _);
        Assert.Equal([0, 1, 0, 3], joined.levels_stars);
    }

    /// <summary>
    /// File i holds level i + 1 and is dated minute i. The newest 16 of the 24 are files 8 to 23,
    /// so exactly levels 9 to 24 may show stars.
    /// </summary>
    [Fact]
    public void AnOpenReadsTheNewest16VersionsOneAtATime()
    {
        var a = Machine("A");
        for (var i = 0; i < 24; i++)
        {
            var name = InCloud($"save_slot_1.conflict-{i:00}");
            File.WriteAllBytes(name, UserDataFile.Encode(Won((i + 1, 1, 1))));
            // The times are set explicitly, since files written in quick succession could
            // otherwise be too close to order.
            File.SetLastWriteTimeUtc(name, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
        }
        var joined = Joined(a, out _);
        Assert.Equal(Enumerable.Range(9, 16), Enumerable.Range(0, joined.levels_stars.Length).Where(l => joined.levels_stars[l] > 0));
    }

    public static TheoryData<string> LinkedNames => new() { "own head", "own metadata", "own achievement list" };

    /// <summary>
    /// Runs once for each file the machine writes. The link is there before the write, and the
    /// write must replace the link itself and leave its target unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkedNames))]
    public void NoWriteFollowsALinkOutOfTheFolder(string which)
    {
        var a = Machine("A");
        var own = a.Service.OwnFileName("save_slot_1");
        // The default arm stands for the own achievement list, the last of the three names.
        var name = which switch { "own head" => own, "own metadata" => own + ".json", _ => a.Service.OwnAchievementsFile };
        var outside = Path.Combine(root, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        File.CreateSymbolicLink(InCloud(name), outside);

        // Both the commit and the report run in every case, so whichever file is the link, it gets
        // written.
        Assert.Equal(SavedGameStatus.Success, Commit(a, Open(a), Won((2, 3, 4))));
        Assert.True(Await<bool>(a.Host, done => a.Service.ReportProgress("ach.stars", 100, done)));

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.Null(new FileInfo(InCloud(name)).LinkTarget); // replaced by a file of our own
        Assert.Equal(3, Joined(a, out _).levels_stars[2]);
    }

    /// <summary>
    /// Both links have names that an open looks for; they differ only in where they lead.
    /// </summary>
    [Fact]
    public void ALinkOutOfTheFolderIsNotReadAndALinkInsideIs()
    {
        var a = Machine("A");
        var outside = Path.Combine(root, "secret");
        File.WriteAllBytes(outside, UserDataFile.Encode(Won((4, 3, 1))));
        File.CreateSymbolicLink(InCloud("save_slot_1.conflict-out"), outside);
        // This name does not begin with the slot's, so level 6 can reach the result only through
        // the link made next.
        File.WriteAllBytes(InCloud("inside.bin"), UserDataFile.Encode(Won((6, 2, 1))));
        File.CreateSymbolicLink(InCloud("save_slot_1.conflict-in"), InCloud("inside.bin"));

        var joined = Joined(a, out _);
        // The array ends at index 6 with 2 stars. Had the outside record been read, index 4 would
        // hold 3.
        Assert.Equal([0, 0, 0, 0, 0, 0, 2], joined.levels_stars);
        Assert.Single(log, l => l.Contains("leads out of", StringComparison.Ordinal));
        Assert.True(File.Exists(outside));
    }

    /// <summary>
    /// Every odd entry has a name the service looks for, and none may block an open, lose the good
    /// records or be logged twice.
    /// </summary>
    [Fact]
    public void OddEntriesAreSkippedWithOneLineEachAndNeverStopTheOthers()
    {
        var a = Machine("A");
        Assert.Equal(SavedGameStatus.Success, Commit(a, Open(a), Won((2, 3, 4))));
        // Opening a named pipe for reading normally blocks until someone writes to it, so the
        // service has to recognise it beforehand. The test needs the mkfifo command on the
        // machine.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [InCloud("save_slot_1.conflict-pipe")]))
        {
            p.WaitForExit();
        }
        // A directory named like another machine's head.
        Directory.CreateDirectory(InCloud("save_slot_1.0123456789abcdef"));
        File.WriteAllBytes(InCloud("save_slot_1.fedcba9876543210"), [1, 2, 3]); // not a record
        // The record is valid and just its metadata is odd, with the same key twice. Level 7 must
        // therefore still be joined.
        File.WriteAllBytes(InCloud("save_slot_1.conflict-meta"), UserDataFile.Encode(Won((7, 1, 1))));
        File.WriteAllText(InCloud("save_slot_1.conflict-meta.json"), "{\"version\":\"a\",\"version\":\"b\"}");
        File.WriteAllText(InCloud(CloudFolderGamesService.AchievementsFile), "{\"achievements\":[],\"achievements\":[]}");
        Directory.CreateDirectory(InCloud("achievements.1111222233334444.json"));

        // Opens are repeated so that an entry logged at every open would break the single-line
        // checks below. Committing the joined record back must not lose levels either.
        for (var i = 0; i < 3; i++)
        {
            var joined = Joined(a, out _);
            Assert.Equal(3, joined.levels_stars[2]);
            Assert.Equal(1, joined.levels_stars[7]);
            Assert.Equal(SavedGameStatus.Success, Commit(a, Open(a), joined));
        }
        Assert.True(Await<bool>(a.Host, done => a.Service.ReportProgress("ach.stars", 100, done)));
        // Read twice for the same reason: the odd lists add no achievement, and their log lines
        // must not repeat.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(["ach.stars"], Await<List<CloudFolderGamesService.ReportedAchievement>?>(a.Host, a.Service.ReadReported)!.Select(r => r.Id));
        }
        lock (log)
        {
            Assert.Single(log, l => l.Contains("conflict-pipe", StringComparison.Ordinal));
            Assert.Single(log, l => l.Contains("0123456789abcdef", StringComparison.Ordinal));
            Assert.Single(log, l => l.Contains("fedcba9876543210", StringComparison.Ordinal));
            Assert.Single(log, l => l.Contains("conflict-meta.json", StringComparison.Ordinal));
            Assert.Single(log, l => l.Contains(CloudFolderGamesService.AchievementsFile, StringComparison.Ordinal));
            Assert.Single(log, l => l.Contains("achievements.1111222233334444.json", StringComparison.Ordinal));
        }
        Assert.Equal("signed in", a.Service.Status);
    }

    /// <summary>
    /// 1e999 is valid JSON but beyond the range of a double, so .NET reads it as infinity, which
    /// System.Text.Json refuses to write by default. Such an old entry must not make the new report
    /// fail.
    /// </summary>
    [Fact]
    public void AnAchievementListWithAnEndlessNumberStaysWritable()
    {
        var a = Machine("A");
        File.WriteAllText(InCloud(a.Service.OwnAchievementsFile), "{\"achievements\":[{\"id\":\"ach.old\",\"progress\":1e999}]}");
        Assert.True(Await<bool>(a.Host, done => a.Service.ReportProgress("ach.stars", 100, done)));
        Assert.Contains("ach.stars", File.ReadAllText(InCloud(a.Service.OwnAchievementsFile)));
    }

    /// <summary>
    /// The shared list has tutorial at 40 and B reports 100. Reading must combine the shared list
    /// with both machines' lists, while writing touches just the reporter's own.
    /// </summary>
    [Fact]
    public void TwoMachinesReportingAtOnceKeepBothAndTheOlderSharedListIsOnlyRead()
    {
        var a = Machine("A");
        var b = Machine("B");
        const string shared = "{\"achievements\":[{\"id\":\"ach.old\",\"progress\":100,\"time\":\"2025-01-01T00:00:00Z\"},"
            + "{\"id\":\"ach.tutorial\",\"progress\":40,\"time\":\"2025-01-01T00:00:00Z\"}]}";
        File.WriteAllText(InCloud(CloudFolderGamesService.AchievementsFile), shared);

        // Both reports are sent before either host runs a frame, so their work can overlap; five
        // rounds give a clash more chances to show.
        for (var round = 0; round < 5; round++)
        {
            var gotA = false;
            var gotB = false;
            a.Service.ReportProgress("ach.stars", 100, ok => gotA = ok);
            b.Service.ReportProgress("ach.tutorial", 100, ok => gotB = ok);
            for (var until = DateTime.UtcNow.AddSeconds(20); !(gotA && gotB) && DateTime.UtcNow < until; Thread.Sleep(1))
            {
                a.Host.Frame();
                b.Host.Frame();
            }
            Assert.True(gotA && gotB);
        }

        Assert.Equal(shared, File.ReadAllText(InCloud(CloudFolderGamesService.AchievementsFile)));
        // B's report and the shared entry must not be copied into A's own list.
        Assert.DoesNotContain("ach.tutorial", File.ReadAllText(InCloud(a.Service.OwnAchievementsFile)));
        foreach (var m in new[] { a, b })
        {
            // ToDictionary throws on a repeated key, so this also checks that each id is listed
            // once after the merge.
            var all = Await<List<CloudFolderGamesService.ReportedAchievement>?>(m.Host, m.Service.ReadReported)!.ToDictionary(r => r.Id);
            Assert.Equal(["ach.old", "ach.stars", "ach.tutorial"], all.Keys.Order());
            Assert.Equal(100, all["ach.tutorial"].Progress); // the most progress wins over the older list's
            Assert.Equal(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc), all["ach.old"].Time);
        }
    }

    /// <summary>
    /// A file stands where the folder should be. Two sign-ins fail for the same reason, but the
    /// player is told once; when a real folder takes its place, the same service signs in without
    /// being rebuilt.
    /// </summary>
    [Fact]
    public void ACloudThatCannotBeUsedSaysWhyOnceForEachNewReason()
    {
        File.WriteAllText(Cloud, "a file where the folder should be");
        var host = new HeadlessHost();
        var service = new CloudFolderGamesService(host.Scene, Cloud, "A", "en", line => { lock (log) { log.Add(line); } });
        services.Add(service);
        var told = new List<string>();
        // Set before Activate, so that no early message is missed.
        service.ProblemTold = told.Add;
        service.Activate(new GamesServiceConfig { EnableSavedGames = true });
        Assert.False(Await<bool>(host, done => service.Authenticate(false, done)));
        Assert.False(Await<bool>(host, done => service.Authenticate(false, done)));
        host.Frames(2);
        Assert.Equal($"not signed in: the cloud folder {Cloud} is not a folder", service.Status);
        Assert.Equal([$"the cloud folder {Cloud} is not a folder"], told);

        File.Delete(Cloud);
        Directory.CreateDirectory(Cloud);
        Assert.True(Await<bool>(host, done => service.Authenticate(false, done)));
        Assert.Equal("signed in", service.Status);
        Assert.Contains(log, l => l.Contains("works again", StringComparison.Ordinal));
    }

    /// <summary>
    /// The worker runs its jobs one after another, so a stuck job holds up those behind it. Their
    /// time limits must still give the callers an answer.
    /// </summary>
    [Fact]
    public void WorkThatHangsIsAnsweredAsFailedInBoundedTime()
    {
        var lines = new List<string>();
        using var worker = new SerialWorker(l => { lock (lines) { lines.Add(l); } });
        using var release = new ManualResetEventSlim();
        var answers = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Blocks until release is set, far beyond its limit of 200 ms. The answers are called
        // directly instead of through a host's frames, so they may come from other threads and go
        // into a concurrent queue.
        worker.Run(() => { release.Wait(TimeSpan.FromSeconds(30)); return "late"; }, answers.Enqueue, a => a(), "failed", TimeSpan.FromMilliseconds(200), "a stalled read");
        // This job would finish at once but never gets its turn within 400 ms. Its "failed" shows
        // that time spent waiting in the queue counts too.
        worker.Run(() => "second", answers.Enqueue, a => a(), "failed", TimeSpan.FromMilliseconds(400), "the next one");
        // With a 30 second limit this one outlasts the block, runs after the release and fails by
        // its exception.
        worker.Run<string>(() => throw new InvalidOperationException("boom"), answers.Enqueue, a => a(), "failed too", TimeSpan.FromSeconds(30), "a broken one");
        // Only waits; if the two answers do not come in time, the assert after it fails.
        SpinWait.SpinUntil(() => answers.Count >= 2, TimeSpan.FromSeconds(10));
        Assert.Equal(["failed", "failed"], answers.Take(2));
        release.Set();
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(["failed", "failed", "failed too"], answers); // late results are dropped; each call is answered once
        // Three jobs failed and three lines were logged in all, so the dropped late result adds
        // none.
        Assert.Equal(3, lines.Count);
    }
}
