/*
 * Checks when the rating page is offered, what its buttons and keys do, and which page is shown
 * once it closes. The tests reach it in two ways: by opening a level with a given completed count,
 * or by the menu's button, and isOnLocation tells the two apart in the page and its events. Store
 * links are recorded by the fixture's link opener, so they can be counted.
 */
namespace Pairline.Game.Tests.Services;

public class PageRateTests
{
    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    public void OfferedOnALevelOnlyAtFourteenAndOncePerRun(int completed, bool offered)
    {
        // The count is written into the saved record before the start; opening a level does not
        // raise it.
        var s = new SettingsFixture(completed).Start();
        s.OpenLevel();
        Assert.Equal(offered, s.Rate != null);
        if (!offered)
        {
            return;
        }
        Assert.True(s.Rate!.isOnLocation);
        // The level page still exists under the offer but is inactive until the offer is
        // cancelled.
        Assert.False(s.Controller.GetPageSlot("PageLocation").Object!.ActiveSelf);
        s.Tap("PageRate_CancelBtn");
        s.Host.Seconds(0.5);
        Assert.Equal(["PageLocation"], s.Pages);
        Assert.True(s.Controller.GetPageSlot("PageLocation").Object!.ActiveSelf);
        Assert.Equal(true, Assert.Single(s.Events("rate_cancel")).Parameters["is_on_location"]);

        // No level was finished in between, so the count is still 14 and it is the once-per-run
        // rule that holds the offer back.
        s.OpenLevel(level: 3);
        Assert.Null(s.Rate);

        // A later run offers it again while the count is still 14.
        var next = new SettingsFixture(completed).Start();
        next.OpenLevel();
        Assert.NotNull(next.Rate);
    }

    [Fact]
    public void FromTheMenuAtAnyCountAndTwoQuickStoreTapsOpenTwoLinksAndSendOneEvent()
    {
        var s = new SettingsFixture(completed: 200).Start();
        s.Tap("PageMenu_GoPageRateBtn");
        s.Host.Seconds(0.6);
        Assert.NotNull(s.Rate);
        Assert.False(s.Rate!.isOnLocation);
        Assert.Equal(false, s.Events("page_visit").Last().Parameters["is_on_location"]);

        s.Tap("PageRate_GoToStoreBtn");
        s.Host.Frame();
        // One frame after the first tap the page is still there, so this tap opens the link again
        // but sends no second rate_ok. The Close tap that follows sends no rate_close either.
        s.Tap("PageRate_GoToStoreBtn");
        s.Tap("PageRate_CloseBtn");
        s.Host.Seconds(0.5);
        var store = s.F.App.Main.linkToGP;
        Assert.Equal([store, store], s.F.Links.Opened);
        Assert.Equal([store, store], s.Controller.linksOpened);
        Assert.Equal(false, Assert.Single(s.Events("rate_ok")).Parameters["is_on_location"]);
        Assert.Empty(s.Events("rate_close"));
        Assert.Equal(["PageMenu"], s.Pages);
        Assert.True(s.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void AStarRatesAsTheMainButtonDoes(int star)
    {
        var s = new SettingsFixture().Start();
        s.Tap("PageMenu_GoPageRateBtn");
        s.Host.Seconds(0.6);
        s.Tap("PageRate_StarBtn_" + star);
        s.Host.Seconds(0.5);
        Assert.Equal([s.F.App.Main.linkToGP], s.F.Links.Opened);
        Assert.Single(s.Events("rate_ok"));
        Assert.Equal(["PageMenu"], s.Pages);
    }

    [Fact]
    public void EscapeCancels()
    {
        var s = new SettingsFixture().Start();
        s.Tap("PageMenu_GoPageRateBtn");
        s.Host.Seconds(0.6);
        // Enter must not act as the store button: no link is opened, and the page stays for Escape
        // to cancel.
        s.Host.Key("Enter");
        s.Host.Frame();
        Assert.Empty(s.F.Links.Opened);
        s.Host.Key("Escape");
        s.Host.Seconds(0.5);
        Assert.Single(s.Events("rate_cancel"));
        Assert.Null(s.Rate);
    }
}
