using Pairline.Game.Progress;

namespace Pairline.Game.Services;

/// <summary>
/// The gates in front of the games service: each call does nothing without a usable network or without a
/// signed-in player. Also the network refresh, which wakes the games service when the network comes back.
/// </summary>
public sealed class Social
{
    private readonly Func<GooglePlay?> service;
    private readonly Func<Session> session;
    private readonly Func<UserRecord> record;
    private readonly Func<bool> tellIfOffline;
    private readonly Feedback feedback;
    private readonly Action updateScreens;

    /// <param name="tellIfOffline">Shows "NoInternet" and returns true when the device is known to be offline.</param>
    /// <param name="updateScreens">The pages redraw what depends on the network.</param>
    public Social(Func<GooglePlay?> service, Func<Session> session, Func<UserRecord> record, Func<bool> tellIfOffline,
        Feedback feedback, Action updateScreens)
    {
        this.service = service;
        this.session = session;
        this.record = record;
        this.tellIfOffline = tellIfOffline;
        this.feedback = feedback;
        this.updateScreens = updateScreens;
    }

    private bool IsSignedIn => service()?.IsSignedIn() == true;

    // Online and signed in: the games service is there to take a call.
    private GooglePlay? Ready => session().GetIsInternet() && IsSignedIn ? service() : null;

    public void Activate()
    {
        if (session().GetIsInternet())
        {
            service()?.Activate();
        }
    }

    public void SignIn()
    {
        if (tellIfOffline())
        {
            return;
        }
        if (!IsSignedIn)
        {
            service()?.SignIn(false);
        }
    }

    public void ShowAchievements()
    {
        if (tellIfOffline() || !IsSignedIn)
        {
            return;
        }
        service()!.ShowAchievements();
        feedback.SendAnalyticsCustomEvent(AnalyticsEvent.SocialAchievements);
    }

    public void SignInOrShowAchievements()
    {
        if (tellIfOffline())
        {
            return;
        }
        if (IsSignedIn)
        {
            ShowAchievements();
        }
        else
        {
            SignIn();
        }
    }

    /// <summary>Reports every achievement on the record (after a sign-in or a cloud load).</summary>
    public void AddAchievements()
    {
        if (Ready == null)
        {
            return;
        }
        var achievements = record().GetUserAchievements();
        for (var i = 0; i < achievements.Length; i++)
        {
            if (achievements[i])
            {
                AddAchievement(i);
            }
        }
    }

    public void AddAchievement(int achievement_index) => Ready?.AddAchievement(achievement_index);

    public void Save() => Ready?.Save();

    public void Load() => Ready?.Load();

    /// <summary>Asks the platform for the network and, when told to and the state changed, refreshes the screens
    /// (and, back online, the games service).</summary>
    public void SetInternetReachability(bool isUpdateScreens)
    {
        if (session().RefreshInternetReachability() && isUpdateScreens)
        {
            updateScreens();
            if (session().GetIsInternetReachability())
            {
                Activate();
                SignIn();
            }
        }
    }
}
