/*
 * Builds the permanent objects of the screen, loads the content and then opens the first page.
 * Start runs the creation steps in order and ends by telling the loader to load. TryStartApp is
 * the gate after that: it lets the application start once, when Session says that both the loader
 * and the curtain are loaded. From there it starts the play-time counter and opens the menu, a
 * requested level or the first tutorial level. Resetting the progress comes back in through
 * StartApp, without repeating the creation steps.
 */
using System.Collections;
using Pairline.Game.Content;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Start-up: the permanent objects of the screen in a fixed order, loading, and the start of the
// application once both the loader and the curtain have reported ready.
public partial class Controller
{
    /// <summary>Level to open instead of the first page (a command-line option).</summary>
    public LevelRequest? openLevelOnStart { get; internal set; }

    /// <summary>
    /// Kept so that StartTimeInGameIncrement can tell whether the counter is already running.
    /// </summary>
    private Coroutine? timeInGameIncrement;

    /// <summary>
    /// The order matters: FindModels sets main, which the pack list and layers need; the global
    /// size must be known before the blackout and curtain are sized; the layers must exist before
    /// anything is put on them. Loading comes last, when the curtain already has its Ready
    /// callback.
    /// </summary>
    protected override void Start()
    {
        SendAnalyticsCustomEvent(AnalyticsEvent.GameStart);
        FindModels();
        Session.SetGlobalSize(Scene.Canvas.Rect?.Size ?? Scene.CanvasSize);
        Content.SetLoadedPacksID(main.AllGroupPacksID());
        CreateLayers();
        CreateBlackout();
        CreateNotifications();
        CreateSaver();
        CreateLoader();
        StartAdvertising();
        CreatePageRelocation();
        StartLoading();
    }

    /// <summary>The components on the scene objects the scene supplied.</summary>
    private void FindModels()
    {
        // Main and Data must be supplied by the scene. The other three objects may be missing,
        // which leaves their fields null; audio and mobileNotificationsManager are tested for that
        // before use.
        main = Main!.GetComponent<Main>()!;
        data = Data!.GetComponent<Data>()!;
        audio = Audio?.GetComponent<Audio>();
        mobileNotificationsManager = MobileNotificationsManager?.GetComponent<MobileNotificationsManager>();
        googlePlay = GooglePlay?.GetComponent<GooglePlay>();
    }

    public void CreateLayers()
    {
        // A layer's index is also its position in the list: a layersSize of 3 gives Layer_0 to
        // Layer_2. The layer numbers in main index this list, so each must be below layersSize.
        Layers = new List<GameObject>(main.layersSize);
        for (var i = 0; i < main.layersSize; i++)
        {
            var layer = Scene.Instantiate(TemplateLayer!, Canvas);
            Layers.Add(CreateElement(layer, 0, 0, i, "Layer_" + i, Canvas));
        }
    }

    public void CreateBlackout()
    {
        var parent = Layers[main.layerBlackout];
        var obj = Scene.Instantiate(TemplateBlackout!, parent);
        if (obj.GetComponent<TouchArea>() is { } touch)
        {
            // Stretches the touch area to the global size stored at the beginning of Start.
            touch.Size = Session.GetGlobalSize();
        }
        Blackout = CreateElement(obj, 0, 0, main.layerBlackout, "Blackout", parent);
        // Starts hidden, until ShowBlackout is asked for.
        Blackout.SetActive(false);
    }

    public void CreateNotifications()
    {
        if (TemplateNotifications == null)
        {
            return;
        }
        var parent = Layers[main.layerNotifications];
        var obj = InstantiateWithModels(TemplateNotifications, parent);
        Notifications = CreateElement(obj, 0, 0, main.layerNotifications, "Notifications", parent);
        notifications = obj.GetComponent<INotifications>();
    }

    public void CreateSaver()
    {
        // Without a template saver stays null, which OnApplicationQuit allows for.
        if (TemplateSaver == null)
        {
            return;
        }
        var obj = InstantiateWithModels(TemplateSaver, Models);
        Saver = CreateElement(obj, 0, 0, 0, "Saver", Models);
        saver = obj.GetComponent<Saver>();
    }

    public void CreateLoader()
    {
        // The missing loader is only logged; StartLoading then skips its call, so no content is
        // loaded.
        if (TemplateLoader == null)
        {
            Log("no loader: the game cannot load its content");
            return;
        }
        var obj = InstantiateWithModels(TemplateLoader, Models);
        Loader = CreateElement(obj, 0, 0, 0, "Loader", Models);
        loader = obj.GetComponent<Loader>();
    }

    /// <summary>Starts the advertising service (where the platform has one).</summary>
    public void StartAdvertising()
    {
        var ads = Platform.Get<IAdvertising>();
        if (ads == null)
        {
            return;
        }
        // A failure here is logged and swallowed because the curtain and the loading still have to
        // follow in Start; an exception let through would stop both.
        try
        {
            ads.Initialize(main.ADS_gameID_ANDROID, main.ADS_testMode);
        }
        catch (Exception e)
        {
            Log("advertising service failed to start: " + e.Message);
        }
    }

    public void CreatePageRelocation()
    {
        var parent = Layers[main.layerPageRelocation];
        var obj = InstantiateWithModels(TemplatePageRelocation!, parent);
        if (obj.GetComponent<TouchArea>() is { } touch)
        {
            touch.Size = Session.GetGlobalSize();
        }
        PageRelocation = CreateElement(obj, 0, 0, main.layerPageRelocation, "PageRelocation", parent);
        pageRelocation = obj.GetComponent<PageRelocation>();
        if (pageRelocation != null)
        {
            // The curtain calls back into the gate; if the loader is not finished by then, the
            // call returns and a later one has to start the application.
            pageRelocation.Ready = TryStartApp;
        }
    }

