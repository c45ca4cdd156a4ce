using System.Numerics;
using System.Text.Json.Nodes;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Core;

/// <summary>The whole application on fakes: a small content fixture, an in-memory data folder.</summary>
public class StartUpTests
{
    // Two packs of 5 x 5; each level is five one-row lines, so it decodes and can be played.
    private static string Level(int id) =>
        $"{{\"id\":{id},\"w\":5,\"h\":5,\"cs\":[" +
        string.Join(",", Enumerable.Range(0, 25).Select(k => $"\"{(char)('A' + k / 5)}{k % 5}\"")) + "]}";

    /// <summary>
    /// Pack 1 holds levels 1 and 2, pack 2 holds level 3, so the request (2, 3) used further down
    /// means pack 2, level 3. The level list of each pack is in a file of its own, which lets a
    /// test ask for a pack that has not been read yet.
    /// </summary>
    private static void AddContent(InMemoryContentFiles content)
    {
        content.Files["packs.json"] = "{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":[1,2]},{\"id\":2,\"w\":5,\"h\":5,\"lid\":[3]}]}";
        content.Files["levels_1.json"] = "{\"levels\":[" + Level(1) + "," + Level(2) + "]}";
        content.Files["levels_2.json"] = "{\"levels\":[" + Level(3) + "]}";
    }

    /// <summary>
    /// Without a user no data/usr file is written, and the game starts as for a new player. The
    /// other defaults are online, a release build and no options.
    /// </summary>
    private static CoreHarness App(UserData? user = null, bool online = true, bool debug = false, GameOptions? options = null,
        Action<GameApp>? setUp = null)
    {
        // Two stages: configure fills the platform fakes, while beforeFirstFrame gets the built
        // app and can replace templates before a frame has used them. The casts tie this helper to
        // the fake classes the harness supplies.
        var h = new CoreHarness(configure: p =>
        {
            AddContent((InMemoryContentFiles)p.Content);
            if (user != null)
            {
                ((InMemoryDataFolder)p.DataFolder).Files["data/usr"] = UserDataFile.Encode(user);
            }
            ((FakeNetwork)p.Network).Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            ((FixedBuildInfo)p.Build).IsDebugBuild = debug;
        }, options: options, beforeFirstFrame: app =>
        {
            // Registered ahead of setUp, so that a test's own template, such as the inactive
            // curtain, wins over what is set here.
            StandInPage.RegisterAll(app.Controller);
            app.Controller.TemplateNotifications = RecordingToasts.Template();
            // The recording component has to be on this object before the first frame, since the
            // GooglePlay helper below casts the controller's service to that class.
            var gp = app.Scene.CreateObject("GooglePlay");
            gp.AddComponent<RecordingGamesService>();
            app.Controller.GooglePlay = gp;
            setUp?.Invoke(app);
        });
        return h;
    }

    /// <summary>
    /// One finished level, stored at index 1 with 3 stars and 5 moves; the totals of 1 level and 3
    /// stars agree with it. The play time of 7 is the base for the minute tests.
    /// </summary>
    private static UserData Returning() => new() { levels_stars = [0, 3], levels_moves = [0, 5], allLevelsAmount = 1, allStarsAmount = 3, timeInGame = 7 };

    /// <summary>Steps frames until the application has started; returns the scene time of that frame.</summary>
    private static double RunUntilStarted(CoreHarness h, int maxFrames = 30)
    {
        // The limit turns a start that never comes into a failure that shows the log, instead of
        // an endless loop.
        for (var i = 0; i < maxFrames; i++)
        {
            h.Host.Frame();
            if (h.Data.GetIsAppStarted())
            {
                return h.Host.Scene.Time;
            }
        }
        throw new Xunit.Sdk.XunitException("the application did not start; log:\n" + h.LogText);
    }

    /// <summary>
    /// These casts let a null through, so call the helpers after the start, when the controller has
    /// its toast manager and games service.
    /// </summary>
    private static RecordingToasts Toasts(CoreHarness h) => (RecordingToasts)h.Controller.notifications!;
    private static RecordingGamesService GooglePlay(CoreHarness h) => (RecordingGamesService)h.Controller.googlePlay!;
    private static int Count(CoreHarness h, string name) => h.Analytics.Names.Count(n => n == name);

