/*
 * Opens the achievements page inside a running game and checks what it builds, shows and leaves
 * behind. Open prepares a user record, lets the test change it, starts the game and goes to the
 * page with a given family; Page then fetches the live page object. The page's arrays share one
 * family order: 0 time, 1 level, 2 star, 3 uniq. User achievements sit in one flat array instead,
 * where 0 is the first time card, 12 the first level card and 36 the unique card for hints.
 */
using Pairline.Engine;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Tests.Screens;

/// <summary>The achievements page in the whole game: lists built once, filter icons, cards and value lines, back.</summary>
public class PageAchievementsTests
{
    /// <summary>
    /// The change runs before the game starts, so the page sees the record as if it had been loaded
    /// that way. The waits let the start and the page change finish before a test looks at
    /// anything.
    /// </summary>
    private static ScreensFixture Open(string startPage, Action<UserData>? change = null)
    {
        var user = ScreensFixture.Returning(3, false, (2, 3, 5), (3, 2, 6));
        user.allLevelsAmount = 37;
        change?.Invoke(user);
        var f = new ScreensFixture(user).Start();
        f.Host.Seconds(1);
        f.Controller.GoPageAchievements(startPage);
        f.Host.Seconds(0.5);
        return f;
    }

    /// <summary>
    /// Looks the page up on each call rather than keeping it, since going back removes the page and
    /// a later visit has to be read from the page that is there then.
    /// </summary>
    private static PageAchievements Page(ScreensFixture f) => f.Controller.GetPage<PageAchievements>("PageAchievements")!;

    /// <summary>
    /// Gives the texts a player can read on a card: inactive objects are skipped, and so are empty
    /// texts and the one named Number. A locked card thus yields its description and its progress,
    /// an unlocked one its description alone.
    /// </summary>
    private static string[] ShownTexts(AchievementCard card) =>
        card.GameObject.GetComponentsInChildren<Text>(includeInactive: false)
            .Where(t => t.GameObject.Name != "Number" && t.Content.Length > 0).Select(t => t.Content).ToArray();

    [Fact]
    public void AListIsBuiltTheFirstTimeItsFamilyIsShownAndKept()
    {
        var f = Open("level");
        var page = Page(f);
        // Only the family asked for is built; the flags of the other three turn true on their
        // first visit.
        Assert.Equal(new[] { false, true, false, false }, page.rendered);
        Assert.Equal(12, page.cards[1].Count);
        Assert.True(page.Scrollers[1]!.ActiveSelf);
        Assert.False(page.Scrollers[0]!.ActiveSelf);
        Assert.Equal(new[] { "PageMenu", "PageAchievements" }, f.PageNames);
        // The menu stays in the page list but is switched off, which lets going back show it again
        // without creating it.
        Assert.False(f.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);

        f.Host.Tap(f.CenterOf("PageAchievements_FilterBtn_star"));
        Assert.Equal(new[] { false, true, true, false }, page.rendered);
        Assert.Equal(10, page.cards[2].Count);
        Assert.True(page.Have_UI[2]!.ActiveSelf);
        Assert.False(page.Have_UI[1]!.ActiveSelf);

        // A copy of the child list from before the return to this family. Comparing it afterwards
        // shows that the same cards in the same order are still there, not a second set built or
        // appended.
        var levelCards = page.ElementsContainers[1]!.Children.ToArray();
        f.Host.Tap(f.CenterOf("PageAchievements_FilterBtn_level"));
        Assert.Equal(levelCards, page.ElementsContainers[1]!.Children);
        Assert.Equal(12, page.cards[1].Count);
        Assert.Equal("level", page.currentPage);

        f.Host.Tap(f.CenterOf("PageAchievements_FilterBtn_uniq"));
        // Unique cards carry their own index, which skips 2, so position and index differ:
        // position 1 holds index 3, and the object name checked below uses the index.
        Assert.Equal(new[] { 1, 3, 4, 5, 6 }, page.cards[3].Select(c => c.index));
        Assert.Equal(new[] { 1, 100, 60, 50, 30 }, page.cards[3].Select(c => c.GetThreshold()));
        Assert.Equal("Achievements_Uniq_3", page.cards[3][1].GameObject.Name);
        // Five cards fit in the list: it does not scroll.
        Assert.False(page.scrollers[3]!.isWorking);
        Assert.True(page.scrollers[1]!.isWorking);
    }

    /// <summary>
    /// The result is the highest unlocked position plus one, and 0 when nothing is unlocked:
    /// positions 0, 1 and 4 give 5, and 11 gives 12. That number directly picks the icon, so icon 0
    /// is the plain one.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1, 4 }, 5)] // a higher unlocked position counts though a lower one is locked
    [InlineData(new[] { 11 }, 12)]
    public void TheTimeFilterShowsTheIconOfItsHighestUnlockedPosition(int[] unlocked, int progress)
    {
        var f = Open("time", u =>
        {
            foreach (var i in unlocked)
            {
                u.achievements[i] = true;
            }
        });
        var page = Page(f);
        Assert.Equal(progress, page.GetMaxGotAchTimeCounter());
        Assert.True(page.filter_btn_ico_on_UI[0][progress]!.ActiveSelf);
        Assert.False(page.filter_btn_ico_off_UI[0][progress]!.ActiveSelf);
        // Exactly one lit icon may be active, otherwise icons of different progress would be drawn
        // over each other.
        Assert.Equal(1, page.filter_btn_ico_on_UI[0].Count(o => o!.ActiveSelf));
        Assert.True(page.filter_btn_bg_on_UI[0]!.ActiveSelf);
        Assert.True(page.filter_btn_bg_off_UI[1]!.ActiveSelf);
        // Unselected families show the plain form of their own icon.
        Assert.True(page.filter_btn_ico_off_UI[1][0]!.ActiveSelf);
    }

