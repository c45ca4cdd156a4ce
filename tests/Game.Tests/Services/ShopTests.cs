/*
 * Plays the hint shop from tap to saved hint, with a headless host in place of a screen and a fake
 * advertising service in place of real videos. A test builds a World, which starts the game with a
 * chosen hint count, network state and video state, and then opens the shop by a tap or through
 * the controller. A tap on the lot starts the video, and the test decides when and how it ends by
 * calling Finish. Results are read from the toasts, the analytics events, the user data in memory
 * and the saved file. Time moves only when the test runs frames or seconds, so these come between
 * an action and its checks.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Play;
using Pairline.Game.Progress;
using Pairline.Game.Screens;
using Pairline.Game.Services;
using Pairline.Game.Tests.Screens;

namespace Pairline.Game.Tests.Services;

/// <summary>The hint page and the rewarded video, on the real templates with a fake advertising service.</summary>
public class ShopTests
{
    private sealed class World
    {
        /// <summary>
        /// The order matters: the hint count goes into the user before the fixture is built, and
        /// the fake advertising and the network state are in place before Start, so the game meets
        /// them while starting. Ready comes after the first five frames, with one more frame for
        /// the game to take it in.
        /// </summary>
        public World(int hints = 0, bool online = true, bool videoReady = true)
        {
            var user = ScreensFixture.Returning();
            user.hint = hints;
            Fixture = new ScreensFixture(user);
            Ads = new FakeAdvertising(Fixture.Scene);
            Fixture.Platform.Extra[typeof(IAdvertising)] = Ads;
            Online = online;
            Fixture.Start();
            Fixture.Host.Frames(5);
            if (videoReady)
            {
                Ads.Ready();
                Fixture.Host.Frame();
            }
        }

        public ScreensFixture Fixture { get; }
        public FakeAdvertising Ads { get; }
        public HeadlessHost Host => Fixture.Host;
        public Controller Controller => Fixture.Controller;
        public Data Data => Fixture.Data;

        public bool Online
        {
            // Changes only what the fake network reports. A test that changes it after the start
            // also calls SetInternetReachability on the controller, so that both agree.
            set => ((FakeNetwork)Fixture.Platform.Network).Reachability =
                value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }

        /// <summary>
        /// Looked up again at each read, so it turns null once the page has closed; the tests rely
        /// on that to see the shop go.
        /// </summary>
        public PageShop? Shop => Controller.GetPage<PageShop>(Pages.Shop);
        public PageLocation? Level => Controller.GetPage<PageLocation>(Pages.Location);
        /// <summary>
        /// Read from the dumped state at the moment of the call: a toast that has run out is no
        /// longer in it, so a check must come soon after its cause.
        /// </summary>
        public string[] Toasts => Controller.notifications!.DumpState().AsArray().Select(n => n!.GetValue<string>()).ToArray();
        /// <summary>
        /// Decodes the saved "usr" file instead of asking Data, so it shows a hint only once it has
        /// really been written.
        /// </summary>
        public int HintsOnDisk => UserDataFile.Decode(Fixture.DataFolder.Files[Fixture.DataFolder.PathOf("usr")]).hint;
        public List<string> Events => Fixture.Analytics.Names.ToList();

        /// <summary>Opens level 2 and waits until it can be played.</summary>
        public World OnLevel()
        {
            Controller.GoPageLocation(new LevelRequest(1, 2, false, LevelOrigin.Menu));
            Host.Seconds(1.5);
            Assert.NotNull(Level);
            return this;
        }

        public void Tap(string name)
        {
            // Fails here, with the name, when nothing active can be tapped; otherwise a wrong name
            // would only show up later as a missing effect.
            Assert.True(Host.Tap(name), $"no active {name}");
            Host.Frames(2);
        }

        public string HintCountOnLevel => Fixture.TextOf(Level!.HintAmountUI);
    }

    [Fact]
    public void TheHintButtonWithNoHintOpensTheShopAndAVideoWatchedToTheEndEarnsExactlyOneSavedHint()
    {
        var w = new World(hints: 0).OnLevel();
        w.Tap("PageLocation_HintBtn");
        // Marks the point from which events count, so the page visit made by opening the level
        // stays out of the comparison below. LastIndexOf gives -1 when the event is missing, hence
        // the check before it is used.
        var noHint = w.Events.LastIndexOf("level_no_hint");
        Assert.True(noHint >= 0);
        // Compares the whole filtered list, so a second page visit or a store event out of order
        // fails too.
        Assert.Equal(["page_visit", "store_start"], w.Events.Skip(noHint + 1).Where(e => e.StartsWith("page_visit") || e.StartsWith("store")));
        Assert.Equal("hints", w.Shop!.currentTab);
        // The level page is still loaded under the shop, only inactive, which is why Level is not
        // null here.
        Assert.False(w.Level!.GameObject.ActiveSelf);
        w.Host.Seconds(0.5);

        w.Tap("PageShop_LotBtn");
        Assert.Equal(["RewardedVideo1"], w.Ads.Shown);
        Assert.Contains("store_buy", w.Events);
        Assert.Contains("ADS_start", w.Events);
        w.Ads.Finish(AdsShowResult.Finished);
        w.Host.Frames(2);

        Assert.Equal(1, w.Data.GetUserHint());
        Assert.Equal(1, w.HintsOnDisk);
        Assert.Contains("BoughtSuccess", w.Toasts);
        Assert.Contains("ADS_success", w.Events);
        // The level page under the shop has its count redrawn before it comes back.
        Assert.Equal("1", w.HintCountOnLevel);
        // Hints can be bought again: the lot is still listed after it has paid out.
        Assert.Single(w.Shop!.DumpState()["lots"]!.AsArray());

        w.Host.Key("Escape");
        w.Host.Seconds(0.5);
        Assert.Null(w.Shop);
        Assert.True(w.Level!.GameObject.ActiveSelf);
        Assert.Equal("1", w.HintCountOnLevel);
    }

    // result, online when it ends, toast, analytics event
    public static TheoryData<AdsShowResult, bool, string, string> EndsWithoutAHint => new()
    {
        { AdsShowResult.Skipped, true, "BoughtFail", "ADS_skipped" },
        { AdsShowResult.Failed, true, "ADSError", "ADS_failure" },
        { AdsShowResult.Skipped, false, "NoInternet", "ADS_skipped" },
        { AdsShowResult.Failed, false, "NoInternet", "ADS_failure" },
    };

    [Theory]
    [MemberData(nameof(EndsWithoutAHint))]
    public void AVideoCutShortOrFailedGrantsNothing(AdsShowResult result, bool online, string toast, string analytics)
    {
        // Starting from 2 hints instead of 0 lets the test see a hint taken away as well as one
        // granted.
        var w = new World(hints: 2);
        w.Controller.GoPageShop("hints");
        w.Host.Seconds(0.5);
        w.Tap("PageShop_LotBtn");
        // Counted after the tap, so saves made while starting or opening the shop do not matter;
        // an equal count later means that the end of the video wrote nothing.
        var writes = w.Fixture.DataFolder.Writes;
        // The connection drops while the video is open. The toast then follows the network and the
        // event still follows the result: Skipped while offline gives "NoInternet" together with
        // "ADS_skipped".
        if (!online)
        {
            w.Online = false;
            w.Controller.SetInternetReachability(false);
        }
        w.Ads.Finish(result);
        w.Host.Frames(2);
        Assert.Equal(2, w.Data.GetUserHint());
        Assert.Equal(writes, w.Fixture.DataFolder.Writes);
        Assert.Contains(toast, w.Toasts);
        Assert.DoesNotContain("BoughtSuccess", w.Toasts);
        Assert.Contains(analytics, w.Events);
    }

    [Fact]
    public void AVideoThatIsNotReadySaysSoAndAnotherPlacementChangesNothing()
    {
        var w = new World(hints: 2, videoReady: false);
        w.Controller.GoPageShop("hints");
        w.Host.Seconds(0.5);
        w.Tap("PageShop_LotBtn");
        Assert.Empty(w.Ads.Shown);
        Assert.Contains("ADSIsNotReady", w.Toasts);

        // Readiness belongs to a placement: news about another one must leave the flag for the
        // rewarded video false.
        w.Ads.Ready("SomethingElse");
        w.Host.Frame();
        Assert.False(w.Data.GetIsRewardedVideo1Ready());
        w.Ads.Ready();
        w.Host.Frame();
        w.Tap("PageShop_LotBtn");
        // The video shown is the shop's own, but the end is reported under another name, so the
        // count stays at 2 even though the result is Finished.
        w.Ads.Finish(AdsShowResult.Finished, "SomethingElse");
        w.Host.Frames(2);
        Assert.Equal(2, w.Data.GetUserHint());
        Assert.DoesNotContain("ADS_success", w.Events);
    }

    [Fact]
    public void FromTheMenuThePacksTabIsEmptyAndSaysSoTheHintsTabHasTheVideoLot()
    {
        var w = new World(hints: 2);
        w.Tap("PageMenu_GoPageShopBtn");
        w.Host.Seconds(1);
        var shop = w.Shop!;
        Assert.Equal("packs", shop.currentTab);
        Assert.True(shop.PacksEmptyUI!.ActiveInHierarchy);
        // The search is limited to active objects, so a lot that exists in the hidden hints tab
        // would not count.
        Assert.Null(w.Fixture.Scene.Find("PageShop_LotBtn", activeOnly: true));
        Assert.True(w.Host.DrawList.HasText("No packs to buy"));

        // The packs tab is already open, so this tap switches nothing and must not be logged as a
        // switch.
        w.Tap("PageShop_TabPacksBtn");
        Assert.DoesNotContain("store_switch", w.Events);
        // The empty tab's own button leads to the hints, as their tab does.
        w.Tap("PageShop_GoTabHintsBtn");
        Assert.Single(w.Events, e => e == "store_switch");
        Assert.Equal("hints", shop.currentTab);
        // The lot is looked for only after one more frame, which gives the newly opened tab time
        // to show its list.
        w.Host.Frame();
        Assert.NotNull(w.Fixture.Scene.Find("PageShop_LotBtn", activeOnly: true));
        Assert.True(w.Host.DrawList.HasText("1 hint — watch a video"));
    }

    [Fact]
    public void ATapOnTheLotWhileTheListIsDraggedDoesNothing()
    {
        var w = new World(hints: 2);
        w.Controller.GoPageShop("hints");
        w.Host.Seconds(0.5);
        // The flag is set by hand in place of a real drag, and BuySomething is called directly, so
        // the refusal has to come from the shop and not from the way the host delivers taps.
        w.Shop!.scroller_hints.isDraged = true;
        w.Shop.BuySomething(0);
        Assert.DoesNotContain("store_buy", w.Events);
        Assert.Empty(w.Ads.Shown);
        w.Shop.scroller_hints.isDraged = false;
        // The same call now goes through, which shows that the drag flag alone held it back.
        w.Shop.BuySomething(0);
        Assert.Equal(["RewardedVideo1"], w.Ads.Shown);
    }

    [Fact]
    public void OfflineTheHintsTabListsNothingUntilTheNetworkComesBack()
    {
        var w = new World(hints: 2, online: false);
        w.Controller.GoPageShop("hints");
        w.Host.Seconds(0.5);
        Assert.Contains("NoInternet", w.Toasts);
        Assert.Empty(w.Shop!.DumpState()["lots"]!.AsArray());
        Assert.True(w.Shop.HintsEmptyUI!.ActiveInHierarchy);

        // The shop stays open here: its list has to fill by itself once the controller hears of
        // the network, without the page being opened again.
        w.Online = true;
        w.Controller.SetInternetReachability(true);
        w.Host.Frames(2);
        Assert.Single(w.Shop.DumpState()["lots"]!.AsArray());
        Assert.False(w.Shop.HintsEmptyUI.ActiveInHierarchy);
    }

    [Fact]
    public void AVideoThatEndsAfterTheShopClosedStillGrantsAndSavesItsHint()
    {
        var w = new World(hints: 0).OnLevel();
        w.Controller.GoPageShop("hints");
        w.Host.Seconds(0.5);
        w.Tap("PageShop_LotBtn");
        // Closes the shop while its video is still running, so the reward below cannot depend on
        // the page that asked for it.
        w.Shop!.GoBackClick();
        w.Host.Seconds(0.5);
        Assert.Null(w.Shop);
        w.Ads.Finish(AdsShowResult.Finished);
        w.Host.Frames(2);
        Assert.Equal(1, w.HintsOnDisk);
        Assert.Equal("1", w.HintCountOnLevel);
    }

    [Fact]
    public void Offline_from_the_menu_the_packs_tab_keeps_the_offline_toast()
    {
        var w = new World(hints: 2, online: false);
        w.Host.Seconds(6); // the start's own offline toast has gone
        // With no such toast left, the one found after the shop opens must come from opening it.
        Assert.DoesNotContain("NoInternet", w.Toasts);
        w.Tap("PageMenu_GoPageShopBtn");
        w.Host.Seconds(1);
        Assert.Equal("packs", w.Shop!.currentTab);
        Assert.Contains("NoInternet", w.Toasts);
    }
}