    [Fact]
    public void CurtainFirstThenLoaderStartsOnceWithTheReadyEvent()
    {
        var h = App(Returning());
        h.Host.Frame();
        // The curtain is made during the first frame; the loader needs the following frames.
        Assert.True(h.Data.GetIsLoadedPageRelocation());
        // The start needs both flags, curtain and loader, and whichever comes last triggers it.
        // This test covers the curtain-first order, the next one the reverse.
        Assert.False(h.Data.GetIsLoadedLoader());
        Assert.False(h.Data.GetIsAppStarted());
        RunUntilStarted(h);

        // Take(2) fixes the order of the first two events and leaves room for later ones.
        Assert.Equal(["game_start", "game_ready"], h.Analytics.Names.Take(2));
        var ready = h.Analytics.Events.Single(e => e.Name == "game_ready").Parameters;
        Assert.Equal(new Dictionary<string, object>
        {
            ["time_in_game"] = 7,
            ["hints"] = 5,
            ["hints_used"] = 0,
            ["levels_amount"] = 1,
            ["stars_amount"] = 3,
        }, ready);

        // A third call changes nothing: no second event, no second play-time step.
        h.Controller.TryStartApp();
        // 61 seconds pass one full minute, so 7 becomes 8; a second running counter would have
        // made it 9.
        h.Host.Seconds(61);
        Assert.Equal(1, Count(h, "game_ready"));
        Assert.Equal(8, h.Data.GetUserTimeInGame());
    }

    [Fact]
    public void LoaderFirstThenCurtainStartsWhenTheCurtainIsCreated()
    {
        var h = App(Returning(), setUp: app =>
        {
            var size = app.Scene.CanvasSize;
            // A curtain that stays inactive: its creation step waits until it is shown.
            app.Controller.TemplatePageRelocation = new Template("PageRelocation", root =>
            {
                Pairline.Game.Templates.CoreTemplates.BuildPageRelocation(root, size);
                root.SetActive(false);
            });
        });
        // Ten frames are enough for the loader to finish, so from here the start is held back by
        // the curtain alone.
        h.Host.Frames(10);
        Assert.True(h.Data.GetIsLoadedLoader());
        Assert.False(h.Data.GetIsLoadedPageRelocation());
        Assert.False(h.Data.GetIsAppStarted());
        Assert.Equal(0, Count(h, "game_ready"));
        Assert.False(h.Controller.CheckPageMenu());

        // Activating the curtain lets its creation step run in the next frame. That step finds the
        // loader done and starts the game within the same frame.
        h.Controller.PageRelocation!.SetActive(true);
        h.Host.Frame();
        Assert.True(h.Data.GetIsAppStarted());
        Assert.Equal(1, Count(h, "game_ready"));
        Assert.True(h.Controller.CheckPageMenu());
    }

    [Fact]
    public void ReturningPlayerSeesTheMenuAtOnceWithTheCurtainOutOfSight()
    {
        var h = App(Returning());
        RunUntilStarted(h);
        Assert.Equal("""[{"name":"PageMenu","active":true}]""", h.Controller.DumpPages().ToJsonString());
        Assert.True(h.Data.GetIsFirstAnimPageMenu());
        // The curtain object still exists at this point, so its touch area must be off or it could
        // take touches meant for the menu.
        Assert.False(h.Controller.PageRelocation!.GetComponent<TouchArea>()!.Enabled);
        // One second is longer than the half-second delay after which a new player gets the
        // tutorial level, so this shows that a returning player is not sent there.
        h.Host.Seconds(1);
        Assert.False(h.Controller.CheckPageLocation());
    }

