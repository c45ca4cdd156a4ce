/*
 * Implements the platform interfaces in memory, so a test can set up their content, steer their
 * answers and inspect what was asked of them. FakePlatform.Create bundles one set into a
 * GamePlatform, while FakeGamesService and FakeAdvertising are constructed on their own. Whatever
 * answers through a callback or listener posts that answer to the Scene, so the asking call
 * returns first and the scene must advance before a result shows. The data folder, texts and link
 * opener work synchronously and report failure by exception or fallback value.
 */
using System.Text;

namespace Pairline.Game.Platform;

/// <summary>Content files held in memory; reads complete on the main thread in the next frame.</summary>
public sealed class InMemoryContentFiles : IContentFiles
{
    private readonly Scene scene;

    public InMemoryContentFiles(Scene scene) => this.scene = scene;

    /// <summary>
    /// Keyed by bare file name, without the "content/" prefix that PathOf adds; Reads keeps the
    /// paths exactly as they were asked for.
    /// </summary>
    public Dictionary<string, string> Files { get; } = new();
    public List<string> Reads { get; } = new();

    public string PathOf(string fileName) => "content/" + fileName;

    /// <summary>
    /// The outcome is settled here, at the call, and only its delivery waits: changing Files
    /// afterwards does not alter a read under way. The callback gets either the text or an error,
    /// with null for the other.
    /// </summary>
    public void ReadTextAsync(string path, int maxBytes, Action<string?, string?> done)
    {
        Reads.Add(path);
        var name = path.StartsWith("content/", StringComparison.Ordinal) ? path["content/".Length..] : path;
        var found = Files.TryGetValue(name, out var text);
        // The limit counts UTF-8 bytes, not characters: "é" takes 2 bytes, so it fails a limit of
        // 1 and passes a limit of 2.
        var error = !found ? $"cannot read {path}: no such file"
            : Encoding.UTF8.GetByteCount(text!) > maxBytes ? $"cannot read {path}: it is larger than {maxBytes} bytes"
            : null;
        scene.Post(() => done(error is null ? text : null, error));
    }
}

/// <summary>A data folder in memory; <see cref="FailWrites"/> simulates a full disk.</summary>
public sealed class InMemoryDataFolder : IDataFolder
{
    /// <summary>
    /// Keyed by the full path that PathOf returns, such as "data/a.json"; no prefix is stripped on
    /// lookup, so a test that plants a file needs that form.
    /// </summary>
    public Dictionary<string, byte[]> Files { get; } = new();
    public bool FailWrites { get; set; }
    public string FailReason { get; set; } = "disk full";
    /// <summary>
    /// Counts completed WriteAllAtomic calls; a failed write and a Move leave it unchanged.
    /// </summary>
    public int Writes { get; private set; }

    public string PathOf(string fileName) => "data/" + fileName;
    public bool Exists(string path) => Files.ContainsKey(path);

    /// <summary>
    /// Hands out a copy, so a caller that edits the array cannot change the stored file.
    /// FileNotFoundException derives from IOException, so one catch of the latter covers both
    /// failures.
    /// </summary>
    public byte[] ReadAll(string path, int maxBytes) =>
        !Files.TryGetValue(path, out var b) ? throw new FileNotFoundException("no such file", path)
        : b.Length > maxBytes ? throw new IOException($"{path} is larger than {maxBytes} bytes")
        : b.ToArray();

    /// <summary>
    /// Throws before touching Files, so a failed write leaves the previous content in place, as an
    /// atomic replace must.
    /// </summary>
    public void WriteAllAtomic(string path, byte[] bytes)
    {
        if (FailWrites)
        {
            throw new IOException(FailReason);
        }
        Writes++;
        Files[path] = bytes.ToArray();
    }

    /// <summary>
    /// Never overwrites. The source is read before anything is stored or removed, so a missing
    /// source throws and leaves the folder as it was.
    /// </summary>
    public void Move(string from, string to)
    {
        if (Files.ContainsKey(to))
        {
            throw new IOException($"{to} already exists");
        }
        Files[to] = ReadAll(from, int.MaxValue);
        Files.Remove(from);
    }
}

/// <summary>A text table from a dictionary.</summary>
public sealed class DictionaryTextTable : ITextTable
{
    public DictionaryTextTable(IDictionary<string, string> texts, string language = "en")
    {
        Texts = new Dictionary<string, string>(texts);
        Language = language;
    }

