using System.Text.Json.Nodes;

namespace Pairline.Game.Platform;

/// <summary>A notification channel as a phone registers it: how its notifications are presented.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    bool ShowsBadge,
    bool EnableLights,
    bool EnableVibration,
    bool HighPriority,
    string Style,
    string Privacy,
    long[]? VibrationPattern);

/// <summary>One local notification, filled in by the game and handed to <see cref="ILocalNotifications.Schedule"/>.</summary>
public sealed class LocalNotification
{
    public int Id { get; set; }
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";

    /// <summary>When it is due: local time with its offset (the UTC instant follows from it).</summary>
    public DateTimeOffset FireTime { get; set; }
}

/// <summary>
/// The local-notification service (found through <see cref="GamePlatform.Get{T}"/>): a channel, notifications
/// scheduled for a time, and those on display. Everything runs on the main thread.
/// </summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>A new, unscheduled notification, or null when the service cannot make one.</summary>
    LocalNotification? NewNotification();

    void Schedule(LocalNotification notification, string channelId);

    /// <summary>Cancels the scheduled notification with this id (if any).</summary>
    void Cancel(int id);

    /// <summary>Takes the displayed notification with this id off the display (if any).</summary>
    void Dismiss(int id);

    void CancelAll();

    void DismissAll();

    /// <summary>The channel, the scheduled and the displayed notifications, as the service holds them.</summary>
    JsonObject DumpState();
}
