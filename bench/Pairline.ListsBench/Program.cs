using System.Diagnostics;
using System.Numerics;
using Pairline.Bench.Shared;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

// Times the list pages in the headless host (fixed 60 fps steps, recording renderer):
// 1. opening the history page on a size with 300 completed levels, all listed (the page's creation, its
//    grid row and level pages, both scrollers, and the first frame drawn);
// 2. frames while the level pages are dragged and snap, against idle menu frames of the same run (p99 ratio);
// 3. the achievements page's first frame with all four lists built.
// Figures are wall-clock times of this process; run it on a quiet machine or read them as ratios.
//
// Usage: Pairline.ListsBench [--runs N]
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Pairline.ListsBench [--runs N]");
    return 0;
}
var runs = 40;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--runs" && int.TryParse(args[i + 1], out var n) && n > 0)
    {
        runs = n;
    }
}

const int Levels = 300;
var game = ListsGame.Start(Levels);
var host = game.Host;
var controller = game.App.Controller;
var ok = true;

// 1. Opening the history page.
var opens = new List<double>();
for (var r = 0; r < runs + 1; r++)
{
    controller.GoPageMenu();
    host.Frames(30);
    var t = Stopwatch.GetTimestamp();
    controller.GoPageHistory(5, 5);
    host.Frame();
    var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    var page = controller.GetPage<PageHistory>("PageHistory") ?? throw new InvalidOperationException("no history page");
    if (page.levelBlocks.Count != Levels || page.scrollerLevels.amountPages != 25 || page.levelBlocks[0].PageObject == null)
    {
        throw new InvalidOperationException($"the history page lists {page.levelBlocks.Count} levels on {page.scrollerLevels.amountPages} pages");
    }
    opens.Add(ms);
}
var firstOpen = opens[0];
opens.RemoveAt(0);
var openP50 = Percentile(opens, 0.5);
var openMax = opens.Max();
Console.WriteLine($"history page opened with {Levels} levels (25 pages): first {firstOpen:F1} ms (cold), then median {openP50:F2} ms, p95 {Percentile(opens, 0.95):F2} ms, max {openMax:F2} ms over {runs}");
ok &= Report("history open, median of warm runs", openP50, 50, "ms");

// 2. Frames while dragging and snapping, against the menu's.

var drag = new List<double>();
var historyPage = controller.GetPage<PageHistory>("PageHistory")!;
historyPage.FilterClick(1);
host.Frames(5);
var at = new Vector2(900, 720);
for (var r = 0; r < runs * 3; r++)
{
    // Right to left through the pages, then back: each drag turns a page and its snap runs to the end.
    var direction = (r / 20) % 2 == 0 ? -1 : 1;
    host.Down(at);
    drag.Add(TimedFrame(host));
    for (var k = 1; k <= 12; k++)
    {
        host.Move(at + new Vector2(direction * 30 * k, 0));
        drag.Add(TimedFrame(host));
    }
    host.Up(at + new Vector2(direction * 360, 0));
    drag.Add(TimedFrame(host));
    while (historyPage.scrollerLevels.isAnim)
    {
        drag.Add(TimedFrame(host));
    }
}
static int Count(GameObject o) => !o.ActiveSelf ? 0 : 1 + o.Children.Sum(Count);
Console.WriteLine($"history page at rest: {Count(controller.GetPageSlot("PageHistory").Object!)} active objects, {host.DrawList.Commands.Count} draw commands in the scene");
var idle = new List<double>();
for (var r = 0; r < 2000; r++)
{
    idle.Add(TimedFrame(host));
}
Console.WriteLine($"idle history frames: median {Percentile(idle, 0.5) * 1000:F0} us, p99 {Percentile(idle, 0.99) * 1000:F0} us");
controller.GoPageMenu();
host.Frames(60);
Console.WriteLine($"menu at rest: {Count(controller.GetPageSlot("PageMenu").Object!)} active objects, {host.DrawList.Commands.Count} draw commands in the scene");
var menu = new List<double>();
for (var r = 0; r < drag.Count; r++)
{
    menu.Add(TimedFrame(host));
}
// The menu with a finger held and moving over it (its touch areas entered and left), for a like-for-like reference.
var menuTouched = new List<double>();
for (var r = 0; r < drag.Count / 30; r++)
{
    var from = new Vector2(200, 400);
    host.Down(from);
    menuTouched.Add(TimedFrame(host));
    for (var k = 1; k <= 28; k++)
    {
        host.Move(from + new Vector2(24 * k, 10 * (k % 5)));
        menuTouched.Add(TimedFrame(host));
    }
    // Lifted away from where it went down: no button acts.
    host.Up(new Vector2(1000, 1900));
    menuTouched.Add(TimedFrame(host));
}
var dragP99 = Percentile(drag, 0.99);
var menuP99 = Percentile(menu, 0.99);
var touchedP99 = Percentile(menuTouched, 0.99);
Console.WriteLine($"frames while dragging and snapping the level pages: median {Percentile(drag, 0.5) * 1000:F0} us, p99 {dragP99 * 1000:F0} us over {drag.Count}");
Console.WriteLine($"idle menu frames in the same run: median {Percentile(menu, 0.5) * 1000:F0} us, p99 {menuP99 * 1000:F0} us over {menu.Count}");
Console.WriteLine($"menu frames with a finger moving over it: median {Percentile(menuTouched, 0.5) * 1000:F0} us, p99 {touchedP99 * 1000:F0} us over {menuTouched.Count}");
ok &= Report("drag p99 / idle menu p99", dragP99 / menuP99, 1.2, "x");
Console.WriteLine($"  drag p99 / touched menu p99: {dragP99 / touchedP99:F2} x");

