using System.Numerics;
using Pairline.Engine;

namespace Pairline.Desktop.Scripting;

/// <summary>What a script asks of the host beyond input.</summary>
public interface IScriptHost
{
    /// <summary>Saves a PNG of what the last frame drew.</summary>
    void Screenshot(string path);

    void DumpState(string path);

    void Quit();
}

/// <summary>
/// Plays a script in the normal frame loop: before each frame it queues that frame's input. Pointer steps
/// take a frame each (raylib-style input is sampled per frame), so a press is held across at least one frame.
/// Points are canvas units with y from the top, as one reads a screenshot; the engine's y runs upwards.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Script script;
    private readonly Scene scene;
    private readonly IScriptHost host;
    private int index;
    private int framesLeft;
    private double waitUntil = double.NaN;
    private Vector2? pendingTapUp;
    private Vector2 pointer;
    private bool held;

    public ScriptRunner(Script script, Scene scene, IScriptHost host)
    {
        this.script = script;
        this.scene = scene;
        this.host = host;
    }

    public bool Finished => index >= script.Steps.Count && pendingTapUp == null && framesLeft == 0 && double.IsNaN(waitUntil);

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Converts a script point (y from the top) to the engine's canvas point (y up).</summary>
    public Vector2 ToEngine(float x, float y) => new(x, scene.CanvasSize.Y - y);

    /// <summary>Runs steps until one needs the coming frame. Call once before every frame.</summary>
    public void BeforeFrame()
    {
        if (Error != null)
        {
            return;
        }
        if (pendingTapUp is { } up)
        {
            pendingTapUp = null;
            scene.Input.QueueUp(up);
            held = false;
            return;
        }
        if (framesLeft > 0)
        {
            framesLeft--;
            return;
        }
        if (!double.IsNaN(waitUntil))
        {
            if (scene.Time < waitUntil)
            {
                return;
            }
            waitUntil = double.NaN;
        }
        while (index < script.Steps.Count && Error == null)
        {
            var step = script.Steps[index++];
            try
            {
                if (Execute(step))
                {
                    return;
                }
            }
            catch (ScriptException e)
            {
                Error = $"{script.Source} line {step.Line}: {e.Message}";
                return;
            }
        }
    }

    /// <summary>Carries out one step; true when it takes the coming frame.</summary>
    private bool Execute(ScriptStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Down:
                pointer = ToEngine(step.X, step.Y);
                scene.Input.QueueDown(pointer);
                held = true;
                return true;
            case StepKind.Move:
                pointer = ToEngine(step.X, step.Y);
                scene.Input.QueueMove(pointer);
                return true;
            case StepKind.Up:
                if (!held)
                {
                    throw new ScriptException("'up' without a finger down");
                }
                scene.Input.QueueUp(pointer);
                held = false;
                return true;
            case StepKind.DownCell:
                pointer = CenterOf(CellName(step), "cell");
                scene.Input.QueueDown(pointer);
                held = true;
                return true;
            case StepKind.EnterCell:
                if (!held)
                {
                    throw new ScriptException("'enter-cell' needs a finger down (use down-cell or down first)");
                }
                pointer = CenterOf(CellName(step), "cell");
                scene.Input.QueueJump(pointer);
                return true;
            case StepKind.Tap:
                pointer = CenterOf(step.Argument, "object");
                scene.Input.QueueDown(pointer);
                pendingTapUp = pointer;
                held = true;
                return true;
            case StepKind.Key:
                scene.Input.QueueKey(step.Argument);
                return true;
            case StepKind.Wait:
                if (step.Number <= 0)
                {
                    return false;
                }
                waitUntil = scene.Time + step.Number;
                return true;
            case StepKind.Frames:
                framesLeft = (int)step.Number - 1;
                return true;
            case StepKind.Stall:
                // Blocks the frame loop, as a slow disk or a dragged window would.
                Thread.Sleep(TimeSpan.FromSeconds(step.Number));
                return false;
            case StepKind.Screenshot:
                host.Screenshot(step.Argument);
                return false;
            case StepKind.DumpState:
                host.DumpState(step.Argument);
                return false;
            case StepKind.Quit:
                index = script.Steps.Count;
                host.Quit();
                return true;
            default:
                throw new ScriptException($"unknown step {step.Kind}");
        }
    }

    private static string CellName(ScriptStep step) => $"Cell_{(int)step.X}x{(int)step.Y}";

    private Vector2 CenterOf(string name, string what)
    {
        var center = CenterOf(scene, name);
        return center ?? throw new ScriptException($"no active {what} named '{name}'");
    }

    /// <summary>Centre of the active object of that name (its touch box, else its rectangle), in engine units.</summary>
    public static Vector2? CenterOf(Scene scene, string name) => scene.TouchCenterOf(name);
}
