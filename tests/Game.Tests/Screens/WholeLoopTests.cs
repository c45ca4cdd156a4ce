/*
 * Plays the game in the headless host as a first-time player, with taps, strokes and simulated
 * seconds, from the tutorial level through level 2 to the menu. The test first drives the pages in
 * order, then reads back the saved record and the recorded analytics. StrokeSolution draws one
 * colour from the open page's own answer, and CloseMessage clears the tutorial message that stands
 * before the next strokes. The steps build on each other, since a tap needs the page left by the
 * step before.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Play;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Tests.Screens;

/// <summary>A new player from the first start to the menu: tutorial, result, next level, result, close.</summary>
public class WholeLoopTests
{
    /// <summary>
    /// Looks the page up on each call, so after the move to level 2 the helpers work on the page
    /// open then. Throws when no level page exists.
    /// </summary>
    private static PageLocation Level(ScreensFixture f) =>
        f.Controller.GetPage<PageLocation>("PageLocation") ?? throw new InvalidOperationException("no level page");

    /// <summary>Draws colour <paramref name="colour"/>'s solution with the finger.</summary>
    private static void StrokeSolution(ScreensFixture f, string colour)
    {
        var page = Level(f);
        var c = Array.IndexOf(page.typesUniq, colour);
        var cells = new List<(int X, int Y)>();
        // In the third index 0 is the row and 1 the column, so an entry (1, 3) becomes X 3, Y 1
        // and the object Cell_3x1. A negative row ends a path shorter than the array. A colour
        // missing from typesUniq makes c -1, and this read throws.
        for (var k = 0; k < page.answersPositions.GetLength(1) && page.answersPositions[c, k, 0] >= 0; k++)
        {
            cells.Add((page.answersPositions[c, k, 1], page.answersPositions[c, k, 0]));
        }
        f.Host.Down(f.CenterOf($"Cell_{cells[0].X}x{cells[0].Y}"));
        f.Host.Frame();
        // The first cell is skipped because Down has already pressed it. A frame after each jump
        // lets the game handle the finger on that cell before it moves on.
        foreach (var (x, y) in cells.Skip(1))
        {
            f.Host.Jump(f.CenterOf($"Cell_{x}x{y}"));
            f.Host.Frame();
        }
        f.Host.Up(f.CenterOf($"Cell_{cells[^1].X}x{cells[^1].Y}"));
        f.Host.Frame();
    }

    private static void CloseMessage(ScreensFixture f)
    {
        // The tap must hit the message's button, so the message first gets a second to appear; the
        // half second afterwards lets it go before the next stroke.
        f.Host.Seconds(1);
        Assert.True(f.Host.Tap("PageLocation_ShowedTutorialBtn"), "a tutorial message is showing");
        f.Host.Seconds(0.5);
    }

    [Fact]
    public void NewPlayerThroughTutorialResultNextLevelResultAndCloseToTheMenu()
    {
        // With no user given, no usr record is put in the data folder, which is why the first page
        // is level 1 and not the menu.
        var f = new ScreensFixture().Start();
        Assert.Equal(["PageLocation"], f.PageNames);
        Assert.Equal(1, Level(f).level_id);
        f.Host.Seconds(1); // the curtain lifts

        // The tutorial: a message, one colour; a message, two more; a message, the last two; the last message.
        CloseMessage(f);
        StrokeSolution(f, "A");
        CloseMessage(f);
        StrokeSolution(f, "B");
        StrokeSolution(f, "C");
        CloseMessage(f);
        StrokeSolution(f, "D");
        StrokeSolution(f, "E");
        CloseMessage(f);
        f.Host.Seconds(PageLocation.WinShowSeconds + 0.4);

        // The finished level stays beneath the result's panel.
        Assert.Equal(["PageLocation", "PageGoNextLevel"], f.PageNames);
        var first = f.Result!;
        Assert.Equal((1, 3, true, LevelOrigin.Menu), (first.level_id, first.stars, first.isNext, first.from));
        Assert.True(first.isNewHighRecord);
        f.Host.Seconds(1.5);

        f.Host.Tap(f.CenterOf("PageGoNextLevel_GoNextLevelBtn"));
        f.Host.Seconds(1.5);
        Assert.Equal(["PageLocation"], f.PageNames);
        var second = Level(f);
        Assert.Equal(2, second.level_id);
        Assert.True(second.isNext);

        foreach (var colour in second.typesUniq)
        {
            StrokeSolution(f, colour);
        }
        f.Host.Seconds(PageLocation.WinShowSeconds + 0.4);
        Assert.Equal(["PageLocation", "PageGoNextLevel"], f.PageNames);
        // Five rows drawn with one stroke apiece make 5 moves; the best is 0 because level 2 had
        // no earlier result.
        Assert.Equal((2, 3, 5, 0), (f.Result!.level_id, f.Result.stars, f.Result.moves, f.Result.movesBest));
        f.Host.Seconds(1.5);

        f.Host.Tap(f.CenterOf("PageGoNextLevel_CloseBtn"));
        f.Host.Seconds(1);
        Assert.Equal(["PageMenu"], f.PageNames);
        // A new player who went straight into the tutorial never sees the slow first show.
        Assert.Equal(1f, f.Menu!.anim.Speed);
        Assert.True(f.Menu.isCanPressMainBtn);

        // The saved record.
        var saved = UserDataFile.Decode(f.DataFolder.Files[f.DataFolder.PathOf("usr")]);
        // The arrays are indexed by level id. Two levels at 3 stars give the totals 2 and 6 below,
        // and the next level is 3, still in pack 1.
        Assert.Equal(3, saved.levels_stars[1]);
        Assert.Equal(3, saved.levels_stars[2]);
        Assert.Equal(5, saved.levels_moves[2]);
        Assert.Equal(3, saved.nextPlayLevelID);
        Assert.Equal(1, saved.nextPlayPackID);
        Assert.Equal(2, saved.allLevelsAmount);
        Assert.Equal(6, saved.allStarsAmount);

        // The analytics, in order (other events may lie between these).
        var events = f.Analytics.Events
            .Select(e => e.Parameters.TryGetValue("page", out var p) ? $"{e.Name}:{p}" : e.Name)
            .ToList();
        string[] expected =
        [
            "game_start", "game_ready",
            "page_visit:location", "level_start", "tutorial_start", "tutorial_end", "level_complete",
            "page_visit:go_next_level",
            "page_visit:location", "level_start", "level_complete",
            "page_visit:go_next_level",
            "page_visit:menu",
        ];
        var at = 0;
        foreach (var name in expected)
        {
            var next = events.IndexOf(name, at);
            Assert.True(next >= 0, $"\"{name}\" missing after position {at} in: {string.Join(", ", events)}");
            // Searching on from past the match makes a repeated name, such as the second
            // level_start, need a later event of its own.
            at = next + 1;
        }
        Assert.Single(events, e => e == "page_visit:menu");
        Assert.Equal("page_visit:menu", events[^1]);
    }
}
