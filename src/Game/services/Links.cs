using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Services;

/// <summary>
/// What leaves the game for the desktop: external links (the support mail, the social page, the store) and the
/// clipboard. A failure is told to the player and logged, never thrown at the page.
/// </summary>
public sealed class Links
{
    private readonly Func<Main> main;
    private readonly Feedback feedback;
    private readonly Action<string> log;

    public Links(Func<Main> main, Feedback feedback, Action<string> log)
    {
        this.main = main;
        this.feedback = feedback;
        this.log = log;
    }

    private GamePlatform Platform => main().Platform;

    /// <summary>The links handed to the opener since the start, in order (for the state dump).</summary>
    public List<string> Opened { get; } = new();

    /// <summary>What the game last put on the clipboard (for the state dump), or null.</summary>
    public string? Clipboard { get; private set; }

    public void GoSupport()
    {
        feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SupportStart, new Dictionary<string, object> { ["email"] = main().email });
        OpenLink("mailto:" + main().email);
    }

    public void GoFacebook() => OpenLink(main().linkToFB);

    /// <summary>
    /// Opens an external link. When nothing here can open it, the player is told and the link goes on the
    /// clipboard to be pasted elsewhere.
    /// </summary>
    public void OpenLink(string link)
    {
        Opened.Add(link);
        try
        {
            Platform.Links.Open(link);
        }
        catch (Exception e)
        {
            log($"cannot open {link}: {e.Message}");
            var text = link.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? link["mailto:".Length..] : link;
            if (CopyToClipboard(text))
            {
                feedback.NotificationLinkCopied();
            }
        }
    }

    /// <summary>Puts a text on the clipboard; false (and a log line) when the system refused it.</summary>
    public bool CopyToClipboard(string text)
    {
        try
        {
            Platform.Clipboard.SetText(text);
            Clipboard = text;
            return true;
        }
        catch (Exception e)
        {
            log($"cannot use the clipboard: {e.Message}");
            return false;
        }
    }
}
