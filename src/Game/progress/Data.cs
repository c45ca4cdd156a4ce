using System.Numerics;
using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Services;

namespace Pairline.Game.Progress;

/// <summary>
/// The state store of the running game, as a facade over the services that keep each part of it: the
/// user record (<see cref="Record"/>), the content (<see cref="Content"/>), level progress
/// (<see cref="Progress"/>), the achievement rules, the player's settings, the text templates and what
/// lasts one run (<see cref="Session"/>). The game's code asks the service it needs; the forwarding
/// accessors here keep the names older callers and tests use.
/// </summary>
public partial class Data : Component, ICanvasResized
{
    // References, found at creation on the two scene objects set in the scene.
    public GameObject? Main { get; internal set; }
    public Main main { get; set; } = null!;

    protected override void Start()
    {
        main ??= Main?.GetComponent<Main>()!;
    }

    /// <summary>The outside services, through the configuration.</summary>
    public GamePlatform Platform => main.Platform;

    /// <summary>The live user record and its counters.</summary>
    public UserRecord Record { get; } = new();

    /// <summary>The decoded content and its lookup tables.</summary>
    public ContentStore Content { get; } = new();

    /// <summary>Counters and flags of this run, the network state and the canvas size.</summary>
    public Session Session => session ??= new Session(() => main.Platform.Network.Reachability, line => Scene.Log(line));

    private Session? session;

    /// <summary>Level progress: the play order, the results and totals, the next level.</summary>
    public LevelProgress Progress => progress ??= new LevelProgress(() => Record.User, () => main.AllGroupPacksID(), Content.GetPacksDataOrNull,
        Content.GetPackData, Content.GetPackIDExistLevelID, () => Platform.Random, line => Scene.Log(line));

    private LevelProgress? progress;

    /// <summary>The unlock rules over this record; they change only the flags and return what they unlocked.</summary>
    public Achievements Achievements => achievementRules ??= new Achievements(() => Record.User, Session, () => main);

    private Achievements? achievementRules;

    /// <summary>The player's settings on the live record.</summary>
    public PlayerSettings Settings => settings ??= new PlayerSettings(() => Record.User);

    private PlayerSettings? settings;

    public TextTemplates TextTemplates => textTemplates ??= new TextTemplates(() => main.Platform.Texts, () => main.SHOP_DATA_price_ads, line => Scene.Log(line));

    private TextTemplates? textTemplates;

    // The run's counters and flags, forwarded.

    public Vector2 globalSize
    {
        get => Session.globalSize;
        set => Session.globalSize = value;
    }

    public int timeInGameSession
    {
        get => Session.timeInGameSession;
        set => Session.timeInGameSession = value;
    }

    public int allLevelsAmountSession
    {
        get => Session.allLevelsAmountSession;
        set => Session.allLevelsAmountSession = value;
    }

    public int allLevelsPerfectAmountSession
    {
        get => Session.allLevelsPerfectAmountSession;
        set => Session.allLevelsPerfectAmountSession = value;
    }

    public int windowsSize
    {
        get => Session.windowsSize;
        set => Session.windowsSize = value;
    }

    public Vector2 GetGlobalSize() => Session.GetGlobalSize();

    public void SetGlobalSize() => Session.SetGlobalSize(Scene.Canvas.Rect?.Size ?? Scene.CanvasSize);

    public void OnCanvasResized(Vector2 canvasSize) => Session.SetGlobalSize(canvasSize);

    public int GetTimeInGameSession() => Session.GetTimeInGameSession();
    public int IncrementTimeInGameSession(int i) => Session.IncrementTimeInGameSession(i);
    public int DecrementTimeInGameSession(int i) => Session.DecrementTimeInGameSession(i);

    public int GetAllLevelsAmountSession() => Session.GetAllLevelsAmountSession();
    public int IncrementAllLevelsAmountSession(int i) => Session.IncrementAllLevelsAmountSession(i);
    public int DecrementAllLevelsAmountSession(int i) => Session.DecrementAllLevelsAmountSession(i);

    public int GetAllLevelsPerfectAmountSession() => Session.GetAllLevelsPerfectAmountSession();
    public int IncrementAllLevelsPerfectAmountSession(int i) => Session.IncrementAllLevelsPerfectAmountSession(i);
    public int DecrementAllLevelsPerfectAmountSession(int i) => Session.DecrementAllLevelsPerfectAmountSession(i);

    public bool GetIsLoadedLoader() => Session.GetIsLoadedLoader();
    public void SetIsLoadedLoader(bool isLoadedLoader) => Session.SetIsLoadedLoader(isLoadedLoader);

    public bool GetIsLoadedPageRelocation() => Session.GetIsLoadedPageRelocation();
    public void SetIsLoadedPageRelocation(bool isLoadedPageRelocation) => Session.SetIsLoadedPageRelocation(isLoadedPageRelocation);

    public bool GetIsAppStarted() => Session.GetIsAppStarted();
    public void SetIsAppStarted(bool isAppStarted) => Session.SetIsAppStarted(isAppStarted);

    public bool GetIsFirstAnimPageMenu() => Session.GetIsFirstAnimPageMenu();
    public void SetIsFirstAnimPageMenu(bool isFirstAnimPageMenu) => Session.SetIsFirstAnimPageMenu(isFirstAnimPageMenu);

    public int GetWindowsSize() => Session.GetWindowsSize();
    public int IncrementWindowsSize(int i) => Session.IncrementWindowsSize(i);
    public int DecrementWindowsSize(int i) => Session.DecrementWindowsSize(i);

    public bool GetIsRewardedVideo1Ready() => Session.GetIsRewardedVideo1Ready();
    public void SetIsRewardedVideo1Ready(bool isRewardedVideo1Ready) => Session.SetIsRewardedVideo1Ready(isRewardedVideo1Ready);

    public bool GetIsShowedRateUsPageInLocation() => Session.GetIsShowedRateUsPageInLocation();
    public void SetIsShowedRateUsPageInLocation(bool isShowedRateUsPageInLocation) =>
        Session.SetIsShowedRateUsPageInLocation(isShowedRateUsPageInLocation);

    public bool GetIsInternetReachability() => Session.GetIsInternetReachability();
    public void SetIsInternetReachability(bool isInternetReachability) => Session.SetIsInternetReachability(isInternetReachability);

    public bool GetIsSetInternetReachability() => Session.GetIsSetInternetReachability();
    public void SetIsSetInternetReachability(bool isSetInternetReachability) => Session.SetIsSetInternetReachability(isSetInternetReachability);

    /// <inheritdoc cref="Session.GetIsInternet"/>
    public bool GetIsInternet() => Session.GetIsInternet();

    /// <inheritdoc cref="Session.RefreshInternetReachability"/>
    public bool RefreshInternetReachability() => Session.RefreshInternetReachability();
}
