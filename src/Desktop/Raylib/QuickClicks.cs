using System.Runtime.InteropServices;

namespace Pairline.Desktop.Raylib;

/// <summary>Left clicks that came and went between two frames, which raylib's once-a-frame state misses.</summary>
internal interface IQuickClicks : IDisposable
{
    /// <summary>
    /// Reads what arrived since the last call; <paramref name="raylibDown"/> is the left button as raylib
    /// shows it this frame. Returns the clicks that came and went unseen.
    /// </summary>
    int Take(bool raylibDown);
}

/// <summary>The system's way of seeing quick clicks, picked at start (none where it has no way).</summary>
internal static class QuickClickSource
{
    public static IQuickClicks? Open() => OperatingSystem.IsWindows() ? Windows.WindowsQuickClicks.TryOpen() : QuickClicks.TryOpen();
}

/// <summary>
/// Sees left clicks whose press and release both arrive between two frames. raylib keeps only the button's
/// state at each frame, so such a click (a quick tap on a touchpad, a synthetic click) never reaches the game.
/// A second X connection listens to the X input extension's raw button events, which any client may
/// select on the root window, and counts the clicks that raylib's state never showed.
/// </summary>
internal sealed unsafe partial class QuickClicks : IQuickClicks
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private IntPtr display;
    private readonly int opcode;
    private bool pressUnseen;
    private int clicks;

    private QuickClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The watcher, or null where there is no X display with the input extension 2.</summary>
    public static QuickClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return null;
            }
            // 2.1 and later deliver raw events to every client that asked, also while the window's own
            // implicit grab holds the pointer between press and release; 2.0 would drop the release.
            int op, ev, err, major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", &op, &ev, &err) == 0 || XIQueryVersion(d, &major, &minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            // One mask byte covers event types 0..7, so the raw button events (15, 16) need three.
            var mask = stackalloc byte[3];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 3, Mask = mask };
            if (XISelectEvents(d, XDefaultRootWindow(d), &eventMask, 1) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            XFlush(d);
            return new QuickClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads what arrived since the last call; <paramref name="raylibDown"/> is the left button as raylib
    /// shows it this frame. Returns the clicks that came and went unseen.
    /// </summary>
    public int Take(bool raylibDown)
    {
        if (display == IntPtr.Zero)
        {
            return 0;
        }
        var ev = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }
            var raw = (XIRawEvent*)cookie->Data;
            if (raw->Detail == 1)
            {
                if (cookie->EvType == XIRawButtonPress)
                {
                    pressUnseen = true;
                }
                else if (cookie->EvType == XIRawButtonRelease && pressUnseen)
                {
                    pressUnseen = false;
                    clicks++;
                }
            }
            XFreeEventData(display, cookie);
        }
        if (raylibDown)
        {
            // raylib saw this press (or a later one): whatever was counted was held across a frame.
            pressUnseen = false;
            clicks = 0;
        }
        var n = clicks;
        clicks = 0;
        return n;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
