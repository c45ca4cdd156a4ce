namespace Pairline.Game.Platform;

/// <summary>
/// The data folder on disk. A write goes to a temporary file in the same folder, is flushed to the disk
/// and then renamed over the target, so a crash or power loss leaves the old file or the new one.
/// </summary>
public sealed class FileDataFolder : IDataFolder
{
    public const string TempSuffix = ".tmp";

    public FileDataFolder(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Runs after the temporary file is on disk and before the rename (tests simulate a crash here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public string PathOf(string fileName) => System.IO.Path.Combine(Folder, fileName);

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public void WriteAllAtomic(string path, byte[] bytes)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: false);
}
