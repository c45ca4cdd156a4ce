namespace Pairline.Desktop.Services;

/// <summary>Where the player's data folder is on this desktop.</summary>
public static class DataFolderLocation
{
    /// <summary>--data-dir, else the system's place for it.</summary>
    public static string Locate(string? given, Func<string, string?> env) => Locate(given, env, OperatingSystem.IsWindows());

    /// <summary>
    /// --data-dir, else on Windows %APPDATA%\Pairline (the roaming profile, where a player's settings follow
    /// them), else $XDG_DATA_HOME/pairline, else ~/.local/share/pairline.
    /// </summary>
    public static string Locate(string? given, Func<string, string?> env, bool windows)
    {
        if (!string.IsNullOrEmpty(given))
        {
            return given;
        }
        if (windows)
        {
            var appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData) || !Path.IsPathRooted(appData))
            {
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            }
            return Path.Combine(appData, "Pairline");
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
