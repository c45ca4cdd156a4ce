using System.Text;

namespace Pairline.Game.Platform;

/// <summary>Content files held in memory; reads complete on the main thread in the next frame.</summary>
public sealed class InMemoryContentFiles : IContentFiles
{
    private readonly Scene scene;

    public InMemoryContentFiles(Scene scene) => this.scene = scene;

    public Dictionary<string, string> Files { get; } = new();
    public List<string> Reads { get; } = new();

    public string PathOf(string fileName) => "content/" + fileName;

    public void ReadTextAsync(string path, Action<string?, string?> done)
    {
        Reads.Add(path);
        var name = path.StartsWith("content/", StringComparison.Ordinal) ? path["content/".Length..] : path;
        var found = Files.TryGetValue(name, out var text);
        scene.Post(() => done(found ? text : null, found ? null : $"cannot read {path}: no such file"));
    }
}

/// <summary>A data folder in memory; <see cref="FailWrites"/> simulates a full disk.</summary>
public sealed class InMemoryDataFolder : IDataFolder
{
    public Dictionary<string, byte[]> Files { get; } = new();
    public bool FailWrites { get; set; }
    public int Writes { get; private set; }

    public string PathOf(string fileName) => "data/" + fileName;
    public bool Exists(string path) => Files.ContainsKey(path);

    public byte[] ReadAll(string path, int maxBytes) =>
        !Files.TryGetValue(path, out var b) ? throw new FileNotFoundException("no such file", path)
        : b.Length > maxBytes ? throw new IOException($"{path} is larger than {maxBytes} bytes")
        : b.ToArray();

    public void WriteAllAtomic(string path, byte[] bytes)
    {
        if (FailWrites)
        {
            throw new IOException("disk full");
        }
        Writes++;
        Files[path] = bytes.ToArray();
    }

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
    public string GetText(string key) => Texts.TryGetValue(key, out var t) ? t : key;
}

/// <summary>Keeps every event sent, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsSink
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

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
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
}

/// <summary>A platform of fakes for tests: release behaviour (analytics sent), online, empty folders.</summary>
public static class FakePlatform
{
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
