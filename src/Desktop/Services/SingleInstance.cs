using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pairline.Desktop.Services;

/// <summary>
/// One game per data folder: the first start holds a lock on "pairline.lock" in the folder for as long as it
/// runs; the system drops it when the process ends however it ends, so a killed game never blocks the next
/// start. A second start asks the first for its window through "pairline.front" and leaves.
/// </summary>
public sealed partial class SingleInstance : IDisposable
{
    public const string LockFile = "pairline.lock";
    public const string FrontFile = "pairline.front";

    private readonly IDisposable held;
    private readonly string frontPath;
    // The stamp of the last request taken; read from the window's waker thread too.
    private long frontSeen;
    private long nextLook;

    private SingleInstance(IDisposable held, string folder)
    {
        this.held = held;
        frontPath = Path.Combine(folder, FrontFile);
        frontSeen = Stamp(frontPath).Ticks;
    }

    /// <summary>The platform's way of taking an exclusive lock that dies with the process (a seam for other systems).</summary>
    public static Func<string, IDisposable?> TakeLock { get; set; } = OperatingSystem.IsLinux() ? FlockLock.Take : ExclusiveOpen;

    /// <summary>
    /// The lock of <paramref name="folder"/>, or null when another game holds it (<paramref name="running"/> true).
    /// A lock that cannot be made at all (a read-only folder) is no reason to refuse the start: null, running false.
    /// </summary>
    public static SingleInstance? Take(string folder, Action<string> log, out bool running)
    {
        running = false;
        var path = Path.Combine(folder, LockFile);
        try
        {
            if (new FileInfo(path).LinkTarget is not null || Directory.Exists(path))
            {
                // Never lock through a link, nor give up for a folder in the way: ours is a plain empty file.
                var kept = OwnFiles.KeepAside(new FileDataFolder(folder), path, DateTime.UtcNow, out _);
                log($"{path} was not a plain file; kept it as {kept}.");
            }
            var held = TakeLock(path);
            if (held is null)
            {
                running = true;
                return null;
            }
            return new SingleInstance(held, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"cannot lock the data folder ({e.Message}); a second game on it would not be noticed.");
            return null;
        }
    }

    /// <summary>Asks the game that holds the lock to bring its window to the front.</summary>
    public static void AskForFront(string folder)
    {
        try
        {
            // Never through a link: the file is ours alone.
            SafeFiles.WriteAllAtomicNoFollow(Path.Combine(folder, FrontFile), System.Text.Encoding.UTF8.GetBytes(DateTime.UtcNow.ToString("o") + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The running game stays where it is; the second start still leaves.
        }
    }

    /// <summary>True once for each new request; looks at the disk at most twice a second.</summary>
    public bool FrontRequested()
    {
        var now = Environment.TickCount64;
        if (now < nextLook)
        {
            return false;
        }
        nextLook = now + 500;
        var stamp = Stamp(frontPath).Ticks;
        if (stamp == Volatile.Read(ref frontSeen))
        {
            return false;
        }
        Volatile.Write(ref frontSeen, stamp);
        return true;
    }

    /// <summary>True while a request waits that <see cref="FrontRequested"/> has not taken; looks at the disk on each call, from any thread.</summary>
    public bool HasUnseenRequest() => Stamp(frontPath).Ticks != Volatile.Read(ref frontSeen);

    private static DateTime Stamp(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    public void Dispose() => held.Dispose();

    // Elsewhere: a file opened with no sharing is refused to a second opener until the first handle closes.
    private static IDisposable? ExclusiveOpen(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>flock(2): held by the open file, released by the kernel when the process ends.</summary>
    private static partial class FlockLock
    {
        private const int O_RDWR = 2;
        private const int O_CREAT = 0x40;
        private const int O_NOFOLLOW = 0x20000;
        private const int O_CLOEXEC = 0x80000;
        private const int LOCK_EX = 2;
        private const int LOCK_NB = 4;
        private const int EWOULDBLOCK = 11;
        private const int EINTR = 4;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static partial int Flock(int fd, int operation);

        public static IDisposable? Take(string path)
        {
            var flags = O_RDWR | O_CREAT | O_CLOEXEC | O_NOFOLLOW; // Linux values
            var fd = Open(path, flags, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                throw new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            while (Flock(fd, LOCK_EX | LOCK_NB) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR)
                {
                    continue;
                }
                handle.Dispose();
                if (errno == EWOULDBLOCK)
                {
                    return null;
                }
                throw new IOException($"{path} cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            return handle;
        }
    }
}
