using System.Numerics;

namespace Pairline.Engine;

/// <summary>The shapes of the mouse pointer a host can show.</summary>
public enum PointerCursor
{
    Arrow,
    Hand,
}

/// <summary>
/// Turns raw pointer states into touch events: down on the topmost touch area (which captures the
/// pointer), "enter while held" for every touch area the pointer comes onto, the lift to the captured
/// object, and drags after a threshold. Hosts queue raw events; the scene delivers them first in a frame.
/// </summary>
/// <remarks>
/// A move follows the straight segment between two pointer samples exactly: each touch area that is the
/// topmost one somewhere along it (for more than the touch of a corner) gets its enter event, in the order
/// the pointer reaches them, however small the areas are. The touch areas and their boxes
/// are gathered in one walk of the scene and kept until something that can move, show or hide a touch area
/// changes; a move that enters nothing allocates nothing.
/// </remarks>
public sealed class PointerRouter
{
    /// <summary>Movement before the first drag event, in canvas units.</summary>
    public const float DragThreshold = 10f;

    // Stretches of a move shorter than this (canvas units) are corner touches, not visits.
    private const float MinVisit = 1e-3f;

    private readonly Scene scene;
    private readonly Queue<RawEvent> queue = new();
    private readonly Queue<string> keys = new();
    private readonly List<HitEntry> hits = new();
    private readonly List<Candidate> candidates = new();
    private readonly List<float> breaks = new();
    private readonly List<IKeyHandler> keyHandlers = new();
    private readonly ChildOrder order = new();
    private long hitsVersion = -1;

    private GameObject? pressed;
    private GameObject? hovered;
    private GameObject? dragTarget;
    private bool dragging;
    private bool draggedThisPress;
    private Vector2 downPosition;
    private Vector2 lastDragPosition;
    private Vector2 lastDragDelta;
    private bool tailDown;
    private Vector2 tailPosition;

    internal PointerRouter(Scene scene) => this.scene = scene;

    /// <summary>Pointer position in canvas units, y upwards.</summary>
    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    /// <summary>The screen's size in the same units as <see cref="Position"/> (the canvas).</summary>
    public Vector2 ScreenSize => scene.CanvasSize;

    /// <summary>The object that captured the held pointer.</summary>
    public GameObject? PressedObject => pressed;

    /// <summary>The touch area the held pointer is over (its last enter), or null.</summary>
    public GameObject? HoveredObject => hovered;

    /// <summary>True while a drag that passed the threshold is going on.</summary>
    public bool IsDragging => dragging;

    private Vector2? hoverPointer;
    private GameObject? hoverTarget;
    private long hoverFrame = -1;
    private long hoverVersion = -1;

    /// <summary>
    /// Where a mouse rests over the canvas (canvas units, y up), or null when there is none: touch screens,
    /// a mouse outside the window, one that has not moved since start. Only hover looks read it.
    /// </summary>
    public void SetHoverPointer(Vector2? p)
    {
        if (p != hoverPointer)
        {
            hoverPointer = p;
            hoverFrame = -1;
        }
    }

    /// <summary>The topmost touch area under the resting mouse while no finger is down, or null.</summary>
    public GameObject? HoverTarget
    {
        get
        {
            if (hoverPointer is not { } p || tailDown || pressed != null)
            {
                return null;
            }
            if (hoverFrame != scene.FrameCount || hoverVersion != scene.TouchLayoutVersion)
            {
                hoverTarget = HitTest(p);
                hoverFrame = scene.FrameCount;
                hoverVersion = scene.TouchLayoutVersion;
            }
            return hoverTarget is { Exists: true } t ? t : null;
        }
    }

    /// <summary>The pointer the host should show: a hand over a button that would answer a tap.</summary>
    public PointerCursor Cursor => HoverTarget?.GetComponent<TapButton>() is { CurrentLook: ButtonLook.Hover } ? PointerCursor.Hand : PointerCursor.Arrow;

    private enum Kind
    {
        Down,
        Move,
        Jump,
        Up,
        Scroll,
    }

    private enum EventKind
    {
        Down,
        Enter,
        Up,
        BeginDrag,
        Drag,
        EndDrag,
    }

    private readonly record struct RawEvent(Kind Kind, Vector2 Position, float Amount = 0);

    private readonly record struct HitEntry(GameObject Object, RectF Box);

    private readonly record struct Candidate(int Index, float T0, float T1);

