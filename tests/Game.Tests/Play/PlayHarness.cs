using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Play;

namespace Pairline.Game.Tests.Play;

/// <summary>A stand-in for the pages the level page leads to: keeps its request.</summary>
internal sealed class PageProbe : Common
{
    public object? Request;

    public static readonly PageKind[] Targets = [Pages.Menu, Pages.Shop, Pages.GoNextLevel, Pages.History, Pages.Settings, Pages.Rate];

    public static void Register(Controller c)
    {
        foreach (var kind in Targets)
        {
            StandInPages.Register<PageProbe>(c, kind, new Template(kind, root =>
            {
                root.AddComponent<RectTransform>().Size = new Vector2(1080, 1920);
                root.AddComponent<PageProbe>();
            }), (p, request) => p.Request = request);
        }
    }
}

/// <summary>
/// The whole game on a headless host, opened straight on one level of pack 1 (levels given as
/// solution codes, row by row), with the real text table.
/// </summary>
internal sealed class PlayHarness
{
    /// <summary>3 x 3, two colours. A runs along the top and down the right side; B's ends touch, so
    /// B can be joined directly and leave two cells empty.</summary>
    public static readonly string[] TwoColours = ["A0", "A1", "A2", "B0", "B3", "A3", "B1", "B2", "A4"];

    /// <summary>3 x 3, three colours, one per row: no cuts needed, every line is straight.</summary>
    public static readonly string[] ThreeRows = ["A0", "A1", "A2", "B0", "B1", "B2", "C0", "C1", "C2"];

    /// <summary>5 x 5, one colour per row: the tutorial level.</summary>
    public static readonly string[] FiveRows =
    [
        "A0", "A1", "A2", "A3", "A4", "B0", "B1", "B2", "B3", "B4", "C0", "C1", "C2", "C3", "C4",
        "D0", "D1", "D2", "D3", "D4", "E0", "E1", "E2", "E3", "E4",
    ];

    public static readonly string[] OneColour = ["A0", "A1"];

    public PlayHarness(int levelId, string[] codes, int w, int h, Action<PlayHarness>? before = null, int hints = -1, bool registerProbes = true)
    {
        Core = new CoreHarness(texts: Repo.Texts(), options: new GameOptions { OpenLevel = (1, levelId) },
            configure: p =>
            {
                var content = (InMemoryContentFiles)p.Content;
                var others = new[] { 1, 2, 3 }.Where(id => id != levelId).ToArray();
                content.Files["packs.json"] = $"{{\"packs\":[{{\"id\":1,\"w\":{w},\"h\":{h},\"lid\":[{string.Join(",", new[] { levelId }.Concat(others))}]}}]}}";
                var levels = new[] { Level(levelId, w, h, codes) }.Concat(others.Select(id => Level(id, w, h, codes)));
                content.Files["levels_1.json"] = "{\"levels\":[" + string.Join(",", levels) + "]}";
            },
            beforeFirstFrame: app =>
            {
                if (registerProbes)
                {
                    PageProbe.Register(app.Controller);
                }
            });
        before?.Invoke(this);
        for (var i = 0; i < 120 && Page?.grid?.GetCells().Length is null or 0; i++)
        {
            Host.Frame();
        }
        Assert.NotNull(Page);
        if (hints >= 0)
        {
            var d = Data.GetUserHint() - hints;
            Data.DecrementHint(d);
        }
        Host.Frames(2);
    }

    private static string Level(int id, int w, int h, string[] codes) =>
        $"{{\"id\":{id},\"w\":{w},\"h\":{h},\"cs\":[{string.Join(",", codes.Select(c => $"\"{c}\""))}]}}";


    public CoreHarness Core { get; }
    public HeadlessHost Host => Core.Host;
    public Pairline.Game.Progress.Data Data => Core.Data;
    public Controller Controller => Core.Controller;
    public PageLocation? Page => Controller.GetPage<PageLocation>("PageLocation");
    public PageLocation P => Page!;
    public PageProbe? Probe(string name) => Controller.GetPage<PageProbe>(name);

    public Vector2 CellCentre(int x, int y) => Host.CenterOf($"Cell_{x}x{y}") ?? throw new InvalidOperationException($"no cell {x}x{y}");

    /// <summary>A finger stroke: down on the first cell, onto each following one in one jump, lift.</summary>
    public void Stroke(params (int X, int Y)[] cells)
    {
        Host.Down(CellCentre(cells[0].X, cells[0].Y));
        Host.Frame();
        foreach (var (x, y) in cells.Skip(1))
        {
            Host.Jump(CellCentre(x, y));
            Host.Frame();
        }
        Host.Up(CellCentre(cells[^1].X, cells[^1].Y));
        Host.Frame();
    }

    /// <summary>The solution line of a colour, from its first step.</summary>
    public (int X, int Y)[] Solution(string colour)
    {
        var c = Array.IndexOf(P.typesUniq, colour);
        var steps = new List<(int, int)>();
        for (var k = 0; k < P.answersPositions.GetLength(1) && P.answersPositions[c, k, 0] >= 0; k++)
        {
            steps.Add((P.answersPositions[c, k, 1], P.answersPositions[c, k, 0]));
        }
        return steps.ToArray();
    }

    public bool Tap(string name) => Host.Tap(name);

    public IEnumerable<string> EventNames => Core.Analytics.Names;
}
