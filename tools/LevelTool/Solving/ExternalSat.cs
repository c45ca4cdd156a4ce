/*
 * Decides whether a puzzle has a second solution by asking a separate SAT program. ProveUnique
 * builds the clauses from EdgeEncoding and passes them to Solve, which writes a temporary file,
 * runs the program on it and parses its standard output. Models containing detached cycles are cut
 * and the query repeated. Each round starts a new process with the whole clause list, so nothing
 * carries over inside the solver.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pairline.LevelTool.Model;

namespace Pairline.LevelTool.Solving;

/// <summary>
/// Runs an external SAT program on DIMACS files: either a driver that prints "s ...", "t MICROSECONDS"
/// and "v TRUE-VARS 0", or a plain solver binary printing "s" and "v" lines (then only wall time is known).
/// </summary>
public sealed class ExternalSat(string program)
{
    public string Program { get; } = program;

    /// <summary>
    /// A variable missing from TrueVars counts as false.
    /// </summary>
    public sealed record Answer(bool Satisfiable, HashSet<int> TrueVars, TimeSpan SolverTime);

    public Answer Solve(int variables, IEnumerable<int[]> clauses)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pairline-{Environment.ProcessId}-{Guid.NewGuid():N}.cnf");
        try
        {
            // The header states the clause count before any clause, so a lazy sequence is first
            // turned into a list.
            var list = clauses as ICollection<int[]> ?? clauses.ToList();
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"p cnf {variables} {list.Count}\n");
            foreach (var clause in list)
            {
                // The clause [-3, 5] becomes "-3 5 0"; an empty clause becomes a lone "0", which
                // makes the formula unsatisfiable.
                foreach (var lit in clause)
                {
                    text.Append(lit).Append(' ');
                }
                text.Append("0\n");
            }
            File.WriteAllText(path, text.ToString());
            var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(path);
            var wall = Stopwatch.StartNew();
            using var process = System.Diagnostics.Process.Start(start)
                ?? throw new InvalidOperationException($"cannot start {Program}");
            // Read before waiting: a child blocked on a full output pipe would never exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            wall.Stop();
            bool? sat = null;
            var vars = new HashSet<int>();
            TimeSpan? time = null;
            foreach (var line in output.Split('\n'))
            {
                if (line.StartsWith("s ", StringComparison.Ordinal))
                {
                    // UNSAT is tested first because "UNSATISFIABLE" also contains "SATISFIABLE".
                    // Any other status leaves null and ends in the exception below.
                    sat = line.Contains("UNSAT", StringComparison.Ordinal) ? false : line.Contains("SATISFIABLE", StringComparison.Ordinal) ? true : null;
                }
                else if (line.StartsWith("t ", StringComparison.Ordinal))
                {
                    // A tick is 100 ns, so "t 250" gives 2500 ticks, or 0.25 ms.
                    time = TimeSpan.FromTicks(long.Parse(line.AsSpan(2), CultureInfo.InvariantCulture) * 10);
                }
                else if (line.StartsWith("v ", StringComparison.Ordinal))
                {
                    foreach (var token in line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var v = int.Parse(token, CultureInfo.InvariantCulture);
                        // Skips negative literals and the closing 0.
                        if (v > 0)
                        {
                            vars.Add(v);
                        }
                    }
                }
            }
            if (sat is null)
            {
                throw new InvalidOperationException($"{Program} gave no answer");
            }
            return new Answer(sat.Value, vars, time ?? wall.Elapsed);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Whether the puzzle has a solution other than <paramref name="known"/>, by the edge encoding with
    /// detached cycles cut lazily. Also returns the summed solver time and the number of calls.
    /// </summary>
    public (bool Unique, TimeSpan SolverTime, int Calls) ProveUnique(Puzzle puzzle, Solution known)
    {
        var enc = new EdgeEncoding(puzzle);
        // Copies the list, since enc.Clauses is cached and must not gain the blocking clause or
        // the cuts.
        var clauses = new List<int[]>(enc.Clauses) { enc.Blocking(known) };
        var total = TimeSpan.Zero;
        var calls = 0;
        while (true)
        {
            var answer = Solve(enc.Variables, clauses);
            total += answer.SolverTime;
            calls++;
            if (!answer.Satisfiable)
            {
                // Also reached when the puzzle has no solution at all, so known must be a real
                // one.
                return (true, total, calls);
            }
            var usedEdge = new bool[puzzle.Board.E];
            for (var e = 0; e < usedEdge.Length; e++)
            {
                usedEdge[e] = answer.TrueVars.Contains(enc.EdgeVar(e));
            }
            var cuts = enc.CycleCuts(usedEdge);
            if (cuts.Count == 0)
            {
                return (false, total, calls);
            }
            // The model just found uses no edge leaving its cycle, so it breaks the new clause and
            // cannot return.
            clauses.AddRange(cuts);
        }
    }
}
