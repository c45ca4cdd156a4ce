using System.Numerics;
using Pairline.Game.Core;

namespace Pairline.Game.Tests.Core;

public class PageStackTests
{
    private static CoreHarness WithPages(params string[] names)
    {
        var h = new CoreHarness(content: new CoreHarness.PendingContent());
        StandInPage.RegisterAll(h.Controller, names);
        h.Host.Frame();
        return h;
    }

    /// <summary>
    /// The order is that of ExistingPages, and the comparisons below depend on it.
    /// </summary>
    private static string[] Existing(CoreHarness h) => h.Controller.ExistingPages().Select(s => s.Name).ToArray();

    [Fact]
    public void CreatePlacesThePageAndItsCreationStepSeesParametersAndModels()
    {
        var h = WithPages();
        var obj = h.Controller.CreatePage(Pages.Location, new LevelRequest(3, 7, true, LevelOrigin.History))!;
        var page = obj.GetComponent<StandInPage>()!;
        // The component is there at once, but its creation step waits for the next frame. By then
        // the request and the models must be in place, as the checks after the frame show.
        Assert.Null(page.RequestAtStart);
        h.Host.Frame();

        Assert.Equal("PageLocation", obj.Name);
        Assert.Same(h.Controller.Layers[1], obj.Parent);
        Assert.Equal(new Vector3(0, 0, -1), obj.LocalPosition);
        Assert.Equal(new LevelRequest(3, 7, true, LevelOrigin.History), page.RequestAtStart);
        Assert.True(page.ModelsAtStart);
        Assert.True(h.Controller.CheckPageLocation());
        Assert.Same(page, h.Controller.GetPage<StandInPage>("PageLocation"));
    }

    [Fact]
    public void ReplacingPageRemovesEveryOtherPageAtTheEndOfTheFrame()
    {
        var h = WithPages();
        // Create calls leave other pages alone, so three pages stand side by side before the Go
        // call has to clear them.
        h.Controller.CreatePage(Pages.Location, new LevelRequest(1, 1, true, LevelOrigin.Menu));
        h.Controller.CreatePage(Pages.GoNextLevel, new ResultRequest(new LevelRequest(1, 1, true, LevelOrigin.Menu), 3, 3, 4, 4));
        h.Controller.CreatePageRate(true);
        h.Host.Frame();

        h.Controller.GoPageMenu();
        // Removal takes effect at the end of the frame: until then the pages still exist.
        Assert.True(h.Controller.CheckPageLocation());
        h.Host.Frame();
        Assert.Equal(["PageMenu"], Existing(h));
        Assert.False(h.Controller.CheckPageGoNextLevel());
    }

    [Fact]
    public void OverlayHidesThePagesUnderItAndTheyComeBackAsTheyWere()
    {
        var h = WithPages();
        h.Controller.CreatePage(Pages.Location, new LevelRequest(1, 1, true, LevelOrigin.Menu));
        h.Host.Frame();
        // Kept to show later that the same object came back, not a new page built from the same
        // request.
        var level = h.Controller.GetPageSlot("PageLocation").Object!;

        h.Controller.GoPageSettings();
        h.Host.Frame();
        Assert.False(level.ActiveSelf);
        Assert.True(h.Controller.GetPageSlot("PageSettings").Object!.ActiveSelf);
        Assert.Equal("""[{"name":"PageLocation","active":false},{"name":"PageSettings","active":true}]""",
            h.Controller.DumpPages().ToJsonString());

        // What the settings page does at the end of its "Hide".
        h.Controller.ShowAllExcept("PageSettings");
        h.Controller.RemovePageSettings();
        h.Host.Frame();
        Assert.Equal(["PageLocation"], Existing(h));
        Assert.Same(level, h.Controller.GetPageSlot("PageLocation").Object);
        Assert.True(level.ActiveSelf);
    }

    /// <summary>
    /// Gives the data a new user record and marks the pack as loaded without reading any file, so
    /// that Go accepts a level from it.
    /// </summary>
    private static void ReadPack(Controller c, int pack)
    {
        c.data.SetUserData(new Pairline.Game.Progress.UserData());
        c.data.AddLoadedPacksID(pack);
    }

    /// <summary>
    /// Each row holds a page name, the call that leads there and the request its page must receive.
    /// NoRequest.Value stands for pages that take no parameters. The call is a delegate because
    /// each test run has a controller of its own.
    /// </summary>
    public static TheoryData<string, Action<Controller>, object> Navigations => new()
    {
        { "PageMenu", c => c.GoPageMenu(), NoRequest.Value },
        { "PageShop", c => c.GoPageShop("hints"), new ShopRequest("hints") },
        // A level opens once its pack's file is read (marked here; the loader's side has tests of its own).
        { "PageLocation", c => { ReadPack(c, 1); c.Go(Pages.Location, new LevelRequest(1, 2, false, LevelOrigin.History)); }, new LevelRequest(1, 2, false, LevelOrigin.History) },
        { "PageGoNextLevel", c => c.GoPageGoNextLevel(new ResultRequest(new LevelRequest(1, 2, true, LevelOrigin.Menu), 3, 2, 5, 7)), new ResultRequest(new LevelRequest(1, 2, true, LevelOrigin.Menu), 3, 2, 5, 7) },
        { "PageHistory", c => c.GoPageHistory(6, 6), new HistoryRequest(6, 6) },
        { "PageSettings", c => c.GoPageSettings(), NoRequest.Value },
        { "PageAchievements", c => c.GoPageAchievements("star"), new AchievementsRequest("star") },
        { "PageRate", c => c.GoPageRate(true), new RateRequest(true) },
    };

