/*
 * Drives the whole game through a ScreensFixture to check the history page and, in a second class,
 * how list pages follow a change of window shape. Most history tests start from Open, which sets
 * up a player with known stars, opens the page and lets it settle; Page then fetches the page
 * object. Input goes in as taps, keys and drags or as direct page calls. The frames and seconds
 * run between an action and its asserts are part of each test, because lists rebuild and pages
 * move over several frames.
 */
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Play;
using Pairline.Game.Screens;

namespace Pairline.Game.Tests.Screens;

/// <summary>The history page in the whole game: layout, grid row, filters, page memory, replays and drags.</summary>
public class PageHistoryTests
{
    // 5 x 5: 3, 2 and 1 stars and two levels never completed; 7 x 7: 60 three-star levels and 5 one-star ones;
    // 9 x 9: 31 three-star levels; 13 x 13 has one completed level and no grid block.
    private static readonly (int Pack, int Size, int[] Levels)[] Packs =
    [
        (1, 5, [1, 2, 3, 4, 5]),
        (2, 7, Enumerable.Range(100, 65).ToArray()),
        (3, 9, Enumerable.Range(200, 31).ToArray()),
        (4, 13, [300]),
    ];

    /// <summary>
    /// Passing 0 and 0 leaves the choice of size to the page. The star sums, page counts and level
    /// ids written out in the tests follow from the results and packs used here, so a change to
    /// either must be carried through to them.
    /// </summary>
    private static ScreensFixture Open(int w = 0, int h = 0)
    {
        // Each entry is level id, stars and moves. Level 1 is missing here although the tests
        // count it with three stars: it comes with the state that Returning builds. Levels 4 and 5
        // are left out, so they stay uncompleted.
        var results = new List<(int, int, int)> { (2, 2, 9), (3, 1, 12) };
        results.AddRange(Enumerable.Range(100, 60).Select(id => (id, 3, 7)));
        results.AddRange(Enumerable.Range(160, 5).Select(id => (id, 1, 20)));
        results.AddRange(Enumerable.Range(200, 31).Select(id => (id, 3, 9)));
        results.Add((300, 2, 15));
        var f = new ScreensFixture(ScreensFixture.Returning(3, false, results.ToArray()), Packs).Start();
        f.Host.Seconds(1);
        f.Controller.GoPageHistory(w, h);
        f.Host.Seconds(0.5);
        return f;
    }

    /// <summary>
    /// Looks the page up at each call. A test that leaves for a level and comes back has to call it
    /// again instead of keeping the earlier object.
    /// </summary>
    private static PageHistory Page(ScreensFixture f) => f.Controller.GetPage<PageHistory>("PageHistory")!;

    private static int[] Listed(PageHistory page) => page.levelBlocks.Select(b => b.level_id).ToArray();

    /// <summary>
    /// The expected pairs agree with blocks 210 wide, a gap on both sides of each block, and gaps
    /// rounded down. The count is the largest whose gap is at least a quarter block, 52.5: at 1080,
    /// three blocks leave 450 for four gaps, 112 each, while four would leave 240 for five gaps,
    /// only 48. At 300 a single block has gaps of 45, below the quarter, so the fallback applies.
    /// </summary>
    [Theory]
    [InlineData(1080, 3, 112)]
    [InlineData(720, 2, 100)]
    [InlineData(1920, 7, 56)]
    [InlineData(1200, 4, 72)]
    [InlineData(300, 1, 45)] // no count gives a quarter-block gap: the first guess and the gap of one block
    [InlineData(150, 0, 0)]
    public void BlocksPerLineAndTheirGap(float length, int count, int gap) =>
        Assert.Equal((count, gap), PageHistoryLayout.Fit(length));

