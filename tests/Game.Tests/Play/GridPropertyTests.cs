/*
 * Plays seeded random strokes on generated solvable boards and checks the grid's rules after the
 * events, first on the rules alone and then through the engine's input and the level page.
 * RandomLevel supplies the board for both. PickStart and PickStep steer the first test towards
 * cells where lines meet or turn back, while the second keeps its own count of moves to compare
 * with the page. One Random object builds the level and chooses the strokes, so a seed replays a
 * whole run, and one draw more or less changes all that follows. A fixed 3 x 2 board checks hints
 * step by step.
 */
using Pairline.Engine;
using Pairline.Game.Content;
using Pairline.Game.Play;
using Pairline.Game.Play.Rules;
using Pairline.Game.Templates;

namespace Pairline.Game.Tests.Play;

public class GridPropertyTests
{
    /// <summary>
    /// A solvable level: a snake through the grid (rows or columns, in either direction) cut into
    /// runs of at least two cells; every run is a colour whose ends are its endpoints.
    /// </summary>
    public static LevelData RandomLevel(Random random, int w, int h)
    {
        var order = new List<(int X, int Y)>();
        var byColumns = random.Next(2) == 0;
        var outer = byColumns ? w : h;
        var inner = byColumns ? h : w;
        for (var i = 0; i < outer; i++)
        {
            for (var j = 0; j < inner; j++)
            {
                var k = i % 2 == 0 ? j : inner - 1 - j;
                order.Add(byColumns ? (i, k) : (k, i));
            }
        }
        if (random.Next(2) == 0)
        {
            order.Reverse();
        }
        var runs = new List<List<(int X, int Y)>>();
        var n = order.Count;
        // For 5 x 5 the draw gives 3 to 7 colours; for 15 x 15 it starts at 19, so the clamp makes
        // it 15. The upper bound also lets the loop below end: a cut rules out at most three
        // positions, so with at most n / 4 cuts some of the n - 3 candidates are still free for
        // the last one.
        var colours = Math.Clamp(random.Next(n / 12 + 1, n / 4 + 2), 1, 15);
        var cut = new SortedSet<int>();
        while (cut.Count < colours - 1)
        {
            var at = random.Next(2, n - 1);
            // A cut is the index where the next run starts, so a distance of two between cuts and
            // from both ends gives each run two different endpoints. A repeated position has
            // distance 0 and is drawn again.
            if (cut.All(c => Math.Abs(c - at) >= 2) && at >= 2 && n - at >= 2)
            {
                cut.Add(at);
            }
        }
        var start = 0;
        // The set yields the cuts in ascending order, and n closes the last run. With n = 10 and
        // cuts 3 and 7 the runs cover indexes 0 to 2, 3 to 6 and 7 to 9.
        foreach (var c in cut.Append(n))
        {
            runs.Add(order.GetRange(start, c - start));
            start = c;
        }
        var letters = Look.Letters.OrderBy(_ => random.Next()).Take(runs.Count).ToArray();
        var types = new string[h, w];
        var longest = runs.Max(r => r.Count);
        // Runs differ in length, so the shorter ones are padded with -1 up to the longest, and
        // Codes stops at the first negative value. Each step stores y before x.
        var answers = new int[runs.Count, longest, 2];
        for (var r = 0; r < runs.Count; r++)
        {
            for (var k = 0; k < longest; k++)
            {
                var inRun = k < runs[r].Count;
                answers[r, k, 0] = inRun ? runs[r][k].Y : -1;
                answers[r, k, 1] = inRun ? runs[r][k].X : -1;
                if (inRun)
                {
                    var end = k == 0 || k == runs[r].Count - 1;
                    // Only the two ends show their colour on the board. The cells between get "1",
                    // the empty type, and their place in the solution is kept in the answers
                    // alone.
                    types[runs[r][k].Y, runs[r][k].X] = end ? letters[r] : "1";
                }
            }
        }
        return new LevelData { id = 2, w = w, h = h, typesUniq = letters, types = types, answersPositions = answers };
    }

