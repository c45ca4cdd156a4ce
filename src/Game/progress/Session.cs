using System.Numerics;
using Pairline.Game.Platform;

namespace Pairline.Game.Progress;

/// <summary>
/// What lasts for one run of the game and is never saved: the session counters, the flags that start-up
/// and the pages share, the known network state and the canvas size.
/// </summary>
public sealed class Session
{
    private readonly Func<NetworkReachability> network;
    private readonly Action<string> log;

    /// <param name="network">Asks the platform for the network (it may throw).</param>
    /// <param name="log">Where a failed query is said.</param>
    public Session(Func<NetworkReachability> network, Action<string> log)
    {
        this.network = network;
        this.log = log;
    }

    /// <summary>Width and height of the interface canvas, taken at start-up and again whenever the window changes shape.</summary>
    public Vector2 globalSize { get; set; }

    // Session counters: 0 when the game starts, back to 0 after a reset.
    public int timeInGameSession { get; set; }
    public int allLevelsAmountSession { get; set; }
    public int allLevelsPerfectAmountSession { get; set; }

    // Flags and counters of the running game.
    public bool isLoadedLoader { get; private set; }
    public bool isLoadedPageRelocation { get; private set; }
    public bool isAppStarted { get; private set; }
    public bool isFirstAnimPageMenu { get; private set; } = true;
    public int windowsSize { get; set; }
    public bool isRewardedVideo1Ready { get; private set; }
    public bool isShowedRateUsPageInLocation { get; private set; }
    public bool isInternetReachability { get; private set; }
    public bool isSetInternetReachability { get; private set; }

    public Vector2 GetGlobalSize() => globalSize;
    public void SetGlobalSize(Vector2 size) => globalSize = size;

    public int GetTimeInGameSession() => timeInGameSession;
    public int IncrementTimeInGameSession(int i) => timeInGameSession += i;
    public int DecrementTimeInGameSession(int i) => timeInGameSession -= i;

    public int GetAllLevelsAmountSession() => allLevelsAmountSession;
    public int IncrementAllLevelsAmountSession(int i) => allLevelsAmountSession += i;
    public int DecrementAllLevelsAmountSession(int i) => allLevelsAmountSession -= i;

    public int GetAllLevelsPerfectAmountSession() => allLevelsPerfectAmountSession;
    public int IncrementAllLevelsPerfectAmountSession(int i) => allLevelsPerfectAmountSession += i;
    public int DecrementAllLevelsPerfectAmountSession(int i) => allLevelsPerfectAmountSession -= i;

    /// <summary>A better result of a won level in this run; <paramref name="starsOld"/> is the level's stars before it.</summary>
    public void CountBetterWin(int starsOld, int starsNew)
    {
        SetAllLevelsAmountSession(starsOld);
        SetAllLevelsPerfectAmountSession(starsOld, starsNew);
    }

    /// <summary>A first completion (the level had no stars before) counts in this run.</summary>
    public void SetAllLevelsAmountSession(int starsOld)
    {
        if (starsOld <= 0)
        {
            allLevelsAmountSession++;
        }
    }

    /// <summary>A first completion with 3 stars lengthens the perfect run; one with fewer ends it.</summary>
    public void SetAllLevelsPerfectAmountSession(int starsOld, int starsNew)
    {
        if (starsOld <= 0)
        {
            allLevelsPerfectAmountSession = starsNew < 3 ? 0 : allLevelsPerfectAmountSession + 1;
        }
    }

    /// <summary>A reset of the progress starts the session's counters again.</summary>
    public void ResetCounters()
    {
        timeInGameSession = 0;
        allLevelsAmountSession = 0;
        allLevelsPerfectAmountSession = 0;
    }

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

    /// <summary>Asks the platform for the network; true when the known state changed.</summary>
    public bool RefreshInternetReachability()
    {
        var previous = isInternetReachability;
        NetworkReachability reachability;
        try
        {
            reachability = network();
        }
        catch (Exception e)
        {
            // A query that fails tells us nothing about the network: count it as offline.
            log("network query failed: " + e.Message);
            reachability = NetworkReachability.NotReachable;
        }
        isSetInternetReachability = true;
        isInternetReachability = reachability != NetworkReachability.NotReachable;
        return isInternetReachability != previous;
    }
}
