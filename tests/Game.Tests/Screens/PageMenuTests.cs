/*
 * Plays the main menu inside the whole game, mostly through the Returning helper, which starts a
 * player with given results and waits out the slow first show. The main button has two gestures: a
 * short press plays the next level, and a hold of 0.8 s opens the size choice, which
 * OpenSizeChoice does for tests that need the sizes. Leaving is checked first by the menu's hide
 * and its LeavingTo, then by the page that follows. Tests that lead to pages which may not be
 * registered branch on that and expect a toast when the page is absent.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Play;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Tests.Screens;

public class PageMenuTests
{
    private const string MainBtn = "PageMenu_GoPageLocationByParametersBtn";

    /// <summary>
    /// The default counter of 3 keeps the hold tip out of tests that are not about it. The results
    /// are added to a level that the state already counts as completed, so a test that needs a
    /// player with none has to empty the arrays itself.
    /// </summary>
    private static ScreensFixture Returning(int counterOfTutor = 3, bool tablet = false, params (int Level, int Stars, int Moves)[] results)
    {
        var f = new ScreensFixture(ScreensFixture.Returning(counterOfTutor, tablet, results)).Start();
        Assert.NotNull(f.Menu);
        f.Host.Seconds(1); // past the first, slow show
        return f;
    }

    /// <summary>Holds the finger on <paramref name="button"/> for <paramref name="frames"/> frames after the press.</summary>
    private static PageLocation LevelOpenedAfterTheHide(ScreensFixture f)
    {
        // The menu hides before the level page follows, so the page cannot be fetched right after
        // the tap. The throw turns a missing page into a clear failure instead of a null further
        // on.
        f.Host.Seconds(1);
        return f.Controller.GetPage<PageLocation>(Pages.Location) ?? throw new InvalidOperationException("no level opened");
    }

    private static void Hold(ScreensFixture f, string button, int frames)
    {
        // The single frame lets the press register and is not part of the count. At 60 frames a
        // second, 48 frames are the 0.8 s of a full hold. The finger stays down, so a caller that
        // wants a release must send Up itself.
        f.Host.Down(f.CenterOf(button));
        f.Host.Frame();
        f.Host.Frames(frames);
    }

    private static void OpenSizeChoice(ScreensFixture f)
    {
        var at = f.CenterOf(MainBtn);
        // 48 frames is the shortest hold that opens the choice. The release afterwards does not
        // start a level, and the half second at the end lets the choice settle before a caller
        // taps a size.
        Hold(f, MainBtn, 48);
        f.Host.Up(at);
        f.Host.Frame();
        Assert.True(f.Menu!.GetIsShowedPressed());
        f.Host.Seconds(0.5);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void TipIsDueWhileFewerThanThreeOpenings(int counterOfTutor, bool shown)
    {
        var f = Returning(counterOfTutor);
        Assert.Equal(shown, f.IsActive("TutorialAboutPressedBgUI"));
        Assert.Equal(shown, f.Menu!.isShowTutorialAboutPressMainBtn);
    }

    /// <summary>
    /// Each round opens the choice on a new menu, which hides the tip, raises the stored counter by
    /// one and writes to the data folder. After the third opening the tip is no longer due, and a
    /// fourth must leave the counter at 3.
    /// </summary>
    [Fact]
    public void TipCountsEachOpeningAcrossMenusAndGoesAfterTheThird()
    {
        var f = Returning(counterOfTutor: 0);
        for (var opening = 1; opening <= 3; opening++)
        {
            Assert.True(f.IsActive("TutorialAboutPressedBgUI"));
            var writes = f.DataFolder.Writes;
            OpenSizeChoice(f);
            Assert.False(f.IsActive("TutorialAboutPressedBgUI"));
            Assert.Equal(opening, f.Data.GetUserCounterOfTutor());
            Assert.True(f.DataFolder.Writes > writes, "each opening is saved");

            f.Controller.GoPageMenu();
            f.Host.Seconds(0.5);
        }
        Assert.False(f.IsActive("TutorialAboutPressedBgUI"));
        Assert.False(f.Menu!.isShowTutorialAboutPressMainBtn);
        OpenSizeChoice(f);
        Assert.Equal(3, f.Data.GetUserCounterOfTutor());
    }

    [Fact]
    public void NoCompletedLevelMeansNoTipAndNoSizeChoice()
    {
        var user = ScreensFixture.Returning(0);
        // The counter of 0 would make the tip due, so its absence comes from the emptied results
        // alone. The same condition blocks the hold: 60 frames are a full second, past the 0.8 s,
        // and still nothing opens.
        user.levels_stars = [0, 0];
        user.levels_moves = [0, 0];
        var f = new ScreensFixture(user).Start();
        f.Host.Seconds(1);
        Assert.False(f.Menu!.isCanPressMainBtn);
        Assert.False(f.IsActive("TutorialAboutPressedBgUI"));
        Hold(f, MainBtn, 60);
        Assert.False(f.Menu.GetIsShowedPressed());
    }

    [Fact]
    public void AHoldShowsARingFillingAroundTheMainButtonUntilTheChoiceOpens()
    {
        var f = Returning();
        var ring = f.Menu!.MainBtn!.HoldRingUI!;
        Hold(f, MainBtn, 4);
        Assert.False(ring.GameObject.ActiveSelf); // a tap's worth of holding shows nothing
        f.Host.Frames(20);                         // 0.4 s: half way round
        Assert.True(ring.GameObject.ActiveSelf);
        // The angle is measured from the press and not from the moment the ring appears: 24 of 48
        // frames give half of 360 degrees.
        Assert.Equal(180, ring.EndAngle - ring.StartAngle, 1);
        f.Host.Frames(24);                         // 0.8 s: the choice opens and the ring goes
        Assert.True(f.Menu.GetIsShowedPressed());
        Assert.False(ring.GameObject.ActiveSelf);
        f.Host.Up(f.CenterOf(MainBtn));
        f.Host.Frame();

        // Without a completed level holding does nothing, and no ring promises otherwise.
        var user = ScreensFixture.Returning(0);
        user.levels_stars = [0, 0];
        user.levels_moves = [0, 0];
        var g = new ScreensFixture(user).Start();
        g.Host.Seconds(1);
        // For a player with a completed level, 30 frames would already show a ring more than half
        // full.
        Hold(g, MainBtn, 30);
        Assert.False(g.Menu!.MainBtn!.HoldRingUI!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(47, false)] // released just before 0.8 s: plays the next level
    [InlineData(48, true)]  // 0.8 s exactly: the size choice opens while the finger is down
    [InlineData(90, true)]
    public void HoldOfTheMainButton(int framesHeld, bool opensChoice)
    {
        var f = Returning();
        var at = f.CenterOf(MainBtn);
        Hold(f, MainBtn, framesHeld);
        Assert.Equal(opensChoice, f.Menu!.GetIsShowedPressed());
        Assert.Equal(opensChoice, f.IsActive("PressedUI"));

        // The mark is taken after the hold, so only the sounds of the release are compared.
        var sounds = f.AudioMark;
        f.Host.Up(at);
        f.Host.Frame();
        var button = f.Find(MainBtn).GetComponent<PageMenu_GoPageLocationByParametersBtn>()!;
        if (opensChoice)
        {
            // The release that ends an opening hold must not count as a tap as well: no Move
            // sounds, and the menu does not hide.
            Assert.True(button.isActivePressed);
            Assert.DoesNotContain("Move", f.SoundsSince(sounds));
            Assert.False(f.Menu.anim.IsInState("Hide"));
        }
        else
        {
            Assert.Equal(["Click", "Move"], f.SoundsSince(sounds));
            Assert.True(f.Menu.anim.IsInState("Hide"));
            Assert.Equal(Pages.Location, f.Menu.LeavingTo);
            // A short press asks for the next level, whereas a level opened from a size button has
            // isNext false.
            Assert.True(LevelOpenedAfterTheHide(f).isNext);
        }
    }

    /// <summary>
    /// A button opens the choice by a hold only once. The second hold is longer than the 0.8 s
    /// needed, yet its release plays a level as a tap would.
    /// </summary>
    [Fact]
    public void AButtonThatOpenedTheChoiceNeverOpensItAgainButStillPlays()
    {
        var f = Returning();
        OpenSizeChoice(f);
        var at = f.CenterOf(MainBtn);
        Hold(f, MainBtn, 60);
        f.Host.Up(at);
        f.Host.Frame();
        Assert.True(f.Menu!.anim.IsInState("Hide"));
        Assert.Equal(Pages.Location, f.Menu.LeavingTo);
    }

    [Fact]
    public void SizeLabelsCountCompletedOutOfTotalAndLockEmptySizes()
    {
        // 6 x 6: one of two completed; 11 x 11: two of three; 13 x 13 has no pack.
        var f = Returning(3, true, (10, 2, 9), (20, 3, 20), (22, 1, 30));
        OpenSizeChoice(f);
        var menu = f.Menu!;
        Assert.True(menu.TabletSizeUI.ActiveSelf);
        Assert.False(menu.PhoneSizeUI.ActiveSelf);
        // 11 x 11 and 12 x 12 appear in both the tablet and the phone set, so each has two labels
        // and Last picks one. Levels 20 and 22 are the two completed levels of the three in 11 x
        // 11.
        Assert.Equal("2/3", f.TextOf(menu.GetLevelsUI(11).Last()));
        Assert.Equal("0/1", f.TextOf(menu.GetLevelsUI(12).Last()));
        foreach (var size in new[] { 13, 14, 15 })
        {
            Assert.All(menu.GetLockUI(size), o => Assert.True(o.ActiveSelf));
            Assert.All(menu.GetLevelsUI(size), o => Assert.False(o.ActiveSelf));
        }

        f.Host.Tap(f.CenterOf("PageMenu_TabletSwitchBtn"));
        f.Host.Seconds(0.5);
        Assert.False(f.Data.GetUserIsTabletSwitchOn());
        Assert.True(menu.PhoneSizeUI.ActiveSelf);
        Assert.False(menu.TabletSizeUI.ActiveSelf);
        // The set now on show needs its own counts and locks: level 10 is the one completed of two
        // in 6 x 6, and 7 x 7 is locked.
        Assert.Equal("1/2", f.TextOf(menu.LevelsUI_6!));
        Assert.True(menu.LockUI_7!.ActiveSelf);
        // The two sets share the counts of 11 x 11 and 12 x 12.
        foreach (var size in new[] { 11, 12 })
        {
            // Distinct leaves a single text only if the labels in both sets agree.
            var texts = menu.GetLevelsUI(size).Select(f.TextOf).Distinct().ToArray();
            Assert.Equal(2, menu.GetLevelsUI(size).Count());
            Assert.Single(texts);
        }
        Assert.Equal("2/3", f.TextOf(menu.LevelsUI_11!));
    }

    /// <summary>
    /// Runs the two ways to the shop in separate games, each with its own sound mark, and then puts
    /// both through the same checks. The first player starts on the tablet set because 13 x 13 is
    /// tapped there.
    /// </summary>
    [Fact]
    public void LockedSizeDoesWhatTheShopButtonDoes()
    {
        var viaSize = Returning(3, true);
        OpenSizeChoice(viaSize);
        var sounds = viaSize.AudioMark;
        viaSize.Host.Tap(viaSize.CenterOf("PageMenu_GoPageLocationByParametersBtn_13x13"));
        var viaShop = Returning();
        var shopSounds = viaShop.AudioMark;
        viaShop.Host.Tap(viaShop.CenterOf("PageMenu_GoPageShopBtn"));

        foreach (var (f, mark) in new[] { (viaSize, sounds), (viaShop, shopSounds) })
        {
            Assert.False(f.Controller.pageRelocation!.anim!.IsInState("Show"), "no curtain for the shop");
            if (!f.Controller.IsPageRegistered(Pages.Shop.Name))
            {
                // No shop in this build: both say so and the menu stays.
                Assert.Equal(["NotThereYet"], Toasts(f));
                Assert.False(f.Menu!.anim.IsInState("Hide"));
                Assert.Equal(["Click", "NoWork"], f.SoundsSince(mark));
                continue;
            }
            Assert.Equal(Pages.Shop, f.Menu!.LeavingTo);
            Assert.True(f.Menu.anim.IsInState("Hide"));
            Assert.Equal(["Click", "Move"], f.SoundsSince(mark));
        }
    }

    public static TheoryData<string, string> NavigationButtons => new()
    {
        { "PageMenu_GoPageShopBtn", "Shop" },
        { "PageMenu_GoPageHistoryBtn", "History" },
        { "PageMenu_GoPageSettingsBtn", "Settings" },
        { "PageMenu_GoPageAchievementsBtn", "Achievements" },
        { "PageMenu_GoPageRateBtn", "Rate" },
    };

    /// <summary>
    /// Once the hide has begun, LeavingTo is fixed: a tap on another page's button changes nothing
    /// and makes no sound. Support opens a link instead of a page, so it still answers. The
    /// expected sounds are Click and Move from the first tap and Click from support.
    /// </summary>
    [Theory]
    [MemberData(nameof(NavigationButtons))]
    public void SecondTapDuringHideIsIgnoredButSupportIsNot(string button, string type)
    {
        var f = Returning();
        if (!f.Controller.IsPageRegistered("Page" + type))
        {
            // The menu does not hide for a page that is not there yet (see the test below).
            return;
        }
        var sounds = f.AudioMark;
        f.Host.Tap(f.CenterOf(button));
        Assert.Equal("Page" + type, f.Menu!.LeavingTo?.Name);
        Assert.True(f.Menu.anim.IsInState("Hide"));

        // Still hiding: every other navigation is ignored, the support button is not.
        f.Host.Tap(f.CenterOf(button == "PageMenu_GoPageRateBtn" ? "PageMenu_GoPageShopBtn" : "PageMenu_GoPageRateBtn"));
        f.Host.Tap(f.CenterOf("PageMenu_GoSupportBtn"));
        Assert.Equal("Page" + type, f.Menu.LeavingTo?.Name);
        Assert.Equal(["Click", "Move", "Click"], f.SoundsSince(sounds));
        Assert.Equal(["mailto:" + f.App.Main.email], f.Links.Opened);
        Assert.Equal("support_start", f.Analytics.Events[^1].Name);
    }

    /// <summary>
    /// Holds for either state of the page registry. A registered page must be open 0.3 s after the
    /// tap; for an unregistered one the menu has to stay in its Show state and remain usable.
    /// </summary>
    [Theory]
    [InlineData("PageMenu_GoPageShopBtn", "PageShop")]
    [InlineData("PageMenu_GoPageHistoryBtn", "PageHistory")]
    [InlineData("PageMenu_GoPageSettingsBtn", "PageSettings")]
    [InlineData("PageMenu_GoPageAchievementsBtn", "PageAchievements")]
    [InlineData("PageMenu_GoPageRateBtn", "PageRate")]
    public void NavigationButtonsReachTheirPageOrSayItIsNotThereYet(string button, string page)
    {
        var f = Returning();
        if (f.Controller.IsPageRegistered(page))
        {
            f.Host.Tap(f.CenterOf(button));
            f.Host.Seconds(0.3);
            Assert.Contains(page, f.PageNames);
            return;
        }
        var sounds = f.AudioMark;
        f.Host.Tap(f.CenterOf(button));
        f.Host.Seconds(0.3);
        // No fade out and back: the menu stays and a toast says the page is not there yet.
        Assert.Equal(["PageMenu"], f.PageNames);
        Assert.True(f.Menu!.anim.IsInState("Show"));
        Assert.Equal(["NotThereYet"], Toasts(f));
        Assert.Equal(["Click", "NoWork"], f.SoundsSince(sounds));
        // Counted before the second tap, so the single log line naming the page belongs to one
        // attempt.
        Assert.Single(f.LogText.ToString().Split('\n'), l => l.Contains(page, StringComparison.Ordinal));
        // Still answering: a second tap keeps the one toast.
        f.Host.Tap(f.CenterOf(button));
        f.Host.Frame();
        Assert.Equal(["NotThereYet"], Toasts(f));
        Assert.True(f.Menu.anim.IsInState("Show"));
    }

    /// <summary>
    /// Returns the kinds of the toasts on screen at this moment, so toasts piling up after repeated
    /// taps would show as repeated entries.
    /// </summary>
    private static string[] Toasts(ScreensFixture f) =>
        f.Controller.Notifications!.GetComponent<Notifications>()!.GetKindsOnScreen().ToArray();

    [Fact]
    public void FirstMenuShowsSlowlyAndALaterOneAtNormalSpeed()
    {
        // Does not use the Returning helper, whose wait would run past the show under test. At
        // speed 0.4 the show still plays after 0.7 s and has ended after 0.8 s, so at normal speed
        // it lasts between 0.28 and 0.32 s. The later menu gets one frame and 0.3 s to finish.
        var f = new ScreensFixture(ScreensFixture.Returning()).Start();
        var menu = f.Menu!;
        Assert.Equal(0.4f, menu.anim.Speed);
        f.Host.Seconds(0.7);
        Assert.True(menu.anim.IsPlaying("Show"));
        f.Host.Seconds(0.1);
        Assert.False(menu.anim.IsPlaying("Show"));
        Assert.Equal(1f, menu.anim.Speed);
        // The flag lives in the stored data and not in the menu, which is how the next menu object
        // knows to start at normal speed.
        Assert.False(f.Data.GetIsFirstAnimPageMenu());

        f.Controller.GoPageMenu();
        f.Host.Frame();
        var later = f.Menu!;
        Assert.NotSame(menu, later);
        Assert.Equal(1f, later.anim.Speed);
        f.Host.Seconds(0.3);
        Assert.False(later.anim.IsPlaying("Show"));
    }

    /// <summary>
    /// Each tap flips the stored choice at once, even during a slide. The first two taps go from
    /// phone to tablet and back, so the slide that set out towards the tablet set must still end on
    /// the phone set.
    /// </summary>
    [Fact]
    public void SwitchStoresTheChoiceAndATapDuringTheSlideEndsOnTheStoredSet()
    {
        var f = Returning(3, false);
        OpenSizeChoice(f);
        var menu = f.Menu!;
        var switchAt = f.CenterOf("PageMenu_TabletSwitchBtn");
        f.Host.Tap(switchAt);
        Assert.True(menu.isAnimSwitchSize);
        Assert.True(menu.PhoneSizeUI.ActiveSelf && menu.TabletSizeUI.ActiveSelf);
        f.Host.Tap(switchAt); // during the slide: stored at once, the slide goes on
        Assert.False(f.Data.GetUserIsTabletSwitchOn());
        f.Host.Seconds(1);
        Assert.False(menu.isAnimSwitchSize);
        Assert.True(menu.PhoneSizeUI.ActiveSelf);
        Assert.False(menu.TabletSizeUI.ActiveSelf);

        f.Host.Tap(switchAt);
        f.Host.Seconds(0.5);
        Assert.True(f.Data.GetUserIsTabletSwitchOn());
        Assert.True(menu.TabletSizeUI.ActiveSelf);
        Assert.False(menu.PhoneSizeUI.ActiveSelf);
    }

    /// <summary>
    /// The player has three completed levels: the one the state brings, with three stars, level 3
    /// with two and level 21 with one. So 5 x 5 shows 3 + 2 = 5 stars, 11 x 11 shows 1, and the
    /// total is 6. The Russian row checks the translation and its plural forms with the same
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "en", "5 x 5 · 2 / 3 · 5 stars", "Levels solved: 3 · stars: 6")]
    [InlineData(20, 7, "en", "11 x 11 · 1 / 3 · 1 star", "Levels solved: 3 · stars: 6")] // the size the button plays
    [InlineData(2, 1, "ru", "5 x 5 · 2 / 3 · 5 звёзд", "Пройдено уровней: 3 · звёзд: 6")]
    public void TheMenuShowsTheProgressOfTheSizeItPlaysAndOfTheWholeGame(int nextLevel, int nextPack, string language, string size, string total)
    {
        var user = ScreensFixture.Returning(3, false, (3, 2, 6), (21, 1, 9));
        (user.nextPlayLevelID, user.nextPlayPackID) = (nextLevel, nextPack);
        var f = new ScreensFixture(user, language: language).Start();
        f.Host.Seconds(1);
        Assert.Equal(size, f.TextOf(f.Menu!.ProgressUI!));
        Assert.Equal(total, f.TextOf(f.Menu.TotalUI!));
        // What the dump's texts give a check from outside.
        var texts = System.Text.Json.Nodes.JsonNode.Parse(f.App.DumpStateJson())!["texts"]!.AsArray();
        Assert.Contains(texts, t => (string?)t!["name"] == "ProgressText" && (string?)t["text"] == size
            && (string?)t["page"] == "PageMenu" && (bool?)t["clipped"] == false);
    }

    /// <summary>
    /// A plain tap on this button does what the 0.8 s hold does, and the button goes away once the
    /// choice is open.
    /// </summary>
    [Fact]
    public void TheSizeChoiceOpensFromItsButtonAsFromTheHold()
    {
        var f = Returning();
        Assert.True(f.IsActive("PageMenu_ShowSizeChoiceBtn"));
        f.Host.Tap(f.CenterOf("PageMenu_ShowSizeChoiceBtn"));
        f.Host.Frame();
        Assert.True(f.Menu!.GetIsShowedPressed());
        Assert.True(f.IsActive("PressedUI"));
        Assert.False(f.IsActive("PageMenu_ShowSizeChoiceBtn"));
    }

    /// <summary>
    /// A next level of 0 means that none is stored. The label then stays hidden even though the
    /// pack id is set to 1, so the pack alone must not decide.
    /// </summary>
    [Theory]
    [InlineData(20, 7, "11 x 11")] // the stored next level's pack
    [InlineData(0, 1, null)]       // nothing stored: no size is promised
    public void MainButtonShowsTheSizeOfTheStoredNextLevel(int nextLevel, int nextPack, string? size)
    {
        var user = ScreensFixture.Returning();
        user.nextPlayLevelID = nextLevel;
        user.nextPlayPackID = nextPack;
        var f = new ScreensFixture(user).Start();
        f.Host.Seconds(1);
        var label = f.Menu!.NextLevelSizeUI!;
        Assert.Equal(size != null, label.ActiveSelf);
        if (size != null)
        {
            Assert.Equal(size, f.TextOf(label));
        }
    }

    /// <summary>
    /// The flags are indexed by size, and after the choice has opened they are down because the
    /// counts are fresh. The network change raises those from 0 to 15 again. Lifting on a size
    /// recounts that size alone, so the flag of 6 drops while that of 5 stays up.
    /// </summary>
    [Fact]
    public void ANetworkChangeMakesTheMenuRecountOnTheNextLift()
    {
        var f = Returning();
        OpenSizeChoice(f);
        var menu = f.Menu!;
        Assert.All(Enumerable.Range(0, 16), i => Assert.False(menu.GetIsNeedUpdateLevelsIDLength(i)));

        ((FakeNetwork)f.Platform.Network).Reachability = NetworkReachability.NotReachable;
        f.Controller.SetInternetReachability(true);
        Assert.True(menu.isLoadedPhoneLevels, "an open choice is redrawn at once");
        Assert.All(Enumerable.Range(0, 16), i => Assert.True(menu.GetIsNeedUpdateLevelsIDLength(i)));

        f.Host.Tap(f.CenterOf("PageMenu_GoPageLocationByParametersBtn_6x6"));
        Assert.False(menu.GetIsNeedUpdateLevelsIDLength(6));
        Assert.True(menu.GetIsNeedUpdateLevelsIDLength(5));
        Assert.Equal(Pages.Location, menu.LeavingTo);
        var level = LevelOpenedAfterTheHide(f);
        var pack = f.Data.GetPackData(level.pack_id)!;
        Assert.Equal((6, 6, false), (pack.w, pack.h, level.isNext));
    }

    /// <summary>
    /// The same menu object is hidden and shown again, whereas GoPageMenu makes a new one, so its
    /// open size choice must survive. The show it returns through runs at normal speed, since the
    /// slow one belongs to the first menu.
    /// </summary>
    [Fact]
    public void AMenuShownAgainAfterAnOverlayComesBackThroughItsShow()
    {
        var f = Returning();
        OpenSizeChoice(f);
        var menu = f.Menu!;
        f.Controller.HideAllExcept("PageShop");
        f.Host.Seconds(0.5);
        f.Controller.ShowAllExcept("PageShop");
        f.Host.Frame();
        Assert.True(menu.anim.IsPlaying("Show"));
        Assert.Equal(1f, menu.anim.Speed);
        f.Host.Seconds(0.4);
        // The fields keep their values: the size choice is still open.
        Assert.True(menu.GetIsShowedPressed());
        Assert.True(f.IsActive("PressedUI"));
    }

    [Fact]
    public void EnterPlaysTheMainButtonAndEscapeIsIgnored()
    {
        var f = Returning();
        f.Host.Key("Escape");
        f.Host.Frame();
        Assert.False(f.Menu!.anim.IsInState("Hide"));
        f.Host.Key("Enter");
        f.Host.Frame();
        Assert.True(f.Menu.anim.IsInState("Hide"));
        Assert.Equal(Pages.Location, f.Menu.LeavingTo);
        // A second Enter during the hide must be ignored just like a second tap, and the silence
        // is the proof.
        var sounds = f.AudioMark;
        f.Host.Key("Enter");
        f.Host.Frame();
        Assert.Empty(f.SoundsSince(sounds));
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void TheFocusedMainButtonPlaysByKey(string key)
    {
        var f = Returning();
        var focus = f.Menu!.GetComponent<KeyFocus>()!;
        // The number of Tab presses needed depends on the focus order, so the loop ends at the
        // main button or after 20 tries. The assert that follows fails if the button was never
        // reached.
        for (var i = 0; i < 20 && focus.Focused?.GameObject.Name != "PageMenu_GoPageLocationByParametersBtn"; i++)
        {
            f.Host.Key("Tab");
            f.Host.Frame();
        }
        Assert.Equal("PageMenu_GoPageLocationByParametersBtn", focus.Focused?.GameObject.Name);
        f.Host.Key(key);
        f.Host.Frame();
        Assert.True(f.Menu.anim.IsInState("Hide"));
        Assert.Equal(Pages.Location, f.Menu.LeavingTo);
    }
}
