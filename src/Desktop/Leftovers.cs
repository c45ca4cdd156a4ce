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

    /// <summary>
    /// Unmaps the pages of the program's own code and read-only data that the start-up ran and read: reading the
    /// content, building the first page and unpacking the type data touch nearly all of it, while a running page
    /// needs a part. The pages stay in the system's file cache and are mapped again when they are next used (a
    /// fraction of a millisecond in all, spread over the next frames); nothing the start-up changed in them is
    /// dropped (only mappings without a changed page are let go). A few milliseconds, once.
    /// </summary>
    public static unsafe void UnmapStartupCode()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessPath is not { } exe)
        {
            return;
        }
        // Read in small pieces: a large block, once freed, would move the C allocator's line between its heap and
        // mappings of their own (and with it what later frees give back).
        const int capacity = 64 << 10;
        var buffer = (byte*)NativeMemory.Alloc(capacity);
        try
        {
            var scan = new MappingScan(System.Text.Encoding.UTF8.GetBytes(exe));
            using (var file = new FileStream("/proc/self/smaps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0))
            {
                var kept = 0;
                int n;
                while ((n = file.Read(new Span<byte>(buffer + kept, capacity - kept))) > 0)
                {
                    var text = new ReadOnlySpan<byte>(buffer, kept + n);
                    int eol;
                    while ((eol = text.IndexOf((byte)'\n')) >= 0)
                    {
                        scan.Line(text[..eol]);
                        text = text[(eol + 1)..];
                    }
                    if (text.Length == capacity)
                    {
                        return; // a line longer than the buffer: better nothing than a guess
                    }
                    text.CopyTo(new Span<byte>(buffer, capacity));
                    kept = text.Length;
                }
            }
            foreach (var (start, end) in scan.Unchanged)
            {
                madvise((void*)start, end - start, DontNeed);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            // No such view of the process here: its pages stay mapped.
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    /// <summary>
    /// Reads /proc/self/smaps line by line for the mappings of one file that are not writable and hold no
    /// changed page.
    /// </summary>
    internal sealed class MappingScan(byte[] path)
    {
        private (nuint Start, nuint End)? candidate;

        public List<(nuint Start, nuint End)> Unchanged { get; } = [];

        public void Line(ReadOnlySpan<byte> line)
        {
            if (line.IsEmpty)
            {
                return;
            }
            if (char.IsAsciiHexDigitLower((char)line[0]) || char.IsAsciiDigit((char)line[0]))
            {
                // "start-end perms offset dev inode path": a mapping of that file that is not writable.
                candidate = null;
                var dash = line.IndexOf((byte)'-');
                var space = line.IndexOf((byte)' ');
                if (dash > 0 && space > dash && line.Length > space + 4 + path.Length && line[space + 2] != (byte)'w'
                    && line.EndsWith(path) && line[^(path.Length + 1)] == (byte)' '
                    && ulong.TryParse(line[..dash], System.Globalization.NumberStyles.AllowHexSpecifier, null, out var start)
                    && ulong.TryParse(line[(dash + 1)..space], System.Globalization.NumberStyles.AllowHexSpecifier, null, out var end)
                    && end > start)
                {
                    candidate = ((nuint)start, (nuint)end);
                }
            }
            else if (candidate is { } c && line.StartsWith("Anonymous:"u8))
            {
                // A page changed after it was mapped (relocations, say) exists only in memory: that mapping stays.
                if (line["Anonymous:"u8.Length..].Trim((byte)' ').SequenceEqual("0 kB"u8))
                {
                    Unchanged.Add(c);
                }
                candidate = null;
            }
        }
    }

    private const int DontNeed = 4;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static unsafe partial int madvise(void* start, nuint length, int advice);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
