using System.Text.Json.Nodes;

namespace Pairline.Game.Core;

// State dump keys of what is on screen: the visible texts and the clipboard.
public sealed partial class GameApp
{
    private readonly DrawList screenList = new();

    private void DumpScreen(JsonObject root)
    {
        root["clipboard"] = Links.Clipboard;
        root["texts"] = DumpTexts();
    }

    /// <summary>Every text the current frame shows, with the page it belongs to and its box (canvas units, y down).</summary>
    private JsonArray DumpTexts()
    {
        // Drawing only reads the scene, so a dump may build a frame's list of its own.
        Scene.BuildDrawList(screenList);
        var texts = new JsonArray();
        foreach (var t in ScreenTexts.Of(Scene, screenList))
        {
            texts.Add((JsonNode)new JsonObject
            {
                ["page"] = ScreenPageOf(t.Source),
                ["name"] = t.Source.Name,
                ["text"] = t.Content,
                ["box"] = new JsonArray(Round(t.Box.X), Round(t.Box.Y), Round(t.Box.Width), Round(t.Box.Height)),
                ["clipped"] = t.Clipped,
                ["cutByList"] = t.CutByList,
                ["size"] = Round(t.FontSize),
            });
        }
        return texts;
    }

    private static JsonNode Round(float v) => MathF.Round(v, 1);

    /// <summary>The page an object lies on; for what is no page (toasts, host overlays) the object right under its layer.</summary>
    private string ScreenPageOf(GameObject o)
    {
        foreach (var slot in Navigation.ExistingPages())
        {
            if (slot.Object is { } page && o.IsUnder(page))
            {
                return slot.Name;
            }
        }
        var top = o;
        while (top.Parent is { } p && !IsLayerOrRoot(p))
        {
            top = p;
        }
        return top.Name;
    }

    private bool IsLayerOrRoot(GameObject o) =>
        o == Scene.Root || o == Scene.Canvas || Navigation.Layers.Contains(o);
}
