using Pairline.Game.Screens;

namespace Pairline.Game.Core;

// Toasts: forwarded to the toast manager; before it exists they do nothing.
public partial class Controller
{
    public void ShowNotification(string type, int parameter1, int parameter2, bool parameter3, Action? callback) =>
        notifications?.Show(type, parameter1, parameter2, parameter3, callback);

    public void HideNotification(string type) => notifications?.Hide(type);

    public void HideAnimNotification(string type) => notifications?.HideAnim(type);

    public void HideNotifications() => notifications?.HideAll();

    public void HideAnimNotifications() => notifications?.HideAllAnim();

    public void HideNotificationsExcept(string except) => notifications?.HideAllExcept(except);

    public void HideNotificationsExcept(string[] excepts) => notifications?.HideAllExcept(excepts);

    public void HideAnimNotificationsExcept(string except) => notifications?.HideAllAnimExcept(except);

    public void HideAnimNotificationsExcept(string[] excepts) => notifications?.HideAllAnimExcept(excepts);

    public void NotificationNoInternet() => ShowAlone("NoInternet", ["Achievements", "NoInternet"]);

    public void NotificationSave() => ShowAlone("Save", ["Achievements", "Save"]);

    public void NotificationLoad() => ShowAlone("Load", ["Achievements", "Load"]);

    /// <summary>"SaveFailed": the message followed by the reason, cut to a line or two.</summary>
    public void NotificationSaveFailed(string reason)
    {
        (notifications as Notifications)?.GetNotification("SaveFailed")?.ChangeText(reason.Length <= 90 ? reason : reason[..90] + "...");
        ShowAlone("SaveFailed", ["Achievements", "SaveFailed"]);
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

    private void ShowAlone(string type, string[] spared)
    {
        HideNotificationsExcept(spared);
        ShowNotification(type, 0, 0, false, null);
    }
}
