/*
 * Checks the page shown after a solved level: its record mark and move lines, the timing of its
 * sounds, its buttons and its keyboard focus. ShowResult starts a returning player's game, swaps
 * in a recording toast manager, marks the sound log and opens the page; the tests then let time
 * run, tap or press keys, and read the page, toasts, sounds and page list. Level 1 is the
 * tutorial, where replaying only shows a toast, so tests that need an ordinary level use level 2.
 * Waiting 1.5 s first lets the entry animation bring everything in.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Tests.Screens;

public class PageGoNextLevelTests
{
    /// <summary>
    /// Page reads the current result page on each access, so it must be used while that page still
    /// exists; tests that close the page look at the fixture's Result instead.
    /// </summary>
    private sealed record Shown(ScreensFixture F, RecordingToasts Toasts, int Sounds)
    {
        public PageGoNextLevel Page => F.Result!;
    }

    /// <summary>A returning player's game with the result page of <paramref name="level_id"/> just created.</summary>
    private static Shown ShowResult(int level_id, int stars, int moves, int movesBest, int pack_id = 1,
        bool isNext = true, LevelOrigin from = LevelOrigin.Menu)
    {
        // The order matters: the recording toasts must be in place before the page can call them,
        // and the sound mark is taken before the page is created so that its first sounds are
        // counted too.
        var f = new ScreensFixture(ScreensFixture.Returning()).Start();
        var toasts = new RecordingToasts();
        f.Controller.notifications = toasts;
        f.Host.Seconds(1);
        var sounds = f.AudioMark;
        f.Controller.GoPageGoNextLevel(new ResultRequest(new LevelRequest(pack_id, level_id, isNext, from), stars, stars, moves, movesBest));
        f.Host.Frame();
        return new Shown(f, toasts, sounds);
    }

    /// <summary>
    /// A best of 0 stands for no earlier completion. The mark appears when there is no earlier best
    /// or when the new count is lower; an equal count is no record. The best line and the
    /// previous-best line never appear together, and a first completion shows neither. The last row
    /// also covers the singular, "1 move".
    /// </summary>
    public static TheoryData<int, int, int, bool, string?, string?> Results => new()
    {
        // stars, moves, movesBest -> record mark, best line, previous-best line
        { 3, 7, 0, true, null, null },            // first completion
        { 3, 7, 7, false, "Best: 7 moves", null }, // equal moves
        { 3, 6, 7, true, null, "Previous best: 7 moves" }, // one fewer
        { 2, 9, 8, false, "Best: 8 moves", null }, // more moves
        { 1, 1, 0, true, null, null },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void RecordMarkAndMoveLines(int stars, int moves, int movesBest, bool mark, string? best, string? prevBest)
    {
        var s = ShowResult(2, stars, moves, movesBest);
        var f = s.F;
        var page = s.Page;
        f.Host.Seconds(1.5);

        Assert.Equal(mark, page.isNewHighRecord);
        Assert.Equal(mark, page.NewHighRecordUI!.ActiveSelf);
        Assert.Equal(moves + (moves == 1 ? " move" : " moves"), f.TextOf(page.MovesUI!));
        Assert.Equal(best != null, page.MovesBestUI!.ActiveSelf);
        Assert.Equal(prevBest != null, page.MovesPrevBestUI!.ActiveSelf);
        if (best != null)
        {
            Assert.Equal(best, f.TextOf(page.MovesBestUI));
        }
        if (prevBest != null)
        {
            Assert.Equal(prevBest, f.TextOf(page.MovesPrevBestUI));
        }
        // The sound is tied to the mark in both directions: heard with it, and absent without it.
        Assert.Equal(mark, f.SoundsSince(s.Sounds).Contains("Record"));

        var titles = new[] { page.Title1UI!, page.Title2UI!, page.Title3UI! };
        // Titles exclude one another while stars add up: a result of 2 shows the second title
        // alone but two stars.
        Assert.Equal([stars == 1, stars == 2, stars == 3], titles.Select(t => t.ActiveSelf));
        var shownStars = new[] { page.Stars1UI!, page.Stars2UI!, page.Stars3UI! }.Count(o => o.ActiveSelf);
        Assert.Equal(stars, shownStars);
        Assert.Equal("go_next_level", f.Analytics.Events.Last(e => e.Name == "page_visit").Parameters["page"]);
    }

    [Theory]
    [InlineData(1, new[] { "Star_1" })]
    [InlineData(2, new[] { "Star_1", "Star_2" })]
    [InlineData(3, new[] { "Star_1", "Star_2", "Star_3" })]
    public void StarSoundsFollowTheStarsAsTheyPopIn(int stars, string[] expected)
    {
        // Moves equal to the best give no record, so the star sounds can be checked without the
        // record sound among them.
        var s = ShowResult(2, stars, 9, 9);
        var f = s.F;
        string[] Stars() => f.SoundsSince(s.Sounds).Where(n => n.StartsWith("Star_", StringComparison.Ordinal)).ToArray();

        // Just before the first star is due there must be silence. The next 0.05 s crosses that
        // moment for one star only, and the last wait covers the rest.
        f.Host.Seconds(0.33);
        Assert.Empty(Stars());
        f.Host.Seconds(0.05); // 0.35 s: the first star comes into view
        Assert.Equal(expected.Take(1), Stars());
        f.Host.Seconds(1.2);
        Assert.Equal(expected, Stars());
        Assert.DoesNotContain("Record", f.SoundsSince(s.Sounds));
    }

    /// <summary>
    /// Brackets the moment from both sides: nothing at 1.05 s, and by 1.15 s the record sound,
    /// which must also be the latest one and so follows the star sounds.
    /// </summary>
    [Fact]
    public void TheRecordSoundComesWithTheMarkAtItsMoment()
    {
        var s = ShowResult(2, 3, 5, 0);
        s.F.Host.Seconds(1.05);
        Assert.DoesNotContain("Record", s.F.SoundsSince(s.Sounds));
        s.F.Host.Seconds(0.1);
        Assert.Equal("Record", s.F.SoundsSince(s.Sounds).Last());
    }

    [Fact]
    public void TutorialReplayShowsTheToastEachTimeAndStays()
    {
        var s = ShowResult(1, 3, 5, 0);
        var f = s.F;
        f.Host.Seconds(1.5);
        // Two rounds show that the button keeps working: the sound mark is renewed each time,
        // while the toast count runs on from 1 to 2. The page must neither close nor start its
        // hide animation.
        for (var tap = 1; tap <= 2; tap++)
        {
            var sounds = f.AudioMark;
            f.Host.Tap(f.CenterOf("PageGoNextLevel_GoCurrLocationBtn"));
            Assert.Equal(["Click", "Move"], f.SoundsSince(sounds));
            Assert.Equal(tap, s.Toasts.Shown.Count(k => k == "Tutorial"));
            f.Host.Seconds(0.5);
            Assert.Equal(["PageGoNextLevel"], f.PageNames);
            Assert.False(s.Page.anim.IsInState("HideMin"));
        }
    }

    /// <summary>
    /// The two ways out use different animations: going on to a level shrinks into HideMin and
    /// brings up the curtain, closing runs HideMax and needs no curtain. Both must slide out the
    /// tutorial toast, which would otherwise outlast its page.
    /// </summary>
    [Theory]
    [InlineData("PageGoNextLevel_GoNextLevelBtn", "HideMin", "PageLocation", true)]
    [InlineData("PageGoNextLevel_CloseBtn", "HideMax", "PageMenu", false)]
    public void NextAndCloseOnTheTutorialHideItsToast(string button, string hide, string leavingTo, bool curtain)
    {
        var s = ShowResult(1, 3, 5, 0);
        var f = s.F;
        f.Host.Seconds(1.5);
        f.Host.Tap(f.CenterOf(button));
        Assert.Contains("hideAnim Tutorial", s.Toasts.Calls);
        Assert.True(s.Page.anim.IsInState(hide));
        Assert.Equal(leavingTo, s.Page.LeavingTo?.Name);
        Assert.Equal(curtain, f.Controller.pageRelocation!.anim!.IsInState("Show"));
    }

    [Theory]
    [InlineData("PageGoNextLevel_GoNextLevelBtn", "PageGoNextLevel_CloseBtn", "PageLocation")]
    [InlineData("PageGoNextLevel_CloseBtn", "PageGoNextLevel_GoCurrLocationBtn", "PageMenu")]
    [InlineData("PageGoNextLevel_GoCurrLocationBtn", "PageGoNextLevel_GoNextLevelBtn", "PageLocation")]
    public void ASecondTapDuringTheHideIsIgnored(string first, string second, string leavingTo)
    {
        var s = ShowResult(2, 3, 5, 0);
        var f = s.F;
        f.Host.Seconds(1.5);
        // The position is taken before the first tap, because the hide animation starts with that
        // tap and may move the button.
        var secondAt = f.CenterOf(second);
        f.Host.Tap(f.CenterOf(first));
        // Marked after the first tap, so its own click is not counted and any sound from here on
        // would mean that the second input got through.
        var sounds = f.AudioMark;
        // The curtain may cover the page by now; the key goes through the same guard.
        f.Host.Tap(secondAt);
        f.Host.Key(second.EndsWith("CloseBtn", StringComparison.Ordinal) ? "Escape" : "Enter");
        f.Host.Frame();
        // The destination stays the one chosen first, even when the second input asks for another
        // page.
        Assert.Equal(leavingTo, s.Page.LeavingTo?.Name);
        Assert.Empty(f.SoundsSince(sounds));
    }

    /// <summary>
    /// The line is written for a reader, not from raw ids: level id 21 of pack 7 comes out as level
    /// 2 of 11 x 11. The toast reports the copy, and the click is the only sound heard.
    /// </summary>
    [Fact]
    public void ShareCopiesALineAboutTheResultAndSaysSo()
    {
        var s = ShowResult(21, 2, 9, 0, pack_id: 7);
        s.F.Host.Seconds(1.5);
        var sounds = s.F.AudioMark;
        s.F.Host.Tap(s.F.CenterOf("PageGoNextLevel_ShareBtn"));
        s.F.Host.Seconds(0.5);
        Assert.Equal("Pairline: 11 x 11, level 2 solved, stars 2/3, 9 moves", s.F.Controller.clipboard);
        Assert.Equal(["Copied"], s.Toasts.Shown);
        Assert.Equal(["Click"], s.F.SoundsSince(sounds));
        Assert.Equal(["PageGoNextLevel"], s.F.PageNames);
    }

    /// <summary>
    /// Escape does the work of the close button here; afterwards the page must be gone, not merely
    /// hidden, so Result is null.
    /// </summary>
    [Fact]
    public void CloseReturnsToTheMenuAndRemovesThePage()
    {
        var s = ShowResult(2, 3, 5, 0);
        var f = s.F;
        f.Host.Seconds(1.5);
        f.Host.Key("Escape");
        f.Host.Seconds(0.5);
        Assert.Equal(["PageMenu"], f.PageNames);
        Assert.Null(f.Result);
    }

    [Fact]
    public void TabMovesTheFocusRingAndEnterPressesTheFocusedButtonNotTheShortcut()
    {
        var s = ShowResult(2, 3, 5, 0);
        var f = s.F;
        f.Host.Seconds(1.5);
        var focus = f.Result!.GetComponent<KeyFocus>()!;
        Assert.Null(focus.Focused);
        var seen = new List<string>();
        // Tabs until the close button has the focus, with at most 8 steps so that a focus that
        // never gets there ends in a failed check. A frame follows each key so that the move has
        // been handled before the name is read.
        for (var i = 0; i < 8 && focus.Focused?.GameObject.Name != "PageGoNextLevel_CloseBtn"; i++)
        {
            f.Host.Key("Tab");
            f.Host.Frame();
            seen.Add(focus.Focused!.GameObject.Name);
        }
        Assert.Equal("PageGoNextLevel_CloseBtn", focus.Focused?.GameObject.Name);
        // No name may occur twice on the way, which shows that the focus walks forward through the
        // buttons rather than bouncing between some of them.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.True(f.Result!.GameObject.Find(KeyFocus.RingName)!.ActiveSelf);
        // Enter presses the close button, where without a focus it plays the next level.
        f.Host.Key("Enter");
        f.Host.Seconds(0.5);
        // Ending on the menu proves which action ran, since the shortcut would have led to a
        // level.
        Assert.Equal(["PageMenu"], f.PageNames);
    }

    [Fact]
    public void TheMouseHidesTheFocusRingAndEnterIsTheShortcutAgain()
    {
        var s = ShowResult(2, 3, 5, 0);
        var f = s.F;
        f.Host.Seconds(1.5);
        var focus = f.Result!.GetComponent<KeyFocus>()!;
        // An arrow key, like Tab, gives the focus to a control when none has it.
        f.Host.Key("Left");
        f.Host.Frame();
        Assert.NotNull(focus.Focused);
        // Moving the mouse is enough, without a click: the focus is dropped and the ring is
        // switched off but remains in the page, where it can still be found.
        f.Host.Move(new System.Numerics.Vector2(10, 10));
        f.Host.Frame();
        Assert.Null(focus.Focused);
        Assert.False(f.Result!.GameObject.Find(KeyFocus.RingName)!.ActiveSelf);
    }
}
