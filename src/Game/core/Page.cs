namespace Pairline.Game.Core;

/// <summary>
/// What every page shares, whatever it is made with: its animator, and one way to leave: its hide state (with
/// the curtain when a replacing page follows) and, when the hide ends, the next page.
/// </summary>
public abstract class Page : Common
{
    private Action? next;
    private PageRequest? nextPage;

    /// <summary>What the page was made with; set as the page is made, before its creation step.</summary>
    internal object? MadeWith { get; set; }

    /// <summary>The page's states ("Show", "Hide", ...), which the template declares; the page finds them in its creation step.</summary>
    public Animator anim { get; protected set; } = null!;

    /// <summary>The page a leave under way goes to; null while the page stays.</summary>
    public PageKind? LeavingTo { get; private set; }

    /// <summary>
    /// Leave, then go: the tap's sounds, <paramref name="hide"/> ("Hide" unless said), the curtain when
    /// <paramref name="withCurtain"/>, and <paramref name="go"/> when the hide state ends.
    /// </summary>
    protected void LeaveThenGo(PageKind to, Action go, AnimState? hide = null, bool withCurtain = false)
    {
        next = go;
        Leave(to, hide, withCurtain);
    }

    /// <summary>Leave, then open <paramref name="to"/> with <paramref name="request"/> when the hide state ends.</summary>
    public void LeaveThenGo<TNext>(PageKind<TNext> to, TNext request, AnimState? hide = null, bool withCurtain = false)
        where TNext : class
    {
        nextPage = new PageRequest<TNext>(to, request);
        Leave(to, hide, withCurtain);
    }

    private void Leave(PageKind to, AnimState? hide, bool withCurtain)
    {
        Leaving(to);
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
        LeavingTo = to;
        PlayHide(hide ?? AnimState.Hide);
        if (withCurtain)
        {
            Navigation.AnimationShowPageRelocation();
        }
    }

    /// <summary>A leave for <paramref name="to"/> begins (a page that keeps something for the way back overrides it).</summary>
    protected virtual void Leaving(PageKind to)
    {
    }

    /// <summary>Plays the hide state of a leave (a page with more to settle first overrides it).</summary>
    protected virtual void PlayHide(AnimState hide) => anim.Play(hide);

    /// <summary>End of a hide state: goes where the leave said, once. False when no leave was under way.</summary>
    protected bool GoOn()
    {
        var go = next;
        var page = nextPage;
        next = null;
        nextPage = null;
        LeavingTo = null;
        if (page != null)
        {
            Navigation.Go(page);
        }
        else
        {
            go?.Invoke();
        }
        return go != null || page != null;
    }

    /// <summary>A page that goes at once when its leave goes on, rather than when the next page replaces it.</summary>
    protected virtual bool RemovedOnLeave => false;

    /// <summary>The hide state ended.</summary>
    public virtual void AfterHideAnimation()
    {
        if (GoOn() && RemovedOnLeave)
        {
            Remove();
        }
    }
}

/// <summary>A page made from a <typeparamref name="TRequest"/>, which it keeps (no unpacking into fields).</summary>
public abstract class Page<TRequest> : Page where TRequest : class
{
    /// <summary>What the page was made with; handed over as the page is made, before its creation step.</summary>
    public TRequest Request => (TRequest)MadeWith!;
}