    [Theory]
    [InlineData(5, 5, 1500, 11)]
    [InlineData(8, 8, 1000, 12)]
    [InlineData(11, 7, 800, 13)]
    [InlineData(15, 15, 700, 14)]
    public void RandomStrokesKeepTheInvariants(int w, int h, int strokes, int seed)
    {
        var random = new Random(seed);
        var level = RandomLevel(random, w, h);
        var g = BoardPlay.FromLevel(level, blink: true);
        var events = 0;
        var hints = 0;
        Assert.DoesNotContain(g.Board.Cells.Cast<BoardCell>(), c => c.isLast);

        void Check(string what)
        {
            events++;
            try
            {
                GridInvariants.Check(g);
            }
            catch (InvariantException e)
            {
                // Wrapping the error adds the seed and the event number, by which the same failure
                // can be reached again, and the lines as they stood at that moment.
                throw new Xunit.Sdk.XunitException($"seed {seed}, event {events} ({what}): {e.Message}\n{g.Lines()}");
            }
        }

        for (var s = 0; s < strokes; s++)
        {
            if (random.Next(10) == 0)
            {
                // Read before the hint, which may itself finish a colour. A refusal is accepted
                // only if all colours were already joined.
                var finishedBefore = g.Stroke.cellsFinishedCount;
                var hinted = g.Hint();
                Assert.True(hinted || finishedBefore == g.Board.typesUniq.Length, "a hint refused with colours left");
                if (hinted)
                {
                    hints++;
                    Check("hint");
                }
            }

            var (fx, fy) = PickStart(random, g);
            g.Down(fx, fy);
            Check($"down {fx},{fy}");
            // Zero steps makes the stroke a plain tap; otherwise up to 13 cells are entered, each
            // chosen from the position of the one before.
            var steps = random.Next(0, 14);
            for (var i = 0; i < steps; i++)
            {
                (fx, fy) = PickStep(random, g, fx, fy);
                g.Enter(fx, fy);
                Check($"enter {fx},{fy}");
            }
            g.Up();
            Check("up");
        }
        // A stroke yields at least two events, down and up, so more than three per stroke shows
        // that cells really were entered.
        Assert.True(events > strokes * 3);
        Assert.True(hints > 0);
    }

    /// <summary>
    /// Half of the rolls start on an endpoint, a quarter on a drawn cell between endpoints and a
    /// quarter on any cell. While no such drawn cell exists, roll 2 falls through to the last case.
    /// </summary>
    private static (int, int) PickStart(Random random, BoardPlay g)
    {
        var grid = g.Board;
        var roll = random.Next(4);
        if (roll <= 1)
        {
            var e = grid.CellsIsStart[random.Next(grid.CellsIsStart.Count)];
            return (e.x, e.y);
        }
        if (roll == 2)
        {
            var covered = grid.Cells.Cast<BoardCell>().Where(c => c.type != "1" && !c.isStart).ToList();
            if (covered.Count > 0)
            {
                var c = covered[random.Next(covered.Count)];
                return (c.x, c.y);
            }
        }
        return (random.Next(grid.w), random.Next(grid.h));
    }

