using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Pairline.Desktop.Windows;

/// <summary>The language the Windows account is set to (the game runs with invariant globalization, so it asks the system).</summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsLocale
{
    private const int LocaleNameMaxLength = 85;

    /// <summary>The user's locale name, such as "ru-RU"; null when the system does not say.</summary>
    public static unsafe string? UserLocaleName()
    {
        var name = stackalloc char[LocaleNameMaxLength];
        try
        {
            var length = GetUserDefaultLocaleName(name, LocaleNameMaxLength);
            return length > 1 ? new string(name, 0, length - 1) : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* name, int length);
}
