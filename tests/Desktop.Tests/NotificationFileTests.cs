/*
 * Runs DesktopNotifications against a real temporary folder and checks the JSON file it keeps,
 * what it logs and what a restart does. xUnit builds a new instance of the class for each test
 * case, so the folder, log and clock are shared only within one case. Each call to Open stands for
 * a start of the program: the constructor reads the file and handles what is due by the clock.
 */
using System.Text.Json.Nodes;
using Pairline.Desktop.Services;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Tests;

public sealed class NotificationFileTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 5, 1, 20, 0, 0, DateTimeKind.Local);

    private readonly string dir = Directory.CreateTempSubdirectory("pairline-notify-").FullName;
    private readonly List<string> log = new();
    private readonly FixedClock clock = new() { Now = Now };

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, DesktopNotifications.FileName);

    private DesktopNotifications Open() => new(new FileDataFolder(dir), clock, log.Add);

    /// <summary>
    /// The due times derive from Now, whose kind is Local, so DateTimeOffset takes the machine's
    /// own offset. The expected values are built the same way, which lets the tests pass in any
    /// time zone.
    /// </summary>
    private static void Add(ILocalNotifications service, int id, DateTime due)
    {
        var n = service.NewNotification()!;
        n.Id = id;
        n.Title = "Back soon";
        n.Text = "Пары ждут";
        n.FireTime = new DateTimeOffset(due);
        service.Schedule(n, "ChannelID");
    }

    private JsonObject File() => JsonNode.Parse(System.IO.File.ReadAllText(FilePath))!.AsObject();

    [Fact]
    public void TheScheduleIsOneObjectWithLocalAndUtcTimesAndSurvivesARestart()
    {
        var service = Open();
        service.RegisterChannel(Pairline.Game.Services.MobileNotificationsManager.Channel);
        Add(service, 2, Now.AddDays(3));
        Add(service, 1, Now.AddDays(1));
        Add(service, 1, Now.AddDays(2)); // the same id replaces

        var file = File();
        Assert.Equal(["channel", "scheduled", "shown"], file.Select(p => p.Key));
        Assert.Equal("ChannelID", (string)file["channel"]!["id"]!);
        var scheduled = file["scheduled"]!.AsArray();
        // Id 2 was added first, yet 1 is listed first: the file does not keep the order of adding.
        Assert.Equal([1, 2], scheduled.Select(e => (int)e!["id"]!));
        var first = scheduled[0]!;
        Assert.Equal(new DateTimeOffset(Now.AddDays(2)), DateTimeOffset.Parse((string)first["dueLocal"]!));
        // Without AdjustToUniversal, Parse turns a time marked as UTC into local time, and the
        // comparison would fail on machines outside UTC, since DateTime equality ignores the kind.
        Assert.Equal(Now.AddDays(2).ToUniversalTime(), DateTime.Parse((string)first["dueUtc"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal("Пары ждут", (string)first["text"]!);
        Assert.Equal([FilePath], Directory.GetFiles(dir)); // no temporary file left beside it

        var again = Open();
        Assert.Equal(file.ToJsonString(), again.DumpState().ToJsonString());
        Assert.Empty(log);
    }

    [Fact]
    public void AReminderDueWhileClosedIsShownOnceAtTheNextStartThenCleared()
    {
        var service = Open();
        Add(service, 1, Now.AddDays(1));
        Add(service, 2, Now.AddDays(3));

        // Day 2 lies between the two due times, so the start below shows reminder 1 (day 1) and
        // leaves reminder 2 (day 3) scheduled.
        clock.Now = Now.AddDays(2);
        var next = Open();
        Assert.Single(log, l => l.Contains("Reminder 1 shown"));
        Assert.Equal([1], File()["shown"]!.AsArray().Select(e => (int)e!["id"]!));
        Assert.Equal([2], File()["scheduled"]!.AsArray().Select(e => (int)e!["id"]!));

        // The game's own start clears what the device lists.
        next.CancelAll();
        next.DismissAll();
        Assert.Empty(File()["shown"]!.AsArray());
        Assert.Empty(File()["scheduled"]!.AsArray());
        // The log is shared by all the starts, so still finding one line means this third start
        // showed nothing again.
        Open();
        Assert.Single(log, l => l.Contains("shown"));
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, a root that is not an object, an
    /// id of the wrong type, and a date that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"channel\": null, \"scheduled\": [{\"id\": \"one\"}], \"shown\": []}")]
    [InlineData("{\"channel\": null, \"scheduled\": [], \"shown\": [{\"id\": 1, \"title\": \"t\", \"text\": \"x\", \"smallIcon\": \"\", \"largeIcon\": \"\", \"channel\": \"c\", \"dueLocal\": \"yesterday\"}]}")]
    public void ADamagedFileIsKeptAsideAndReplaced(string content)
    {
        System.IO.File.WriteAllText(FilePath, content);
        var service = Open();
        var line = Assert.Single(log);
        Assert.Contains("damaged", line);
        var kept = Directory.GetFiles(dir, DesktopNotifications.FileName + ".damaged-*");
        Assert.Equal(content, System.IO.File.ReadAllText(Assert.Single(kept)));

        Add(service, 1, Now.AddDays(1));
        Assert.Single(File()["scheduled"]!.AsArray());
    }

    [Fact]
    public void AWriteThatFailsIsLoggedAndTheScheduleStaysInMemory()
    {
        var folder = new InMemoryDataFolder { FailWrites = true };
        var service = new DesktopNotifications(folder, clock, log.Add);
        Add(service, 1, Now.AddDays(1));
        Add(service, 2, Now.AddDays(3));
        // Both additions failed to write, but only one line is logged.
        Assert.Single(log, l => l.Contains("could not be written"));
        Assert.Equal(2, service.DumpState()["scheduled"]!.AsArray().Count);

        folder.FailWrites = false;
        Add(service, 3, Now.AddDays(7));
        // The file holds three entries after one successful write: each write carries the whole
        // schedule, so the two that failed earlier are caught up.
        Assert.Equal(3, NotificationSchedule.Parse(folder.Files[folder.PathOf(DesktopNotifications.FileName)]).Scheduled.Count);
    }
}