    /// <summary>
    /// Starts from an open level page, so that both outcomes can be seen: a replacing page removes
    /// it, an overlay leaves it hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(Navigations))]
    public void EachGoMakesItsPageWithItsRequestAndReplacesOrOverlaysAsItsSlotSays(string name, Action<Controller> go, object request)
    {
        var h = WithPages();
        h.Controller.CreatePage(Pages.Location, new LevelRequest(1, 1, true, LevelOrigin.Menu));
        h.Host.Frame();
        // Null for the other pages, which do not exist yet. For PageLocation it is the earlier
        // copy, and the last NotSame then proves that a new page took its place.
        var first = h.Controller.GetPageSlot(name).Object; // the level page itself when it is the one asked for

        go(h.Controller);
        h.Host.Frame();

        var slot = h.Controller.GetPageSlot(name);
        // The request is compared twice: as the page saw it in its creation step, and as the slot
        // keeps it.
        Assert.Equal(request, h.Controller.GetPage<StandInPage>(name)!.RequestAtStart);
        Assert.Equal(request, slot.Request);
        var overlays = slot.Cover == PageCover.Overlays;
        // The slot's own setting decides what is expected below, so it is first held against a
        // fixed list. A page registered with the wrong cover fails here.
        Assert.Equal(name is "PageShop" or "PageSettings" or "PageAchievements" or "PageRate", overlays);
        // A replacing page leaves only itself (its own earlier copy included); an overlay hides the level page.
        // The result page keeps the finished level beneath it.
        var keepsLevel = overlays || name == "PageGoNextLevel";
        // Filtering Pages.Names gives the expected pages in table order. For PageShop that is the
        // level page and the shop; for PageHistory it is the history page alone.
        Assert.Equal(keepsLevel ? Pages.Names.Where(n => n is "PageLocation" || n == name) : [name], Existing(h));
        Assert.True(slot.Object!.ActiveSelf);
        Assert.NotSame(first, slot.Object);
        if (overlays)
        {
            Assert.False(h.Controller.GetPageSlot("PageLocation").Object!.ActiveSelf);
        }
    }

    [Fact]
    public void AllExceptOperationsSkipMissingPagesAndSpareNames()
    {
        var h = WithPages();
        h.Controller.CreatePage(Pages.Location, new LevelRequest(1, 1, true, LevelOrigin.Menu));
        h.Host.Frame();

        // Only the level page exists, so every other name in the table is a missing page that has
        // to be passed over.
        h.Controller.RemoveAllExcept("PageLocation");
        h.Host.Frame();
        Assert.Equal(["PageLocation"], Existing(h));

        h.Controller.CreatePageMenu();
        h.Controller.CreatePageHistory(5, 5);
        // No frame runs between these calls and the checks, since hiding and showing take effect
        // at once. The level page goes off here and comes back with the next call, while the menu
        // stays on throughout.
        h.Controller.HideAllExcept(["PageMenu", "PageHistory"]);
        Assert.True(h.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);
        Assert.False(h.Controller.GetPageSlot("PageLocation").Object!.ActiveSelf);
        h.Controller.ShowAllExcept(["PageMenu"]);
        Assert.True(h.Controller.GetPageSlot("PageLocation").Object!.ActiveSelf);

        // Sparing a page that does not exist removes every page there is.
        h.Controller.RemoveAllExcept("PageRate");
        h.Host.Frame();
        Assert.Empty(Existing(h));

        // The single-page forms with a check do nothing for pages that are gone.
        h.Controller.ShowPageMenuWithCheck();
        h.Controller.HidePageMenuWithCheck();
        h.Controller.RemovePageMenuWithCheck();
        h.Host.Frame();
        Assert.Empty(Existing(h));
    }

    [Fact]
    public void EveryPageKindIsInTheRegistrationTableWithATemplateThatMakesItsComponent()
    {
        var h = new CoreHarness(content: new CoreHarness.PendingContent());
        h.Host.Frame();
        foreach (var kind in Pages.All)
        {
            var slot = h.Controller.GetPageSlot(kind);
            Assert.True(slot.IsRegistered, $"{kind} is not in the registration table");
            // The copy is destroyed before any frame runs, so the page's creation step is never
            // reached and the page needs no request.
            var obj = h.Host.Scene.Instantiate(slot.Template!, h.Controller.Models);
            Assert.Contains(obj.GetComponents<Common>(), c => slot.ComponentType!.IsInstanceOfType(c));
            h.Host.Scene.Destroy(obj);
        }
    }