    public Dictionary<string, string> Texts { get; }
    public string Language { get; }
    public bool HasKey(string key) => Texts.ContainsKey(key);
    /// <summary>
    /// An unknown key comes back as the text itself, which makes a missing entry visible instead of
    /// throwing.
    /// </summary>
    public string GetText(string key) => Texts.TryGetValue(key, out var t) ? t : key;
}

/// <summary>Keeps every event sent, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsSink
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so a kept reference also shows events sent later.
    /// </summary>
    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// Copies the parameters, so a sender that reuses its dictionary does not rewrite events
    /// already recorded.
    /// </summary>
    public void Send(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((eventName, new Dictionary<string, object>(parameters)));
}

public sealed class FakeNetwork : INetwork
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>When set, every open fails with it (as an opener that cannot start).</summary>
    public Exception? Fails { get; set; }

    /// <summary>
    /// A failing open throws before recording, so Opened lists only the links that went through.
    /// </summary>
    public void Open(string link)
    {
        if (Fails != null)
        {
            throw Fails;
        }
        Opened.Add(link);
    }
}

public sealed class FixedBuildInfo : IBuildInfo
{
    public FixedBuildInfo(bool isDebugBuild) => IsDebugBuild = isDebugBuild;
    public bool IsDebugBuild { get; set; }
}

public sealed class FixedClock : IClock
{
    /// <summary>
    /// Time stands still until a test assigns a new value.
    /// </summary>
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
}

/// <summary>A platform of fakes for tests: release behaviour (analytics sent), online, empty folders.</summary>
public static class FakePlatform
{
    /// <summary>
    /// Each call builds fresh fakes, so tests share no state through them. The fixed seed makes the
    /// random sequence repeatable, and without a log builder the log lines are dropped.
    /// </summary>
    public static GamePlatform Create(Scene scene, StringBuilder? log = null) => new()
    {
        Content = new InMemoryContentFiles(scene),
        DataFolder = new InMemoryDataFolder(),
        Texts = new DictionaryTextTable(new Dictionary<string, string>()),
        Analytics = new RecordingAnalytics(),
        Network = new FakeNetwork(),
        Links = new RecordingLinkOpener(),
        Build = new FixedBuildInfo(isDebugBuild: false),
        Clock = new FixedClock(),
        Random = new Random(1),
        Log = line => log?.AppendLine(line),
    };
}

/// <summary>
/// A games service in memory: one saved game, answers posted to the next frame. Each answer can be set to
/// fail, and <see cref="HoldAnswers"/> keeps them back until <see cref="ReleaseAnswers"/>.
/// </summary>
public sealed class FakeGamesService : IGamesService
{
    private readonly Scene scene;
    private readonly List<Action> held = new();

    public FakeGamesService(Scene scene) => this.scene = scene;

    /// <summary>
    /// This and the three status answers below are read when an answer is delivered, not when the
    /// call is made, so changing one while answers are held changes their outcome.
    /// </summary>
    public bool SignInAnswer { get; set; } = true;
    public SavedGameStatus OpenAnswer { get; set; } = SavedGameStatus.Success;
    public SavedGameStatus ReadAnswer { get; set; } = SavedGameStatus.Success;
    public SavedGameStatus CommitAnswer { get; set; } = SavedGameStatus.Success;
    public bool HoldAnswers { get; set; }

    /// <summary>The saved game in the cloud: its bytes (empty for a first use) and its played time.</summary>
    public byte[] Bytes { get; set; } = [];
    public TimeSpan TotalTimePlayed { get; set; }
    public string Description { get; set; } = "";

    public bool IsAuthenticated { get; set; }
    public List<string> Calls { get; } = new();
    public List<GamesServiceConfig> Activations { get; } = new();
    public List<string> Reported { get; } = new();
    public int Commits { get; private set; }
    public int AchievementScreens { get; private set; }

    public void Activate(GamesServiceConfig config)
    {
        Calls.Add("activate");
        Activations.Add(config);
    }

