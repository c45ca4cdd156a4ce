using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// The scene and its frame loop. One frame is, in this order:
/// 1. run completions posted from other threads, then deliver input (pointer down, enter while held, lift, drags);
/// 2. run the creation step (<see cref="Component.Start"/>) of components made since the last frame;
/// 3. per-frame updates;
/// 4. resume scheduled waits (coroutines);
/// 5. advance animators and fire their events;
/// 6. destroy what was destroyed during the frame.
/// Drawing (<see cref="BuildDrawList"/>) happens after the frame and only reads state.
/// Game timing rules depend on this order.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatable = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Animator> animators = new();
    private readonly List<Component> scratch = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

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
    }

    /// <summary>Invisible root of every object; its children are drawn in order.</summary>
    public GameObject Root { get; }

    /// <summary>The screen canvas: a rectangle of <see cref="CanvasSize"/> centred on the screen.</summary>
    public GameObject Canvas { get; }

    public Vector2 CanvasSize { get; }

    public Scheduler Scheduler { get; }
    public PointerRouter Input { get; }

    public IAudioOutput Audio { get; set; } = new NullAudioOutput();

    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds since the scene began (sum of frame times).</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Where engine and game components write diagnostic lines.</summary>
    public Action<string> Log { get; set; } = _ => { };

    /// <summary>Phase currently running, for tests of the frame order.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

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

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroying || !obj.Exists)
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
    public void Post(Action action) => posted.Enqueue(action);

    internal void OnComponentAdded(Component c)
    {
        pendingStart.Add(c);
        if (c is Animator a)
        {
            animators.Add(a);
        }
    }

    /// <summary>Finds the first object of that name in the scene (depth-first); active ones first when asked.</summary>
    public GameObject? Find(string name, bool activeOnly = false)
    {
        foreach (var o in AllObjects())
        {
            if (o.Name == name && (!activeOnly || o.ActiveInHierarchy))
            {
                return o;
            }
        }
        return null;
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

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; see the class summary for the order.</summary>
    public void Step(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;

        Phase = FramePhase.Input;
        while (posted.TryDequeue(out var action))
        {
            action();
        }
        Input.DeliverQueued();

        Phase = FramePhase.Creation;
        RunCreationSteps();

        Phase = FramePhase.Update;
        scratch.Clear();
        scratch.AddRange(updatable);
        foreach (var c in scratch)
        {
            if (c.GameObject.Exists && c.IsActiveAndEnabled)
            {
                c.InvokeUpdate(deltaTime);
            }
        }

        Phase = FramePhase.Scheduler;
        Scheduler.Resume(deltaTime);

        Phase = FramePhase.Animation;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.GameObject.Exists && a.IsActiveAndEnabled)
            {
                a.Advance(deltaTime);
            }
        }

        Phase = FramePhase.Destroy;
        FlushDestroys();
        Phase = FramePhase.Idle;
    }

    /// <summary>Creation steps run in creation order; steps that create objects get theirs run in the same pass.</summary>
    internal void RunCreationSteps()
    {
        var guard = 0;
        while (pendingStart.Count > 0 && guard++ < 1000)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            var deferred = new List<Component>();
            foreach (var c in batch)
            {
                if (!c.GameObject.Exists)
                {
                    continue;
                }
                if (!c.GameObject.ActiveInHierarchy)
                {
                    // Objects made inactive start when they are first active, as with a hidden child.
                    deferred.Add(c);
                    continue;
                }
                c.Started = true;
                updatable.Add(c);
                c.InvokeStart();
            }
            if (deferred.Count > 0)
            {
                if (pendingStart.Count == 0)
                {
                    pendingStart.AddRange(deferred);
                    break;
                }
                pendingStart.AddRange(deferred);
            }
        }
    }

    private void FlushDestroys()
    {
        // Destroys requested by OnDestroy handlers are flushed in the same pass.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch)
            {
                DestroyNow(o);
            }
        }
    }

    private void DestroyNow(GameObject o)
    {
        if (!o.Exists)
        {
            return;
        }
        foreach (var child in o.Children.ToArray())
        {
            DestroyNow(child);
        }
        o.Exists = false;
        foreach (var c in o.Components)
        {
            Scheduler.StopAll(c);
            if (c.Started)
            {
                c.InvokeOnDestroy();
            }
            updatable.Remove(c);
            pendingStart.Remove(c);
            if (c is Animator a)
            {
                animators.Remove(a);
            }
        }
        Input.Forget(o);
        o.DetachFromParent();
    }

    /// <summary>Collects what the scene shows into <paramref name="list"/>; reads state only.</summary>
    public void BuildDrawList(DrawList list) => DrawListBuilder.Build(this, list);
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
}
