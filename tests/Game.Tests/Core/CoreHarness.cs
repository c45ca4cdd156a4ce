/*
 * Builds a whole application for a test and gives typed access to its fakes. The constructor makes
 * the host, assembles the platform, lets configure change it, starts the application and then
 * calls beforeFirstFrame. It steps no frame itself: the test does that through Host.
 */
using System.Text;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Tests.Core;

/// <summary>The whole application on a headless host and in-memory fakes.</summary>
internal sealed class CoreHarness
{
    /// <summary>
    /// Use configure for what must be in place when the application starts, such as files and saved
    /// user data, and beforeFirstFrame for what needs the controller, such as page templates.
    /// </summary>
    public CoreHarness(ITextTable? texts = null, Action<GamePlatform>? configure = null, GameOptions? options = null,
        Action<GameApp>? beforeFirstFrame = null)
    {
        Host = new HeadlessHost();
        // LogText has an initializer, so it exists before this body runs.
        var basePlatform = FakePlatform.Create(Host.Scene, LogText);
        Platform = new GamePlatform
        {
            Content = basePlatform.Content,
            DataFolder = basePlatform.DataFolder,
            Texts = texts ?? basePlatform.Texts,
            Analytics = basePlatform.Analytics,
            Network = basePlatform.Network,
            Links = basePlatform.Links,
            Build = basePlatform.Build,
            Clock = basePlatform.Clock,
            Random = basePlatform.Random,
            Log = basePlatform.Log,
        };
        configure?.Invoke(Platform);
        App = GameApp.Start(Host.Scene, Platform, options);
        beforeFirstFrame?.Invoke(App);
    }

    public HeadlessHost Host { get; }
    public GamePlatform Platform { get; }
    public GameApp App { get; }
    public StringBuilder LogText { get; } = new();

    public Controller Controller => App.Controller;
    public Pairline.Game.Progress.Data Data => App.Data;
    /// <summary>
    /// These casts throw if configure puts another kind of object into the platform.
    /// </summary>
    public RecordingAnalytics Analytics => (RecordingAnalytics)Platform.Analytics;
    public FakeNetwork Network => (FakeNetwork)Platform.Network;
    public InMemoryContentFiles Content => (InMemoryContentFiles)Platform.Content;
    public InMemoryDataFolder DataFolder => (InMemoryDataFolder)Platform.DataFolder;
    public RecordingLinkOpener Links => (RecordingLinkOpener)Platform.Links;
    public FixedBuildInfo Build => (FixedBuildInfo)Platform.Build;

    /// <summary>
    /// Trimming also removes a carriage return, and blank lines are dropped.
    /// </summary>
    public string[] LogLines => LogText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static string RepoFile(string relative)
    {
        // Climbs from the test's output directory to the nearest one holding the solution file;
        // past the drive's root dir becomes null and the return line throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pairline.slnx")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), relative);
    }
}
