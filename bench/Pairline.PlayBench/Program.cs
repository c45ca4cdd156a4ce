using System.Diagnostics;
using System.Numerics;
using Pairline.Engine;
using Pairline.Game.Play;

// Times one finger step on a 15 x 15 level: the path search, the cells drawn along it and the
// redraws, as a cell's "finger came over" event delivers it. Strokes are random walks of adjacent
// steps with some skips and some steps back along the line; frames run between strokes (untimed)
// so that destroyed tile parts go away as in play.
//
// Usage: Pairline.PlayBench [--steps N] [--seed N]
var steps = 200_000;
var seed = 7;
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

var random = new Random(seed);
var bench = BenchLevel.Create(random, 15, 15);
var grid = bench.Grid;
var samples = new List<double>(steps);
var frames = new List<double>();
var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
var warmup = steps / 10;
var done = 0;
var kinds = new int[3];

while (done < steps + warmup)
{
    var start = grid.CellsIsStart[random.Next(grid.CellsIsStart.Count)];
    start.OnPointerDown(new PointerEvent());
    var (fx, fy) = (start.x, start.y);
    var length = random.Next(4, 30);
    for (var k = 0; k < length && done < steps + warmup; k++)
    {
        var roll = random.Next(10);
        int kind;
        if (roll < 7)
        {
            var d = random.Next(4);
            fx = Math.Clamp(fx + (d == 1 ? 1 : d == 3 ? -1 : 0), 0, 14);
            fy = Math.Clamp(fy + (d == 2 ? 1 : d == 0 ? -1 : 0), 0, 14);
            kind = 0;
        }
        else if (roll < 9)
        {
            fx = Math.Clamp(fx + random.Next(-3, 4), 0, 14);
            fy = Math.Clamp(fy + random.Next(-3, 4), 0, 14);
            kind = 1;
        }
        else
        {
            var colour = grid.GetColourIndex(bench.Page.selectedType);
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
        var t0 = Stopwatch.GetTimestamp();
        cell.OnPointerEnter(new PointerEvent());
        var t1 = Stopwatch.GetTimestamp();
        if (done >= warmup)
        {
            samples.Add((t1 - t0) * ticksToMicros);
            kinds[kind]++;
        }
        done++;
    }
    start.OnPointerUp(new PointerEvent());
    var f0 = Stopwatch.GetTimestamp();
    bench.Host.Frame();
    frames.Add((Stopwatch.GetTimestamp() - f0) * ticksToMicros);
}

samples.Sort();
frames.Sort();
double Pct(List<double> s, double q) => s[Math.Min(s.Count - 1, (int)(q * (s.Count - 1)))];
Console.WriteLine($"finger step on 15 x 15 ({samples.Count} steps: {kinds[0]} adjacent, {kinds[1]} skips, {kinds[2]} back along the line)");
Console.WriteLine($"  median {Pct(samples, 0.5):F2} us   p90 {Pct(samples, 0.9):F2} us   p99 {Pct(samples, 0.99):F2} us   p99.9 {Pct(samples, 0.999):F2} us   max {samples[^1]:F1} us");
Console.WriteLine($"  mean {samples.Average():F2} us");
Console.WriteLine($"frame after a stroke (untimed above; flushes destroyed tile parts): median {Pct(frames, 0.5):F1} us   p99 {Pct(frames, 0.99):F1} us");
var ok = Pct(samples, 0.5) < 20 && Pct(samples, 0.99) < 100;
Console.WriteLine(ok ? "targets met (median < 20 us, p99 < 100 us)" : "targets NOT met (median < 20 us, p99 < 100 us)");
return ok ? 0 : 1;

/// <summary>A grid on a headless scene with a page that keeps only the stroke state.</summary>
internal sealed class BenchLevel
{
    public required HeadlessHost Host { get; init; }
    public required Grid Grid { get; init; }
    public required BenchPage Page { get; init; }

    /// <summary>A solvable level: a snake through the grid cut into fifteen runs, one per colour.</summary>
    public static BenchLevel Create(Random random, int w, int h)
    {
        var order = new List<(int X, int Y)>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                order.Add((y % 2 == 0 ? x : w - 1 - x, y));
            }
        }
        var colours = 15;
        var cuts = Enumerable.Range(1, colours - 1).Select(i => i * order.Count / colours).ToList();
        var letters = Cell.Letters.Take(colours).ToArray();
        var types = new string[h, w];
        var runStart = 0;
        for (var r = 0; r < colours; r++)
        {
            var end = r < colours - 1 ? cuts[r] : order.Count;
            for (var k = runStart; k < end; k++)
            {
                types[order[k].Y, order[k].X] = k == runStart || k == end - 1 ? letters[r] : "1";
            }
            runStart = end;
        }

        var host = new HeadlessHost();
        var pageObject = host.Scene.CreateObject("PageLocation", host.Scene.Canvas);
        pageObject.AddComponent<RectTransform>().Stretch();
        var page = pageObject.AddComponent<BenchPage>();
        var gridObject = host.Scene.CreateObject("Grid", pageObject);
        gridObject.AddComponent<RectTransform>();
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent<Grid>();
        page.grid = grid;
        page.emptyCellsStartSize = types.Cast<string>().Count(t => t == "1");
        grid.SetPageLocation(page);
        grid.SetTypes(types);
        grid.SetTypesUniq(letters);
        grid.SetAnswersPositions(new int[colours, 0, 2]);
        grid.SetW(w);
        grid.SetH(h);
        grid.SetLines(new Cell?[colours, w * h - 2 * colours + 2]);
        gridObject.SetActive(true);
        host.Frame();
        _ = random;
        return new BenchLevel { Host = host, Grid = grid, Page = page };
    }
}

/// <summary>The stroke state of the level page, without texts, sounds or win checks.</summary>
internal sealed class BenchPage : Component, IGridPage
{
    public Grid grid = null!;
    public string selectedType = "0";
    public string selectedTypePrev = "0";
    public bool isStartMove;
    public int emptyCellsStartSize;
    public int fill;
    public int sounds;
    private readonly List<string> finished = new();

    public void StartMove(string _selectedType, Cell cell)
    {
        if (isStartMove)
        {
            return;
        }
        isStartMove = true;
        if (!grid.IsColour(_selectedType))
        {
            return;
        }
        selectedType = _selectedType;
        grid.StartMove(cell);
    }

    public void ChangeTypeOfTile(Cell cell, bool isCheck) => grid.ChangeTypeOfTile(cell, isCheck);

    public void StopMove()
    {
        isStartMove = false;
        selectedTypePrev = selectedType;
        selectedType = "0";
        grid.StopMove();
    }

    public bool GetIsHinting() => false;
    public string GetSelectedType() => selectedType;
    public List<string> GetCellsFinishedTypes() => finished;
    public int GetEmptyCellsStartSize() => emptyCellsStartSize;
    public void AddCellsFinishedTypes(Cell cell) => finished.Add(cell.type);
    public void RemoveCellsFinishedTypes(Cell cell) => finished.Remove(cell.type);
    public void AudioPlayGameStep() => sounds++;
    public void AudioPlayGameBreak() => sounds++;
    public void RenderFillUI() => fill = grid.GetFill();
    public Vector2 GetGlobalSize() => new(1080, 1920);
    public void SetInfoUIPositionY(float y) { }
    public void SetTutorialsUIPositionY(float y) { }
    public void SetBorder(string type, float x, float y, float w, float h) { }
    public void RenderAllModels() => grid.RenderAll();
    public void Begin() { }
    public string GetLocalizedText(string key) => key;
}
