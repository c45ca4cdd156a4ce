using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Gates in front of the games service: they do nothing without a usable network
// or without a signed-in player.
public partial class Controller
{
    private bool IsSignedIn => googlePlay?.IsSignedIn() == true;

    public void Social_Activate()
    {
        if (Session.GetIsInternet())
        {
            googlePlay?.Activate();
        }
    }

    public void Social_SignIn()
    {
        if (TryShowNotificationNoInternet())
        {
            return;
        }
        if (!IsSignedIn)
        {
            googlePlay?.SignIn(false);
        }
    }

    public void Social_ShowAchievements()
    {
        if (TryShowNotificationNoInternet() || !IsSignedIn)
        {
            return;
        }
        googlePlay!.ShowAchievements();
        SendAnalyticsCustomEvent(AnalyticsEvent.SocialAchievements);
    }

    public void Social_SignInOrShowAchievements()
    {
        if (TryShowNotificationNoInternet())
        {
            return;
        }
        if (IsSignedIn)
        {
            Social_ShowAchievements();
        }
        else
        {
            Social_SignIn();
        }
    }

    public void Social_AddAchievements()
    {
        if (!Session.GetIsInternet() || !IsSignedIn)
        {
            return;
        }
        var achievements = Record.GetUserAchievements();
        for (var i = 0; i < achievements.Length; i++)
        {
            if (achievements[i])
            {
                Social_AddAchievement(i);
            }
        }
    }

    public void Social_AddAchievement(int achievement_index)
    {
        if (Session.GetIsInternet() && IsSignedIn)
        {
            googlePlay!.AddAchievement(achievement_index);
        }
    }

    public void Social_Save()
    {
        if (Session.GetIsInternet() && IsSignedIn)
        {
            googlePlay!.Save();
        }
    }

    public void Social_Load()
    {
        if (Session.GetIsInternet() && IsSignedIn)
        {
            googlePlay!.Load();
        }
    }

    /// <summary>Asks the platform for the network and, when told to and the state changed, refreshes the screens
    /// (and, back online, the games service).</summary>
    public void SetInternetReachability(bool isUpdateScreens)
    {
        if (Session.RefreshInternetReachability() && isUpdateScreens)
        {
            UpdateScreens();
            if (Session.GetIsInternetReachability())
            {
                Social_Activate();
                Social_SignIn();
            }
        }
    }

}
