namespace Pairline.Game.Core;

/// <summary>
/// A button of a page: the tap rules of <see cref="TapButton"/>, with its sound played through the game's
/// sound setting. A page's buttons derive from one base per page that finds the page at the button's creation
/// and returns it as <see cref="Page"/>; each button then only says what its lift does.
/// </summary>
/// <example>
/// <code>
/// public abstract class PageRateButton : PageButton
/// {
///     public GameObject PageRate = null!;   // set by the template
///     public PageRate pageRate = null!;
///     protected override Common? Page => pageRate;
///     protected override void Start() => pageRate = PageRate.GetComponent&lt;PageRate&gt;()!;
/// }
///
/// public sealed class PageRate_CloseBtn : PageRateButton
/// {
///     protected override string? ClickSound => "Click";        // also on a refused lift
///     protected override bool IsRefused => pageRate.IsHiding;  // e.g. while the page fades out
///     protected override void Click() => pageRate.CloseClick();
/// }
/// </code>
/// </example>
public abstract class PageButton : TapButton
{
    /// <summary>The page this button acts on, once found.</summary>
    protected abstract Common? Page { get; }

    protected override void PlaySound(string name) => Page?.controller?.AudioPlay(name);

    /// <summary>Every button of a page that is fading out to leave is refused, and drawn so.</summary>
    protected override bool IsDimmed => Page is { } page && Controller.IsLeaving(page.GameObject);

    // Panel-coloured buttons take the panel's own hover colour; others lighten.
    protected override Color HoverColor(Color rest) => SameColour(rest, Look.Panel) ? Look.PanelPressed : base.HoverColor(rest);

    protected override Color PressedColor(Color rest) =>
        SameColour(rest, Look.Panel) ? Look.PanelPressed.Darken(PressedDarkening) : base.PressedColor(rest);

    private static bool SameColour(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;
}
