using Pairline.Game.Platform;

namespace Pairline.Game.Services;

/// <summary>
/// Wraps the local-notification service: registers the game's channel and clears every reminder of an
/// earlier run at its creation, and schedules one reminder at a time, replacing any of the same id.
/// </summary>
public class MobileNotificationsManager : Component
{
    public const string ChannelId = "ChannelID";

    public static readonly NotificationChannel Channel = new(
        Id: ChannelId,
        Name: "Default Game Channel",
        Description: "Generic Notifications",
        ShowsBadge: true,
        EnableLights: false,
        EnableVibration: true,
        HighPriority: false,
        Style: "popup",
        Privacy: "public",
        VibrationPattern: null);

    /// <summary>The platform's notification service and the device clock (set by the scene).</summary>
    public ILocalNotifications? manager { get; internal set; }
    public IClock? clock { get; internal set; }

    protected override void Start() => InitializeNotifications();

    public void InitializeNotifications()
    {
        if (manager == null)
        {
            return;
        }
        Guard("register the notification channel", () => manager.RegisterChannel(Channel));
        RemoveAllNotifications();
    }

    public void RemoveAllNotifications()
    {
        if (manager == null)
        {
            return;
        }
        Guard("clear the reminders", () =>
        {
            manager.CancelAll();
            manager.DismissAll();
        });
    }

    /// <summary>Schedules one notification the given time from now (local time, the parts added in this order).</summary>
    public void CreateNotification(int ID, string title, string body, string smallIcon, string largeIcon,
        int seconds, int minutes, int hours, int days, int years)
    {
        if (manager == null || clock == null)
        {
            return;
        }
        Guard($"schedule reminder {ID}", () =>
        {
            var notification = manager.NewNotification();
            if (notification == null)
            {
                return;
            }
            notification.Id = ID;
            notification.Title = title;
            notification.Text = body;
            var due = clock.Now.AddSeconds(seconds).AddMinutes(minutes).AddHours(hours).AddDays(days).AddYears(years);
            notification.FireTime = new DateTimeOffset(due);
            if (!string.IsNullOrEmpty(largeIcon))
            {
                notification.LargeIcon = largeIcon;
            }
            if (!string.IsNullOrEmpty(smallIcon))
            {
                notification.SmallIcon = smallIcon;
            }
            manager.Cancel(ID);
            manager.Dismiss(ID);
            manager.Schedule(notification, ChannelId);
        });
    }

    /// <summary>The service's own faults are logged; the game goes on without that reminder.</summary>
    private void Guard(string what, Action act)
    {
        try
        {
            act();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Scene.Log($"Notifications: could not {what}: {e.Message}");
        }
    }
}
