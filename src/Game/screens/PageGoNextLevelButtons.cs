/*
 * Forwards the next-level page's four buttons to the page that owns them: each class only
 * overrides Click to call one PageGoNextLevel method, so a button's effect is changed there, not
 * here.
 */
using Pairline.Game.Core;

namespace Pairline.Game.Screens;

public class PageGoNextLevel_GoNextLevelBtn : PageButton<PageGoNextLevel>
{
    protected override void Click() => page.GoNextLevelClick();
}

public class PageGoNextLevel_GoCurrLocationBtn : PageButton<PageGoNextLevel>
{
    protected override void Click() => page.GoCurrLocationClick();
}

public class PageGoNextLevel_CloseBtn : PageButton<PageGoNextLevel>
{
    protected override void Click() => page.CloseClick();
}

public class PageGoNextLevel_ShareBtn : PageButton<PageGoNextLevel>
{
    protected override void Click() => page.ShareClick();
}
