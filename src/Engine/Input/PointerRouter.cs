using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// Turns raw pointer states into touch events: down on the topmost touch area (which captures the
/// pointer), "enter while held" for every touch area the pointer comes onto, the lift to the captured
/// object, and drags after a threshold. Hosts queue raw events; the scene delivers them first in a frame.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Movement before the first drag event, in canvas units.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Largest gap between two sampled points of one move, so no touch area is skipped.</summary>
    public const float SampleStep = 4f;

    private readonly Scene scene;
    private readonly Queue<RawEvent> queue = new();
    private readonly Queue<string> keys = new();
    private readonly List<(TouchArea Area, RectF Box)> hitList = new();

    private GameObject? pressed;
    private GameObject? hovered;
    private GameObject? dragTarget;
    private bool dragging;
    private Vector2 downPosition;
    private Vector2 lastDragPosition;

    internal PointerRouter(Scene scene) => this.scene = scene;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    /// <summary>The screen's size in the same units as <see cref="Position"/> (the canvas).</summary>
    public Vector2 ScreenSize => scene.CanvasSize;

    public GameObject? PressedObject => pressed;

    private enum Kind
    {
        Down,
        Move,
        Jump,
        Up,
    }

    private readonly record struct RawEvent(Kind Kind, Vector2 Position);

    public void QueueDown(Vector2 p) => queue.Enqueue(new RawEvent(Kind.Down, p));

    /// <summary>Moves the pointer; while held, every touch area on the way gets its enter event.</summary>
    public void QueueMove(Vector2 p) => queue.Enqueue(new RawEvent(Kind.Move, p));

    /// <summary>Moves the pointer in one jump: only the area at the end point may get an enter event.</summary>
    public void QueueJump(Vector2 p) => queue.Enqueue(new RawEvent(Kind.Jump, p));

    public void QueueUp(Vector2 p) => queue.Enqueue(new RawEvent(Kind.Up, p));

    public void QueueKey(string key) => keys.Enqueue(key);

    /// <summary>Convenience for hosts that poll: turns the pointer state of a frame into queued events.</summary>
    public void QueueState(Vector2 p, bool down)
    {
        var last = queue.Count > 0 ? queue.Last() : new RawEvent(IsDown ? Kind.Down : Kind.Up, Position);
        var wasDown = last.Kind != Kind.Up;
        if (down && !wasDown)
        {
            QueueDown(p);
        }
        else if (!down && wasDown)
        {
            if (p != last.Position)
            {
                QueueMove(p);
            }
            QueueUp(p);
        }
        else if (p != last.Position)
        {
            QueueMove(p);
        }
    }

    internal void DeliverQueued()
    {
        while (keys.Count > 0)
        {
            DeliverKey(keys.Dequeue());
        }
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            switch (e.Kind)
            {
                case Kind.Down:
                    Down(e.Position);
                    break;
                case Kind.Move:
                    Move(e.Position, interpolate: true);
                    break;
                case Kind.Jump:
                    Move(e.Position, interpolate: false);
                    break;
                case Kind.Up:
                    Up(e.Position);
                    break;
            }
        }
    }

    internal void Forget(GameObject o)
    {
        if (pressed == o)
        {
            pressed = null;
        }
        if (hovered == o)
        {
            hovered = null;
        }
        if (dragTarget == o)
        {
            dragTarget = null;
            dragging = false;
        }
    }

    /// <summary>The topmost active touch area at <paramref name="p"/>, or null.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        RebuildHitList();
        return HitFromList(p);
    }

    private GameObject? HitFromList(Vector2 p)
    {
        for (var i = hitList.Count - 1; i >= 0; i--)
        {
            if (hitList[i].Box.Contains(p))
            {
                return hitList[i].Area.GameObject;
            }
        }
        return null;
    }

    private void RebuildHitList()
    {
        hitList.Clear();
        DrawListBuilder.CollectTouchAreas(scene, hitList);
    }

    private void Down(Vector2 p)
    {
        if (IsDown)
        {
            Up(Position);
        }
        Position = p;
        IsDown = true;
        downPosition = p;
        lastDragPosition = p;
        dragging = false;
        var hit = HitTest(p);
        pressed = hit;
        hovered = hit;
        dragTarget = FindHandlerObject<IDragHandler>(hit) ?? FindHandlerObject<IBeginDragHandler>(hit);
        if (hit != null)
        {
            var ev = new PointerEvent { Position = p, Pressed = hit, Under = hit };
            Dispatch<IPointerDownHandler>(hit, h => h.OnPointerDown(ev));
        }
    }

    private void Move(Vector2 p, bool interpolate)
    {
        var from = Position;
        Position = p;
        if (!IsDown)
        {
            return;
        }
        RebuildHitList();
        if (interpolate)
        {
            var distance = Vector2.Distance(from, p);
            var steps = Math.Max(1, (int)MathF.Ceiling(distance / SampleStep));
            for (var i = 1; i <= steps; i++)
            {
                var q = Vector2.Lerp(from, p, (float)i / steps);
                EnterAt(q);
                if (!IsDown)
                {
                    return;
                }
            }
        }
        else
        {
            EnterAt(p);
        }
        DragMove(p);
    }

    private void EnterAt(Vector2 q)
    {
        var hit = HitFromList(q);
        if (hit == hovered)
        {
            return;
        }
        hovered = hit;
        if (hit != null)
        {
            var ev = new PointerEvent { Position = q, Pressed = pressed, Under = hit };
            Dispatch<IPointerEnterHandler>(hit, h => h.OnPointerEnter(ev));
            // A handler may have changed the scene (made or removed touch areas).
            RebuildHitList();
        }
    }

    private void DragMove(Vector2 p)
    {
        if (dragTarget == null || !dragTarget.Exists)
        {
            return;
        }
        if (!dragging)
        {
            if (Vector2.Distance(downPosition, p) < DragThreshold)
            {
                return;
            }
            dragging = true;
            var begin = new PointerEvent { Position = p, Delta = p - lastDragPosition, Pressed = pressed, Under = hovered };
            lastDragPosition = p;
            Dispatch<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(begin));
            return;
        }
        var ev = new PointerEvent { Position = p, Delta = p - lastDragPosition, Pressed = pressed, Under = hovered };
        lastDragPosition = p;
        Dispatch<IDragHandler>(dragTarget, h => h.OnDrag(ev));
    }

    private void Up(Vector2 p)
    {
        if (Position != p)
        {
            Move(p, interpolate: true);
        }
        Position = p;
        IsDown = false;
        var under = HitTest(p);
        var target = pressed;
        pressed = null;
        hovered = null;
        if (target != null && target.Exists)
        {
            var ev = new PointerEvent { Position = p, Pressed = target, Under = under };
            Dispatch<IPointerUpHandler>(target, h => h.OnPointerUp(ev));
        }
        if (dragging && dragTarget != null && dragTarget.Exists)
        {
            var end = new PointerEvent { Position = p, Delta = p - lastDragPosition, Pressed = target, Under = under };
            Dispatch<IEndDragHandler>(dragTarget, h => h.OnEndDrag(end));
        }
        dragging = false;
        dragTarget = null;
    }

    private static GameObject? FindHandlerObject<T>(GameObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T && c.Enabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>Offers the event to the handlers of the first object, from <paramref name="start"/> upwards, that has any.</summary>
    private static bool Dispatch<T>(GameObject start, Func<T, bool> call) where T : class
    {
        var target = FindHandlerObject<T>(start);
        if (target == null)
        {
            return false;
        }
        var handled = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T h && c.Enabled)
            {
                handled |= call(h);
            }
        }
        return handled;
    }

    private void DeliverKey(string key)
    {
        // Front to back: the page on top sees a key first.
        var handlers = new List<IKeyHandler>();
        DrawListBuilder.CollectInDrawOrder<IKeyHandler>(scene, handlers);
        for (var i = handlers.Count - 1; i >= 0; i--)
        {
            if (handlers[i].OnKey(key))
            {
                return;
            }
        }
    }
}