    [Fact]
    public void BlockPlacesAndTheDefaultLayout()
    {
        // 3 columns and 4 rows, gap 112: rows are spaced by the column gap too.
        Assert.Equal(new Vector2(217, -105), PageHistoryLayout.BlockCentre(0, 3, 4, 112));
        // Index 11 is the last block of the first page, in column 2 and row 3. The step of 322 is
        // a block of 210 plus the gap of 112, and the first centre at 217 is the gap plus half a
        // block.
        Assert.Equal(new Vector2(217 + 2 * 322, -105 - 3 * 322), PageHistoryLayout.BlockCentre(11, 3, 4, 112));
        // Index 12 opens the second page in its top row: three steps to the right plus one more
        // gap, because each page has a gap at its own left edge.
        Assert.Equal(new Vector2(217 + 3 * 322 + 112, -105), PageHistoryLayout.BlockCentre(12, 3, 4, 112));

        var f = Open(7, 7);
        var page = Page(f);
        // The page opens on the one-star filter, whose five levels fill less than one page. Three
        // stars give 60 levels, which at 12 a page make the 5 pages checked below.
        f.Controller.GetPage<PageHistory>("PageHistory")!.FilterClick(3);
        f.Host.Frames(3);
        Assert.Equal((3, 4, 112, 72), (page.amountElementsInWidthLP, page.amountElementsInHeightLP, page.offsetWidthLP, page.offsetHeightLP));
        Assert.Equal(5, page.amountPagesLP);
        var first = page.levelBlocks[0].GameObject.LocalPosition;
        Assert.Equal((217f, -105f), (first.X, first.Y));
        Assert.Equal(5, page.scrollerLevels.amountPages);
        Assert.True(page.scrollerLevels.isWorking);

        // Only the pages in view are active: one at rest, two while the pages move.
        int[] Shown() => page.levelBlocks.Select((b, k) => (b, k)).Where(x => x.b.GameObject.ActiveSelf).Select(x => x.k / 12).Distinct().ToArray();
        Assert.Equal(new[] { 0 }, Shown());
        f.Host.Key("PageDown");
        // Ten frames catch the move under way, with the old page still in view beside the new one;
        // the second that follows lets it come to rest.
        f.Host.Frames(10);
        Assert.Equal(new[] { 0, 1 }, Shown());
        f.Host.Seconds(1);
        Assert.Equal(new[] { 1 }, Shown());
        Assert.Equal("13", f.TextOf(page.levelBlocks[12].NumberOfLevelUI!)); // its number among the 7 x 7 levels
    }

