using System.Text.Json.Nodes;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Core;

// The state dump: one JSON object built from what each part of the game shows.
public sealed partial class GameApp
{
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
            ["saveFailed"] = Controller.SaveFailedMarkerReason,
            ["user"] = Data.DumpUserJson(),
        };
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
        if (Controller.GetPage<PageSettings>(Pages.Settings) is { } settings)
        {
            root["settings"] = settings.DumpState();
        }
        root["windowsSize"] = Data.GetWindowsSize();
        root["linksOpened"] = new JsonArray(Controller.linksOpened.Select(l => (JsonNode)l).ToArray());
        root["notifications"] = Platform.Get<ILocalNotifications>()?.DumpState();
        DumpLists(root);
        DumpScreen(root);
        return System.Text.Json.JsonSerializer.Serialize<JsonNode>(root, DumpJsonContext.Default.JsonNode);
    }

    /// <summary>Adds "history" and "achievements" while those pages exist, and "scrollers".</summary>
    private void DumpLists(JsonObject root)
    {
        if (Controller.GetPage<PageHistory>(Pages.History) is { } history)
        {
            root["history"] = history.DumpState();
        }
        if (Controller.GetPage<PageAchievements>(Pages.Achievements) is { } achievements)
        {
            root["achievements"] = achievements.DumpState();
        }
        var scrollers = new JsonArray();
        foreach (var scroller in Scene.Root.GetComponentsInChildren<Scroller>())
        {
            if (!scroller.GameObject.Exists || scroller.GameObject.IsDestroying)
            {
                continue;
            }
            var p = scroller.GetContentPosition();
            scrollers.Add((JsonNode)new JsonObject
            {
                ["name"] = scroller.GameObject.Name,
                ["page"] = PageOf(scroller.GameObject),
                ["x"] = p.X,
                ["y"] = p.Y,
                ["currentPage"] = scroller.GetCurrentPage(),
                ["amountPages"] = scroller.amountPages,
                ["isWorking"] = scroller.isWorking,
                ["active"] = scroller.GameObject.ActiveInHierarchy,
            });
        }
        root["scrollers"] = scrollers;
    }

    /// <summary>The name of the page an object lies on: its ancestor placed directly on a layer.</summary>
    private static string? PageOf(GameObject o)
    {
        for (var p = o; p.Parent != null; p = p.Parent)
        {
            if (p.Parent.Name.StartsWith("Layer_", StringComparison.Ordinal))
            {
                return p.Name;
            }
        }
        return null;
    }
}
