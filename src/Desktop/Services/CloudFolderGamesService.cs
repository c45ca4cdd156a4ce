using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>
/// The games service of the desktop: a cloud folder (which may be a synced folder two machines share).
/// The player is signed in while the folder exists and is writable. A saved game is two files, its bytes
/// and a small JSON of its metadata; each machine reports achievements to its own "achievements.&lt;machine id&gt;.json"
/// and every list is the union of all of them (and of the older shared "achievements.json"). File work runs on a
/// worker thread of its own, in call order; every answer comes back on the main thread in a later frame.
/// </summary>
public sealed partial class CloudFolderGamesService : IGamesService, IDisposable
{
    /// <summary>The list older builds shared between machines: still read, never written.</summary>
    public const string AchievementsFile = "achievements.json";
    /// <summary>
    /// Stands between a game's name and a version id, as in "slot1.conflict-" plus the id.
    /// IsSafeName allows no dot, so a game's own name cannot contain it.
    /// </summary>
    public const string ConflictMark = ".conflict-";
    /// <summary>
    /// Checked when committing and again when reading, so a save that was accepted is not too long
    /// to open.
    /// </summary>
    public const int MaxSaveBytes = 32 * 1024 * 1024;
    public const int MaxJsonBytes = 4 * 1024 * 1024;

    /// <summary>How long any operation may take before it is answered as failed.</summary>
    public TimeSpan AnswerWithin { get; init; } = TimeSpan.FromSeconds(10);

    private readonly Scene scene;
    private readonly Action<string> log;
    private readonly SerialWorker worker;
    private readonly CloudFolderFiles files;
    /// <summary>
    /// Callbacks of sign-ins that wait for the overlay; AskToSignIn adds them and FinishSignIn
    /// answers and empties them.
    /// </summary>
    private readonly List<Action<bool>> waitingForSignIn = new();
    private GamesServiceConfig config = new();
    private bool activated;
    /// <summary>
    /// The result of the last finished sign-in, not a live view of the folder. The folder can
    /// vanish afterwards, which is why the file work calls RequireFolder itself.
    /// </summary>
    private bool authenticated;
    /// <summary>
    /// Makes the sweep for old temporary files run once per service, however often the player signs
    /// in.
    /// </summary>
    private bool cleaned;