    /// <summary>
    /// With no size given, the page takes 5 x 5, the first in the row, and the one-star filter.
    /// Level 3 is the only 5 x 5 level with exactly one star.
    /// </summary>
    [Fact]
    public void FromTheMenuTheFirstSizeAndOneStarAreChosenAndEachBlockCountsItsStars()
    {
        var f = Open();
        var page = Page(f);
        Assert.Equal((5, 5, 1), (page.size_x, page.size_y, page.filterSize));
        Assert.Equal(new[] { 3 }, Listed(page));

        // The row has a block for each size from 5 to 12, so a size stands at index size - 5: 7 x
        // 7 at 2 and 9 x 9 at 4. The stars needed are three per level, 65 x 3 = 195 for 7 x 7, and
        // 60 x 3 + 5 x 1 gives the 185 held.
        var blocks = page.pageHistory_GridBlocks.Select(b => (b!.size_x, b.starsHave, b.starsNeed, b.isActive)).ToArray();
        Assert.Equal((5, 6, 9, true), blocks[0]); // 3 + 2 + 1 of 9; the two uncompleted levels add nothing
        Assert.Equal((7, 185, 195, false), blocks[2]);
        Assert.Equal((9, 93, 93, false), blocks[4]);
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 10, 11, 12 }, blocks.Select(b => b.size_x));
        Assert.True(page.pageHistory_GridBlocks[0]!.GridBlock_on!.ActiveSelf);
        Assert.False(page.pageHistory_GridBlocks[2]!.GridBlock_on!.ActiveSelf);
        Assert.Equal("5 x 5", f.TextOf(page.pageHistory_GridBlocks[0]!.GridBlock_SizeUI_on!));
        Assert.Equal("6 / 9", f.TextOf(page.pageHistory_GridBlocks[0]!.GridBlock_StarsUI_off!));
    }

    [Fact]
    public void AFilterListsOnlyLevelsWithExactlyItsStars()
    {
        var f = Open();
        var page = Page(f);
        // The rebuild spans two frames after the tap: the container is still hidden after the
        // first and back after the second. That is why tests run two or three frames after a
        // filter or size change before they read the blocks.
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_2"));
        Assert.False(page.ScrollLevelsElementsContainer!.ActiveSelf); // hidden while it is rebuilt
        f.Host.Frame();
        Assert.False(page.ScrollLevelsElementsContainer.ActiveSelf);
        f.Host.Frame();
        Assert.True(page.ScrollLevelsElementsContainer.ActiveSelf);
        Assert.Equal(new[] { 2 }, Listed(page));
        Assert.True(page.On_container_2UI!.ActiveSelf);
        Assert.False(page.Off_container_2UI!.ActiveSelf);
        Assert.True(page.Off_container_1UI!.ActiveSelf);
        var level = page.levelBlocks[0];
        // The number is the level's place among the 5 x 5 levels, not in the filtered list, where
        // it is the only entry.
        Assert.Equal("2", f.TextOf(level.NumberOfLevelUI!));
        Assert.Equal((true, true, false), (level.Stars1UI!.ActiveSelf, level.Stars2UI!.ActiveSelf, level.Stars3UI!.ActiveSelf));

        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_3"));
        f.Host.Frames(2);
        Assert.Equal(new[] { 1 }, Listed(page));
    }

    /// <summary>
    /// The remembered page belongs to the pair of size and filter. The test leaves 7 x 7 with three
    /// stars on page 2, visits another size and then another filter, and expects page 2 at each
    /// return while the lists it visits start at 0.
    /// </summary>
    [Fact]
    public void EachSizeAndFilterRemembersItsPage()
    {
        var f = Open(7, 7);
        var page = Page(f);
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_3"));
        f.Host.Frames(3);
        f.Host.Key("PageDown");
        f.Host.Frame();
        f.Host.Key("PageDown");
        f.Host.Seconds(1.5);
        Assert.Equal(2, page.scrollerLevels.GetCurrentPage());
        // Pages stand one canvas width apart and the content moves left, so page 2 rests at -2 x
        // 1080.
        Assert.Equal(-2160, page.scrollerLevels.GetContentPosition().X);

        // Bring the 9 x 9 block into view by dragging the row, then choose it: its own page 0.
        var row = f.CenterOf("PageHistory_GridBlock_6x6");
        f.Host.Drag(row, row + new Vector2(-600, 0), steps: 30);
        f.Host.Seconds(1);
        // The centre is asked for only after the drag has come to rest, since the drag moved the
        // block.
        f.Host.Tap(f.CenterOf("PageHistory_GridBlock_9x9"));
        f.Host.Frames(3);
        Assert.Equal((9, 0), (page.size_x, page.scrollerLevels.GetCurrentPage()));
        Assert.Equal(31, page.levelBlocks.Count);
        Assert.True(page.pageHistory_GridBlocks[4]!.isActive);
        Assert.False(page.pageHistory_GridBlocks[2]!.isActive);

        f.Host.Tap(f.CenterOf("PageHistory_GridBlock_7x7"));
        f.Host.Frames(3);
        Assert.Equal((7, 2), (page.size_x, page.scrollerLevels.GetCurrentPage()));
        Assert.Equal(-2160, page.scrollerLevels.GetContentPosition().X);

        // The one-star list of 7 x 7 has its own page; coming back to three stars finds page 2 again.
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_1"));
        f.Host.Frames(3);
        Assert.Equal(0, page.scrollerLevels.GetCurrentPage());
        Assert.Equal(Enumerable.Range(160, 5), Listed(page));
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_3"));
        f.Host.Frames(3);
        Assert.Equal(2, page.scrollerLevels.GetCurrentPage());

        // The chosen size again: a click, a rebuild, the same page.
        var sounds = f.AudioMark;
        f.Host.Tap(f.CenterOf("PageHistory_GridBlock_7x7"));
        f.Host.Frames(3);
        Assert.Contains("Click", f.SoundsSince(sounds));
        Assert.Equal(2, page.scrollerLevels.GetCurrentPage());
    }

    /// <summary>
    /// Once the finger has travelled far enough, the press is a drag, and going back does not undo
    /// that. The first gesture returns to its exact starting point, and its release must still open
    /// nothing.
    /// </summary>
    [Fact]
    public void ADragThatEndsOverABlockIsNotATapOnIt()
    {
        var f = Open(7, 7);
        var page = Page(f);
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_3"));
        f.Host.Frames(3);

        var level = f.CenterOf("PageHistory_LevelBlock_100");
        f.Host.Down(level);
        f.Host.Frame();
        f.Host.Move(level + new Vector2(-60, 0));
        f.Host.Frame();
        f.Host.Move(level);
        f.Host.Frame();
        f.Host.Up(level);
        f.Host.Frames(30);
        Assert.False(page.anim.IsInState("Hide"));
        Assert.Equal(0, page.scrollerLevels.GetCurrentPage());

        var grid = f.CenterOf("PageHistory_GridBlock_6x6");
        f.Host.Down(grid);
        f.Host.Frame();
        f.Host.Move(grid + new Vector2(-40, 0));
        f.Host.Frame();
        // The finger lifts only 20 from where it went down, after having been 40 away. The size
        // must stay 7 and not become 6.
        f.Host.Up(grid + new Vector2(-40, 0) + new Vector2(20, 0));
        f.Host.Frames(30);
        Assert.Equal(7, page.size_x);

        // A real drag of the level pages turns one page.
        f.Host.Drag(level, level + new Vector2(-400, 0), steps: 4);
        f.Host.Seconds(1);
        Assert.Equal(1, page.scrollerLevels.GetCurrentPage());
        Assert.Equal(-1080, page.scrollerLevels.GetContentPosition().X);
    }

    [Fact]
    public void ALevelBlockReplaysItsLevelAndTheResultClosesBackToItsSize()
    {
        var f = Open(9, 9);
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_3"));
        f.Host.Frames(3);
        var sounds = f.AudioMark;
        f.Host.Tap(f.CenterOf("PageHistory_LevelBlock_201"));
        Assert.Equal(new[] { "Click", "Move" }, f.SoundsSince(sounds));
        f.Host.Seconds(2);
        var level = f.Controller.GetPage<PageLocation>("PageLocation");
        Assert.NotNull(level);
        Assert.Equal(new LevelRequest(3, 201, false, LevelOrigin.History), level!.Request);
        // The history is gone and not just covered by the level, so the checks after the replay
        // fetch the page anew.
        Assert.Equal(new[] { "PageLocation" }, f.PageNames);

        // The level is not solved here. A finished three-star result goes straight to the
        // controller, with the same History origin as the request the tap made.
        f.Controller.GoPageGoNextLevel(new ResultRequest(new LevelRequest(3, 201, false, LevelOrigin.History), 3, 3, 9, 9));
        f.Host.Seconds(1);
        f.Result!.CloseClick();
        f.Host.Seconds(1);
        Assert.Equal(new[] { "PageHistory" }, f.PageNames);
        Assert.Equal((9, 9), (Page(f).size_x, Page(f).size_y));
        Assert.Equal(3, Page(f).filterSize); // the filter it was replayed from, not the first one
    }

    /// <summary>
    /// Covers both moments at which a block can get its level data. Level 201 is tapped while its
    /// pack is unread and its block holds null; level 202 is in a list built after the pack was
    /// read, so its block already holds the data.
    /// </summary>
    [Fact]
    public void ALevelOpensWithTheContentsOwnLevelWhetherItsPackWasReadBeforeTheTapOrOnTheWay()
    {
        var f = Open(9, 9);
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_3"));
        f.Host.Frames(3);
        var unread = Page(f).levelBlocks.Single(b => b.level_id == 201);
        Assert.False(f.App.Data.Content.IsLoadedPack(3));
        Assert.Null(unread.level); // its pack's file is read only once the level is asked for

        f.Host.Tap(f.CenterOf("PageHistory_LevelBlock_201"));
        f.Host.Seconds(2);
        var content = f.App.Data.Content;
        // Same compares references: the level page must receive the very object the content holds,
        // not an equal copy.
        Assert.Same(content.GetLevelData(201), f.Controller.GetPage<PageLocation>("PageLocation")!.Request.Decoded);

        f.Host.Tap(f.CenterOf("PageLocation_GoBackBtn"));
        f.Host.Seconds(1);
        var read = Page(f).levelBlocks.Single(b => b.level_id == 202);
        Assert.Same(content.GetLevelData(202), read.level);
        f.Host.Tap(f.CenterOf("PageHistory_LevelBlock_202"));
        f.Host.Seconds(2);
        var level = f.Controller.GetPage<PageLocation>("PageLocation")!;
        Assert.Same(read.level, level.Request.Decoded);
        Assert.Equal(new LevelRequest(3, 202, false, LevelOrigin.History), level.Request); // the data is no part of which level it is
    }

    [Theory]
    [InlineData("back")]
    [InlineData("result")]
    public void ComingBackFromAReplayReturnsToItsFilterAndPage(string way)
    {
        var f = Open(7, 7);
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_3"));
        f.Host.Frames(3);
        f.Host.Key("PageDown");
        f.Host.Key("PageDown");
        f.Host.Seconds(1);
        Assert.Equal(2, Page(f).scrollerLevels.GetCurrentPage());
        // Level 124 is at index 24 of the three-star list, which makes it the first block of page
        // 2, so it can be tapped only while that page is in view.
        f.Host.Tap(f.CenterOf("PageHistory_LevelBlock_124"));
        f.Host.Seconds(2);
        if (way == "back")
        {
            f.Host.Tap(f.CenterOf("PageLocation_GoBackBtn"));
        }
        else
        {
            f.Controller.GoPageGoNextLevel(new ResultRequest(new LevelRequest(2, 124, false, LevelOrigin.History), 3, 3, 7, 7));
            f.Host.Seconds(1);
            f.Result!.CloseClick();
        }
        f.Host.Seconds(1);
        var page = Page(f);
        Assert.Equal((7, 3, 2), (page.size_x, page.filterSize, page.scrollerLevels.GetCurrentPage()));
        Assert.Contains(124, Listed(page));

        // Opened afresh from the menu, the history starts on its first filter again.
        f.Controller.GoPageHistory(7, 7);
        f.Host.Seconds(0.5);
        Assert.Equal(1, Page(f).filterSize);
    }

    [Fact]
    public void AnEmptyFilterSaysWhatTheOthersHoldAndSwitchesToTheFirstThatHoldsAny()
    {
        var f = Open(9, 9); // 31 levels, all with three stars
        var page = Page(f);
        Assert.Equal(1, page.filterSize);
        Assert.True(page.EmptyUI!.ActiveSelf);
        // The text counts the filters other than the chosen one. Two stars hold nothing, so the
        // button skips them and offers three.
        Assert.Equal("2 stars: 0 levels · 3 stars: 31 levels", f.TextOf(page.EmptyOthersUI!));
        Assert.Equal("Show 3 stars", f.TextOf(page.EmptyStateBtnUI!.Find("Caption")!));

        f.Host.Tap(f.CenterOf("PageHistory_EmptyStateBtn"));
        f.Host.Frames(3);
        Assert.Equal(3, page.filterSize);
        Assert.Equal(31, Listed(page).Length);
        Assert.False(page.EmptyUI.ActiveSelf);
        Assert.False(page.EmptyStateBtnUI.ActiveSelf);

        // A size with no completed level at all has nothing to offer.
        f.Host.Tap(f.CenterOf("PageHistory_GridBlock_6x6"));
        f.Host.Frames(3);
        Assert.True(page.EmptyUI.ActiveSelf);
        Assert.False(page.EmptyStateBtnUI.ActiveSelf);
    }

    [Fact]
    public void BackAndEscapeReturnToTheMenu()
    {
        var f = Open();
        f.Host.Key("Escape");
        f.Host.Seconds(1);
        Assert.Equal(new[] { "PageMenu" }, f.PageNames);

        f.Controller.GoPageHistory(0, 0);
        f.Host.Seconds(0.5);
        f.Host.Tap(f.CenterOf("PageHistory_GoPageMenuBtn"));
        f.Host.Seconds(1);
        Assert.Equal(new[] { "PageMenu" }, f.PageNames);
    }

    /// <summary>
    /// 13 x 13 has a pack but no block in the row, so no block is active while the filters still
    /// work. 12 x 12 is the reverse: it has a block, at index 7, but no pack, which gives an empty
    /// list with no pages.
    /// </summary>
    [Fact]
    public void SizesWithoutABlockStillListTheirLevelsAndTheRowStartsAtItsLeftEnd()
    {
        var f = Open(13, 13);
        var page = Page(f);
        Assert.All(page.pageHistory_GridBlocks, b => Assert.False(b!.isActive));
        f.Host.Tap(f.CenterOf("PageHistory_FilterBtn_2"));
        f.Host.Frames(3);
        Assert.Equal(new[] { 300 }, Listed(page));

        var twelve = Open(12, 12);
        Assert.Equal(0, Page(twelve).scrollerGrids.GetContentPosition().X);
        Assert.True(Page(twelve).pageHistory_GridBlocks[7]!.isActive);
        Assert.Empty(Page(twelve).levelBlocks);
        Assert.Equal(0, Page(twelve).scrollerLevels.amountPages);
        Assert.True(twelve.IsActive("EmptyUI"));
    }

    /// <summary>
    /// The blocks of a page are drawn into one layer. While the pages move, the layer's anchor
    /// changes but its version does not, which shows that the picture is shifted and not drawn
    /// again. This depends on each block being a child of its page's object.
    /// </summary>
    [Fact]
    public void A_level_page_is_one_picture_that_a_drag_moves_without_making_it_again()
    {
        var f = Open(7, 7);
        var page = Page(f);
        page.FilterClick(3);
        f.Host.Seconds(1);
        LayerRef PageOne() => f.Host.DrawList.Layers.Single(l => l.Layer.Source.Name == "LevelPage_0");
        var before = PageOne();
        // The twelve blocks of the first page are its subtree.
        Assert.All(page.levelBlocks.Take(12), b => Assert.Equal("LevelPage_0", b.GameObject.Parent!.Name));
        Assert.Equal("LevelPage_1", page.levelBlocks[12].GameObject.Parent!.Name);
        f.Host.Key("PageDown");
        f.Host.Frames(5);
        var moving = PageOne();
        Assert.NotEqual(before.Anchor, moving.Anchor);
        Assert.Equal(before.Version, moving.Version);
        Assert.Contains(f.Host.DrawList.Layers, l => l.Layer.Source.Name == "LevelPage_1");
    }
}

