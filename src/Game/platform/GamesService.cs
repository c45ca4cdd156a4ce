namespace Pairline.Game.Platform;

/// <summary>How an operation on a saved game ended.</summary>
public enum SavedGameStatus
{
    Success,
    /// <summary>The player is not signed in.</summary>
    NotAuthenticated,
    /// <summary>A name or a handle the service does not accept.</summary>
    BadInput,
    /// <summary>The service could not do it (storage gone, full, unreadable).</summary>
    Failed,
}

/// <summary>Where an open of a saved game reads from.</summary>
public enum SavedGameDataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

/// <summary>Which version an open keeps when several were committed since the last open.</summary>
public enum SavedGameConflictStrategy
{
    UseLongestPlaytime,
    UseMostRecentlySaved,
}

/// <summary>
/// One opened version of a saved game. Commits and reads are made against it; the service keeps its own
/// handle of the version inside.
/// </summary>
public sealed class SavedGameMetadata
{
    public required string Filename { get; init; }
    public TimeSpan TotalTimePlayed { get; init; }
    public string Description { get; init; } = "";
    public string LastWriter { get; init; } = "";
    public DateTime? LastModifiedUtc { get; init; }

    /// <summary>True when the newest version that went into this one was committed from this device.</summary>
    public bool LastWriterIsThisDevice { get; init; }

    /// <summary>The service's own handle of the version (opaque to the game).</summary>
    public object? Handle { get; init; }
}

/// <summary>The metadata a commit writes.</summary>
public sealed record SavedGameUpdate(string Description, TimeSpan TotalTimePlayed);

/// <summary>One achievement as the game registers it with the service: its identifier and its title.</summary>
public sealed record GamesServiceAchievement(string Id, string Title);

/// <summary>What the game tells the service when it activates it.</summary>
public sealed class GamesServiceConfig
{
    public bool EnableSavedGames { get; init; }
    public IReadOnlyList<GamesServiceAchievement> Achievements { get; init; } = [];

    /// <summary>
    /// Joins two versions of a saved game (the second committed later) into one; throws for bytes it cannot
    /// read. A service that keeps several versions (one per device) hands the game their join; without it,
    /// the service keeps one version by its conflict strategy.
    /// </summary>
    public Func<byte[], byte[], byte[]>? JoinVersions { get; init; }
}

/// <summary>
/// The games service: account, achievements and saved games (found through <see cref="GamePlatform.Get{T}"/>).
/// Every answer arrives on the main thread in a later frame, never inside the call.
/// </summary>
public interface IGamesService
{
    /// <summary>Configures the client and makes it the game's games platform; may be called again.</summary>
    void Activate(GamesServiceConfig config);

    /// <summary>Signs the player in; with <paramref name="silent"/> false the service may show its sign-in screen.</summary>
    void Authenticate(bool silent, Action<bool> done);

    bool IsAuthenticated { get; }

    /// <summary>Opens the service's own achievements screen.</summary>
    void ShowAchievementsUI();

    /// <summary>Reports progress (0 to 100) of one achievement.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> done);

    void OpenWithAutomaticConflictResolution(string filename, SavedGameDataSource source,
        SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGameMetadata?> done);

    void CommitUpdate(SavedGameMetadata game, SavedGameUpdate update, byte[] data,
        Action<SavedGameStatus, SavedGameMetadata?> done);

    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameStatus, byte[]?> done);
}
