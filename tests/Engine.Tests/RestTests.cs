/*
 * Checks when a scene next needs a frame, whether the last frame was quiet, and how long a host
 * may rest without frames. Small components supply the work: an update every frame, an update with
 * a due time, or a coroutine that waits on whatever it is given. A test typically adds them to an
 * object in a HeadlessHost's scene, runs frames until creation steps are over, and then reads
 * NextWakeTime, LastStepQuiet or the result of Rest. The order counts: a frame uses up posted
 * work, and a busy frame allows no rest until another has run.
 */
using System.Collections;
using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>When the next frame has work, and time passed without frames while nothing was due.</summary>
public class RestTests
{
    private sealed class EveryFrame : Component
    {
        public float Seen;
        protected override void Update(float deltaTime) => Seen += deltaTime;
    }

    /// <summary>Counts time in its update, as a toast's stay or a save's retry does.</summary>
    private sealed class Alarm : Component
    {
        public float Elapsed;
        public float At = 5;
        public int Rang;
        /// <summary>
        /// Turns the time still missing into an absolute scene time. Elapsed and Scene.Time grow
        /// together, so the answer stays put between frames: one second in, it is Time + 4, the
        /// same moment as Time + 5 was at the start.
        /// </summary>
        protected internal override double UpdateDue => Elapsed < At ? Scene.Time + (At - Elapsed) : Never;

        protected override void Update(float deltaTime)
        {
            // Elapsed is tested before it is added to, so the alarm rings once: the addition that
            // reaches At counts, and from the next frame on the first test is false.
            if (Elapsed < At && (Elapsed += deltaTime) >= At)
            {
                Rang++;
            }
        }
    }

    private sealed class Button : TapButton
    {
        protected override void Click()
        {
        }
    }

    private sealed class Waiter : Component
    {
        public int Resumed;

        /// <summary>
        /// Yields the given object once and counts the resumption, so Resumed tells whether that
        /// wait is over. The object may be a wait, null or another coroutine.
        /// </summary>
        public IEnumerator Wait(object what)
        {
            yield return what;
            Resumed++;
        }
    }

