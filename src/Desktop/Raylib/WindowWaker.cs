using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// Ends the main thread's wait for window events (raylib's event waiting) from another thread: at a due time,
/// or at once for work posted or a signal. raylib waits in the window system without a timeout and offers no
/// way to post an empty event, so a thread of its own sends one: on X11 an empty client message to the game's
/// window over a connection of its own, on Windows a null message posted to the window.
/// </summary>
internal sealed partial class WindowWaker : IDisposable
{
    private readonly object gate = new();
    private readonly Thread thread;
    private readonly Func<IWakeSender?> open;
    private IWakeSender? sender;
    private volatile bool ready;
    private bool armed;
    private bool wakeNow;
    private bool disposed;
    private long deadline;
    private readonly Func<bool>? poll;
    private readonly long pollTicks;

    private WindowWaker(Func<IWakeSender?> open, Func<bool>? poll, double pollSeconds)
    {
        this.open = open;
        this.poll = poll;
        pollTicks = (long)(pollSeconds * Stopwatch.Frequency);
        thread = new Thread(Run) { Name = "waker", IsBackground = true };
        thread.Start();
    }

    /// <summary>
    /// A waker for the window raylib opened (<paramref name="handle"/> is raylib's window handle), or null where there
    /// is none. While a wait is armed it also asks <paramref name="poll"/> every <paramref name="pollSeconds"/> (on its
    /// own thread) and ends the wait when it says true: a look that needs no frame of the game's.
    /// </summary>
    public static WindowWaker? For(IntPtr handle, Func<bool>? poll = null, double pollSeconds = 0.5)
    {
        if (OperatingSystem.IsWindows())
        {
            return handle == IntPtr.Zero ? null : new WindowWaker(() => new Win32Sender(handle), poll, pollSeconds);
        }
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new WindowWaker(X11Sender.TryOpen, poll, pollSeconds);
        }
        return null;
    }

    /// <summary>True once the waker can end a wait (its connection is open and the window found).</summary>
    public bool Ready => ready;

    /// <summary>Until <see cref="Disarm"/>, a wake at <paramref name="atTicks"/> (Stopwatch ticks) or at the next <see cref="Wake"/>.</summary>
    public void Arm(long atTicks)
    {
        lock (gate)
        {
            armed = true;
            wakeNow = false;
            deadline = atTicks;
            Monitor.Pulse(gate);
        }
    }

    public void Disarm()
    {
        lock (gate)
        {
            armed = false;
            wakeNow = false;
        }
    }

    /// <summary>From any thread: ends the wait now, when one is armed.</summary>
    public void Wake()
    {
        lock (gate)
        {
            if (armed)
            {
                wakeNow = true;
                Monitor.Pulse(gate);
            }
        }
    }

    private void Run()
    {
        IWakeSender? s = null;
        try
        {
            s = open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        lock (gate)
        {
            sender = s;
            ready = s != null;
            var nextPoll = long.MaxValue;
            while (!disposed && s != null)
            {
                if (!armed)
                {
                    nextPoll = long.MaxValue;
                    Monitor.Wait(gate);
                    continue;
                }
                var now = Stopwatch.GetTimestamp();
                if (poll != null && nextPoll == long.MaxValue)
                {
                    nextPoll = now + pollTicks;
                }
                if (!wakeNow && now >= nextPoll)
                {
                    nextPoll = now + pollTicks;
                    // Not under the lock: a slow disk must never hold up the main thread's arming.
                    Monitor.Exit(gate);
                    bool pending;
                    try
                    {
                        pending = Polled();
                    }
                    finally
                    {
                        Monitor.Enter(gate);
                    }
                    wakeNow |= pending && armed;
                    continue;
                }
                var leftMs = (double)(Math.Min(deadline, nextPoll) - now) * 1000 / Stopwatch.Frequency;
                if (!wakeNow && now < deadline)
                {
                    // Whole milliseconds, rounded up: a wait rounded down would return early, again and again.
                    Monitor.Wait(gate, (int)Math.Ceiling(Math.Clamp(leftMs, 0, 3_600_000)));
                    continue;
                }
                // One message per armed wait: the main thread disarms once it runs again.
                armed = false;
                wakeNow = false;
                s.Send();
            }
            s?.Dispose();
            sender = null;
        }
    }

    private bool Polled()
    {
        try
        {
            return poll!();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Monitor.Pulse(gate);
        }
        thread.Join(TimeSpan.FromSeconds(1));
    }

    private interface IWakeSender : IDisposable
    {
        void Send();
    }

    private sealed partial class Win32Sender(IntPtr window) : IWakeSender
    {
        private const uint WM_NULL = 0;

        public void Send() => PostMessageW(window, WM_NULL, IntPtr.Zero, IntPtr.Zero);

        public void Dispose()
        {
        }

        [LibraryImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static partial bool PostMessageW(IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
    }

    /// <summary>
    /// A client message of no type, which the window library reads and drops: all it does is end the wait. raylib's
    /// handle is not the X window, so the window is found by the process id the window library puts on it.
    /// </summary>
    private sealed unsafe partial class X11Sender : IWakeSender
    {
        private const int ClientMessage = 33;
        private const int EventSize = 24 * 8;
        private IntPtr display;
        private readonly nuint window;

        private X11Sender(IntPtr display, nuint window)
        {
            this.display = display;
            this.window = window;
        }

        public static IWakeSender? TryOpen()
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return null;
            }
            var pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
            // The window is mapped a moment after the main thread made it: a few looks.
            for (var i = 0; i < 50 && pidAtom != 0; i++)
            {
                if (FindOwn(d, XDefaultRootWindow(d), pidAtom, (uint)Environment.ProcessId, 3) is { } w)
                {
                    return new X11Sender(d, w);
                }
                Thread.Sleep(100);
            }
            XCloseDisplay(d);
            return null;
        }

        /// <summary>The window under <paramref name="parent"/> (to a depth: a window manager puts a frame around it) that carries our process id.</summary>
        private static nuint? FindOwn(IntPtr d, nuint parent, nuint pidAtom, uint pid, int depth)
        {
            nuint root, up;
            nuint* children;
            uint count;
            if (XQueryTree(d, parent, &root, &up, &children, &count) == 0)
            {
                return null;
            }
            try
            {
                for (var i = 0; i < count; i++)
                {
                    if (PidOf(d, children[i], pidAtom) == pid)
                    {
                        return children[i];
                    }
                }
                if (depth > 1)
                {
                    for (var i = 0; i < count; i++)
                    {
                        if (FindOwn(d, children[i], pidAtom, pid, depth - 1) is { } w)
                        {
                            return w;
                        }
                    }
                }
                return null;
            }
            finally
            {
                if (children != null)
                {
                    XFree(children);
                }
            }
        }

        private static uint? PidOf(IntPtr d, nuint w, nuint pidAtom)
        {
            const nuint Cardinal = 6;
            nuint type, items, after;
            int format;
            byte* data;
            if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, Cardinal, &type, &format, &items, &after, &data) != 0)
            {
                return null;
            }
            try
            {
                return type == Cardinal && format == 32 && items == 1 ? (uint)*(nuint*)data : null;
            }
            finally
            {
                if (data != null)
                {
                    XFree(data);
                }
            }
        }

        public void Send()
        {
            var ev = stackalloc byte[EventSize];
            new Span<byte>(ev, EventSize).Clear();
            *(int*)ev = ClientMessage;
            *(nuint*)(ev + 32) = window; // window; message type 0 (none) at 40
            *(int*)(ev + 48) = 32; // format
            XSendEvent(display, window, 0, 0, ev);
            XFlush(display);
        }

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

        [LibraryImport("libX11.so.6")]
        private static partial nuint XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XQueryTree(IntPtr display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

        [LibraryImport("libX11.so.6")]
        private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
            nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

        [LibraryImport("libX11.so.6")]
        private static partial int XFree(void* data);

        [LibraryImport("libX11.so.6")]
        private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, byte* ev);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(IntPtr display);
    }
}
