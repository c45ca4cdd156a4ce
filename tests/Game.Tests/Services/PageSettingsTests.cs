/*
 * Drives the settings page through its real buttons and checks the effect in several places: the
 * live data, the saved record, the audio calls, the analytics and the page underneath. Settings
 * can lie over the menu or over a level, which stays in existence but inactive, so the switches
 * must reach a hidden level too. Most waits let a page or a switch runner finish moving; where a
 * test reads a value straight after a tap, it is checking that the change does not wait for the
 * animation.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Tests.Services;

public class PageSettingsTests
{
    /// <summary>
    /// Starts a returning player and opens settings by the menu's button, so the menu is the page
    /// underneath.
    /// </summary>
    private static SettingsFixture InSettings()
    {
        var s = new SettingsFixture().Start();
        s.OpenSettingsFromMenu();
        return s;
    }

    [Fact]
    public void OpensOverTheMenuAndBackShowsTheMenuAgainOnce()
    {
        var s = InSettings();
        Assert.Equal(["PageMenu", "PageSettings"], s.Pages);
        Assert.False(s.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);
        Assert.Single(s.Events("page_visit"), e => (string)e.Parameters["page"] == "settings");
        Assert.True(s.F.IsActive("PageSettings_Social"), "the games-service group is shown");

        // Marks the end of the audio calls so far, so that just the sounds of the two taps are
        // counted. The second tap comes a frame later, while the button is still active, and must
        // not add another Move.
        var mark = s.F.AudioMark;
        s.Tap("PageSettings_GoBackBtn");
        s.Host.Frame();
        s.Tap("PageSettings_GoBackBtn"); // during "Hide": ignored
        s.Host.Seconds(0.5);
        Assert.Equal(["PageMenu"], s.Pages);
        Assert.True(s.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);
        Assert.Single(s.F.SoundsSince(mark), x => x == "Move");
    }

    [Fact]
    public void SoundOffPausesMusicStopsSoundsAndIsSilentOnIsHeard()
    {
        var s = InSettings();
        var mark = s.F.AudioMark;
        s.Tap("PageSettings_SwitchSoundBtn");
        var calls = s.Host.Audio.Calls.Skip(mark).ToList();
        Assert.False(s.Data.GetUserIsAudioOn());
        // Read with no frame in between: the setting is already in the saved record when the tap
        // returns.
        Assert.False(s.Saved.isAudioOn);
        Assert.Contains(("pause", "MainTheme"), calls);
        Assert.Contains(calls, c => c.Action == "stop");
        // The switch's own Slide sound must be silent when the tap turns sound off, yet heard when
        // it turns sound on, so the new setting has to apply before the sound is asked for.
        Assert.DoesNotContain(("play", "Slide"), calls);
        Assert.Equal(false, s.Events("setting_audio").Single().Parameters["status"]);

        s.Host.Seconds(0.3);
        // A new mark keeps the calls of the first tap out of the second check.
        mark = s.F.AudioMark;
        s.Tap("PageSettings_SwitchSoundBtn");
        calls = s.Host.Audio.Calls.Skip(mark).ToList();
        Assert.True(s.Saved.isAudioOn);
        Assert.Contains(("play", "MainTheme"), calls);
        Assert.Contains(("play", "Slide"), calls);
        Assert.Equal(true, s.Events("setting_audio").Last().Parameters["status"]);
    }

    [Fact]
    public void SwitchRunnerSlidesAt600PerSecondAndASecondTapSendsItBack()
    {
        var s = InSettings();
        var sw = s.Settings!.SwitchBlink!;
        // The runner rests at -30 when off and at 30 when on.
        Assert.Equal(-30, sw.RunnerX);
        Assert.True(s.F.IsActive("PageSettings_BlinkSwitchBgOff"));

        s.Tap("PageSettings_SwitchBlinkBtn");
        Assert.True(sw.isAnim);
        var x0 = sw.RunnerX;
        s.Host.Frame();
        // At 600 units a second and 60 frames a second one frame moves it 10 units, here from -30
        // to -20. The full way of 60 units takes 0.1 s, so the waits of 0.3 s below are ample.
        Assert.Equal(x0 + 600f / 60f, sw.RunnerX, 3);
        Assert.True(s.F.IsActive("PageSettings_BlinkSwitchBgOff"), "the on look is set when the runner arrives");

        // Second quick tap: the setting goes back and the runner turns round where it is.
        s.Tap("PageSettings_SwitchBlinkBtn");
        // The runner is at about -20 here. The second tap must leave it there and only change its
        // direction; a jump to either end would fail the range check.
        var turnedAt = sw.RunnerX;
        Assert.True(turnedAt > -30 && turnedAt < 30);
        s.Host.Frame();
        Assert.True(sw.RunnerX < turnedAt);
        s.Host.Seconds(0.3);
        Assert.False(sw.isAnim);
        Assert.Equal(-30, sw.RunnerX);
        Assert.False(s.Data.GetUserIsBlinkOn());
        Assert.False(s.Saved.isBlinkOn);
        Assert.True(s.F.IsActive("PageSettings_BlinkSwitchBgOff"));
        Assert.False(s.F.IsActive("PageSettings_BlinkSwitchBgOn"));
        // Each tap sends its own event at once, even though the runner never reached the on end.
        Assert.Equal([true, false], s.Events("setting_blink").Select(e => (bool)e.Parameters["status"]));

        s.Tap("PageSettings_SwitchBlinkBtn");
        s.Host.Seconds(0.3);
        Assert.Equal(30, sw.RunnerX);
        Assert.True(s.F.IsActive("PageSettings_BlinkSwitchBgOn"));
        Assert.True(s.F.IsActive("PageSettings_BlinkSwitchRunnerOn"));
        Assert.False(s.F.IsActive("PageSettings_BlinkSwitchRunnerOff"));
    }

    /// <summary>
    /// Counts letters by their own active flag and not by whether they can be seen, so the count
    /// also works while the level page is inactive under the settings.
    /// </summary>
    private static int ActiveLetters(SettingsFixture s) =>
        s.Controller.GetPageSlot("PageLocation").Object!.GetComponentsInChildren<Text>()
            .Count(t => t.GameObject.Name == "CellTile_CharTypeUI" && t.GameObject.ActiveSelf);

    [Fact]
    public void ColourBlindSwitchOverALevelChangesItsLettersWhileHidden()
    {
        var s = new SettingsFixture().Start();
        s.OpenLevel();
        Assert.Equal(0, ActiveLetters(s));
        s.Controller.GoPageSettings();
        s.Host.Seconds(0.5);
        Assert.False(s.Controller.GetPageSlot("PageLocation").Object!.ActiveSelf);

        s.Tap("PageSettings_SwitchColorblindBtn");
        // Checked before going back, so it proves that the switch redraws the hidden level itself
        // and that the letters do not wait for the level to be shown again.
        Assert.True(ActiveLetters(s) > 0, "letters drawn at once on the hidden level");
        Assert.True(s.Saved.isColorblindOn);

        s.Tap("PageSettings_GoBackBtn");
        s.Host.Seconds(0.5);
        Assert.Equal(["PageLocation"], s.Pages);
        Assert.True(s.Controller.GetPageSlot("PageLocation").Object!.ActiveSelf);
        Assert.True(ActiveLetters(s) > 0);
    }

    [Fact]
    public void BlinkSwitchReachesTheLevelUnderneath()
    {
        var s = new SettingsFixture().Start();
        s.OpenLevel();
        s.Controller.GoPageSettings();
        s.Host.Seconds(0.5);
        s.Tap("PageSettings_SwitchBlinkBtn");
        // The level's grid is read while settings still covers it, so the switch must have passed
        // the new value on directly.
        var grid = s.Controller.GetPage<Pairline.Game.Play.PageLocation>("PageLocation")!.grid;
        Assert.True(grid.isBlinkOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TutorialOpensLevelOneOfPackOneAfterHideAlsoWhenThePackIsNotReadYet(bool packLoaded)
    {
        // Pack 1 is read at start only when the player's next level is in it.
        var s = new SettingsFixture(user: u =>
        {
            if (!packLoaded)
            {
                // Level 10 belongs to pack 6 in the fixture's default packs, so the start reads
                // that pack and leaves pack 1 unread.
                u.nextPlayPackID = 6;
                u.nextPlayLevelID = 10;
            }
        }).Start();
        Assert.Equal(packLoaded, s.Data.IsLoadedPack(1));
        s.OpenSettingsFromMenu();
        s.Tap("PageSettings_GoTutorialBtn");
        // The tap just sets the flag; the level opens once settings has hidden. The 1.5 s below
        // cover the hiding, the opening and, in the second case, the reading of pack 1.
        Assert.True(s.Settings!.isTutorial);
        Assert.Single(s.Events("setting_tutorial"));
        s.Host.Seconds(1.5);
        Assert.Equal(["PageLocation"], s.Pages);
        var level = s.Controller.GetPage<Pairline.Game.Play.PageLocation>("PageLocation")!;
        Assert.Equal((1, 1), (level.pack_id, level.level_id));
        Assert.Equal(LevelOrigin.Menu, level.from);
    }

    [Fact]
    public void LinksAndTheGamesServiceButton()
    {
        var s = InSettings();
        s.Tap("PageSettings_FB");
        Assert.Equal([s.F.App.Main.linkToFB], s.F.Links.Opened);
        Assert.Equal([s.F.App.Main.linkToFB], s.Controller.linksOpened);
        Assert.Single(s.Events("setting_FB"));

        // Offline: the games-service button says so.
        ((Pairline.Game.Platform.FakeNetwork)s.F.Platform.Network).Reachability = Pairline.Game.Platform.NetworkReachability.NotReachable;
        // The fake network and the controller are both told, so that they agree on being offline
        // before the tap, which still sends its one event.
        s.Controller.SetInternetReachability(false);
        s.Tap("PageSettings_Social");
        Assert.Single(s.Events("setting_GP"));
    }

    [Fact]
    public void FailingLinkOpenerSaysSoPutsTheLinkOnTheClipboardAndTheGameGoesOn()
    {
        var s = InSettings();
        // Makes the link opener throw. The game must catch this, log it once, copy the link and
        // notify the player, and the settings page must still answer its Back button afterwards.
        s.F.Links.Fails = new InvalidOperationException("no opener");
        s.Tap("PageSettings_FB");
        s.Host.Frame();
        Assert.Single(s.F.LogText.ToString().Split('\n'), l => l.Contains("cannot open"));
        Assert.Equal(s.F.App.Main.linkToFB, s.Controller.clipboard);
        Assert.Contains("LinkCopied", s.Controller.notifications!.DumpState().AsArray().Select(n => (string)n!));
        // A mail link is offered as the address alone.
        s.Controller.GoSupport();
        Assert.Equal(s.F.App.Main.email, s.Controller.clipboard);
        Assert.NotNull(s.Settings);
        s.Tap("PageSettings_GoBackBtn");
        s.Host.Seconds(0.5);
        Assert.Equal(["PageMenu"], s.Pages);
    }

    [Fact]
    public void EscapeGoesBackAndEnterDoesNothing()
    {
        var s = InSettings();
        s.Host.Key("Enter");
        s.Host.Seconds(0.5);
        Assert.NotNull(s.Settings);
        s.Host.Key("Escape");
        s.Host.Seconds(0.5);
        Assert.Equal(["PageMenu"], s.Pages);
    }

    [Fact]
    public void DumpHoldsEachSwitchAndTheTutorialFlag()
    {
        var s = InSettings();
        s.Tap("PageSettings_SwitchColorblindBtn");
        // Dumped straight after the tap, with no frame run: the setting is already on while its
        // runner is still moving. Sound was not touched, so its runner rests at the on end, 30.
        var dump = System.Text.Json.Nodes.JsonNode.Parse(s.F.App.DumpStateJson())!;
        Assert.True((bool)dump["settings"]!["colorblind"]!["isColorblindOn"]!);
        Assert.True((bool)dump["settings"]!["colorblind"]!["isAnim"]!);
        Assert.Equal(30, (float)dump["settings"]!["sound"]!["x"]!);
        Assert.False((bool)dump["settings"]!["isTutorial"]!);
        Assert.Equal(0, (int)dump["windowsSize"]!);
        Assert.NotNull(dump["linksOpened"]);
    }
}
