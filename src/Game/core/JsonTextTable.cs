using System.Text.Json;
using Pairline.Game.Platform;

namespace Pairline.Game.Core;

/// <summary>
/// A localized text table read from a flat JSON object of key to text (content/i18n/LANG.json).
/// Entries whose value is not a string are skipped and named in <see cref="Problems"/>.
/// </summary>
public sealed class JsonTextTable : ITextTable
{
    private readonly Dictionary<string, string> texts;

    private JsonTextTable(string language, Dictionary<string, string> texts, List<string> problems)
    {
        Language = language;
        this.texts = texts;
        Problems = problems;
    }

    public string Language { get; }
    public IReadOnlyList<string> Problems { get; }
    public IReadOnlyDictionary<string, string> Texts => texts;

    public bool HasKey(string key) => texts.ContainsKey(key);

    public string GetText(string key) => texts.TryGetValue(key, out var t) ? t : key;

    /// <summary>Reads the table; text that is not a JSON object gives an empty table and one problem.</summary>
    public static JsonTextTable Parse(string json, string language)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"text table {language}: not a JSON object");
            }
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        texts[p.Name] = p.Value.GetString()!;
                    }
                    else
                    {
                        problems.Add($"text table {language}: \"{p.Name}\" is not a string");
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add($"text table {language}: {e.Message}");
        }
        return new JsonTextTable(language, texts, problems);
    }
}
