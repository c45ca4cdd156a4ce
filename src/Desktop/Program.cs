using Pairline.Desktop.Demo;
using Pairline.Desktop.Raylib;
using Pairline.Desktop.Scripting;
using Pairline.Desktop.Services;
using Pairline.Game.Core;

namespace Pairline.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 done, 1 failure at exit, 2 bad command line (a folder that cannot be used, a level that
    /// does not exist) or no display, 3 a script that cannot be read or parsed, or a step that could not be done.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Pairline: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Pairline {AppVersion.Text}");
            return 0;
        }
        if (options.WriteIcon != null)
        {
            return GameIcon.Write(options.WriteIcon, Console.Error.WriteLine) ? 0 : 1;
        }
        Script? script = null;
        if (options.Script != null)
        {
            try
            {
                script = Script.Load(options.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Pairline: cannot read the script {options.Script}: {e.Message}");
                return 3;
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Pairline: {e.Message}");
                return 3;
            }
        }
        if (!options.Demo && StartChecks.Problem(options, DesktopPaths.Resolve(options, Environment.GetEnvironmentVariable)) is { } bad)
        {
            Console.Error.WriteLine($"Pairline: {bad}");
            return 2;
        }
        SingleInstance? instance = null;
        if (!options.Demo)
        {
            var dataDir = DesktopPaths.Resolve(options, Environment.GetEnvironmentVariable).DataDir;
            instance = SingleInstance.Take(dataDir, Console.Error.WriteLine, out var running);
            if (running)
            {
                // Two games on one data folder would overwrite each other's progress.
                SingleInstance.AskForFront(dataDir);
                Console.Error.WriteLine($"Pairline: already running on the data folder {dataDir}; its window was asked to come to the front.");
                return 0;
            }
        }
        using var instanceLock = instance;
        var problem = DisplayProbe.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine($"Pairline: cannot open a window: {problem}");
            return 2;
        }

        static void Log(string line) => Console.Error.WriteLine(line);
        using var host = new DesktopHost(options, Log);
        // A native build has nothing to compile; leaving the call out also keeps the reflection it needs out of that build.
        if (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
        {
            host.WarmUp = static () =>
            {
                Warmup.Prepare(typeof(DesktopHost));
                Warmup.Prepare(typeof(RaylibRenderer));
                Warmup.Prepare(typeof(FontSet));
                Warmup.Prepare(typeof(FontMetrics));
                Warmup.Prepare(typeof(DesktopInput));
                Warmup.Prepare(typeof(CanvasFit));
                Warmup.Prepare(typeof(Pairline.Desktop.Sound.SoundOutput));
                Warmup.Prepare(typeof(Pairline.Engine.DrawList));
            };
        }
        if (!options.Demo)
        {
            host.SettingsFolder = DesktopPaths.Resolve(options, Environment.GetEnvironmentVariable).DataDir;
        }
        if (instance is not null)
        {
            host.FrontRequested = () =>
            {
                if (!instance.FrontRequested())
                {
                    return false;
                }
                Log("another start on this data folder asked for this window; bringing it to the front");
                return true;
            };
            host.FrontPending = instance.HasUnseenRequest;
        }
        try
        {
            host.Open(scene => StartContent(scene, options, Log, host.Quit));
        }
        finally
        {
            DisplayProbe.Release();
        }
        var runner = script != null ? new ScriptRunner(script, host.Scene, host) : null;
        return host.Run(runner);
    }

    /// <summary>Builds what the window shows (runs on a start-up thread; the scene is not shared yet).</summary>
    private static IHostedContent StartContent(Pairline.Engine.Scene scene, DesktopOptions options, Action<string> log, Action quit)
    {
        if (options.Demo)
        {
            return new DemoContent(DemoScene.Build(scene));
        }
        var paths = DesktopPaths.Resolve(options, Environment.GetEnvironmentVariable);
        var platform = DesktopPlatform.Create(scene, options, paths, log);
        platform.Extra[typeof(Pairline.Game.Platform.IAppLifetime)] = new HostLifetime(quit);
        // The game forwards the scene's lines to the platform's log itself.
        scene.Log = _ => { };
        var app = GameApp.Start(scene, platform, new GameOptions { OpenLevel = options.OpenLevel });
        if (platform.Get<Pairline.Game.Platform.IGamesService>() is CloudFolderGamesService cloud)
        {
            cloud.ProblemTold = reason => app.Controller?.NotificationCloudFailed(reason);
        }
        return new GameContent(app);
    }
}

/// <summary>The game ends itself as closing the window does: the frame loop stops, then the at-exit work runs.</summary>
internal sealed class HostLifetime(Action quit) : Pairline.Game.Platform.IAppLifetime
{
    public void Quit() => quit();
}

internal sealed class GameContent : IHostedContent
{
    private readonly GameApp app;

    public GameContent(GameApp app) => this.app = app;

    public string DumpStateJson()
    {
        var json = app.DumpStateJson();
        if (app.Platform.Get<Pairline.Game.Platform.IGamesService>() is CloudFolderGamesService cloud
            && System.Text.Json.Nodes.JsonNode.Parse(json) is System.Text.Json.Nodes.JsonObject root
            && root["social"] is System.Text.Json.Nodes.JsonObject social)
        {
            social["cloudDir"] = cloud.Folder;
            social["status"] = cloud.Status;
            return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        }
        return json;
    }

    /// <summary>A save just before quitting opens the saved game in one frame and commits in the next: run those few frames.</summary>
    public void BeforeClose(Pairline.Engine.Scene scene)
    {
        if (app.Platform.Get<Pairline.Game.Platform.IGamesService>() is not CloudFolderGamesService cloud)
        {
            return;
        }
        for (var i = 0; i < 6 && cloud.WaitIdle(TimeSpan.FromSeconds(2)); i++)
        {
            scene.Step(0);
        }
        cloud.WaitIdle(TimeSpan.FromSeconds(2));
        cloud.Dispose();
    }

    public void Close() => app.Close();

    public bool ShowsPage => app.Controller?.ExistingPages().Any(static p => p.Object is { ActiveSelf: true }) == true;
}

internal sealed class DemoContent : IHostedContent
{
    private readonly DemoState state;

    public DemoContent(DemoState state) => this.state = state;

    public string DumpStateJson() => state.DumpStateJson();

    public bool ShowsPage => true;
}
