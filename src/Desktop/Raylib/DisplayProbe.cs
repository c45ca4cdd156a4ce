using System.Runtime.InteropServices;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// Checks for an X display before raylib opens a window: without one, raylib crashes in native code
/// instead of reporting an error.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    // The check's own connection, kept until the window has its own.
    private static IntPtr connection;

    /// <summary>
    /// Null when a window can be opened, else why not. The check's connection stays open until
    /// <see cref="Release"/>: an X server whose last client leaves resets itself, and a window opened
    /// meanwhile waits for that (tens of milliseconds where the game is the server's only client, as in a
    /// virtual display).
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display (DISPLAY is not set)";
        }
        IntPtr d;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not usable";
        }
        if (d == IntPtr.Zero)
        {
            return $"cannot connect to the display '{display}'";
        }
        connection = d;
        return null;
    }

    /// <summary>Closes the check's connection (once the window is open, or when none will be).</summary>
    public static void Release()
    {
        if (connection != IntPtr.Zero)
        {
            XCloseDisplay(connection);
            connection = IntPtr.Zero;
        }
    }
}
