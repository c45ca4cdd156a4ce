/*
 * Feeds finger, pointer and key input to a headless scene and compares the entries that touched
 * objects add to a string list with an expected sequence. A test builds its areas, runs a frame,
 * then follows an input with another frame before it reads the list; after Tap no further frame is
 * needed. Entries have the form name:what, so their order shows who was told first. The grid
 * helper gives some tests many adjoining areas, while the others lay out a few of their own.
 */
using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>Touch routing: capture, the topmost area, enter while held without skipping, jumps, drags, keys.</summary>
public class InputTests
{
    private const float Cell = 72;
    private const float GridBottom = 400;

    /// <summary>
    /// Cell (2, 2) has its centre at 72 * 2 + 36 = 180 across and 400 + 180 = 580 up; the 15 cells
    /// span 1080 units each way.
    /// </summary>
    private static Vector2 CellCenter(int x, int y) => new(Cell * x + Cell / 2, GridBottom + Cell * y + Cell / 2);

    /// <summary>A 15 x 15 board of touch cells named "Cell_x_y".</summary>
    private static (HeadlessHost Host, List<string> Log) Grid()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var log = new List<string>();
        for (var y = 0; y < 15; y++)
        {
            for (var x = 0; x < 15; x++)
            {
                var c = CellCenter(x, y);
                Fixtures.Area(board, $"Cell_{x}_{y}", c.X, c.Y, Cell, Cell, log);
            }
        }
        host.Frame();
        return (host, log);
    }

    [Fact]
    public void LiftGoesToThePressedObjectWherevertheFingerIs()
    {
        var (host, log) = Grid();
        host.Tap(CellCenter(2, 2));
        Assert.Equal(new[] { "Cell_2_2:down", "Cell_2_2:up-over" }, log);

        log.Clear();
        // The finger slides to the next cell before it lifts. That cell is entered, yet the up
        // goes to Cell_0_0, which took the press.
        host.Down(CellCenter(0, 0));
        host.Frame();
        host.Move(CellCenter(1, 0));
        host.Frame();
        host.Up(CellCenter(1, 0));
        host.Frame();
        Assert.Equal(new[] { "Cell_0_0:down", "Cell_1_0:enter", "Cell_0_0:up-away" }, log);
        Assert.Null(host.Scene.Input.PressedObject);
    }

    [Fact]
    public void FastMoveEntersEveryCellOnItsWayOnceAndInOrder()
    {
        var (host, log) = Grid();
        var from = CellCenter(0, 0);
        var to = CellCenter(14, 5);
        host.Down(from);
        host.Frame();
        host.Move(to); // one sample for the whole stroke
        host.Frame();

        // The expected order is worked out independently, by sampling the line and noting each
        // change of cell. The stroke is about 1070 units long, so steps of 0.002 make some 535,000
        // samples, enough to catch a barely clipped cell.
        var expected = new List<string>();
        var last = "Cell_0_0";
        var length = Vector2.Distance(from, to);
        for (var s = 0f; s <= length; s += 0.002f)
        {
            var p = Vector2.Lerp(from, to, s / length);
            var name = $"Cell_{(int)(p.X / Cell)}_{(int)((p.Y - GridBottom) / Cell)}";
            if (name != last)
            {
                expected.Add(name + ":enter");
                last = name;
            }
        }
        // This line passes through no grid corner, so no column and row border are crossed
        // together and the count is exact.
        Assert.Equal(19, expected.Count); // 14 columns and 5 rows crossed
        Assert.Equal(expected, log.Skip(1));
    }

    [Fact]
    public void PolledPointerStatesGiveTheSameEnters()
    {
        var (host, log) = Grid();
        var path = new[] { CellCenter(3, 3), CellCenter(9, 4), CellCenter(9, 12), CellCenter(2, 1) };
        foreach (var p in path)
        {
            // A polled state is a position and a flag, not an event: the first one with the flag
            // set must become a press, the later ones moves.
            host.Scene.Input.QueueState(p, down: true);
            host.Frame();
        }
        host.Scene.Input.QueueState(path[^1], down: false);
        host.Frame();
        Assert.Equal("Cell_3_3:down", log[0]);
        Assert.Equal("Cell_3_3:up-away", log[^1]);
        // The legs cross 6 + 1, 8 and 7 + 11 borders, 33 in all. Halfway along the last leg the
        // line runs exactly through a grid corner, where two borders may give a single enter, so
        // the check asks for 32 and not for an exact number.
        var enters = log.Skip(1).SkipLast(1).ToList();
        // 6 sideways, 8 up, then 7 back and 11 down with corners cut: at least one per crossed line.
        Assert.True(enters.Count >= 6 + 8 + 7 + 11, string.Join(",", enters));
        Assert.Equal("Cell_2_1:enter", enters[^1]);
        for (var i = 1; i < enters.Count; i++)
        {
            Assert.NotEqual(enters[i - 1], enters[i]);
        }
    }

    [Fact]
    public void AreasNarrowerThanAnyStepAreNotSkipped()
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var log = new List<string>();
        for (var i = 0; i < 100; i++)
        {
            // Slot i is 2 wide around x = 101 + 2i, so the slots cover 100 to 300 without a gap,
            // and their height holds the whole stroke, which rises by 3.
            Fixtures.Area(board, $"Slot{i}", 100 + 2 * i + 1, 500, 2, 10, log);
        }
        host.Frame();
        // The press lands on no area, so no down is logged; the enters must come all the same.
        host.Down(new Vector2(50, 500));
        host.Frame();
        host.Move(new Vector2(400, 503));
        host.Frame();
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"Slot{i}:enter"), log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnterHandlerThatChangesTheAreasIsSeenByTheRestOfTheMove(bool show)
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var log = new List<string>();
        var a = Fixtures.Area(board, "A", 150, 500, 100, 100, log);
        var b = Fixtures.Area(board, "B", 250, 500, 100, 100, log);
        Fixtures.Area(board, "C", 350, 500, 100, 100, log);
        // B starts in the opposite state to the one A's handler sets. Shown during the move it
        // must still be entered, hidden during the move it must be passed over; a list of hit
        // areas fixed before A's handler ran would fail both cases.
        b.GameObject.SetActive(!show);
        a.OnEnter = _ => b.GameObject.SetActive(show);
        host.Frame();
        host.Down(new Vector2(50, 500));
        host.Frame();
        host.Move(new Vector2(390, 500));
        host.Frame();
        Assert.Equal(show ? new[] { "A:enter", "B:enter", "C:enter" } : new[] { "A:enter", "C:enter" }, log);
    }

    [Fact]
    public void JumpGivesExactlyOneEnterOnTheLandingArea()
    {
        var (host, log) = Grid();
        host.Down(CellCenter(0, 0));
        host.Frame();
        host.Jump(CellCenter(5, 5));
        host.Frame();
        Assert.Equal(new[] { "Cell_0_0:down", "Cell_5_5:enter" }, log);
        // Ten units off the centre is still inside the cell, whose half width is 36, so landing
        // there again gives no new enter.
        host.Jump(CellCenter(5, 5) + new Vector2(10, 10));
        host.Frame();
        Assert.Equal(2, log.Count);
    }

    [Theory]
    [InlineData("siblings", "Front")]
    [InlineData("depth", "Near")]
    [InlineData("layers", "Deep")]
    [InlineData("mask", "Back")]
    [InlineData("inactive", "Back")]
    [InlineData("disabled", "Back")]
    [InlineData("blocker", "Blocker")]
    public void OnlyTheTopmostAreaGetsTheTouch(string setup, string expected)
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var log = new List<string>();
        var board = Fixtures.Board(scene);
        var p = new Vector2(500, 500);
        Fixtures.Area(board, "Back", 500, 500, 300, 300, log);
        switch (setup)
        {
            case "siblings":
                Fixtures.Area(board, "Front", 500, 500, 100, 100, log);
                break;
            case "depth":
                // Made before its sibling, but nearer.
                Fixtures.Area(board, "Near", 500, 500, 100, 100, log, z: -1);
                Fixtures.Area(board, "Far", 500, 500, 100, 100, log);
                break;
            case "layers":
                // The layers' own depth decides before that of their children. If depths were
                // added up, Deep would lie at -1 + 50 = 49 behind Shallow at -50, and the wrong
                // area would win.
                var front = scene.CreateObject("Layer_1", board);
                front.LocalPosition = new Vector3(0, 0, -1);
                var back = scene.CreateObject("Layer_0", board);
                Fixtures.Area(front, "Deep", 500, 500, 100, 100, log, z: 50);
                Fixtures.Area(back, "Shallow", 500, 500, 100, 100, log, z: -50);
                break;
            case "mask":
                // The viewport spans y from 550 to 650. Clipped reaches from 350 to 650, so its
                // rectangle covers the point at 500, but the mask cuts that part off and Back gets
                // the touch.
                var clip = Fixtures.Box(board, "Viewport", 500, 600, 300, 100);
                clip.AddComponent<Mask>();
                Fixtures.Area(clip, "Clipped", 0, -100, 300, 300, log); // spills out of the viewport
                break;
            case "inactive":
                Fixtures.Area(board, "Front", 500, 500, 100, 100, log).GameObject.SetActive(false);
                break;
            case "disabled":
                Fixtures.Area(board, "Front", 500, 500, 100, 100, log).GameObject.GetComponent<TouchArea>()!.Enabled = false;
                break;
            case "blocker":
                // The blocker has a touch area but no handler. It still stops the touch: nothing
                // is logged, and Back is not offered the press instead.
                var blocker = Fixtures.Box(scene.Canvas, "Blocker", 0, 0, 1080, 1920, z: -3);
                blocker.AddComponent<TouchArea>();
                break;
        }
        host.Frame();
        Assert.Equal(expected, scene.Input.HitTest(p)?.Name);
        host.Tap(p);
        Assert.Equal(expected == "Blocker" ? Array.Empty<string>() : new[] { $"{expected}:down", $"{expected}:up-over" }, log);
    }

    /// <summary>
    /// A drag begins once the distance from the down point reaches 10: 3 + 3 + 3 = 9 stays a tap, 3
    /// + 3 + 4 = 10 begins in frame 2. With 6, -6, 9 the finger travels 21 but ends 9 from its
    /// start.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3, 3, 3 }, -1)]
    [InlineData(new float[] { 3, 3, 4 }, 2)]
    [InlineData(new float[] { 10 }, 0)]
    [InlineData(new float[] { 6, -6, 9 }, -1)] // measured from the down point, not along the path
    [InlineData(new float[] { 2, 2, 2, 2, 2, 30, -15 }, 4)]
    public void DragBeginsAfterTenUnitsAndItsMovesAddUpToTheWholeMovement(float[] steps, int beginsAt)
    {
        var host = new HeadlessHost();
        var board = Fixtures.Board(host.Scene);
        var log = new List<string>();
        // Item takes the press and the list around it takes the drag, so one finger can serve both
        // objects.
        var listObject = Fixtures.Box(board, "List", 540, 900, 1000, 600);
        listObject.AddComponent<TouchArea>();
        var list = listObject.AddComponent(new DragProbe(log));
        var item = Fixtures.Box(list.GameObject, "Item", 0, 0, 200, 200);
        item.AddComponent<TouchArea>();
        item.AddComponent(new Tapper(log));
        host.Frame();

        var start = new Vector2(540, 900);
        var p = start;
        host.Down(p);
        host.Frame();
        var beginFrame = -1;
        for (var i = 0; i < steps.Length; i++)
        {
            p += new Vector2(steps[i], 0);
            host.Move(p);
            host.Frame();
            if (beginFrame < 0 && log.Contains("List:begin"))
            {
                beginFrame = i;
            }
        }
        host.Up(p);
        host.Frame();

        Assert.Equal(beginsAt, beginFrame);
        Assert.Equal("Item:down", log[0]);
        if (beginsAt < 0)
        {
            Assert.Equal(new[] { "Item:down", "Item:up-over" }, log);
            return;
        }
        // The lift reaches the pressed item before the drag ends.
        Assert.Equal(new[] { "Item:up-over-dragged", "List:end" }, log.TakeLast(2));
        // In the last row the begin comes in frame 4 with a delta of 10. The drags start in that
        // same frame, 7 - 4 = 3 of them, and add up to 10 + 30 - 15 = 25 by themselves; adding the
        // begin's delta too would count the first 10 twice.
        var begin = list.Events.Single(e => e.What == "begin").Event;
        Assert.Equal(steps.Take(beginsAt + 1).Sum(), begin.Delta.X, 3);
        var drags = list.Events.Where(e => e.What == "drag").Select(e => e.Event.Delta.X).ToList();
        Assert.Equal(steps.Length - beginsAt, drags.Count);
        Assert.Equal(p.X - start.X, drags.Sum(), 3);
        Assert.Equal(drags[^1], list.Events[^1].Event.Delta.X); // the end carries the last movement
    }

    private sealed class KeyTaker(List<string> log, bool takes) : Component, IKeyHandler
    {
        public bool OnKey(string key)
        {
            log.Add($"{GameObject.Name}:{key}");
            return takes;
        }
    }

    [Theory]
    [InlineData(true, new[] { "Front:Escape" })]
    [InlineData(false, new[] { "Front:Escape", "Back:Escape" })]
    public void KeysAreOfferedFrontToBackUntilTaken(bool frontTakes, string[] expected)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // Front is made first, so its nearer z and not the order of creation must put it ahead.
        // Back would take the key in both cases, so Front's answer alone decides whether Back is
        // asked.
        var front = host.Scene.CreateObject("Front", host.Scene.Canvas);
        front.LocalPosition = new Vector3(0, 0, -1);
        front.AddComponent(new KeyTaker(log, frontTakes));
        host.Scene.CreateObject("Back", host.Scene.Canvas).AddComponent(new KeyTaker(log, true));
        host.Frame();
        host.Key("Escape");
        host.Frame();
        Assert.Equal(expected, log);
    }
}
