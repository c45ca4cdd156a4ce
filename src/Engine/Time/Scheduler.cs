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

/// <summary>A running coroutine; stopped with its owner's object.</summary>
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
    internal IEnumerator? Nested { get; set; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs coroutines on the main thread. <see cref="Start"/> runs the first part at once; later parts
/// resume in the frame's scheduler phase, after the updates.
/// </summary>
public sealed class Scheduler
{
    private readonly Scene scene;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> scratch = new();

    internal Scheduler(Scene scene) => this.scene = scene;

    public int Count => running.Count(c => c.IsRunning);

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.Exists)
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

    internal void Resume(float deltaTime)
    {
        scratch.Clear();
        scratch.AddRange(running);
        foreach (var co in scratch)
        {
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
            Advance(co);
        }
        running.RemoveAll(c => !c.IsRunning);
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            var routine = co.Nested ?? co.Routine;
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception ex)
            {
                co.IsRunning = false;
                scene.Log($"coroutine of {co.Owner.GetType().Name} on {co.Owner.GameObject.Name} failed: {ex}");
                return;
            }
            if (!co.IsRunning)
            {
                return;
            }
            if (!more)
            {
                if (co.Nested != null)
                {
                    co.Nested = null;
                    continue;
                }
                co.IsRunning = false;
                return;
            }
            switch (routine.Current)
            {
                case null:
                    co.ResumeFrame = scene.FrameCount + 1;
                    co.WakeTime = 0;
                    return;
                case WaitFrames f:
                    co.ResumeFrame = scene.FrameCount + Math.Max(1, f.Frames);
                    co.WakeTime = 0;
                    return;
                case WaitForSeconds w:
                    co.ResumeFrame = scene.FrameCount + 1;
                    co.WakeTime = scene.Time + w.Seconds;
                    return;
                case IEnumerator nested when co.Nested == null:
                    co.Nested = nested;
                    continue;
                default:
                    co.ResumeFrame = scene.FrameCount + 1;
                    return;
            }
        }
    }
}
