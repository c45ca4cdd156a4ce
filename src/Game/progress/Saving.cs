namespace Pairline.Game.Progress;

/// <summary>
/// The one way to save the record: raise its save counter, write the file, then the cloud copy. A write
/// that fails is the saver's to try again.
/// </summary>
public sealed class Saving
{
    private readonly UserRecord record;
    private readonly Func<Saver?> saver;
    private readonly Action cloudCopy;
    private readonly Action<string> log;

    /// <param name="record">The live record.</param>
    /// <param name="saver">The component that writes the file (absent before start-up makes it).</param>
    /// <param name="cloudCopy">Sends the saved record to the games service.</param>
    /// <param name="log">Where a save that cannot be done is said.</param>
    public Saving(UserRecord record, Func<Saver?> saver, Action cloudCopy, Action<string> log)
    {
        this.record = record;
        this.saver = saver;
        this.cloudCopy = cloudCopy;
        this.log = log;
    }

    public void Save()
    {
        if (record.GetUserData() is null)
        {
            log("User record not saved: it has not been loaded yet.");
            return;
        }
        record.IncrementUserIndex(1);
        if (saver() is { } writer)
        {
            writer.SaveUser();
        }
        else
        {
            log("User record not saved: there is no saver.");
        }
        cloudCopy();
    }

    /// <summary>A save that failed is tried once more (the game is closing).</summary>
    public void SaveIfDirty() => saver()?.SaveUserIfDirty();
}
