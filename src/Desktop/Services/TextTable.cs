using System.Text;
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>content/i18n/&lt;lang&gt;.json, chosen from --lang, else LANG, else English.</summary>
public static class TextTable
{
    public static readonly string[] Languages = ["en", "ru"];

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The shipped tables are a few dozen kilobytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>--lang, else the language of LANG (ru_RU.UTF-8 gives ru), else English.</summary>
    public static string ChooseLanguage(string? given, string? langVariable) => ChooseLanguage(given, [langVariable]);

    /// <summary>
    /// --lang, else the first of <paramref name="locales"/> (LANG's "ru_RU.UTF-8", Windows' "ru-RU") that names
    /// a language the game has, else English.
    /// </summary>
    public static string ChooseLanguage(string? given, IEnumerable<string?> locales)
    {
        if (given != null && Languages.Contains(given))
        {
            return given;
        }
        foreach (var locale in locales)
        {
            if (!string.IsNullOrEmpty(locale))
            {
                var code = locale.Split('_', '.', '@', '-')[0].ToLowerInvariant();
                if (Languages.Contains(code))
                {
                    return code;
                }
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
            // Content is never changed: a bad table is only reported, and the built-in English texts stand in.
            var bytes = SafeFiles.ReadAll(path, MaxFileBytes);
            try
            {
                json = Strict.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0));
            }
            catch (DecoderFallbackException)
            {
                log($"{path}: not valid UTF-8; the damaged texts show as \uFFFD");
                json = Encoding.UTF8.GetString(bytes);
            }
        }
        catch (Exception e)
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
