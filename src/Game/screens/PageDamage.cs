using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// Shown instead of an empty window when the content the start needs cannot be used: which file and what is
/// wrong (the text of the log line), a button to quit and, when another pack can be played, one to the menu.
/// </summary>
public class PageDamage : Page<DamageRequest>, IKeyHandler
{
    public Text? ProblemText;
    public GameObject? GoPageMenuBtn;

    private bool isLeaving;

    private string problem => Request.Problem;

    public bool CanGoMenu => Request.CanGoMenu;

    public string GetProblem() => problem;

    protected override void Start()
    {
        foreach (var text in GameObject.GetComponentsInChildren<Text>())
        {
            if (text.Content.StartsWith("i18n.", StringComparison.Ordinal))
            {
                text.Content = data.ParseText(text.Content, []);
            }
        }
        if (ProblemText != null)
        {
            ProblemText.Content = problem;
        }
        GoPageMenuBtn?.SetActive(CanGoMenu);
        controller.SendAnalyticsCustomEvent(AnalyticsEvent.PageVisit, new Dictionary<string, object> { ["page"] = "damage" });
    }

    public void QuitClick()
    {
        if (isLeaving)
        {
            return;
        }
        isLeaving = true;
        controller.QuitGame();
    }

    public void GoPageMenuClick()
    {
        if (isLeaving || !CanGoMenu)
        {
            return;
        }
        isLeaving = true;
        controller.GoPageMenuAfterDamage();
    }

    public override void Remove() => Scene.Destroy(GameObject);

    /// <summary>Escape quits; Enter goes to the menu when it can.</summary>
    public bool OnKey(string key)
    {
        switch (key)
        {
            case "Escape":
                QuitClick();
                return true;
            case "Enter" when CanGoMenu:
                GoPageMenuClick();
                return true;
            default:
                return false;
        }
    }
}

public sealed class PageDamage_QuitBtn : PageButton<PageDamage>
{
    protected override Sound? TapSound => Sound.Click;

    protected override void Click() => page.QuitClick();
}

public sealed class PageDamage_GoPageMenuBtn : PageButton<PageDamage>
{
    protected override Sound? TapSound => Sound.Click;

    protected override void Click() => page.GoPageMenuClick();
}
