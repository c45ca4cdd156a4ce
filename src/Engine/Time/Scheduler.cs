using System.Collections;

namespace Pairline.Engine;

/// <summary>Yield from a coroutine to resume after this many seconds of scene time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield to resume after this many frames (yielding null waits one frame).</summary>
public sealed class WaitFrames
{
    public WaitFrames(int frames) => Frames = frames;

    public int Frames { get; }
}

/// <summary>A running coroutine; stopped with its owner's object. Yielding one waits until it has finished.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal double WakeTime { get; set; }
    internal long ResumeFrame { get; set; }
    internal Coroutine? WaitingFor { get; set; }
    internal Stack<IEnumerator>? Nested { get; set; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs coroutines on the main thread. <see cref="Start"/> runs the first part at once; later parts resume
/// in the frame's scheduler phase, after the updates, and never in the frame in which they yielded.
/// A yield of null waits one frame, <see cref="WaitFrames"/> that many frames, <see cref="WaitForSeconds"/>
/// until that much scene time has passed (at least one frame), a yielded <see cref="IEnumerator"/> runs as a
/// nested routine, a yielded <see cref="Coroutine"/> waits until that one has ended.
/// Coroutines go on while their object is inactive and stop when it is destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly Scene scene;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> scratch = new();

    internal Scheduler(Scene scene) => this.scene = scene;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var c in running)
            {
                if (c.IsRunning)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.GameObject == null || !owner.GameObject.Exists)
        {
            co.IsRunning = false;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public void StopAll(Component owner)
    {
        foreach (var c in running)
        {
            if (c.Owner == owner)
            {
                c.IsRunning = false;
            }
        }
    }

    /// <summary>The earliest scene time at which a coroutine resumes: <paramref name="now"/> for one waiting frames.</summary>
    internal double NextDue(double now)
    {
        var due = double.PositiveInfinity;
        foreach (var co in running)
        {
            if (!co.IsRunning || co.WaitingFor is { IsRunning: true })
            {
                // The one it waits for has its own time.
                continue;
            }
            if (co.WakeTime <= now)
            {
                return now;
            }
            due = Math.Min(due, co.WakeTime);
        }
        return due;
    }

    /// <summary>Resumes what is due; returns how many resumed.</summary>
    internal int Resume()
    {
        var resumed = 0;
        // Coroutines started while resuming are not in this pass.
        scratch.Clear();
        scratch.AddRange(running);
        for (var i = 0; i < scratch.Count; i++)
        {
            var co = scratch[i];
            if (!co.IsRunning)
            {
                continue;
            }
            if (!co.Owner.GameObject.Exists)
            {
                co.IsRunning = false;
                continue;
            }
            if (scene.FrameCount < co.ResumeFrame || scene.Time + 1e-9 < co.WakeTime)
            {
                continue;
            }
            if (co.WaitingFor is { IsRunning: true })
            {
                continue;
            }
            co.WaitingFor = null;
            resumed++;
            Advance(co);
        }
        scratch.Clear();
        running.RemoveAll(static c => !c.IsRunning);
        return resumed;
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            var routine = co.Nested is { Count: > 0 } ? co.Nested.Peek() : co.Routine;
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception ex)
            {
                co.IsRunning = false;
                scene.ReportError(ex, $"coroutine of {co.Owner.GetType().Name} on {co.Owner.GameObject.Name}");
                return;
            }
            if (!co.IsRunning)
            {
                return;
            }
            if (!more)
            {
                if (co.Nested is { Count: > 0 })
                {
                    co.Nested.Pop();
                    continue;
                }
                co.IsRunning = false;
                return;
            }
            co.WakeTime = 0;
            co.ResumeFrame = scene.FrameCount + 1;
            switch (routine.Current)
            {
                case WaitFrames f:
                    co.ResumeFrame = scene.FrameCount + Math.Max(1, f.Frames);
                    return;
                case WaitForSeconds w:
                    co.WakeTime = scene.Time + w.Seconds;
                    return;
                case Coroutine other when other != co:
                    co.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    (co.Nested ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
