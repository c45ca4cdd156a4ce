using System.Numerics;
using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// The mouse as the finger and the keyboard as key names. The mouse is forwarded only when it changes, so a
/// script can hold its own pointer while the real mouse rests.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    // The watcher is a second X connection, tens of milliseconds to open on a busy machine: it opens on a thread
    // of its own once the first frame is shown (beside the window's own opening it held that up), and counts from
    // the first frame that finds it open.
    private Task<IQuickClicks?>? opening;
    private IQuickClicks? opened;

    /// <summary>Starts opening the quick-click watcher (once).</summary>
    public void StartWatching() => opening ??= Task.Factory.StartNew(QuickClickSource.Open, CancellationToken.None,
        TaskCreationOptions.LongRunning, TaskScheduler.Default);
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private Vector2? firstMouse;
    private bool mouseMoved;
    private bool lastDown;
    private PointerCursor shownCursor = PointerCursor.Arrow;
    private bool fullscreenRequest;

    /// <summary>True once after F11 or Alt+Enter (which the game never sees).</summary>
    public bool TakeFullscreenRequest()
    {
        var r = fullscreenRequest;
        fullscreenRequest = false;
        return r;
    }

    /// <param name="mouse">False while a script plays: its strokes are the only pointer, whatever the real
    /// mouse does over the window (another window opening on the display moves it too).</param>
    public void Poll(Scene scene, CanvasFit fit, bool mouse = true)
    {
        var quickClicks = opened ??= opening is { IsCompletedSuccessfully: true } ? opening.Result : null;
        var p = GetMousePosition();
        var down = IsMouseButtonDown(MouseButton.Left);
        if (!mouse)
        {
            quickClicks?.Take(down);
            firstMouse ??= p;
            scene.Input.SetHoverPointer(null);
            // Taken as already seen, so the mouse speaks again only once it moves or clicks after the script.
            lastMouse = p;
            lastDown = down;
            GetMouseWheelMove();
            PollKeys(scene);
            return;
        }
        // Hover looks follow a mouse that someone moves: one resting where the pointer happened to be when
        // the window opened (a virtual display's centre) hovers nothing.
        firstMouse ??= p;
        mouseMoved |= p != firstMouse;
        scene.Input.SetHoverPointer(mouseMoved && IsCursorOnScreen() ? fit.WindowToEngine(p) : null);
        var unseen = quickClicks?.Take(down) ?? 0;
        if (unseen > 0 && !down && !lastDown && p.X >= 0 && p.Y >= 0 && p.X < GetScreenWidth() && p.Y < GetScreenHeight())
        {
            // A click that came and went between two frames: held for this frame, lifted by the next one's
            // state, so the game sees a whole press.
            lastMouse = p;
            lastDown = true;
            scene.Input.QueueState(fit.WindowToEngine(p), true);
        }
        else if (p != lastMouse || down != lastDown)
        {
            lastMouse = p;
            lastDown = down;
            scene.Input.QueueState(fit.WindowToEngine(p), down);
        }
        var wheel = GetMouseWheelMove();
        if (wheel != 0)
        {
            scene.Input.QueueScroll(fit.WindowToEngine(p), wheel);
        }
        PollKeys(scene);
    }

    private void PollKeys(Scene scene)
    {
        int key;
        // A quick chord can press and release Ctrl between two frames: its press in the queue counts as held.
        var ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        var shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        while ((key = GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            if (k is KeyboardKey.LeftControl or KeyboardKey.RightControl)
            {
                ctrl = true;
                continue;
            }
            if (k is KeyboardKey.LeftShift or KeyboardKey.RightShift)
            {
                shift = true;
                continue;
            }
            if (k == KeyboardKey.F11 || (k is KeyboardKey.Enter or KeyboardKey.KpEnter && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt))))
            {
                fullscreenRequest = true;
                continue;
            }
            var name = KeyName(k);
            if (name == "Z" && ctrl)
            {
                name = Undo;
            }
            else if (name == "Tab" && shift)
            {
                name = ShiftTab;
            }
            if (name != null)
            {
                scene.Input.QueueKey(name);
            }
        }
    }

    /// <summary>Shows the pointer the scene asks for (a hand over a button that answers); after the frame.</summary>
    public void ShowCursor(Scene scene)
    {
        var cursor = scene.Input.Cursor;
        if (cursor == shownCursor)
        {
            return;
        }
        shownCursor = cursor;
        SetMouseCursor(cursor == PointerCursor.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    public void Dispose()
    {
        if (opening == null)
        {
            return;
        }
        // A watcher still opening is closed once it is there.
        try
        {
            opening.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // It never opened: nothing to close.
        }
        if (opening.IsCompletedSuccessfully)
        {
            opening.Result?.Dispose();
        }
    }

    /// <summary>Every key name the window can give, in the order of raylib's key codes.</summary>
    public static IReadOnlyList<string> KeyNames { get; } = Enum.GetValues<KeyboardKey>()
        .Select(KeyName).OfType<string>().Distinct().Append(Undo).Append(ShiftTab).ToList();

    /// <summary>The key chords the game knows.</summary>
    public const string Undo = "Ctrl+Z";
    public const string ShiftTab = "Shift+Tab";

    /// <summary>The name a script gives, spelt as the window gives it ("escape" is "Escape"), or null when no key has it.</summary>
    public static string? CanonicalKeyName(string name) =>
        KeyNames.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The engine's name of a key ("Escape", "Enter", "A".."Z", "0".."9", ...), or null when unused.</summary>
    public static string? KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => "Escape",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        KeyboardKey.Space => "Space",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.Tab => "Tab",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.PageUp => "PageUp",
        KeyboardKey.PageDown => "PageDown",
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)('A' + (key - KeyboardKey.A))).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        _ => null,
    };
}
