/*
 * Keeps saved games and achievements as files in one folder; being signed in means that a probe
 * found the folder writable. Public methods check their input first, then queue the file work on
 * one SerialWorker, and answers return through scene.Post. Activate comes before Authenticate, and
 * a game must be opened before it is read or committed, because its handle carries the bytes and
 * the version it was based on. A commit whose base is no longer the head goes to a conflict file,
 * and the next open picks one version and deletes the others.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>
/// The games service of the desktop: a cloud folder (which may be a synced folder two machines share).
/// The player is signed in while the folder exists and is writable. A saved game is two files, its bytes
/// and a small JSON of its metadata; reported achievements go to "achievements.json". File work runs on a
/// worker thread of its own, in call order; every answer comes back on the main thread in a later frame.
/// </summary>
public sealed partial class CloudFolderGamesService : IGamesService, IDisposable
{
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

    private readonly Scene scene;
    private readonly Action<string> log;
    private readonly SerialWorker worker;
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
        // Made absolute once, so a later change of the working directory does not move the folder.
        Folder = Path.GetFullPath(folder);
        Writer = writer;
        Russian = language == "ru";
        this.log = log;
        worker = new SerialWorker(log);
    }

    public string Folder { get; }
    public string Writer { get; }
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

    /// <summary>
    /// The worker probes the folder and the answer maps its state: usable signs in, missing asks
    /// the player unless silent, the rest fails. When the player is asked, done is held back until
    /// the overlay is answered.
    /// </summary>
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
                    if (!cleaned)
                    {
                        // What an interrupted write left behind; a fresh one may be another machine's write under way.
                        cleaned = true;
                        // Queued before done runs, so file work that done asks for comes after the
                        // sweep.
                        worker.Run(() => CloudFiles.RemoveStaleTemporaries(Folder, TimeSpan.FromMinutes(10)), _ => { }, Post);
                    }
                    done(true);
                    break;
                case FolderState.Missing when !silent:
                    AskToSignIn(done);
                    break;
                default:
                    // Missing reaches this branch only from a silent sign-in, and is answered
                    // false without a log line.
                    if (state != FolderState.Missing)
                    {
                        log($"games service: the cloud folder {Folder} {Describe(state)}; not signed in.");
                    }
                    // This also ends an earlier sign-in when the folder has since gone or become
                    // unwritable.
                    authenticated = false;
                    done(false);
                    break;
            }
        }, Post);
    }

    private static string Describe(FolderState state) => state switch
    {
        FolderState.NotWritable => "cannot be written",
        FolderState.NotAFolder => "is not a folder",
        FolderState.Missing => "does not exist",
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
            // Creating a folder does not show that files can be written in it, so the probe runs
            // again before the player counts as signed in.
            if (!CloudFiles.TryCreateFolder(Folder, out var problem))
            {
                log($"games service: cannot make the cloud folder {Folder}: {problem}");
                return false;
            }
            return CloudFiles.Probe(Folder) == FolderState.Usable;
        }, FinishSignIn, Post);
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
            // Caught here and not through Guard, because the overlay is built in either case and
            // needs the problem's text: it gets the list and null, or an empty list and the
            // message.
            try
            {
                return (Reported: ReadAchievements(), Problem: (string?)null);
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                return (Reported: new List<ReportedAchievement>(), Problem: e.Message);
            }
        }, r => AchievementsOverlay.Build(scene, this, r.Reported, r.Problem), Post);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        // NaN has to stop here: Math.Clamp lets it through, and "stored >= NaN" in
        // WriteAchievement is false, so it would replace a real value.
        if (!authenticated || !config.Achievements.Any(a => a.Id == achievementId) || double.IsNaN(progress))
        {
            if (authenticated)
            {
                log($"games service: no achievement '{achievementId}' is registered.");
            }
            Post(() => done(false));
            return;
        }
        // 130 becomes 100 and -5 becomes 0; 100 is the mark from which TitlesOf counts an
        // achievement as done.
        var value = Math.Clamp(progress, 0, 100);
        // Taken at the call, so time spent waiting in the worker's queue does not shift it.
        var now = DateTime.UtcNow;
        // The answer is also true when the stored progress was already as high and nothing had to
        // be written.
        worker.Run(() => Guard("report an achievement", () => WriteAchievement(achievementId, value, now)), done, Post);
    }

    /// <summary>
    /// Opening can write and delete files, since it resolves conflicts on the way. A name with no
    /// files is a success too: empty bytes, zero played time and no modification time.
    /// </summary>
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
            // The lambda sets game only if Open returns, so a true result guarantees a game and
            // the r.game! in the answer holds.
            var ok = Guard("open " + filename, () => game = Open(filename, strategy));
            return (ok, game);
        }, r =>
        {
            if (r.ok)
            {
                LastPlayedTime = r.game!.TotalTimePlayed;
            }
            done(r.ok ? SavedGameStatus.Success : SavedGameStatus.Failed, r.game);
        }, Post);
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameUpdate update, byte[] data,
        Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        if (!authenticated)
        {
            Post(() => done(SavedGameStatus.NotAuthenticated, null));
            return;
        }
        // The handle must come from an Open or Commit of this same service, since its base version
        // means nothing for another folder. Data of exactly MaxSaveBytes still passes.
        if (game.Handle is not OpenedVersion opened || opened.Service != this || !IsSafeName(game.Filename)
            || data.LongLength > MaxSaveBytes || update.TotalTimePlayed < TimeSpan.Zero)
        {
            Post(() => done(SavedGameStatus.BadInput, null));
            return;
        }
        // Copied before the work is queued, so the caller may reuse its array while the worker is
        // still writing.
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
        }, Post);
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
    private bool Guard(string what, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            log($"games service: cannot {what} in {Folder}: {e.Message}");
            return false;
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

    private SavedGameMetadata Open(string filename, SavedGameConflictStrategy strategy)
    {
        CloudFiles.RequireFolder(Folder);
        var head = ReadVersion(filename, filename);
        // The pattern also matches metadata and temporary files, which are filtered out so that
        // each conflict is read once, through its bytes file. OfType drops the nulls of versions
        // that vanished after the listing.
        var conflicts = Directory.EnumerateFiles(Folder, filename + ConflictMark + "*")
            .Select(Path.GetFileName)
            .Where(n => n != null && !n.EndsWith(".json", StringComparison.Ordinal) && !SafeFiles.IsTemporaryName(n))
            .Select(n => ReadVersion(filename, n!))
            .OfType<StoredVersion>()
            .ToList();
        if (conflicts.Count > 0)
        {
            head = Resolve(filename, head, conflicts, strategy);
        }
        // With no head the bytes are empty and the handle's base version is null, which is what
        // Commit compares for a first save.
        var bytes = head?.Bytes ?? [];
        return new SavedGameMetadata
        {
            Filename = filename,
            TotalTimePlayed = head?.PlayedTime ?? TimeSpan.Zero,
            Description = head?.Description ?? "",
            LastWriter = head?.Writer ?? "",
            LastModifiedUtc = head?.CommittedAt,
            Handle = new OpenedVersion(this, head?.Version, bytes),
        };
    }

    /// <summary>Keeps the version the strategy prefers as the saved game and removes the others.</summary>
    private StoredVersion Resolve(string filename, StoredVersion? head, List<StoredVersion> conflicts, SavedGameConflictStrategy strategy)
    {
        // Needs at least one conflict, as First throws on an empty list. The head may be null when
        // only conflict files are there.
        var all = new List<StoredVersion>(conflicts);
        if (head != null)
        {
            all.Add(head);
        }
        // Example: A has 50 minutes, B has 40 but was committed later; UseMostRecentlySaved keeps
        // B, any other strategy A. The other measure breaks a tie. On a full tie a conflict wins
        // over the head, because the sort is stable and the head was added last.
        var winner = strategy == SavedGameConflictStrategy.UseMostRecentlySaved
            ? all.OrderByDescending(v => v.CommittedAt).ThenByDescending(v => v.PlayedTime).First()
            : all.OrderByDescending(v => v.PlayedTime).ThenByDescending(v => v.CommittedAt).First();
        // The winner is written as head before any conflict is deleted, so a stop in between still
        // leaves a copy of it. It keeps its own version id, writer and time.
        if (winner != head)
        {
            WriteVersion(filename, filename, winner);
        }
        foreach (var c in conflicts)
        {
            // The bytes go first because Open finds conflicts by that file; metadata left alone is
            // not taken for a version. A conflict that could not be deleted is found again by the
            // next open.
            CloudFiles.DeleteIfThere(PathOf(c.FileName));
            CloudFiles.DeleteIfThere(PathOf(c.FileName + ".json"));
        }
        log($"games service: {all.Count} versions of {filename}; kept the one from {winner.Writer} " +
            $"({winner.PlayedTime.TotalMinutes.ToString(CultureInfo.InvariantCulture)} min played).");
        return winner;
    }

    private SavedGameMetadata Commit(string filename, OpenedVersion opened, SavedGameUpdate update, byte[] bytes, DateTime now)
    {
        CloudFiles.RequireFolder(Folder);
        // The head is read again now, as another machine may have replaced it since the open.
        var current = ReadVersion(filename, filename)?.Version;
        var version = new StoredVersion(filename, Guid.NewGuid().ToString("N"), bytes, update.TotalTimePlayed,
            update.Description, Writer, now);
        string? baseVersion;
        // Example: two machines open version A. The first commits B, finds A as head and replaces
        // it; the second commits C, finds B instead of A and writes a conflict file. For a first
        // save both sides are null.
        if (current == opened.BaseVersion)
        {
            WriteVersion(filename, filename, version);
            baseVersion = version.Version;
        }
        else
        {
            // Someone committed since this version was opened: both stay until the next open chooses.
            WriteVersion(filename, filename + ConflictMark + version.Version, version);
            // The new handle is based on the head just read and not on the conflict version,
            // because the next Commit compares with the head.
            baseVersion = current;
        }
        return new SavedGameMetadata
        {
            Filename = filename,
            TotalTimePlayed = version.PlayedTime,
            Description = version.Description,
            LastWriter = version.Writer,
            LastModifiedUtc = version.CommittedAt,
            Handle = new OpenedVersion(this, baseVersion, bytes),
        };
    }

    /// <summary>Bytes first, then the metadata that names their hash: a reader can tell a torn pair.</summary>
    private void WriteVersion(string filename, string fileName, StoredVersion v)
    {
        // fileName is where the pair is stored and filename the game it belongs to; they differ
        // for a conflict version. A stop after this write leaves new bytes beside old metadata,
        // which ReadVersion notices by the hash.
        CloudFiles.WriteAtomic(PathOf(fileName), v.Bytes);
        var meta = new JsonObject
        {
            ["name"] = filename,
            ["playedTimeMinutes"] = v.PlayedTime.TotalMinutes,
            ["description"] = v.Description,
            ["lastWriter"] = v.Writer,
            ["committedAt"] = v.CommittedAt.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
            ["version"] = v.Version,
            ["length"] = v.Bytes.Length,
            ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(v.Bytes)),
        };
        CloudFiles.WriteAtomic(PathOf(fileName + ".json"), System.Text.Encoding.UTF8.GetBytes(meta.ToJsonString(JsonIndented) + "\n"));
    }

    private static readonly System.Text.Json.JsonSerializerOptions JsonIndented = new() { WriteIndented = true };

    /// <summary>One stored version, or null when neither of its files is there.</summary>
    private StoredVersion? ReadVersion(string filename, string fileName)
    {
        var bytes = CloudFiles.ReadBounded(PathOf(fileName), MaxSaveBytes);
        var metaBytes = CloudFiles.ReadBounded(PathOf(fileName + ".json"), MaxJsonBytes);
        // One half may be there without the other, for example when a sync has brought only one
        // file. Bytes alone get default metadata, and metadata alone gets empty bytes.
        if (bytes == null && metaBytes == null)
        {
            return null;
        }
        var meta = ParseMeta(metaBytes, fileName);
        bytes ??= [];
        // Missing or unreadable metadata has no hash, so the comparison is skipped. Both sides are
        // lower-case hex, as WriteVersion stores it.
        if (meta.Sha256 != null && meta.Sha256 != Convert.ToHexStringLower(SHA256.HashData(bytes)))
        {
            // Bytes and metadata of two different saves: the bytes are whole (each file is replaced at once), so
            // they are what counts; only the played time may be one save behind.
            log($"games service: {fileName} and its metadata are from different saves; using the bytes.");
        }
        return new StoredVersion(fileName, meta.Version, bytes, meta.PlayedTime, meta.Description, meta.Writer, meta.CommittedAt);
    }

    /// <summary>
    /// Turns metadata into usable values whatever its state: an absent field takes its default,
    /// while a field of the wrong type makes GetValue throw and the whole metadata count as
    /// damaged.
    /// </summary>
    private (string? Version, TimeSpan PlayedTime, string Description, string Writer, DateTime CommittedAt, string? Sha256) ParseMeta(byte[]? metaBytes, string fileName)
    {
        if (metaBytes == null)
        {
            return (null, TimeSpan.Zero, "", "", DateTime.MinValue, null);
        }
        try
        {
            var o = JsonNode.Parse(metaBytes) as JsonObject ?? throw new CloudFormatException("not a JSON object");
            var minutes = o["playedTimeMinutes"]?.GetValue<double>() ?? 0;
            // Out-of-range minutes become 0 before TimeSpan.FromMinutes sees them, since it would
            // throw an OverflowException that the catch below does not cover.
            if (!double.IsFinite(minutes) || minutes < 0 || minutes > TimeSpan.MaxValue.TotalMinutes / 2)
            {
                minutes = 0;
            }
            // A time that is absent or cannot be parsed becomes the earliest possible one, so that
            // version ranks as oldest in Resolve.
            var committed = DateTime.TryParse(o["committedAt"]?.GetValue<string>(), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
            return (o["version"]?.GetValue<string>(), TimeSpan.FromMinutes(minutes), o["description"]?.GetValue<string>() ?? "",
                o["lastWriter"]?.GetValue<string>() ?? "", committed, o["sha256"]?.GetValue<string>());
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or CloudFormatException)
        {
            // Metadata that cannot be read counts as none: the bytes still open, with no played time.
            log($"games service: the metadata of {fileName} cannot be read ({e.Message}).");
            // Not null, so a head with unreadable metadata still differs from no head: a commit
            // based on nothing becomes a conflict and does not overwrite it.
            return ("damaged", TimeSpan.Zero, "", "", DateTime.MinValue, null);
        }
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

    /// <summary>
    /// A missing file gives an empty list, but a missing folder throws, so ReportProgress fails
    /// instead of making the folder again.
    /// </summary>
    private List<ReportedAchievement> ReadAchievements()
    {
        CloudFiles.RequireFolder(Folder);
        var bytes = CloudFiles.ReadBounded(PathOf(AchievementsFile), MaxJsonBytes);
        var list = new List<ReportedAchievement>();
        if (bytes == null)
        {
            return list;
        }
        try
        {
            // JSON of another shape, such as a root that is no object, counts as an empty list;
            // only text that is not JSON, or a field of the wrong type, reaches the catch.
            var items = (JsonNode.Parse(bytes) as JsonObject)?["achievements"] as JsonArray ?? [];
            foreach (var item in items.OfType<JsonObject>())
            {
                var id = item["id"]?.GetValue<string>();
                if (string.IsNullOrEmpty(id))
                {
                    continue;
                }
                var progress = item["progress"]?.GetValue<double>() ?? 0;
                var time = DateTime.TryParse(item["time"]?.GetValue<string>(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
                list.Add(new ReportedAchievement(id, progress, time));
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            // Every read of the saved game reports all unlocked achievements again, so a fresh list soon fills up.
            log($"games service: {AchievementsFile} cannot be read ({e.Message}); starting a new list.");
        }
        return list;
    }

    /// <summary>
    /// Reads the list, changes one entry and rewrites the file. This needs no lock within the
    /// service, because the single worker thread runs one item at a time.
    /// </summary>
    private void WriteAchievement(string id, double progress, DateTime now)
    {
        var list = ReadAchievements();
        var i = list.FindIndex(a => a.Id == id);
        // Progress only rises: with 40 stored, a report of 30 or 40 writes nothing and keeps the
        // old time, while 60 replaces both. The stored time is thus that of the first report of
        // the highest value.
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
            // The cast selects the Add overload for nodes instead of the generic one for values.
            items.Add((JsonNode)new JsonObject
            {
                ["id"] = a.Id,
                ["progress"] = a.Progress,
                ["time"] = a.Time.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
            });
        }
        var json = new JsonObject { ["achievements"] = items }.ToJsonString(JsonIndented) + "\n";
        CloudFiles.WriteAtomic(PathOf(AchievementsFile), System.Text.Encoding.UTF8.GetBytes(json));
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

/// <summary>
/// The outcome of CloudFiles.Probe. Usable means a test file could be created, flushed to disk and
/// deleted; NotAFolder means a file has the folder's path.
/// </summary>
public enum FolderState
{
    Usable,
    Missing,
    NotWritable,
    NotAFolder,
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