    /// <summary>
    /// IsAuthenticated changes just before the callback, which therefore sees the new state; a
    /// refused sign-in also ends an earlier one.
    /// </summary>
    public void Authenticate(bool silent, Action<bool> done)
    {
        Calls.Add(silent ? "signIn silent" : "signIn");
        Answer(() =>
        {
            IsAuthenticated = SignInAnswer;
            done(SignInAnswer);
        });
    }

    public void ShowAchievementsUI()
    {
        Calls.Add("showAchievements");
        AchievementScreens++;
    }

    /// <summary>
    /// Calls gets its entry at once, Reported only when the answer arrives. The answer is success
    /// whatever the sign-in state or progress.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        Calls.Add($"report {achievementId} {progress}");
        Answer(() =>
        {
            Reported.Add(achievementId);
            done(true);
        });
    }

    public void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source,
        SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        Calls.Add($"open {filename} {strategy}");
        Answer(() =>
        {
            // Being signed out overrides OpenAnswer, and metadata accompanies only a success.
            var status = IsAuthenticated ? OpenAnswer : SavedGameStatus.NotAuthenticated;
            done(status, status == SavedGameStatus.Success ? Snapshot(filename) : null);
        });
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameUpdate update, byte[] data,
        Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        Calls.Add($"commit {update.TotalTimePlayed.TotalMinutes}");
        // Copied now because the answer runs later, when the caller may have reused its buffer.
        var copy = data.ToArray();
        Answer(() =>
        {
            // A failed commit leaves the stored bytes, played time, description and commit count
            // untouched.
            if (CommitAnswer != SavedGameStatus.Success)
            {
                done(CommitAnswer, null);
                return;
            }
            Commits++;
            Bytes = copy;
            TotalTimePlayed = update.TotalTimePlayed;
            Description = update.Description;
            done(SavedGameStatus.Success, Snapshot(game.Filename));
        });
    }

    /// <summary>
    /// Reads the bytes frozen in the metadata at open or commit, not the current Bytes: open at 3
    /// bytes, commit 5, and a read through the first metadata still gives 3. The metadata must come
    /// from this service, since its handle is cast to a byte array.
    /// </summary>
    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameStatus, byte[]?> done)
    {
        Calls.Add("read");
        Answer(() => done(ReadAnswer, ReadAnswer == SavedGameStatus.Success ? (byte[])game.Handle! : null));
    }

    /// <summary>Lets every held answer arrive in the next frame.</summary>
    public void ReleaseAnswers()
    {
        // Answers requested from here on are posted directly; those held are posted in the order
        // they were asked for.
        HoldAnswers = false;
        foreach (var a in held)
        {
            scene.Post(a);
        }
        held.Clear();
    }

    private SavedGameMetadata Snapshot(string filename) => new()
    {
        Filename = filename,
        TotalTimePlayed = TotalTimePlayed,
        Description = Description,
        Handle = Bytes.ToArray(),
    };

    private void Answer(Action answer)
    {
        if (HoldAnswers)
        {
            held.Add(answer);
        }
        else
        {
            scene.Post(answer);
        }
    }
}

/// <summary>An advertising service for tests: records what it was asked; the test says when a video is ready or ends.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    private readonly Scene scene;
    private readonly List<IAdsListener> listeners = new();

    public FakeAdvertising(Scene scene) => this.scene = scene;

    public List<string> Shown { get; } = new();
    public (string GameId, bool TestMode)? Started { get; private set; }

    public void Initialize(string gameId, bool testMode) => Started = (gameId, testMode);

    /// <summary>
    /// Listeners are looked up when a posted event runs, so one added after Ready or Finish but
    /// before that frame is still told. Adding one from inside such a callback makes List.ForEach
    /// throw.
    /// </summary>
    public void AddListener(IAdsListener listener) => listeners.Add(listener);

    /// <summary>
    /// Only records the placement; no video ends until the test calls Finish.
    /// </summary>
    public void Show(string placementId) => Shown.Add(placementId);

    /// <summary>The placement becomes ready (in the next frame, as the service answers).</summary>
    public void Ready(string placementId = "RewardedVideo1") => scene.Post(() => listeners.ForEach(l => l.OnAdsReady(placementId)));

    /// <summary>The video ends (in the next frame).</summary>
    public void Finish(AdsShowResult result, string placementId = "RewardedVideo1") =>
        scene.Post(() => listeners.ForEach(l => l.OnAdsFinished(placementId, result)));
}
