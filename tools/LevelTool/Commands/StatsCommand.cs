/*
 * Grades the levels of a content folder's packs and prints one table row per pack, followed by two
 * summary lines. Run reads the arguments and formats; Compute does the work and returns plain
 * figures without touching the console. Compute walks each pack in the order of its level list,
 * because a level's place in that list is the position the correlations use. Spearman and Ranks
 * are pure helpers for those correlations. The order of the packs matters too, since a row is
 * compared with the next later pack of its size.
 */
using System.Globalization;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Spectre.Console;

namespace Pairline.LevelTool.Commands;

/// <summary>
/// Per pack: colour counts, line shapes, the share that forced moves alone solve, where the first
/// decision comes, and how the difficulty climbs: Spearman's rho of position against the score, against
/// the person's figures alone and against the proof's conflicts alone; the rise from the first tenth
/// to the last; and whether the next pack of the size starts at least where this one ends.
/// </summary>
public static class StatsCommand
{
    /// <summary>
    /// Shares are fractions from 0 to 1, and Colours maps a colour count to its number of levels.
    /// FirstDecision counts from 1, with 0 for a pack that forced moves solve throughout. Rise is
    /// infinite when the first tenth has a mean score of 0.
    /// </summary>
    public sealed record PackStats(
        int Id, int Size, int Levels, IReadOnlyDictionary<int, int> Colours, double LineCells, double ShortLineShare,
        double TurnsPerLine, double StraightShare, double ForcedOnlyShare, int FirstDecision,
        double Rho, double RhoPerson, double RhoProof, double Rise, double FirstTenth, double LastTenth);

    /// <summary>
    /// Returns 0 even when a row says LOWER: the table informs and does not judge.
    /// </summary>
    public static int Run(Args args)
    {
        var dir = args.String("--content") ?? args.Positional.FirstOrDefault() ?? "content";
        var jobs = args.Int("--jobs", Environment.ProcessorCount, 1, 256);
        args.CheckAllRead();
        var stats = Compute(dir, jobs);
        var table = new Table().AddColumns("pack", "size", "levels", "colours (levels)", "cells per line", "with a 3-cell line",
            "turns per line", "lines with <= 1 turn", "forced only", "first decision", "rho", "rho person", "rho proof", "rise", "next starts");
        string F(double v, string f = "F2") => v.ToString(f, CultureInfo.InvariantCulture);
        // Scores multiply their measures, so a pack's figures span many powers of ten.
        string Big(double v) => v < 1e5 ? F(v, "F1") : F(v, "0.0e+0");
        for (var i = 0; i < stats.Count; i++)
        {
            var s = stats[i];
            // Looks only at later packs, so the last or only pack of a size finds null and prints
            // "-".
            var next = stats.Skip(i + 1).FirstOrDefault(n => n.Size == s.Size);
            table.AddRow(s.Id.ToString(CultureInfo.InvariantCulture), $"{s.Size} x {s.Size}", s.Levels.ToString(CultureInfo.InvariantCulture),
                string.Join(" ", s.Colours.OrderBy(c => c.Key).Select(c => $"{c.Key}:{c.Value}")),
                F(s.LineCells, "F1"), F(s.ShortLineShare, "P0"), F(s.TurnsPerLine, "F1"), F(s.StraightShare, "P0"), F(s.ForcedOnlyShare, "P0"),
                s.FirstDecision > 0 ? s.FirstDecision.ToString(CultureInfo.InvariantCulture) : "-",
                F(s.Rho), F(s.RhoPerson), F(s.RhoProof), Big(s.Rise) + "x",
                next is null ? "-" : next.FirstTenth >= s.LastTenth ? $"higher ({Big(next.FirstTenth)} >= {Big(s.LastTenth)})" : $"LOWER ({Big(next.FirstTenth)} < {Big(s.LastTenth)})");
        }
        AnsiConsole.Write(table);
        // Weights each pack's share by its levels: 60 levels at 0.5 and 90 at 0.2 give 48 / 150 =
        // 0.32, where a plain mean of the two would say 0.35.
        var bySize = stats.GroupBy(s => s.Size).Select(g => (g.Key, g.SelectMany(s => s.Colours).GroupBy(c => c.Key).Count(),
            g.Sum(s => s.ShortLineShare * s.Levels) / g.Sum(s => s.Levels)));
        AnsiConsole.MarkupLine(Markup.Escape("per size, colour counts / levels with a 3-cell line: "
            + string.Join(", ", bySize.Select(b => $"{b.Key}: {b.Item2} / {b.Item3:P0}"))));
        AnsiConsole.MarkupLine($"{stats.Count} packs, {stats.Sum(s => s.Levels)} levels; score: the effort of a person (trials), the conflicts of the proof, the nodes of a plain search and the share that plain forced moves leave open, multiplied with their weights; rise: mean score of the last tenth over the first tenth");
        return 0;
    }

