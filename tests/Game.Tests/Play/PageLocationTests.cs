/*
 * Checks the level page inside the whole game on a headless host: moves and stars, winning and
 * what it stores, buttons, analytics events, the state dump and play by keyboard. Open builds a
 * PlayHarness on one level; strokes, taps and keys then go through the host's input, and the
 * outcome is read from the page, the stored data, the event list and the probes that stand in for
 * other pages. The result page opens only after a delay, so a test must run the host past
 * PageLocation.WinShowSeconds before looking for it.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Play;

namespace Pairline.Game.Tests.Play;

public class PageLocationTests
{
    /// <summary>
    /// An id other than 1, because level 1 opens as the tutorial, where the buttons refuse.
    /// </summary>
    private const int Level = 5;

    /// <summary>
    /// With hints at -1 the harness leaves the starting number of hints as it is; zero or more sets
    /// it to that number.
    /// </summary>
    private static PlayHarness Open(string[] codes, int w, int h, int level = Level, int hints = -1) => new(level, codes, w, h, hints: hints);

    /// <summary>Touches and lifts: on a colour's first endpoint, or on an empty cell for "_".</summary>
    private static void Touch(PlayHarness g, string what)
    {
        // Cells are searched row by row from the top left, so the same word finds the same cell
        // while the board is unchanged. With no match First throws, so "_" needs an empty cell to
        // be left.
        var cell = what == "_"
            ? g.P.grid.GetCells().Cast<Cell>().First(c => c.type == "1")
            : g.P.grid.GetCells().Cast<Cell>().First(c => c.isStart && c.type == what);
        g.Stroke((cell.x, cell.y));
    }

    /// <summary>
    /// Only a change of colour counts, and an empty cell resets the last colour: "A B _ B" makes 1,
    /// 2, 2, 3 moves. Three colours allow 3 moves for three stars and 4 for two. One colour allows
    /// 1 for both, so its second move drops straight from three stars to one.
    /// </summary>
    public static TheoryData<string, string, int, int, bool, bool> Strokes => new()
    {
        // level, touches in order, moves, stars, third star shown, second star shown
        { "rows3", "A A B C", 3, 3, true, true },
        { "rows3", "A B C A", 4, 2, false, true },
        { "rows3", "A B C A B", 5, 1, false, false },
        { "rows3", "A B _ B", 3, 3, true, true },
        { "rows3", "A B A B A B A", 7, 1, false, false },
        { "one", "A A A", 1, 3, true, true },
        { "one", "A _ A", 2, 1, false, false },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void MovesCountChangesOfColourAndStarsOnlyGoDown(string level, string touches, int moves, int stars, bool third, bool second)
    {
        var g = level == "rows3" ? Open(PlayHarness.ThreeRows, 3, 3) : Open(["A0", "A1", "A2"], 3, 1);
        foreach (var t in touches.Split(' '))
        {
            Touch(g, t);
        }
        Assert.Equal(moves, g.P.moves);
        Assert.Equal(stars, g.P.stars);
        Assert.Equal(third, g.P.Stars3UI.ActiveSelf);
        Assert.Equal(second, g.P.Stars2UI.ActiveSelf);
        Assert.True(g.P.Stars1UI.ActiveSelf);
        // The number after the slash is the limit for three stars, not the limit for two.
        Assert.Equal($"{moves} / {g.P.movesRange[0]}", g.P.MovesUI.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// The second limit adds half the colours rounded down: 5 + 2 = 7, 15 + 7 = 22, and for a
    /// single colour 1 + 0 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 6)]
    [InlineData(5, 5, 7)]
    [InlineData(15, 15, 22)]
    public void MoveLimitsAreTheColoursAndHalfAsManyAgain(int colours, int three, int two) =>
        Assert.Equal(new[] { three, two }, PageLocation.GetMovesRange(colours));

    [Fact]
    public void AllPairsJoinedWithCellsLeftEmptyShowsNoFilledThenFillingThemWins()
    {
        var g = Open(PlayHarness.TwoColours, 3, 3);
        g.Stroke(g.Solution("A"));
        // B's endpoints touch, so this joins them directly and leaves the two lower cells of its
        // solution, (0,2) and (1,2), empty.
        g.Stroke((0, 1), (1, 1));
        Assert.Equal(2, g.P.cellsFinishedCount);
        // The figure fits a count without endpoints: A covers three of the five other cells, which
        // is 60 percent, and the direct join of B adds none.
        Assert.Equal(60, g.P.grid.GetFill());
        Assert.False(g.P.isFinished);
        Assert.Contains("NoFilled", g.Controller.notifications!.DumpState().AsArray().Select(n => (string)n!));
        Assert.Contains("NoFill", g.P.GetSoundsPlayed());
        g.Host.Seconds(0.3);
        Assert.Null(g.Probe("PageGoNextLevel"));

        // Same colour again: no new move. The longer way fills the grid.
        g.Stroke(g.Solution("B"));
        Assert.True(g.P.isFinished);
        Assert.Equal(2, g.P.moves);
        Assert.Equal((3, 2), (g.Data.GetLevelStars(Level), g.Data.GetLevelMoves(Level)));
        var page = g.P;
        // The win is already stored at this point, but the result page opens only once the delay
        // has passed; the extra 0.02 carries the host beyond it.
        g.Host.Seconds(PageLocation.WinShowSeconds + 0.02);
        var result = g.Probe("PageGoNextLevel");
        Assert.NotNull(result);
        Assert.Equal(new ResultRequest(new LevelRequest(1, Level, false, LevelOrigin.Menu), 3, 0, 2, 0), result.Request);
        Assert.Contains("Win", page.GetSoundsPlayed());
        Assert.Equal("level_complete", g.EventNames.Last());
        // The finished board stays beneath the result page.
        Assert.True(page.GameObject is { Exists: true, ActiveSelf: true });
    }

    /// <summary>
    /// A result is recorded when it beats the stored one, and an equal one does not: 3 moves
    /// against a stored 3 changes nothing, while 3 against 4 does. The third row shows that play as
    /// the next level saves even though the better record stays.
    /// </summary>
    public static TheoryData<int, int, bool, int, bool, bool> Records => new()
    {
        // stored stars, stored moves, next-level play, moves played (2 colours: 2 = 3 stars, 3 = 2 stars),
        // recorded, saved
        { 0, 0, false, 3, true, true },
        { 3, 2, false, 3, false, false },
        { 3, 2, true, 3, false, true },
        { 2, 3, false, 3, false, false },
        { 2, 4, false, 3, true, true },
        { 2, 3, false, 2, true, true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void AWinRecordsOnlyABetterResultAndSavesWhenItDidOrWhenPlayedAsNext(
        int storedStars, int storedMoves, bool isNext, int played, bool recorded, bool saved)
    {
        var g = Open(PlayHarness.TwoColours, 3, 3);
        // Zero stored moves stands for a level without a record, so nothing is written for it.
        if (storedMoves > 0)
        {
            g.Data.SetLevelStarsAndMoves(Level, storedStars, storedMoves);
        }
        // The level is opened again so that it is played with the isNext flag of the row and with
        // the record already in place.
        g.Controller.GoPageLocation(new LevelRequest(1, Level, isNext, LevelOrigin.Menu));
        g.Host.Frames(3);
        // Counted after the setup and the reopening, so that only writes made while playing and
        // winning are compared.
        var writes = g.Core.DataFolder.Writes;
        if (played == 3)
        {
            // Starting A, going to B and coming back to A makes three changes of colour. The other
            // branch draws B and then A, which makes two; both end with the stroke on A that fills
            // the grid.
            g.Stroke(g.Solution("A")[..2]);
            g.Stroke(g.Solution("B"));
        }
        else
        {
            g.Stroke(g.Solution("B"));
        }
        g.Stroke(g.Solution("A"));
        Assert.True(g.P.isFinished);
        Assert.Equal(played, g.P.moves);
        // Without a record the stored pair must stay exactly as it was, both stars and moves.
        var expected = recorded ? (g.P.stars, played) : (storedStars, storedMoves);
        Assert.Equal(expected, (g.Data.GetLevelStars(Level), g.Data.GetLevelMoves(Level)));
        Assert.Equal(saved, g.Core.DataFolder.Writes > writes);
        g.Host.Seconds(PageLocation.WinShowSeconds + 0.02);
        // The result page gets the moves stored before this win.
        Assert.Equal(storedMoves, ((ResultRequest)g.Probe("PageGoNextLevel")!.Request!).MovesBest);
    }

    [Fact]
    public void ALiftAfterTheWinDoesNotWinTwice()
    {
        var g = Open(PlayHarness.ThreeRows, 3, 3);
        foreach (var c in new[] { "A", "B", "C" })
        {
            g.Stroke(g.Solution(c));
        }
        Assert.True(g.P.isFinished);
        // Taken after the winning stroke, whose save is done by then, and before the result page
        // appears. The extra touch falls into that gap, where the finished board can still be
        // reached.
        var writes = g.Core.DataFolder.Writes;
        g.Stroke((0, 0));
        g.Host.Seconds(PageLocation.WinShowSeconds + 0.05);
        Assert.Equal(writes, g.Core.DataFolder.Writes);
        Assert.Single(g.EventNames, n => n == "level_complete");
        Assert.NotNull(g.Probe("PageGoNextLevel"));
    }

    [Fact]
    public void LevelEventsCarryTheLevelParametersInTheirOrderAndStartWithZeros()
    {
        var g = Open(PlayHarness.ThreeRows, 3, 3);
        // The harness opens the level while it is being built, so the event is already in the
        // list.
        var start = g.Core.Analytics.Events.First(e => e.Name == "level_start");
        Assert.Equal(["pack_id", "level_id", "moves", "stars", "moves_best", "stars_best", "hints_used", "hints", "levels_amount", "stars_amount"],
            start.Parameters.Keys);
        Assert.Equal(new object[] { 1, Level, 0, 0, 0, 0, 0, 5, 0, 0 }, start.Parameters.Values);
        var names = g.EventNames.ToList();
        // The visit of the page must be reported directly before the start of the level, with no
        // event between them.
        Assert.Equal("page_visit", names[names.IndexOf("level_start") - 1]);
        Assert.DoesNotContain("tutorial_start", names);

        Touch(g, "A");
        Touch(g, "B");
        g.Tap("PageLocation_GoCurrPageLocationBtn");
        var restart = g.Core.Analytics.Events.Last(e => e.Name == "level_restart");
        // The event carries the counters of the attempt being given up: two colours touched make 2
        // moves, which is within the limit of 3 and keeps 3 stars. The best values stay 0, since
        // nothing was completed.
        Assert.Equal(new object[] { 1, Level, 2, 3, 0, 0, 0, 5, 0, 0 }, restart.Parameters.Values);
    }

    [Fact]
    public void TextsShowLevelNumberMovesFillAndHints()
    {
        var g = Open(PlayHarness.TwoColours, 3, 3);
        string T(GameObject o) => o.GetComponent<Text>()!.Content;
        // The level's id is 5, but the harness lists it first in its pack, and the text shows that
        // position.
        Assert.Equal("Level 1", T(g.P.LevelNumberUI));
        Assert.Equal("0 / 2", T(g.P.MovesUI));
        // The endpoints are coloured from the start and still the fill begins at 0.
        Assert.Equal("0 %", T(g.P.FillUI));
        Assert.Equal("5", T(g.P.HintAmountUI));
        g.Stroke(g.Solution("A"));
        Assert.Equal("1 / 2", T(g.P.MovesUI));
        Assert.Equal("60 %", T(g.P.FillUI));
        Assert.True(g.Host.DrawList.HasText("Moves"));
    }

    [Theory]
    [InlineData("PageLocation_GoBackBtn", "PageMenu", "level_quit")]
    [InlineData("PageLocation_GoPageSettingsBtn", "PageSettings", null)]
    [InlineData("PageLocation_GoPageShopBtn", "PageShop", null)]
    public void ButtonsPlayClickThenMoveAndOpenTheirPage(string button, string target, string? analytics)
    {
        var g = Open(PlayHarness.ThreeRows, 3, 3);
        // Held before the tap, so that the sounds are read from the level page whichever page
        // opens.
        var page = g.P;
        Assert.True(g.Tap(button));
        // Only the last two are compared, because opening the level has already put its own sound
        // in the list.
        Assert.Equal(["Click", "Move"], page.GetSoundsPlayed().Skip(page.GetSoundsPlayed().Count - 2));
        Assert.NotNull(g.Probe(target));
        if (analytics != null)
        {
            Assert.Equal(analytics, g.EventNames.Last());
        }
    }

    [Fact]
    public void BackFromALevelOpenedInTheHistoryGoesToTheHistoryOfItsSize()
    {
        var g = Open(PlayHarness.ThreeRows, 3, 3);
        // The harness opens its level with the menu as origin, so it is opened again with the
        // history as origin. Back then passes on the level's width and height.
        g.Controller.GoPageLocation(new LevelRequest(1, Level, false, LevelOrigin.History));
        g.Host.Frames(3);
        g.Tap("PageLocation_GoBackBtn");
        Assert.Equal(new HistoryRequest(3, 3), g.Probe("PageHistory")!.Request);
    }

    [Fact]
    public void InTheTutorialLevelTheButtonsRefuseAfterTheirClickAndBackWaitsForAFirstCompletion()
    {
        var g = Open(PlayHarness.FiveRows, 5, 5, level: 1);
        var page = g.P;
        Assert.False(page.BtnsUI.ActiveSelf);
        Assert.False(page.InfoUI.ActiveSelf);
        // The refused buttons are drawn dimmed, so a tap that does nothing does not look like a dead button.
        ButtonLook LookOf(string name) => g.Host.Scene.Find(name)!.GetComponent<TapButton>()!.CurrentLook;
        Assert.Equal(ButtonLook.Dimmed, LookOf("PageLocation_GoBackBtn"));
        Assert.Equal(ButtonLook.Dimmed, LookOf("PageLocation_GoPageSettingsBtn"));
        // Called directly on the page, so the refusal is shown to lie in the handlers and not just
        // in the dimmed look. A lone Click without Move means that no page change began.
        foreach (var op in new Action[] { page.GoBackClick, page.GoPageSettingsClick, page.GoPageShopClick, page.GoCurrPageLocationClick, page.HintClick })
        {
            var before = page.GetSoundsPlayed().Count;
            op();
            Assert.Equal(["Click"], page.GetSoundsPlayed().Skip(before));
        }
        // Escape must be refused like the back button; the 40 frames give a page change time to
        // show.
        g.Host.Key("Escape");
        g.Host.Frames(40);
        Assert.Same(page, g.Page);
        Assert.DoesNotContain("level_quit", g.EventNames);

        // A stored completion of level 1 frees the back button without reopening the page. The
        // settings button stays dimmed.
        g.Data.SetLevelStarsAndMoves(1, 3, 5);
        g.Host.Frame();
        Assert.Equal(ButtonLook.Rest, LookOf("PageLocation_GoBackBtn"));
        Assert.Equal(ButtonLook.Dimmed, LookOf("PageLocation_GoPageSettingsBtn"));
        page.GoBackClick();
        Assert.Equal("level_quit", g.EventNames.Last());
        Assert.NotNull(g.Probe("PageMenu"));
    }

    [Fact]
    public void TheRatePageOpensOnEnteringALevelAtFourteenCompletedLevelsOnceARun()
    {
        var g = Open(PlayHarness.ThreeRows, 3, 3);
        Assert.Null(g.Probe("PageRate"));
        // The count is set directly, which avoids playing 14 levels, and it is looked at when a
        // level is entered.
        g.Data.userData!.allLevelsAmount = 14;
        g.Controller.GoPageLocation(new LevelRequest(1, Level, false, LevelOrigin.Menu));
        g.Host.Frames(3);
        Assert.Equal(new RateRequest(true), g.Probe("PageRate")!.Request);
        Assert.False(g.P.GameObject.ActiveSelf);

        g.Controller.RemovePageRate();
        // The count is still 14, so it is the earlier showing in this run that keeps the rate page
        // away.
        g.Controller.GoPageLocation(new LevelRequest(1, Level, false, LevelOrigin.Menu));
        g.Host.Frames(3);
        Assert.Null(g.Probe("PageRate"));
    }

    [Fact]
    public void TheStateDumpListsEveryCellTheLinesTheCountersAndTheSounds()
    {
        var g = Open(PlayHarness.TwoColours, 3, 3);
        g.Stroke(g.Solution("A"));
        var dump = System.Text.Json.Nodes.JsonNode.Parse(g.Core.App.DumpStateJson())!;
        var level = dump["level"]!.AsObject();
        Assert.Equal(["cells", "lines", "moves", "stars", "selectedTypePrev", "cellsFinishedCount", "cellsFinishedTypes", "fill", "isFinished", "sounds", "board"],
            level.Select(p => p.Key));
        // The 3 x 3 board across the portrait canvas, less the 8 units of margin, centred.
        Assert.Equal("{\"x\":4,\"y\":424,\"width\":1072,\"height\":1072}", level["board"]!.ToJsonString());
        var cells = level["cells"]!.AsArray();
        Assert.Equal(9, cells.Count);
        // Cells are listed row by row, so index 8 is x = 2, y = 2, the far end of A. Its move is 4
        // because steps count from 0 along the five cells of the line.
        Assert.Equal("{\"type\":\"A\",\"move\":4,\"typeRotation\":1,\"isLast\":true,\"isFinished\":true,\"typeBack\":\"A\"}", cells[8]!.ToJsonString());
        // Points are written as x, y, while the solution table stores y first. B's line below is
        // empty although its endpoints show on the board.
        Assert.Equal("[[0,0],[1,0],[2,0],[2,1],[2,2]]", level["lines"]!["A"]!.ToJsonString());
        Assert.Equal("[]", level["lines"]!["B"]!.ToJsonString());
        Assert.Equal("A", (string)level["selectedTypePrev"]!);
        Assert.Equal(60, (int)level["fill"]!);
        // One select for the press, a step for each of the four cells entered after it, and an end
        // when the second endpoint is reached.
        Assert.Equal(["Level", "GameSelect", "GameStep", "GameStep", "GameStep", "GameStep", "GameEnd"],
            level["sounds"]!.AsArray().Select(n => (string)n!));
        Assert.Equal("[{\"name\":\"PageLocation\",\"active\":true}]", dump["pages"]!.ToJsonString());
    }
}

public class KeyboardPlayTests
{
    /// <summary>
    /// A frame follows each key, so that it is handled before the next one arrives.
    /// </summary>
    private static void Keys(PlayHarness g, params string[] keys)
    {
        foreach (var k in keys)
        {
            g.Host.Key(k);
            g.Host.Frame();
        }
    }

    /// <summary>
    /// Takes a step of one cell along one axis, with y growing downwards. The last arm catches all
    /// other values, so a longer or diagonal step would be sent as Up.
    /// </summary>
    private static string Arrow(int dx, int dy) => (dx, dy) switch
    {
        (1, 0) => "Right",
        (-1, 0) => "Left",
        (0, 1) => "Down",
        _ => "Up",
    };

    [Fact]
    public void A_level_is_solved_with_arrows_and_space_through_the_same_touches_as_a_finger()
    {
        var g = new PlayHarness(5, PlayHarness.TwoColours, 3, 3);
        var cursor = g.P.grid.GetComponent<KeyboardCursor>()!;
        Assert.False(cursor.IsShown);
        // The test's own copy of the cursor position, which starts in the top left cell and must
        // be updated along with the arrows sent.
        var at = (X: 0, Y: 0);
        foreach (var colour in new[] { "A", "B" })
        {
            var path = g.Solution(colour);
            // Cursor to the line's first cell, finger down, along the line, finger up.
            while (at != path[0])
            {
                // Goes along x first and then along y. From A's end at (2,2) to B's start at (0,1)
                // this sends Left, Left, Up, with the finger lifted, so nothing is drawn.
                var step = at.X != path[0].X ? (Math.Sign(path[0].X - at.X), 0) : (0, Math.Sign(path[0].Y - at.Y));
                Keys(g, Arrow(step.Item1, step.Item2));
                at = (at.X + step.Item1, at.Y + step.Item2);
            }
            // Space toggles the finger: the first press puts it down and the second lifts it. A
            // starts at (0,0), so there Space alone, with no arrow before it, brings up the
            // cursor.
            Keys(g, "Space");
            Assert.True(cursor.IsShown);
            Assert.True(g.Host.Scene.Input.IsDown);
            foreach (var next in path.Skip(1))
            {
                Keys(g, Arrow(next.X - at.X, next.Y - at.Y));
                at = next;
            }
            Keys(g, "Space");
            Assert.False(g.Host.Scene.Input.IsDown);
        }
        Assert.True(g.P.isFinished);
        Assert.Equal(2, g.P.moves);
    }

    [Fact]
    public void Escape_lifts_a_held_finger_first_and_the_mouse_hides_the_cursor()
    {
        var g = new PlayHarness(5, PlayHarness.TwoColours, 3, 3);
        var cursor = g.P.grid.GetComponent<KeyboardCursor>()!;
        // Right and Left cancel out, so the finger goes down at (0,0), the first endpoint of A.
        Keys(g, "Right", "Left", "Space");
        Assert.True(cursor.IsFingerDown);
        Keys(g, "Escape");
        // The lift, not the page's back: the level page is still there.
        Assert.False(g.Host.Scene.Input.IsDown);
        Assert.NotNull(g.Page);
        Assert.True(cursor.IsShown);
        // The arrows stop at the edge.
        Keys(g, "Left", "Up");
        Assert.Equal((0, 0), cursor.Position);
        g.Host.Move(g.CellCentre(2, 2));
        g.Host.Frame();
        Assert.False(cursor.IsShown);
        // The hidden cursor has kept its place: the key that shows it again also moves it, from
        // (0,0) to (0,1), and not from the cell under the mouse.
        Keys(g, "Down");
        Assert.True(cursor.IsShown);
        Assert.Equal((0, 1), cursor.Position);
    }
}
