using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>The read-only content folder; files are read on the thread pool and reported on the main thread.</summary>
public sealed class ContentFolder : IContentFiles
{
    private readonly Scene scene;

    public ContentFolder(Scene scene, string root)
    {
        this.scene = scene;
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string PathOf(string fileName) => Path.Combine(Root, fileName);

    public void ReadTextAsync(string path, Action<string?, string?> done) => ReadTextAsync(path, int.MaxValue, done);

    public void ReadTextAsync(string path, int maxBytes, Action<string?, string?> done)
    {
        var full = Path.IsPathRooted(path) ? path : PathOf(path);
        Task.Run(async () =>
        {
            string? text = null;
            string? error = null;
            try
            {
                // Regular files only, never blocking on a pipe, and never more than the cap read.
                text = await Task.Run(() => SafeFiles.ReadAllText(full, maxBytes)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"cannot read {full}: {Describe(e, full)}";
            }
            scene.Post(() =>
            {
                done(text, error);
                if (text?.Length >= LargeText)
                {
                    // A level pack's text and what decoding it took are garbage now: collect it and give the
                    // pages back, or the process keeps them for good (a pack is read once).
                    text = null;
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
            });
        });
    }

    /// <summary>A text of this many characters or more is collected after its reader is done with it.</summary>
    public const int LargeText = 256 * 1024;

    private static string Describe(Exception e, string path) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        SafeFileException when e.Message.StartsWith(path, StringComparison.Ordinal) => "it" + e.Message[path.Length..],
        _ => e.Message,
    };

    /// <summary>The content folder: the one given, else content/ beside the program, else content/ of the source tree.</summary>
    public static string Locate(string? given)
    {
        if (given != null)
        {
            return given;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        // Running from a build folder of the source tree: walk up to the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Pairline.slnx")))
            {
                return candidate;
            }
        }
        return beside;
    }
}
