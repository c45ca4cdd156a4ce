using System.Diagnostics;
using Pairline.Game.Content;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Commands;

/// <summary>Solves one level of a level file from its end points alone and compares with the file.</summary>
public static class SolveCommand
{
    public static int Run(Args args, TextWriter output)
    {
        if (args.Positional.Count != 2 || !int.TryParse(args.Positional[1], out var id))
        {
            throw new UsageException("solve wants a level file and a level id");
        }
        args.CheckAllRead();
        var file = args.Positional[0];
        LevelData[] levels;
        try
        {
            levels = LoaderLevels.Decode(File.ReadAllText(file), Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or ContentFormatException or UnauthorizedAccessException)
        {
            output.WriteLine(e.Message);
            return 1;
        }
        var level = levels.FirstOrDefault(l => l.id == id);
        if (level is null)
        {
            output.WriteLine($"{file} has no level {id}");
            return 1;
        }
        if (VerifyCommand.Structure(level, out var known) is string problem)
        {
            output.WriteLine($"level {id}: {problem}");
            return 1;
        }
        var puzzle = known!.ToPuzzle();
        output.WriteLine($"level {id}: {level.w} x {level.h}, {puzzle.Colours} colours");
        output.WriteLine(Draw(puzzle, null));

        var sw = Stopwatch.StartNew();
        var sat = new SatSolver(puzzle);
        var found = sat.Solve(2);
        var time = sw.Elapsed;
        if (found.Count == 0)
        {
            output.WriteLine("no solution");
            return 1;
        }
        output.WriteLine(Draw(puzzle, found[0]));
        var (share, score) = Generator.Difficulty(puzzle, sat.Conflicts);
        output.WriteLine(found.Count == 1 ? "exactly one solution" : "more than one solution; a second one:");
        if (found.Count > 1)
        {
            output.WriteLine(Draw(puzzle, found[1]));
        }
        var matches = found.Any(f => f.UsedEdges().SequenceEqual(known.UsedEdges()));
        output.WriteLine(matches ? "the file's solution is among them" : "the file's solution was not found");
        output.WriteLine($"{time.TotalMilliseconds:F1} ms, {sat.Conflicts} conflicts, {sat.CycleCuts} cycle cuts, {share:P0} of cells fixed from the start, score {score}");
        output.WriteLine($"forced moves alone solve it: {(new PathSolver(puzzle, useReachability: false).SolvedByPropagation() ? "yes" : "no")}");
        return found.Count == 1 && matches ? 0 : 1;
    }

    /// <summary>The grid as letters: end points upper case, path cells lower case, "." open.</summary>
    public static string Draw(Puzzle puzzle, Solution? solution)
    {
        var b = puzzle.Board;
        var lines = new List<string>();
        for (var r = 0; r < b.H; r++)
        {
            var chars = new char[b.W];
            for (var c = 0; c < b.W; c++)
            {
                var cell = r * b.W + c;
                var end = puzzle.EndpointColour[cell];
                chars[c] = end >= 0 ? (char)('A' + end) : solution is null ? '.' : (char)('a' + solution.Colour[cell]);
            }
            lines.Add("  " + new string(chars));
        }
        return string.Join('\n', lines);
    }
}
