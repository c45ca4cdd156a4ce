using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Services;

/// <summary>
/// What the player hears and sees in answer, and what the analytics service is told: sounds, toasts and
/// events. Before their parts exist (the sound, the toast manager, the configuration) they do nothing.
/// </summary>
public sealed class Feedback
{
    private readonly Func<Audio?> audioOf;
    private readonly Func<INotifications?> toastsOf;
    private readonly Func<GamePlatform?> platformOf;
    private readonly Action<string> log;

    public Feedback(Func<Audio?> audioOf, Func<INotifications?> toastsOf, Func<GamePlatform?> platformOf, Action<string> log)
    {
        this.audioOf = audioOf;
        this.toastsOf = toastsOf;
        this.platformOf = platformOf;
        this.log = log;
    }

    private INotifications? Toasts => toastsOf();

    public void AudioPlay(Sound sound) => audioOf()?.Play(sound.Name);

    /// <summary>The sound setting changed: the sources take it up, and the music plays or stops.</summary>
    public void ChangedIsAudioOn()
    {
        if (audioOf() is { } audio)
        {
            audio.ResetIsAudioOn();
            audio.PlayOrStopAudios();
        }
    }

    // Toasts.

    public void ShowNotification(string type, int parameter1, int parameter2, bool parameter3, Action? callback) =>
        Toasts?.Show(type, parameter1, parameter2, parameter3, callback);

    public void HideNotification(string type) => Toasts?.Hide(type);

    public void HideAnimNotification(string type) => Toasts?.HideAnim(type);

    public void HideNotifications() => Toasts?.HideAll();

    public void HideAnimNotifications() => Toasts?.HideAllAnim();

    public void HideNotificationsExcept(string except) => Toasts?.HideAllExcept(except);

    public void HideNotificationsExcept(string[] excepts) => Toasts?.HideAllExcept(excepts);

    public void HideAnimNotificationsExcept(string except) => Toasts?.HideAllAnimExcept(except);

    public void HideAnimNotificationsExcept(string[] excepts) => Toasts?.HideAllAnimExcept(excepts);

    public void NotificationNoInternet() => ShowAlone("NoInternet", ["Achievements", "NoInternet"]);

    public void NotificationSave() => ShowAlone("Save", ["Achievements", "Save"]);

    public void NotificationLoad() => ShowAlone("Load", ["Achievements", "Load"]);

    /// <summary>"SaveFailed": the message followed by the reason, cut to a line or two.</summary>
    public void NotificationSaveFailed(string reason)
    {
        (Toasts as Notifications)?.GetNotification("SaveFailed")?.ChangeText(reason.Length <= 90 ? reason : reason[..90] + "...");
        ShowAlone("SaveFailed", ["Achievements", "SaveFailed"]);
    }

    /// <summary>"CloudFailed": the cloud copy cannot be kept (the reason, cut to a line or two); progress stays on this machine.</summary>
    public void NotificationCloudFailed(string reason)
    {
        (Toasts as Notifications)?.GetNotification("CloudFailed")?.ChangeText(reason.Length <= 90 ? reason : reason[..90] + "...");
        ShowAlone("CloudFailed", ["Achievements", "CloudFailed", "SaveFailed"]);
    }

    /// <summary>"NotThereYet": a button leads to a page this build does not have yet.</summary>
    public void NotificationNotThereYet() => ShowAlone("NotThereYet", ["Achievements", "NotThereYet"]);

    /// <summary>"Copied": something the player asked for is on the clipboard.</summary>
    public void NotificationCopied() => ShowAlone("Copied", ["Achievements"]);

    /// <summary>"LinkCopied": no program here opens links; the link is on the clipboard instead.</summary>
    public void NotificationLinkCopied() => ShowAlone("LinkCopied", ["Achievements"]);

    public void NotificationADSIsNotReady() => ShowAlone("ADSIsNotReady", ["Achievements", "ADSIsNotReady"]);

    public void NotificationADSError() => ShowAlone("ADSError", ["Achievements", "ADSError"]);

    // These two always slide in afresh: their own kind is not spared.
    public void NotificationBoughtSuccess() => ShowAlone("BoughtSuccess", ["Achievements"]);

    public void NotificationBoughtFail() => ShowAlone("BoughtFail", ["Achievements"]);

    /// <summary>Shows one toast kind after hiding every other kind but the spared ones.</summary>
    public void ShowAlone(string type, string[] spared)
    {
        HideNotificationsExcept(spared);
        ShowNotification(type, 0, 0, false, null);
    }

    /// <summary>
    /// Each achievement just unlocked: its event, its toast (reported to the games service with
    /// <paramref name="report"/> once the toast has been hidden) and its sounds.
    /// </summary>
    public void AnnounceUnlocked(IReadOnlyList<UnlockedAchievement> unlocked, Action<int> report)
    {
        foreach (var a in unlocked)
        {
            SendAnalyticsCustomEvent(AnalyticsEvent.AchievementUnlocked, new Dictionary<string, object>
            {
                ["type"] = a.Type,
                ["index"] = a.Index,
                ["index_of_achievements"] = a.FlagIndex,
            });
            HideAnimNotifications();
            ShowNotification(a.ToastType, a.Index + 1, a.Threshold, true, () => report(a.FlagIndex));
            AudioPlay(Sound.Achievement);
            if (a.Type == Achievements.AchievementTypeUniq)
            {
                AudioPlay(a.Index == 0 ? Sound.Cat : Sound.WOW);
            }
        }
    }

    // Analytics: every event goes through here; a debug build sends nothing.

    private static readonly Dictionary<string, object> NoParameters = new();

    public void SendAnalyticsCustomEvent(AnalyticsEvent customEvent) => SendAnalytics(customEvent.Name, NoParameters);

    public void SendAnalyticsCustomEvent(AnalyticsEvent customEvent, Dictionary<string, object> eventData) =>
        SendAnalytics(customEvent.Name, eventData);

    /// <summary>"page_visit" with "page" first, then any further parameters.</summary>
    public void SendPageVisit(string page, params (string Key, object Value)[] more) =>
        SendAnalyticsCustomEvent(AnalyticsEvent.PageVisit, Analytics.Params([("page", page), .. more]));

    private void SendAnalytics(string name, Dictionary<string, object> parameters)
    {
        var platform = platformOf();
        if (platform == null || platform.Build.IsDebugBuild)
        {
            return;
        }
        try
        {
            platform.Analytics.Send(name, parameters);
        }
        catch (Exception e)
        {
            log($"analytics event {name} not sent: {e.Message}");
        }
    }
}
