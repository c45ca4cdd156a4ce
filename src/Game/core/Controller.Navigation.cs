using Pairline.Game.Services;

namespace Pairline.Game.Core;

// The reset window and its blackout, the links (forwarded to their service), and the sound setting.
public partial class Controller
{
    public void GoWindowReset() => CreateWindowReset();

    /// <summary>External links and the clipboard.</summary>
    public override Links Links => links ??= new Links(() => main, Feedback, Log);

    private Links? links;

    public void GoSupport() => Links.GoSupport();

    public void GoFacebook() => Links.GoFacebook();

    /// <summary>The links handed to the opener since the start, in order.</summary>
    public List<string> linksOpened => Links.Opened;

    public void OpenLink(string link) => Links.OpenLink(link);

    /// <summary>What the game last put on the clipboard, or null.</summary>
    public string? clipboard => Links.Clipboard;

    public bool CopyToClipboard(string text) => Links.CopyToClipboard(text);

    // The reset window: the only window; the blackout behind it takes every touch outside it.
    public void CreateWindowReset()
    {
        if (TemplateWindowReset == null)
        {
            Log("GoWindowReset: the reset window is not available yet");
            return;
        }
        var parent = Layers[main.layerWindowReset];
        var obj = InstantiateWithModels(TemplateWindowReset, parent);
        Session.IncrementWindowsSize(1);
        ShowBlackout(0);
        WindowReset = CreateElement(obj, 0, 0, main.layerWindowReset + Session.GetWindowsSize() / 100, "WindowReset", parent);
        windowReset = obj.GetComponents<Common>().FirstOrDefault();
    }

    public void RemoveWindow(string windowName)
    {
        if (windowName == "Reset")
        {
            HideBlackout(0);
        }
    }

    public void ShowBlackout(int z)
    {
        if (Blackout == null)
        {
            return;
        }
        Blackout.LocalPosition = new System.Numerics.Vector3(0, 0, -z);
        Blackout.SetActive(true);
    }

    public void HideBlackout(int z)
    {
        if (Blackout == null)
        {
            return;
        }
        Blackout.LocalPosition = new System.Numerics.Vector3(0, 0, -z);
        Blackout.SetActive(false);
    }

    // Sound.
    public void AudioPlay(Sound sound) => Feedback.AudioPlay(sound);

    public void ChangedIsAudioOn() => Feedback.ChangedIsAudioOn();
}
