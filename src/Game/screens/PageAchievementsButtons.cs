using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>Shows the list of one family ("time", "level", "star" or "uniq").</summary>
public class PageAchievements_FilterBtn : PageButton<PageAchievements>
{
    public string family { get; internal set; } = "time";

    protected override void Click() => page.FilterClick(family);
}

public class PageAchievements_GoBackBtn : PageButton<PageAchievements>
{
    protected override void Click() => page.GoBackClick();
}
