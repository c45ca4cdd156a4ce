using System.Text;
using Pairline.Engine;
using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Tests.Progress;

/// <summary>
/// The configuration, the state store, a coordinator and the saver and loader in one scene over in-memory
/// folders. The coordinator's own start-up is held back (its object stays inactive), so a test drives the
/// loading and the rules itself.
/// </summary>
internal sealed class ProgressWorld
{
    public ProgressWorld()
    {
        Scene = new Scene();
        Scene.Log = Log.Add;
        Platform = FakePlatform.Create(Scene, new StringBuilder());

        var mainObj = Scene.CreateObject("Main");
        Main = mainObj.AddComponent<Main>();
        Main.SetPlatform(Platform);

        var dataObj = Scene.CreateObject("Data");
        Data = dataObj.AddComponent<Data>();

        var controllerObj = Scene.CreateObject("Controller");
        controllerObj.SetActive(false);
        Controller = controllerObj.AddComponent<Controller>();
        Controller.Main = mainObj;
        Controller.Data = dataObj;
        Controller.main = Main;
        Controller.data = Data;
        Controller.controller = Controller;
        Data.Main = mainObj;
        Data.main = Main;

        var models = Scene.CreateObject("Models");
        var saverObj = Scene.Instantiate(Pairline.Game.Templates.ProgressTemplates.Saver(), models, "Saver");
        Saver = saverObj.GetComponent<Saver>()!;
        Controller.GiveModelsTo(Saver);
        Controller.saver = Saver;
        var loaderObj = Scene.Instantiate(Pairline.Game.Templates.ProgressTemplates.Loader(), models, "Loader");
        Loader = loaderObj.GetComponent<Loader>()!;
        Controller.GiveModelsTo(Loader);
        Controller.loader = Loader;

        for (var i = 0; i < Main.layersSize; i++)
        {
            Controller.Layers.Add(Scene.CreateObject("Layer_" + i, Scene.Canvas));
        }
        Controller.RegisterPage<LevelPageProbe, LevelRequest>(Pages.Location, new Template(Pages.Location, root => root.AddComponent<LevelPageProbe>()),
            (page, r) => page.Opened = (r.PackId, r.LevelId, r.IsNext, r.From));

        Scene.Audio = Sounds;
        var audioObj = Scene.CreateObject("Audio");
        var audio = audioObj.AddComponent<Audio>();
        foreach (var name in new[] { "Achievement", "Cat", "WOW" })
        {
            var source = Scene.CreateObject(name, audioObj).AddComponent<AudioSource>();
            source.Clip = name;
            audio.SetAudioSource(name, source);
        }
        audio.isAudioOn = true;
        Controller.audio = audio;
        Controller.notifications = Toasts;
        Controller.googlePlay = GamesService = Scene.CreateObject("GooglePlay").AddComponent<RecordingGamesService>();
        GamesService.SignedIn = true;

        Main.packsByGroupPacksID_1 = [1, 2, 3, 4, 5];
        Main.packsByGroupPacksID_2 = [6, 7, 8, 9, 10, 11, 12, 13];
        Data.SetLoadedPacksID();
        Frames(1);
    }

    public NullAudioOutput Sounds { get; } = new();
    public RecordingToasts Toasts { get; } = new();
    public RecordingGamesService GamesService { get; }

    public string[] Played => Sounds.Calls.Where(c => c.Action == "play").Select(c => c.Source).ToArray();

    /// <summary>The level page as far as these tests need it: what it was opened with.</summary>
    public sealed class LevelPageProbe : Common
    {
        public (int Pack, int Level, bool IsNext, LevelOrigin From) Opened;
    }

    /// <summary>The level page that exists now, if any.</summary>
    public (int Pack, int Level, bool IsNext, LevelOrigin From)? OpenedLevel =>
        Controller.GetPage<LevelPageProbe>("PageLocation")?.Opened;

    /// <summary>Sets the open pack groups (the rest empty) before anything is loaded.</summary>
    public ProgressWorld WithGroups(params int[][] groups)
    {
        Main.packsByGroupPacksID_1 = groups.ElementAtOrDefault(0) ?? [];
        Main.packsByGroupPacksID_2 = groups.ElementAtOrDefault(1) ?? [];
        Main.packsByGroupPacksID_3 = groups.ElementAtOrDefault(2) ?? [];
        Main.packsByGroupPacksID_4 = [];
        Main.packsByGroupPacksID_5 = [];
        Data.SetLoadedPacksID();
        return this;
    }

    public Scene Scene { get; }
    public GamePlatform Platform { get; }
    public Main Main { get; }
    public Data Data { get; }
    public Controller Controller { get; }
    public Saver Saver { get; }
    public Loader Loader { get; }
    public List<string> Log { get; } = new();

    public InMemoryContentFiles Content => (InMemoryContentFiles)Platform.Content;
    public InMemoryDataFolder Folder => (InMemoryDataFolder)Platform.DataFolder;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Platform.Analytics;
    public string UserPath => Main.GetUserDataPath();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Scene.Step(1f / 60);
        }
    }

    /// <summary>Packs and their level files in the content folder; every level is a valid w x h grid.</summary>
    public ProgressWorld WithPacks(params (int Id, int W, int H, int[] Lid)[] packs)
    {
        Content.Files["packs.json"] = PacksJson(packs);
        foreach (var pack in packs)
        {
            Content.Files[$"levels_{pack.Id}.json"] = LevelsJson(pack.W, pack.H, pack.Lid);
        }
        return this;
    }

    public static string PacksJson(params (int Id, int W, int H, int[] Lid)[] packs) =>
        "{\"packs\":[" + string.Join(",", packs.Select(p =>
            $"{{\"id\":{p.Id},\"w\":{p.W},\"h\":{p.H},\"lid\":[{string.Join(",", p.Lid)}]}}")) + "]}";

    /// <summary>Each row of a level is one colour's line.</summary>
    public static string LevelsJson(int w, int h, IEnumerable<int> ids) =>
        "{\"levels\":[" + string.Join(",", ids.Select(id =>
        {
            var codes = Enumerable.Range(0, w * h).Select(k => $"\"{(char)('A' + k / w)}{k % w}\"");
            return $"{{\"id\":{id},\"w\":{w},\"h\":{h},\"cs\":[{string.Join(",", codes)}]}}";
        })) + "]}";

    /// <summary>Stores packs straight in the state store (no files) and rebuilds the tables.</summary>
    public ProgressWorld WithContent(UserData? user, params (int Id, int W, int H, int[] Lid)[] packs)
    {
        Data.SetPacksData(packs.Select(p => new PackData { id = p.Id, w = p.W, h = p.H, lid = p.Lid }).ToArray());
        Data.SetLevelsData([]);
        Data.SetUserData(user ?? new UserData());
        Data.UpdateEasyIndexes();
        return this;
    }

    /// <summary>Runs the start-up chain until the loader has finished (or the frames run out).</summary>
    public ProgressWorld StartLoading(int frames = 5)
    {
        Loader.Load();
        Frames(frames);
        return this;
    }
}
