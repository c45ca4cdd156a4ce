using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// Asks the player to rate the game in the store: go to the store, cancel or close. Opened from the
/// menu, or once a run from a level at the configured count of completed levels. Records nothing about
/// the answer; the analytics events tell which button was used.
/// </summary>
public class PageRate : Page<RateRequest>, IKeyHandler
{
    public bool isOnLocation => Request.IsOnLocation;

    protected override void Start()
    {
        Feedback.SendPageVisit("rate", ("is_on_location", isOnLocation));
        anim = GetComponent<Animator>()!;
        RenderFixedTexts();
    }

    private bool IsHiding() => anim.IsInState(AnimState.Hide);

    /// <summary>The store link opens on every tap, also while the page hides; the rest happens once.</summary>
    public void GoToStoreClick()
    {
        Links.OpenLink(main.linkToGP);
        if (IsHiding())
        {
            return;
        }
        Leave(AnalyticsEvent.RateOk);
    }

    public void CancelClick()
    {
        if (!IsHiding())
        {
            Leave(AnalyticsEvent.RateCancel);
        }
    }

    public void CloseClick()
    {
        if (!IsHiding())
        {
            Leave(AnalyticsEvent.RateClose);
        }
    }

    private void Leave(AnalyticsEvent leaving)
    {
        Feedback.SendAnalyticsCustomEvent(leaving, new Dictionary<string, object> { ["is_on_location"] = isOnLocation });
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
        anim.Play(AnimState.Hide);
    }

    public override void AfterHideAnimation()
    {
        Navigation.ShowAllExcept("PageRate");
        Remove();
    }

    public override void Remove() => Scene.Destroy(GameObject);

    public void Close() => Remove();

    /// <summary>Escape cancels; Enter is not a way to the store.</summary>
    public bool OnKey(string key)
    {
        if (key == "Escape")
        {
            CancelClick();
            return true;
        }
        return false;
    }
}

public class PageRate_GoToStoreBtn : PageButton<PageRate>
{
    protected override void Click() => page.GoToStoreClick();
}

/// <summary>One of the five stars: it looks like a rating, so it rates, as the main button does.</summary>
public class PageRate_StarBtn : PageButton<PageRate>
{
    protected override void Click() => page.GoToStoreClick();
}

public class PageRate_CancelBtn : PageButton<PageRate>
{
    protected override void Click() => page.CancelClick();
}

public class PageRate_CloseBtn : PageButton<PageRate>
{
    protected override void Click() => page.CloseClick();
}
