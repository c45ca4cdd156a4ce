using System.Globalization;
using Pairline.Game.Platform;

namespace Pairline.Game.Services;

/// <summary>
/// Text templates: "i18n." + a key of the localized table, filled with numbers (plural words, durations,
/// prices) and with other texts of the table.
/// </summary>
public sealed class TextTemplates
{
    private readonly Func<ITextTable> texts;
    private readonly Func<bool[]> paidByAdsOf;
    private readonly Action<string> log;

    /// <param name="texts">The localized table (read at each use: the platform may change it).</param>
    /// <param name="paidByAdsOf">Which shop lots are paid by a rewarded video.</param>
    /// <param name="log">Where a problem of the table is said, once each.</param>
    public TextTemplates(Func<ITextTable> texts, Func<bool[]> paidByAdsOf, Action<string> log)
    {
        this.texts = texts;
        this.paidByAdsOf = paidByAdsOf;
        this.log = log;
    }

    /// <summary>What a text template starts with, before the key of the text table.</summary>
    public const string TextTemplatePrefix = "i18n.";

    private const string ValueOpen = "<%$";
    private const string TextOpen = "<%#";

    // A text that (through other keys) contains itself would otherwise be expanded for ever.
    private const int MaxTextPasses = 64;

    private readonly HashSet<string> reportedTextProblems = new(StringComparer.Ordinal);

    /// <summary>
    /// The one way a page's fixed texts are filled: every text under <paramref name="root"/> still holding a
    /// template becomes its localized text, with the values <paramref name="valuesOf"/> gives it (none by
    /// default); the texts in <paramref name="filledLater"/> keep their templates.
    /// </summary>
    public void RenderFixedTexts(GameObject root, IEnumerable<Text?>? filledLater = null, Func<Text, int[]>? valuesOf = null)
    {
        var skip = (filledLater ?? []).OfType<Text>().ToHashSet();
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (!skip.Contains(text) && text.Content.StartsWith(TextTemplatePrefix, StringComparison.Ordinal))
            {
                text.Content = ParseText(text.Content, valuesOf?.Invoke(text) ?? []);
            }
        }
    }

    /// <summary>Looks the template's key up and fills its placeholders: value placeholders in order of position
    /// with one value each, then text placeholders until none is left.</summary>
    public string ParseText(string i18n_text, int[] values)
    {
        var key = i18n_text.Length > TextTemplatePrefix.Length ? i18n_text[TextTemplatePrefix.Length..] : "";
        var text = GetTableText(key);

        foreach (var value in values)
        {
            var start = text.IndexOf(ValueOpen, StringComparison.Ordinal);
            if (start < 0)
            {
                break;
            }
            var end = text.IndexOf('>', start + ValueOpen.Length);
            if (end < 0)
            {
                ReportTextProblem($"text of \"{key}\": a placeholder has no closing \">\"");
                break;
            }
            var name = text[(start + ValueOpen.Length)..end];
            text = text[..start] + ValuePlaceholder(name, value) + text[(end + 1)..];
        }

        for (var pass = 0; text.Contains(TextOpen, StringComparison.Ordinal); pass++)
        {
            if (pass == MaxTextPasses)
            {
                ReportTextProblem($"text of \"{key}\": text placeholders nest too deep (a key refers to itself?)");
                break;
            }
            var start = text.IndexOf(TextOpen, StringComparison.Ordinal);
            var end = text.IndexOf('>', start + TextOpen.Length);
            if (end < 0)
            {
                ReportTextProblem($"text of \"{key}\": a placeholder has no closing \">\"");
                break;
            }
            var inner = text[(start + TextOpen.Length)..end];
            if (!Texts.HasKey(inner))
            {
                break;
            }
            text = text[..start] + Texts.GetText(inner) + text[(end + 1)..];
        }
        return text;
    }

    private string ValuePlaceholder(string name, int value)
    {
        switch (name)
        {
            case "v":
                return value.ToString(CultureInfo.InvariantCulture);
            case "dates" or "dates0":
                return ChangeMinutesToTime(value, 0);
            case "dates1":
                return ChangeMinutesToTime(value, 1);
            case "moves" or "levels" or "stars" or "hints":
                return GetTableText(name + ".NT_" + ChangeNumberToNumberableText(value));
            case "price":
                return GetPrice(value);
            default:
                return "";
        }
    }

    /// <summary>The price mark of a lot paid by a rewarded video (the table's "shop.price.ads", "ADS" without it), nothing for any other index.</summary>
    public string GetPrice(int lotIndex)
    {
        var paidByAds = paidByAdsOf();
        if (lotIndex < 0 || lotIndex >= paidByAds.Length || !paidByAds[lotIndex])
        {
            return "";
        }
        return Texts.HasKey("shop.price.ads") ? Texts.GetText("shop.price.ads") : "ADS";
    }

    /// <summary>A duration: minutes below an hour, hours below a day, else days; type 1 is the short form.</summary>
    public string ChangeMinutesToTime(int minutes, int type)
    {
        string unit;
        int n;
        if (minutes < 60)
        {
            unit = "m";
            n = minutes;
        }
        else if (minutes < 1440)
        {
            unit = "h";
            n = minutes / 60;
        }
        else
        {
            unit = "d";
            n = minutes / 1440;
        }
        var template = type == 1
            ? "i18n.dates." + unit + ".MIN"
            : "i18n.dates." + unit + ".NT_" + ChangeNumberToNumberableText(n);
        return ParseText(template, [n]);
    }

    /// <summary>The plural class of a number: 1 for exactly one, 4 for 10 to 20, then by the last decimal digit.</summary>
    public int ChangeNumberToNumberableText(int number)
    {
        if (number == 1)
        {
            return 1;
        }
        if (number >= 10 && number <= 20)
        {
            return 4;
        }
        var digits = number.ToString(CultureInfo.InvariantCulture);
        return digits[^1] switch
        {
            '1' => 2,
            '2' or '3' or '4' => 3,
            _ => 4,
        };
    }

    private ITextTable Texts => texts();

    /// <summary>
    /// English words of the pages that must speak even when the text table is missing or damaged: the damage
    /// page says what is wrong, and a failed save is told.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> BuiltInTexts = new Dictionary<string, string>
    {
        ["damage.title"] = "A game file is damaged",
        ["damage.menu"] = "Go to the menu",
        ["damage.quit"] = "Quit",
        ["damage.packsUnreadable"] = "Cannot read the pack list {0}: {1}.",
        ["damage.packsUnusable"] = "The pack list cannot be used: {0}.",
        ["damage.noPacks"] = "The pack list has no packs.",
        ["damage.levelsUnreadable"] = "Cannot read the level file {0} of pack {1}: {2}.",
        ["damage.levelsUnusable"] = "The level file of pack {0} cannot be used: {1}.",
        ["toast.SaveFailed"] = "Progress could not be saved:",
        ["toast.CloudFailed"] = "Cloud save unavailable:",
    };

    /// <summary>The table's text, or the key itself (reported once) when the table lacks it.</summary>
    private string GetTableText(string key)
    {
        if (Texts.HasKey(key))
        {
            return Texts.GetText(key);
        }
        if (BuiltInTexts.TryGetValue(key, out var builtIn))
        {
            return builtIn;
        }
        ReportTextProblem($"no text for the key \"{key}\"");
        return key;
    }

    private void ReportTextProblem(string problem)
    {
        if (reportedTextProblems.Add(problem))
        {
            log(problem);
        }
    }
}