/// <summary>The list pages when the window changes shape while they are open.</summary>
public class WideListPagesTests
{
    /// <summary>
    /// The window grows from three columns to eleven. At 3072, eleven blocks of 210 leave 762 for
    /// twelve gaps, 63 each; a twelfth block would shrink the gaps to 42, under the quarter block
    /// of 52.5.
    /// </summary>
    [Fact]
    public void TheHistoryLaysItsLevelPagesOutAgainAtOnceWithMoreColumnsAndKeepsItsPlace()
    {
        var results = Enumerable.Range(100, 60).Select(id => (id, 3, 7)).ToArray();
        var f = new ScreensFixture(ScreensFixture.Returning(3, false, results), [(1, 5, [1]), (2, 7, Enumerable.Range(100, 60).ToArray())]).Start();
        f.Host.Seconds(1);
        f.Controller.GoPageHistory(7, 7);
        f.Host.Seconds(0.5);
        var page = f.Controller.GetPage<PageHistory>("PageHistory")!;
        page.FilterClick(3);
        f.Host.Seconds(0.2);
        Assert.Equal(3, page.amountElementsInWidthLP);

        // The first assert comes before another frame is run: unlike a filter change, a resize may
        // not hide the list container.
        f.Scene.SetCanvasSize(new System.Numerics.Vector2(3072, 1920));
        // The same frame's list already shows the level blocks: no empty frame while it rebuilds.
        Assert.True(page.ScrollLevelsElementsContainer!.ActiveSelf);
        f.Host.Frame();
        Assert.Equal(11, page.amountElementsInWidthLP);
        Assert.Equal(60, page.levelBlocks.Count);
        Assert.Equal(3072, f.Find("ScrollerLevels").Rect!.Size.X);
        // The whole row of sizes shows at once, centred, so it no longer scrolls.
        Assert.Equal(1536, f.Find("ScrollerGrids").Rect!.WorldRect().Center.X, 0.5f);
        Assert.False(page.scrollerGrids.isWorking);
        // A level block answers where it is drawn now.
        var first = page.levelBlocks[0].GameObject.Name;
        f.Host.Tap(f.CenterOf(first));
        f.Host.Seconds(1.5);
        Assert.Equal(100, f.Controller.GetPage<PageLocation>("PageLocation")?.level_id);
    }

