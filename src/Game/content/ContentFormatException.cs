namespace Pairline.Game.Content;

/// <summary>
/// A content file that cannot be decoded. The message names the file and, when the fault lies in
/// one level or pack, that entry's id (when it could be read) and its position in the file.
/// </summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string? fileName, string entryKind, int? position, int? entryId, string problem, Exception? inner = null)
        : base(Describe(fileName, entryKind, position, entryId, problem), inner)
    {
        FileName = fileName;
        EntryKind = entryKind;
        Position = position;
        EntryId = entryId;
        Problem = problem;
    }

    /// <summary>The file, when known.</summary>
    public string? FileName { get; }

    /// <summary>"level" or "pack".</summary>
    public string EntryKind { get; }

    /// <summary>Position of the faulty entry in its array (from 0); null when the fault is in the file as a whole.</summary>
    public int? Position { get; }

    /// <summary>Id of the faulty entry, when it could be read.</summary>
    public int? EntryId { get; }

    public string Problem { get; }

    internal ContentFormatException WithFile(string fileName) =>
        FileName is null ? new ContentFormatException(fileName, EntryKind, Position, EntryId, Problem, InnerException) : this;

    private static string Describe(string? fileName, string entryKind, int? position, int? entryId, string problem)
    {
        var file = fileName ?? "content file";
        if (position is not int p)
        {
            return $"{file}: {problem}";
        }
        var entry = entryId is int id ? $"{entryKind} {id}" : $"{entryKind} without a readable id";
        return $"{file}, {entry} (entry {p}): {problem}";
    }
}
