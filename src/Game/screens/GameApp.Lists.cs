/*
 * Adds the history page, the achievements page and the scrollers to the JSON state dump. DumpLists
 * writes into the caller's root object, omits a page's key when GetPage gives no page, and uses
 * PageOf to name the page a scroller lies on.
 */
using System.Text.Json.Nodes;

namespace Pairline.Game.Core;

// The list pages' part of the state dump.
public sealed partial class GameApp
{
    partial void DumpLists(JsonObject root)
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
            // Leaves out objects already gone or being destroyed.
            if (!scroller.GameObject.Exists || scroller.GameObject.IsDestroying)
            {
                continue;
            }
            var p = scroller.GetContentPosition();
            // The cast selects the JsonNode overload of Add instead of the generic one.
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
        // Climbs from the object itself: for Layer_A/Shop/List, starting at List gives "Shop".
        // Without a layer above, the result is null.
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
