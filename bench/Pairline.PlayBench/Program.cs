/*
 * Measures the cost of a finger step at four depths on a 15 x 15 snake level. Run times cells'
 * pointer events first on BenchLevel, whose BenchPage only passes strokes to the board and
 * redraws, then on the complete game that RealGame opens. FramePerStep times whole frames with the
 * step fed through the host's input, and RulesAlone drives a Board with no scene. The four take
 * the same seed and get their cells from BenchLevel.Snake. Only the two Run calls and the bare
 * grid's 3 us goal decide the exit code; the other two just print.
 */
using System.Diagnostics;
using System.Numerics;
using Pairline.Bench.Shared;
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Play;
using Pairline.Game.Play.Rules;
using Pairline.Game.Templates;

// Times one finger step on a 15 x 15 level: the path search, the cells drawn along it and the
// redraws, as a cell's "finger came over" event delivers it. Strokes are random walks of adjacent
// steps with some skips and some steps back along the line; frames run between strokes (untimed)
// so that destroyed tile parts go away as in play.
//
// Usage: Pairline.PlayBench [--steps N] [--seed N]
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Pairline.PlayBench [--steps N] [--seed N]");
    return 0;
}
var steps = 200_000;
var seed = 7;
// The loop stops one short of the end so that args[i + 1] exists. A flag with no value, an
// unreadable number or a step count below 1 leaves the default in place; the seed may be negative.
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--steps" && int.TryParse(args[i + 1], out var n) && n > 0)
    {
        steps = n;
    }
    else if (args[i] == "--seed" && int.TryParse(args[i + 1], out var s))
    {
        seed = s;
    }
}

var ok = true;
{
    var bench = BenchLevel.Create(15, 15);
    // The &= operator on bool does not short-circuit, so a later Run still executes and prints
    // after an earlier one has missed its target.
    ok &= Run("grid with a page that keeps only the stroke state", bench.Grid, () => bench.Page.selectedType, bench.Host, steps, seed, out var median);
    // The step's own goal, on the grid without the page's texts and sounds.
    Console.WriteLine($"  goal: median at most 3 us{(median <= 3 ? "  ok" : "  MISSED")}");
    ok &= median <= 3;
}
{
    var (host, page) = RealGame.Open(15, 15);
    ok &= Run("the whole game: the level page with its texts, sounds and win check", page.grid, () => page.selectedType, host, steps, seed, out _);
}
{
    // A newly opened game, because the Run before has left its own lines on its grid and may have
    // solved the level. With the default 200,000 steps this asks for 20,000 frames.
    var (host, page) = RealGame.Open(15, 15);
    FramePerStep(host, page, Math.Max(1000, steps / 10), seed);
}
{
    var (types, letters, _) = BenchLevel.Snake(15, 15, 15);
    RulesAlone(new Board(types, letters, new int[15, 0, 2]), steps, seed);
}
Console.WriteLine(ok ? "targets met (median < 20 us, p99 < 100 us; the bare grid's median at most 3 us)" : "targets NOT met (median < 20 us, p99 < 100 us; the bare grid's median at most 3 us)");
return ok ? 0 : 1;

