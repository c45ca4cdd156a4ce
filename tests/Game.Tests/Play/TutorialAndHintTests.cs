/*
 * Drives the level page through a harness that taps buttons, draws strokes and advances time, then
 * reads the page's fields, the stored user data and the analytics events. The tutorial tests
 * follow one counter that rises as messages open and close, and strokes count only while no
 * message shows. The hint tests follow the hint stock, which is spent when a hint begins, while
 * the drawing itself takes time and blocks other input. Time must therefore be advanced before a
 * finished hint or the result page can be seen.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Play;

namespace Pairline.Game.Tests.Play;

public class TutorialAndHintTests
{
    /// <summary>
    /// Gives null while the tutorial panel is inactive, so one comparison tells both whether a
    /// message shows and which one it is.
    /// </summary>
    private static string? Message(PlayHarness g) =>
        g.P.TutorialsUI2.ActiveSelf ? g.P.anim.CurrentStateName : null;

    /// <summary>
    /// Keeps the order in which the events were sent, so a repeated or skipped step changes the
    /// array.
    /// </summary>
    private static int[] Steps(PlayHarness g) => g.Core.Analytics.Events.Where(e => e.Name == "tutorial_step")
        .Select(e => (int)e.Parameters["step"]).ToArray();

    [Fact]
    public void TheTutorialRunsFromItsFirstMessageToTheResultPage()
    {
        // The counter is even while a message shows and odd while the player draws: 0 is the first
        // message, 1 is drawing A, 2 the second message, 3 drawing B and C, 4 the third message, 5
        // drawing D and E, 6 the last message.
        var g = new PlayHarness(1, PlayHarness.FiveRows, 5, 5);
        Assert.Equal(["page_visit", "level_start", "tutorial_start", "tutorial_step"], g.EventNames.SkipWhile(n => n != "page_visit").Take(4));
        Assert.Equal("ShowTutorial1", Message(g));
        Assert.True(g.Host.DrawList.HasText("How to play"));

        // While a message shows, no stroke starts.
        g.Stroke(g.Solution("A"));
        Assert.Equal(0, g.P.moves);
        Assert.Equal(0, g.P.cellsFinishedCount);

        Assert.True(g.Tap("PageLocation_ShowedTutorialBtn"));
        Assert.Equal(1, g.P.counterOfTutorial);
        // The first colour's solution blinks.
        Assert.All(g.Solution("A"), s => Assert.True(g.P.grid.Cells[s.Y, s.X].isAnimatedBlink));
        // Cells are indexed row first, so this is the first cell of the second row, which lies
        // outside A's solution and must not blink.
        Assert.False(g.P.grid.Cells[1, 0].isAnimatedBlink);
        g.Host.Seconds(0.3);
        Assert.Null(Message(g));

        g.Stroke(g.Solution("A"));
        Assert.Equal(2, g.P.counterOfTutorial);
        Assert.Equal("ShowTutorial2", Message(g));
        g.Tap("PageLocation_ShowedTutorialBtn");
        Assert.Equal(3, g.P.counterOfTutorial);

        // Two colours blink; one finished colour more is not enough for the next message.
        g.Stroke(g.Solution("B"));
        Assert.Equal(3, g.P.counterOfTutorial);
        g.Stroke(g.Solution("C"));
        Assert.Equal("ShowTutorial3", Message(g));
        g.Tap("PageLocation_ShowedTutorialBtn");

        g.Stroke(g.Solution("D"));
        g.Stroke(g.Solution("E"));
        Assert.Equal(6, g.P.counterOfTutorial);
        Assert.Equal("ShowTutorial4", Message(g));
        Assert.Equal(3, g.P.stars);
        g.Tap("PageLocation_ShowedTutorialBtn");
        Assert.True(g.P.isFinished);
        // The win is already set, but the result page opens only after this delay; the extra 0.02
        // s carries the clock past it.
        g.Host.Seconds(PageLocation.WinShowSeconds + 0.02);

        // The 3 is the star count checked above and the 5 matches the five strokes that counted;
        // the one tried under the first message adds nothing.
        Assert.Equal(new ResultRequest(new LevelRequest(1, 1, false, LevelOrigin.Menu), 3, 0, 5, 0), g.Probe("PageGoNextLevel")!.Request);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Steps(g));
        Assert.Single(g.EventNames, n => n == "tutorial_end");
        Assert.True(g.Data.userData!.achievements[34]);
        Assert.Equal(3, g.Data.GetLevelStars(1));
    }

    [Fact]
    public void ClosingTheLastMessageWithCellsLeftEmptyGoesBackToPlaying()
    {
        // E's ends touch: joined the short way, two cells stay empty.
        string[] codes =
        [
            "A0", "A1", "A2", "A3", "A4", "B0", "B1", "B2", "B3", "B4", "C0", "C1", "C2", "C3", "C4",
            "D0", "D1", "D2", "E0", "E3", "D5", "D4", "D3", "E1", "E2",
        ];
        // Each code is a colour and a place along its solution, row by row. E runs (3, 3), (3, 4),
        // (4, 4), (4, 3) as column and row, so its first and last cells are neighbours.
        var g = new PlayHarness(1, codes, 5, 5);
        g.Tap("PageLocation_ShowedTutorialBtn");
        g.Stroke(g.Solution("A"));
        g.Tap("PageLocation_ShowedTutorialBtn");
        g.Stroke(g.Solution("B"));
        g.Stroke(g.Solution("C"));
        g.Tap("PageLocation_ShowedTutorialBtn");
        g.Stroke(g.Solution("D"));
        // Joins E's ends directly, which leaves (3, 4) and (4, 4) empty although all five colours
        // are joined.
        g.Stroke((3, 3), (4, 3));
        Assert.Equal("ShowTutorial4", Message(g));
        g.Tap("PageLocation_ShowedTutorialBtn");

        Assert.False(g.P.isFinished);
        // The counter goes back from 6 to 5, the drawing state, so that joining E again can bring
        // the last message up once more.
        Assert.Equal(5, g.P.counterOfTutorial);
        Assert.Contains("NoFilled", g.Controller.notifications!.DumpState().AsArray().Select(n => (string)n!));
        Assert.DoesNotContain("tutorial_end", g.EventNames);

        // Strokes are accepted again; the full line brings the last message back, and closing it wins.
        g.Stroke(g.Solution("E"));
        Assert.Equal("ShowTutorial4", Message(g));
        g.Tap("PageLocation_ShowedTutorialBtn");
        Assert.True(g.P.isFinished);
        g.Host.Seconds(PageLocation.WinShowSeconds + 0.02);
        Assert.NotNull(g.Probe("PageGoNextLevel"));
        Assert.Single(g.EventNames, n => n == "tutorial_end");
    }

    [Fact]
    public void WithoutHintsTheHintButtonOpensTheHintPageAndSpendsNothing()
    {
        var g = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3, hints: 0);
        g.Tap("PageLocation_HintBtn");
        Assert.Equal("level_no_hint", g.EventNames.Last());
        Assert.Equal(new ShopRequest("hints"), g.Probe("PageShop")!.Request);
        Assert.Equal(0, g.Data.GetUserHint());
    }

    [Fact]
    public void TheHundredthHintUnlocksItsAchievementFromTheLevelPageAndTheHintsSaveKeepsIt()
    {
        var g = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3);
        // One below the threshold of 100, so this single press reaches it.
        g.Data.GetUserData()!.hintUsed = 99;
        var writes = g.Core.DataFolder.Writes;

        g.Tap("PageLocation_HintBtn");

        Assert.True(g.Data.userData!.achievements[36]);
        Assert.Single(g.EventNames, n => n == "achievement_unlocked");
        Assert.Contains(Pairline.Game.Core.Sound.WOW.Name, g.P.GetSoundsPlayed());
        Assert.True(g.Core.DataFolder.Writes > writes);
    }

    [Fact]
    public void AHintDrawsTheFurthestColourStepByStepAndSpendsOneHint()
    {
        var g = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3);
        // B drawn halfway: A and C are further from their solutions; A comes first.
        g.Stroke(g.Solution("B")[..2]);
        var page = g.P;
        var writes = g.Core.DataFolder.Writes;
        g.Tap("PageLocation_HintBtn");
        Assert.True(page.isHinting);
        g.Host.Key("H");
        // Neither the key nor the back button may act while a hint is being drawn: the stock falls
        // once, from 5 to 4, and the page stays.
        page.GoBackClick();
        Assert.DoesNotContain("Move", page.GetSoundsPlayed());
        Assert.Equal(4, g.Data.GetUserHint());
        Assert.True(g.Core.DataFolder.Writes > writes);

        // Three steps of 0.05 s each, then the stroke ends.
        g.Host.Seconds(0.12);
        // At 0.12 s the steps at 0.05 and 0.10 have run and the one at 0.15 has not, so A reaches
        // its second cell but not its third.
        Assert.True(page.isHinting);
        Assert.Equal(1, page.grid.Cells[0, 1].move);
        Assert.False(page.grid.Cells[0, 2].isFinished);
        g.Host.Seconds(0.08);
        Assert.False(page.isHinting);
        Assert.Equal(["A"], page.cellsFinishedTypes);
        // B's half stroke is one move and the hint's stroke is the other.
        Assert.Equal(2, page.moves);
        Assert.Equal(1, page.hintsUsed);
        Assert.Equal(1, g.Data.GetUserHintUsed());
        Assert.True(g.Data.GetUserIsTutorialHint());
        Assert.Equal("4", page.HintAmountUI.GetComponent<Text>()!.Content);
        var hint = g.Core.Analytics.Events.Single(e => e.Name == "level_hint");
        Assert.Equal((1, 4), ((int)hint.Parameters["hints_used"], (int)hint.Parameters["hints"]));
        Assert.Single(page.GetSoundsPlayed(), s => s == "Hint");
        Assert.False(page.circleUnderFinger.IsShown);

        // The key does what the button does.
        g.Host.Key("H");
        g.Host.Seconds(0.2);
        Assert.Equal(["A", "C"], page.cellsFinishedTypes);
        Assert.Equal(3, g.Data.GetUserHint());
    }

    [Fact]
    public void AHintWithEveryColourJoinedButCellsEmptyDoesNothingAndKeepsTheHint()
    {
        var g = new PlayHarness(5, PlayHarness.TwoColours, 3, 3);
        g.Stroke(g.Solution("A"));
        // B's ends touch here, so both colours are joined with cells still empty; with no unjoined
        // colour to draw, the hint must not be spent.
        g.Stroke((0, 1), (1, 1));
        g.P.HintClick();
        Assert.False(g.P.isHinting);
        Assert.Equal(5, g.Data.GetUserHint());
        Assert.DoesNotContain("level_hint", g.EventNames);
    }

    [Fact]
    public void FallingToOneStarPointsAtTheHintButtonOncePerPlayer()
    {
        var g = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3);
        foreach (var c in "ABABA")
        {
            // Touches only the first cell of each solution: five touches, alternating between A
            // and B, bring the stars down to one without joining a pair.
            g.Stroke(g.Solution(c.ToString())[..1]);
        }
        Assert.Equal(1, g.P.stars);
        Assert.True(g.P.HintBtnTutorialUI.ActiveSelf);
        Assert.True(g.Data.GetUserIsTutorialHint());
        g.P.HintClick();
        Assert.False(g.P.HintBtnTutorialUI.ActiveSelf);

        // Opens the level again for the same player. The stored flag set by the first showing must
        // keep the pointer hidden, although the stars fall to one again.
        g.Controller.GoPageLocation(new LevelRequest(1, 5, false, LevelOrigin.Menu));
        g.Host.Frames(3);
        foreach (var c in "ABABA")
        {
            g.Stroke(g.Solution(c.ToString())[..1]);
        }
        Assert.Equal(1, g.P.stars);
        Assert.False(g.P.HintBtnTutorialUI.ActiveSelf);
    }
}
