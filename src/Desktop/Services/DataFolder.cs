using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>The player's private data folder on disk.</summary>
public sealed class DataFolder : IDataFolder
{
    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>--data-dir, else $XDG_DATA_HOME/pairline, else ~/.local/share/pairline.</summary>
    public static string Locate(string? given, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(given))
        {
            return given;
        }
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "pairline");
        }
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "pairline");
    }

    /// <summary>Makes the folder; false (with a reason) when it cannot be made.</summary>
    public bool TryCreate(out string? error)
    {
        try
        {
            Directory.CreateDirectory(Root);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot create the data folder {Root}: {e.Message}";
            return false;
        }
    }

    public string PathOf(string fileName) => Path.Combine(Root, fileName);

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public void WriteAllAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Root;
        Directory.CreateDirectory(dir);
        // The temporary file sits in the same folder, so the rename cannot cross file systems.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover temporary file is harmless; the target was not touched.
        }
    }
}
