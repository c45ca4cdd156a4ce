namespace Pairline.Desktop.Services;

/// <summary>Where the player's data folder is on this desktop.</summary>
public static class DataFolderLocation
{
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
    public static bool TryCreate(string folder, out string? error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot create the data folder {folder}: {e.Message}";
            return false;
        }
    }
}
