/*
 * Passes the games service calls to one Social object, made on first use with functions that look
 * up the service, session and record when they run. Two of the wrappers double as callbacks:
 * Saving gets Social_Save for the cloud copy, and the achievement announcements get
 * Social_AddAchievement.
 */
using Pairline.Game.Services;

namespace Pairline.Game.Core;

// The games service's gates, forwarded to their service.
public partial class Controller
{
    /// <summary>The gates in front of the games service, and the network refresh.</summary>
    public override Social Social => social ??= new Social(() => googlePlay, () => Session, () => Record,
        TryShowNotificationNoInternet, Feedback, UpdateScreens);

    private Social? social;

    public void Social_Activate() => Social.Activate();

    public void Social_SignIn() => Social.SignIn();

    public void Social_ShowAchievements() => Social.ShowAchievements();

    public void Social_SignInOrShowAchievements() => Social.SignInOrShowAchievements();

    public void Social_AddAchievements() => Social.AddAchievements();

    public void Social_AddAchievement(int achievement_index) => Social.AddAchievement(achievement_index);

    public void Social_Save() => Social.Save();

    public void Social_Load() => Social.Load();

    /// <summary>
    /// Passing true asks for the screens to be updated too, as the shop's callback does.
    /// </summary>
    public void SetInternetReachability(bool isUpdateScreens) => Social.SetInternetReachability(isUpdateScreens);
}
