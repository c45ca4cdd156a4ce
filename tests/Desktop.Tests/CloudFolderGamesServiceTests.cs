/*
 * Runs the cloud-folder games service against a temporary folder and checks both its answers and
 * the files it leaves on disk. Make builds a headless host with an activated but not yet signed-in
 * service; SignIn, Open, Commit and Read then wrap its callback methods through Await, which runs
 * frames until the answer arrives. A test signs in first, opens the slot to get its metadata, and
 * passes that metadata on to Commit or Read. Services and log lines gather in shared lists, so one
 * test can play two machines on one folder.
 */
using System.Text.Json.Nodes;
using Pairline.Desktop.Services;
using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Tests;

/// <summary>The cloud-folder games service on a temporary folder: sign-in, saved games, conflicts, achievements, failures.</summary>
public sealed class CloudFolderGamesServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so no test sees another's files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("pairline-cloud-").FullName;
    /// <summary>
    /// The service may log from its own thread, so the callback in Make locks this list before
    /// adding.
    /// </summary>
    private readonly List<string> log = new();
    private readonly List<CloudFolderGamesService> services = new();

    /// <summary>
    /// Services are disposed before the folder is deleted, because their threads could still be
    /// using files in it.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in services)
        {
            s.Dispose();
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// A subfolder rather than root itself, so a test can delete it or put a file in its place
    /// while Dispose still has a root to remove.
    /// </summary>
    private string Cloud => Path.Combine(root, "cloud");

    /// <summary>
    /// A null folder means Cloud. Passing create: false leaves the folder missing, and a second
    /// call with another writer stands for a second machine. The caller still has to sign in.
    /// </summary>
    private (HeadlessHost Host, CloudFolderGamesService Service) Make(string? folder = null, string writer = "A", bool create = true,
        Func<byte[], byte[], byte[]>? join = null)
    {
        folder ??= Cloud;
        if (create)
        {
            Directory.CreateDirectory(folder);
        }
        var host = new HeadlessHost();
        var service = new CloudFolderGamesService(host.Scene, folder, writer, "en", line => { lock (log) { log.Add(line); } });
        services.Add(service);
        service.Activate(new GamesServiceConfig
        {
            EnableSavedGames = true,
            Achievements = [new("ach.tutorial", "Tutorial completed"), new("ach.stars", "10 stars earned")],
            JoinVersions = join,
        });
        return (host, service);
    }

    /// <summary>Runs frames until the answer has come (the work happens on the service's own thread).</summary>
    private static T Await<T>(HeadlessHost host, Action<Action<T>> ask)
    {
        var got = false;
        T value = default!;
        ask(v =>
        {
            got = true;
            value = v;
        });
        // The answer must come through a later frame, never inside the call. This also holds for
        // an ask that runs frames itself, as the folder overlay test does up to its tap on OK.
        Assert.False(got, "the answer came inside the call");
        // After ten seconds without an answer the test fails instead of hanging. The short sleep
        // in the loop gives the service's thread time to work.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!got && DateTime.UtcNow < until)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(got, "no answer");
        return value;
    }

    private static bool SignIn(HeadlessHost h, CloudFolderGamesService s, bool silent = false) =>
        Await<bool>(h, done => s.Authenticate(silent, done));

    /// <summary>
    /// The service answers with two arguments and Await takes one value, so the pair is packed into
    /// a tuple.
    /// </summary>
    private static (SavedGameStatus Status, SavedGameMetadata? Game) Open(HeadlessHost h, CloudFolderGamesService s) =>
        Await<(SavedGameStatus, SavedGameMetadata?)>(h, done =>
            s.OpenWithAutomaticConflictResolution("save_slot_1", SavedGameDataSource.ReadCacheOrNetwork,
                SavedGameConflictStrategy.UseLongestPlaytime, (st, g) => done((st, g))));

    private static (SavedGameStatus Status, SavedGameMetadata? Game) Commit(HeadlessHost h, CloudFolderGamesService s,
        SavedGameMetadata game, byte[] bytes, int minutes) =>
        Await<(SavedGameStatus, SavedGameMetadata?)>(h, done =>
            s.CommitUpdate(game, new SavedGameUpdate("Saved at: now", TimeSpan.FromMinutes(minutes)), bytes, (st, g) => done((st, g))));

    /// <summary>
    /// A failed read stops the test here, so callers get just the bytes. A slot that was never
    /// saved reads as an empty array, not null.
    /// </summary>
    private static byte[] Read(HeadlessHost h, CloudFolderGamesService s, SavedGameMetadata game)
    {
        var (status, bytes) = Await<(SavedGameStatus, byte[]?)>(h, done => s.ReadBinaryData(game, (st, b) => done((st, b))));
        Assert.Equal(SavedGameStatus.Success, status);
        return bytes!;
    }

    /// <summary>
    /// Opening a slot that was never saved succeeds with zero played time. That metadata is then
    /// what the first commit is made with.
    /// </summary>
    [Fact]
    public void ASaveIsTwoFilesWrittenWholeAndOpensAgainWithItsPlayedTime()
    {
        var (h, s) = Make();
        Assert.True(SignIn(h, s));
        var (status, empty) = Open(h, s);
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal(TimeSpan.Zero, empty!.TotalTimePlayed);
        Assert.Empty(Read(h, s, empty));

        // Zeros and 255 would show up any handling of the bytes as text or as a zero-terminated
        // string; the file must equal them exactly.
        byte[] bytes = [0, 1, 0, 0, 0, 255, 7];
        Assert.Equal(SavedGameStatus.Success, Commit(h, s, empty, bytes, 1).Status);
        var own = s.OwnFileName("save_slot_1");
        // The machine's own file is the slot name, a dot and 16 lowercase hex digits; its metadata
        // lies beside it under the same name plus .json.
        Assert.Matches("^save_slot_1\\.[0-9a-f]{16}$", own);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Cloud, own)));
        var meta = JsonNode.Parse(File.ReadAllText(Path.Combine(Cloud, own + ".json")))!;
        Assert.Equal(1, meta["playedTimeMinutes"]!.GetValue<double>());
        Assert.Equal("Saved at: now", meta["description"]!.GetValue<string>());
        Assert.Equal("A", meta["lastWriter"]!.GetValue<string>());
        Assert.True(DateTime.TryParse(meta["committedAt"]!.GetValue<string>(), out _));
        // No temporary file is left behind.
        Assert.Equal([own, own + ".json"], Directory.GetFileSystemEntries(Cloud).Select(Path.GetFileName).Order());

        // A second machine on the same folder opens what the first committed.
        var (h2, other) = Make(writer: "B");
        Assert.True(SignIn(h2, other));
        var again = Open(h2, other).Game!;
        Assert.Equal(TimeSpan.FromMinutes(1), again.TotalTimePlayed);
        Assert.Equal("A", again.LastWriter);
        Assert.Equal(bytes, Read(h2, other, again));
    }

    /// <summary>
    /// The metadata is fetched while the folder still exists, so the commit below fails because of
    /// the missing folder and not for want of an opened game.
    /// </summary>
    [Fact]
    public void AFolderRemovedMidRunMakesTheAnswersFailAndIsNotMadeAgain()
    {
        var (h, s) = Make();
        Assert.True(SignIn(h, s));
        var game = Open(h, s).Game!;
        Directory.Delete(Cloud, recursive: true);

        Assert.Equal(SavedGameStatus.Failed, Commit(h, s, game, [1], 1).Status);
        Assert.Equal(SavedGameStatus.Failed, Open(h, s).Status);
        Assert.False(Await<bool>(h, done => s.ReportProgress("ach.stars", 100, done)));
        // None of the three failed operations may have recreated the folder.
        Assert.False(Directory.Exists(Cloud));
        Assert.Contains(log, l => l.Contains("cannot save save_slot_1"));

        // A file where the folder was: no sign-in either.
        File.WriteAllText(Cloud, "not a folder");
        Assert.False(SignIn(h, s));
    }

    /// <summary>
    /// A silent sign-in must fail without showing anything; an interactive one asks first, and
    /// creates the folder only after OK.
    /// </summary>
    [Fact]
    public void AGivenFolderThatIsMissingIsOfferedOnAnOverlayAndMadeOnSignIn()
    {
        // Both shared and cloud are missing, so signing in has to create two levels.
        var missing = Path.Combine(root, "shared", "cloud");
        var (h, s) = Make(missing, create: false);
        Assert.False(SignIn(h, s, silent: true));
        Assert.Null(h.Scene.Find(SignInOverlay.Name));

        var answers = new List<bool>();
        // Two requests are made before any frame runs. One Cancel has to answer both, each exactly
        // once, which the comparison with [false, false] checks.
        s.Authenticate(false, answers.Add);
        s.Authenticate(false, answers.Add);
        // The button appears some frames later, so frames run until it is active, 200 at most. If
        // it never comes, the asserts below fail.
        for (var i = 0; i < 200 && h.Scene.Find(SignInOverlay.CancelName, activeOnly: true) == null; i++)
        {
            h.Frame();
            Thread.Sleep(1);
        }
        Assert.True(h.DrawList.HasText("Use this folder as the cloud save:"));
        Assert.True(h.Tap(SignInOverlay.CancelName));
        h.Frames(2);
        Assert.Equal([false, false], answers);
        Assert.False(Directory.Exists(missing));

        // Showing the overlay and tapping OK happen inside the ask, because the answer depends on
        // the tap; Await then runs the frames that deliver it.
        var ok = Await<bool>(h, done =>
        {
            s.Authenticate(false, done);
            for (var i = 0; i < 200 && h.Scene.Find(SignInOverlay.OkName, activeOnly: true) == null; i++)
            {
                h.Frame();
                Thread.Sleep(1);
            }
            Assert.True(h.Tap(SignInOverlay.OkName));
        });
        Assert.True(ok);
        Assert.True(s.IsAuthenticated);
        Assert.True(Directory.Exists(missing));
        h.Frames(2);
        Assert.Null(h.Scene.Find(SignInOverlay.Name));
    }

    [Fact]
    public void ReportedAchievementsAreKeptWithProgress100AndListedOnTheOverlay()
    {
        var (h, s) = Make();
        Assert.True(SignIn(h, s));
        Assert.True(Await<bool>(h, done => s.ReportProgress("ach.stars", 100, done)));
        // Reporting the same achievement again succeeds too, yet the file must still hold a single
        // item. An id missing from the configured achievements is answered with false and adds
        // none.
        Assert.True(Await<bool>(h, done => s.ReportProgress("ach.stars", 100, done)));
        Assert.False(Await<bool>(h, done => s.ReportProgress("ach.unknown", 100, done)));

        var items = JsonNode.Parse(File.ReadAllText(Path.Combine(Cloud, s.OwnAchievementsFile)))!["achievements"]!.AsArray();
        var item = Assert.Single(items)!;
        Assert.Equal("ach.stars", item["id"]!.GetValue<string>());
        Assert.Equal(100, item["progress"]!.GetValue<double>());
        Assert.True(DateTime.TryParse(item["time"]!.GetValue<string>(), out _));

        s.ShowAchievementsUI();
        for (var i = 0; i < 200 && h.Scene.Find(AchievementsOverlay.Name) == null; i++)
        {
            h.Frame();
            Thread.Sleep(1);
        }
        // One more frame after the overlay is found, so that its texts are in the draw list.
        h.Frame();
        Assert.True(h.DrawList.HasText("10 stars earned"));
        Assert.False(h.DrawList.HasText("Tutorial completed"));
        h.Key("Escape");
        h.Frames(2);
        Assert.Null(h.Scene.Find(AchievementsOverlay.Name));
    }

    /// <summary>
    /// Age tells a leftover from a write in progress: the file dated an hour back goes, the one
    /// just written stays, since another machine may be about to finish it.
    /// </summary>
    [Fact]
    public void Sign_in_removes_only_the_stale_leftovers_of_interrupted_writes()
    {
        var (h, s) = Make();
        var stale = Path.Combine(Cloud, "save_slot_1" + SafeFiles.TempMarker + "0123abcd");
        var fresh = Path.Combine(Cloud, "save_slot_1" + SafeFiles.TempMarker + "4567cdef");
        File.WriteAllText(stale, "half");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "another machine writing now");
        Assert.True(SignIn(h, s));
        // Waits for the service's queued work to end, so the file checks do not race with a
        // clean-up that outlasts the sign-in answer.
        Assert.True(s.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }
}
