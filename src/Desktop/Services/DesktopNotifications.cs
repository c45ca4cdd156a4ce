using System.Text.Json.Nodes;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>
/// Local notifications on the desktop: the schedule lives in "notifications.json" in the data folder,
/// replaced atomically after every change. A notification whose time came while the game was closed is
/// shown when the game next starts: one log line, and it is listed under "shown" as a phone lists it.
/// A damaged file is set aside (as "notifications.json.damaged-&lt;UTC time&gt;") and a new one is written.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    // Three reminders and a channel take a few kilobytes; anything much larger is not ours.
    public const int MaxFileBytes = 1 << 20;

    private readonly IDataFolder folder;
    private readonly IClock clock;
    private readonly Action<string> log;
    private readonly string path;
    private readonly NotificationSchedule schedule;

    public DesktopNotifications(IDataFolder folder, IClock clock, Action<string> log)
    {
        this.folder = folder;
        this.clock = clock;
        this.log = log;
        path = folder.PathOf(FileName);
        schedule = Load();
        if (Deliver())
        {
            Save();
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        Deliver();
        schedule.Channel = channel;
        Save();
    }

    public LocalNotification? NewNotification() => new();

    public void Schedule(LocalNotification notification, string channelId)
    {
        Deliver();
        schedule.Schedule(notification, channelId);
        Save();
    }

    public void Cancel(int id) => Change(() => schedule.Scheduled.RemoveAll(e => e.Id == id));

    public void Dismiss(int id) => Change(() => schedule.Shown.RemoveAll(e => e.Id == id));

    public void CancelAll() => Change(schedule.Scheduled.Clear);

    public void DismissAll() => Change(schedule.Shown.Clear);

    public JsonObject DumpState()
    {
        if (Deliver())
        {
            Save();
        }
        return schedule.ToJson();
    }

    private void Change(Action change)
    {
        Deliver();
        change();
        Save();
    }

    private DateTimeOffset Now() => new(clock.Now);

    /// <summary>Shows what is due; true when something was.</summary>
    private bool Deliver()
    {
        var shown = schedule.Deliver(Now());
        foreach (var e in shown)
        {
            log($"Reminder {e.Id} shown (due {e.Due:yyyy-MM-dd HH:mm zzz}): {e.Title}");
        }
        return shown.Count > 0;
    }

    // Any failure to read or parse (a pipe, a duplicate key, bytes that are not UTF-8) keeps the file aside.
    private NotificationSchedule Load() =>
        OwnFiles.Read(folder, path, MaxFileBytes, NotificationSchedule.Parse, "Notification schedule",
            clock.Now.ToUniversalTime(), log) ?? new NotificationSchedule();

    // One line per run of failed writes, not one per change.
    private bool isWriteFailing;

    private void Save()
    {
        try
        {
            folder.WriteAllAtomic(path, schedule.ToBytes());
            isWriteFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!isWriteFailing)
            {
                log($"Notification schedule {path} could not be written ({e.Message}); the reminders are kept in memory.");
            }
            isWriteFailing = true;
        }
    }
}
