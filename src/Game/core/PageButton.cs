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
}