    /// <summary>
    /// This family goes by the number unlocked, not by the highest position: 36 and 39 give 2 of 5.
    /// The Progress object exists only when at least one is unlocked.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "0/5")]
    [InlineData(new[] { 36, 39 }, "2/5")] // in any order: the family has none
    public void TheUniqueFilterCountsItsUnlockedOnesAsTheOthersDo(int[] unlocked, string count)
    {
        var f = Open("uniq", u =>
        {
            foreach (var i in unlocked)
            {
                u.achievements[i] = true;
            }
        });
        var icon = Assert.Single(Page(f).filter_btn_ico_on_UI[3], o => o!.ActiveSelf)!;
        Assert.Equal(count, icon.Find("Count")!.GetComponent<Text>()!.Content);
        Assert.Equal(unlocked.Length > 0, icon.Find("Progress") != null);
    }

    /// <summary>
    /// The two cards differ by the unlock flag: entry 12 unlocks the first level card, while the
    /// second stays locked and shows the 37 levels of the record against its threshold of 100. Icon
    /// names count from 1, so card 0 has level_1.
    /// </summary>
    [Fact]
    public void LockedCardsShowTheirProgressAndUnlockedOnesOnlyTheirDescription()
    {
        var f = Open("level", u => u.achievements[12] = true);
        var page = Page(f);
        var unlocked = page.cards[1][0];
        var locked = page.cards[1][1];
        Assert.True(unlocked.isCompleted);
        Assert.Equal(new[] { "20 levels completed" }, ShownTexts(unlocked));
        Assert.True(unlocked.GameObject.Find("level_elem_bg_on_UI")!.ActiveSelf);
        Assert.True(unlocked.GameObject.Find("level_1_elem_ico_on_UI")!.ActiveSelf);

        Assert.False(locked.isCompleted);
        Assert.Equal(new[] { "Complete 100 levels", "37 / 100" }, ShownTexts(locked));
        Assert.True(locked.GameObject.Find("level_elem_bg_off_UI")!.ActiveSelf);
        Assert.False(locked.GameObject.Find("level_elem_bg_on_UI")!.ActiveSelf);
        Assert.True(locked.GameObject.Find("level_2_elem_ico_off_UI")!.ActiveSelf);
        Assert.Equal("Levels completed: 37", f.TextOf(page.Have_level_text_UI!));
    }

    /// <summary>
    /// The flag decides, not the count: 140 hints with the flag off still make a locked card
    /// reading 140 / 100, and with the flag on the page's line is held at the threshold of 100.
    /// </summary>
    [Theory]
    [InlineData(false, "Hints used: 140")]
    [InlineData(true, "Hints used: 100")]
    public void TheHintValueStopsAtItsThresholdOnceUnlocked(bool unlocked, string line)
    {
        var f = Open("uniq", u =>
        {
            u.hintUsed = 140;
            u.achievements[36] = unlocked;
        });
        var page = Page(f);
        Assert.Equal(line, f.TextOf(page.Have_uniq3_text_UI!));
        var hints = page.cards[3][1];
        Assert.Equal(unlocked, hints.isCompleted);
        // A unique card shows its own texts only.
        Assert.Equal(unlocked ? new[] { "100 hints used" } : new[] { "Use 100 hints", "140 / 100" }, ShownTexts(hints));
        // The tutorial card (locked in this record) shows no progress.
        Assert.Equal(new[] { "Complete the tutorial" }, ShownTexts(page.cards[3][0]));
    }

    [Fact]
    public void BackAndEscapeShowTheMenuAgainAndRemoveThePage()
    {
        var f = Open("star");
        f.Host.Tap(f.CenterOf("PageAchievements_GoBackBtn"));
        f.Host.Seconds(0.5);
        Assert.Equal(new[] { "PageMenu" }, f.PageNames);
        Assert.True(f.Controller.GetPageSlot("PageMenu").Object!.ActiveSelf);

        // From the menu's button: opens on the time family.
        f.Host.Tap(f.CenterOf("PageMenu_GoPageAchievementsBtn"));
        f.Host.Seconds(1);
        Assert.Equal("time", Page(f).currentPage);
        f.Host.Key("Escape");
        f.Host.Seconds(0.5);
        Assert.Equal(new[] { "PageMenu" }, f.PageNames);
    }

    /// <summary>
    /// An unknown name falls back to family 0 and builds that list alone. The page is then closed
    /// before the toast manager opens it, so the second check of the built lists starts from a new
    /// page.
    /// </summary>
    [Fact]
    public void AnUnknownStartFamilyShowsTheFirstOneAndTheToastManagerOpensAGivenOne()
    {
        var f = Open("nonsense");
        Assert.Equal("time", Page(f).currentPage);
        Assert.Equal(new[] { true, false, false, false }, Page(f).rendered);

        Page(f).GoBackClick();
        f.Host.Seconds(0.5);
        ((Notifications)f.Controller.notifications!).GoPageAchievements("star");
        f.Host.Frame();
        Assert.Equal("star", Page(f).currentPage);
        Assert.Equal(new[] { false, false, true, false }, Page(f).rendered);
    }
}
