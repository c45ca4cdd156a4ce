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
        var letters = level.typesUniq;
        output.WriteLine(Draw(puzzle, null, letters));

        var sw = Stopwatch.StartNew();
        var sat = new SatSolver(puzzle);
        var found = sat.Solve(2);
        var time = sw.Elapsed;
        if (found.Count == 0)
        {
            output.WriteLine("no solution");
            return 1;
        }
        output.WriteLine(Draw(puzzle, found[0], letters));
        output.WriteLine(found.Count == 1 ? "exactly one solution" : "more than one solution; a second one:");
        if (found.Count > 1)
        {
            output.WriteLine(Draw(puzzle, found[1], letters));
        }
        var matches = found.Any(f => f.UsedEdges().SequenceEqual(known.UsedEdges()));
        output.WriteLine(matches ? "the file's solution is among them" : "the file's solution was not found");
        output.WriteLine($"{time.TotalMilliseconds:F1} ms, {sat.Conflicts} conflicts, {sat.CycleCuts} cycle cuts");
        if (found.Count == 1 && matches)
        {
            var grade = Grading.GradeAgain(known);
            var h = grade.Human;
            output.WriteLine($"as a person solves it: {h.Waves} waves of forced moves, {h.FixedBeforeFirstDecision:P0} of the cells fixed before the first decision, "
                + $"decisions by look-ahead depth 1/2/3: {h.DecisionsAt(1)}/{h.DecisionsAt(2)}/{h.DecisionsAt(3)}, guesses {h.Guesses}; effort {h.Effort}, score {grade.Score}");
        }
        output.WriteLine($"forced moves alone solve it: {(new PathSolver(puzzle, useReachability: false).SolvedByPropagation() ? "yes" : "no")}");
        return found.Count == 1 && matches ? 0 : 1;
    }

    /// <summary>
    /// The grid in the file's own letters (by type index): end points upper case, path cells lower
    /// case, "." open.
    /// </summary>
    public static string Draw(Puzzle puzzle, Solution? solution, IReadOnlyList<string> letters)
    {
        char Letter(int colour) => colour < letters.Count && letters[colour].Length == 1 ? letters[colour][0] : (char)('A' + colour);
        var b = puzzle.Board;
        var lines = new List<string>();
        for (var r = 0; r < b.H; r++)
        {
            var chars = new char[b.W];
            for (var c = 0; c < b.W; c++)
            {
                var cell = r * b.W + c;
                var end = puzzle.EndpointColour[cell];
                chars[c] = end >= 0 ? Letter(end) : solution is null ? '.' : char.ToLowerInvariant(Letter(solution.Colour[cell]));
            }
            lines.Add("  " + new string(chars));
        }
        return string.Join('\n', lines);
    }
}