    [Fact]
    public void NewPlayerGetsTheTutorialLevelOneFrameAndHalfASecondAfterTheStart()
    {
        var h = App();
        var started = RunUntilStarted(h);
        Assert.False(h.Data.GetIsFirstAnimPageMenu());
        Assert.False(h.Controller.CheckPageMenu());
        var curtain = h.Controller.PageRelocation!.GetComponent<Animator>()!;
        Assert.Equal("Show", curtain.CurrentStateName);

        var step = h.Host.Step;
        // The page must be missing before every frame up to one step plus 0.5 s after the start,
        // and present right after the frame that reaches it. The 1e-6 absorbs rounding in the
        // summed frame times, which could otherwise ask for one frame too many and fail the check
        // inside the loop.
        while (h.Host.Scene.Time < started + step + 0.5 - 1e-6)
        {
            Assert.False(h.Controller.CheckPageLocation(), $"level page already at {h.Host.Scene.Time - started:0.000} s");
            h.Host.Frame();
        }
        Assert.True(h.Controller.CheckPageLocation());
        var page = h.Controller.GetPage<StandInPage>("PageLocation")!;
        // Pack 1, level 1, with the third argument true; the requests for a chosen level in the
        // other tests pass false there.
        Assert.Equal(new LevelRequest(1, 1, true, LevelOrigin.Menu), page.Request);
    }

    [Fact]
    public void PlayTimeGrowsEveryMinuteAndIsSaved()
    {
        var h = App(Returning());
        RunUntilStarted(h);
        // Taken after the start, so that writes made while starting do not count towards the one
        // expected per minute.
        var writes = h.DataFolder.Writes;
        h.Host.Seconds(59);
        Assert.Equal(7, h.Data.GetUserTimeInGame());

        // 59 + 1.1 = 60.1 s crosses the first minute. The user's total goes from 7 to 8, while the
        // session count begins at 0 and becomes 1.
        h.Host.Seconds(1.1);
        Assert.Equal((8, 1), (h.Data.GetUserTimeInGame(), h.Data.GetTimeInGameSession()));
        Assert.Equal(writes + 1, h.DataFolder.Writes);
        // Decoding the stored file proves that the new total was written, not just changed in
        // memory.
        Assert.Equal(8, UserDataFile.Decode(h.DataFolder.Files["data/usr"]).timeInGame);

        h.Host.Seconds(60);
        Assert.Equal((9, 2), (h.Data.GetUserTimeInGame(), h.Data.GetTimeInGameSession()));
        Assert.Equal(9, UserDataFile.Decode(h.DataFolder.Files["data/usr"]).timeInGame);
    }

    [Fact]
    public void OfflineAtTheStartShowsNoInternetAndStillOpensTheFirstPage()
    {
        var h = App(Returning(), online: false);
        RunUntilStarted(h);
        Assert.Equal(["NoInternet"], Toasts(h).OnScreen);
        Assert.True(h.Controller.CheckPageMenu());
        Assert.Equal(1, GooglePlay(h).Activations); // the component's own start, not a network gate
        Assert.Empty(GooglePlay(h).Calls);
        // The return value tells whether the player is offline: true here, false in the online
        // test that follows.
        Assert.True(h.Controller.TryShowNotificationNoInternet());
    }

    [Fact]
    public void OnlineAtTheStartSignsInAndShowsNoToast()
    {
        var h = App(Returning());
        RunUntilStarted(h);
        Assert.Empty(Toasts(h).OnScreen);
        Assert.Equal(1, GooglePlay(h).Activations);
        // Activation happens once with or without a network; the sign-in request is what depends
        // on being online.
        Assert.Equal(["SignIn"], GooglePlay(h).Calls);
        Assert.False(h.Controller.TryShowNotificationNoInternet());
    }