// Plays random strokes until enough steps are recorded, prints the figures and returns whether the
// median and p99 targets are met. The selected type comes as a delegate because it has to be read
// afresh during each stroke.
static bool Run(string title, Grid grid, Func<string> selectedType, HeadlessHost host, int steps, int seed, out double median)
{
    var random = new Random(seed);
    var samples = new List<double>(steps);
    var frames = new List<double>();
    // Converts stopwatch ticks to microseconds: at a frequency of 10,000,000 ticks a second, one
    // tick is 0.1 us.
    var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
    // A tenth more steps are played first and left out of the samples, so 200,000 recorded steps
    // take 220,000 in all.
    var warmup = steps / 10;
    var done = 0;
    var kinds = new int[3];
    var allocated = 0L;
    var w = grid.w;
    var h = grid.h;
    while (done < steps + warmup)
    {
        var start = grid.CellsIsStart[random.Next(grid.CellsIsStart.Count)];
        start.OnPointerDown(new PointerEvent());
        var (fx, fy) = (start.x, start.y);
        // The upper bound is exclusive, so a stroke has 4 to 29 steps unless the total is reached
        // first.
        var length = random.Next(4, 30);
        for (var k = 0; k < length && done < steps + warmup; k++)
        {
            // Rolls 0 to 6 take an adjacent step, 7 and 8 a skip, and 9 a return along the line:
            // shares of 70, 20 and 10 percent.
            var roll = random.Next(10);
            int kind;
            if (roll < 7)
            {
                // 0 lowers the row, 1 raises the column, 2 raises the row and 3 lowers the column.
                // The clamp can leave the finger where it is: at column 0, a 3 stays at column 0,
                // and the step still counts as adjacent.
                var d = random.Next(4);
                fx = Math.Clamp(fx + (d == 1 ? 1 : d == 3 ? -1 : 0), 0, w - 1);
                fy = Math.Clamp(fy + (d == 2 ? 1 : d == 0 ? -1 : 0), 0, h - 1);
                kind = 0;
            }
            else if (roll < 9)
            {
                // Each axis moves by -3 to 3 independently, so a skip can also land on a neighbour
                // or on the same cell.
                fx = Math.Clamp(fx + random.Next(-3, 4), 0, w - 1);
                fy = Math.Clamp(fy + random.Next(-3, 4), 0, h - 1);
                kind = 1;
            }
            else
            {
                // Counts the filled entries at the front of the selected colour's line, up to the
                // first null, and picks one of them. With no colour index or an empty line p stays
                // 0, the finger does not move, and the step is still counted under this kind.
                var colour = grid.GetColourIndex(selectedType());
                var p = 0;
                while (colour >= 0 && p < grid.lines.GetLength(1) && grid.lines[colour, p] != null)
                {
                    p++;
                }
                if (p > 0)
                {
                    var c = grid.lines[colour, random.Next(p)]!;
                    (fx, fy) = (c.x, c.y);
                }
                kind = 2;
            }
            var cell = grid.Cells[fy, fx];
            // Created before the allocation counter is read, so the event's own bytes are not
            // charged to the step.
            var e = new PointerEvent();
            // The allocation readings enclose the timestamps rather than the reverse, which keeps
            // the cost of reading the counter out of the measured time.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            cell.OnPointerEnter(e);
            var t1 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            if (done >= warmup)
            {
                allocated += a1 - a0;
                samples.Add((t1 - t0) * ticksToMicros);
                kinds[kind]++;
            }
            done++;
        }
        // The release goes to the cell where the stroke began, wherever the walk ended.
        start.OnPointerUp(new PointerEvent());
        var f0 = Stopwatch.GetTimestamp();
        host.Frame();
        frames.Add((Stopwatch.GetTimestamp() - f0) * ticksToMicros);
        if (!grid.GameObject.Exists)
        {
            Console.WriteLine("  (the level was solved by chance; the run stops early)");
            break;
        }
    }

    samples.Sort();
    frames.Sort();
    // Takes the entry at the rounded-down rank of an ascending list. For 200,000 samples the p99
    // rank is 0.99 * 199,999 = 197,999.01, so index 197,999 is read.
    static double Pct(List<double> s, double q) => s[Math.Min(s.Count - 1, (int)(q * (s.Count - 1)))];
    Console.WriteLine($"finger step on {w} x {h}, {title}");
    Console.WriteLine($"  {samples.Count} steps: {kinds[0]} adjacent, {kinds[1]} skips, {kinds[2]} back along the line");
    Console.WriteLine($"  median {Pct(samples, 0.5):F2} us   p90 {Pct(samples, 0.9):F2} us   p99 {Pct(samples, 0.99):F2} us   p99.9 {Pct(samples, 0.999):F2} us   max {samples[^1]:F1} us   mean {samples.Average():F2} us");
    Console.WriteLine($"  allocated per step: {(double)allocated / samples.Count:F0} bytes");
    median = Pct(samples, 0.5);
    Console.WriteLine($"  frame after a stroke (not in the figures above): median {Pct(frames, 0.5):F1} us   p99 {Pct(frames, 0.99):F1} us");
    return Pct(samples, 0.5) < 20 && Pct(samples, 0.99) < 100;
}

