using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Navigation between pages, the reset window, external links and the relays from the settings page.
public partial class Controller
{
    public void GoPageMenu() => Go(Pages.Menu);

    // The states in which a page has faded out and waits for the controller to replace it.
    private static readonly string[] LeavingStates = ["Hide", "HideMin", "HideMax"];

    /// <summary>
    /// A level could not be opened (the reason is logged already): lifts the curtain and, when no page is left
    /// on screen to go on from, goes to the menu. <paramref name="notOpened"/> names a page that exists but
    /// cannot be shown. The user record is not touched.
    /// </summary>
    public void RecoverFromLevelNotOpened(string? notOpened = null)
    {
        pageRelocation?.HideIfShown();
        if (!ExistingPages().Any(slot => slot.Name != notOpened && IsOnScreen(slot)))
        {
            GoPageMenu();
        }
    }

    private static bool IsOnScreen(PageSlot slot) =>
        slot.Object is { Exists: true, IsDestroying: false, ActiveSelf: true } page && !IsLeaving(page);

    /// <summary>True while <paramref name="page"/> has faded out (or is fading out) to be replaced.</summary>
    public static bool IsLeaving(GameObject page) =>
        page.GetComponent<Animator>() is { CurrentStateName: { } state } && LeavingStates.Contains(state);

    public void GoPageShop(string startTab)
    {
        if (Go(Pages.Shop, new ShopRequest(startTab)))
        {
            data.RefreshInternetReachability();
            TryShowNotificationNoInternet();
        }
    }

    /// <summary>Opens a level, reading its pack's level file first when it has not been read.</summary>
    public void GoPageLocation(LevelRequest request)
    {
        if (!CanGo(Pages.Location, nameof(GoPageLocation)))
        {
            return;
        }
        RemovePageLocationWithCheck();
        if (data.IsLoadedPack(request.PackId))
        {
            MobileNotificationReturn();
            Go(Pages.Location, request);
        }
        else if (loader != null)
        {
            loader.LoadLevelsDataMore(request);
        }
        else
        {
            Log($"{nameof(GoPageLocation)}: no loader to read pack {request.PackId}");
        }
    }

    /// <summary>
    /// The result page replaces every page but the finished level, which stays beneath its panel until the
    /// player leaves the result (every way out of it replaces the screen, and the level goes then).
    /// </summary>
    public void GoPageGoNextLevel(ResultRequest request)
    {
        if (!CanGo(Pages.GoNextLevel, "GoPageGoNextLevel"))
        {
            return;
        }
        RemovePageWithCheck(Pages.GoNextLevel);
        CreatePage(Pages.GoNextLevel, request);
        ForEachExistingExcept([Pages.GoNextLevel, Pages.Location], RemovePage);
    }

    public void GoPageHistory(int w, int h) => Go(Pages.History, new HistoryRequest(w, h));

    /// <summary>Where in the history the last level was replayed from (size, filter, page), while it is worth returning to.</summary>
    public HistoryRequest? historyPlace;

    /// <summary>Back from a level replayed from the history: to the filter and page it was chosen on, when of this size.</summary>
    public void GoPageHistoryBack(int w, int h) =>
        Go(Pages.History, historyPlace is { } place && place.W == w && place.H == h ? place : new HistoryRequest(w, h));

    public void GoPageSettings() => Go(Pages.Settings);

    public void GoPageAchievements(string startPage) => Go(Pages.Achievements, new AchievementsRequest(startPage));

    public void GoPageRate(bool isOnLocation) => Go(Pages.Rate, new RateRequest(isOnLocation));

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

    // The curtain.
    public void AnimationShowPageRelocation() => pageRelocation?.Show();

    public void AnimationHidePageRelocation() => pageRelocation?.Hide();

    public void VisibleShowPageRelocation() => pageRelocation?.Visible();

    // Relays from the settings page.
    public void ShowHideColorblindInPageLocation() => GetPage<ILevelPage>(Pages.Location)?.ShowHideColorblind();

    public void ChangeIsBlinkOn() => GetPage<ILevelPage>(Pages.Location)?.ChangeIsBlinkOn();

    public void RenderHintAmountUIInPageLocation() => GetPage<ILevelPage>(Pages.Location)?.RenderHintAmountUI();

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
