using System.Collections.Concurrent;

namespace Pairline.Desktop.Services;

/// <summary>File work of the cloud folder: whole-file replacement, bounded reads of regular files only.</summary>
internal static class CloudFiles
{
    public static FolderState Probe(string folder)
    {
        if (File.Exists(folder))
        {
            return FolderState.NotAFolder;
        }
        if (!Directory.Exists(folder))
        {
            return FolderState.Missing;
        }
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                s.WriteByte(1);
                s.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return FolderState.Usable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteIfThere(probe);
            return FolderState.NotWritable;
        }
    }

    public static bool TryCreateFolder(string folder, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>A folder that went away is not made again behind the player's back: the operation fails.</summary>
    public static void RequireFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"the cloud folder {folder} is not there");
        }
    }

    /// <summary>The file's bytes, or null when there is no such file. Not a regular file, or too long: an error.</summary>
    public static byte[]? ReadBounded(string path, long max)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return Directory.Exists(path) ? throw new IOException($"{Path.GetFileName(path)} is a folder") : null;
        }
        if (info.LinkTarget != null || (info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Device)) != 0)
        {
            throw new IOException($"{Path.GetFileName(path)} is not a regular file");
        }
        if (info.Length > max)
        {
            throw new IOException($"{Path.GetFileName(path)} is {info.Length} bytes long, more than {max}");
        }
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > max)
            {
                throw new IOException($"{Path.GetFileName(path)} grew past {max} bytes while it was read");
            }
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>Temporary file beside the target, flushed to disk, then renamed over it: the old or the new file survives.</summary>
    public static void WriteAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                s.Write(bytes);
                s.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            DeleteIfThere(temp);
            throw;
        }
    }

    public static void DeleteIfThere(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next open tries again.
        }
    }
}

/// <summary>One background thread that does file work in call order and hands each result to the main thread.</summary>
internal sealed class SerialWorker : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Action<string> log;
    private readonly Thread thread;
    private int pending;

    public SerialWorker(Action<string> log)
    {
        this.log = log;
        thread = new Thread(Loop) { Name = "cloud folder", IsBackground = true };
        thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the worker, then <paramref name="answer"/> with its result through <paramref name="post"/>.</summary>
    public void Run<T>(Func<T> work, Action<T> answer, Action<Action> post)
    {
        Interlocked.Increment(ref pending);
        var item = () =>
        {
            try
            {
                var result = work();
                post(() => answer(result));
            }
            catch (Exception e)
            {
                log($"games service: unexpected failure: {e.Message}");
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        };
        if (queue.IsAddingCompleted)
        {
            Interlocked.Decrement(ref pending);
            return;
        }
        queue.Add(item);
    }

    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref pending) > 0)
        {
            if (DateTime.UtcNow > until)
            {
                return false;
            }
            Thread.Sleep(2);
        }
        return true;
    }

    private void Loop()
    {
        foreach (var item in queue.GetConsumingEnumerable())
        {
            item();
        }
    }

    public void Dispose() => queue.CompleteAdding();
}