    private readonly struct RouteArgs
    {
        public Vector2 Position { get; init; }
        public Vector2 Delta { get; init; }
        public GameObject? Pressed { get; init; }
        public GameObject? Under { get; init; }
        public bool Dragged { get; init; }
    }

    private void Enqueue(Kind kind, Vector2 p, float amount = 0)
    {
        queue.Enqueue(new RawEvent(kind, p, amount));
        if (kind == Kind.Scroll)
        {
            return;
        }
        tailDown = kind switch
        {
            Kind.Down => true,
            Kind.Up => false,
            _ => tailDown,
        };
        tailPosition = p;
    }

    public void QueueDown(Vector2 p) => Enqueue(Kind.Down, p);

    /// <summary>Moves the pointer; while held, every touch area on the way gets its enter event.</summary>
    public void QueueMove(Vector2 p) => Enqueue(Kind.Move, p);

    /// <summary>Moves the pointer in one jump: only the area at the end point may get an enter event.</summary>
    public void QueueJump(Vector2 p) => Enqueue(Kind.Jump, p);

    public void QueueUp(Vector2 p) => Enqueue(Kind.Up, p);

    public void QueueKey(string key) => keys.Enqueue(key);

    /// <summary>The mouse wheel at <paramref name="p"/>: <paramref name="amount"/> notches, positive away from the user.</summary>
    public void QueueScroll(Vector2 p, float amount) => Enqueue(Kind.Scroll, p, amount);

    /// <summary>For hosts that poll: turns the pointer state of a frame into queued events.</summary>
    public void QueueState(Vector2 p, bool down)
    {
        if (down && !tailDown)
        {
            QueueDown(p);
        }
        else if (!down && tailDown)
        {
            if (p != tailPosition)
            {
                QueueMove(p);
            }
            QueueUp(p);
        }
        else if (p != tailPosition)
        {
            QueueMove(p);
        }
    }

    /// <summary>Events wait for the next frame.</summary>
    internal bool HasQueued => queue.Count > 0 || keys.Count > 0;

    /// <summary>Events a host queued wait for the next frame.</summary>
    public bool HasQueuedEvents => HasQueued;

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
                    Move(e.Position, trace: true);
                    break;
                case Kind.Jump:
                    Move(e.Position, trace: false);
                    break;
                case Kind.Up:
                    Up(e.Position);
                    break;
                case Kind.Scroll:
                    Scroll(e.Position, e.Amount);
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

