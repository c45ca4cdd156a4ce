/*
 * Appends a text line to Calls for each channel, schedule, cancel and dismiss request, then
 * applies it to one in-memory NotificationSchedule, which DumpState turns into JSON.
 */
using System.Text.Json.Nodes;

namespace Pairline.Game.Platform;

/// <summary>Local notifications held in memory for tests; <see cref="RefuseNew"/> makes the service give no notification.</summary>
public sealed class FakeLocalNotifications : ILocalNotifications
{
    public NotificationSchedule Schedule { get; } = new();
    public bool RefuseNew { get; set; }
    public List<string> Calls { get; } = new();

    public void RegisterChannel(NotificationChannel channel)
    {
        Calls.Add("channel " + channel.Id);
        Schedule.Channel = channel;
    }

    /// <summary>
    /// Adds nothing to Calls, whether or not it returns null.
    /// </summary>
    public LocalNotification? NewNotification() => RefuseNew ? null : new LocalNotification();

    /// <summary>
    /// Explicit because the class already has a property named Schedule, so callers reach this
    /// method only through ILocalNotifications.
    /// </summary>
    void ILocalNotifications.Schedule(LocalNotification notification, string channelId)
    {
        Calls.Add("schedule " + notification.Id);
        Schedule.Schedule(notification, channelId);
    }

    public void Cancel(int id)
    {
        Calls.Add("cancel " + id);
        // An unknown id removes nothing, yet the call stays recorded; entries in Shown are left to
        // Dismiss.
        Schedule.Scheduled.RemoveAll(e => e.Id == id);
    }

    public void Dismiss(int id)
    {
        Calls.Add("dismiss " + id);
        Schedule.Shown.RemoveAll(e => e.Id == id);
    }

    public void CancelAll()
    {
        Calls.Add("cancel all");
        Schedule.Scheduled.Clear();
    }

    public void DismissAll()
    {
        Calls.Add("dismiss all");
        Schedule.Shown.Clear();
    }

    public JsonObject DumpState() => Schedule.ToJson();
}
