using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// Shown instead of an empty window when the content the start needs cannot be used: which file and what is
/// wrong (the text of the log line), a button to quit and, when another pack can be played, one to the menu.
/// </summary>
public class PageDamage : Page<DamageRequest>, IKeyHandler
{
    public Text? ProblemText { get; internal set; }
    public GameObject? GoPageMenuBtn { get; internal set; }

    /// <summary>Lines of the problem the card holds below its title.</summary>
    public const int MaxProblemLines = 9;

    private bool isLeaving;

    private string problem => Request.Problem;
    private string? textKey => Request.TextKey;
    private string[] args => Request.Args ?? [];

    public bool CanGoMenu => Request.CanGoMenu;

    public string GetProblem() => problem;

    /// <summary>The problem in the player's language (the reason itself, a system's or a parser's words, stays as it came).</summary>
    public string GetShownProblem()
    {
        if (textKey is null)
        {
            return problem;
        }
        var text = Texts.ParseText("i18n." + textKey, []);
        if (text == textKey)
        {
            return problem; // no words for it in any table: the log's own line
        }
        for (var i = 0; i < args.Length; i++)
        {
            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", args[i], StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>
    /// The text as the card can hold it: a word wider than a line (a long path) is shortened in its middle, and
    /// past <paramref name="maxLines"/> lines the rest is cut with an ellipsis.
    /// </summary>
    public static string FitCard(ITextMeasurer measurer, string text, float size, float width, int maxLines)
    {
        var words = text.Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            if (measurer.MeasureWidth(words[i], size) > width)
            {
                words[i] = Middle(measurer, words[i], size, width);
            }
        }
        var fitted = string.Join(' ', words);
        var lines = TextLayout.Lines(measurer, fitted, size, width);
        if (lines.Count <= maxLines)
        {
            return fitted;
        }
        var kept = lines.Take(maxLines).ToList();
        var last = kept[^1];
        while (last.Length > 0 && measurer.MeasureWidth(last + "…", size) > width)
        {
            last = last[..^1];
        }
        kept[^1] = last + "…";
        return string.Join('\n', kept);
    }

    // Keeps the start and the longer end (a file's name is at its end).
    private static string Middle(ITextMeasurer measurer, string word, float size, float width)
    {
        for (var keep = word.Length - 1; keep > 4; keep--)
        {
            var head = keep / 3;
            var candidate = word[..head] + "…" + word[^(keep - head)..];
            if (measurer.MeasureWidth(candidate, size) <= width)
            {
                return candidate;
            }
        }
        return "…";
    }

    protected override void Start()
    {
        foreach (var text in GameObject.GetComponentsInChildren<Text>())
        {
            if (text.Content.StartsWith("i18n.", StringComparison.Ordinal))
            {
                text.Content = Texts.ParseText(text.Content, []);
            }
        }
        if (ProblemText != null)
        {
            var width = ProblemText.GameObject.GetComponent<RectTransform>()?.Size.X ?? 820;
            ProblemText.Content = FitCard(Scene.TextMeasurer, GetShownProblem(), ProblemText.FontSize, width, MaxProblemLines);
        }
        GoPageMenuBtn?.SetActive(CanGoMenu);
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.PageVisit, new Dictionary<string, object> { ["page"] = "damage" });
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
