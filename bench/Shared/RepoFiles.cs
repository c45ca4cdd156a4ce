namespace Pairline.Bench.Shared;

/// <summary>Files of the source tree, found by walking up from the program to the folder of Pairline.slnx.</summary>
internal static class RepoFiles
{
    /// <summary>The path of <paramref name="relative"/> in the repository, or null when it is not there.</summary>
    public static string? Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pairline.slnx")))
            {
                var path = Path.Combine(dir.FullName, relative);
                return File.Exists(path) ? path : null;
            }
        }
        return null;
    }
}