// For comparison: the same kind of walk on the rules' board alone, no scene and nothing redrawn.
static void RulesAlone(Board board, int steps, int seed)
{
    var random = new Random(seed);
    var samples = new List<double>(steps);
    var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
    var stroke = board.Stroke;
    // Besides the step count, the finished flag ends the loop, so fewer steps than asked for may
    // be reported.
    while (samples.Count < steps && !stroke.isFinished)
    {
        var start = board.CellsIsStart[random.Next(board.CellsIsStart.Count)];
        stroke.StartMove(start.type, start);
        var (fx, fy) = (start.x, start.y);
        for (var k = random.Next(4, 30); k > 0 && samples.Count < steps; k--)
        {
            // Seven draws in ten are adjacent and the other three are skips; unlike Run, this walk
            // has no deliberate return along the line and no warm-up steps left out.
            if (random.Next(10) < 7)
            {
                var d = random.Next(4);
                fx = Math.Clamp(fx + (d == 1 ? 1 : d == 3 ? -1 : 0), 0, board.w - 1);
                fy = Math.Clamp(fy + (d == 2 ? 1 : d == 0 ? -1 : 0), 0, board.h - 1);
            }
            else
            {
                fx = Math.Clamp(fx + random.Next(-3, 4), 0, board.w - 1);
                fy = Math.Clamp(fy + random.Next(-3, 4), 0, board.h - 1);
            }
            var t0 = Stopwatch.GetTimestamp();
            stroke.ChangeTypeOfTile(board.Cells[fy, fx], true);
            // Clearing is inside the timed span, so a sample covers both filling and emptying the
            // change list. Without it the changes of earlier steps would pile up, as nothing here
            // redraws them.
            board.Changes.Clear();
            samples.Add((Stopwatch.GetTimestamp() - t0) * ticksToMicros);
        }
        stroke.StopMove();
        board.Changes.Clear();
    }
    samples.Sort();
    static double Pct(List<double> s, double q) => s[Math.Min(s.Count - 1, (int)(q * (s.Count - 1)))];
    Console.WriteLine($"finger step on {board.w} x {board.h}, the rules alone (for comparison, no target here), {samples.Count} steps");
    Console.WriteLine($"  median {Pct(samples, 0.5):F2} us   p99 {Pct(samples, 0.99):F2} us   max {samples[^1]:F1} us");
}

// For comparison: a step delivered by the engine's input (a jump of the held finger) and the whole frame it is part of.
static void FramePerStep(HeadlessHost host, PageLocation page, int steps, int seed)
{
    var random = new Random(seed);
    var grid = page.grid;
    var samples = new List<double>(steps);
    var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
    // Gives the world position at the middle of a cell's touch area, so that the host's pointer
    // lands on that cell. Every cell used here must have a TouchArea.
    System.Numerics.Vector2 Centre(Cell c) => c.GetComponent<TouchArea>()!.WorldBox().Center;
    // Both conditions are checked between strokes only. A stroke begun one sample short of the
    // goal still runs to its end, so up to 28 samples more than asked for can be taken.
    while (samples.Count < steps && grid.GameObject.Exists)
    {
        var start = grid.CellsIsStart[random.Next(grid.CellsIsStart.Count)];
        host.Down(Centre(start));
        host.Frame();
        var (fx, fy) = (start.x, start.y);
        for (var k = random.Next(4, 30); k > 0; k--)
        {
            var d = random.Next(4);
            fx = Math.Clamp(fx + (d == 1 ? 1 : d == 3 ? -1 : 0), 0, grid.w - 1);
            fy = Math.Clamp(fy + (d == 2 ? 1 : d == 0 ? -1 : 0), 0, grid.h - 1);
            // The jump is made before the clock starts; the sample is the frame that follows it.
            host.Jump(Centre(grid.Cells[fy, fx]));
            var t0 = Stopwatch.GetTimestamp();
            host.Frame();
            samples.Add((Stopwatch.GetTimestamp() - t0) * ticksToMicros);
        }
        host.Up(Centre(grid.Cells[fy, fx]));
        host.Frame();
    }
    samples.Sort();
    static double Pct(List<double> s, double q) => s[Math.Min(s.Count - 1, (int)(q * (s.Count - 1)))];
    Console.WriteLine($"a whole frame with one step delivered by the engine input (for comparison, no target here), {samples.Count} frames");
    Console.WriteLine($"  median {Pct(samples, 0.5):F1} us   p99 {Pct(samples, 0.99):F1} us   max {samples[^1]:F1} us");
}

