using Pairline.Engine;
using Pairline.Game.Play;
using Pairline.Game.Screens;
using Pairline.Game.Tests.Play;

namespace Pairline.Game.Tests.Screens;

/// <summary>Every page by keyboard alone: the focus reaches its controls and Enter or Space works them.</summary>
public class KeyboardEverywhereTests
{
    private static void Key(HeadlessHost host, string key)
    {
        host.Key(key);
        host.Frame();
    }

    /// <summary>Tab until <paramref name="name"/> has the focus; false when a whole round never reaches it.</summary>
    private static bool TabTo(HeadlessHost host, KeyFocus focus, string name)
    {
        for (var i = 0; i < 40; i++)
        {
            Key(host, "Tab");
            if (focus.Focused?.GameObject.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void TheSettingsSwitchesFlipAndTheResetWindowClosesByKeys()
    {
        var f = new ScreensFixture(ScreensFixture.Returning()).Start();
        f.Host.Seconds(1);
        f.Controller.GoPageSettings();
        f.Host.Seconds(0.6);
        var focus = f.Controller.GetPage<PageSettings>("PageSettings")!.GetComponent<KeyFocus>()!;
        var sound = f.Data.GetUserIsAudioOn();
        Assert.True(TabTo(f.Host, focus, "PageSettings_SwitchSoundBtn"));
        Key(f.Host, "Space");
        Assert.Equal(!sound, f.Data.GetUserIsAudioOn());
        // Down from a switch goes to the next switch of the card.
        Key(f.Host, "Down");
        Assert.Equal("PageSettings_SwitchColorblindBtn", focus.Focused?.GameObject.Name);
        var colorblind = f.Data.GetUserIsColorblindOn();
        Key(f.Host, "Enter");
        Assert.Equal(!colorblind, f.Data.GetUserIsColorblindOn());

        Assert.True(TabTo(f.Host, focus, "PageSettings_GoWindowResetBtn"));
        Key(f.Host, "Enter");
        f.Host.Seconds(0.6);
        var window = f.Scene.Find("WindowReset", activeOnly: true)!;
        var windowFocus = window.GetComponent<KeyFocus>()!;
        // The window's own focus: the page behind it is out of the round.
        Assert.True(TabTo(f.Host, windowFocus, "WindowReset_CloseBtn"));
        Assert.False(TabTo(f.Host, windowFocus, "PageSettings_GoBackBtn"));
        Assert.True(TabTo(f.Host, windowFocus, "WindowReset_CloseBtn"));
        Key(f.Host, "Enter");
        f.Host.Seconds(0.6);
        Assert.Null(f.Scene.Find("WindowReset", activeOnly: true));
        Assert.Equal(0, f.Data.windowsSize);
    }

    [Fact]
    public void TheHistoryArrowsTurnToTheFocusedLevelAndEnterReplaysIt()
    {
        var results = Enumerable.Range(100, 30).Select(id => (id, 3, 7)).ToArray();
        var f = new ScreensFixture(ScreensFixture.Returning(3, false, results), [(1, 5, [1]), (2, 7, Enumerable.Range(100, 30).ToArray())]).Start();
        f.Host.Seconds(1);
        f.Controller.GoPageHistory(7, 7);
        f.Host.Seconds(0.5);
        var page = f.Controller.GetPage<PageHistory>("PageHistory")!;
        page.FilterClick(3);
        f.Host.Seconds(0.3);
        var focus = page.GetComponent<KeyFocus>()!;
        // Page Down and Page Up turn the pages alone.
        Key(f.Host, "PageDown");
        Assert.Equal(1, page.scrollerLevels.GetCurrentPage());
        Key(f.Host, "PageUp");
        Assert.Equal(0, page.scrollerLevels.GetCurrentPage());
        f.Host.Seconds(1);

        Assert.True(TabTo(f.Host, focus, page.levelBlocks[0].GameObject.Name));
        // 3 columns a page: the third step right goes onto the next page, which turns into view, and the focus follows.
        Key(f.Host, "Right");
        Key(f.Host, "Right");
        Assert.Equal(0, page.scrollerLevels.GetCurrentPage());
        Key(f.Host, "Right");
        Assert.Equal(1, page.scrollerLevels.GetCurrentPage());
        f.Host.Seconds(1);
        Assert.Equal(page.levelBlocks[12], focus.Focused);
        Key(f.Host, "Left");
        Assert.Equal(0, page.scrollerLevels.GetCurrentPage());
        f.Host.Seconds(1);
        Assert.Equal(page.levelBlocks[2], focus.Focused);
        Key(f.Host, "Enter");
        f.Host.Seconds(1.5);
        Assert.Equal(page.levelBlocks[2].level_id, f.Controller.GetPage<PageLocation>("PageLocation")?.level_id);
    }

    [Fact]
    public void OnALevelTabReachesThePagesButtonsAndAnArrowGivesTheKeysBackToTheBoard()
    {
        var g = new PlayHarness(5, PlayHarness.FiveRows, 5, 5);
        g.Stroke(g.Solution("A"));
        Assert.Equal(1, g.P.moves);
        var focus = g.P.GetComponent<KeyFocus>()!;
        var cursor = g.P.Grid.GetComponent<KeyboardCursor>()!;
        Assert.True(TabTo(g.Host, focus, "PageLocation_GoCurrPageLocationBtn"));
        Key(g.Host, "Enter");
        // The restart button was pressed (the finger was not put down on the board).
        Assert.False(cursor.IsFingerDown);
        g.Host.Seconds(1.5);
        Assert.Equal(0, g.P.moves);
        var focusNow = g.P.GetComponent<KeyFocus>()!;
        Assert.True(TabTo(g.Host, focusNow, "PageLocation_GoPageSettingsBtn"));
        Key(g.Host, "Right");
        Assert.Null(focusNow.Focused);
        Key(g.Host, "Enter");
        Assert.True(g.P.Grid.GetComponent<KeyboardCursor>()!.IsFingerDown);
    }
}
