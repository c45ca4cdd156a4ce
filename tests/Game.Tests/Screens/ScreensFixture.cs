using System.Numerics;
using System.Text;
using System.Text.Json;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Tests.Screens;

/// <summary>
/// The whole game in a headless host with in-memory content and data: a small set of packs whose levels
/// are rows of straight lines, the real English text table, and a user record given by the test.
/// </summary>
public sealed class ScreensFixture
{
    public ScreensFixture(UserData? user = null, IEnumerable<(int Pack, int Size, int[] Levels)>? packs = null, string language = "en")
    {
        Host = new HeadlessHost();
        var scene = Host.Scene;
        Platform = TestPlatform.Create(scene, LogText, new DictionaryTextTable(Repo.TextDictionary(language), language), new Random(7));
        Content = (InMemoryContentFiles)Platform.Content;
        DataFolder = (InMemoryDataFolder)Platform.DataFolder;
        Analytics = (RecordingAnalytics)Platform.Analytics;
        Links = (RecordingLinkOpener)Platform.Links;

        Packs = (packs ?? DefaultPacks).ToList();
        var packList = string.Join(",", Packs.Select(p =>
            $"{{\"id\":{p.Pack},\"w\":{p.Size},\"h\":{p.Size},\"lid\":[{string.Join(",", p.Levels)}]}}"));
        Content.Files["packs.json"] = "{\"packs\":[" + packList + "]}";
        foreach (var p in Packs)
        {
            Content.Files[$"levels_{p.Pack}.json"] = "{\"levels\":[" + string.Join(",", p.Levels.Select(id => RowsLevel(id, p.Size))) + "]}";
        }
        if (user != null)
        {
            DataFolder.Files[DataFolder.PathOf("usr")] = UserDataFile.Encode(user);
        }
    }

    /// <summary>Pack 1 (5 x 5) starts with the tutorial level; 6 x 6, 11 x 11 and 12 x 12 have levels; 13..15 have none.</summary>
    public static readonly (int Pack, int Size, int[] Levels)[] DefaultPacks =
    [
        (1, 5, [1, 2, 3]),
        (6, 6, [10, 11]),
        (7, 11, [20, 21, 22]),
        (8, 12, [30]),
    ];

    public HeadlessHost Host { get; }
    public GamePlatform Platform { get; }
    public InMemoryContentFiles Content { get; }
    public InMemoryDataFolder DataFolder { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingLinkOpener Links { get; }
    public List<(int Pack, int Size, int[] Levels)> Packs { get; }
    public StringBuilder LogText { get; } = new();
    public GameApp App { get; private set; } = null!;

    public Controller Controller => App.Controller;
    public Data Data => App.Data;
    public Scene Scene => Host.Scene;

    /// <summary>A returning player: the tutorial done with 3 stars, plus the given results.</summary>
    public static UserData Returning(int counterOfTutor = 3, bool tablet = false, params (int Level, int Stars, int Moves)[] results)
    {
        var all = results.Prepend((Level: 1, Stars: 3, Moves: 5)).ToArray();
        var length = all.Max(r => r.Level) + 1;
        var user = new UserData
        {
            levels_stars = new int[length],
            levels_moves = new int[length],
            counterOfTutor = counterOfTutor,
            isTabletSwitchOn = tablet,
            nextPlayLevelID = 2,
            nextPlayPackID = 1,
        };
        foreach (var (level, stars, moves) in all)
        {
            user.levels_stars[level] = stars;
            user.levels_moves[level] = moves;
        }
        user.allLevelsAmount = all.Length;
        user.allStarsAmount = all.Sum(r => r.Stars);
        return user;
    }

    /// <summary>Starts the game and runs until its first page exists.</summary>
    public ScreensFixture Start()
    {
        App = GameApp.Start(Scene, Platform);
        for (var i = 0; i < 600 && !Controller.ExistingPages().Any(); i++)
        {
            Host.Frame();
        }
        return this;
    }

    public PageMenu? Menu => Controller.GetPage<PageMenu>("PageMenu");
    public PageGoNextLevel? Result => Controller.GetPage<PageGoNextLevel>("PageGoNextLevel");

    public string[] PageNames => Controller.ExistingPages().Select(p => p.Name).ToArray();

    /// <summary>Sounds played since <paramref name="from"/> (an index into the host's audio calls).</summary>
    public string[] SoundsSince(int from) =>
        Host.Audio.Calls.Skip(from).Where(c => c.Action == "play").Select(c => c.Source).ToArray();

    public int AudioMark => Host.Audio.Calls.Count;

    public Vector2 CenterOf(string name) =>
        Host.CenterOf(name) ?? throw new InvalidOperationException($"no active object {name}");

    public GameObject Find(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    public bool IsActive(string name) => Scene.Find(name, activeOnly: true) != null;

    public string TextOf(GameObject o) => o.GetComponent<Text>()!.Content;

    /// <summary>A level of n x n whose every row is one straight line of its own colour.</summary>
    public static string RowsLevel(int id, int n)
    {
        var codes = new List<string>();
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                codes.Add($"\"{(char)('A' + y)}{x}\"");
            }
        }
        return $"{{\"id\":{id},\"w\":{n},\"h\":{n},\"cs\":[{string.Join(",", codes)}]}}";
    }
}
