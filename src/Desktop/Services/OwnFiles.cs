using Pairline.Game.Platform;

namespace Pairline.Desktop.Services;

/// <summary>
/// The one way the desktop reads a file of its own (data folder, cloud folder): a bounded read of a regular
/// file, then the caller's parser. Whatever goes wrong in either is caught here: the entry is kept aside as
/// "NAME.damaged-&lt;UTC time&gt;" (its content untouched, a link kept as the link), one log line says so, and
/// the caller starts afresh. Nothing a file holds reaches the start-up as an exception.
/// </summary>
public static class OwnFiles
{
    /// <summary>What a read gave: nothing there, a value, or a damaged entry that was kept aside (or could not be).</summary>
    public enum Outcome
    {
        Missing,
        Read,
        Damaged,
    }

    /// <summary>
    /// Reads <paramref name="path"/> of <paramref name="folder"/> and parses it; null when nothing is there or
    /// when it was damaged (then kept aside with one line in <paramref name="log"/>, naming it as <paramref name="what"/>).
    /// </summary>
    public static T? Read<T>(IDataFolder folder, string path, int maxBytes, Func<byte[], T> parse, string what,
        DateTime utcNow, Action<string> log) where T : class =>
        Read(folder, path, maxBytes, parse, what, utcNow, log, out _);

    public static T? Read<T>(IDataFolder folder, string path, int maxBytes, Func<byte[], T> parse, string what,
        DateTime utcNow, Action<string> log, out Outcome outcome) where T : class
    {
        string problem;
        try
        {
            if (!folder.Exists(path))
            {
                outcome = Outcome.Missing;
                return null;
            }
            var bytes = folder.ReadAll(path, maxBytes);
            try
            {
                var value = parse(bytes);
                outcome = Outcome.Read;
                return value;
            }
            catch (Exception e)
            {
                problem = e.Message;
            }
        }
        catch (FileNotFoundException) when (!folder.Exists(path))
        {
            outcome = Outcome.Missing; // gone between the two looks
            return null;
        }
        catch (Exception e)
        {
            problem = "it cannot be read: " + e.Message;
        }
        outcome = Outcome.Damaged;
        var kept = KeepAside(folder, path, utcNow, out var keepProblem);
        log(kept is not null
            ? $"{what} {path} is damaged ({problem}); kept it as {kept} and started a new one."
            : $"{what} {path} is damaged ({problem}) and could not be kept aside ({keepProblem}); it will be replaced.");
        return null;
    }

    /// <summary>"NAME.damaged-&lt;UTC time&gt;", with "-2", "-3", ... when that name is taken.</summary>
    public static string? KeepAside(IDataFolder folder, string path, DateTime utcNow, out string problem)
    {
        problem = "";
        try
        {
            var name = Pairline.Game.Progress.UserDataStorage.DamagedName(path, utcNow);
            var target = name;
            for (var n = 2; folder.Exists(target); n++)
            {
                if (n > 100)
                {
                    problem = "too many copies with the same time";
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
