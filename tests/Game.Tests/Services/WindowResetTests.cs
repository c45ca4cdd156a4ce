/*
 * Checks the window that resets the user's progress, reached from the settings page by real taps.
 * WithResetWindow brings each test to the same point: progress made, settings open, window shown
 * and blackout active. From there the tests confirm, close, tap outside or press keys, and compare
 * the count of open windows, the saved user and the analytics events. Closing plays "Hide" before
 * the count drops, while OK drops it at once, so the moment of each check is part of what is
 * tested.
 */
using Pairline.Game.Screens;
using Pairline.Game.Services;

namespace Pairline.Game.Tests.Services;

public class WindowResetTests
{
    /// <summary>
    /// The user's numbers all differ (20 levels, 2 hints, 4 used, 77 for time), so two values
    /// swapped in the reset event would be noticed.
    /// </summary>
    private static SettingsFixture WithResetWindow(int completed = 20, int hint = 2)
    {
        var s = new SettingsFixture(completed, u =>
        {
            u.hint = hint;
            u.hintUsed = 4;
            u.timeInGame = 77;
        }).Start();
        s.OpenSettingsFromMenu();
        s.Tap("PageSettings_GoWindowResetBtn");
        s.Host.Seconds(0.5);
        Assert.NotNull(s.Controller.WindowReset);
        Assert.Equal(1, s.Data.GetWindowsSize());
        Assert.True(s.Controller.Blackout!.ActiveSelf);
        return s;
    }

    [Fact]
    public void OkResetsSavesClosesAtOnceAndOpensTheTutorialReplacingEveryPage()
    {
        var s = WithResetWindow();
        // Taken before the tap, because the reset clears the stars and the event must carry the
        // old amount.
        var starsBefore = s.Data.GetUserAllStarsAmount();
        s.Tap("WindowReset_OkBtn");
        Assert.Equal(0, s.Data.GetWindowsSize());
        Assert.False(s.Controller.Blackout!.ActiveSelf);
        var saved = s.Saved;
        Assert.Equal(0, saved.allLevelsAmount);
        Assert.Empty(saved.levels_stars);
        // The user had 2 hints, so at least 5 after the reset means that the count was set anew
        // and not kept.
        Assert.True(saved.hint >= 5);

        var reset = Assert.Single(s.Events("reset_user")).Parameters;
        Assert.Equal(20, reset["levels"]);
        Assert.Equal(starsBefore, reset["stars"]);
        Assert.Equal(2, reset["hint"]);
        Assert.Equal(4, reset["hint_used"]);
        Assert.Equal(77, reset["time"]);
        Assert.Single(s.Events("window_visit"), e => (string)e.Parameters["window"] == "reset");

        // The window closes at once but the change of page takes time; only then is the level page
        // the single one left.
        s.Host.Seconds(1.5);
        Assert.Equal(["PageLocation"], s.Pages);
        var level = s.Controller.GetPage<Pairline.Game.Play.PageLocation>("PageLocation")!;
        Assert.Equal(1, level.level_id);
        Assert.Null(s.Controller.GetPage<PageSettings>("PageSettings"));
    }

    [Fact]
    public void BlackoutTakesTouchesOutsideTheWindow()
    {
        var s = WithResetWindow();
        // The settings' reset button lies partly outside the window: a tap there reaches the blackout only.
        s.Host.Tap(new System.Numerics.Vector2(540, 1880));
        s.Host.Seconds(0.3);
        Assert.Equal(1, s.Data.GetWindowsSize());
        // The one visit is from the helper's opening of the window; a tap that got through to the
        // settings button could log a second.
        Assert.Single(s.Events("window_visit"));
    }

    [Fact]
    public void WindowsCountStaysRightWhateverTheOrderOfTaps()
    {
        // Close, then OK during its "Hide": the window closes once, at the OK, and the end of "Hide" adds nothing.
        var s = WithResetWindow();
        s.Tap("WindowReset_CloseBtn");
        // One frame lets the closing begin, so that OK lands in the middle of "Hide".
        s.Host.Frame();
        s.Tap("WindowReset_OkBtn");
        Assert.Equal(0, s.Data.GetWindowsSize());
        s.Host.Seconds(0.5);
        Assert.Equal(0, s.Data.GetWindowsSize());
        Assert.Single(s.Events("reset_user"));

        // Close alone: the record is kept, the window goes after "Hide".
        var t = WithResetWindow();
        t.Tap("WindowReset_CloseBtn");
        t.Tap("WindowReset_CloseBtn");
        // Two taps on close still leave the window counted until "Hide" ends, and then the count
        // goes down by one, to 0.
        Assert.Equal(1, t.Data.GetWindowsSize());
        t.Host.Seconds(0.5);
        Assert.Equal(0, t.Data.GetWindowsSize());
        Assert.NotNull(t.Settings);
        Assert.Equal(20, t.Data.GetUserAllLevelsAmount());
        Assert.Empty(t.Events("reset_user"));

        // Opened again: one window at a time is counted.
        t.Tap("PageSettings_GoWindowResetBtn");
        t.Host.Seconds(0.5);
        Assert.Equal(1, t.Data.GetWindowsSize());
    }

    [Fact]
    public void EscapeClosesAndEnterNeverConfirms()
    {
        var s = WithResetWindow();
        // Enter is tried first, while the window is open: the count must stay 1 and nothing may be
        // reset. Escape then closes it, and the saved file still has its 20 levels.
        s.Host.Key("Enter");
        s.Host.Seconds(0.5);
        Assert.Equal(1, s.Data.GetWindowsSize());
        Assert.Empty(s.Events("reset_user"));
        s.Host.Key("Escape");
        s.Host.Seconds(0.5);
        Assert.Equal(0, s.Data.GetWindowsSize());
        Assert.NotNull(s.Settings);
        Assert.Equal(20, s.Saved.allLevelsAmount);
    }
}