/// <summary>The game on a headless host and in-memory fakes, opened on one level.</summary>
internal static class RealGame
{
    /// <summary>
    /// Writes a one-pack content set into the fake platform, starts the game on its first level and
    /// runs frames until that level's cells exist. Each call builds its own host and game, so runs
    /// share no state.
    /// </summary>
    public static (HeadlessHost Host, PageLocation Page) Open(int w, int h)
    {
        var host = new HeadlessHost();
        var platform = FakePlatform.Create(host.Scene);
        var texts = RepoFiles.Find("content/i18n/en.json");
        if (texts != null)
        {
            // Only the texts are replaced, by the repository's English table; the other services
            // are carried over from the same fake platform. If the file is not found, the fake
            // texts stay.
            platform = new GamePlatform
            {
                Content = platform.Content,
                DataFolder = platform.DataFolder,
                Texts = JsonTextTable.Parse(File.ReadAllText(texts), "en"),
                Analytics = platform.Analytics,
                Network = platform.Network,
                Links = platform.Links,
                Build = platform.Build,
                Clock = platform.Clock,
            };
        }
        var content = (InMemoryContentFiles)platform.Content;
        var codes = string.Join(",", BenchLevel.Snake(w, h, 15).Codes.Select(c => $"\"{c}\""));
        // The pack and level files must agree on ids: pack 1 lists levels 2 and 3, and both carry
        // the same cells. They are written before the game starts, and the pair given to OpenLevel
        // matches pack 1 and level 2.
        content.Files["packs.json"] = $"{{\"packs\":[{{\"id\":1,\"w\":{w},\"h\":{h},\"lid\":[2,3]}}]}}";
        content.Files["levels_1.json"] = $"{{\"levels\":[{{\"id\":2,\"w\":{w},\"h\":{h},\"cs\":[{codes}]}},{{\"id\":3,\"w\":{w},\"h\":{h},\"cs\":[{codes}]}}]}}";
        var app = GameApp.Start(host.Scene, platform, new GameOptions { OpenLevel = (1, 2) });
        for (var i = 0; i < 600; i++)
        {
            host.Frame();
            var page = app.Controller.GetPage<PageLocation>("PageLocation");
            // While the page or its grid is still null the comparison is false and the wait goes
            // on. Scene time must also have passed 2; after 600 frames without success the method
            // throws.
            if (page?.grid?.GetCells().Length > 0 && host.Scene.Time > 2)
            {
                return (host, page);
            }
        }
        throw new InvalidOperationException("the level page did not open");
    }

}

/// <summary>A grid on a headless scene with a page that keeps only the stroke state.</summary>
internal sealed class BenchLevel
{
    public required HeadlessHost Host { get; init; }
    public required Grid Grid { get; init; }
    public required BenchPage Page { get; init; }

