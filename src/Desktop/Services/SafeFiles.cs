using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Pairline.Desktop.Services;

/// <summary>Why <see cref="SafeFiles"/> refused a file.</summary>
public enum SafeFileProblem
{
    /// <summary>A directory, named pipe, device, socket, or a link to one of them.</summary>
    NotRegularFile,
    /// <summary>Larger than the caller's cap.</summary>
    TooLarge,
    /// <summary>A link that ends outside the folder it was found in.</summary>
    LeavesFolder,
}

/// <summary>A file that <see cref="SafeFiles"/> will not read or write; the message names the path and why.</summary>
public sealed class SafeFileException(string message, SafeFileProblem problem) : IOException(message)
{
    public SafeFileProblem Problem { get; } = problem;
}

/// <summary>
/// Every file the game keeps in its data folders goes through here. Reads take regular files only (a link
/// is followed only when it ends at a regular file), never block on opening (a named pipe), and stop at a
/// cap instead of reading everything first. Writes go to a fresh temporary file beside the target, are
/// flushed, renamed over the target and the folder is flushed too, so a crash or power cut leaves the old
/// file or the new one. Temporary files that a crash left behind are removed by
/// <see cref="RemoveTemporaries"/> at the next start.
/// </summary>
public static partial class SafeFiles
{
    /// <summary>Between the target's name and the random part of a temporary file's name.</summary>
    public const string TempMarker = ".tmp-";

    /// <summary>The temporary name older builds used (target + ".tmp"); still cleaned up.</summary>
    private const string LegacyTempSuffix = ".tmp";

