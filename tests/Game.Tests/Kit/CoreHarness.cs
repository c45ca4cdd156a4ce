/*
 * Builds a complete application for a test and exposes its parts. The constructor creates the
 * host, then the platform, lets configure alter that platform, starts the application, and last
 * runs beforeFirstFrame. It runs no frame itself: the caller does so with Host.Frame().
 */
using System.Text;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Tests;

/// <summary>The whole application on a headless host and in-memory fakes, started at once.</summary>
internal sealed class CoreHarness
{
    public CoreHarness(ITextTable? texts = null, Action<GamePlatform>? configure = null, GameOptions? options = null,
        Action<GameApp>? beforeFirstFrame = null, IContentFiles? content = null)
    {
        Host = new HeadlessHost();
        Platform = TestPlatform.Create(Host.Scene, LogText, texts, content: content);
        configure?.Invoke(Platform);
        App = GameApp.Start(Host.Scene, Platform, options);
        beforeFirstFrame?.Invoke(App);
    }

    public HeadlessHost Host { get; }
    public GamePlatform Platform { get; }
    public GameApp App { get; }
    /// <summary>
    /// Property initializers run before the constructor body, so the log already exists when it is
    /// handed to TestPlatform.Create.
    /// </summary>
    public StringBuilder LogText { get; } = new();

    public Controller Controller => App.Controller;
    public Pairline.Game.Progress.Data Data => App.Data;
    /// <summary>
    /// These casts throw InvalidCastException if the test put another implementation in the
    /// platform, for example PendingContent where Content expects InMemoryContentFiles.
    /// </summary>
    public RecordingAnalytics Analytics => (RecordingAnalytics)Platform.Analytics;
    public FakeNetwork Network => (FakeNetwork)Platform.Network;
    public InMemoryContentFiles Content => (InMemoryContentFiles)Platform.Content;

    /// <summary>Content whose reads never finish: the start-up waits for ever and leaves the page stack to the test.</summary>
    public sealed class PendingContent : IContentFiles
    {
        public string PathOf(string fileName) => "content/" + fileName;

        /// <summary>
        /// Never calls done, with neither text nor error, so whatever waits for the read stays
        /// waiting.
        /// </summary>
        public void ReadTextAsync(string path, int maxBytes, Action<string?, string?> done)
        {
        }
    }
    public InMemoryDataFolder DataFolder => (InMemoryDataFolder)Platform.DataFolder;
    public RecordingLinkOpener Links => (RecordingLinkOpener)Platform.Links;
    public FixedBuildInfo Build => (FixedBuildInfo)Platform.Build;

    /// <summary>
    /// Rebuilt from the log at each read, so an array taken earlier misses later lines. Trimming
    /// also removes carriage returns, and blank lines are dropped.
    /// </summary>
    public string[] LogLines => LogText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
