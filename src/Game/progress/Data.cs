using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Progress;

/// <summary>
/// The state store of the running game: the user record, the decoded content and its lookup tables, the
/// play order, the session counters and the flags that start-up and the pages share. Split by concern
/// into partial files; nothing here is saved except through the user record.
/// </summary>
public partial class Data : Component, ICanvasResized
{
    // References, found at creation on the two scene objects set in the scene.
    public GameObject? Main;
    public Main main = null!;

    /// <summary>Width and height of the interface canvas, taken at start-up and again whenever the window changes shape.</summary>
    public Vector2 globalSize;

    // Session counters: 0 when the game starts, not saved, back to 0 after a reset.
    public int timeInGameSession;
    public int allLevelsAmountSession;
    public int allLevelsPerfectAmountSession;

    // Flags and counters of the running game.
    public bool isLoadedLoader;
    public bool isLoadedPageRelocation;
    public bool isAppStarted;
    public bool isFirstAnimPageMenu = true;
    public int windowsSize;
    public bool isRewardedVideo1Ready;
    public bool isShowedRateUsPageInLocation;
    public bool isInternetReachability;
    public bool isSetInternetReachability;

    protected override void Start()
    {
        main ??= Main?.GetComponent<Main>()!;
    }

    /// <summary>The outside services, through the configuration.</summary>
    public GamePlatform Platform => main.Platform;

    public Vector2 GetGlobalSize() => globalSize;

    public void SetGlobalSize() => globalSize = Scene.Canvas.Rect?.Size ?? Scene.CanvasSize;

    public void OnCanvasResized(Vector2 canvasSize) => globalSize = canvasSize;

    public int GetTimeInGameSession() => timeInGameSession;
    public int IncrementTimeInGameSession(int i) => timeInGameSession += i;
    public int DecrementTimeInGameSession(int i) => timeInGameSession -= i;

    public int GetAllLevelsAmountSession() => allLevelsAmountSession;
    public int IncrementAllLevelsAmountSession(int i) => allLevelsAmountSession += i;
    public int DecrementAllLevelsAmountSession(int i) => allLevelsAmountSession -= i;

    public int GetAllLevelsPerfectAmountSession() => allLevelsPerfectAmountSession;
    public int IncrementAllLevelsPerfectAmountSession(int i) => allLevelsPerfectAmountSession += i;
    public int DecrementAllLevelsPerfectAmountSession(int i) => allLevelsPerfectAmountSession -= i;

    public bool GetIsLoadedLoader() => isLoadedLoader;
    public void SetIsLoadedLoader(bool isLoadedLoader) => this.isLoadedLoader = isLoadedLoader;

    public bool GetIsLoadedPageRelocation() => isLoadedPageRelocation;
    public void SetIsLoadedPageRelocation(bool isLoadedPageRelocation) => this.isLoadedPageRelocation = isLoadedPageRelocation;

    public bool GetIsAppStarted() => isAppStarted;
    public void SetIsAppStarted(bool isAppStarted) => this.isAppStarted = isAppStarted;

    public bool GetIsFirstAnimPageMenu() => isFirstAnimPageMenu;
    public void SetIsFirstAnimPageMenu(bool isFirstAnimPageMenu) => this.isFirstAnimPageMenu = isFirstAnimPageMenu;

    public int GetWindowsSize() => windowsSize;
    public int IncrementWindowsSize(int i) => windowsSize += i;
    public int DecrementWindowsSize(int i) => windowsSize -= i;

    public bool GetIsRewardedVideo1Ready() => isRewardedVideo1Ready;
    public void SetIsRewardedVideo1Ready(bool isRewardedVideo1Ready) => this.isRewardedVideo1Ready = isRewardedVideo1Ready;

    public bool GetIsShowedRateUsPageInLocation() => isShowedRateUsPageInLocation;
    public void SetIsShowedRateUsPageInLocation(bool isShowedRateUsPageInLocation) =>
        this.isShowedRateUsPageInLocation = isShowedRateUsPageInLocation;

    public bool GetIsInternetReachability() => isInternetReachability;
    public void SetIsInternetReachability(bool isInternetReachability) => this.isInternetReachability = isInternetReachability;

    public bool GetIsSetInternetReachability() => isSetInternetReachability;
    public void SetIsSetInternetReachability(bool isSetInternetReachability) => this.isSetInternetReachability = isSetInternetReachability;

    /// <summary>The network may be used: reachable at the last check, or not checked yet.</summary>
    public bool GetIsInternet() => isInternetReachability || !isSetInternetReachability;
}