    private void StartLoading() => loader?.Load();

    /// <summary>Starts the application once the loader has finished and the curtain exists; later calls do nothing.</summary>
    public void TryStartApp()
    {
        // Example: with the curtain loaded and the loader still busy, the second test returns; a
        // call made after both flags are set goes on.
        if (Session.GetIsAppStarted() || !Session.GetIsLoadedLoader() || !Session.GetIsLoadedPageRelocation())
        {
            return;
        }
        SendAnalyticsCustomEvent(AnalyticsEvent.GameReady, new Dictionary<string, object>
        {
            ["time_in_game"] = Record.GetUserTimeInGame(),
            ["hints"] = Record.GetUserHint(),
            ["hints_used"] = Record.GetUserHintUsed(),
            ["levels_amount"] = Record.GetUserAllLevelsAmount(),
            ["stars_amount"] = Record.GetUserAllStarsAmount(),
        });
        // Set before the steps below, so that a call to TryStartApp from any of them stops at the
        // test above.
        Session.SetIsAppStarted(true);
        MobileNotificationReturn();
        if (audio != null)
        {
            GiveModelsTo(audio);
            audio.ResetIsAudioOn();
            audio.PlayOrStopAudios();
        }
        CreateRewardedVideo1();
        StartTimeInGameIncrement();
        // Updates the reachability before signing in and before the offline check at the end.
        Session.RefreshInternetReachability();
        Social_SignIn();
        if (startOnMenu)
        {
            GoPageMenu(); // after the damage page: the menu (in its place), whatever the start would have opened
        }
        else if (openLevelOnStart is { } open)
        {
            // Asked for on the command line: that level instead of the first page.
            GoPageLocation(open);
        }
        else
        {
            StartApp();
        }
        // Runs after the first page has been asked for; its answer is not needed here.
        TryShowNotificationNoInternet();
    }

    public void CreateRewardedVideo1()
    {
        if (TemplateRewardedVideo1 == null)
        {
            return;
        }
        var parent = Layers[main.layerRewardedVideo1];
        var obj = InstantiateWithModels(TemplateRewardedVideo1, parent);
        RewardedVideo1 = CreateElement(obj, 0, 0, main.layerRewardedVideo1, "RewardedVideo1", parent);
        // Held as a Common, and null if the object has none; the shop casts it to RewardedVideo1
        // when it needs the video.
        rewardedVideo1 = obj.GetComponents<Common>().FirstOrDefault();
    }

    /// <summary>Opens the first screen: the menu for a returning player, the first tutorial level for a new one.</summary>
    public void StartApp()
    {
        // A single entry in the stars list is enough to count as a returning player.
        if (Record.GetUserLevelsStars().Length > 0)
        {
            CreatePageMenu();
        }
        else
        {
            Session.SetIsFirstAnimPageMenu(false);
            AnimationShowPageRelocation();
            StartFirstTutorLevel();
        }
    }

    public void StartFirstTutorLevel() => StartCoroutine(FirstTutorLevel());

    private IEnumerator FirstTutorLevel()
    {
        // Waits one frame and then half a second after the curtain was asked for, before the level
        // is opened.
        yield return null;
        yield return new WaitForSeconds(0.5f);
        // With isNext true the choice is the next level to play; 5 x 5 is the size passed along
        // with it.
        GoPageLocationByParameters(5, 5, true, LevelOrigin.Menu);
    }

    /// <summary>The once-a-minute play-time step; runs for the life of the application.</summary>
    public void StartTimeInGameIncrement()
    {
        // A second coroutine would count each minute twice.
        if (timeInGameIncrement is { IsRunning: true })
        {
            return;
        }
        timeInGameIncrement = StartCoroutine(TimeInGameIncrement());
    }

    private IEnumerator TimeInGameIncrement()
    {
        while (true)
        {
            // The wait comes first, so a part of a minute is not counted: after 150 seconds the
            // record has gone up by 2.
            yield return new WaitForSeconds(60);
            Record.IncrementTimeInGame(1);
            Session.IncrementTimeInGameSession(1);
            // Both checks leave isSave false, since the SaveUser below writes the new time and any
            // unlocked achievements in one save each minute.
            CheckAchievmentsTime();
            CheckAchievmentsUniq(3);
            SaveUser();
        }
    }

    /// <summary>Resets the progress and starts again as a new player.</summary>
    public void ResetUser()
    {
        // The totals go to analytics before the reset, while the record still holds them. User
        // data must exist at this point.
        var user = Record.GetUserData()!;
        SendAnalyticsCustomEvent(AnalyticsEvent.ResetUser, new Dictionary<string, object>
        {
            ["stars"] = user.allStarsAmount,
            ["levels"] = user.allLevelsAmount,
            ["time"] = user.timeInGame,
            ["hint_used"] = user.hintUsed,
            ["hint"] = user.hint,
        });
        Record.ResetUser();
        Session.ResetCounters();
        // Saves the emptied record before StartApp reads it to choose the first screen.
        SaveUser();
        StartApp();
    }

    /// <summary>Shows "NoInternet" and returns true when the device is known to be offline.</summary>
    public bool TryShowNotificationNoInternet()
    {
        // Both flags are needed: while reachability has not been determined yet, the answer is
        // false and no toast appears.
        if (!Session.GetIsInternetReachability() && Session.GetIsSetInternetReachability())
        {
            NotificationNoInternet();
            return true;
        }
        return false;
    }
}
