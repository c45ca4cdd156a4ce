using System.Collections;

namespace Pairline.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. <see cref="Start"/> is the creation step: it runs
/// after the call that created the object has returned and before the object's first frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Scene Scene => GameObject.Scene;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                GameObject?.TouchLayoutChanged();
            }
        }
    }

    /// <summary>Sets a field that drawing reads, and tells the scene its picture may have changed.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            GameObject?.DrawnChanged();
        }
    }

    internal bool Started { get; set; }

    /// <summary>Order of creation in the scene: creation steps run in this order.</summary>
    internal long CreationIndex { get; set; }

    /// <summary>Set when the object is gone; the scene drops the component from its lists lazily.</summary>
    internal bool Removed { get; set; }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy;

    /// <summary>The creation step.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>
    /// Called once a frame while active and enabled, with the frame time in seconds. A component without an
    /// override of its own is called once and then no more (overrides never call the base).
    /// </summary>
    protected virtual void Update(float deltaTime) => HasUpdate = false;

    /// <summary>Called at the end of the frame in which the object was destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void InvokeStart() => Start();

    internal void InvokeUpdate(float deltaTime) => Update(deltaTime);

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>
    /// Whether the scene still calls <see cref="Update"/> every frame: until the base method has run once.
    /// Found by that call rather than by looking for the override, so trimmed and natively compiled builds
    /// see every one.
    /// </summary>
    internal bool HasUpdate { get; private set; } = true;

    /// <summary>
    /// Whether the scene calls <see cref="Update"/> each frame (true unless turned off). A component with nothing
    /// to do for a while turns it off, and on again when work comes, so that resting costs nothing per frame:
    /// off takes effect at once; on counts from the next update phase (this frame's, when it has not begun).
    /// </summary>
    protected bool Updating
    {
        get => !UpdatePaused;
        set
        {
            if (UpdatePaused == !value)
            {
                return;
            }
            UpdatePaused = !value;
            GameObject?.Scene.UpdatingChanged(this);
        }
    }

    internal bool UpdatePaused { get; private set; }

    /// <summary>A due time that never comes: the update has nothing to do until something else changes.</summary>
    public const double Never = double.PositiveInfinity;

    /// <summary>
    /// Asked while the host may rest between frames: the scene time at which this component's update has work
    /// again. By default now: an update may do something in every frame. An update that only follows state that
    /// changes in frames (a button's look, a layout that follows a position) says <see cref="Never"/>; a timer
    /// counted in its update says when it is due. Only reads state.
    /// </summary>
    protected internal virtual double UpdateDue => Scene.Time;

    /// <summary>Whether the scene's list of updated components holds this one.</summary>
    internal bool InUpdateList { get; set; }

    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Scene.Scheduler.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
