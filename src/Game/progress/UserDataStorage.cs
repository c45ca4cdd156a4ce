namespace Pairline.Game.Progress;

/// <summary>Reading and writing the record file through the data folder; never throws.</summary>
public static class UserDataStorage
{
    /// <summary>
    /// The record of the file at <paramref name="path"/>, or a new record when there is none. A file that
    /// cannot be read or decoded is kept beside it as "usr.damaged-&lt;UTC time&gt;" (so nothing of it is
    /// lost), one line says why, and the game goes on with a new record.
    /// </summary>
    public static UserData LoadOrNew(IDataFolder folder, string path, DateTime utcNow, Action<string> log)
    {
        bool exists;
        try
        {
            exists = folder.Exists(path);
        }
        catch (Exception e)
        {
            log($"User record {path} cannot be checked ({e.Message}); starting from a new record.");
            return new UserData();
        }
        if (!exists)
        {
            return new UserData();
        }

        string problem;
        try
        {
            return UserDataFile.Decode(folder.ReadAll(path, UserDataFile.MaxFileBytes));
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
        return new UserData();
    }

    /// <summary>Writes the whole record atomically; a failure is logged and reported as false.</summary>
    public static bool TrySave(IDataFolder folder, string path, UserData user, Action<string> log)
    {
        try
        {
            folder.WriteAllAtomic(path, UserDataFile.Encode(user));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"User record {path} could not be saved ({e.Message}); the game goes on and saves it again next time.");
            return false;
        }
    }

    public static string DamagedName(string path, DateTime utcNow) =>
        path + ".damaged-" + utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static string? KeepDamaged(IDataFolder folder, string path, DateTime utcNow, out string problem)
    {
        problem = "";
        try
        {
            var name = DamagedName(path, utcNow);
            var target = name;
            for (var n = 2; folder.Exists(target); n++)
            {
                if (n > 100)
                {
                    problem = "too many damaged copies with the same time";
                    return null;
                }
                target = name + "-" + n;
            }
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
