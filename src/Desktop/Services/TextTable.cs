using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>content/i18n/&lt;lang&gt;.json, chosen from --lang, else LANG, else English.</summary>
public static class TextTable
{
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

    /// <summary>Loads the table; a missing or broken file gives an empty table and a log line, never a failure.</summary>
    public static ITextTable Load(string i18nFolder, string language, Action<string> log)
    {
        var path = Path.Combine(i18nFolder, language + ".json");
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"cannot read the text table {path}: {e.Message}");
            json = "{}";
        }
        var table = JsonTextTable.Parse(json, language);
        foreach (var problem in table.Problems)
        {
            log($"{path}: {problem}");
        }
        return table;
    }
}