    /// <summary>
    /// Never ends, and so keeps a wake-up far ahead while nothing else is due.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return new WaitForSeconds(1000);
        }
    }

    /// <summary>
    /// The number is in seconds from just before the component is added. Zero means due now, and
    /// infinity means that nothing will be due.
    /// </summary>
    public static TheoryData<string, double> Cases => new()
    {
        { "nothing", double.PositiveInfinity },
        { "an update every frame", 0 },
        { "the same on a hidden object", double.PositiveInfinity },
        { "a button at rest", double.PositiveInfinity },
        { "an alarm in 5 s", 5 },
        { "a wait of 2 s", 2 },
        { "a wait of one frame", 0 },
        { "a wait for a coroutine that waits 3 s", 3 },
        { "a looping animation", 0 },
        { "an animation that has ended", double.PositiveInfinity },
        { "work posted", 0 },
        { "a key queued", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheNextWakeUpIsWhatIsDueFirst(string what, double inSeconds)
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var o = scene.CreateObject("O", scene.Canvas);
        host.Frame();
        var w = o.AddComponent<Waiter>();
        // Taken before the frames below, since waits and alarms count from here. After two frames
        // the alarm has 5 s less those frames left, which still comes to t0 + 5.
        var t0 = scene.Time;
        switch (what)
        {
            case "an update every frame":
                o.AddComponent<EveryFrame>();
                break;
            case "the same on a hidden object":
                o.AddComponent<EveryFrame>();
                // Lets the component become active first, so that hiding it has to withdraw an
                // update that was already due.
                host.Frame();
                o.SetActive(false);
                break;
            case "a button at rest":
                o.AddComponent<RectTransform>().Size = new Vector2(100, 100);
                o.AddComponent<Image>();
                o.AddComponent<TouchArea>();
                o.AddComponent<Button>();
                break;
            case "an alarm in 5 s":
                o.AddComponent<Alarm>();
                break;
            case "a wait of 2 s":
                w.StartCoroutine(w.Wait(new WaitForSeconds(2)));
                break;
            case "a wait of one frame":
                // Three frames, so that the wait is still pending after the two that run before
                // the check.
                w.StartCoroutine(w.Wait(new WaitFrames(3)));
                break;
            case "a wait for a coroutine that waits 3 s":
                // The inner coroutine starts first, as the argument of the outer one. The outer
                // has no time of its own to wait for, so the 3 s come from the inner.
                w.StartCoroutine(w.Wait(w.StartCoroutine(w.Wait(new WaitForSeconds(3)))));
                break;
            case "a looping animation":
            case "an animation that has ended":
                var animator = o.AddComponent<Animator>();
                animator.AddState("S", 0.1f, loop: what == "a looping animation").Add("", AnimProperty.OffsetX, new Key(0, 0), new Key(0.1f, 10));
                animator.DefaultState = "S";
                // Twenty frames are about 0.33 s, well past the 0.1 s state: without looping it
                // has ended, with looping it still runs.
                host.Frames(20);
                break;
        }
        host.Frame();
        host.Frame();
        // These are queued after the last frame, because a frame would use them up before the wake
        // time is read.
        switch (what)
        {
            case "work posted":
                scene.Post(() => { });
                break;
            case "a key queued":
                host.Key("Escape");
                break;
        }
        // Work due now is compared with the present scene time, which has moved on from t0. Adding
        // infinity to t0 leaves infinity.
        Assert.Equal(inSeconds == 0 ? scene.Time : t0 + inSeconds, scene.NextWakeTime(), 6);
    }

    /// <summary>
    /// LastStepQuiet speaks of the frame just run, so each check directly follows a Frame call.
    /// </summary>
    [Fact]
    public void AFrameIsQuietOnlyWhenNothingHappenedInIt()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var o = scene.CreateObject("B", scene.Canvas);
        o.AddComponent<RectTransform>().Size = new Vector2(100, 100);
        o.AddComponent<Image>();
        o.AddComponent<TouchArea>();
        var w = o.AddComponent<Waiter>();
        o.AddComponent<Button>();
        host.Frame();
        Assert.False(scene.LastStepQuiet); // creation steps ran
        host.Frame();
        Assert.True(scene.LastStepQuiet);

        // Posted work and input are work even when nothing drawn changes; so is a wait that resumes.
        scene.Post(() => { });
        host.Frame();
        Assert.False(scene.LastStepQuiet);
        host.Key("Q");
        host.Frame();
        Assert.False(scene.LastStepQuiet);
        // Yielding null waits for one frame: the next frame resumes the coroutine and is busy, and
        // the one after has nothing left to do.
        w.StartCoroutine(w.Wait(null!));
        host.Frame();
        Assert.False(scene.LastStepQuiet);
        host.Frame();
        Assert.True(scene.LastStepQuiet);

        // A press changes the button's look: drawn, so not quiet; nor is the frame after the lift.
        host.Down(scene.TouchCenterOf("B")!.Value);
        host.Frame();
        Assert.False(scene.LastStepQuiet);
    }

    /// <summary>
    /// Runs the same alarm and wait in two hosts, one resting before each frame and one running
    /// frames only. Both must end at nearly the same scene time.
    /// </summary>
    [Fact]
    public void TimePassedWhileRestingReachesTimersAndLeavesWhatIsDueToAFrame()
    {
        var rested = new HeadlessHost();
        var plain = new HeadlessHost();
        var rang = new List<double>();
        foreach (var host in new[] { rested, plain })
        {
            var o = host.Scene.CreateObject("O", host.Scene.Canvas);
            var alarm = o.AddComponent<Alarm>();
            var w = o.AddComponent<Waiter>();
            w.StartCoroutine(w.Wait(new WaitForSeconds(2.5f)));
            host.Frames(3);
            var frames = 0;
            // The limit stops a loop whose alarm never rings, and the checks below then fail.
            // Without rests, 5 s take about 300 frames.
            while (alarm.Rang == 0 && frames++ < 1000)
            {
                if (host == rested)
                {
                    host.Rest();
                }
                host.Frame();
                Assert.True(w.Resumed == 0 || host.Scene.Time >= 2.5, "the wait resumed early");
            }
            Assert.Equal(1, w.Resumed);
            Assert.Equal(1, alarm.Rang);
            rang.Add(host.Scene.Time);
            if (host == rested)
            {
                // Two rests (to the wait, then to the alarm) and a few frames, not hundreds.
                Assert.True(frames < 10, $"{frames} frames");
            }
        }
        // Both rang in a frame that crossed 5 s, a frame apart at most.
        Assert.InRange(rang[0], 5, 5 + 2.0 / 60);
        Assert.InRange(rang[1], 5, 5 + 2.0 / 60);
    }

    [Fact]
    public void NoTimePassesWhileAnythingIsDueNowOrAfterABusyFrame()
    {
        var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O", host.Scene.Canvas);
        var w = o.AddComponent<Waiter>();
        w.StartCoroutine(Forever());
        var every = o.AddComponent<EveryFrame>();
        host.Frames(3);
        Assert.Equal(0, host.Rest());
        // With the steady update gone, just the 1000 s wait of Forever is left to bound the rest.
        every.Enabled = false;
        host.Scene.Post(() => { });
        host.Frame();
        Assert.Equal(0, host.Rest()); // posted work ran: one more frame first
        host.Frame();
        // Five frames have run since the wait began, and the expected rest is six frame lengths
        // short of 1000 s: it stops one frame before the wait is due.
        Assert.Equal(1000 - 6.0 / 60, host.Rest(), 3);
    }

    [Fact]
    public void PostingWorkCallsTheWakeUpOnThePostingThread()
    {
        var scene = new Scene();
        var woken = 0;
        scene.WorkPosted = () => Interlocked.Increment(ref woken);
        var t = new Thread(() => scene.Post(() => { }));
        t.Start();
        t.Join();
        // The thread has ended and no frame has run, so the callback can only have come from
        // within Post. The work itself is still queued.
        Assert.Equal(1, woken);
        Assert.True(scene.HasPostedWork);
    }
}
