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

    /// <summary>The file's bytes, or null when nothing is there. Not a regular file, or too long: an error.</summary>
    public static byte[]? ReadBounded(string path, int max)
    {
        if (!SafeFiles.Exists(path))
        {
            return null;
        }
        try
        {
            return SafeFiles.ReadAll(path, max);
        }
        catch (FileNotFoundException)
        {
            return null; // removed by another machine between the two looks
        }
    }

    /// <summary>Replaces the file whole (temporary file, flush, rename): the old or the new one survives.</summary>
    public static void WriteAtomic(string path, byte[] bytes) => SafeFiles.WriteAllAtomic(path, bytes);

    /// <summary>Removes the temporary files of interrupted writes that are older than <paramref name="age"/>.</summary>
    public static int RemoveStaleTemporaries(string folder, TimeSpan age)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder).ToList())
            {
                if (SafeFiles.IsTemporaryName(Path.GetFileName(file)) && File.GetLastWriteTimeUtc(file) < DateTime.UtcNow - age)
                {
                    DeleteIfThere(file);
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to clean when the folder cannot be listed.
        }
        return removed;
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
