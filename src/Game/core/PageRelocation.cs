namespace Pairline.Game.Core;

/// <summary>
/// The transition curtain: a full-canvas panel that covers the screen from a tap that leads into a level
/// until the level is drawn. While shown, its touch area takes every touch.
/// </summary>
public class PageRelocation : Common
{
    public Animator? anim { get; private set; }

    /// <summary>Told once the curtain exists (the start waits for it and for the loader).</summary>
    public Action? Ready { get; set; }
    public Image? image { get; internal set; }
    public TouchArea? touchArea { get; internal set; }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        image ??= GetComponent<Image>();
        touchArea ??= GetComponent<TouchArea>();
        Session.SetIsLoadedPageRelocation(true);
        Ready?.Invoke();
    }

    public void Show() => anim?.Play(AnimState.Show);

    public void Hide() => anim?.Play(AnimState.Hide);

    /// <summary>True from the call of "Show" (its start event comes a frame later) until the end of "Hide".</summary>
    public bool IsShown => touchArea is { Enabled: true } || image is { Enabled: true } || (anim?.IsPlaying(AnimState.Show) ?? false);

    /// <summary>Lifts the curtain if it is shown and not already lifting.</summary>
    public void HideIfShown()
    {
        if (IsShown && !(anim?.IsPlaying(AnimState.Hide) ?? false))
        {
            Hide();
        }
    }

    /// <summary>Start of "Show": the curtain takes touches and is drawn.</summary>
    public void BeforeShowAnimation()
    {
        if (touchArea != null)
        {
            touchArea.Enabled = true;
        }
        if (image != null)
        {
            image.Enabled = true;
        }
    }

    /// <summary>Start of "Hide": the page beneath is ready and shows through, so a touch on it counts at once.</summary>
    public void BeforeHideAnimation()
    {
        if (touchArea != null)
        {
            touchArea.Enabled = false;
        }
    }

    /// <summary>End of "Hide": out of sight and out of the way of touches.</summary>
    public void AfterHideAnimation()
    {
        if (touchArea != null)
        {
            touchArea.Enabled = false;
        }
        if (image != null)
        {
            image.Enabled = false;
        }
    }

    /// <summary>Covers the screen at once, without the fade.</summary>
    public void Visible()
    {
        BeforeShowAnimation();
        if (image != null)
        {
            image.Color = image.Color.WithAlpha(1);
        }
    }
}
