using System.Numerics;

namespace Pairline.Engine;

/// <summary>
/// A node of the scene: a name, a parent, children, a local placement and components.
/// Positions are in canvas units, x to the right and y upwards; z orders depth among siblings
/// (a more negative z lies in front).
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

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
    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Offset and scale driven by animations, applied on top of the placement.</summary>
    public Vector2 AnimOffset { get; set; }
    public Vector2 AnimScale { get; set; } = Vector2.One;

    /// <summary>When set, what this subtree draws may be regrouped by kind (order inside it does not matter).</summary>
    public bool BatchChildren { get; set; }

    /// <summary>True once destroyed; the object still exists until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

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

    public void SetActive(bool active) => activeSelf = active;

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
        if (c is RectTransform rt)
        {
            Rect = rt;
        }
        Scene.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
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
        if (!includeInactive && !activeSelf)
        {
            yield break;
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                yield return t;
            }
        }
        foreach (var child in children)
        {
            foreach (var t in child.GetComponentsInChildren<T>(includeInactive))
            {
                yield return t;
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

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
                o = o.children.FirstOrDefault(c => c.Name == part);
                if (o == null)
                {
                    return null;
                }
            }
            return o;
        }
        foreach (var child in children)
        {
            if (child.Name == nameOrPath)
            {
                return child;
            }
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

    /// <summary>Makes this a child of <paramref name="parent"/>, keeping the local placement.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("an object cannot become its own descendant");
            }
        }
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (parent == null && this != Scene.Root)
        {
            Scene.Root.children.Add(this);
            Parent = Scene.Root;
        }
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Index among siblings: later siblings draw in front.</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent.children.Add(this);
        }
    }

    /// <summary>The object's transform to world space: world = offset + scale * local.</summary>
    public (Vector2 Origin, Vector2 Scale) WorldTransform()
    {
        if (Parent == null)
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y) * AnimScale;
            return (new Vector2(LocalPosition.X, LocalPosition.Y) + AnimOffset, s);
        }
        var (po, ps) = Parent.WorldTransform();
        var origin = po + ps * (new Vector2(LocalPosition.X, LocalPosition.Y) + AnimOffset);
        return (origin, ps * new Vector2(LocalScale.X, LocalScale.Y) * AnimScale);
    }

    public Vector2 WorldPosition => WorldTransform().Origin;

    public string Path => Parent == null || Parent == Scene.Root ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
