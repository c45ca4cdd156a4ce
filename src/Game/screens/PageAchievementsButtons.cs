using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>A button of the achievements page: finds the page when created and forwards the lift to it.</summary>
public abstract class PageAchievementsButton : PageButton
{
    public GameObject PageAchievements = null!;
    public PageAchievements pageAchievements = null!;

    protected override Common? Page => pageAchievements;

    protected override void Start() => pageAchievements = PageAchievements.GetComponent<PageAchievements>()!;
}

/// <summary>Shows the list of one family ("time", "level", "star" or "uniq").</summary>
public class PageAchievements_FilterBtn : PageAchievementsButton
{
    public string page = "time";

    protected override void Click() => pageAchievements.FilterClick(page);
}

public class PageAchievements_GoBackBtn : PageAchievementsButton
{
    protected override void Click() => pageAchievements.GoBackClick();
}