    /// <summary>
    /// Each pack needs at least one level found in both its list and its file, because the averages
    /// throw on an empty sequence.
    /// </summary>
    public static List<PackStats> Compute(string dir, int jobs)
    {
        var result = new List<PackStats>();
        foreach (var pack in LevelFiles.ReadPacks(dir))
        {
            var levels = LevelFiles.ReadLevels(dir, pack.id);
            var byId = levels.ToDictionary(l => l.id);
            // The pack's list sets the order, not the file. Listed ids without a level are dropped
            // here, so positions close up over the gap.
            var ordered = pack.lid.Where(byId.ContainsKey).Select(id => LevelCodec.FromLevel(byId[id])).ToList();
            var grades = new LevelGrade[ordered.Count];
            // Each iteration writes only its own slot, so no lock is needed and the order of the
            // grades does not depend on the number of jobs.
            Parallel.For(0, ordered.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => grades[i] = Grading.GradeAgain(ordered[i]));
            // Pools the lines of the whole pack, so the line averages weigh each line alike and a
            // level with more colours counts for more.
            var lines = ordered.SelectMany(s => s.Paths.Select(p => (s.Board, p))).ToList();
            var positions = Enumerable.Range(0, ordered.Count).Select(i => (double)i).ToList();
            var scores = grades.Select(g => g.Score).ToList();
            // Integer division rounds down: 250 levels give 25, 45 give 4. Below ten levels the
            // minimum of 1 keeps both averages from running on nothing.
            var tenth = Math.Max(1, ordered.Count / 10);
            var firstTenth = scores.Take(tenth).Average();
            var lastTenth = scores.TakeLast(tenth).Average();
            // Gives a zero-based index, or -1 when no level needs a decision; the record stores it
            // shifted by one.
            var firstDecision = Array.FindIndex(grades, g => !g.Human.ForcedOnly);
            result.Add(new PackStats(
                pack.id, pack.w, ordered.Count,
                ordered.GroupBy(s => s.Colours).ToDictionary(g => g.Key, g => g.Count()),
                lines.Average(l => (double)l.p.Length),
                ordered.Count(Shapes.HasShortLine) / (double)ordered.Count,
                lines.Average(l => (double)Shapes.Turns(l.Board, l.p)),
                lines.Count(l => Shapes.Turns(l.Board, l.p) <= 1) / (double)lines.Count,
                grades.Count(g => g.Human.ForcedOnly) / (double)grades.Length,
                firstDecision < 0 ? 0 : firstDecision + 1,
                Spearman(positions, scores),
                Spearman(positions, grades.Select(g => g.Human.Effort).ToList()),
                Spearman(positions, grades.Select(g => (double)g.Conflicts).ToList()),
                firstTenth > 0 ? lastTenth / firstTenth : double.PositiveInfinity,
                firstTenth, lastTenth));
        }
        return result;
    }

    /// <summary>Spearman's rank correlation, ties sharing their mean rank; 0 when either side is constant.</summary>
    public static double Spearman(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        // Takes the plain correlation of the ranks, which stays right with ties. For 0, 1, 2
        // against 5, 5, 9 the ranks are 0, 1, 2 and 0.5, 0.5, 2, so the result is 1.5 / sqrt(2 *
        // 1.5), about 0.87. Both lists must be equally long and not empty.
        var ra = Ranks(a);
        var rb = Ranks(b);
        var ma = ra.Average();
        var mb = rb.Average();
        double num = 0, da = 0, db = 0;
        for (var i = 0; i < ra.Length; i++)
        {
            num += (ra[i] - ma) * (rb[i] - mb);
            da += (ra[i] - ma) * (ra[i] - ma);
            db += (rb[i] - mb) * (rb[i] - mb);
        }
        // Comparing with exactly 0 works because a constant side gives each item the rank (n - 1)
        // / 2, which is also the mean.
        return da == 0 || db == 0 ? 0 : num / Math.Sqrt(da * db);
    }

    private static double[] Ranks(IReadOnlyList<double> x)
    {
        // Holds the original indexes in ascending order of value, so idx[k] is the item at rank k,
        // counted from 0.
        var idx = Enumerable.Range(0, x.Count).OrderBy(i => x[i]).ToArray();
        var r = new double[x.Count];
        var i0 = 0;
        while (i0 < idx.Length)
        {
            var j = i0;
            // Moves j to the last item of the run of equal values that starts at i0.
            while (j + 1 < idx.Length && x[idx[j + 1]] == x[idx[i0]])
            {
                j++;
            }
            for (var k = i0; k <= j; k++)
            {
                // The mean of the ranks i0 to j; a tie over ranks 1 and 2 gives 1.5 to both, which
                // integer division would cut to 1.
                r[idx[k]] = (i0 + j) / 2.0;
            }
            i0 = j + 1;
        }
        return r;
    }
}
