using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>
/// The player's data folder on disk, through <see cref="SafeFiles"/>: regular files only, bounded reads,
/// writes that a crash or power cut cannot leave half done.
/// </summary>
public sealed class FileDataFolder : IDataFolder
{
    public FileDataFolder(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Runs after the temporary file is on disk and before the rename (tests simulate a crash here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    public bool Exists(string path) => SafeFiles.Exists(path);

    public byte[] ReadAll(string path, int maxBytes) => SafeFiles.ReadAll(path, maxBytes);

    public void WriteAllAtomic(string path, byte[] bytes) => SafeFiles.WriteAllAtomic(path, bytes, BeforeReplace);

    public void Move(string from, string to) => SafeFiles.Move(from, to);

    /// <summary>Removes what interrupted writes left in the folder; the names removed.</summary>
    public IReadOnlyList<string> RemoveTemporaries() => SafeFiles.RemoveTemporaries(Folder);
}
