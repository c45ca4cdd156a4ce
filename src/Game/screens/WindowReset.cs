using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// The window that asks before all progress is erased. OK resets the record and starts the tutorial
/// as for a new player, and closes the window at once; close plays "Hide" first.
/// </summary>
public class WindowReset : Common, IKeyHandler
{
    private Animator anim = null!;

    // Closing runs once, whichever of OK, close and the end of "Hide" comes first.
    private bool isClosed;

    protected override void Start()
    {
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.WindowVisit, new Dictionary<string, object> { ["window"] = "reset" });
        anim = GetComponent<Animator>()!;
        RenderFixedTexts();
    }

    public void OkClick()
    {
        if (isClosed)
        {
            return;
        }
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
        controller.ResetUser();
        Close();
    }

    public void CloseClick()
    {
        if (isClosed || anim.IsInState(AnimState.Hide))
        {
            return;
        }
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
        anim.Play(AnimState.Hide);
    }

    public void AfterHideAnimation() => Close();

    public void Close()
    {
        if (isClosed)
        {
            return;
        }
        isClosed = true;
        Session.DecrementWindowsSize(1);
        Navigation.RemoveWindow("Reset");
        Remove();
    }

    /// <summary>Escape closes as the close button does; Enter is taken and does nothing, so it never confirms.</summary>
    public bool OnKey(string key)
    {
        switch (key)
        {
            case "Escape":
                CloseClick();
                return true;
            case "Enter":
                return true;
            default:
                return false;
        }
    }
}

public class WindowReset_OkBtn : PageButton<WindowReset>
{
    protected override void Click() => page.OkClick();
}

public class WindowReset_CloseBtn : PageButton<WindowReset>
{
    protected override void Click() => page.CloseClick();
}