    /// <summary>A solvable level: a snake through the grid cut into runs, one per colour, as types and cell codes.</summary>
    public static (string[,] Types, string[] Letters, string[] Codes) Snake(int w, int h, int colours)
    {
        var order = new List<(int X, int Y)>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Odd rows run backwards, so consecutive entries are always neighbouring cells. At
                // width 15 row 0 ends at column 14 and row 1 starts there.
                order.Add((y % 2 == 0 ? x : w - 1 - x, y));
            }
        }
        // The cuts divide the path as evenly as integer division allows. For 225 cells and 15
        // colours they are 15, 30 and so on to 210, which makes each run one full row; the last
        // run ends at the path's end.
        var cuts = Enumerable.Range(1, colours - 1).Select(i => i * order.Count / colours).ToList();
        var letters = Look.Letters.Take(colours).ToArray();
        var types = new string[h, w];
        var codes = new string[w * h];
        var runStart = 0;
        for (var r = 0; r < colours; r++)
        {
            var end = r < colours - 1 ? cuts[r] : order.Count;
            for (var k = runStart; k < end; k++)
            {
                // Only the two ends of a run carry its letter; the cells between them hold "1".
                types[order[k].Y, order[k].X] = k == runStart || k == end - 1 ? letters[r] : "1";
                // The code is the run's letter and the position within the run, stored row by row.
                // Path entry 15 is column 14 of row 1, so the second letter with 0 goes to index
                // 29.
                codes[order[k].Y * w + order[k].X] = letters[r] + (k - runStart);
            }
            runStart = end;
        }
        return (types, letters, codes);
    }

    public static BenchLevel Create(int w, int h)
    {
        var colours = 15;
        var (types, letters, _) = Snake(w, h, colours);
        var host = new HeadlessHost();
        var pageObject = host.Scene.CreateObject("PageLocation", host.Scene.Canvas);
        pageObject.AddComponent<RectTransform>().Stretch();
        var page = pageObject.AddComponent<BenchPage>();
        var gridObject = host.Scene.CreateObject("Grid", pageObject);
        gridObject.AddComponent<RectTransform>();
        // The grid stays inactive until it has its page and board, so that it is not activated
        // half set up.
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent<Grid>();
        page.grid = grid;
        grid.SetPageLocation(page);
        grid.SetBoard(new Board(types, letters, new int[colours, 0, 2]));
        gridObject.SetActive(true);
        host.Frame();
        return new BenchLevel { Host = host, Grid = grid, Page = page };
    }
}

/// <summary>The level page reduced to the strokes and the cells' redraw: no texts, sounds or win checks.</summary>
internal sealed class BenchPage : Component, IGridPage
{
    public Grid grid = null!;
    /// <summary>
    /// Counts the sounds the changes ask for; none is played.
    /// </summary>
    public int sounds;

    /// <summary>
    /// Reached through the grid's board, so the page can take strokes only after Create has set
    /// both.
    /// </summary>
    private Stroke Stroke => grid.board.Stroke;
    public string selectedType => Stroke.selectedType;

    public void StartMove(string _selectedType, Cell cell)
    {
        Stroke.StartMove(_selectedType, cell.boardCell);
        ApplyChanges();
    }

    public void ChangeTypeOfTile(Cell cell, bool isCheck)
    {
        Stroke.ChangeTypeOfTile(cell.boardCell, isCheck);
        ApplyChanges();
    }

    public void StopMove()
    {
        Stroke.StopMove();
        ApplyChanges();
    }

    public void ApplyChanges()
    {
        // The redraw must come before the clear, because both work on the board's one change list.
        // Left uncleared, it would hand old changes to the next redraw.
        var changes = grid.board.Changes;
        sounds += changes.Sounds.Count;
        grid.Redraw(changes);
        changes.Clear();
    }

    public bool GetIsHinting() => false;
    public Vector2 GetGlobalSize() => new(1080, 1920);
    public void SetInfoUIPositionY(float y) { }
    public void SetTutorialsUIPositionY(float y) { }
    public void SetBorder(string type, float x, float y, float w, float h) { }
    public void RenderAllModels() => grid.RenderAll();
    public void Begin() { }
    public string GetLocalizedText(string key) => key;
}
