using Pairline.Game.Platform;

namespace Pairline.Game.Progress;

/// <summary>A record as read at start-up; <see cref="Original"/> holds the file's bytes when it needed repairs.</summary>
public sealed record UserDataRead(UserData User, byte[]? Original, IReadOnlyList<string> Repairs);

/// <summary>Reading and writing the record file through the data folder; never throws.</summary>
public static class UserDataStorage
{
    /// <summary>The most repairs a log line names; the rest are counted.</summary>
    private const int RepairsNamed = 8;

    /// <summary><see cref="Read"/> without what it says about repairs.</summary>
    public static UserData LoadOrNew(IDataFolder folder, string path, DateTime utcNow, Action<string> log) =>
        Read(folder, path, utcNow, log).User;

    /// <summary>
    /// The record of the file at <paramref name="path"/>, or a new record when there is none. A file that
    /// cannot be read or decoded is kept beside it as "usr.damaged-&lt;UTC time&gt;" (so nothing of it is
    /// lost), one line says why, and the game goes on with a new record.
    /// </summary>
    public static UserDataRead Read(IDataFolder folder, string path, DateTime utcNow, Action<string> log)
    {
        bool exists;
        try
        {
            exists = folder.Exists(path);
        }
        catch (Exception e)
        {
            log($"User record {path} cannot be checked ({e.Message}); starting from a new record.");
            return New();
        }
        if (!exists)
        {
            return New();
        }

        string problem;
        try
        {
            var bytes = folder.ReadAll(path, UserDataFile.MaxFileBytes);
            var repairs = new List<string>();
            var user = UserDataFile.Decode(bytes, repairs);
            return new UserDataRead(user, repairs.Count > 0 ? bytes : null, repairs);
        }
        catch (UserDataFormatException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "it cannot be read: " + e.Message;
        }

        var kept = KeepDamaged(folder, path, utcNow, out var keepProblem);
        log(kept is not null
            ? $"User record {path} is damaged ({problem}); kept it as {kept} and started from a new record."
            : $"User record {path} is damaged ({problem}) and could not be set aside ({keepProblem}); started from a new record.");
        return New();
    }

    private static UserDataRead New() => new(new UserData(), null, []);

    /// <summary>
    /// Keeps the bytes of a record that was read with repairs as "usr.repaired-&lt;UTC time&gt;" (before the
    /// repaired record is saved over them) and logs one line naming the repairs. False, with the reason,
    /// when the copy cannot be written.
    /// </summary>
    public static bool TryKeepRepaired(IDataFolder folder, string path, byte[] original, IReadOnlyList<string> repairs,
        DateTime utcNow, Action<string> log, out string? error)
    {
        try
        {
            var target = FreeName(folder, RepairedName(path, utcNow));
            folder.WriteAllAtomic(target, original);
            log($"User record {path} was read with repairs ({Describe(repairs)}); kept the original as {target}.");
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            return false;
        }
    }

    public static string RepairedName(string path, DateTime utcNow) => path + ".repaired-" + Stamp(utcNow);

    private static string Describe(IReadOnlyList<string> repairs) =>
        repairs.Count <= RepairsNamed
            ? string.Join("; ", repairs)
            : string.Join("; ", repairs.Take(RepairsNamed)) + $"; and {repairs.Count - RepairsNamed} more";

    /// <summary>Writes the whole record atomically; a failure is logged and reported as false.</summary>
    public static bool TrySave(IDataFolder folder, string path, UserData user, Action<string> log)
    {
        if (TrySave(folder, path, user, out var error))
        {
            return true;
        }
        log($"User record {path} could not be saved ({error}); the game goes on and saves it again next time.");
        return false;
    }

    /// <summary>Writes the whole record atomically; false with the reason when it could not.</summary>
    public static bool TrySave(IDataFolder folder, string path, UserData user, out string? error)
    {
        try
        {
            folder.WriteAllAtomic(path, UserDataFile.Encode(user));
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            return false;
        }
    }

    public static string DamagedName(string path, DateTime utcNow) => path + ".damaged-" + Stamp(utcNow);

    private static string Stamp(DateTime utcNow) =>
        utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    // The name, or the name with "-2", "-3", ... when a copy of the same second is already there.
    private static string FreeName(IDataFolder folder, string name)
    {
        var target = name;
        for (var n = 2; folder.Exists(target); n++)
        {
            if (n > 100)
            {
                throw new IOException("too many copies with the same time");
            }
            target = name + "-" + n;
        }
        return target;
    }

    private static string? KeepDamaged(IDataFolder folder, string path, DateTime utcNow, out string problem)
    {
        problem = "";
        try
        {
            var target = FreeName(folder, DamagedName(path, utcNow));
            folder.Move(path, target);
            return target;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }
}
