using System.Text.Json;
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Tests;

/// <summary>Files of the repository the tests read: found from the test binary up to the solution file.</summary>
public static class Repo
{
    private static readonly Lazy<string> root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Pairline.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("repository root (no Pairline.slnx above the test binary)");
    });

    public static string Root => root.Value;

    /// <summary>A path under the repository root, e.g. "content/i18n/en.json".</summary>
    public static string File(string relative) => Path.Combine(Root, relative);

    /// <summary>The shipped text table of a language, as the game reads it.</summary>
    public static ITextTable Texts(string language = "en") =>
        JsonTextTable.Parse(System.IO.File.ReadAllText(File($"content/i18n/{language}.json")), language);

    /// <summary>The shipped texts of a language as key and text.</summary>
    public static Dictionary<string, string> TextDictionary(string language = "en") =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(System.IO.File.ReadAllText(File($"content/i18n/{language}.json")))
        ?? new Dictionary<string, string>();
}