    /// <summary>
    /// One roll of 20 is tested against rising limits. With a colour selected the shares are 9
    /// adjacent, 3 skip, 3 back along the line, 1 same cell, 2 endpoint and 2 anywhere. Without one
    /// the colour index is negative, so rolls 12 to 14 repeat the cell and 16 and 17 go anywhere.
    /// </summary>
    private static (int, int) PickStep(Random random, BoardPlay g, int fx, int fy)
    {
        var grid = g.Board;
        var roll = random.Next(20);
        if (roll < 9)
        {
            // An adjacent cell.
            var near = grid.GetNearCells(grid.Cells[fy, fx]).Where(c => c != null).ToList();
            var n = near[random.Next(near.Count)]!;
            return (n.x, n.y);
        }
        // The upper bound of Next is exclusive, so the offset is -3 to 3 on each axis, with
        // diagonals and zero included. Clamping turns a skip past the edge into the edge cell.
        if (roll < 12)
        {
            // A skip of a few cells.
            var x = Math.Clamp(fx + random.Next(-3, 4), 0, grid.w - 1);
            var y = Math.Clamp(fy + random.Next(-3, 4), 0, grid.h - 1);
            return (x, y);
        }
        var colour = grid.GetColourIndex(g.Stroke.selectedType);
        if (roll < 15 && colour >= 0)
        {
            // Back along the line being drawn.
            var line = Enumerable.Range(0, grid.lines.GetLength(1)).Select(p => grid.lines[colour, p]).TakeWhile(c => c != null).ToList();
            var c = line[random.Next(line.Count)]!;
            return (c.x, c.y);
        }
        if (roll < 16)
        {
            return (fx, fy);
        }
        if (roll < 18 && colour >= 0)
        {
            // Towards an endpoint of the colour.
            var ends = grid.CellsIsStart.Where(e => e.type == g.Stroke.selectedType).ToList();
            var e = ends[random.Next(ends.Count)];
            return (e.x, e.y);
        }
        return (random.Next(grid.w), random.Next(grid.h));
    }

    [Fact]
    public void HintDrawsTheSolutionOfTheFurthestColourAndCutsWhatLiesInItsWay()
    {
        // A runs along the top, B along the bottom; B is drawn over A's path first.
        var level = LoaderLevels.Decode(
            """{"levels":[{"id":2,"w":3,"h":2,"cs":["A0","A1","A2","B0","B1","B2"]}]}""", "t.json")[0];
        var g = BoardPlay.FromLevel(level);
        // Untouched, both colours miss two steps: the earlier colour is revealed.
        Assert.Equal("A", g.Board.GetCellTypeHint());
        // Entering (1,0) from (0,1) is a diagonal jump. The line is led through (1,1), as the next
        // assertion shows, and ends on A's path.
        g.Run("d 0 1; e 1 0; u");
        Assert.Equal("A:|B:0,1 1,1 1,0", g.Lines());
        Assert.Equal("A", g.Board.GetCellTypeHint());

        Assert.True(g.Hint());
        // A takes (1,0) back, so B keeps just the cells before it. The stroke on B and the hint on
        // A are two changes of colour, hence the two moves below.
        Assert.Equal("A:0,0 1,0 2,0|B:0,1 1,1", g.Lines());
        Assert.Equal(1, g.Count("GameBreak"));
        Assert.Equal(["A"], g.Stroke.cellsFinishedTypes);
        Assert.Equal(2, g.Stroke.moves);
        Assert.False(g.Stroke.isHinting);
        GridInvariants.Check(g);

        // B is redrawn from its first step; then nothing is left to reveal.
        Assert.True(g.Hint());
        Assert.Equal("A:0,0 1,0 2,0|B:0,1 1,1 2,1", g.Lines());
        Assert.Equal("0", g.Board.GetCellTypeHint());
        Assert.False(g.Hint());
    }
}

public class GridThroughThePageTests
{
    /// <summary>
    /// Turns the solution into the codes that PlayHarness loads, row by row. In a grid 5 wide, step
    /// 3 of A at x = 2, y = 1 goes to index 1 * 5 + 2 = 7 as "A3". No slot stays null, because
    /// RandomLevel's snake visits every cell.
    /// </summary>
    private static string[] Codes(LevelData level)
    {
        var codes = new string[level.w * level.h];
        for (var c = 0; c < level.typesUniq.Length; c++)
        {
            for (var k = 0; k < level.answersPositions.GetLength(1) && level.answersPositions[c, k, 0] >= 0; k++)
            {
                codes[level.answersPositions[c, k, 0] * level.w + level.answersPositions[c, k, 1]] = level.typesUniq[c] + k;
            }
        }
        return codes;
    }