    /// <summary>
    /// Rows 1 and 2 ask for a refresh without a change, rows 5 and 6 change without asking, and
    /// neither pair has an effect on screens or service. Rows 3 and 4 do both, and of these only
    /// the step from offline to online signs in.
    /// </summary>
    [Theory]
    // was online, now, refresh asked -> screens refreshed, games service woken
    [InlineData(true, true, true, 0, false)]
    [InlineData(false, false, true, 0, false)]
    [InlineData(false, true, true, 1, true)]
    [InlineData(true, false, true, 1, false)]
    [InlineData(false, true, false, 0, false)]
    [InlineData(true, false, false, 0, false)]
    public void NetworkChangesRefreshTheScreensOnlyWhenAskedAndChanged(bool before, bool after, bool isUpdateScreens,
        int refreshes, bool signIn)
    {
        var h = App(Returning(), online: before);
        RunUntilStarted(h);
        // Opens a second page, so the refresh can be seen to reach the menu as well as the shop.
        h.Controller.GoPageShop("hints");
        h.Host.Frame();
        var menu = h.Controller.GetPage<StandInPage>("PageMenu")!;
        var shop = h.Controller.GetPage<StandInPage>("PageShop")!;
        // A start while online has already signed in once. The calls can be cleared, but the
        // activation count has a private setter, so it is compared with a baseline.
        GooglePlay(h).Calls.Clear();
        var activations = GooglePlay(h).Activations;

        // App starts online with the local network kind and this line uses the carrier kind. In
        // the first row the kind therefore changes while the game stays online, and that must not
        // count as a change.
        h.Network.Reachability = after ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        h.Controller.SetInternetReachability(isUpdateScreens);

        // The stored state follows the network in all six rows, including those that refresh
        // nothing.
        Assert.Equal((after, true), (h.Data.GetIsInternetReachability(), h.Data.GetIsSetInternetReachability()));
        Assert.Equal((refreshes, refreshes), (menu.ScreenUpdates, shop.ScreenUpdates));
        Assert.Equal(signIn ? 1 : 0, GooglePlay(h).Activations - activations);
        Assert.Equal(signIn ? ["SignIn"] : [], GooglePlay(h).Calls);
    }

    [Fact]
    public void HintPageQueriesTheNetworkAgainAndWarnsWhileOffline()
    {
        var h = App(Returning());
        RunUntilStarted(h);
        // The controller is not told of the change, so the toast below can appear only if opening
        // the shop asks the network again.
        h.Network.Reachability = NetworkReachability.NotReachable;
        h.Controller.GoPageShop("packs");
        Assert.Equal(["NoInternet"], Toasts(h).OnScreen);
        Assert.Equal(new ShopRequest("packs"), h.Controller.GetPage<StandInPage>("PageShop")!.Request);
        // The menu is hidden, not destroyed: its slot still holds the object.
        Assert.False(h.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);
    }

    [Fact]
    public void DebugBuildSendsNoEventAtAll()
    {
        var h = App(Returning(), debug: true);
        RunUntilStarted(h);
        // Support sends an event in a release build, and the 61 seconds also cover a play-time
        // step. The link must open all the same.
        h.Controller.GoSupport();
        h.Host.Seconds(61);
        Assert.Empty(h.Analytics.Events);
        Assert.Equal(["mailto:support@pairline.example.org"], h.Links.Opened);
    }

    [Fact]
    public void SupportSendsItsEventThenOpensTheMailLink()
    {
        var h = App(Returning());
        RunUntilStarted(h);
        h.Controller.GoSupport();
        h.Controller.GoFacebook();
        // Read after GoFacebook, so finding support_start last also shows that the Facebook link
        // adds no event of its own.
        var e = h.Analytics.Events[^1];
        Assert.Equal("support_start", e.Name);
        Assert.Equal("support@pairline.example.org", e.Parameters["email"]);
        Assert.Equal(["mailto:support@pairline.example.org", h.App.Main.linkToFB], h.Links.Opened);
    }

    [Fact]
    public void ResetStartsAgainAsANewPlayerAndReplacesEveryPage()
    {
        var h = App(Returning());
        RunUntilStarted(h);
        h.Controller.GoPageSettings();
        h.Host.Frame();
        var before = h.Data.GetUserData()!;
        // The figures are copied before the reset, because the event must report the old progress
        // and the user data may no longer hold it afterwards.
        var reported = new Dictionary<string, object>
        {
            ["stars"] = before.allStarsAmount,
            ["levels"] = before.allLevelsAmount,
            ["time"] = before.timeInGame,
            ["hint_used"] = before.hintUsed,
            ["hint"] = before.hint,
        };

        h.Controller.ResetUser();
        Assert.Equal(reported, h.Analytics.Events.Single(e => e.Name == "reset_user").Parameters);
        // Checked before another frame runs: the emptied record must be on disk when ResetUser
        // returns.
        Assert.Empty(UserDataFile.Decode(h.DataFolder.Files["data/usr"]).levels_stars);
        // Long enough for the new player's half-second delay to pass. The menu and settings pages
        // must then be gone, with the level page alone in their place.
        h.Host.Seconds(0.6);
        Assert.Equal(["PageLocation"], h.Controller.ExistingPages().Select(s => s.Name));
        Assert.Equal(1, Count(h, "game_ready"));
    }

