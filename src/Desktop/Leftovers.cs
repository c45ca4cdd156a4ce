using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pairline.Desktop;

/// <summary>
/// Gives back what start-up left behind once the first page is built: the garbage of reading the content and
/// building the scene (managed), and the blocks freed after rasterizing glyphs and opening the window, which
/// the C allocator keeps in its heaps unless asked (native).
/// </summary>
internal static partial class Leftovers
{
    private static int collected;

    /// <summary>
    /// A compacting collection that returns the freed pages; once. The start-up thread runs it while the main
    /// thread is still opening the window in native code, which a collection does not stop. Returns the
    /// milliseconds it took, 0 when it had already run.
    /// </summary>
    public static double Collect()
    {
        if (Interlocked.Exchange(ref collected, 1) != 0)
        {
            return 0;
        }
        var start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Hands the C heaps' free pages back to the system (a fraction of a millisecond).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library without it: its heaps stay as they are.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
