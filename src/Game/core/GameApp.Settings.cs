using System.Text.Json.Nodes;

namespace Pairline.Game.Core;

// State dump keys of the settings page, the reset window, the links and the reminders.
public sealed partial class GameApp
{
    private void DumpSettingsAndServices(JsonObject root)
    {
        if (Controller.GetPage<PageSettings>("PageSettings") is { } settings)
        {
            root["settings"] = settings.DumpState();
        }
        root["windowsSize"] = Data.GetWindowsSize();
        root["linksOpened"] = new JsonArray(Controller.linksOpened.Select(l => (JsonNode)l).ToArray());
        root["notifications"] = Platform.Get<ILocalNotifications>()?.DumpState();
    }
}
