/*
 * Exercises the Animator without a window: each test registers states with timed events or keyed
 * poses, starts one, and lets a HeadlessHost step the scene by frames or seconds. Events write to
 * a log, a counter or a table of frame numbers, which is then compared with the expected order and
 * count. Nothing advances between host calls, so an assertion placed straight after Play sees only
 * what Play itself did. Hosts are created per test, so no state is shared.
 */
namespace Pairline.Engine.Tests;

/// <summary>Animation states: events fire exactly once, timing follows the speed factor, poses apply.</summary>
public class AnimatorTests
{
    /// <summary>
    /// Runs one frame before returning, so the tests' own Play calls come after the frame in which
    /// a default state would start.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, GameObject Obj) Make()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Page", host.Scene.Canvas);
        obj.AddComponent<RectTransform>();
        var animator = obj.AddComponent<Animator>();
        host.Frame();
        return (host, animator, obj);
    }

    /// <summary>
    /// The third value is duration divided by speed: 0.3 / 0.4 = 0.75 and 0.22 / 2 = 0.11.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 0.3f)]
    [InlineData(0.3f, 0.4f, 0.75f)] // a first show at speed 0.4
    [InlineData(0f, 1f, 0f)] // zero length
    [InlineData(0.005f, 1f, 0.005f)] // shorter than a frame
    [InlineData(0.22f, 2f, 0.11f)]
    public void EventsFireOnceAndTheEndComesAfterDurationOverSpeed(float duration, float speed, float lasts)
    {
        var (host, animator, _) = Make();
        var log = new List<string>();
        // The events are registered in reverse, so the log order shows that they fire by time and
        // not by registration.
        animator.AddState("Hide", duration)
            .OnEnd(() => log.Add($"end@{host.Scene.Time:0.000}"))
            .At(duration / 2, () => log.Add("middle"))
            .OnStart(() => log.Add("start"));
        animator.Speed = speed;
        var t0 = host.Scene.Time;
        animator.Play("Hide");
        Assert.True(animator.IsPlaying("Hide"));
        // The extra second lets many frames pass after the end, so an event that fired again would
        // show in the count.
        host.Seconds(lasts + 1);

        Assert.Equal(3, log.Count);
        Assert.Equal("start", log[0]);
        Assert.Equal("middle", log[1]);
        // The slice drops the "end@" prefix. The logged time is rounded to three decimals, which
        // is why the range below allows 0.001 on both sides.
        var endedAt = double.Parse(log[2][4..], System.Globalization.CultureInfo.InvariantCulture) - t0;
        var step = host.Step;
        // Time counts from the frame after the play, and the end fires in the first frame that reaches it.
        Assert.InRange(endedAt, lasts + step - 0.001, lasts + 2 * step + 0.001);
        Assert.True(animator.IsFinished);
        Assert.Equal("Hide", animator.CurrentStateName);
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void ZeroLengthStateFiresStartThenEndInOneFrame()
    {
        var (host, animator, _) = Make();
        var log = new List<string>();
        animator.AddState("Snap", 0).OnEnd(() => log.Add("end")).OnStart(() => log.Add("start"));
        animator.Play("Snap");
        host.Frame();
        Assert.Equal(new[] { "start", "end" }, log);
        // Further frames must add nothing, since a finished state stays current but is not run
        // again.
        host.Frames(5);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StateReplayedFromItsOwnEndEventFiresOncePerPlay()
    {
        var (host, animator, _) = Make();
        var log = new List<string>();
        var replays = 1;
        animator.AddState("Show", 0.1f)
            .OnStart(() => log.Add("start"))
            .OnEnd(() =>
            {
                log.Add("end");
                // The first end sees 1 and replays, the second sees 0 and stops; without this
                // limit the state would restart for as long as the host runs.
                if (replays-- > 0)
                {
                    animator.Play("Show");
                }
            });
        animator.Play("Show");
        host.Seconds(1);
        Assert.Equal(new[] { "start", "end", "start", "end" }, log);
    }

    [Fact]
    public void EventThatPlaysAnotherStateDropsTheRestOfTheOld()
    {
        var (host, animator, _) = Make();
        var log = new List<string>();
        // B starts at 0.1, halfway through A, so A's end at 0.2 must never reach the log.
        animator.AddState("A", 0.2f).At(0.1f, () => animator.Play("B")).OnEnd(() => log.Add("A end"));
        animator.AddState("B", 0.1f).OnStart(() => log.Add("B start")).OnEnd(() => log.Add("B end"));
        animator.Play("A");
        host.Seconds(1);
        Assert.Equal(new[] { "B start", "B end" }, log);
        Assert.True(animator.IsInState("B"));
    }

    [Fact]
    public void AStatePlayedFromAnEventTakesAsLongWhateverTheAnimatorOrder()
    {
        // The trigger advances after the first animator and before the second one.
        var host = new HeadlessHost();
        var first = host.Scene.CreateObject("First").AddComponent<Animator>();
        var trigger = host.Scene.CreateObject("Trigger").AddComponent<Animator>();
        var second = host.Scene.CreateObject("Second").AddComponent<Animator>();
        host.Frame();
        // Frame numbers are compared instead of times, so a difference of a single frame fails the
        // test. Such a difference would appear if the second animator, which advances after the
        // trigger, counted the trigger's frame as part of its run.
        var ended = new Dictionary<string, long>();
        first.AddState("Run", 0.1f).OnEnd(() => ended["first"] = host.Scene.FrameCount);
        second.AddState("Run", 0.1f).OnEnd(() => ended["second"] = host.Scene.FrameCount);
        trigger.AddState("Go", 0).OnEnd(() =>
        {
            first.Play("Run");
            second.Play("Run");
        });
        trigger.Play("Go");
        host.Seconds(1);
        // Checked first because both entries must exist before they can be looked up.
        Assert.Equal(2, ended.Count);
        Assert.Equal(ended["first"], ended["second"]);
    }

    [Fact]
    public void PlayShowsTheFirstPoseAtOnceAndEndsOnTheLast()
    {
        var (host, animator, obj) = Make();
        // The empty path addresses the animator's own object, whose alpha and offset are read
        // below.
        animator.AddState("Show", 0.3f)
            .Add("", AnimProperty.GroupAlpha, new Key(0, 0), new Key(0.3f, 1, Ease.Out))
            .Add("", AnimProperty.OffsetY, new Key(0, -60), new Key(0.3f, 0, Ease.Out));
        animator.Play("Show");
        // No frame has run since Play, so the pose at time 0 must be applied by Play itself. Make
        // adds no CanvasGroup, so one must also have been put on the object by now.
        Assert.Equal(0f, obj.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(-60f, obj.AnimOffset.Y);
        host.Seconds(0.15);
        // About halfway through, the range only asks that alpha has left both ends, which keeps
        // the test independent of the exact easing curve.
        Assert.InRange(obj.GetComponent<CanvasGroup>()!.Alpha, 0.1f, 0.99f);
        host.Seconds(0.3);
        Assert.Equal(1f, obj.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, obj.AnimOffset.Y);
    }

    [Fact]
    public void DefaultStatePlaysAtTheCreationStep()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Curtain");
        var animator = obj.AddComponent<Animator>();
        var starts = 0;
        animator.AddState("Show", 0.25f).OnStart(() => starts++);
        animator.DefaultState = "Show";
        // Setting the default state starts nothing by itself; the host's first frame does, and the
        // start event fires within that same frame.
        Assert.Null(animator.CurrentStateName);
        host.Frame();
        Assert.True(animator.IsPlaying("Show"));
        Assert.Equal(1, starts);
    }
}
