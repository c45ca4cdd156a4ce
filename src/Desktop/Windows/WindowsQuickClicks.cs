using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Pairline.Desktop.Raylib;

namespace Pairline.Desktop.Windows;

/// <summary>
/// The Windows side of <see cref="IQuickClicks"/>: the system keeps, per key, whether it went down since it
/// was last asked, so a press and release that both fall between two frames still show up once.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed partial class WindowsQuickClicks : IQuickClicks
{
    private const int VkLButton = 0x01;
    private const int VkRButton = 0x02;

    private WindowsQuickClicks()
    {
        // Forget a press from before the window was there.
        GetAsyncKeyState(LeftButton());
    }

    public static WindowsQuickClicks? TryOpen()
    {
        try
        {
            return new WindowsQuickClicks();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public int Take(bool raylibDown)
    {
        var state = GetAsyncKeyState(LeftButton());
        // The "went down since" bit is the whole desktop's: count it only while our window has the focus,
        // so a click given to another program is never taken as ours.
        if (raylibDown || (state & 0x8000) != 0 || !Raylib_cs.Raylib.IsWindowFocused())
        {
            return 0;
        }
        return (state & 0x0001) != 0 ? 1 : 0;
    }

    // With the buttons swapped for a left hand, the primary button is the right one.
    private static int LeftButton() => GetSystemMetrics(23 /* SM_SWAPBUTTON */) != 0 ? VkRButton : VkLButton;

    public void Dispose()
    {
    }

    [LibraryImport("user32.dll")]
    private static partial short GetAsyncKeyState(int key);

    [LibraryImport("user32.dll")]
    private static partial int GetSystemMetrics(int index);
}
