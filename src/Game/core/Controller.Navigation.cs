using Pairline.Game.Services;

namespace Pairline.Game.Core;

// The reset window and its blackout, the links (forwarded to their service), and the sound setting.
public partial class Controller
{
    public void GoWindowReset() => Navigation.GoWindowReset();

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

    // The reset window, forwarded to navigation.
    public GameObject? WindowReset => Navigation.WindowReset;

    public void CreateWindowReset() => Navigation.GoWindowReset();

    public void RemoveWindow(string windowName) => Navigation.RemoveWindow(windowName);

    public void ShowBlackout(int z) => Navigation.ShowBlackout(z);

    public void HideBlackout(int z) => Navigation.HideBlackout(z);

    // Sound.
    public void AudioPlay(Sound sound) => Feedback.AudioPlay(sound);

    public void ChangedIsAudioOn() => Feedback.ChangedIsAudioOn();
}
