using Pairline.Game.Templates;

namespace Pairline.Game.Core;

// A failed save stays in view until a save succeeds: a strip on the toast layer, which no page change removes.
public partial class Controller
{
    public GameObject? SaveFailedMarker { get; private set; }
    private Text? saveFailedMarkerText;

    /// <summary>The reason the strip shows, or null while it is hidden (for the state dump).</summary>
    public string? SaveFailedMarkerReason { get; private set; }

    public void ShowSaveFailedMarker(string reason)
    {
        if (Layers is not { Count: > 0 } || main == null)
        {
            return;
        }
        if (SaveFailedMarker == null)
        {
            (SaveFailedMarker, saveFailedMarkerText) = SaveFailedMarkerTemplate.Build(Layers[main.layerNotifications]);
        }
        SaveFailedMarkerReason = reason;
        var words = Texts.ParseText("i18n.toast.SaveFailed", []);
        saveFailedMarkerText!.Content = words + " " + (reason.Length <= 110 ? reason : reason[..110] + "...");
        SaveFailedMarker.SetActive(true);
    }

    public void HideSaveFailedMarker()
    {
        SaveFailedMarkerReason = null;
        SaveFailedMarker?.SetActive(false);
    }
}