    /// <summary>True when anything is at the path: a file, a folder, a pipe, a link (even one that leads nowhere).</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// The whole file, when it is a regular file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there, <see cref="SafeFileException"/> for a file
    /// of the wrong kind or size, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot be read. Never reads more than <paramref name="maxBytes"/> + 1 bytes.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenForReading(path);
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        // The file may grow while it is read: look one byte past what was read to notice, never past the cap.
        var buffer = new byte[(int)length];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (!ReadsMore(handle, total))
                {
                    return buffer;
                }
                if (total >= maxBytes)
                {
                    throw TooLarge(path, maxBytes);
                }
                var grown = new byte[(int)Math.Min(maxBytes, Math.Max(2L * total, total + 4096L))];
                buffer.AsSpan(0, total).CopyTo(grown);
                buffer = grown;
            }
            var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0)
            {
                return buffer[..total];
            }
            total += n;
        }
    }

    /// <summary><see cref="ReadAll"/> decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAll(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a new temporary file in the same folder,
    /// flushed to the disk, renamed over the target, then the folder flushed. The folder is made when missing.
    /// A target that is a folder is refused. A link that ends at a regular file is followed (the player may
    /// keep the file elsewhere on purpose) and that file is replaced the same way in its own folder; any other
    /// link is replaced by the file. On failure the old file is untouched and the temporary file is removed.
    /// </summary>
    public static void WriteAllAtomic(string path, ReadOnlySpan<byte> bytes) => WriteAllAtomic(path, bytes, null);

    /// <summary><see cref="WriteAllAtomic(string, ReadOnlySpan{byte})"/> with text as UTF-8 (no byte-order mark).</summary>
    public static void WriteAllTextAtomic(string path, string text) => WriteAllAtomic(path, Encoding.UTF8.GetBytes(text));

    /// <param name="beforeReplace">Runs with the temporary file's path once it is on disk, before the rename
    /// (tests make it throw to stand for a crash at that moment; the temporary file then stays).</param>
    internal static void WriteAllAtomic(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace) =>
        WriteAllAtomic(path, bytes, beforeReplace, followLinks: true);

    /// <summary>
    /// As <see cref="WriteAllAtomic(string, ReadOnlySpan{byte})"/>, but a link at <paramref name="path"/> is never
    /// written through: it is replaced by the new file (for folders that are outside input, such as a synced one).
    /// </summary>
    public static void WriteAllAtomicNoFollow(string path, ReadOnlySpan<byte> bytes) =>
        WriteAllAtomic(path, bytes, null, followLinks: false);

    private static void WriteAllAtomic(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace, bool followLinks)
    {
        var full = followLinks ? FollowToRegularFile(Path.GetFullPath(path)) : Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"{path} has no folder");
        Directory.CreateDirectory(folder);
        if (Directory.Exists(full) && !IsLink(full))
        {
            throw new SafeFileException($"{path} is a folder, not a file", SafeFileProblem.NotRegularFile);
        }
        var temp = full + TempMarker + Guid.NewGuid().ToString("N")[..8];
        var keepTemp = false;
        try
        {
            // CreateNew refuses anything already at the name, a planted link included.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (beforeReplace is not null)
            {
                keepTemp = true;
                beforeReplace(temp);
                keepTemp = false;
            }
            if (OperatingSystem.IsWindows())
            {
                Pairline.Desktop.Windows.WindowsFiles.Replace(temp, full);
            }
            else
            {
                File.Move(temp, full, overwrite: true);
            }
        }
        catch (Exception e)
        {
            if (!keepTemp)
            {
                TryDelete(temp);
            }
            // The reason alone ("No space left on device"): the caller names the file, and a player sees it.
            if (e is IOException and not SafeFileException and not FileNotFoundException && Plain(e.Message) is var plain && plain != e.Message)
            {
                throw new IOException(plain, e);
            }
            if (e is UnauthorizedAccessException)
            {
                throw new UnauthorizedAccessException("permission denied", e);
            }
            throw;
        }
        FlushFolder(folder);
    }

    // .NET words a failed call as "<reason> : '<path>'".
    private static string Plain(string message)
    {
        var at = message.IndexOf(" : '", StringComparison.Ordinal);
        return at > 0 ? message[..at] : message;
    }

    /// <summary>
    /// Adds <paramref name="bytes"/> at the end of a regular file (made when missing), refusing a file of
    /// another kind and a file that would grow past <paramref name="maxFileBytes"/>. Never blocks on opening.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes, long maxFileBytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        if (!OperatingSystem.IsLinux())
        {
            var existing = new FileInfo(path);
            if (existing.Exists)
            {
                CheckRegularManaged(path);
                if (existing.Length + bytes.Length > maxFileBytes)
                {
                    throw TooLarge(path, maxFileBytes);
                }
            }
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
            return;
        }

        var fd = Posix.Open(path, Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CREAT | Posix.O_NONBLOCK | Posix.O_CLOEXEC, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            throw Posix.Error(path, Marshal.GetLastPInvokeError(), "opened for writing");
        }
        try
        {
            var (mode, size) = Posix.Stat(fd, path);
            if (!Posix.IsRegular(mode))
            {
                throw NotRegular(path, mode);
            }
            if (size + bytes.Length > maxFileBytes)
            {
                throw TooLarge(path, maxFileBytes);
            }
            Posix.WriteAll(fd, bytes, path);
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    /// <summary>Renames whatever is at <paramref name="from"/> (any kind of entry, a link as itself) to a name that must be free.</summary>
    public static void Move(string from, string to)
    {
        if (Exists(to))
        {
            throw new IOException($"{to} already exists");
        }
        if (Directory.Exists(from) && !IsLink(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to, overwrite: false);
        }
    }

    /// <summary>
    /// Removes the temporary files that an interrupted write left in <paramref name="folder"/> (only entries
    /// named like them, never folders) and returns their names. A folder that cannot be listed gives none.
    /// </summary>
    public static IReadOnlyList<string> RemoveTemporaries(string folder)
    {
        var removed = new List<string>();
        IEnumerable<string> names;
        try
        {
            names = Directory.EnumerateFiles(folder).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var file in names)
        {
            var name = Path.GetFileName(file);
            if (!IsTemporaryName(name))
            {
                continue;
            }
            if (TryDelete(file))
            {
                removed.Add(name);
            }
        }
        return removed;
    }

    /// <summary>True for the names <see cref="WriteAllAtomic(string, ReadOnlySpan{byte})"/> gives its temporary files (and the older "name.tmp").</summary>
    public static bool IsTemporaryName(string name)
    {
        var at = name.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (at > 0)
        {
            var tail = name.AsSpan(at + TempMarker.Length);
            return tail.Length == 8 && IsLowerHex(tail);
        }
        return name.Length > LegacyTempSuffix.Length && name.EndsWith(LegacyTempSuffix, StringComparison.Ordinal);
    }

    private static bool IsLowerHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }

    private static SafeFileHandle OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            CheckRegularManaged(path);
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // O_NONBLOCK: opening a named pipe returns at once instead of waiting for a writer.
        var fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC, 0);
        if (fd < 0)
        {
            throw Posix.Error(path, Marshal.GetLastPInvokeError(), "opened");
        }
        try
        {
            var (mode, _) = Posix.Stat(fd, path);
            if (!Posix.IsRegular(mode))
            {
                throw NotRegular(path, mode);
            }
        }
        catch
        {
            Posix.Close(fd);
            throw;
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static bool ReadsMore(SafeFileHandle handle, long offset)
    {
        Span<byte> one = stackalloc byte[1];
        return RandomAccess.Read(handle, one, offset) > 0;
    }

    private static void CheckRegularManaged(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? throw new FileNotFoundException($"{path} leads nowhere", path);
        }
        if (!info.Exists || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
        {
            throw new SafeFileException($"{path} is not a regular file", SafeFileProblem.NotRegularFile);
        }
    }

    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // on Windows the rename itself was written through; elsewhere it cannot be asked for
        }
        var fd = Posix.Open(folder, Posix.O_RDONLY | Posix.O_CLOEXEC, 0);
        if (fd < 0)
        {
            throw Posix.Error(folder, Marshal.GetLastPInvokeError(), "opened to flush it");
        }
        try
        {
            if (Posix.Fsync(fd) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot flush a folder; the rename is then as durable as they make it.
                if (errno is not (Posix.EINVAL or Posix.ENOTSUP))
                {
                    throw Posix.Error(folder, errno, "flushed");
                }
            }
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// <see cref="ReadAll"/> of an entry of <paramref name="folder"/> that may be a link only when the link ends
    /// inside that folder (a synced folder must not make the game read the rest of the disk).
    /// </summary>
    public static byte[] ReadAllInside(string folder, string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            FileSystemInfo? target;
            try
            {
                target = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException e)
            {
                throw new SafeFileException($"{path} is a link that cannot be followed ({Plain(e.Message)})", SafeFileProblem.NotRegularFile);
            }
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            if (target is null || !Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal))
            {
                throw new SafeFileException($"{path} is a link that leads out of {folder}", SafeFileProblem.LeavesFolder);
            }
            path = target.FullName;
        }
        return ReadAll(path, maxBytes);
    }

    // The regular file a chain of links ends at, or the path itself when it is no link or leads elsewhere.
    private static string FollowToRegularFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
        {
            return path;
        }
        try
        {
            return info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo { Exists: true } target
                && (target.Attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0
                && IsPlainFile(target.FullName)
                ? target.FullName
                : path;
        }
        catch (IOException)
        {
            return path; // a loop of links
        }
    }

    // A regular file, not a pipe, socket or device (which FileInfo does not tell apart on Linux).
    private static bool IsPlainFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        var fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC, 0);
        if (fd < 0)
        {
            return false;
        }
        try
        {
            return Posix.IsRegular(Posix.Stat(fd, path).Mode);
        }
        catch (IOException)
        {
            return false;
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SafeFileException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes", SafeFileProblem.TooLarge);

    private static SafeFileException NotRegular(string path, uint mode) =>
        new($"{path} is {Posix.KindOf(mode)}, not a regular file", SafeFileProblem.NotRegularFile);

    /// <summary>The few calls .NET does not offer: a non-blocking open and the type of an open file.</summary>
    private static partial class Posix
    {
        // Linux values (the same on x64 and arm64).
        public const int O_RDONLY = 0;
        public const int O_WRONLY = 1;
        public const int O_CREAT = 0x40;
        public const int O_APPEND = 0x400;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int EINTR = 4;
        public const int EINVAL = 22;
        public const int ENOTSUP = 95;
        private const int ENOENT = 2;
        private const int EACCES = 13;
        private const int EPERM = 1;
        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1;
        private const uint STATX_SIZE = 0x200;
        private const uint S_IFMT = 0xF000;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        private static partial int CloseFd(int fd);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
        private static unsafe partial nint WriteFd(int fd, byte* buffer, nuint count);

        // statx has one layout on every Linux architecture, unlike struct stat.
        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

        public static void Close(int fd) => CloseFd(fd);

        public static unsafe (uint Mode, long Size) Stat(int fd, string path)
        {
            var buffer = stackalloc byte[256];
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
            {
                throw Error(path, Marshal.GetLastPInvokeError(), "examined");
            }
            var mode = *(ushort*)(buffer + 28);
            var size = *(long*)(buffer + 40);
            return (mode, size);
        }

        public static bool IsRegular(uint mode) => (mode & S_IFMT) == 0x8000;

        public static string KindOf(uint mode) => (mode & S_IFMT) switch
        {
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };

        public static unsafe void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
        {
            fixed (byte* start = bytes)
            {
                var done = 0;
                while (done < bytes.Length)
                {
                    var n = WriteFd(fd, start + done, (nuint)(bytes.Length - done));
                    if (n < 0)
                    {
                        var errno = Marshal.GetLastPInvokeError();
                        if (errno == EINTR)
                        {
                            continue;
                        }
                        throw Error(path, errno, "written");
                    }
                    done += (int)n;
                }
            }
        }

        public static Exception Error(string path, int errno, string what)
        {
            var reason = Marshal.GetPInvokeErrorMessage(errno);
            return errno switch
            {
                ENOENT => new FileNotFoundException($"{path} does not exist", path),
                EACCES or EPERM => new UnauthorizedAccessException($"{path} cannot be {what}: {reason}"),
                _ => new IOException($"{path} cannot be {what}: {reason}", errno),
            };
        }
    }
}
