/*
 * Checks the desktop host's script language in two halves: parsing text into steps, and playing
 * those steps against a scene. The parsing tests call Script.Parse alone and look at the steps or
 * at the ScriptException it throws. The playing tests give a Scene and a FakeHost to a
 * ScriptRunner, and Play alternates BeforeFrame with a fixed step of 1/60 second until the script
 * quits, fails or finishes. The outcome is then read from the runner's Error, the host's records
 * and what the scene's objects noted.
 */
using System.Numerics;
using Pairline.Desktop.Demo;
using Pairline.Desktop.Scripting;
using Pairline.Engine;

namespace Pairline.Desktop.Tests;

public class ScriptTests
{
    /// <summary>
    /// Writes no files: a screenshot or dump only leaves a line such as "dump s.json" in Calls, in
    /// the order the steps ran. Quit just raises the flag that ends the loop in Play.
    /// </summary>
    private sealed class FakeHost : IScriptHost
    {
        public List<string> Calls { get; } = new();
        public bool Quitted { get; private set; }
        public void Screenshot(string path) => Calls.Add("screenshot " + path);
        public void DumpState(string path) => Calls.Add("dump " + path);
        public void Quit() => Quitted = true;
    }

    /// <summary>Runs the script in a frame loop as the desktop host does; returns the frames it took.</summary>
    private static int Play(Scene scene, ScriptRunner runner, FakeHost host, int limit = 1000)
    {
        var frames = 0;
        // The limit keeps a script that never ends from hanging the test run: 1000 frames are
        // about 16.7 seconds of scene time.
        while (!host.Quitted && runner.Error == null && !runner.Finished && frames < limit)
        {
            runner.BeforeFrame();
            // A quit or an error inside BeforeFrame leaves before the scene steps, so that frame
            // is not counted. Finished is not looked at here: a script that runs out of steps in
            // BeforeFrame still gets its scene step.
            if (host.Quitted || runner.Error != null)
            {
                break;
            }
            scene.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void CommentsBlankLinesAndEveryStepParse()
    {
        var s = Script.Parse("""
            # a comment
            down 10 20   # trailing comment
            move 30.5 40
            up

            down-cell 2 3
            enter-cell 2 4
            tap PageMenu_GoPageShopBtn
            key Escape
            wait 0.5
            frames 4
            stall 0.3
            screenshot a.png
            dump-state a.json
            quit
            """, "t.txt");
        Assert.Equal(
            [StepKind.Down, StepKind.Move, StepKind.Up, StepKind.DownCell, StepKind.EnterCell, StepKind.Tap, StepKind.Key,
             StepKind.Wait, StepKind.Frames, StepKind.Stall, StepKind.Screenshot, StepKind.DumpState, StepKind.Quit],
            s.Steps.Select(x => x.Kind));
        Assert.Equal((10f, 20f, 2), (s.Steps[0].X, s.Steps[0].Y, s.Steps[0].Line));
        Assert.Equal((2f, 4f), (s.Steps[4].X, s.Steps[4].Y));
        Assert.Equal("PageMenu_GoPageShopBtn", s.Steps[5].Argument);
        // Key names are spelt as the window gives them, whatever case the script uses.
        Assert.Equal("Escape", Script.Parse("key escape", "t.txt").Steps[0].Argument);
        // The one chord: the level's undo.
        Assert.Equal("Ctrl+Z", Script.Parse("key ctrl+z", "t.txt").Steps[0].Argument);
    }

    [Theory]
    [InlineData("jump 1 2", "line 1: unknown step 'jump'")]
    [InlineData("down 1", "'down' takes 2 arguments")]
    [InlineData("down 1 y", "'y' is not a number")]
    [InlineData("down-cell 1 -2", "row '-2' is not a whole number")]
    [InlineData("tap", "'tap' takes one argument")]
    [InlineData("wait -1", "wait needs a number of seconds")]
    [InlineData("frames 0", "frames needs a positive whole number")]
    [InlineData("stall 61", "stall needs a number of seconds from 0 to 60")]
    [InlineData("# ok\nquit now", "line 2: 'quit' takes no arguments")]
    [InlineData("key Esc", "line 1: unknown key 'Esc'")]
    [InlineData("key F99", "unknown key 'F99'")]
    public void BadStepsAreRefusedBeforeAnythingRuns(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text, "t.txt"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TapHoldsTheFingerAcrossAFrameAndCountsOncePerTap()
    {
        var scene = new Scene();
        var demo = DemoScene.Build(scene);
        var host = new FakeHost();
        var runner = new ScriptRunner(Script.Parse("frames 2\ntap DemoButton\ntap DemoButton\nkey Enter\nframes 1\ndump-state s.json\nquit", "t"), scene, host);
        Play(scene, runner, host);
        Assert.Null(runner.Error);
        Assert.True(host.Quitted);
        // The two tap steps account for two of these; Enter is the only other input in the script.
        Assert.Equal(3, demo.Taps);
        Assert.Equal(["Enter"], demo.Keys);
        Assert.Equal(["dump s.json"], host.Calls);
    }

    [Fact]
    public void ScriptPointsAreReadWithYFromTheTop()
    {
        var scene = new Scene();
        var demo = DemoScene.Build(scene);
        var host = new FakeHost();
        // The centre is in canvas units with y upwards, while a script counts y from the top,
        // hence the subtraction below. If the button were absent, .Value would throw here.
        var center = ScriptRunner.CenterOf(scene, "DemoButton")!.Value;
        var fromTop = scene.CanvasSize.Y - center.Y;
        // Invariant formatting keeps a point as the decimal sign, as the script expects, whatever
        // the machine's culture.
        var text = FormattableString.Invariant($"down {center.X} {fromTop}\nframes 1\nup\nframes 1\n");
        // The mirrored point (y read upwards) misses the button.
        text += FormattableString.Invariant($"down {center.X} {center.Y}\nframes 1\nup\nframes 1\nquit");
        Play(scene, new ScriptRunner(Script.Parse(text, "t"), scene, host), host);
        Assert.Equal(1, demo.Taps);
    }

    [Fact]
    public void EnterCellJumpsAndEntersOnlyThatCell()
    {
        var scene = new Scene();
        var entered = new List<string>();
        for (var x = 0; x < 4; x++)
        {
            var cell = scene.CreateObject($"Cell_{x}x0", scene.Canvas);
            var rt = cell.AddComponent<RectTransform>();
            rt.Size = new Vector2(100, 100);
            // Centres at -150, -50, 50 and 150 with a width of 100 put the cells edge to edge, so
            // a finger sliding from the first to the last would cross the two between.
            rt.AnchoredPosition = new Vector2(-150 + x * 100, 0);
            cell.AddComponent<TouchArea>();
            cell.AddComponent<EnterRecorder>().Into = entered;
        }
        var host = new FakeHost();
        var runner = new ScriptRunner(Script.Parse("down-cell 0 0\nenter-cell 3 0\nup\nquit", "t"), scene, host);
        Play(scene, runner, host);
        Assert.Null(runner.Error);
        // The cells between are not listed, and neither is Cell_0x0: pressing a cell does not
        // count as entering it.
        Assert.Equal(["Cell_3x0"], entered);
    }

    [Theory]
    [InlineData("tap Nothing", "line 1: no active object named 'Nothing'")]
    [InlineData("frames 1\ndown-cell 9 9", "line 2: no active cell named 'Cell_9x9'")]
    [InlineData("enter-cell 0 0", "'enter-cell' needs a finger down")]
    [InlineData("up", "'up' without a finger down")]
    public void AStepThatCannotBeDoneStopsTheScript(string text, string message)
    {
        var scene = new Scene();
        DemoScene.Build(scene);
        var host = new FakeHost();
        // The added quit would set Quitted if the runner went on past the failed step, which is
        // what the last assertion rules out.
        var runner = new ScriptRunner(Script.Parse(text + "\nquit", "t.txt"), scene, host);
        Play(scene, runner, host);
        Assert.NotNull(runner.Error);
        Assert.Contains(message, runner.Error);
        Assert.False(host.Quitted);
    }

    [Fact]
    public void WaitRunsFramesUntilTheTimeHasPassed()
    {
        var scene = new Scene();
        var host = new FakeHost();
        var frames = Play(scene, new ScriptRunner(Script.Parse("wait 0.5\nquit", "t"), scene, host), host);
        // Half a second is 30 steps of 1/60; one more is allowed because the summed float steps
        // may fall just short of 0.5.
        Assert.InRange(frames, 30, 31);
        Assert.True(scene.Time >= 0.5 - 1e-6);
    }

    [Fact]
    public void StallBlocksTheThreadWithoutTakingAFrame()
    {
        var scene = new Scene();
        var host = new FakeHost();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = Play(scene, new ScriptRunner(Script.Parse("stall 0.2\nquit", "t"), scene, host), host);
        // Real time must pass while scene time does not: the stall and the quit are both handled
        // within BeforeFrame, so Play may return 0 frames.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.2);
        Assert.InRange(frames, 0, 1);
        Assert.True(host.Quitted);
    }

    private sealed class EnterRecorder : Component, IPointerEnterHandler
    {
        public List<string> Into { get; set; } = new();

        public bool OnPointerEnter(PointerEvent e)
        {
            Into.Add(GameObject.Name);
            return true;
        }
    }
}