    /// <summary>The topmost active touch area at <paramref name="p"/> (canvas units), or null.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        EnsureHits();
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            if (hits[i].Box.Contains(p))
            {
                return hits[i].Object;
            }
        }
        return null;
    }

    private void EnsureHits()
    {
        if (hitsVersion == scene.TouchLayoutVersion)
        {
            return;
        }
        hits.Clear();
        Collect(scene.Root, 0, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0.5f, 0.5f), null);
        hitsVersion = scene.TouchLayoutVersion;
    }

    /// <summary>Touch areas in drawing order (front last), each box clipped by the masks above it.</summary>
    private void Collect(GameObject o, int depth, Vector2 parentOrigin, Vector2 parentScale, Vector2 parentSize,
        Vector2 parentPivot, RectF? clip)
    {
        if (!o.ActiveSelf || !o.Exists || o.touchAreasInSubtree == 0)
        {
            return;
        }
        var (origin, scale) = o.TransformUnder(parentOrigin, parentScale);
        var rt = o.Rect;
        Vector2 size, pivot;
        var rect = default(RectF);
        if (rt != null)
        {
            size = rt.SizeIn(parentSize);
            pivot = rt.Pivot;
            rect = RectF.FromCorners(origin + scale * (-size * pivot), origin + scale * (size * (Vector2.One - pivot)));
        }
        else
        {
            size = parentSize;
            pivot = parentPivot;
        }
        var components = o.components;
        if (rt != null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Mask m && m.Enabled)
                {
                    clip = clip is { } cr ? cr.Intersect(rect) : rect;
                }
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TouchArea ta && ta.Enabled)
            {
                RectF box;
                if (ta.Size is { } s)
                {
                    var half = scale * s / 2;
                    box = RectF.FromCorners(origin - half, origin + half);
                }
                else if (rt != null)
                {
                    box = rect;
                }
                else
                {
                    continue;
                }
                if (clip is { } cr)
                {
                    box = box.Intersect(cr);
                }
                if (box.Width > 0 && box.Height > 0)
                {
                    hits.Add(new HitEntry(o, box));
                }
            }
        }
        var children = order.Get(o, depth);
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], depth + 1, origin, scale, size, pivot, clip);
        }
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
        lastDragDelta = Vector2.Zero;
        dragging = false;
        draggedThisPress = false;
        var hit = HitTest(p);
        pressed = hit;
        hovered = hit;
        dragTarget = hit == null ? null : FindHandlerObject(hit, EventKind.Drag) ?? FindHandlerObject(hit, EventKind.BeginDrag);
        if (hit != null)
        {
            Dispatch(hit, EventKind.Down, new RouteArgs { Position = p, Pressed = hit, Under = hit });
        }
    }

    private void Move(Vector2 p, bool trace)
    {
        var from = Position;
        Position = p;
        if (!IsDown)
        {
            return;
        }
        if (trace)
        {
            Trace(from, p);
        }
        else
        {
            EnterAt(p);
        }
        DragMove(p);
    }

    /// <summary>Gives enter events along the segment, in the order the pointer reaches the areas.</summary>
    private void Trace(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < MinVisit)
        {
            EnterAt(to);
            return;
        }
        var t = 0f;
        for (var restarts = 0; ; restarts++)
        {
            EnsureHits();
            var version = scene.TouchLayoutVersion;
            candidates.Clear();
            breaks.Clear();
            for (var i = 0; i < hits.Count; i++)
            {
                if (ClipSegment(from, d, hits[i].Box, out var t0, out var t1) && t1 > t)
                {
                    t0 = MathF.Max(t0, t);
                    candidates.Add(new Candidate(i, t0, t1));
                    breaks.Add(t0);
                    breaks.Add(t1);
                }
            }
            breaks.Add(1f);
            breaks.Sort();
            var prev = t;
            var layoutChanged = false;
            for (var k = 0; k < breaks.Count && !layoutChanged; k++)
            {
                var b = breaks[k];
                if ((b - prev) * length < MinVisit)
                {
                    continue;
                }
                var mid = (prev + b) / 2;
                var entry = prev;
                prev = b;
                var hit = TopmostOnSegment(mid);
                if (hit == hovered)
                {
                    continue;
                }
                hovered = hit;
                if (hit == null)
                {
                    continue;
                }
                Dispatch(hit, EventKind.Enter, new RouteArgs { Position = from + d * entry, Pressed = pressed, Under = hit });
                if (scene.TouchLayoutVersion != version && restarts < 64)
                {
                    // The handler moved, showed or hid touch areas: look again from here.
                    t = mid;
                    layoutChanged = true;
                }
            }
            if (!layoutChanged)
            {
                return;
            }
        }
    }

    private GameObject? TopmostOnSegment(float t)
    {
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var c = candidates[i];
            if (c.T0 <= t && t <= c.T1)
            {
                return hits[c.Index].Object;
            }
        }
        return null;
    }

    /// <summary>The part [t0, t1] of the segment from + d * t, t in [0, 1], inside the box.</summary>
    private static bool ClipSegment(Vector2 from, Vector2 d, RectF box, out float t0, out float t1)
    {
        t0 = 0;
        t1 = 1;
        return Slab(from.X, d.X, box.X, box.Right, ref t0, ref t1) && Slab(from.Y, d.Y, box.Y, box.Top, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }
        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void EnterAt(Vector2 q)
    {
        var hit = HitTest(q);
        if (hit == hovered)
        {
            return;
        }
        hovered = hit;
        if (hit != null)
        {
            Dispatch(hit, EventKind.Enter, new RouteArgs { Position = q, Pressed = pressed, Under = hit });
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
            draggedThisPress = true;
            Dispatch(dragTarget, EventKind.BeginDrag,
                new RouteArgs { Position = p, Delta = p - downPosition, Pressed = pressed, Under = hovered, Dragged = true });
            if (!dragging || dragTarget == null)
            {
                return;
            }
        }
        // The first move carries the movement since the down: the moves add up to the whole movement.
        lastDragDelta = p - lastDragPosition;
        lastDragPosition = p;
        Dispatch(dragTarget, EventKind.Drag,
            new RouteArgs { Position = p, Delta = lastDragDelta, Pressed = pressed, Under = hovered, Dragged = true });
    }

    private void Up(Vector2 p)
    {
        if (Position != p)
        {
            Move(p, trace: true);
        }
        Position = p;
        IsDown = false;
        var under = HitTest(p);
        var target = pressed;
        var drag = dragging ? dragTarget : null;
        var wasDragged = draggedThisPress;
        pressed = null;
        hovered = null;
        dragging = false;
        dragTarget = null;
        // The lift reaches the pressed object before the drag ends.
        if (target != null && target.Exists)
        {
            Dispatch(target, EventKind.Up, new RouteArgs { Position = p, Pressed = target, Under = under, Dragged = wasDragged });
        }
        if (drag != null && drag.Exists)
        {
            Dispatch(drag, EventKind.EndDrag,
                new RouteArgs { Position = p, Delta = lastDragDelta, Pressed = target, Under = under, Dragged = true });
        }
    }

    /// <summary>The wheel goes to the first scroll handler from the topmost touch area under the pointer upwards.</summary>
    private void Scroll(Vector2 p, float amount)
    {
        var hit = HitTest(p);
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IScrollHandler h || !components[i].Enabled)
                {
                    continue;
                }
                try
                {
                    if (h.OnScroll(new PointerEvent { Position = p, Under = hit }, amount))
                    {
                        return;
                    }
                }
                catch (Exception ex)
                {
                    scene.ReportError(ex, $"scroll handler of {h.GetType().Name} on {o.Name}");
                }
            }
        }
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Enter => c is IPointerEnterHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    private static GameObject? FindHandlerObject(GameObject start, EventKind kind)
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var components = o.components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Enabled && Handles(c, kind))
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Offers the event to the handlers of the first object, from <paramref name="start"/> upwards, that has any.
    /// The event object is made only when someone listens.
    /// </summary>
    private bool Dispatch(GameObject start, EventKind kind, in RouteArgs a)
    {
        var target = FindHandlerObject(start, kind);
        if (target == null)
        {
            return false;
        }
        var e = new PointerEvent { Position = a.Position, Delta = a.Delta, Pressed = a.Pressed, Under = a.Under, Dragged = a.Dragged };
        var handled = false;
        var components = target.components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !Handles(c, kind))
            {
                continue;
            }
            try
            {
                handled |= kind switch
                {
                    EventKind.Down => ((IPointerDownHandler)c).OnPointerDown(e),
                    EventKind.Enter => ((IPointerEnterHandler)c).OnPointerEnter(e),
                    EventKind.Up => ((IPointerUpHandler)c).OnPointerUp(e),
                    EventKind.BeginDrag => ((IBeginDragHandler)c).OnBeginDrag(e),
                    EventKind.Drag => ((IDragHandler)c).OnDrag(e),
                    _ => ((IEndDragHandler)c).OnEndDrag(e),
                };
            }
            catch (Exception ex)
            {
                scene.ReportError(ex, $"{kind} handler of {c.GetType().Name} on {target.Name}");
            }
        }
        return handled;
    }

    private void DeliverKey(string key)
    {
        // Front to back: the page on top sees a key first.
        keyHandlers.Clear();
        CollectKeyHandlers(scene.Root, 0);
        for (var i = keyHandlers.Count - 1; i >= 0; i--)
        {
            var h = keyHandlers[i];
            try
            {
                if (h.OnKey(key))
                {
                    break;
                }
            }
            catch (Exception ex)
            {
                scene.ReportError(ex, $"key handler of {h.GetType().Name}");
            }
        }
        keyHandlers.Clear();
    }

    /// <summary>The handler of type <typeparamref name="T"/> that sees keys before every other one of its type, if any.</summary>
    public T? FrontKeyHandler<T>() where T : Component, IKeyHandler
    {
        T? front = null;
        FindFront(scene.Root, 0, ref front);
        return front;
    }

    private void FindFront<T>(GameObject o, int depth, ref T? front) where T : Component, IKeyHandler
    {
        if (!o.ActiveSelf || !o.Exists || o.IsDestroying)
        {
            return;
        }
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T k && k.Enabled)
            {
                front = k;
            }
        }
        var children = order.Get(o, depth);
        for (var i = 0; i < children.Count; i++)
        {
            FindFront(children[i], depth + 1, ref front);
        }
    }

    private void CollectKeyHandlers(GameObject o, int depth)
    {
        if (!o.ActiveSelf || !o.Exists)
        {
            return;
        }
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IKeyHandler k && components[i].Enabled)
            {
                keyHandlers.Add(k);
            }
        }
        var children = order.Get(o, depth);
        for (var i = 0; i < children.Count; i++)
        {
            CollectKeyHandlers(children[i], depth + 1);
        }
    }
}
