/*
 * Checks when coroutines resume, by letting them write the scene's frame number to a list before
 * and after a wait. The host advances the scene by a fixed step, so a wait in seconds comes down
 * to a known number of frames. The other tests cover starting from within an update, stopping,
 * destroying the owner and waiting for another routine.
 */
using System.Collections;

namespace Pairline.Engine.Tests;

/// <summary>Coroutine waits: one frame, N frames, N seconds; stopped with their object.</summary>
public class SchedulerTests
{
    /// <summary>
    /// Seconds round up to whole frames: 0.12 at a step of 0.05 is 2.4 steps and resumes in frame
    /// 3. A wait of zero still costs one frame, as null does.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // yield, step, frames from the start to the resume
        { "null", 1f / 60, 1 },
        { "frames:3", 1f / 60, 3 },
        { "frames:0", 1f / 60, 1 },
        { "seconds:0.5", 1f / 60, 30 },
        { "seconds:0.1", 0.05f, 2 },
        { "seconds:0.12", 0.05f, 3 },
        { "seconds:0", 1f / 60, 1 },
    };

    /// <summary>
    /// The invariant culture keeps "0.5" readable on machines that write decimals with a comma.
    /// </summary>
    private static object? Yield(string what) => what.Split(':') switch
    {
        ["null"] => null,
        ["frames", var n] => new WaitFrames(int.Parse(n)),
        ["seconds", var s] => new WaitForSeconds(float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
        _ => throw new ArgumentException(what),
    };

    private static IEnumerator Routine(object? wait, List<long> marks, Scene scene)
    {
        marks.Add(scene.FrameCount);
        yield return wait;
        marks.Add(scene.FrameCount);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitResumesAfterItsTime(string wait, float step, int frames)
    {
        var host = new HeadlessHost(step: step);
        var owner = host.Scene.CreateObject("Owner").AddComponent<Hooks>();
        host.Frame();
        var marks = new List<long>();
        owner.StartCoroutine(Routine(Yield(wait), marks, host.Scene));
        Assert.Single(marks); // the first part runs at once
        // Two spare frames let a late resume still be recorded, so it fails on the frame
        // difference below.
        host.Frames(frames + 2);
        Assert.Equal(2, marks.Count);
        Assert.Equal(frames, marks[1] - marks[0]);
    }

    [Fact]
    public void CoroutineStartedInAnUpdateResumesNoEarlierThanTheNextFrame()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("Owner").AddComponent<Hooks>();
        var marks = new List<long>();
        // The handler removes itself first, or each of the three frames would start another
        // routine. The marks 1 and 2 show that the routine is not resumed in the frame that
        // started it.
        owner.OnUpdate = _ =>
        {
            owner.OnUpdate = null;
            owner.StartCoroutine(Routine(null, marks, host.Scene));
        };
        host.Frames(3);
        Assert.Equal(new long[] { 1, 2 }, marks);
    }

    [Fact]
    public void CoroutinesStopWithTheirObject()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Owner");
        var owner = obj.AddComponent<Hooks>();
        var marks = new List<long>();
        var co = owner.StartCoroutine(Routine(new WaitForSeconds(0.1f), marks, host.Scene));
        host.Frame();
        host.Scene.Destroy(obj);
        // This runs far past the 0.1 second wait, so a routine that had outlived its owner would
        // have left a second mark.
        host.Seconds(0.5);
        Assert.Single(marks);
        Assert.False(co.IsRunning);
        Assert.Equal(0, host.Scene.Scheduler.Count);
    }

    [Fact]
    public void StopEndsOneCoroutineAndNestedRoutinesRunInLine()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("Owner").AddComponent<Hooks>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer");
        }
        var stopped = new List<long>();
        // The first mark is written inside StartCoroutine, before Stop, so exactly one remains.
        var doomed = owner.StartCoroutine(Routine(null, stopped, host.Scene));
        doomed.Stop();
        owner.StartCoroutine(Outer());
        host.Frames(3);
        Assert.Equal(new[] { "inner", "inner done", "outer" }, log);
        Assert.Single(stopped);
    }

    [Fact]
    public void YieldingACoroutineWaitsForItsEnd()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("Owner").AddComponent<Hooks>();
        var marks = new List<long>();
        IEnumerator Outer()
        {
            yield return owner.StartCoroutine(Routine(new WaitFrames(4), marks, host.Scene));
            // The minus sign sets the outer routine's mark apart from the inner ones. If the inner
            // routine runs from frame 0 to frame 4, this must be -5 or lower.
            marks.Add(-host.Scene.FrameCount);
        }
        owner.StartCoroutine(Outer());
        host.Frames(8);
        Assert.Equal(3, marks.Count);
        Assert.True(-marks[2] > marks[1], "the outer routine went on before the inner one ended");
    }
}
