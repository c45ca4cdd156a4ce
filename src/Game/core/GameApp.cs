using System.Text.Json.Nodes;

namespace Pairline.Game.Core;

public sealed class GameOptions
{
    /// <summary>Start on this level (pack id, level id) instead of the first page.</summary>
    public (int Pack, int Level)? OpenLevel { get; init; }
}

/// <summary>
/// Builds the scene objects the controller refers to (configuration, state store, sound, services,
/// the model container and the templates) and lets the start-up run in the following frames.
/// Each area gives its own objects their templates in a partial file of its own (the Register methods).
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
        var previousLog = Scene.Log;
        Scene.Log = line =>
        {
            previousLog(line);
            Platform.Log(line);
        };

        // Creation steps run in creation order: the configuration, then the state store, then the rest.
        var mainObj = Scene.CreateObject("Main");
        Main = mainObj.AddComponent<Main>();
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
        Controller = new Controller();
        Controller.Main = mainObj;
        Controller.Data = dataObj;
        Controller.Controller = controllerObj;
        Controller.Audio = audioObj;
        Controller.MobileNotificationsManager = notificationsObj;
        Controller.GooglePlay = googlePlayObj;
        Controller.Canvas = Scene.Canvas;
        Controller.Models = models;
        Controller.openLevelOnStart = Options.OpenLevel is { } open ? new LevelRequest(open.Pack, open.Level, false, Pages.Menu) : null;

        Main.Data = dataObj;
        Main.Controller = controllerObj;
        googlePlay.Main = mainObj;
        googlePlay.Data = dataObj;
        googlePlay.Controller = controllerObj;
        Data.Main = mainObj;
        Data.Controller = controllerObj;
        SetDataObjects(Data, mainObj, controllerObj);

        var size = Scene.CanvasSize;
        Controller.TemplateLayer = Templates.CoreTemplates.Layer(size);
        Controller.TemplateBlackout = Templates.CoreTemplates.Blackout(size);
        Controller.TemplatePageRelocation = Templates.CoreTemplates.PageRelocation(size);
        RegisterAreas(Controller);

        controllerObj.AddComponent(Controller);
    }

    private static Audio BuildAudio(GameObject audioObj)
    {
        var audio = audioObj.AddComponent<Audio>();
        foreach (var name in Audio.SourceNames)
        {
            var source = audioObj.Scene.CreateObject(name, audioObj).AddComponent<AudioSource>();
            source.Clip = name;
            source.Loop = Array.IndexOf(Audio.MusicNames, name) >= 0;
            audio.SetAudioSource(name, source);
        }
        return audio;
    }

    /// <summary>Lets the state store know its two scene objects (it finds the components at its creation).</summary>
    static partial void SetDataObjects(Data data, GameObject main, GameObject controller);

    private static void RegisterAreas(Controller controller)
    {
        RegisterSaverAndLoader(controller);
        RegisterNotifications(controller);
        RegisterRewardedVideo1(controller);
        RegisterWindowReset(controller);
        RegisterPageMenu(controller);
        RegisterPageShop(controller);
        RegisterPageLocation(controller);
        RegisterPageGoNextLevel(controller);
        RegisterPageHistory(controller);
        RegisterPageSettings(controller);
        RegisterPageAchievements(controller);
        RegisterPageRate(controller);
        controller.RegisterPage<PageDamage, DamageRequest>(Pages.Damage, PageDamageTemplate.Create(), (page, r) => page.SetRequest(r));
    }

    // Each area implements the ones of its own objects, in its own file:
    // e.g. static partial void RegisterPageHistory(Controller c) =>
    //     c.RegisterPage<PageHistory, HistoryRequest>(Pages.History, template, (page, r) => { page.SetW(r.W); page.SetH(r.H); });
    static partial void RegisterSaverAndLoader(Controller controller);
    static partial void RegisterNotifications(Controller controller);
    static partial void RegisterRewardedVideo1(Controller controller);
    static partial void RegisterWindowReset(Controller controller);
    static partial void RegisterPageMenu(Controller controller);
    static partial void RegisterPageShop(Controller controller);
    static partial void RegisterPageLocation(Controller controller);
    static partial void RegisterPageGoNextLevel(Controller controller);
    static partial void RegisterPageHistory(Controller controller);
    static partial void RegisterPageSettings(Controller controller);
    static partial void RegisterPageAchievements(Controller controller);
    static partial void RegisterPageRate(Controller controller);

    /// <summary>The window is closing: last work before the process ends.</summary>
    public void Close() => Controller.OnApplicationQuit();

    /// <summary>
    /// One JSON object: the existing pages in page order, the toasts on screen, the user record and,
    /// while a level page exists, the level.
    /// </summary>
    public string DumpStateJson()
    {
        var root = new JsonObject
        {
            ["pages"] = Controller.DumpPages(),
            ["toasts"] = Controller.notifications?.DumpState() ?? new JsonArray(),
        };
        DumpUser(root);
        if (Controller.googlePlay is { } social)
        {
            root["social"] = social.DumpState();
        }
        if (Controller.GetPage<PageShop>(Pages.Shop) is { } shop)
        {
            root["shop"] = shop.DumpState();
        }
        if (Controller.GetPage<ILevelPage>(Pages.Location) is { } level)
        {
            root["level"] = level.DumpState();
        }
        DumpSettingsAndServices(root);
        DumpLists(root);
        DumpScreen(root);
        return System.Text.Json.JsonSerializer.Serialize<JsonNode>(root, DumpJsonContext.Default.JsonNode);
    }

    /// <summary>Adds the "user" object (the state store provides it).</summary>
    partial void DumpUser(JsonObject root);

    /// <summary>Adds "history" and "achievements" while those pages exist, and "scrollers" (the list pages provide them).</summary>
    partial void DumpLists(JsonObject root);
}
