/*
 * Turns the command line into one run of a level command and its result into the process exit
 * code. Main answers requests for help first, then looks the first argument up in Options, parses
 * the remaining arguments against that entry and hands them to the command's Run. Usage errors and
 * file or content errors end here as messages on standard error; other exceptions pass through.
 */
using Pairline.LevelTool.Commands;

namespace Pairline.LevelTool;

public static class Program
{
    private const string Usage = """
        usage: Pairline.LevelTool <command> [options]
          generate [--seed S] [--jobs N] [--out DIR] [--packs 1-5,9] [--percent P]
                     write packs.json and levels_<id>.json (the same bytes for a seed, whatever --jobs);
                     --packs makes the whole size of each pack named and writes those packs
          verify [DIR] [--unique] [--sample N] [--jobs N]
                     check every level of DIR (default content); --unique proves one solution
          solve FILE ID
                     solve one level from its end points and compare with the file
          stats [DIR] [--jobs N]
                     per pack: colour counts, line shapes, forced-only share, first decision, rho and rise of the difficulty
        """;

    /// <summary>
    /// Options accepted by each command, split into bare flags and those followed by a value. A new
    /// command needs an entry here as well as an arm in Main's switch, since the lookup comes
    /// first.
    /// </summary>
    private static readonly Dictionary<string, (HashSet<string> Flags, HashSet<string> Valued)> Options = new()
    {
        ["generate"] = ([], ["--seed", "--jobs", "--out", "--packs", "--percent"]),
        ["verify"] = (["--unique"], ["--content", "--sample", "--jobs"]),
        ["solve"] = ([], []),
        ["stats"] = ([], ["--content", "--jobs"]),
    };

    public static int Main(string[] argv)
    {
        // The length test must come first, as argv[0] throws on an empty array. No arguments gives
        // exit code 2, a request for help 0.
        if (argv.Length == 0 || argv[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            return argv.Length == 0 ? 2 : 0;
        }
        if (Console.IsOutputRedirected)
        {
            // Logs and CI have no terminal width; keep the tables on one line each.
            Spectre.Console.AnsiConsole.Profile.Width = 200;
        }
        // Runs before parsing, so "generate --seed 5 -h" prints the usage and writes no files.
        if (argv.Skip(1).Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        try
        {
            if (!Options.TryGetValue(argv[0], out var known))
            {
                throw new UsageException($"unknown command \"{argv[0]}\"");
            }
            var args = new Args(argv.Skip(1), known.Flags, known.Valued);
            return argv[0] switch
            {
                "generate" => GenerateCommand.Run(args),
                "verify" => VerifyCommand.Run(args, Console.Out),
                "solve" => SolveCommand.Run(args, Console.Out),
                "stats" => StatsCommand.Run(args),
                _ => throw new UsageException($"unknown command \"{argv[0]}\""),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Pairline.Game.Content.ContentFormatException)
        {
            // The command line was well formed here, so only the message is shown, and code 1
            // tells this apart from wrong usage.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
