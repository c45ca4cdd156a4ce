namespace Pairline.Game.Core;

// The come-back reminders: counted again from every start and every level opened.
public partial class Controller
{
    public static readonly int[] ReminderDays = [1, 3, 7];

    /// <summary>Schedules the three reminders (1, 3 and 7 days from now) once the player has completed enough levels.</summary>
    public void MobileNotificationReturn()
    {
        if (mobileNotificationsManager == null || Record.GetUserAllLevelsAmount() < main.levelsCompletedForMobileNotification)
        {
            return;
        }
        var title = Texts.ParseText("i18n.mobileNotifications.return.title", []);
        var text = Texts.ParseText("i18n.mobileNotifications.return.description", []);
        for (var i = 0; i < ReminderDays.Length; i++)
        {
            mobileNotificationsManager.CreateNotification(i + 1, title, text, "push_small_icon_1", "push_large_icon_1", 0, 0, 0, ReminderDays[i], 0);
        }
    }
}
