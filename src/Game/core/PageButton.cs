using Pairline.Game.Services;
using Pairline.Game.Templates;

namespace Pairline.Game.Core;

/// <summary>
/// A button of a page: the tap rules of <see cref="TapButton"/>, with its sound played through the game's
/// sound setting. A page's buttons derive from <see cref="PageButton{TPage}"/>, which finds the page at the
/// button's creation; each button then only says what its lift does.
/// </summary>
/// <example>
/// <code>
/// public sealed class PageRate_CloseBtn : PageButton&lt;PageRate&gt;
/// {
///     protected override Sound? TapSound => Sound.Click;      // also on a refused lift
///     protected override bool IsRefused => page.IsHiding();   // e.g. while the page fades out
///     protected override void Click() => page.CloseClick();
/// }
/// </code>
/// The template sets <c>PageObject</c> to the page's root object.
/// </example>
public abstract class PageButton : TapButton
{
    /// <summary>The page this button acts on, once found.</summary>
    protected abstract Common? Page { get; }

    // The page once it has its services (a stand-in page in a test may have none).
    private Common? Given => Page is { HasModels: true } page ? page : null;

    /// <summary>The sound of a lift over the button (refused or not), or none.</summary>
    protected virtual Sound? TapSound => null;

    protected sealed override string? ClickSound => TapSound?.Name;

    protected override void PlaySound(string name)
    {
        if (TapSound is { } sound)
        {
            Given?.Feedback.AudioPlay(sound);
        }
    }

    /// <summary>
    /// The page this button opens, when it opens one (a name of <see cref="Pages"/>); null for buttons that
    /// stay on their page or whose target is always there.
    /// </summary>
    protected virtual PageKind? TargetPage => null;

    /// <summary>
    /// A button whose page is not part of this build says so in a short toast instead of leaving its page
    /// (the page's own refusals come first: a dimmed button stays silent). Once the page is registered the
    /// button simply opens it.
    /// </summary>
    protected override bool LeadsNowhere()
    {
        if (TargetPage is not { } target || Given is not { } page || IsDimmed || page.Navigation.IsPageRegistered(target))
        {
            return false;
        }
        Scene.Log($"{GameObject.Name}: page {target} is not there yet");
        if (TapSound == null)
        {
            page.Feedback.AudioPlay(Sound.Click);
        }
        page.Feedback.NotificationNotThereYet();
        return true;
    }

    /// <summary>Every button of a page that is fading out to leave is refused, and drawn so.</summary>
    protected override bool IsDimmed => Page is { } page && Navigation.IsLeaving(page.GameObject);

    // Panel-coloured buttons take the panel's own hover colour; others lighten.
    protected override Color HoverColor(Color rest) => SameColour(rest, Look.Panel) ? Look.PanelPressed : base.HoverColor(rest);

    protected override Color PressedColor(Color rest) =>
        SameColour(rest, Look.Panel) ? Look.PanelPressed.Darken(PressedDarkening) : base.PressedColor(rest);

    private static bool SameColour(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;
}

/// <summary>A button of one page kind: finds the <typeparamref name="TPage"/> on <see cref="PageObject"/> at its creation.</summary>
public abstract class PageButton<TPage> : PageButton where TPage : Common
{
    /// <summary>The page's object, set by the template (or by the page for the elements it makes).</summary>
    public GameObject? PageObject { get; set; }

    /// <summary>The page this button acts on.</summary>
    protected TPage page { get; private set; } = null!;

    protected override Common? Page => page;

    // A button whose page was not found does nothing.
    protected override bool IsRefused => page == null;

    /// <summary>Hands the button its page before its creation step (elements a page makes itself).</summary>
    public void SetPage(TPage owner) => page = owner;

    protected override void Start() => page ??= PageObject?.GetComponent<TPage>()!;
}
