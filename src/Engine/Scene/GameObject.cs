using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// A node of the scene: a name, a parent, children, a local placement and components.
/// Positions are in canvas units, x to the right and y upwards; z orders depth among siblings
/// (a more negative z lies in front).
/// </summary>
public sealed class GameObject
{
    internal readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool destroyFlag;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector2 animOffset;
    private Vector2 animScale = Vector2.One;

    /// <summary>Touch areas in this subtree (enabled or not); hit testing skips subtrees without any.</summary>
    internal int touchAreasInSubtree;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Local position relative to the parent's pivot; z orders depth.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                TouchLayoutChanged(placementOnly: true);
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                TouchLayoutChanged();
            }
        }
    }

    /// <summary>Offset and scale driven by animations, applied on top of the placement.</summary>
    public Vector2 AnimOffset
    {
        get => animOffset;
        set
        {
            if (animOffset != value)
            {
                animOffset = value;
                TouchLayoutChanged(placementOnly: true);
            }
        }
    }

    public Vector2 AnimScale
    {
        get => animScale;
        set
        {
            if (animScale != value)
            {
                animScale = value;
                TouchLayoutChanged();
            }
        }
    }

    /// <summary>
    /// When set, what the children of this object draw may be regrouped into runs of one kind (the renderer
    /// draws such runs much faster). Kinds keep the order in which they first appear, and each kind keeps its
    /// own order; the object's own shape stays behind. Set it on layers of similar, non-overlapping elements
    /// (grid cells) whose parts draw in the same order.
    /// </summary>
    public bool BatchChildren
    {
        get => batchChildren;
        set
        {
            if (batchChildren != value)
            {
                batchChildren = value;
                Scene.DrawChanged();
            }
        }
    }

    private bool batchChildren;

    /// <summary>
    /// When set, a host may draw this subtree once into a picture of its own and show that picture until
    /// something under it changes; moving or showing the object itself only moves or shows the picture. For
    /// content that costs much to draw and seldom changes (a board's grid lines, a page of tiles). The
    /// subtree is drawn as usual under a batching ancestor and while an ancestor fades it.
    /// </summary>
    public bool CacheAsLayer
    {
        get => cacheAsLayer;
        set
        {
            if (cacheAsLayer != value)
            {
                cacheAsLayer = value;
                if (Exists)
                {
                    Scene.cachedLayers += value ? 1 : -1;
                }
                DrawnChanged();
            }
        }
    }

    private bool cacheAsLayer;

    /// <summary>The draw version of the last change in this subtree (kept only on cached layers).</summary>
    internal long layerVersion;

    /// <summary>The builder's picture of this subtree, while it is a cached layer.</summary>
    internal DrawLayer? layer;

    /// <summary>True once this object or an ancestor was destroyed; it still exists until the end of the frame.</summary>
    public bool IsDestroying
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (o.destroyFlag)
                {
                    return true;
                }
            }
            return false;
        }
        internal set => destroyFlag = value;
    }

    internal bool DestroyRequested => destroyFlag;

    /// <summary>False after the end of the frame in which it was destroyed.</summary>
    public bool Exists { get; internal set; } = true;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }
            return Exists;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf != active)
        {
            activeSelf = active;
            TouchLayoutChanged(placementOnly: true);
            if (active)
            {
                Scene.NoteActivation(this);
            }
        }
    }

    public RectTransform? Rect { get; internal set; }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.GameObject != null)
        {
            throw new InvalidOperationException("component already attached");
        }
        c.GameObject = this;
        components.Add(c);
        if (c is RectTransform rt && Rect == null)
        {
            Rect = rt;
        }
        if (c is TouchArea)
        {
            for (var o = this; o != null; o = o.Parent)
            {
                o.touchAreasInSubtree++;
            }
        }
        TouchLayoutChanged();
        Scene.OnComponentAdded(c);
    }

    /// <summary>
    /// Something that may move, hide or show a touch area changed; <paramref name="placementOnly"/> when it is
    /// only where this object stands or whether it shows, which leaves its own subtree's picture as it was.
    /// </summary>
    internal void TouchLayoutChanged(bool placementOnly = false)
    {
        // Whatever may move a touch area may move what is drawn.
        DrawnChanged(placementOnly);
        if (touchAreasInSubtree > 0)
        {
            Scene.TouchLayoutVersion++;
        }
    }

    /// <summary>What this object draws changed: the scene's version moves on, and so does every cached layer above it.</summary>
    internal void DrawnChanged(bool placementOnly = false)
    {
        Scene.DrawChanged();
        if (Scene.cachedLayers > 0)
        {
            Scene.LayerChanged(placementOnly ? Parent : this);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                return t;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                yield return t;
            }
        }
    }

    /// <summary>Depth-first, this object first.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
        foreach (var child in children)
        {
            child.CollectInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in children)
        {
            var t = child.GetComponentInChildren<T>(includeInactive);
            if (t != null)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by name (depth-first), or by a path "a/b/c" of child names.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Length == 0)
        {
            return this;
        }
        if (nameOrPath.Contains('/'))
        {
            var o = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                o = o.ChildNamed(part);
                if (o == null)
                {
                    return null;
                }
            }
            return o;
        }
        var direct = ChildNamed(nameOrPath);
        if (direct != null)
        {
            return direct;
        }
        foreach (var child in children)
        {
            var found = child.Find(nameOrPath);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private GameObject? ChildNamed(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>True when this object is <paramref name="ancestor"/> or lies under it.</summary>
    public bool IsUnder(GameObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Makes this a child of <paramref name="parent"/> (the root when null), keeping the local placement.</summary>
    public void SetParent(GameObject? parent)
    {
        if (this == Scene.Root)
        {
            throw new InvalidOperationException("the root has no parent");
        }
        parent ??= Scene.Root;
        if (parent == Parent)
        {
            return;
        }
        if (parent.IsUnder(this))
        {
            throw new InvalidOperationException("an object cannot become its own descendant");
        }
        var moved = Parent != null;
        DetachFromParent();
        Parent = parent;
        parent.children.Add(this);
        if (moved)
        {
            Scene.NoteReparent();
        }
        for (var o = parent; o != null; o = o.Parent)
        {
            o.touchAreasInSubtree += touchAreasInSubtree;
        }
        TouchLayoutChanged();
    }

    internal void DetachFromParent()
    {
        if (Parent == null)
        {
            return;
        }
        TouchLayoutChanged();
        for (var o = Parent; o != null; o = o.Parent)
        {
            o.touchAreasInSubtree -= touchAreasInSubtree;
        }
        Parent.children.Remove(this);
        Parent = null;
    }

    /// <summary>Index among siblings: later siblings draw in front.</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent != null && Parent.children[^1] != this)
        {
            Parent.children.Remove(this);
            Parent.children.Add(this);
            TouchLayoutChanged();
        }
    }

    /// <summary>The object's transform to world space: world = origin + scale * local.</summary>
    /// <summary>This object's own transform (placement and animation) applied under a parent's.</summary>
    public (Vector2 Origin, Vector2 Scale) TransformUnder(Vector2 parentOrigin, Vector2 parentScale)
    {
        var origin = parentOrigin + parentScale * (new Vector2(localPosition.X, localPosition.Y) + animOffset);
        var scale = parentScale * new Vector2(localScale.X, localScale.Y) * animScale;
        return (origin, scale);
    }

    public (Vector2 Origin, Vector2 Scale) WorldTransform()
    {
        var origin = Vector2.Zero;
        var scale = Vector2.One;
        for (var o = this; o != null; o = o.Parent)
        {
            // Applying the parent after the child: world = po + ps * (child's own transform).
            var lp = new Vector2(o.localPosition.X, o.localPosition.Y) + o.animOffset;
            var ls = new Vector2(o.localScale.X, o.localScale.Y) * o.animScale;
            origin = lp + ls * origin;
            scale = ls * scale;
        }
        return (origin, scale);
    }

    public Vector2 WorldPosition => WorldTransform().Origin;

    public string Path => Parent == null || Parent == Scene.Root ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
