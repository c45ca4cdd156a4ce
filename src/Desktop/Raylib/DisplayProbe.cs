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

    /// <summary>Null when a window can be opened, else why not.</summary>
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
        XCloseDisplay(d);
        return null;
    }
}
