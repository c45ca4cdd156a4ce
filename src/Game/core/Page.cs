namespace Pairline.Game.Core;

/// <summary>
/// A page made from a <typeparamref name="TRequest"/>. It keeps the request it was made with, and leaves in one
/// way: its hide state (with the curtain when a replacing page follows) and, when the hide ends, the next page.
/// </summary>
public abstract class Page<TRequest> : Common where TRequest : class
{
    private Action? next;

    /// <summary>What the page was made with; handed over before its creation step.</summary>
    public TRequest Request { get; private set; } = null!;

    /// <summary>The page's states ("Show", "Hide", ...), which the template declares; the page finds them in its creation step.</summary>
    public Animator anim { get; protected set; } = null!;

    /// <summary>The page a leave under way goes to; null while the page stays.</summary>
    public PageKind? LeavingTo { get; private set; }

    internal void SetRequest(TRequest request) => Request = request;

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
    protected void LeaveThenGo<TNext>(PageKind<TNext> to, TNext request, AnimState? hide = null, bool withCurtain = false)
        where TNext : class
    {
        next = () => Navigation.Go(to, request);
        Leave(to, hide, withCurtain);
    }

    private void Leave(PageKind to, AnimState? hide, bool withCurtain)
    {
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
        LeavingTo = to;
        PlayHide(hide ?? AnimState.Hide);
        if (withCurtain)
        {
            Navigation.AnimationShowPageRelocation();
        }
    }

    /// <summary>Plays the hide state of a leave (a page with more to settle first overrides it).</summary>
    protected virtual void PlayHide(AnimState hide) => anim.Play(hide);

    /// <summary>End of a hide state: goes where the leave said, once. False when no leave was under way.</summary>
    protected bool GoOn()
    {
        var go = next;
        next = null;
        LeavingTo = null;
        go?.Invoke();
        return go != null;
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