    public CloudFolderGamesService(Scene scene, string folder, string writer, string language, Action<string> log)
    {
        this.scene = scene;
        Folder = Path.GetFullPath(folder);
        files = new CloudFolderFiles(Folder);
        Writer = writer;
        MachineId = Convert.ToHexStringLower(Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(writer)))[..16];
        Russian = language == "ru";
        this.log = log;
        worker = new SerialWorker(log);
    }

    public string Folder { get; }
    public string Writer { get; }

    /// <summary>Names this machine's own files in the folder (from <see cref="Writer"/>, which names machine and data folder).</summary>
    public string MachineId { get; }
    internal bool Russian { get; }
    public bool IsAuthenticated => authenticated;
    public bool IsActivated => activated;
    public GamesServiceConfig Config => config;

    /// <summary>Played time of the saved game this service last opened or committed (for the state dump).</summary>
    public TimeSpan? LastPlayedTime { get; private set; }

    /// <summary>The sign-in overlay while it shows.</summary>
    internal SignInOverlay? SignInShowing { get; set; }

    public void Activate(GamesServiceConfig config)
    {
        this.config = config;
        activated = true;
    }

    public void Authenticate(bool silent, Action<bool> done)
    {
        if (!activated)
        {
            scene.Post(() => done(false));
            return;
        }
        worker.Run(() => CloudFiles.Probe(Folder), state =>
        {
            switch (state)
            {
                case FolderState.Usable:
                    authenticated = true;
                    SetProblem(null);
                    if (!cleaned)
                    {
                        // What an interrupted write left behind; a fresh one may be another machine's write under way.
                        cleaned = true;
                        worker.Run(() => CloudFiles.RemoveStaleTemporaries(Folder, TimeSpan.FromMinutes(10)), _ => { }, Post, 0, AnswerWithin, "cleaning up");
                    }
                    done(true);
                    break;
                case FolderState.Missing when !silent:
                    AskToSignIn(done);
                    break;
                default:
                    authenticated = false;
                    SetProblem($"the cloud folder {Folder} {Describe(state)}", tell: state != FolderState.Missing);
                    done(false);
                    break;
            }
        }, Post, FolderState.NoAnswer, AnswerWithin, "the sign-in");
    }

    private static string Describe(FolderState state) => state switch
    {
        FolderState.NotWritable => "cannot be written",
        FolderState.NotAFolder => "is not a folder",
        FolderState.Missing => "does not exist",
        FolderState.NoAnswer => "does not answer",
        _ => "is usable",
    };

    // The overlay asks once; every sign-in asked for while it shows gets its answer.
    private void AskToSignIn(Action<bool> done)
    {
        // Added before the check for an open overlay, so a second sign-in joins the first and both
        // get the same answer.
        waitingForSignIn.Add(done);
        if (SignInShowing is { IsOpen: true })
        {
            return;
        }
        SignInShowing = SignInOverlay.Build(scene, this);
    }

    /// <summary>The overlay's answer: Sign in makes the folder, Cancel fails the sign-in.</summary>
    internal void AnswerSignIn(bool accepted)
    {
        SignInShowing = null;
        if (!accepted)
        {
            Post(() => FinishSignIn(false));
            return;
        }
        worker.Run(() =>
        {
            if (!CloudFiles.TryCreateFolder(Folder, out var problem))
            {
                log($"games service: cannot make the cloud folder {Folder}: {problem}");
                return false;
            }
            return CloudFiles.Probe(Folder) == FolderState.Usable;
        }, FinishSignIn, Post, false, AnswerWithin, "making the cloud folder");
    }

    private void FinishSignIn(bool ok)
    {
        authenticated = ok;
        // Copied and emptied before the callbacks run, so none is answered twice and a callback
        // that leads to another sign-in cannot disturb the loop.
        var waiting = waitingForSignIn.ToArray();
        waitingForSignIn.Clear();
        foreach (var done in waiting)
        {
            done(ok);
        }
    }

    public void ShowAchievementsUI()
    {
        if (!authenticated)
        {
            log("games service: achievements asked for without a signed-in player.");
            return;
        }
        worker.Run(() =>
        {
            try
            {
                return (Reported: ReadAchievements(), Problem: (string?)null);
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                return (Reported: new List<ReportedAchievement>(), Problem: e.Message);
            }
        }, r => AchievementsOverlay.Build(scene, this, r.Reported, r.Problem ?? Problem), Post,
            (Reported: new List<ReportedAchievement>(), Problem: (string?)"the cloud folder does not answer"), AnswerWithin, "reading the achievements");
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        if (!authenticated || !config.Achievements.Any(a => a.Id == achievementId) || double.IsNaN(progress))
        {
            if (authenticated)
            {
                log($"games service: no achievement '{achievementId}' is registered.");
            }
            Post(() => done(false));
            return;
        }
        var value = Math.Clamp(progress, 0, 100);
        var now = DateTime.UtcNow;
        worker.Run(() => Guard("report an achievement", () => WriteAchievement(achievementId, value, now)), done, Post,
            false, AnswerWithin, "reporting an achievement");
    }

    public void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source,
        SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        if (!authenticated)
        {
            Post(() => done(SavedGameStatus.NotAuthenticated, null));
            return;
        }
        if (!IsSafeName(filename))
        {
            log($"games service: '{filename}' is not a saved-game name.");
            Post(() => done(SavedGameStatus.BadInput, null));
            return;
        }
        worker.Run(() =>
        {
            SavedGameMetadata? game = null;
            var ok = Guard("open " + filename, () => game = Open(filename, strategy), writes: false);
            return (ok, game);
        }, r =>
        {
            if (r.ok)
            {
                LastPlayedTime = r.game!.TotalTimePlayed;
            }
            done(r.ok ? SavedGameStatus.Success : SavedGameStatus.Failed, r.game);
        }, Post, (ok: false, game: (SavedGameMetadata?)null), AnswerWithin, "opening " + filename);
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameUpdate update, byte[] data,
        Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        if (!authenticated)
        {
            Post(() => done(SavedGameStatus.NotAuthenticated, null));
            return;
        }
        if (game.Handle is not OpenedVersion opened || opened.Service != this || !IsSafeName(game.Filename)
            || data.LongLength > MaxSaveBytes || update.TotalTimePlayed < TimeSpan.Zero)
        {
            Post(() => done(SavedGameStatus.BadInput, null));
            return;
        }
        var bytes = data.ToArray();
        var now = DateTime.UtcNow;
        worker.Run(() =>
        {
            SavedGameMetadata? committed = null;
            var ok = Guard("save " + game.Filename, () => committed = Commit(game.Filename, opened, update, bytes, now));
            return (ok, committed);
        }, r =>
        {
            if (r.ok)
            {
                LastPlayedTime = r.committed!.TotalTimePlayed;
            }
            done(r.ok ? SavedGameStatus.Success : SavedGameStatus.Failed, r.committed);
        }, Post, (ok: false, committed: (SavedGameMetadata?)null), AnswerWithin, "saving " + game.Filename);
    }

    /// <summary>
    /// Reads no file: the answer is a copy of the bytes held by the handle. A save made elsewhere
    /// since then shows only after another open.
    /// </summary>
    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameStatus, byte[]?> done)
    {
        if (!authenticated)
        {
            Post(() => done(SavedGameStatus.NotAuthenticated, null));
            return;
        }
        if (game.Handle is not OpenedVersion opened || opened.Service != this)
        {
            Post(() => done(SavedGameStatus.BadInput, null));
            return;
        }
        // The bytes of the version that was opened, read together with its metadata.
        var bytes = opened.Bytes.ToArray();
        Post(() => done(SavedGameStatus.Success, bytes));
    }

    /// <summary>Waits until the worker has done everything asked so far (at exit, so the last save reaches the folder).</summary>
    public bool WaitIdle(TimeSpan timeout) => worker.WaitIdle(timeout);

    /// <summary>
    /// Only closes the queue: work already in it still runs, but on a background thread that ends
    /// with the process. At exit, WaitIdle therefore has to come first.
    /// </summary>
    public void Dispose() => worker.Dispose();

    private void Post(Action action) => scene.Post(action);

    /// <summary>Runs file work; a file problem is logged in one line and reported as false.</summary>
    private bool Guard(string what, Action work, bool writes = true)
    {
        try
        {
            work();
            if (writes)
            {
                SetProblem(null); // a read that works says nothing about a full or read-only folder
            }
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            SetProblem($"cannot {what} in {Folder}: {e.Message}");
            return false;
        }
    }

    private string? problem;
    private bool problemTold;

    /// <summary>Runs on the main thread once for each new reason the cloud cannot be used (the player is told).</summary>
    public Action<string>? ProblemTold { get; set; }

    /// <summary>Why the cloud cannot be used now, or null while it can.</summary>
    public string? Problem
    {
        get
        {
            lock (oddTold)
            {
                return problem;
            }
        }
    }

    /// <summary>"signed in", or what keeps the cloud from being used (for the state dump and the account overlay).</summary>
    public string Status => !activated ? "not activated"
        : Problem is { } p ? (authenticated ? "signed in, but " : "not signed in: ") + p
        : authenticated ? "signed in" : "not signed in";

    // A new reason is told once, in one line; the same one again is not.
    private void SetProblem(string? why, bool tell = true)
    {
        lock (oddTold)
        {
            if (why == problem)
            {
                return;
            }
            problem = why;
            if (why is null)
            {
                if (problemTold)
                {
                    log($"games service: the cloud folder {Folder} works again.");
                }
                problemTold = false;
                return;
            }
            if (tell)
            {
                problemTold = true;
                log($"games service: {why}; progress stays on this machine until the cloud folder works again.");
                var told = ProblemTold;
                if (told is not null)
                {
                    Post(() => told(why));
                }
            }
        }
    }

    /// <summary>
    /// The failures that are expected of a folder. Any other exception passes Guard and ends in
    /// SerialWorker, which logs it and posts no answer, so a new kind of expected failure belongs
    /// in this list.
    /// </summary>
    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or CloudFormatException or NotSupportedException;

    /// <summary>
    /// Path separators are not in the set, so a name joined by PathOf stays directly inside Folder.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeName();

    /// <summary>Saved-game names become file names: letters, digits, '_' and '-' only.</summary>
    public static bool IsSafeName(string name) => SafeName().IsMatch(name);

    // ------------------------------------------------------------------ saved games (worker thread)

    private string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>This machine's own saved game: "NAME.&lt;machine id&gt;" with its metadata beside it.</summary>
    public string OwnFileName(string filename) => filename + "." + MachineId;

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex MachineIdPattern();

    /// <summary>
    /// Every machine's head (and what older builds left: "NAME" and its conflict versions), newest 16 by
    /// their files' times, read one at a time and joined oldest first, so the newest decides what is not
    /// joined level by level. Without a join, the conflict strategy keeps one version.
    /// </summary>
    private SavedGameMetadata Open(string filename, SavedGameConflictStrategy strategy)
    {
        CloudFiles.RequireFolder(Folder);
        var candidates = new List<(string Name, DateTime Time)>();
        foreach (var full in Directory.EnumerateFileSystemEntries(Folder, filename + "*"))
        {
            var name = Path.GetFileName(full);
            if (!IsVersionName(filename, name))
            {
                continue;
            }
            try
            {
                candidates.Add((name, File.GetLastWriteTimeUtc(full)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SkipOdd(name, e.Message);
            }
        }
        var join = config.JoinVersions;
        StoredVersion? newest = null;
        byte[] joined = [];
        var played = TimeSpan.Zero;
        var count = 0;
        // Oldest first, one version in memory at a time beside the join so far.
        foreach (var name in candidates.OrderByDescending(c => c.Time).Take(MaxVersionsRead).Reverse().Select(c => c.Name))
        {
            if (ReadVersion(name) is not { } v)
            {
                continue;
            }
            if (join is null)
            {
                // Without a join one version is kept: the one the strategy prefers.
                var better = newest is null || (strategy == SavedGameConflictStrategy.UseMostRecentlySaved
                    ? (v.CommittedAt, v.PlayedTime).CompareTo((newest.CommittedAt, newest.PlayedTime)) > 0
                    : (v.PlayedTime, v.CommittedAt).CompareTo((newest.PlayedTime, newest.CommittedAt)) > 0);
                if (better)
                {
                    newest = v;
                    joined = v.Bytes;
                    played = v.PlayedTime;
                }
                count++;
                continue;
            }
            try
            {
                joined = join(joined, v.Bytes.Length > 0 ? v.Bytes : throw new CloudFormatException("it is empty"));
            }
            catch (Exception e)
            {
                // Not a record: kept aside like any damaged file (its machine writes a whole one at its next save).
                var kept = OwnFiles.KeepAside(files, PathOf(v.FileName), DateTime.UtcNow, out var keepProblem);
                SkipOdd(v.FileName, kept is not null
                    ? $"it is damaged (not a saved game: {e.Message}); kept it as {kept}"
                    : $"it is damaged (not a saved game: {e.Message}) and could not be kept aside ({keepProblem})");
                continue;
            }
            count++;
            newest = v;
            played = played > v.PlayedTime ? played : v.PlayedTime;
        }
        return new SavedGameMetadata
        {
            Filename = filename,
            TotalTimePlayed = played,
            Description = newest?.Description ?? "",
            LastWriter = newest?.Writer ?? "",
            LastModifiedUtc = newest?.CommittedAt,
            LastWriterIsThisDevice = newest is null || newest.Writer == Writer,
            Handle = new OpenedVersion(this, newest?.Version, joined),
        };
    }

    /// <summary>The most versions an open reads: a folder full of conflict copies cannot fill the memory.</summary>
    public const int MaxVersionsRead = 16;

    private static bool IsVersionName(string filename, string name)
    {
        if (name == filename)
        {
            return true;
        }
        if (!name.StartsWith(filename + ".", StringComparison.Ordinal) || name.EndsWith(".json", StringComparison.Ordinal)
            || SafeFiles.IsTemporaryName(name) || name.Contains(".damaged-", StringComparison.Ordinal))
        {
            return false;
        }
        var tail = name[(filename.Length + 1)..];
        return MachineIdPattern().IsMatch(tail) || tail.StartsWith(ConflictMark[1..], StringComparison.Ordinal);
    }

    // Each odd entry is named once a run, however often it is met.
    private readonly HashSet<string> oddTold = new();

    private void SkipOdd(string name, string why)
    {
        lock (oddTold)
        {
            if (oddTold.Add(name + "\n" + why))
            {
                log($"games service: skipped {PathOf(name)} in the cloud folder: {why}.");
            }
        }
    }

    private SavedGameMetadata Commit(string filename, OpenedVersion opened, SavedGameUpdate update, byte[] bytes, DateTime now)
    {
        CloudFiles.RequireFolder(Folder);
        // Only this machine's own files are written: another machine's progress is never overwritten.
        var version = new StoredVersion(OwnFileName(filename), Guid.NewGuid().ToString("N"), bytes, update.TotalTimePlayed,
            update.Description, Writer, now);
        WriteVersion(filename, version.FileName, version);
        return new SavedGameMetadata
        {
            Filename = filename,
            TotalTimePlayed = version.PlayedTime,
            Description = version.Description,
            LastWriter = version.Writer,
            LastModifiedUtc = version.CommittedAt,
            LastWriterIsThisDevice = true,
            Handle = new OpenedVersion(this, version.Version, bytes),
        };
    }

    /// <summary>Bytes first, then the metadata that names their hash: a reader can tell a torn pair.</summary>
    private void WriteVersion(string filename, string fileName, StoredVersion v)
    {
        files.WriteAllAtomic(PathOf(fileName), v.Bytes);
        var meta = new JsonObject
        {
            ["name"] = filename,
            ["playedTimeMinutes"] = v.PlayedTime.TotalMinutes,
            ["description"] = v.Description,
            ["lastWriter"] = v.Writer,
            ["committedAt"] = v.CommittedAt.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
            ["version"] = v.Version,
            ["length"] = v.Bytes.Length,
            ["sha256"] = Convert.ToHexStringLower(Sha256.HashData(v.Bytes)),
        };
        files.WriteAllAtomic(PathOf(fileName + ".json"), System.Text.Encoding.UTF8.GetBytes(meta.ToJsonString(JsonIndented) + "\n"));
    }

    private static readonly System.Text.Json.JsonSerializerOptions JsonIndented = new() { WriteIndented = true };

    /// <summary>One stored version, or null when neither of its files is there or it is damaged (kept aside, one line).</summary>
    private StoredVersion? ReadVersion(string fileName)
    {
        var bytes = OwnFiles.Read(files, PathOf(fileName), MaxSaveBytes, b => b, "games service: saved game", DateTime.UtcNow, log, out var outcome);
        if (outcome == OwnFiles.Outcome.Damaged)
        {
            return null;
        }
        var meta = OwnFiles.Read(files, PathOf(fileName + ".json"), MaxJsonBytes, ParseMeta, "games service: saved-game metadata",
            DateTime.UtcNow, log, out var metaOutcome);
        if (bytes == null && meta == null)
        {
            return null;
        }
        if (meta == null && metaOutcome != OwnFiles.Outcome.Missing)
        {
            // Metadata that cannot be read counts as none: the bytes still open, with no played time.
            meta = new Meta("damaged", TimeSpan.Zero, "", "", DateTime.MinValue, null);
        }
        meta ??= new Meta(null, TimeSpan.Zero, "", "", DateTime.MinValue, null);
        bytes ??= [];
        if (meta.Sha256 != null && meta.Sha256 != Convert.ToHexStringLower(Sha256.HashData(bytes)))
        {
            // Bytes and metadata of two different saves: the bytes are whole (each file is replaced at once), so
            // they are what counts; only the played time may be one save behind.
            log($"games service: {fileName} and its metadata are from different saves; using the bytes.");
        }
        return new StoredVersion(fileName, meta.Version, bytes, meta.PlayedTime, meta.Description, meta.Writer, meta.CommittedAt);
    }

    private sealed record Meta(string? Version, TimeSpan PlayedTime, string Description, string Writer, DateTime CommittedAt, string? Sha256);

    private static Meta ParseMeta(byte[] metaBytes)
    {
        var o = JsonNode.Parse(metaBytes) as JsonObject ?? throw new CloudFormatException("not a JSON object");
        var minutes = o["playedTimeMinutes"]?.GetValue<double>() ?? 0;
        if (!double.IsFinite(minutes) || minutes < 0 || minutes > TimeSpan.MaxValue.TotalMinutes / 2)
        {
            minutes = 0;
        }
        var committed = DateTime.TryParse(o["committedAt"]?.GetValue<string>(), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
        return new Meta(o["version"]?.GetValue<string>(), TimeSpan.FromMinutes(minutes), o["description"]?.GetValue<string>() ?? "",
            o["lastWriter"]?.GetValue<string>() ?? "", committed, o["sha256"]?.GetValue<string>());
    }

    /// <summary>
    /// FileName is the name on disk, with the conflict mark if there is one, so that Resolve can
    /// delete the right pair.
    /// </summary>
    private sealed record StoredVersion(string FileName, string? Version, byte[] Bytes, TimeSpan PlayedTime,
        string Description, string Writer, DateTime CommittedAt);

    /// <summary>The handle of an opened version: which head it was opened from, and its bytes as read then.</summary>
    private sealed record OpenedVersion(CloudFolderGamesService Service, string? BaseVersion, byte[] Bytes);

    // ------------------------------------------------------------------ achievements (worker thread)

    internal sealed record ReportedAchievement(string Id, double Progress, DateTime Time);

    /// <summary>This machine's own achievement list; no other machine writes it, so a report never drops theirs.</summary>
    public string OwnAchievementsFile => "achievements." + MachineId + ".json";

    /// <summary>The most achievement lists a read takes (this machine's is always among them).</summary>
    public const int MaxAchievementListsRead = 64;

    [GeneratedRegex("^achievements(\\.[0-9a-f]{16})?\\.json$")]
    private static partial Regex AchievementListName();

    private List<ReportedAchievement> ReadOwnAchievements()
    {
        CloudFiles.RequireFolder(Folder);
        return ReadAchievementList(OwnAchievementsFile);
    }

    // Damaged: kept aside and a new list started; every read of the saved game reports all unlocked ones again.
    private List<ReportedAchievement> ReadAchievementList(string name) =>
        OwnFiles.Read(files, PathOf(name), MaxJsonBytes, ParseAchievements, "games service: achievement list",
            DateTime.UtcNow, log) ?? new List<ReportedAchievement>();

    /// <summary>Every machine's list and the older shared one joined: per achievement the most progress, first reached.</summary>
    private List<ReportedAchievement> ReadAchievements()
    {
        CloudFiles.RequireFolder(Folder);
        var names = new List<(string Name, DateTime Time)>();
        foreach (var full in Directory.EnumerateFileSystemEntries(Folder, "achievements*"))
        {
            var name = Path.GetFileName(full);
            if (!AchievementListName().IsMatch(name) || name == OwnAchievementsFile)
            {
                continue;
            }
            try
            {
                names.Add((name, File.GetLastWriteTimeUtc(full)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SkipOdd(name, e.Message);
            }
        }
        if (names.Count >= MaxAchievementListsRead)
        {
            SkipOdd("achievements.*.json", $"only the newest {MaxAchievementListsRead - 1} of {names.Count} other lists are read");
        }
        var joined = new Dictionary<string, ReportedAchievement>();
        var order = new List<string>();
        foreach (var name in names.OrderByDescending(n => n.Time).Take(MaxAchievementListsRead - 1).Select(n => n.Name).Prepend(OwnAchievementsFile))
        {
            foreach (var a in ReadAchievementList(name))
            {
                if (!joined.TryGetValue(a.Id, out var had))
                {
                    order.Add(a.Id);
                    joined[a.Id] = a;
                }
                else if (a.Progress > had.Progress || (a.Progress == had.Progress && a.Time < had.Time))
                {
                    joined[a.Id] = a;
                }
            }
        }
        return order.Select(id => joined[id]).ToList();
    }

    /// <summary>Every reported achievement, as the overlay lists them (for checks and tools).</summary>
    internal void ReadReported(Action<List<ReportedAchievement>?> done) =>
        worker.Run(() =>
        {
            List<ReportedAchievement>? read = null;
            return Guard("read the achievements", () => read = ReadAchievements(), writes: false) ? read : null;
        }, done, Post, null, AnswerWithin, "reading the achievements");

    private static List<ReportedAchievement> ParseAchievements(byte[] bytes)
    {
        var list = new List<ReportedAchievement>();
        var items = (JsonNode.Parse(bytes) as JsonObject ?? throw new CloudFormatException("not a JSON object"))["achievements"] as JsonArray ?? [];
        foreach (var item in items.OfType<JsonObject>())
        {
            var id = item["id"]?.GetValue<string>();
            if (string.IsNullOrEmpty(id))
            {
                continue;
            }
            var progress = item["progress"]?.GetValue<double>() ?? 0;
            if (!double.IsFinite(progress))
            {
                continue; // written back it would make the whole list unwritable
            }
            var time = DateTime.TryParse(item["time"]?.GetValue<string>(), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
            list.Add(new ReportedAchievement(id, Math.Clamp(progress, 0, 100), time));
        }
        return list;
    }

    private void WriteAchievement(string id, double progress, DateTime now)
    {
        var list = ReadOwnAchievements();
        var i = list.FindIndex(a => a.Id == id);
        if (i >= 0 && list[i].Progress >= progress)
        {
            return;
        }
        var entry = new ReportedAchievement(id, progress, now);
        if (i >= 0)
        {
            list[i] = entry;
        }
        else
        {
            list.Add(entry);
        }
        var items = new JsonArray();
        foreach (var a in list)
        {
            items.Add((JsonNode)new JsonObject
            {
                ["id"] = a.Id,
                ["progress"] = a.Progress,
                ["time"] = a.Time.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
            });
        }
        var json = new JsonObject { ["achievements"] = items }.ToJsonString(JsonIndented) + "\n";
        files.WriteAllAtomic(PathOf(OwnAchievementsFile), System.Text.Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The reported achievements with their registered titles, in registration order (for the overlay).</summary>
    internal List<(string Title, DateTime Time)> TitlesOf(IEnumerable<ReportedAchievement> reported)
    {
        // ToDictionary throws on a repeated id; WriteAchievement replaces an entry in place and so
        // adds no second one.
        var done = reported.Where(r => r.Progress >= 100).ToDictionary(r => r.Id, r => r.Time);
        // Going through the registered list gives its order and drops stored ids that are not
        // registered.
        return config.Achievements.Where(a => done.ContainsKey(a.Id)).Select(a => (a.Title, done[a.Id])).ToList();
    }
}

public enum FolderState
{
    Usable,
    Missing,
    NotWritable,
    NotAFolder,
    NoAnswer,
}

/// <summary>
/// Marks content that is not in the expected form. ParseMeta handles its own; one that got further
/// would count as a file problem in Guard, to be logged and answered as a failure.
/// </summary>
public sealed class CloudFormatException : Exception
{
    public CloudFormatException(string message) : base(message)
    {
    }
}
