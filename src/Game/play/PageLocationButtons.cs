/*
 * Forwards each button press to the level page's own handler and dims the button from the page's
 * refusal properties. The handlers test those refusals again, because the keyboard calls some of
 * them directly, so dimming alone guards nothing. A null page matches no pattern here, which
 * leaves dimming to the base class.
 */
using Pairline.Game.Core;

namespace Pairline.Game.Play;

public sealed class PageLocation_GoBackBtn : PageButton<PageLocation>
{
    /// <summary>
    /// On the tutorial this stays dimmed until level 1 has a stored star.
    /// </summary>
    protected override bool IsDimmed => base.IsDimmed || page is { RefusesGoBack: true };
    protected override void Click() => page.GoBackClick();
}

public sealed class PageLocation_GoCurrPageLocationBtn : PageButton<PageLocation>
{
    protected override bool IsDimmed => base.IsDimmed || page is { RefusesLeaving: true };
    /// <summary>
    /// The page stays busy until its restart coroutine ends, so a second press during the 0.25 s
    /// cover starts no second reset.
    /// </summary>
    protected override void Click() => page.GoCurrPageLocationClick();
}

/// <summary>Takes the last stroke back.</summary>
public sealed class PageLocation_UndoBtn : PageButton<PageLocation>
{
    protected override bool IsDimmed => base.IsDimmed || page is { RefusesUndo: true };
    protected override void Click() => page.UndoClick();
}

public sealed class PageLocation_GoPageSettingsBtn : PageButton<PageLocation>
{
    protected override bool IsDimmed => base.IsDimmed || page is { RefusesLeaving: true };
    protected override PageKind? TargetPage => Pages.Settings;
    protected override void Click() => page.GoPageSettingsClick();
}

public sealed class PageLocation_GoPageShopBtn : PageButton<PageLocation>
{
    protected override bool IsDimmed => base.IsDimmed || page is { RefusesLeaving: true };
    protected override PageKind? TargetPage => Pages.Shop;
    protected override void Click() => page.GoPageShopClick();
}

public sealed class PageLocation_HintBtn : PageButton<PageLocation>
{
    protected override bool IsDimmed => base.IsDimmed || page is { RefusesHint: true };
    // With no hints left the hint button opens the shop.
    protected override PageKind? TargetPage => page is { HasModels: true } && page.Record.GetUserHint() <= 0 ? Pages.Shop : null;
    protected override void Click() => page.HintClick();
}

/// <summary>Closes the tutorial message that is showing.</summary>
public sealed class PageLocation_ShowedTutorialBtn : PageButton<PageLocation>
{
    /// <summary>
    /// Acts only at counters 0, 2, 4 and 6; a press at 1, 3 or 5 changes nothing.
    /// </summary>
    protected override void Click() => page.ShowedTutorial();
}
