using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Toasts: forwarded to the feedback service.
public partial class Controller
{
    public void ShowNotification(string type, int parameter1, int parameter2, bool parameter3, Action? callback) =>
        Feedback.ShowNotification(type, parameter1, parameter2, parameter3, callback);

    public void HideNotification(string type) => Feedback.HideNotification(type);

    public void HideAnimNotification(string type) => Feedback.HideAnimNotification(type);

    public void HideNotifications() => Feedback.HideNotifications();

    public void HideAnimNotifications() => Feedback.HideAnimNotifications();

    public void HideNotificationsExcept(string except) => Feedback.HideNotificationsExcept(except);

    public void HideNotificationsExcept(string[] excepts) => Feedback.HideNotificationsExcept(excepts);

    public void HideAnimNotificationsExcept(string except) => Feedback.HideAnimNotificationsExcept(except);

    public void HideAnimNotificationsExcept(string[] excepts) => Feedback.HideAnimNotificationsExcept(excepts);

    public void NotificationNoInternet() => Feedback.NotificationNoInternet();

    public void NotificationSave() => Feedback.NotificationSave();

    public void NotificationLoad() => Feedback.NotificationLoad();

    /// <summary>"SaveFailed": the message followed by the reason, cut to a line or two.</summary>
    public void NotificationSaveFailed(string reason) => Feedback.NotificationSaveFailed(reason);

    /// <summary>"CloudFailed": the cloud copy cannot be kept (the reason, cut to a line or two); progress stays on this machine.</summary>
    public void NotificationCloudFailed(string reason) => Feedback.NotificationCloudFailed(reason);

    /// <summary>"NotThereYet": a button leads to a page this build does not have yet.</summary>
    public void NotificationNotThereYet() => Feedback.NotificationNotThereYet();

    /// <summary>"Copied": something the player asked for is on the clipboard.</summary>
    public void NotificationCopied() => Feedback.NotificationCopied();

    /// <summary>"LinkCopied": no program here opens links; the link is on the clipboard instead.</summary>
    public void NotificationLinkCopied() => Feedback.NotificationLinkCopied();

    public void NotificationADSIsNotReady() => Feedback.NotificationADSIsNotReady();

    public void NotificationADSError() => Feedback.NotificationADSError();

    public void NotificationBoughtSuccess() => Feedback.NotificationBoughtSuccess();

    public void NotificationBoughtFail() => Feedback.NotificationBoughtFail();
}
