namespace Pairline.Game.Core;

// Navigation between pages, the reset window, external links and the relays from the settings page.
public partial class Controller
{
    /// <summary>True when the page can be made; otherwise logs one line naming the navigation.</summary>
    private bool CanGo(string name, string operation)
    {
        if (IsPageRegistered(name))
        {
            return true;
        }
        Log($"{operation}: page {name} is not available yet");
        return false;
    }

    public void GoPageMenu()
    {
        if (!CanGo("PageMenu", nameof(GoPageMenu)))
        {
            return;
        }
        // A menu still there (one that hid itself to leave) goes, or it would stay behind the new one and take keys.
        RemovePageMenuWithCheck();
        CreatePageMenu();
        RemoveAllExcept("PageMenu");
    }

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
        slot.Object is { Exists: true, IsDestroying: false, ActiveSelf: true } page
        && !(page.GetComponent<Animator>() is { CurrentStateName: { } state } && LeavingStates.Contains(state));

    public void GoPageShop(string startTab)
    {
        if (!CanGo("PageShop", nameof(GoPageShop)))
        {
            return;
        }
        CreatePageShop(startTab);
        HideAllExcept("PageShop");
        data.SetInternetReachability(false);
        TryShowNotificationNoInternet();
    }

    /// <summary>Opens a level, reading its pack's level file first when it has not been read.</summary>
    public void GoPageLocation(int pack_id, int level_id, bool isNext, string from)
    {
        if (!CanGo("PageLocation", nameof(GoPageLocation)))
        {
            return;
        }
        RemovePageLocationWithCheck();
        if (data.IsLoadedPack(pack_id))
        {
            MobileNotificationReturn();
            CreatePageLocation(pack_id, level_id, isNext, from);
            RemoveAllExcept("PageLocation");
        }
        else if (loader != null)
        {
            loader.LoadLevelsDataMore(pack_id, level_id, isNext, from);
        }
        else
        {
            Log($"{nameof(GoPageLocation)}: no loader to read pack {pack_id}");
        }
    }

    public void GoPageGoNextLevel(int pack_id, int level_id, int stars, int starsBest, int moves, int movesBest, bool isNext, string from)
    {
        if (!CanGo("PageGoNextLevel", nameof(GoPageGoNextLevel)))
        {
            return;
        }
        CreatePageGoNextLevel(pack_id, level_id, stars, starsBest, moves, movesBest, isNext, from);
        RemoveAllExcept("PageGoNextLevel");
    }

    public void GoPageHistory(int w, int h)
    {
        if (!CanGo("PageHistory", nameof(GoPageHistory)))
        {
            return;
        }
        CreatePageHistory(w, h);
        RemoveAllExcept("PageHistory");
    }

    public void GoPageSettings()
    {
        if (!CanGo("PageSettings", nameof(GoPageSettings)))
        {
            return;
        }
        CreatePageSettings();
        HideAllExcept("PageSettings");
    }

    public void GoPageAchievements(string startPage)
    {
        if (!CanGo("PageAchievements", nameof(GoPageAchievements)))
        {
            return;
        }
        CreatePageAchievements(startPage);
        HideAllExcept("PageAchievements");
    }

    public void GoPageRate(bool isOnLocation)
    {
        if (!CanGo("PageRate", nameof(GoPageRate)))
        {
            return;
        }
        CreatePageRate(isOnLocation);
        HideAllExcept("PageRate");
    }

    public void GoWindowReset() => CreateWindowReset();

    public void GoSupport()
    {
        SendAnalyticsCustomEvent("support_start", new Dictionary<string, object> { ["email"] = main.email });
        OpenLink("mailto:" + main.email);
    }

    public void GoFacebook() => OpenLink(main.linkToFB);

    /// <summary>Opens an external link; a failure of the opener is logged, never thrown at the page.</summary>
    public void OpenLink(string link)
    {
        try
        {
            Platform.Links.Open(link);
        }
        catch (Exception e)
        {
            Log($"cannot open {link}: {e.Message}");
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
    public void ShowHideColorblindInPageLocation() => GetPage<ILevelPage>("PageLocation")?.ShowHideColorblind();

    public void ChangeIsBlinkOn() => GetPage<ILevelPage>("PageLocation")?.ChangeIsBlinkOn();

    public void RenderHintAmountUIInPageLocation() => GetPage<ILevelPage>("PageLocation")?.RenderHintAmountUI();

    // Sound.
    public void AudioPlay(string audioName) => audio?.Play(audioName);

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
