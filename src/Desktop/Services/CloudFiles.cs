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

/// <summary>
/// The cloud folder as outside input, seen as a data folder: reads refuse links that lead out of it, and no
/// write follows a link (the link is replaced by a file of our own).
/// </summary>
internal sealed class CloudFolderFiles(string folder) : Pairline.Game.Platform.IDataFolder
{
    public string Folder { get; } = folder;

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    public bool Exists(string path) => SafeFiles.Exists(path);

    public byte[] ReadAll(string path, int maxBytes) => SafeFiles.ReadAllInside(Folder, path, maxBytes);

    public void WriteAllAtomic(string path, byte[] bytes) => SafeFiles.WriteAllAtomicNoFollow(path, bytes);

    public void Move(string from, string to) => SafeFiles.Move(from, to);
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

    /// <summary>
    /// Runs <paramref name="work"/> on the worker, then <paramref name="answer"/> with its result through
    /// <paramref name="post"/>; exactly once, whatever happens: <paramref name="failed"/> when the work throws or
    /// has not finished within <paramref name="within"/> (a folder on a stalled disk), and a late result is dropped.
    /// </summary>
    public void Run<T>(Func<T> work, Action<T> answer, Action<Action> post, T failed, TimeSpan within, string what)
    {
        var answered = 0;
        void Once(T value)
        {
            if (Interlocked.Exchange(ref answered, 1) == 0)
            {
                post(() => answer(value));
            }
        }
        var timer = new Timer(_ =>
        {
            if (Volatile.Read(ref answered) == 0)
            {
                log($"games service: {what} did not finish within {within.TotalSeconds:0} s; answered as failed.");
                Once(failed);
            }
        }, null, within, Timeout.InfiniteTimeSpan);
        Interlocked.Increment(ref pending);
        var item = () =>
        {
            try
            {
                Once(work());
            }
            catch (Exception e)
            {
                log($"games service: {what} failed unexpectedly: {e.Message}");
                Once(failed);
            }
            finally
            {
                timer.Dispose();
                Interlocked.Decrement(ref pending);
            }
        };
        try
        {
            queue.Add(item);
        }
        catch (InvalidOperationException)
        {
            // Closing: nothing more is done, but the caller still hears.
            timer.Dispose();
            Interlocked.Decrement(ref pending);
            Once(failed);
        }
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