// 3. The achievements page with all four lists built.
var achievements = new List<double>();
for (var r = 0; r < runs + 1; r++)
{
    var t = Stopwatch.GetTimestamp();
    controller.GoPageAchievements("time");
    host.Frame();
    var page = controller.GetPage<PageAchievements>("PageAchievements") ?? throw new InvalidOperationException("no achievements page");
    page.FilterClick("level");
    page.FilterClick("star");
    page.FilterClick("uniq");
    host.Frame();
    achievements.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    if (page.cards.Sum(c => c.Count) != 39)
    {
        throw new InvalidOperationException("the achievements page did not build its 39 cards");
    }
    page.GoBackClick();
    host.Frames(30);
}
var firstAchievements = achievements[0];
achievements.RemoveAt(0);
var achP50 = Percentile(achievements, 0.5);
Console.WriteLine($"achievements page, all four lists and the first frame: first {firstAchievements:F1} ms (cold), then median {achP50:F2} ms, p95 {Percentile(achievements, 0.95):F2} ms, max {achievements.Max():F2} ms over {runs}");
ok &= Report("achievements first frame, median of warm runs", achP50, 30, "ms");

Console.WriteLine(ok ? "targets met" : "targets NOT met");
return ok ? 0 : 1;

static double TimedFrame(HeadlessHost host)
{
    var t = Stopwatch.GetTimestamp();
    host.Frame();
    return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
}

static double Percentile(List<double> samples, double p)
{
    var sorted = samples.OrderBy(x => x).ToArray();
    return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

static bool Report(string what, double value, double target, string unit)
{
    var met = value < target;
    Console.WriteLine($"  {what}: {value:F2} {unit} (target < {target} {unit}) {(met ? "met" : "NOT met")}");
    return met;
}

/// <summary>The whole game on a headless host: one 5 x 5 pack of the given number of levels, all completed.</summary>
internal sealed class ListsGame
{
    public required HeadlessHost Host { get; init; }
    public required GameApp App { get; init; }

    public static ListsGame Start(int levels)
    {
        var host = new HeadlessHost();
        host.Scene.ThrowOnComponentError = true;
        var fake = FakePlatform.Create(host.Scene);
        var texts = RepoFiles.Find("content/i18n/en.json");
        var platform = new GamePlatform
        {
            Content = fake.Content,
            DataFolder = fake.DataFolder,
            Texts = texts != null ? JsonTextTable.Parse(File.ReadAllText(texts), "en") : fake.Texts,
            Analytics = fake.Analytics,
            Network = fake.Network,
            Links = fake.Links,
            Build = fake.Build,
            Clock = fake.Clock,
        };
        var content = (InMemoryContentFiles)platform.Content;
        var ids = Enumerable.Range(1, levels).ToArray();
        content.Files["packs.json"] = $"{{\"packs\":[{{\"id\":1,\"w\":5,\"h\":5,\"lid\":[{string.Join(",", ids)}]}}]}}";
        content.Files["levels_1.json"] = "{\"levels\":[" + string.Join(",", ids.Select(Row)) + "]}";
        var user = new UserData
        {
            levels_stars = new int[levels + 1],
            levels_moves = new int[levels + 1],
            counterOfTutor = 10,
            isTutorialHint = true,
            nextPlayLevelID = 1,
            allLevelsAmount = levels,
            allStarsAmount = levels,
        };
        for (var i = 1; i <= levels; i++)
        {
            // One star each: every level is listed under the history's first filter.
            user.levels_stars[i] = 1;
            user.levels_moves[i] = 9;
        }
        user.achievements[0] = user.achievements[12] = user.achievements[13] = user.achievements[34] = true;
        var folder = (InMemoryDataFolder)platform.DataFolder;
        folder.Files[folder.PathOf("usr")] = UserDataFile.Encode(user);
        var app = GameApp.Start(host.Scene, platform);
        for (var i = 0; i < 600 && app.Controller.GetPage<PageMenu>("PageMenu") == null; i++)
        {
            host.Frame();
        }
        host.Frames(120);
        return new ListsGame { Host = host, App = app };
    }

    private static string Row(int id)
    {
        var codes = new List<string>();
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                codes.Add($"\"{(char)('A' + y)}{x}\"");
            }
        }
        return $"{{\"id\":{id},\"w\":5,\"h\":5,\"cs\":[{string.Join(",", codes)}]}}";
    }

}
