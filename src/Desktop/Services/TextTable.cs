using System.Text.Json;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>content/i18n/&lt;lang&gt;.json: one flat JSON object of key to text.</summary>
public sealed class TextTable : ITextTable
{
    private readonly Dictionary<string, string> texts;

    public TextTable(string language, Dictionary<string, string> texts)
    {
        Language = language;
        this.texts = texts;
    }

    public string Language { get; }

    public int Count => texts.Count;

    public bool HasKey(string key) => texts.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/>, or the key itself when it is missing.</summary>
    public string GetText(string key) => texts.TryGetValue(key, out var t) ? t : key;

    public static readonly string[] Languages = ["en", "ru"];

    /// <summary>--lang, else the language of LANG (ru_RU.UTF-8 gives ru), else English.</summary>
    public static string ChooseLanguage(string? given, string? langVariable)
    {
        if (given != null && Languages.Contains(given))
        {
            return given;
        }
        if (!string.IsNullOrEmpty(langVariable))
        {
            var code = langVariable.Split('_', '.', '@', '-')[0].ToLowerInvariant();
            if (Languages.Contains(code))
            {
                return code;
            }
        }
        return "en";
    }

    /// <summary>Loads the table; a missing or broken file gives an empty table and a log line.</summary>
    public static TextTable Load(string i18nFolder, string language, Action<string> log)
    {
        var path = Path.Combine(i18nFolder, language + ".json");
        try
        {
            var json = File.ReadAllText(path);
            return new TextTable(language, Parse(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"cannot read the text table {path}: {e.Message}");
        }
        catch (JsonException e)
        {
            log($"the text table {path} is not valid: {e.Message}");
        }
        return new TextTable(language, new Dictionary<string, string>());
    }

    /// <summary>Reads a flat object of strings; values that are not strings are skipped.</summary>
    public static Dictionary<string, string> Parse(string json)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the text table must be a JSON object");
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String)
            {
                d[p.Name] = p.Value.GetString()!;
            }
        }
        return d;
    }
}
