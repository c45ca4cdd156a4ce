using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Progress;

/// <summary>
/// Writes the live user record to its file. A save that fails (a full disk, a read-only folder) leaves the
/// record dirty: it is written again at the next save, every minute while it stays dirty, and once more
/// when the game closes. The player is told with a log line and a toast for each new reason, and a marker
/// with the reason stays on screen until a save succeeds.
/// </summary>
public class Saver : Common
{
    /// <summary>Seconds between two tries of a save that failed.</summary>
    public const float RetrySeconds = 60;

    private byte[]? repairedOriginal;
    private IReadOnlyList<string> repairs = [];
    private string? failure;
    private string? failureTold;
    private float sinceFailure;

    /// <summary>True while the file does not hold the live record because the last save failed.</summary>
    public bool IsDirty => failure is not null;

    /// <summary>Why the last save failed (null when it did not).</summary>
    public string? GetFailure() => failure;

    /// <summary>The bytes of a record read with repairs: they are kept beside the file before it is first saved over.</summary>
    public void SetRepairedOriginal(byte[] original, IReadOnlyList<string> repairs)
    {
        repairedOriginal = original;
        this.repairs = repairs;
    }

    /// <summary>Writes the live record; a failed write is logged once and tried again later.</summary>
    public bool SaveUser()
    {
        if (Record.GetUserData() is not { } user)
        {
            Scene.Log("User record not saved: it has not been loaded yet.");
            return false;
        }
        var path = main.GetUserDataPath();
        if (repairedOriginal is { } original)
        {
            // Never save over a repaired record before its original bytes are safe.
            if (!UserDataStorage.TryKeepRepaired(main.Platform.DataFolder, path, original, repairs,
                    main.Platform.Clock.Now.ToUniversalTime(), line => Scene.Log(line), out var keepError))
            {
                return Failed(path, "the original of the repaired record cannot be kept: " + keepError);
            }
            repairedOriginal = null;
        }
        if (!UserDataStorage.TrySave(main.Platform.DataFolder, path, user, out var error))
        {
            return Failed(path, error ?? "unknown error");
        }
        if (failure is not null)
        {
            Scene.Log($"User record {path} saved again after the earlier failure.");
        }
        failure = null;
        failureTold = null;
        controller.HideSaveFailedMarker();
        return true;
    }

    /// <summary>Writes the record when the last save failed (every minute while dirty, and as the game closes).</summary>
    public bool SaveUserIfDirty() => !IsDirty || SaveUser();

    // The next try of a failed save is the only thing the saver waits for.
    protected override double UpdateDue => IsDirty ? Scene.Time + Math.Max(0, RetrySeconds - sinceFailure) : Never;

    protected override void Update(float deltaTime)
    {
        if (!IsDirty)
        {
            return;
        }
        sinceFailure += deltaTime;
        if (sinceFailure >= RetrySeconds)
        {
            SaveUserIfDirty();
        }
    }

    private bool Failed(string path, string reason)
    {
        failure = reason;
        sinceFailure = 0;
        controller.ShowSaveFailedMarker(reason);
        if (failureTold != reason)
        {
            failureTold = reason;
            Scene.Log($"User record {path}: progress could not be saved: {reason}. The game goes on and tries again.");
            Feedback.NotificationSaveFailed(reason);
        }
        return false;
    }
}
