namespace Pairline.Game.Platform;

/// <summary>Read-only content folder (packs.json, levels_N.json, i18n/*.json).</summary>
public interface IContentFiles
{
    /// <summary>Reads a file of the content folder off the main thread; <paramref name="done"/> runs on the main
    /// thread in a later frame with the text, or with null and an error message when the read failed.</summary>
    void ReadTextAsync(string path, Action<string?, string?> done) => ReadTextAsync(path, int.MaxValue, done);

    /// <summary>As <see cref="ReadTextAsync(string, Action{string?, string?})"/>, refusing (before reading it) a file
    /// larger than <paramref name="maxBytes"/> and anything that is not a regular file.</summary>
    void ReadTextAsync(string path, int maxBytes, Action<string?, string?> done);

    /// <summary>Full path of a content file (the folder joined with the name).</summary>
    string PathOf(string fileName);
}

/// <summary>The private data folder of the player (holds "usr").</summary>
public interface IDataFolder
{
    string PathOf(string fileName);

    /// <summary>True when anything is at the path (a file, a folder, a pipe, a link), so that it can be kept aside.</summary>
    bool Exists(string path);

    /// <summary>The whole file when it is a regular file of at most <paramref name="maxBytes"/> bytes; throws an
    /// <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) naming the problem otherwise. Never
    /// blocks on opening and never reads past the cap.</summary>
    byte[] ReadAll(string path, int maxBytes);

    /// <summary>Replaces the file atomically: the old content or the new one survives a crash, never half.</summary>
    void WriteAllAtomic(string path, byte[] bytes);

    /// <summary>Renames whatever is at <paramref name="from"/> to a name that must be free.</summary>
    void Move(string from, string to);
}

/// <summary>The localized text table of the chosen language.</summary>
public interface ITextTable
{
    string Language { get; }
    bool HasKey(string key);
    string GetText(string key);
}

/// <summary>Where analytics events go (a file on the desktop, a recorder in tests).</summary>
public interface IAnalyticsSink
{
    void Send(string eventName, IReadOnlyDictionary<string, object> parameters);
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public interface INetwork
{
    NetworkReachability Reachability { get; }
}

/// <summary>Opens an external link (store page, social page, mail) with the desktop's opener.</summary>
public interface ILinkOpener
{
    void Open(string link);
}

/// <summary>The system clipboard: the game only ever puts text on it.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Keeps the text in memory (tests, and hosts without a clipboard).</summary>
public sealed class InMemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}

public interface IBuildInfo
{
    /// <summary>True in a debug build (analytics are then not sent).</summary>
    bool IsDebugBuild { get; }
}

public interface IClock
{
    /// <summary>Local date and time (only for texts and saved-game descriptions; game timing uses the frame clock).</summary>
    DateTime Now { get; }
}

/// <summary>Everything outside the game that it talks to; the desktop host fills it, tests use fakes.</summary>
public sealed class GamePlatform
{
    public required IContentFiles Content { get; init; }
    public required IDataFolder DataFolder { get; init; }
    public required ITextTable Texts { get; init; }
    public required IAnalyticsSink Analytics { get; init; }
    public required INetwork Network { get; init; }
    public required ILinkOpener Links { get; init; }
    public IClipboard Clipboard { get; init; } = new InMemoryClipboard();
    public required IBuildInfo Build { get; init; }
    public required IClock Clock { get; init; }
    public Random Random { get; init; } = new(1);
    public Action<string> Log { get; init; } = _ => { };

    /// <summary>Later services (rewarded video, games service, local notifications) are added as the game grows.</summary>
    public Dictionary<Type, object> Extra { get; } = new();

    public T? Get<T>() where T : class => Extra.TryGetValue(typeof(T), out var o) ? (T)o : null;
}

/// <summary>Ends the application from inside it (found through <see cref="GamePlatform.Get{T}"/>).</summary>
public interface IAppLifetime
{
    void Quit();
}

/// <summary>How a rewarded video ended.</summary>
public enum AdsShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Callbacks of the advertising service, delivered on the main thread.</summary>
public interface IAdsListener
{
    void OnAdsReady(string placementId);
    void OnAdsStarted(string placementId);
    void OnAdsError(string message);
    void OnAdsFinished(string placementId, AdsShowResult result);
}

/// <summary>The rewarded-video advertising service (found through <see cref="GamePlatform.Get{T}"/>).</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdsListener listener);
    void Show(string placementId);
}