    [Fact]
    public void NavigationToAPageNotBuiltYetDoesNothingAndLogsOneLine()
    {
        var h = WithPages("PageMenu");
        h.Controller.GoPageMenu();
        h.Host.Frame();

        // Every area builds its page by now: take two away again.
        h.Controller.GetPageSlot("PageHistory").Unregister();
        h.Controller.GetPageSlot("PageAchievements").Unregister();
        h.Controller.GoPageHistory(5, 5);
        h.Controller.GoPageAchievements("time");
        h.Host.Frame();
        Assert.Equal(["PageMenu"], Existing(h));
        // A failed Go must leave the present page alone: PageHistory would have removed the menu
        // and PageAchievements would have hidden it.
        Assert.True(h.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);
        Assert.Single(h.LogLines, l => l.Contains("GoPageHistory"));
        Assert.Single(h.LogLines, l => l.Contains("GoPageAchievements"));
    }

    /// <summary>
    /// Follows one window from opening to closing. The window count and the blackout must rise and
    /// fall together, or the page beneath would stay blocked.
    /// </summary>
    [Fact]
    public void ResetWindowCountsWindowsAndItsBlackoutTakesTouchesOutsideIt()
    {
        var h = WithPages();
        // A plain test window takes the place of the reset window's template, so that the test can
        // close it directly.
        h.Controller.TemplateWindowReset = TestWindow.Template();
        h.Controller.CreatePageSettings();
        h.Host.Frame();
        var settings = h.Controller.GetPage<StandInPage>("PageSettings")!;

        h.Controller.GoWindowReset();
        h.Host.Frame();
        Assert.Equal(1, h.Data.GetWindowsSize());
        var blackout = h.Controller.Blackout!;
        Assert.True(blackout.ActiveSelf);
        Assert.Equal(0, blackout.LocalPosition.Z);
        var window = h.Controller.WindowReset!;
        Assert.Equal(("WindowReset", -3f), (window.Name, window.LocalPosition.Z));
        Assert.Same(h.Controller.Layers[3], window.Parent);

        // The point lies outside the window but on the settings page. The same tap after closing
        // does count, which shows that the blackout was what stopped this one.
        h.Host.Tap(new Vector2(100, 100));
        Assert.Equal(0, settings.Touches);

        // Closing takes effect in the next frame: the count, the blackout and the window's removal
        // are checked after it.
        window.GetComponent<TestWindow>()!.Close();
        h.Host.Frame();
        Assert.Equal(0, h.Data.GetWindowsSize());
        Assert.False(blackout.ActiveSelf);
        Assert.False(window.Exists);
        h.Host.Tap(new Vector2(100, 100));
        Assert.Equal(1, settings.Touches);
    }

    /// <summary>
    /// Taps one point in each phase of the curtain. The menu's touch count goes up only when the
    /// tap gets through: 1 before, still 1 while covered, 2 while lifting and 3 when it is gone.
    /// </summary>
    [Fact]
    public void CurtainTakesEveryTouchFromTheStartOfShowToTheStartOfHide()
    {
        var h = WithPages();
        h.Controller.CreatePageMenu();
        h.Host.Frame();
        var menu = h.Controller.GetPage<StandInPage>("PageMenu")!;
        var point = new Vector2(540, 300);

        h.Host.Tap(point);
        Assert.Equal(1, menu.Touches);

        h.Controller.AnimationShowPageRelocation();
        h.Host.Frame();
        // One frame into the animation the curtain is not yet opaque, but it already takes the
        // touch.
        h.Host.Tap(point);
        Assert.Equal(1, menu.Touches);
        // Time enough for the curtain to finish showing; it is then drawn as a single item at full
        // opacity.
        h.Host.Seconds(0.3);
        var curtain = h.Controller.PageRelocation!;
        Assert.Equal(1f, Assert.Single(h.Host.DrawList.From(curtain)).Color.A, 3);

        // Lifting, it lets the page beneath have touches at once: that page is ready and shows through.
        h.Controller.AnimationHidePageRelocation();
        h.Host.Frames(2);
        // Two frames into the lift the curtain is still drawn, so the tap that follows gets
        // through a visible curtain and not past an absent one.
        Assert.NotEmpty(h.Host.DrawList.From(curtain));
        h.Host.Tap(point);
        Assert.Equal(2, menu.Touches);
        h.Host.Seconds(0.3);
        Assert.Empty(h.Host.DrawList.From(curtain));
        h.Host.Tap(point);
        Assert.Equal(3, menu.Touches);
    }

    [Fact]
    public void VisibleCoversAtOnce()
    {
        var h = WithPages();
        h.Controller.CreatePageMenu();
        h.Host.Frame();
        var menu = h.Controller.GetPage<StandInPage>("PageMenu")!;
        // Unlike the animated show, this one needs no time: opacity and the enabled image are
        // checked without a frame in between, and the next tap must already be stopped.
        h.Controller.VisibleShowPageRelocation();
        var image = h.Controller.PageRelocation!.GetComponent<Pairline.Engine.Image>()!;
        Assert.Equal(1f, image.Color.A);
        Assert.True(image.Enabled);
        h.Host.Tap(new Vector2(540, 300));
        Assert.Equal(0, menu.Touches);
    }
}