    [Fact]
    public void LevelOfAPackNotReadYetOpensOnceItsFileIsRead()
    {
        var h = App(Returning());
        RunUntilStarted(h);
        // Pack 2 has not been read at this point, so the request has to wait; the menu stays until
        // the level can be shown.
        h.Controller.GoPageLocation(new LevelRequest(2, 3, false, LevelOrigin.History));
        Assert.False(h.Controller.CheckPageLocation());
        Assert.True(h.Controller.CheckPageMenu());
        h.Host.Frames(2);
        Assert.Contains("content/levels_2.json", h.Content.Reads);
        Assert.Equal(["PageLocation"], h.Controller.ExistingPages().Select(s => s.Name));
        Assert.Equal(new LevelRequest(2, 3, false, LevelOrigin.History), h.Controller.GetPage<StandInPage>("PageLocation")!.Request);

        // Again while it exists: the level page is replaced (a restart).
        var first = h.Controller.GetPageSlot("PageLocation").Object!;
        h.Controller.GoPageLocation(new LevelRequest(2, 3, false, LevelOrigin.History));
        h.Host.Frame();
        // The old object is compared by reference, since a page with the same name and request
        // exists again and would hide a missing replacement.
        Assert.False(first.Exists);
        Assert.True(h.Controller.CheckPageLocation());
    }

    [Fact]
    public void OpenLevelOptionGoesToThatLevelInsteadOfTheFirstPage()
    {
        // No user is given, so without the option this player would get the tutorial, level 1 of
        // pack 1.
        var h = App(options: new GameOptions { OpenLevel = (2, 3) });
        RunUntilStarted(h);
        h.Host.Frames(5);
        Assert.Equal(["PageLocation"], h.Controller.ExistingPages().Select(s => s.Name));
        Assert.Equal(new LevelRequest(2, 3, false, LevelOrigin.Menu), h.Controller.GetPage<StandInPage>("PageLocation")!.Request);
        // Waits past the tutorial's half-second delay, which would by now have replaced the
        // requested level if it were still pending.
        h.Host.Seconds(1);
        Assert.Equal(new LevelRequest(2, 3, false, LevelOrigin.Menu), h.Controller.GetPage<StandInPage>("PageLocation")!.Request);
    }

    [Fact]
    public void StateDumpHoldsPagesToastsAndUser()
    {
        // Offline, so that the dump has a toast to show beside the page.
        var h = App(Returning(), online: false);
        RunUntilStarted(h);
        var dump = JsonNode.Parse(h.App.DumpStateJson())!;
        Assert.Equal("PageMenu", (string)dump["pages"]![0]!["name"]!);
        Assert.Equal("NoInternet", (string)dump["toasts"]![0]!);
        Assert.Equal(7, (int)dump["user"]!["timeInGame"]!);
        // The indexer gives null for a missing key and for a JSON null alike, so both forms pass
        // while no level is open.
        Assert.Null(dump["level"]);
    }

    [Fact]
    public void ContentThatCannotBeReadShowsTheDamagePageAndNeverStarts()
    {
        // The plain harness is used because App would add content. RunUntilStarted does not fit
        // either, as it throws when the game does not start.
        var h = new CoreHarness();
        h.Host.Frames(20);
        Assert.False(h.Data.GetIsAppStarted());
        // game_start is sent even when the content fails; game_ready belongs to a completed start.
        Assert.Equal("game_start", h.Analytics.Names.First());
        Assert.DoesNotContain("game_ready", h.Analytics.Names);
        Assert.Equal(["PageDamage"], h.Controller.ExistingPages().Select(p => p.Name));
    }
}
