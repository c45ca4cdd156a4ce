using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>Folders the desktop uses, resolved once from the command line and the environment.</summary>
public sealed record DesktopPaths(string ContentDir, string DataDir, string CloudDir, string Language)
{
    public static DesktopPaths Resolve(DesktopOptions o, Func<string, string?> env)
    {
        var content = Path.GetFullPath(ContentFolder.Locate(o.ContentDir));
        var data = Path.GetFullPath(DataFolderLocation.Locate(o.DataDir, env));
        var cloud = Path.GetFullPath(o.CloudDir ?? Path.Combine(data, "cloud"));
        // A Windows player has no LANG: the language of their account comes after it.
        var lang = TextTable.ChooseLanguage(o.Lang,
            [env("LC_ALL") is { Length: > 0 } all ? all : env("LANG"), OperatingSystem.IsWindows() ? Windows.WindowsLocale.UserLocaleName() : null]);
        return new DesktopPaths(content, data, cloud, lang);
    }
}

/// <summary>The desktop stand-ins for every outside service the game talks to.</summary>
public static class DesktopPlatform
{
    public static GamePlatform Create(Scene scene, DesktopOptions options, DesktopPaths paths, Action<string> log)
    {
        if (!DataFolderLocation.TryCreate(paths.DataDir, out var error))
        {
            log(error!);
        }
        var data = new FileDataFolder(paths.DataDir);
        if (data.RemoveTemporaries() is { Count: > 0 } removed)
        {
            log($"removed {removed.Count} temporary file(s) an interrupted save left in {paths.DataDir}: {string.Join(", ", removed)}");
        }
        var clock = new SystemClock();
        var build = new DesktopBuildInfo(forceRelease: options.Analytics);
        IAnalyticsSink analytics = build.IsDebugBuild
            ? new NoAnalytics()
            : new AnalyticsFile(data.PathOf("analytics.jsonl"), clock, log);
        var network = new DesktopNetwork(options.Offline);
        var platform = new GamePlatform
        {
            Content = new ContentFolder(scene, paths.ContentDir),
            DataFolder = data,
            Texts = TextTable.Load(Path.Combine(paths.ContentDir, "i18n"), paths.Language, log),
            Analytics = analytics,
            Network = network,
            Links = new DesktopLinkOpener(log),
            Clipboard = new WindowClipboard(),
            Build = build,
            Clock = clock,
            Random = options.Seed is { } seed ? new Random(seed) : new Random(),
            Log = log,
        };
        platform.Extra[typeof(ILocalNotifications)] = new DesktopNotifications(data, clock, log);
        platform.Extra[typeof(IAdvertising)] = new SimulatedAdvertising(scene, network, paths.Language, log);
        platform.Extra[typeof(IGamesService)] = CreateGamesService(scene, options, paths, log);
        return platform;
    }

    /// <summary>The cloud folder; the default one is made at the first start, so that player is signed in without a screen.</summary>
    public static CloudFolderGamesService CreateGamesService(Scene scene, DesktopOptions options, DesktopPaths paths, Action<string> log)
    {
        // A folder named in the options is not created here; only the default one is.
        if (options.CloudDir == null && !Directory.Exists(paths.CloudDir))
        {
            try
            {
                Directory.CreateDirectory(paths.CloudDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"cannot make the cloud folder {paths.CloudDir}: {e.Message}");
            }
        }
        return new CloudFolderGamesService(scene, paths.CloudDir, WriterName(paths.DataDir), paths.Language, log);
    }

    /// <summary>Names this machine and data folder in the saved game's metadata, without showing the folder's path.</summary>
    public static string WriterName(string dataDir)
    {
        var hash = Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir)));
        return Environment.MachineName + "/" + Convert.ToHexStringLower(hash)[..8];
    }
}
