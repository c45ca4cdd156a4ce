using Pairline.Game.Content;

namespace Pairline.Desktop.Services;

/// <summary>
/// What the command line names on the disk, checked before a window opens: a folder that cannot be used
/// or a level that does not exist is a bad value (exit 2), not a blank window or a silent fallback.
/// </summary>
public static class StartChecks
{
    private const string PacksFile = "packs.json";

    /// <summary>The first problem, as one line for the user, or null.</summary>
    public static string? Problem(DesktopOptions options, DesktopPaths paths)
    {
        return ContentProblem(paths.ContentDir, options.OpenLevel) ?? DataProblem(paths.DataDir);
    }

    public static string? ContentProblem(string contentDir, (int Pack, int Level)? openLevel)
    {
        if (!Directory.Exists(contentDir))
        {
            return $"cannot read the content folder {contentDir}: no such folder";
        }
        var packsPath = Path.Combine(contentDir, PacksFile);
        string text;
        try
        {
            if (!SafeFiles.Exists(packsPath))
            {
                return $"cannot read the content folder {contentDir}: it has no {PacksFile}";
            }
            // Never blocks on a pipe and never reads past the loader's own cap.
            text = SafeFiles.ReadAllText(packsPath, LoaderPacks.MaxFileBytes);
            if (openLevel is null)
            {
                return null;
            }
        }
        catch (SafeFileException)
        {
            return null; // not a plain file, or too large: the game's damage page says so
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read the content folder {contentDir}: {Describe(e)}";
        }

        PackData[] packs;
        try
        {
            packs = LoaderPacks.Decode(text, PacksFile);
        }
        catch (ContentFormatException)
        {
            // A damaged pack list is the game's to show; the level cannot be checked against it here.
            return null;
        }
        var (packId, levelId) = openLevel.Value;
        var pack = packs.FirstOrDefault(p => p.id == packId);
        if (pack is null)
        {
            var ids = packs.Select(p => p.id).Order().ToList();
            var have = ids.Count == 0 ? "the content has no packs" : $"packs {ids[0]} to {ids[^1]}";
            return $"--open-level {packId}:{levelId}: there is no pack {packId} ({have})";
        }
        if (!pack.lid.Contains(levelId))
        {
            var have = pack.lid.Length == 0 ? "it has no levels" : $"its level ids run from {pack.lid.Min()} to {pack.lid.Max()}";
            return $"--open-level {packId}:{levelId}: pack {packId} has no level {levelId} ({have}; LEVEL is the level's id)";
        }
        return null;
    }

    public static string? DataProblem(string dataDir)
    {
        if (!DataFolderLocation.TryCreate(dataDir, out var error))
        {
            return error;
        }
        // A fresh name each time: a planted link at a fixed name would be written through.
        var probe = Path.Combine(dataDir, ".pairline-write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing the game saves could land in a folder that refuses a small file.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot use the data folder {dataDir}: {Describe(e)}";
        }
    }

    private static string Describe(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };
}
