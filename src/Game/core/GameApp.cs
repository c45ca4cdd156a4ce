/*
 * Start-up wiring for the whole game: Start constructs the app, runs Build once and returns it,
 * and the static factory is the way in because the constructor is private. Build creates the scene
 * objects, cross-links them through their properties, and attaches the controller last. The Main,
 * Controller, Data and Audio properties are null until Build assigns them, and Navigation and
 * Links read through Controller, so they fail before that point too. Close passes the window's
 * closing on to the controller.
 */
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Core;

public sealed class GameOptions
{
    /// <summary>Start on this level (pack id, level id) instead of the first page.</summary>
    public (int Pack, int Level)? OpenLevel { get; init; }
}

/// <summary>
/// Builds the scene objects the controller refers to (configuration, state store, sound, services,
/// the model container and the templates) and lets the start-up run in the following frames.
/// The pages get their templates from the one table of <see cref="PageRegistry"/>.
/// </summary>
public sealed partial class GameApp
{
    private GameApp(Scene scene, GamePlatform platform, GameOptions options)
    {
        Scene = scene;
        Platform = platform;
        Options = options;
    }

    public Scene Scene { get; }
    public GamePlatform Platform { get; }
    public GameOptions Options { get; }
    public Main Main { get; private set; } = null!;
    public Controller Controller { get; private set; } = null!;
    public Navigation Navigation => Controller.Navigation;
    public Links Links => Controller.Links;
    public Data Data { get; private set; } = null!;
    public Audio Audio { get; private set; } = null!;

    public static GameApp Start(Scene scene, GamePlatform platform, GameOptions? options = null)
    {
        var app = new GameApp(scene, platform, options ?? new GameOptions());
        app.Build();
        return app;
    }

    private void Build()
    {
        // The earlier log delegate is captured first because the new one calls it; calling
        // Scene.Log inside the lambda would recurse without end. Each line then reaches both the
        // earlier log and the platform's.
        var previousLog = Scene.Log;
        Scene.Log = line =>
        {
            previousLog(line);
            Platform.Log(line);
        };

        // Creation steps run in creation order: the configuration, then the state store, then the rest.
        var mainObj = Scene.CreateObject("Main");
        Main = mainObj.AddComponent<Main>();
        // Main builds its content and user record paths from Platform, so this must be set before
        // anything asks for a path.
        Main.SetPlatform(Platform);

        var dataObj = Scene.CreateObject("Data");
        Data = dataObj.AddComponent<Data>();

        var audioObj = Scene.CreateObject("Audio");
        Audio = BuildAudio(audioObj);

        var notificationsObj = Scene.CreateObject("MobileNotificationsManager");
        var reminders = notificationsObj.AddComponent<MobileNotificationsManager>();
        reminders.manager = Platform.Get<ILocalNotifications>();
        reminders.clock = Platform.Clock;
        var googlePlayObj = Scene.CreateObject("GooglePlay");
        var googlePlay = googlePlayObj.AddComponent<GooglePlay>();

        var models = Scene.CreateObject("Models");

        var controllerObj = Scene.CreateObject("Controller");
        // Constructed directly rather than by AddComponent, so its references and templates can be
        // filled in while it is not yet on a scene object.
        Controller = new Controller();
        Controller.Main = mainObj;
        Controller.Data = dataObj;
        Controller.Audio = audioObj;
        Controller.MobileNotificationsManager = notificationsObj;
        Controller.GooglePlay = googlePlayObj;
        Controller.Canvas = Scene.Canvas;
        Controller.Models = models;
        // An OpenLevel of (3, 12) becomes a request for pack 3, level 12 with the menu as its
        // origin; without one the field stays null.
        Controller.openLevelOnStart = Options.OpenLevel is { } open ? new LevelRequest(open.Pack, open.Level, false, LevelOrigin.Menu) : null;

        // Main looks up its state store through this reference in its Start step; left unset, that
        // lookup quietly yields null.
        Main.Data = dataObj;
        googlePlay.Main = mainObj;
        googlePlay.Data = dataObj;
        googlePlay.Controller = controllerObj;
        Data.Main = mainObj;

        var size = Scene.CanvasSize;
        Controller.TemplateLayer = Templates.CoreTemplates.Layer(size);
        Controller.TemplateBlackout = Templates.CoreTemplates.Blackout(size);
        Controller.TemplatePageRelocation = Templates.CoreTemplates.PageRelocation(size);
        Controller.TemplateNotifications = Templates.NotificationsTemplate.Create();
        Controller.TemplateSaver = Templates.ProgressTemplates.Saver();
        Controller.TemplateLoader = Templates.ProgressTemplates.Loader();
        Controller.TemplateRewardedVideo1 = Templates.ShopTemplates.RewardedVideo1();
        Controller.TemplateWindowReset = Templates.SettingsTemplates.WindowReset();
        // Needs the Controller assigned above, since the page templates go into its Navigation.
        PageRegistry.RegisterAll(Controller.Navigation);

        // Keep this after all the assignments above, so the controller joins the scene with its
        // references, templates and page table complete.
        controllerObj.AddComponent(Controller);
    }

    private static Audio BuildAudio(GameObject audioObj)
    {
        var audio = audioObj.AddComponent<Audio>();
        foreach (var name in Audio.SourceNames)
        {
            var source = audioObj.Scene.CreateObject(name, audioObj).AddComponent<AudioSource>();
            source.Clip = name;
            // IndexOf gives -1 for a name outside MusicNames, so only music loops; the test is >=
            // 0 because the first music name has index 0.
            source.Loop = Array.IndexOf(Audio.MusicNames, name) >= 0;
            audio.SetAudioSource(name, source);
        }
        return audio;
    }

    /// <summary>The window is closing: last work before the process ends.</summary>
    public void Close() => Controller.OnApplicationQuit();
}
