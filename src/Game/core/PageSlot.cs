namespace Pairline.Game.Core;

/// <summary>
/// One page of the stack: its kind (name, whether it replaces or overlays, its request type) and layer,
/// the template it is made from, how its request reaches it, and the object and component last created.
/// </summary>
public sealed class PageSlot
{
    private Action<Common, object>? applyRequest;

    internal PageSlot(PageKind kind, Func<Main, int> layer)
    {
        Kind = kind;
        Layer = layer;
    }

    public PageKind Kind { get; }
    public string Name => Kind.Name;
    public PageCover Cover => Kind.Cover;
    public Func<Main, int> Layer { get; }
    public Template? Template { get; private set; }
    public Type? ComponentType { get; private set; }

    public GameObject? Object { get; internal set; }
    public Common? Component { get; internal set; }

    /// <summary>The request the page was last created with.</summary>
    public object? Request { get; internal set; }

    /// <summary>True once an area has given the page its template.</summary>
    public bool IsRegistered => Template != null;

    /// <summary>True from the page's creation until its removal has taken effect.</summary>
    public bool Exists => Object is { Exists: true };

    internal void Register<TPage, TRequest>(Template template, Action<TPage, TRequest>? setRequest)
        where TPage : Common where TRequest : class
    {
        Template = template;
        ComponentType = typeof(TPage);
        applyRequest = setRequest == null ? null : (page, request) => setRequest((TPage)page, (TRequest)request);
    }

    /// <summary>Forgets the template again (tests of navigation to a page no area has built).</summary>
    internal void Unregister()
    {
        Template = null;
        ComponentType = null;
        applyRequest = null;
    }

    internal void ApplyRequest(Common page, object request) => applyRequest?.Invoke(page, request);
}
