namespace Pairline.Game.Core;

/// <summary>
/// One page of the stack: its name and layer, the template it is made from, how its creation
/// parameters reach it, and the object and component last created.
/// </summary>
public sealed class PageSlot
{
    internal PageSlot(string name, Func<Main, int> layer)
    {
        Name = name;
        Layer = layer;
    }

    public string Name { get; }
    public Func<Main, int> Layer { get; }
    public Template? Template { get; private set; }
    public Type? ComponentType { get; private set; }
    public Action<Common, object?[]>? SetParameters { get; private set; }

    public GameObject? Object { get; internal set; }
    public Common? Component { get; internal set; }

    /// <summary>True once an area has given the page its template.</summary>
    public bool IsRegistered => Template != null;

    /// <summary>True from the page's creation until its removal has taken effect.</summary>
    public bool Exists => Object is { Exists: true };

    internal void Register(Template template, Type componentType, Action<Common, object?[]>? setParameters)
    {
        Template = template;
        ComponentType = componentType;
        SetParameters = setParameters;
    }
}
