/*
 * Wraps ScreensFixture for tests that begin with a returning player, adding a record that can be
 * adjusted, an in-memory reminder service and shortcuts to pages, taps and events. The constructor
 * prepares the record and the platform, Start then runs the game, and the page helpers work after
 * that, because the controller and data come from the running app.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Screens;
using Pairline.Game.Services;
using Pairline.Game.Tests.Screens;

namespace Pairline.Game.Tests.Services;

/// <summary>The whole game with a returning player, the reminder service in memory, and helpers for the settings pages.</summary>
internal sealed class SettingsFixture
{
    public SettingsFixture(int completed = 3, Action<UserData>? user = null, FakeLocalNotifications? reminders = null,
        IEnumerable<(int Pack, int Size, int[] Levels)>? packs = null, FixedClock? clock = null)
    {
        // The record must be complete before ScreensFixture is built, as that encodes it into the
        // data folder. completed changes only the total, so the star arrays still hold just level
        // 1; the user callback runs last and can override either.
        var record = ScreensFixture.Returning();
        record.allLevelsAmount = completed;
        user?.Invoke(record);
        F = new ScreensFixture(record, packs);
        Reminders = reminders ?? new FakeLocalNotifications();
        F.Platform.Extra[typeof(ILocalNotifications)] = Reminders;
        Clock = clock ?? (FixedClock)F.Platform.Clock;
    }

    public ScreensFixture F { get; }
    public FakeLocalNotifications Reminders { get; }
    public FixedClock Clock { get; }

    public SettingsFixture Start()
    {
        F.Start();
        // F.Start stops as soon as a first page exists; the extra second lets it settle before a
        // test taps.
        F.Host.Seconds(1);
        return this;
    }

    public Controller Controller => F.Controller;
    public Data Data => F.Data;
    public HeadlessHost Host => F.Host;
    public PageSettings? Settings => Controller.GetPage<PageSettings>("PageSettings");
    public PageRate? Rate => Controller.GetPage<PageRate>("PageRate");
    public string[] Pages => F.PageNames;

    public void Tap(string name)
    {
        // Fails the test when the object is missing or inactive, so a second tap on a closing page
        // also proves that its button is still there.
        Assert.True(Host.Tap(name), $"no active object {name}");
    }

    public void OpenSettingsFromMenu()
    {
        Tap("PageMenu_GoPageSettingsBtn");
        Host.Seconds(0.6);
        Assert.NotNull(Settings);
    }

    public void OpenLevel(int pack = 1, int level = 2)
    {
        // Goes straight to the controller and needs no particular page open. The check below is
        // for existence, so it also passes when the rating page covers the level.
        Controller.GoPageLocation(new LevelRequest(pack, level, false, LevelOrigin.Menu));
        Host.Seconds(1);
        Assert.NotNull(Controller.GetPage<Pairline.Game.Play.PageLocation>("PageLocation"));
    }

    /// <summary>The user record as saved in the data folder.</summary>
    public UserData Saved => UserDataFile.Decode(F.DataFolder.Files[F.DataFolder.PathOf("usr")]);

    public IEnumerable<(string Name, Dictionary<string, object> Parameters)> Events(string name) =>
        F.Analytics.Events.Where(e => e.Name == name);
}
