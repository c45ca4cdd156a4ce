namespace Pairline.LevelTool.Commands;

/// <summary>A bad command line: printed with the usage, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Options of the form --name value and --flag, and positional arguments.</summary>
public sealed class Args
{
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    /// <param name="valued">When given, the only options that take a value: any other name is refused
    /// as unknown here, before it could swallow the next word as its value.</param>
    public Args(IEnumerable<string> args, IReadOnlySet<string> flags, IReadOnlySet<string>? valued = null)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (valued is not null && !flags.Contains(a) && !valued.Contains(a))
                {
                    throw new UsageException($"unknown option {a}");
                }
                if (flags.Contains(a))
                {
                    options[a] = null;
                }
                else if (i + 1 < list.Count)
                {
                    options[a] = list[++i];
                }
                else
                {
                    throw new UsageException($"{a} needs a value");
                }
            }
            else
            {
                Positional.Add(a);
            }
        }
    }

    public List<string> Positional { get; } = [];

    public bool Flag(string name)
    {
        read.Add(name);
        return options.ContainsKey(name);
    }

    public string? String(string name)
    {
        read.Add(name);
        return options.TryGetValue(name, out var v) ? v : null;
    }

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var s = String(name);
        if (s is null)
        {
            return fallback;
        }
        if (!int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw new UsageException($"{name} wants a whole number from {min} to {max}, not \"{s}\"");
        }
        return v;
    }

    /// <summary>Fails on options that no command read: a typo must not pass silently.</summary>
    public void CheckAllRead()
    {
        foreach (var name in options.Keys)
        {
            if (!read.Contains(name))
            {
                throw new UsageException($"unknown option {name}");
            }
        }
    }
}
