using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// Runs a scene without a window: a fixed-step virtual clock, pointer events injected in canvas units
/// (y upwards), silent audio and a recording renderer that keeps each frame's draw list. A component that
/// throws makes the frame throw (set <c>Scene.ThrowOnComponentError</c> back to false to have it logged).
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene? scene = null, float step = 1f / 60f)
    {
        Scene = scene ?? new Scene();
        Step = step;
        Audio = new NullAudioOutput();
        Scene.Audio = Audio;
        Scene.ThrowOnComponentError = true;
    }

    public Scene Scene { get; }
    public float Step { get; set; }
    public NullAudioOutput Audio { get; }

    /// <summary>The draw list of the last frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Runs one frame and records what it draws.</summary>
    public void Frame()
    {
        Scene.Step(Step);
        Scene.BuildDrawList(DrawList);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of scene time have passed.</summary>
    public void Seconds(double seconds)
    {
        var end = Scene.Time + seconds - 1e-9;
        while (Scene.Time < end)
        {
            Frame();
        }
    }

    /// <summary>
    /// What a window host does while nothing is due: after a quiet frame, the scene's time passes without frames up
    /// to a frame before its next wake-up (at most <paramref name="limit"/> seconds). Returns the seconds passed.
    /// </summary>
    public double Rest(double limit = 3600)
    {
        if (!Scene.LastStepQuiet)
        {
            return 0;
        }
        var pass = Math.Min(limit, Scene.NextWakeTime() - Scene.Time - Step);
        if (!(pass > 0))
        {
            return 0;
        }
        Scene.PassIdleTime(pass);
        return pass;
    }

    public void Down(Vector2 p) => Scene.Input.QueueDown(p);
    public void Move(Vector2 p) => Scene.Input.QueueMove(p);
    public void Jump(Vector2 p) => Scene.Input.QueueJump(p);
    public void Up(Vector2 p) => Scene.Input.QueueUp(p);
    public void Key(string key) => Scene.Input.QueueKey(key);
    public void Scroll(Vector2 p, float amount) => Scene.Input.QueueScroll(p, amount);

    /// <summary>Down, one frame, up, one frame.</summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Frame();
        Up(p);
        Frame();
    }

    /// <summary>Taps the centre of the active object of that name; false when there is none.</summary>
    public bool Tap(string name)
    {
        var c = CenterOf(name);
        if (c == null)
        {
            return false;
        }
        Tap(c.Value);
        return true;
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Down(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        Up(to);
        Frame();
    }

    /// <summary>Drags from the centre of one active object to the centre of another; false when either is missing.</summary>
    public bool Drag(string from, string to, int steps = 10)
    {
        var a = CenterOf(from);
        var b = CenterOf(to);
        if (a == null || b == null)
        {
            return false;
        }
        Drag(a.Value, b.Value, steps);
        return true;
    }

    /// <summary>Centre of the active object of that name in canvas units, or null.</summary>
    public Vector2? CenterOf(string name) => Scene.TouchCenterOf(name);

    /// <summary>Converts a point of the renderer's convention (y downwards) to canvas units.</summary>
    public Vector2 FromScreen(Vector2 p) => new(p.X, Scene.CanvasSize.Y - p.Y);
}
