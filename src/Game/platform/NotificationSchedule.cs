/*
 * Holds a notification channel with its pending and displayed notifications, and converts the
 * whole to and from JSON bytes. Schedule adds an entry to Scheduled, and Deliver moves the due
 * ones to Shown; it relies on its caller for the current time, as nothing here runs a timer.
 * ToBytes writes what ToJson builds, and Parse fills a new schedule from such bytes through small
 * helpers that throw on a missing or wrongly typed value. Key names in ChannelJson and EntryJson
 * must match those in ParseChannel and ParseList, or saved schedules stop loading.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pairline.Game.Platform;

/// <summary>The file of the schedule is not one the game wrote.</summary>
public sealed class NotificationScheduleFormatException : Exception
{
    public NotificationScheduleFormatException(string message) : base(message)
    {
    }
}

/// <summary>
/// What a phone's notification service holds for the game: its channel, the notifications scheduled
/// and those on display. A scheduled notification whose time has come moves to the display
/// (<see cref="Deliver"/>). Stored as one JSON object {"channel": {...}, "scheduled": [...], "shown": [...]}.
/// </summary>
public sealed class NotificationSchedule
{
    /// <summary>
    /// Whole seconds only, so a fraction is lost on saving: 09:00:00.7 comes back as 09:00:00. The
    /// offset is kept, which lets Parse restore both the local time and the instant.
    /// </summary>
    private const string LocalFormat = "yyyy-MM-dd'T'HH:mm:sszzz";
    private const string UtcFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public NotificationChannel? Channel { get; set; }
    public List<Entry> Scheduled { get; } = new();
    public List<Entry> Shown { get; } = new();

    /// <summary>A notification as held by the service: what the game set, the channel, and when it was shown.</summary>
    public sealed record Entry(int Id, string Title, string Text, string SmallIcon, string LargeIcon, string ChannelId,
        DateTimeOffset Due, DateTimeOffset? ShownAt = null);

    public void Schedule(LocalNotification n, string channelId)
    {
        // Scheduling an id again replaces its pending entry instead of adding a second. An entry
        // with that id in Shown stays on display.
        Scheduled.RemoveAll(e => e.Id == n.Id);
        Scheduled.Add(new Entry(n.Id, n.Title, n.Text, n.SmallIcon, n.LargeIcon, channelId, n.FireTime));
        // Puts the earliest first, which is also the order Deliver then returns; entries with
        // equal times may end up in either order.
        Scheduled.Sort((a, b) => a.Due.CompareTo(b.Due));
    }

    /// <summary>Moves every notification due at <paramref name="now"/> to the display; returns those moved.</summary>
    public List<Entry> Deliver(DateTimeOffset now)
    {
        // The bound is inclusive, so an entry due at 09:00 is delivered at 09:00. ToList fixes the
        // selection first, because the loop removes from the list being queried.
        var due = Scheduled.Where(e => e.Due <= now).ToList();
        foreach (var e in due)
        {
            Scheduled.Remove(e);
            // The newly delivered notification takes the place of a displayed one with the same
            // id.
            Shown.RemoveAll(s => s.Id == e.Id);
            Shown.Add(e with { ShownAt = now });
        }
        return due;
    }

    public JsonObject ToJson()
    {
        var root = new JsonObject
        {
            ["channel"] = Channel is { } c ? ChannelJson(c) : null,
            ["scheduled"] = new JsonArray(Scheduled.Select(e => (JsonNode)EntryJson(e)).ToArray()),
            ["shown"] = new JsonArray(Shown.Select(e => (JsonNode)EntryJson(e)).ToArray()),
        };
        return root;
    }

    public byte[] ToBytes() =>
        System.Text.Encoding.UTF8.GetBytes(ToJson().ToJsonString(new JsonSerializerOptions
        {
            WriteIndented = true,
            // Readable times and texts in every language; the file is never embedded in a page.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }) + "\n");

    /// <summary>Reads a schedule written by <see cref="ToBytes"/>; anything else is a <see cref="NotificationScheduleFormatException"/>.</summary>
    public static NotificationSchedule Parse(byte[] bytes)
    {
        JsonNode? node;
        try
        {
            // The depth limit leaves room: written schedules nest three deep, as in root, channel,
            // vibrationPattern.
            node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            // Translated, so that callers meet broken syntax as the same exception type as a wrong
            // structure.
            throw new NotificationScheduleFormatException("not JSON: " + e.Message);
        }
        if (node is not JsonObject root)
        {
            throw new NotificationScheduleFormatException("not a JSON object");
        }
        var schedule = new NotificationSchedule();
        // A missing or null channel is accepted and leaves Channel null, which is what ToJson
        // writes when none is set. The two lists, by contrast, must be present.
        if (root["channel"] is JsonObject channel)
        {
            schedule.Channel = ParseChannel(channel);
        }
        else if (root["channel"] is not null)
        {
            throw new NotificationScheduleFormatException("\"channel\" is not an object");
        }
        schedule.Scheduled.AddRange(ParseList(root, "scheduled"));
        schedule.Shown.AddRange(ParseList(root, "shown"));
        return schedule;
    }

    private static JsonObject ChannelJson(NotificationChannel c) => new()
    {
        ["id"] = c.Id,
        ["name"] = c.Name,
        ["description"] = c.Description,
        ["showsBadge"] = c.ShowsBadge,
        ["enableLights"] = c.EnableLights,
        ["enableVibration"] = c.EnableVibration,
        ["highPriority"] = c.HighPriority,
        ["style"] = c.Style,
        ["privacy"] = c.Privacy,
        ["vibrationPattern"] = c.VibrationPattern is { } p ? new JsonArray(p.Select(v => (JsonNode)v).ToArray()) : null,
    };

    private static JsonObject EntryJson(Entry e)
    {
        // The due time is written twice, for example dueLocal 09:00:00+02:00 and dueUtc 07:00:00Z.
        // ParseList reads only dueLocal, so editing dueUtc has no effect on loading.
        var o = new JsonObject
        {
            ["id"] = e.Id,
            ["title"] = e.Title,
            ["text"] = e.Text,
            ["smallIcon"] = e.SmallIcon,
            ["largeIcon"] = e.LargeIcon,
            ["channel"] = e.ChannelId,
            ["dueLocal"] = e.Due.ToString(LocalFormat, CultureInfo.InvariantCulture),
            ["dueUtc"] = e.Due.UtcDateTime.ToString(UtcFormat, CultureInfo.InvariantCulture),
        };
        // Left out for an entry not yet shown; ParseList turns the missing key back into null.
        if (e.ShownAt is { } shown)
        {
            o["shownUtc"] = shown.UtcDateTime.ToString(UtcFormat, CultureInfo.InvariantCulture);
        }
        return o;
    }

    private static NotificationChannel ParseChannel(JsonObject o)
    {
        long[]? pattern = null;
        if (o["vibrationPattern"] is JsonArray a)
        {
            // One element that is not a whole number in the range of long, such as 1.5, rejects
            // the whole schedule.
            pattern = a.Select(v => v is JsonValue jv && jv.TryGetValue<long>(out var l)
                ? l
                : throw new NotificationScheduleFormatException("\"vibrationPattern\" holds a non-number")).ToArray();
        }
        return new NotificationChannel(Str(o, "id"), Str(o, "name"), Str(o, "description"), Bool(o, "showsBadge"),
            Bool(o, "enableLights"), Bool(o, "enableVibration"), Bool(o, "highPriority"), Str(o, "style"), Str(o, "privacy"), pattern);
    }

    private static IEnumerable<Entry> ParseList(JsonObject root, string name)
    {
        if (root[name] is not JsonArray list)
        {
            throw new NotificationScheduleFormatException($"\"{name}\" is not a list");
        }
        var entries = new List<Entry>();
        foreach (var item in list)
        {
            if (item is not JsonObject o)
            {
                throw new NotificationScheduleFormatException($"an entry of \"{name}\" is not an object");
            }
            if (o["id"] is not JsonValue idValue || !idValue.TryGetValue<int>(out var id))
            {
                throw new NotificationScheduleFormatException($"an entry of \"{name}\" has no whole-number \"id\"");
            }
            // Saved in UTC, so it returns with offset zero: the same instant, but not the offset
            // Deliver was given.
            DateTimeOffset? shownAt = o["shownUtc"] is null ? null : Time(o, "shownUtc");
            entries.Add(new Entry(id, Str(o, "title"), Str(o, "text"), Str(o, "smallIcon"), Str(o, "largeIcon"), Str(o, "channel"),
                Time(o, "dueLocal"), shownAt));
        }
        return entries;
    }

    private static string Str(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<string>(out var s)
            ? s
            : throw new NotificationScheduleFormatException($"\"{name}\" is missing or not a text");

    private static bool Bool(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<bool>(out var b)
            ? b
            : throw new NotificationScheduleFormatException($"\"{name}\" is missing or not true/false");

    /// <summary>
    /// The invariant culture keeps the result independent of the machine's regional settings. A
    /// text without an offset is taken as the machine's local time.
    /// </summary>
    private static DateTimeOffset Time(JsonObject o, string name) =>
        DateTimeOffset.TryParse(Str(o, name), CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t
            : throw new NotificationScheduleFormatException($"\"{name}\" is not a date and time");
}
