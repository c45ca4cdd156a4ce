using Pairline.Game.Services;

namespace Pairline.Game.Core;

// The reset window and its blackout, external links and the clipboard, and the sound setting.
public partial class Controller
{
    public void GoWindowReset() => CreateWindowReset();

    public void GoSupport()
    {
        SendAnalyticsCustomEvent(AnalyticsEvent.SupportStart, new Dictionary<string, object> { ["email"] = main.email });
        OpenLink("mailto:" + main.email);
    }

    public void GoFacebook() => OpenLink(main.linkToFB);

    /// <summary>The links handed to the opener since the start, in order (for the state dump).</summary>
    public readonly List<string> linksOpened = new();

    /// <summary>
    /// Opens an external link. When nothing here can open it, the player is told and the link goes on the
    /// clipboard to be pasted elsewhere; the failure is never thrown at the page.
    /// </summary>
    public void OpenLink(string link)
    {
        linksOpened.Add(link);
        try
        {
            Platform.Links.Open(link);
        }
        catch (Exception e)
        {
            Log($"cannot open {link}: {e.Message}");
            var text = link.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? link["mailto:".Length..] : link;
            if (CopyToClipboard(text))
            {
                NotificationLinkCopied();
            }
        }
    }

    /// <summary>What the game last put on the clipboard (for the state dump), or null.</summary>
    public string? clipboard;

    /// <summary>Puts a text on the clipboard; false (and a log line) when the system refused it.</summary>
    public bool CopyToClipboard(string text)
    {
        try
        {
            Platform.Clipboard.SetText(text);
            clipboard = text;
            return true;
        }
        catch (Exception e)
        {
            Log($"cannot use the clipboard: {e.Message}");
            return false;
        }
    }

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
        data.IncrementWindowsSize(1);
        ShowBlackout(0);
        WindowReset = CreateElement(obj, 0, 0, main.layerWindowReset + data.GetWindowsSize() / 100, "WindowReset", parent);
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

    public void ChangedIsAudioOn()
    {
        if (audio == null)
        {
            return;
        }
        audio.ResetIsAudioOn();
        audio.PlayOrStopAudios();
    }
}