    /// <summary>
    /// The card objects are fetched once and read after both resizes, so the page has to move the
    /// cards it has. Newly built cards would leave these at their old places.
    /// </summary>
    [Fact]
    public void TheAchievementsListShowsTwoColumnsWhenWideAndOneAgainWhenNarrow()
    {
        var f = new ScreensFixture(ScreensFixture.Returning(3, false, (2, 3, 5))).Start();
        f.Host.Seconds(1);
        f.Controller.GoPageAchievements("time");
        f.Host.Seconds(0.5);
        var page = f.Controller.GetPage<PageAchievements>("PageAchievements")!;
        var cards = page.cards[0].Select(c => c.GameObject).ToArray();
        Assert.All(cards, c => Assert.Equal(0, c.LocalPosition.X));

        f.Scene.SetCanvasSize(new System.Numerics.Vector2(3413, 1920));
        f.Host.Frame();
        // The two columns stand 540 to either side of the centre. The first two cards share a row
        // and the third starts the next, at the height the second card takes in the narrow layout.
        Assert.Equal([-540f, 540f], cards.Take(2).Select(c => c.LocalPosition.X));
        Assert.Equal(cards[0].LocalPosition.Y, cards[1].LocalPosition.Y);
        Assert.Equal(-250, cards[2].LocalPosition.Y);

        f.Scene.SetCanvasSize(new System.Numerics.Vector2(1080, 1920));
        f.Host.Frame();
        Assert.All(cards, c => Assert.Equal(0, c.LocalPosition.X));
        Assert.Equal(-250, cards[1].LocalPosition.Y);
    }
}
