using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// The scene and its frame loop. One frame is, in this order:
/// 1. input: completions posted from other threads, keys, then pointer events (down, enter while held, lift, drags);
/// 2. the creation step (<see cref="Component.Start"/>) of components made since the last creation pass;
/// 3. per-frame updates;
/// 4. resumed scheduled waits (coroutines);
/// 5. animators advance and fire their events;
/// 6. what was destroyed during the frame is destroyed;
/// 7. a last creation pass for components made in steps 3 to 6, so nothing is drawn or touched before its
///    creation step.
/// Drawing (<see cref="BuildDrawList"/>) comes after the frame and only reads state.
/// The game's timing rules depend on this order.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> pendingStart = new();

    // Components whose object was inactive at a creation pass, by the nearest hidden object above them
    // (or their own): showing that object looks at them again, so hidden parts of a page cost nothing per
    // frame and showing one costs only what waits on it.
    private readonly Dictionary<GameObject, List<Component>> waitingByHidden = new();
    private readonly List<GameObject> shownWaitedOn = new();
    private readonly List<Component> readyAgain = new();
    private bool waitingMoved;

    private readonly List<Component> startBatch = new();
    private readonly List<Component> updatable = new();
    private readonly List<Component> updateScratch = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<GameObject> destroyBatch = new();
    private readonly List<Animator> animators = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private readonly DrawListBuilder drawListBuilder;
    private int removedComponents;

    public Scene(float canvasWidth = 1080, float canvasHeight = 1920)
    {
        Root = new GameObject(this, "Root");
        CanvasSize = new Vector2(canvasWidth, canvasHeight);
        Canvas = new GameObject(this, "Canvas");
        Canvas.SetParent(Root);
        var rt = Canvas.AddComponent<RectTransform>();
        rt.Size = CanvasSize;
        // The canvas's pivot is its centre, placed at the middle of the screen.
        Canvas.LocalPosition = new Vector3(canvasWidth / 2, canvasHeight / 2, 0);
        Scheduler = new Scheduler(this);
        Input = new PointerRouter(this);
        drawListBuilder = new DrawListBuilder(this);
    }

    /// <summary>Invisible root of every object; its children are drawn in order.</summary>
    public GameObject Root { get; }

    /// <summary>The screen canvas: a rectangle of <see cref="CanvasSize"/> centred on the screen.</summary>
    public GameObject Canvas { get; }

    public Vector2 CanvasSize { get; private set; }

    /// <summary>
    /// Gives the canvas a new size (the window changed shape): the canvas rectangle follows, and every
    /// <see cref="ICanvasResized"/> component, hidden ones too, lays itself out again before the next drawing.
    /// </summary>
    public void SetCanvasSize(Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0 || size == CanvasSize)
        {
            return;
        }
        CanvasSize = size;
        LayerEpoch++;
        Canvas.Rect!.Size = size;
        Canvas.LocalPosition = new Vector3(size.X / 2, size.Y / 2, Canvas.LocalPosition.Z);
        TouchLayoutVersion++;
        // Models outside the canvas (the state store's copy of the size) first, then what is drawn.
        var all = Root.GetComponentsInChildren<ICanvasResized>(includeInactive: true);
        var ordered = all.Where(c => c is not Component k || !k.GameObject.IsUnder(Canvas))
            .Concat(all.Where(c => c is Component k && k.GameObject.IsUnder(Canvas)));
        foreach (var c in ordered.ToList())
        {
            try
            {
                c.OnCanvasResized(size);
            }
            catch (Exception e) when (!ThrowOnComponentError)
            {
                Log($"{c.GetType().Name}: canvas resize failed: {e.Message}");
            }
        }
    }

    public Scheduler Scheduler { get; }
    public PointerRouter Input { get; }

    public IAudioOutput Audio { get; set; } = new NullAudioOutput();

    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set
        {
            if (textMeasurer != value)
            {
                textMeasurer = value;
                LayerEpoch++;
                DrawChanged();
            }
        }
    }

    private ITextMeasurer textMeasurer = new ApproximateTextMeasurer();

    /// <summary>
    /// Bumped by every change that may alter what <see cref="BuildDrawList"/> gives (placement, activity,
    /// order, a shape's or text's look, a fade): an unchanged version means an unchanged picture, so a host
    /// need neither rebuild nor compare.
    /// </summary>
    public long DrawVersion { get; private set; }

    internal void DrawChanged() => DrawVersion++;

    /// <summary>Objects that are cached layers; while there are none, a change walks no ancestors.</summary>
    internal int cachedLayers;

    /// <summary>Moves on when every cached layer's picture is to be made again (the text measurer, the canvas).</summary>
    internal long LayerEpoch { get; private set; }

    /// <summary>Marks the cached layers at and above <paramref name="from"/> as changed now.</summary>
    internal void LayerChanged(GameObject? from)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            if (o.CacheAsLayer)
            {
                o.layerVersion = DrawVersion;
            }
        }
    }

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds since the scene began (sum of frame times).</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Where engine and game components write diagnostic lines.</summary>
    public Action<string> Log { get; set; } = _ => { };

    /// <summary>
    /// A component that throws (creation step, update, handler, coroutine, animation event, posted work) is
    /// logged and the frame goes on. Tests set this to have the exception thrown out of <see cref="Step"/> instead.
    /// </summary>
    public bool ThrowOnComponentError { get; set; }

    /// <summary>Phase currently running, for tests of the frame order.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Bumped whenever a change may move, hide or show a touch area.</summary>
    internal long TouchLayoutVersion { get; set; }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name);
        o.SetParent(parent ?? Root);
        return o;
    }

    /// <summary>Makes an object from a template, as a child of <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Template template, GameObject? parent = null, string? name = null,
        Vector3? localPosition = null, Vector3? localScale = null)
    {
        var o = CreateObject(name ?? template.Name, parent);
        template.Build(o);
        if (localPosition is { } p)
        {
            o.LocalPosition = p;
        }
        if (localScale is { } s)
        {
            o.LocalScale = s;
        }
        return o;
    }

    /// <summary>
    /// Destroys the object and its subtree at the end of the frame. Until then it still exists, is drawn and
    /// touched, and its components run; the handler that destroyed it runs to its end.
    /// </summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.DestroyRequested || !obj.Exists || obj == Root || obj == Canvas)
        {
            return;
        }
        obj.IsDestroying = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread at the start of the next frame; safe from any thread.
    /// Work finished off the main thread (file reads) reports back through it.
    /// </summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        WorkPosted?.Invoke();
    }

    /// <summary>Work posted from another thread waits for the next frame.</summary>
    public bool HasPostedWork => !posted.IsEmpty;

    /// <summary>Called on the posting thread once work is posted: a host resting between frames wakes for it.</summary>
    public Action? WorkPosted { get; set; }

    private long componentsCreated;

    internal void OnComponentAdded(Component c)
    {
        c.CreationIndex = componentsCreated++;
        pendingStart.Add(c);
        if (c is Animator a)
        {
            animators.Add(a);
        }
    }

    /// <summary>Logs a component's failure, or rethrows it when <see cref="ThrowOnComponentError"/> is set.</summary>
    internal void ReportError(Exception ex, string where)
    {
        if (ThrowOnComponentError)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        }
        Log($"{where} failed: {ex}");
    }

    private static string Where(Component c, string what) => $"{what} of {c.GetType().Name} on {c.GameObject.Name}";

    /// <summary>Finds the first object of that name in the scene (depth-first); active ones only when asked.</summary>
    public GameObject? Find(string name, bool activeOnly = false) => FindIn(Root, name, activeOnly);

    private static GameObject? FindIn(GameObject o, string name, bool activeOnly)
    {
        if (activeOnly && !o.ActiveSelf)
        {
            return null;
        }
        if (o.Name == name && o.Exists)
        {
            return o;
        }
        var children = o.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i], name, activeOnly);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Where a finger would touch the active object of that name (its touch box, else its rectangle), or null.</summary>
    public Vector2? TouchCenterOf(string name)
    {
        var o = Find(name, activeOnly: true);
        if (o == null)
        {
            return null;
        }
        var area = o.GetComponent<TouchArea>();
        if (area != null)
        {
            return area.WorldBox().Center;
        }
        return o.Rect?.WorldRect().Center ?? o.WorldPosition;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(o.Children[i]);
            }
        }
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in AllObjects())
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// True when the last frame did nothing but updates that changed nothing drawn: no posted work, input,
    /// creation step, resumed wait, animation or destroy. State changed by such work may still show in the
    /// next frame (a button's look follows it there), so only a frame after a quiet one may be skipped.
    /// </summary>
    public bool LastStepQuiet { get; private set; }

    /// <summary>
    /// The scene time at which the next frame has work if nothing comes from outside (input, posted work):
    /// <see cref="Time"/> while something plays, waits frames or updates every frame; the earliest timer
    /// (a wait for seconds, an update's <see cref="Component.UpdateDue"/>) otherwise; infinity when only
    /// something from outside can change anything. A host may rest until then instead of running frames.
    /// </summary>
    public double NextWakeTime() => NextWake(null);

    /// <summary>What <see cref="NextWakeTime"/> waits for (for diagnostics; slower).</summary>
    public string WhatIsDue()
    {
        string? why = null;
        var due = NextWake(w => why ??= w);
        return $"{why ?? "nothing"} at {(double.IsPositiveInfinity(due) ? "never" : (due - Time).ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " s")}";
    }

    private double NextWake(Action<string>? explain)
    {
        var now = Time;
        if (!posted.IsEmpty || Input.HasQueued || pendingStart.Count > 0 || pendingDestroy.Count > 0)
        {
            explain?.Invoke("queued work");
            return now;
        }
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.Busy && a.Started && a.GameObject.Exists && a.IsActiveAndEnabled)
            {
                explain?.Invoke($"animation {a.CurrentStateName} on {a.GameObject.Name}");
                return now;
            }
        }
        var due = Scheduler.NextDue(now);
        if (due <= now)
        {
            explain?.Invoke("a coroutine waiting frames");
            return now;
        }
        Component? first = null;
        for (var i = 0; i < updatable.Count; i++)
        {
            var c = updatable[i];
            if (c.Removed || c.UpdatePaused || !c.HasUpdate || !c.IsActiveAndEnabled)
            {
                continue;
            }
            var d = c.UpdateDue;
            if (d < due)
            {
                due = d;
                first = c;
                if (d <= now)
                {
                    break;
                }
            }
        }
        explain?.Invoke(first != null ? $"update of {first.GetType().Name} on {first.GameObject.Name}" : "a coroutine's wait");
        return Math.Max(due, now);
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> of scene time pass while the host rested and nothing was due: timers
    /// counted in updates and waits for seconds count it. Not a frame: no input or posted work is taken, and
    /// a host passes no more than leaves what is due to a frame of its own.
    /// </summary>
    public void PassIdleTime(double seconds)
    {
        if (!(seconds > 0) || Phase != FramePhase.Idle)
        {
            return;
        }
        Time += seconds;
        DeltaTime = (float)seconds;
        Phase = FramePhase.Update;
        RunUpdates(DeltaTime);
        Phase = FramePhase.Scheduler;
        Scheduler.Resume();
        Phase = FramePhase.Destroy;
        FlushDestroys();
        Phase = FramePhase.LateCreation;
        RunCreationSteps();
        Phase = FramePhase.Idle;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; see the class summary for the order.</summary>
    public void Step(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
        var drawnBefore = DrawVersion;
        var work = 0;

        Phase = FramePhase.Input;
        work += Input.HasQueued ? 1 : 0;
        // Only what was posted before this frame: work posted by a completion runs in the next frame.
        for (var n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            work++;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                ReportError(ex, "posted work");
            }
        }
        Input.DeliverQueued();

        Phase = FramePhase.Creation;
        work += RunCreationSteps();

        Phase = FramePhase.Update;
        RunUpdates(deltaTime);

        Phase = FramePhase.Scheduler;
        work += Scheduler.Resume();

        Phase = FramePhase.Animation;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.Started && a.GameObject.Exists && a.IsActiveAndEnabled)
            {
                work += a.Busy ? 1 : 0;
                a.Advance(deltaTime);
            }
        }

        Phase = FramePhase.Destroy;
        work += pendingDestroy.Count;
        FlushDestroys();

        Phase = FramePhase.LateCreation;
        work += RunCreationSteps();
        Phase = FramePhase.Idle;
        LastStepQuiet = work == 0 && DrawVersion == drawnBefore;
    }

    private void RunUpdates(float deltaTime)
    {
        if (removedComponents > 0)
        {
            updatable.RemoveAll(static c =>
            {
                var drop = c.Removed || !c.HasUpdate || c.UpdatePaused;
                c.InUpdateList &= !drop;
                return drop;
            });
            removedComponents = 0;
        }
        // Components started during the updates wait for the next frame.
        updateScratch.Clear();
        updateScratch.AddRange(updatable);
        for (var i = 0; i < updateScratch.Count; i++)
        {
            var c = updateScratch[i];
            if (!c.Removed && !c.UpdatePaused && c.IsActiveAndEnabled)
            {
                try
                {
                    c.InvokeUpdate(deltaTime);
                }
                catch (Exception ex)
                {
                    ReportError(ex, Where(c, "update"));
                }
                if (!c.HasUpdate)
                {
                    removedComponents++;
                }
            }
        }
        updateScratch.Clear();
    }

    /// <summary>A started component turned its per-frame update off (dropped lazily) or on again (listed at once).</summary>
    internal void UpdatingChanged(Component c)
    {
        if (c.UpdatePaused)
        {
            removedComponents++;
        }
        else if (c.Started && !c.InUpdateList && !c.Removed && c.HasUpdate)
        {
            updatable.Add(c);
            c.InUpdateList = true;
        }
    }

    /// <summary>
    /// Creation steps run in creation order; components made by a creation step get theirs in the same pass.
    /// A component whose object is inactive waits until the object is active.
    /// </summary>
    internal int RunCreationSteps()
    {
        var total = 0;
        var rounds = 0;
        while (rounds++ < 1000)
        {
            TakeBackShownWaiters();
            if (pendingStart.Count == 0)
            {
                break;
            }
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            var started = 0;
            for (var i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.Removed || !c.GameObject.Exists)
                {
                    continue;
                }
                if (!c.GameObject.ActiveInHierarchy)
                {
                    // Kept, in order, for a pass after the hidden object above it is shown.
                    var hidden = NearestInactive(c.GameObject) ?? c.GameObject;
                    if (!waitingByHidden.TryGetValue(hidden, out var waiters))
                    {
                        waitingByHidden[hidden] = waiters = new List<Component>();
                    }
                    waiters.Add(c);
                    continue;
                }
                started++;
                total++;
                c.Started = true;
                if (!c.UpdatePaused)
                {
                    updatable.Add(c);
                    c.InUpdateList = true;
                }
                try
                {
                    c.InvokeStart();
                }
                catch (Exception ex)
                {
                    ReportError(ex, Where(c, "creation step"));
                }
            }
            if (started == 0)
            {
                break;
            }
        }
        startBatch.Clear();
        return total;
    }

    /// <summary>An object became active: components waiting on it may start.</summary>
    internal void NoteActivation(GameObject o)
    {
        if (waitingByHidden.ContainsKey(o))
        {
            shownWaitedOn.Add(o);
        }
    }

    /// <summary>An object moved to another parent: what a waiting component waits on may have changed.</summary>
    internal void NoteReparent()
    {
        if (waitingByHidden.Count > 0)
        {
            waitingMoved = true;
        }
    }

    /// <summary>Puts the components waiting on objects shown since the last pass (all of them, after a move) in
    /// front of the pending ones, in creation order.</summary>
    private void TakeBackShownWaiters()
    {
        if (!waitingMoved && shownWaitedOn.Count == 0)
        {
            return;
        }
        readyAgain.Clear();
        if (waitingMoved)
        {
            foreach (var waiters in waitingByHidden.Values)
            {
                readyAgain.AddRange(waiters);
            }
            waitingByHidden.Clear();
        }
        else
        {
            foreach (var o in shownWaitedOn)
            {
                if (waitingByHidden.Remove(o, out var waiters))
                {
                    readyAgain.AddRange(waiters);
                }
            }
        }
        waitingMoved = false;
        shownWaitedOn.Clear();
        if (readyAgain.Count == 0)
        {
            return;
        }
        readyAgain.AddRange(pendingStart);
        readyAgain.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        pendingStart.Clear();
        pendingStart.AddRange(readyAgain);
        readyAgain.Clear();
    }

    private static GameObject? NearestInactive(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return p;
            }
        }
        return null;
    }

    private void FlushDestroys()
    {
        // Destroys requested by OnDestroy handlers are carried out in the same pass.
        while (pendingDestroy.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            for (var i = 0; i < destroyBatch.Count; i++)
            {
                DestroyNow(destroyBatch[i]);
            }
        }
        destroyBatch.Clear();
    }

    private void DestroyNow(GameObject o)
    {
        if (!o.Exists)
        {
            return;
        }
        foreach (var child in o.children.ToArray())
        {
            DestroyNow(child);
        }
        o.Exists = false;
        o.DrawnChanged();
        if (o.CacheAsLayer)
        {
            cachedLayers--;
        }
        // What waited under it is gone with it.
        waitingByHidden.Remove(o);
        for (var i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            Scheduler.StopAll(c);
            if (c.Started)
            {
                try
                {
                    c.InvokeOnDestroy();
                }
                catch (Exception ex)
                {
                    ReportError(ex, Where(c, "destroy"));
                }
            }
            c.Removed = true;
            removedComponents++;
            if (c is Animator a)
            {
                animators.Remove(a);
            }
        }
        Input.Forget(o);
        o.DetachFromParent();
    }

    /// <summary>Collects what the scene shows into <paramref name="list"/>; reads state only.</summary>
    public void BuildDrawList(DrawList list) => drawListBuilder.Build(list);
}

public enum FramePhase
{
    Idle,
    Input,
    Creation,
    Update,
    Scheduler,
    Animation,
    Destroy,
    /// <summary>The creation pass that closes a frame.</summary>
    LateCreation,
}
