using Pairline.Game.Core;

namespace Pairline.Game.Play;

/// <summary>
/// A button of the level page: finds the page on the object set in the template and calls its
/// operation when the finger that pressed it is lifted over it. Darkens while pressed.
/// </summary>
public abstract class PageLocationButton : PageButton
{
    public GameObject PageLocation = null!;
    public PageLocation pageLocation = null!;

    protected override Common? Page => pageLocation;

    // The page plays the click sound and decides on refusals itself (also for the keys that stand for buttons).
    protected override bool IsRefused => pageLocation == null;

    protected override void Start() => pageLocation = PageLocation.GetComponent<PageLocation>()!;
}

public sealed class PageLocation_GoBackBtn : PageLocationButton
{
    protected override bool IsDimmed => base.IsDimmed || pageLocation is { RefusesGoBack: true };
    protected override void Click() => pageLocation.GoBackClick();
}

public sealed class PageLocation_GoCurrPageLocationBtn : PageLocationButton
{
    protected override bool IsDimmed => base.IsDimmed || pageLocation is { RefusesLeaving: true };
    protected override void Click() => pageLocation.GoCurrPageLocationClick();
}

/// <summary>Takes the last stroke back.</summary>
public sealed class PageLocation_UndoBtn : PageLocationButton
{
    protected override bool IsDimmed => base.IsDimmed || pageLocation is { RefusesUndo: true };
    protected override void Click() => pageLocation.UndoClick();
}

public sealed class PageLocation_GoPageSettingsBtn : PageLocationButton
{
    protected override bool IsDimmed => base.IsDimmed || pageLocation is { RefusesLeaving: true };
    protected override PageKind? TargetPage => Pages.Settings;
    protected override void Click() => pageLocation.GoPageSettingsClick();
}

public sealed class PageLocation_GoPageShopBtn : PageLocationButton
{
    protected override bool IsDimmed => base.IsDimmed || pageLocation is { RefusesLeaving: true };
    protected override PageKind? TargetPage => Pages.Shop;
    protected override void Click() => pageLocation.GoPageShopClick();
}

public sealed class PageLocation_HintBtn : PageLocationButton
{
    protected override bool IsDimmed => base.IsDimmed || pageLocation is { RefusesHint: true };
    // With no hints left the hint button opens the shop.
    protected override PageKind? TargetPage => pageLocation is { data: { } d } && d.GetUserHint() <= 0 ? Pages.Shop : null;
    protected override void Click() => pageLocation.HintClick();
}

/// <summary>Closes the tutorial message that is showing.</summary>
public sealed class PageLocation_ShowedTutorialBtn : PageLocationButton
{
    protected override void Click() => pageLocation.ShowedTutorial();
}
