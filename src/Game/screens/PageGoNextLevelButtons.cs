using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>A result page button: finds its page when created and forwards the lift to it.</summary>
public abstract class PageGoNextLevelButton : PageButton
{
    public GameObject PageGoNextLevel = null!;
    public PageGoNextLevel pageGoNextLevel = null!;

    protected override Common? Page => pageGoNextLevel;

    protected override void Start() => pageGoNextLevel = PageGoNextLevel.GetComponent<PageGoNextLevel>()!;
}

public class PageGoNextLevel_GoNextLevelBtn : PageGoNextLevelButton
{
    protected override void Click() => pageGoNextLevel.GoNextLevelClick();
}

public class PageGoNextLevel_GoCurrLocationBtn : PageGoNextLevelButton
{
    protected override void Click() => pageGoNextLevel.GoCurrLocationClick();
}

public class PageGoNextLevel_CloseBtn : PageGoNextLevelButton
{
    protected override void Click() => pageGoNextLevel.CloseClick();
}

public class PageGoNextLevel_ShareBtn : PageGoNextLevelButton
{
    protected override void Click() => pageGoNextLevel.ShareClick();
}