    [Theory]
    [InlineData(5, 5, 150, 21)]
    [InlineData(8, 8, 120, 22)]
    public void RandomStrokesThroughTheEngineInputKeepTheRulesOfGridAndPage(int w, int h, int strokes, int seed)
    {
        var random = new Random(seed);
        var level = GridPropertyTests.RandomLevel(random, w, h);
        var g = new PlayHarness(5, Codes(level), w, h, hints: 1000);
        var page = g.P;
        var grid = page.grid;
        var colours = grid.typesUniq.Length;
        // The test's own model of the page's counter: a move is a touch on a colour other than the
        // last one. The starting "0" means no colour, so the first colour touched counts.
        var expectedMoves = 0;
        var lastColour = "0";
        var events = 0;

        void Check(string what)
        {
            events++;
            try
            {
                GridInvariants.Check(grid);
            }
            catch (InvariantException e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}, event {events} ({what}): {e.Message}");
            }
            Assert.Equal(expectedMoves, page.moves);
            // With 5 colours, up to 5 moves keep three stars, 6 and 7 give two, and 8 gives one;
            // the half is rounded down.
            var stars = expectedMoves <= colours ? 3 : expectedMoves <= colours + colours / 2 ? 2 : 1;
            Assert.Equal(stars, page.stars);
        }

        for (var s = 0; s < strokes && !page.isFinished; s++)
        {
            if (random.Next(8) == 0)
            {
                var before = page.cellsFinishedCount;
                // Asked before the click, since the hint changes the board and with it the answer.
                var type = grid.GetCellTypeHint();
                page.HintClick();
                if (page.isHinting)
                {
                    expectedMoves += type != lastColour ? 1 : 0;
                    lastColour = type;
                    // The hint plays over frames, so the host is run until it ends. The limit of
                    // 600 makes a hint that never ends fail the assertion below instead of hanging
                    // the test.
                    for (var i = 0; i < 600 && page.isHinting; i++)
                    {
                        g.Host.Frame();
                    }
                    Assert.False(page.isHinting);
                    Check("hint");
                }
                else
                {
                    Assert.Equal(colours, before);
                }
                g.Host.Frames(8);
                if (page.isFinished || g.Page == null)
                {
                    break;
                }
            }

            var start = random.Next(3) == 0
                ? grid.Cells[random.Next(h), random.Next(w)]
                : grid.CellsIsStart[random.Next(grid.CellsIsStart.Count)];
            g.Host.Down(g.CellCentre(start.x, start.y));
            g.Host.Frame();
            var colour = grid.IsColour(start.type) ? start.type : "0";
            // Here lastColour still belongs to the previous stroke or hint. The count must rise
            // before Check, because the page has already counted the press.
            if (colour != "0" && colour != lastColour)
            {
                expectedMoves++;
            }
            Check($"down {start.x},{start.y}");
            var (fx, fy) = (start.x, start.y);
            for (var i = random.Next(0, 12); i > 0; i--)
            {
                if (random.Next(3) == 0)
                {
                    (fx, fy) = (Math.Clamp(fx + random.Next(-3, 4), 0, w - 1), Math.Clamp(fy + random.Next(-3, 4), 0, h - 1));
                    g.Host.Jump(g.CellCentre(fx, fy));
                }
                else
                {
                    // 0 is up, 1 right, 2 down and 3 left, with y growing downwards. At the edge
                    // the clamp leaves the finger on the same cell.
                    var d = random.Next(4);
                    (fx, fy) = (Math.Clamp(fx + (d == 1 ? 1 : d == 3 ? -1 : 0), 0, w - 1), Math.Clamp(fy + (d == 2 ? 1 : d == 0 ? -1 : 0), 0, h - 1));
                    g.Host.Move(g.CellCentre(fx, fy));
                }
                g.Host.Frame();
                Check($"to {fx},{fy}");
            }
            g.Host.Up(g.CellCentre(fx, fy));
            g.Host.Frame();
            // After a stroke from an empty cell this is "0", so touching the former colour again
            // costs another move.
            lastColour = colour;
            Check("up");
            Assert.False(page.circleUnderFinger.IsShown);
            g.Host.Frames(8);
            if (page.isFinished)
            {
                Assert.Equal(colours, page.cellsFinishedCount);
                Assert.Equal(100, grid.GetFill());
            }
        }
        // The loop stops as soon as the level is solved, so this makes sure that enough was
        // checked before that.
        Assert.True(events > 100);
    }
}
