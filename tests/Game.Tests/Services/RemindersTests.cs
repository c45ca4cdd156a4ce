/*
 * Checks when reminders to return are cleared and scheduled, with a notification service held in
 * memory and a clock the tests set. Run sets the clock before the game starts, because start-up
 * already schedules and due times count from that moment. The threshold lies between 14 and 15
 * completed levels, and opening a level schedules again from the new time.
 */
using Pairline.Game.Platform;
using Pairline.Game.Services;

namespace Pairline.Game.Tests.Services;

public class RemindersTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Passing a service lets a test prepare it, or hand the same one to a second start.
    /// </summary>
    private static SettingsFixture Run(int completed, FakeLocalNotifications? service = null, DateTime? at = null)
    {
        var s = new SettingsFixture(completed, reminders: service);
        s.Clock.Now = at ?? Start;
        return s.Start();
    }

    [Fact]
    public void FourteenCompletedSchedulesNothing()
    {
        var s = Run(14);
        // The exact list shows that start-up registers the channel and clears old reminders even
        // when it has nothing to schedule.
        Assert.Equal(["channel ChannelID", "cancel all", "dismiss all"], s.Reminders.Calls);
        s.OpenLevel();
        Assert.Empty(s.Reminders.Schedule.Scheduled);
    }

    [Fact]
    public void FifteenCompletedSchedulesThreeAtOneThreeAndSevenDaysInTheTextsLanguage()
    {
        var s = Run(15);
        var due = s.Reminders.Schedule.Scheduled;
        Assert.Equal([1, 2, 3], due.Select(e => e.Id));
        Assert.Equal([Start.AddDays(1), Start.AddDays(3), Start.AddDays(7)], due.Select(e => e.Due.LocalDateTime));
        // The expected title comes from the English text file, so rewording it there does not
        // break the test.
        var title = Repo.TextDictionary("en")["mobileNotifications.return.title"];
        Assert.All(due, e =>
        {
            Assert.Equal(title, e.Title);
            Assert.Contains("Pairline", e.Text);
            Assert.Equal("push_small_icon_1", e.SmallIcon);
            Assert.Equal("push_large_icon_1", e.LargeIcon);
            Assert.Equal(MobileNotificationsManager.ChannelId, e.ChannelId);
        });
        Assert.Equal("Default Game Channel", s.Reminders.Schedule.Channel!.Name);
    }

    [Fact]
    public void ALevelOpenedTwoHoursLaterMovesAllThree()
    {
        var s = Run(15);
        s.Clock.Now = Start.AddHours(2);
        s.OpenLevel();
        var due = s.Reminders.Schedule.Scheduled;
        // Three and not six: the reminders set at start are replaced, not added to.
        Assert.Equal(3, due.Count);
        Assert.Equal([Start.AddHours(2).AddDays(1), Start.AddHours(2).AddDays(3), Start.AddHours(2).AddDays(7)],
            due.Select(e => e.Due.LocalDateTime));
    }

    [Fact]
    public void AfterAResetTheNextStartClearsAndSchedulesNone()
    {
        // Created outside Run because both starts share it, as a device keeps notifications
        // between runs.
        var service = new FakeLocalNotifications();
        var s = Run(20, service);
        s.OpenSettingsFromMenu();
        s.Tap("PageSettings_GoWindowResetBtn");
        s.Host.Seconds(0.5);
        s.Tap("WindowReset_OkBtn");
        s.Host.Seconds(1.5);
        Assert.Equal(0, s.Data.GetUserAllLevelsAmount());

        // The next start, with the record as saved: the service keeps what the last run left.
        service.Schedule.Shown.Add(service.Schedule.Scheduled[0] with { ShownAt = Start });
        var next = new SettingsFixture(reminders: service);
        // The copy must fall between constructor and Start: it replaces the fixture's default
        // record, with 3 completed levels, by the reset one before the game reads it.
        next.F.DataFolder.Files[next.F.DataFolder.PathOf("usr")] = s.F.DataFolder.Files[s.F.DataFolder.PathOf("usr")];
        next.Start();
        Assert.Empty(service.Schedule.Scheduled);
        Assert.Empty(service.Schedule.Shown);
    }

    [Fact]
    public void AServiceThatGivesNoNotificationSkipsItQuietly()
    {
        // The service refuses to create notifications; start-up must still reach the menu and log
        // nothing about it.
        var service = new FakeLocalNotifications { RefuseNew = true };
        var s = Run(15, service);
        Assert.Empty(service.Schedule.Scheduled);
        Assert.DoesNotContain("Notifications", s.F.LogText.ToString());
        Assert.NotNull(s.F.Menu);
    }
}
