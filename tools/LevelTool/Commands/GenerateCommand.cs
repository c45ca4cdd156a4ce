using System.Collections.Concurrent;
using System.Diagnostics;
using Pairline.Game.Content;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;
using Spectre.Console;

namespace Pairline.LevelTool.Commands;

/// <summary>
/// Writes packs.json and levels_N.json. Every candidate slot of a size is made from a seed of its own,
/// so the output depends on --seed only, not on --jobs. All packs of a size are made together: more
/// candidates than levels, look-alikes (under the symmetries of the square) dropped in slot order, the
/// levels kept those that the measures of difficulty rank alike, sorted easy to hard and dealt out to
/// the packs in pack order. Pack 1 opens with the teaching ramp.
/// </summary>
public static class GenerateCommand
{
    /// <summary>A candidate level of a size, graded.</summary>
    public sealed record Candidate(int Slot, Solution Solution, LevelGrade Grade, string Key, double Millis)
    {
        public double Score => Grade.Score;
        public bool Short => Shapes.HasShortLine(Solution);
    }

    /// <summary>Levels in pack 1 before the first that forced moves alone do not solve.</summary>
    public const int RampLength = 11;

    public static int Run(Args args)
    {
        var seed = args.Int("--seed", 1, 0);
        var jobs = args.Int("--jobs", Environment.ProcessorCount, 1, 256);
        var outDir = args.String("--out") ?? "content";
        var only = ParsePackList(args.String("--packs"));
        var scale = args.Int("--percent", 100, 1, 100);
        args.CheckAllRead();

        var plan = ContentPlan.Packs
            .Select(p => p with { Count = Math.Max(1, p.Count * scale / 100) })
            .ToList();
        var chosen = plan.Where(p => only is null || only.Contains(p.Id)).ToList();
        if (chosen.Count == 0)
        {
            throw new UsageException("--packs names no pack of the content plan");
        }
        Directory.CreateDirectory(outDir);
        var results = new Dictionary<int, List<Candidate>>();
        var pools = new Dictionary<int, int>();
        var wall = Stopwatch.StartNew();

        var sizes = chosen.Select(p => p.Size).Distinct().Order().ToList();
        var candidates = new Dictionary<int, List<Candidate>>();
        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                // A pack's levels depend on every pack of its size, so a size is always made whole.
                var needs = sizes.ToDictionary(size => size, size =>
                    (int)Math.Ceiling(plan.Where(p => p.Size == size).Sum(p => p.Count) * ContentPlan.SizeOf(size).Pool));
                var tasks = sizes.ToDictionary(size => size, size => ctx.AddTask($"{size,2} x {size,-2} {needs[size],5} candidates", maxValue: needs[size]));
                candidates = MakeCandidates(needs, seed, jobs, tasks);
            });
        foreach (var size in sizes)
        {
            var packs = plan.Where(p => p.Size == size).ToList();
            var pool = candidates[size];
            pools[size] = pool.Count;
            var need = packs.Sum(p => p.Count);
            if (pool.Count < need)
            {
                AnsiConsole.MarkupLine($"[red]{size} x {size}: only {pool.Count} distinct levels for {need}; generate with another seed or fewer levels[/]");
                return 1;
            }
            var ordered = size == 5 && packs[0].Id == 1 ? Ramp(pool, need) : Agreeing(pool, need);
            var at = 0;
            foreach (var pack in packs)
            {
                results[pack.Id] = ordered.GetRange(at, pack.Count);
                at += pack.Count;
            }
        }

        var written = new List<PackData>();
        foreach (var pack in chosen)
        {
            // The pack list names only the packs written, so a part of the content verifies on its own.
            var made = results[pack.Id];
            var start = ContentPlan.FirstLevelId(plan, pack.Id);
            written.Add(new PackData { id = pack.Id, w = pack.Size, h = pack.Size, lid = Enumerable.Range(start, pack.Count).ToArray() });
            var text = LevelFiles.WriteLevels(made.Select((m, i) =>
                (start + i, pack.Size, pack.Size, LevelCodec.ToCodes(m.Solution))),
                made.Select(m => m.Score).ToList());
            File.WriteAllText(Path.Combine(outDir, LevelFiles.LevelsFile(pack.Id)), text);
        }
        File.WriteAllText(Path.Combine(outDir, LevelFiles.PacksFile), LevelFiles.WritePacks(written));

        var table = new Table().AddColumns("pack", "size", "colours", "levels", "candidates", "ms per candidate (1 core)", "score min / median / max");
        foreach (var pack in chosen)
        {
            var made = results[pack.Id];
            var times = made.Select(m => m.Millis).Where(t => t > 0).Order().ToList();
            var scores = made.Select(m => m.Score).Order().ToList();
            table.AddRow(
                pack.Id.ToString(),
                $"{pack.Size} x {pack.Size}",
                string.Join(",", made.Select(m => m.Solution.Colours).Distinct().Order()),
                made.Count.ToString(),
                pools[pack.Size].ToString(),
                times.Count == 0 ? "-" : $"{times.Average():F1} (median {times[times.Count / 2]:F1})",
                $"{scores[0]:F1} / {scores[scores.Count / 2]:F1} / {scores[^1]:F1}");
        }
        AnsiConsole.Write(table);
        AnsiConsole.MarkupLine($"{chosen.Sum(p => results[p.Id].Count)} levels in {wall.Elapsed.TotalSeconds:F1} s with {jobs} jobs, written to {Markup.Escape(outDir)}");
        return 0;
    }

    /// <summary>Whether propagation without the reachability analysis solves the level from the start.</summary>
    public static bool IsTutorial(Solution s) =>
        s.Colours == 5 && new PathSolver(s.ToPuzzle(), useReachability: false).SolvedByPropagation();

    /// <summary>The tutorial level, as a candidate.</summary>
    public static Candidate Tutorial()
    {
        var level = LoaderLevels.Decode(LevelFiles.WriteLevels([(1, 5, 5, ContentPlan.TutorialCodes)]), "tutorial")[0];
        var normal = Generator.Normalise(LevelCodec.FromLevel(level));
        return new Candidate(-1, normal, Grading.GradeAgain(normal), Symmetry.CanonicalKey(normal.ToPuzzle()), 0);
    }

    /// <summary>
    /// The look each slot asks for: only one slot in four may have a 3-cell line, and on the small
    /// boards at most half the lines may run straight or with one turn.
    /// </summary>
    public static bool Accept(int size, int slot, Solution s) =>
        (slot % 4 == 0 || !Shapes.HasShortLine(s)) && (size > 7 || Shapes.StraightShare(s) <= 0.5);

    /// <summary>
    /// The candidates of every size, look-alikes dropped in slot order. All sizes share one queue, the
    /// large boards first, so that the slowest levels do not end up waiting for each other at the end.
    /// </summary>
    /// <summary>Coverings tried before a slot takes one colour more (an easier board to make unique).</summary>
    public const int AttemptsPerColourCount = 300;

    /// <summary>
    /// One slot's level. A slot that finds no unique level within the attempt limit tries again with
    /// one colour more, up to the most its size has; the limit counts attempts, not time, so the result
    /// stays the same on any machine.
    /// </summary>
    public static GeneratedLevel Make(int size, int colours, int seed, int slot)
    {
        var most = ContentPlan.ColoursFor(size).Max();
        for (var c = colours; c < most; c++)
        {
            if (Generator.TryGenerate(size, size, c, seed, s => Accept(size, slot, s), AttemptsPerColourCount) is { } level)
            {
                return level;
            }
        }
        return Generator.Generate(size, size, most, seed, s => Accept(size, slot, s));
    }

    private static Dictionary<int, List<Candidate>> MakeCandidates(IReadOnlyDictionary<int, int> needs, int seed, int jobs, IReadOnlyDictionary<int, ProgressTask> tasks)
    {
        var keys = needs.Keys.ToDictionary(size => size, _ => new HashSet<string>(StringComparer.Ordinal));
        if (keys.TryGetValue(5, out var small))
        {
            small.Add(Tutorial().Key);
        }
        var pools = needs.Keys.ToDictionary(size => size, _ => new List<Candidate>());
        var next = needs.Keys.ToDictionary(size => size, _ => 0);
        while (true)
        {
            // Look-alikes are made up for by further slots, in batches whose bounds depend on counts only.
            var work = new List<(int Size, int Slot)>();
            foreach (var size in needs.Keys.OrderDescending())
            {
                // A small board has only so many levels: after twice the slots asked for, what is there must do.
                var missing = Math.Min(needs[size] - pools[size].Count, 2 * needs[size] - next[size]);
                work.AddRange(Enumerable.Range(next[size], Math.Max(0, missing)).Select(slot => (size, slot)));
                next[size] += Math.Max(0, missing);
            }
            if (work.Count == 0)
            {
                return pools;
            }
            var made = new Candidate[work.Count];
            var order = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, work.Count), EnumerablePartitionerOptions.NoBuffering);
            Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
            {
                var (size, slot) = work[k];
                var plan = ContentPlan.SizeOf(size);
                var sw = Stopwatch.StartNew();
                var level = Make(size, plan.ColoursOf(slot), ContentPlan.SlotSeed(seed, size, slot, 0), slot);
                var grade = Grading.Grade(level.Solution, level.Conflicts);
                made[k] = new Candidate(slot, level.Solution, grade, Symmetry.CanonicalKey(level.Solution.ToPuzzle()), sw.Elapsed.TotalMilliseconds);
                tasks[size].Increment(1);
            });
            for (var k = 0; k < work.Count; k++)
            {
                if (keys[work[k].Size].Add(made[k].Key))
                {
                    pools[work[k].Size].Add(made[k]);
                }
            }
        }
    }

    /// <summary>
    /// Keeps <paramref name="count"/> of the candidates: those on which the plainer measures (the proof's
    /// conflicts, the share plain forced moves leave open, the nodes of the plain search) agree best,
    /// by their ranks in the pool, at most a third of them with a 3-cell line; easy to hard by score.
    /// On the large boards the measures go their own ways level by level: a level that one finds hard
    /// and another easy has no place in a climb that every way of solving should feel.
    /// </summary>
    public static List<Candidate> Agreeing(IReadOnlyList<Candidate> pool, int count)
    {
        var measures = new List<double[]>
        {
            pool.Select(c => (double)c.Grade.Conflicts).ToArray(),
            pool.Select(c => c.Grade.Open).ToArray(),
        };
        // Where nearly every level reaches the node cap, the nodes say nothing.
        var nodes = pool.Select(c => (double)c.Grade.Nodes).ToArray();
        if (nodes.Count(x => x >= Grading.NodeCap) < 0.9 * nodes.Length)
        {
            measures.Add(nodes);
        }
        return Agreeing(pool, count, measures, c => c.Short, c => c.Grade.Human.ForcedOnly, c => c.Slot).OrderBy(c => c.Score).ThenBy(c => c.Slot).ToList();
    }

    /// <summary>
    /// The agreeing choice over any items: their measures (one array each, in pool order), 3-cell lines,
    /// forced-only levels and a tie-break. Levels that forced moves alone solve tie at the bottom of every
    /// measure, so they agree best of all: at most <see cref="ForcedOnlyShare"/> of the levels kept.
    /// </summary>
    public static List<T> Agreeing<T>(IReadOnlyList<T> pool, int count, IReadOnlyList<double[]> measures, Func<T, bool> isShort, Func<T, bool> isForcedOnly, Func<T, int> slot)
    {
        var ranks = measures.Select(Percentiles).ToList();
        var gap = Enumerable.Range(0, pool.Count).Select(i => ranks.Max(r => r[i]) - ranks.Min(r => r[i])).ToArray();
        var order = Enumerable.Range(0, pool.Count).OrderBy(i => gap[i]).ThenBy(i => slot(pool[i])).ToList();
        var taken = new bool[pool.Count];
        var kept = new List<T>();
        var shortLeft = count / 3;
        var forcedLeft = (int)(count * ForcedOnlyShare);
        foreach (var i in order)
        {
            if (kept.Count == count)
            {
                break;
            }
            if ((isShort(pool[i]) && shortLeft == 0) || (isForcedOnly(pool[i]) && forcedLeft == 0))
            {
                continue;
            }
            shortLeft -= isShort(pool[i]) ? 1 : 0;
            forcedLeft -= isForcedOnly(pool[i]) ? 1 : 0;
            taken[i] = true;
            kept.Add(pool[i]);
        }
        // Too few within those shares: the rest as they agree.
        kept.AddRange(order.Where(i => !taken[i]).Take(count - kept.Count).Select(i => pool[i]));
        return kept;
    }

    /// <summary>The most of a size's levels that forced moves alone may solve.</summary>
    public const double ForcedOnlyShare = 0.3;

    /// <summary>Each value's rank among all, from 0 to 1; equal values share their mean rank.</summary>
    public static double[] Percentiles(double[] values)
    {
        var order = Enumerable.Range(0, values.Length).OrderBy(i => values[i]).ToArray();
        var result = new double[values.Length];
        var scale = Math.Max(1, values.Length - 1);
        for (var i = 0; i < order.Length;)
        {
            var j = i;
            while (j + 1 < order.Length && values[order[j + 1]] == values[order[i]])
            {
                j++;
            }
            for (var k = i; k <= j; k++)
            {
                result[order[k]] = (i + j) / 2.0 / scale;
            }
            i = j + 1;
        }
        return result;
    }

    /// <summary>
    /// Pack 1: the tutorial, then levels that forced moves alone solve, each bringing one thing more
    /// (fewer colours, no line going round another; a line that turns in a corner; a line that goes
    /// round another; five colours again; longer chains of forced moves), then the first level that
    /// needs a decision, and from there the rest, easy to hard, each with a lesson its predecessor lacks
    /// where the board has enough of them.
    /// </summary>
    public static List<Candidate> Ramp(IReadOnlyList<Candidate> pool, int count)
    {
        var tutorial = Tutorial();
        var used = new HashSet<int>();
        var ramp = new List<Candidate> { tutorial };
        var sorted = pool.OrderBy(c => c.Score).ThenBy(c => c.Slot).ToList();
        // The easiest decision may score below a long chain of forced moves; it still comes after them,
        // since it asks for something new.
        var forced = sorted.Where(c => c.Grade.Human.ForcedOnly).ToList();

        void Take(Func<Candidate, bool> idea)
        {
            var floor = ramp.Count > 1 ? ramp[^1].Score : 0;
            var pick = forced.FirstOrDefault(c => !used.Contains(c.Slot) && c.Score >= floor && idea(c) && !c.Short)
                ?? forced.FirstOrDefault(c => !used.Contains(c.Slot) && c.Score >= floor && idea(c))
                ?? forced.FirstOrDefault(c => !used.Contains(c.Slot) && c.Score >= floor);
            if (pick is not null)
            {
                used.Add(pick.Slot);
                ramp.Add(pick);
            }
        }

        Take(c => c.Solution.Colours == 4 && !Shapes.HasDetour(c.Solution));
        Take(c => c.Solution.Colours == 4 && Shapes.TurnsInCorner(c.Solution) && !Shapes.HasDetour(c.Solution));
        Take(c => c.Solution.Colours == 4 && Shapes.HasDetour(c.Solution));
        Take(c => c.Solution.Colours == 5 && Shapes.HasDetour(c.Solution));
        // Then longer and longer chains of forced moves, spread up to the first decision.
        var rest = forced.Where(c => !used.Contains(c.Slot) && c.Score >= ramp[^1].Score && !c.Short).ToList();
        var chains = RampLength - ramp.Count;
        for (var k = 1; k <= chains && rest.Count > 0; k++)
        {
            var pick = rest[Math.Min(rest.Count - 1, k * rest.Count / (chains + 1))];
            if (used.Add(pick.Slot))
            {
                ramp.Add(pick);
            }
        }
        // A 5 x 5 board has few levels that need a decision. Easy to hard, each teaching something the
        // one before it did not; where the board has too few such steps, the rest by score.
        var want = count - ramp.Count;
        var shortLeft = count / 3 - ramp.Count(c => c.Short);
        var after = new List<Candidate>();
        foreach (var c in sorted.Where(c => !used.Contains(c.Slot) && !c.Grade.Human.ForcedOnly))
        {
            if (after.Count == want)
            {
                break;
            }
            if ((after.Count == 0 || Lesson.Of(c) != Lesson.Of(after[^1])) && (!c.Short || shortLeft > 0))
            {
                shortLeft -= c.Short ? 1 : 0;
                used.Add(c.Slot);
                after.Add(c);
            }
        }
        // Too few: the others, each where it repeats neither neighbour's lesson if there is such a one.
        var others = sorted.Where(c => !used.Contains(c.Slot) && !c.Grade.Human.ForcedOnly).ToList();
        while (after.Count < want && others.Count > 0)
        {
            int At(Candidate c) => after.Count(a => a.Score < c.Score || (a.Score == c.Score && a.Slot < c.Slot));
            bool Fits(Candidate c) =>
                (!c.Short || shortLeft > 0)
                && (At(c) == 0 || Lesson.Of(after[At(c) - 1]) != Lesson.Of(c))
                && (At(c) == after.Count || Lesson.Of(after[At(c)]) != Lesson.Of(c));
            var pick = others.FirstOrDefault(Fits) ?? others.FirstOrDefault(c => !c.Short || shortLeft > 0) ?? others[0];
            shortLeft -= pick.Short ? 1 : 0;
            others.Remove(pick);
            used.Add(pick.Slot);
            after.Insert(At(pick), pick);
        }
        if (ramp.Count + after.Count < count)
        {
            after.AddRange(sorted.Where(c => !used.Contains(c.Slot)).TakeLast(count - ramp.Count - after.Count).OrderBy(c => c.Score));
        }
        return ramp.Concat(after).ToList();
    }

    /// <summary>
    /// What a level of pack 1 that needs decisions asks of a new player: the colours, how much of the
    /// board forced moves give before the first decision (in sixteenths), how many decisions (four and
    /// more alike), whether the plain search meets dead ends, whether a line goes round another.
    /// </summary>
    public readonly record struct Lesson(int Colours, int Given, int Decisions, bool DeadEnds, bool Detour)
    {
        public static Lesson Of(Candidate c) => new(
            c.Solution.Colours,
            (int)Math.Round(c.Grade.Human.FixedBeforeFirstDecision * 16),
            Math.Min(4, c.Grade.Human.Decisions.Count + (int)Math.Min(4, c.Grade.Human.Guesses)),
            c.Grade.Nodes > 0,
            Shapes.HasDetour(c.Solution));
    }

    private static HashSet<int>? ParsePackList(string? text)
    {
        if (text is null)
        {
            return null;
        }
        var set = new HashSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var range = part.Split('-');
            if (range.Length is < 1 or > 2
                || !int.TryParse(range[0], out var a)
                || !int.TryParse(range[^1], out var b)
                || a > b)
            {
                throw new UsageException($"--packs wants ids and ranges such as 1-5,9, not \"{text}\"");
            }
            for (var i = a; i <= b; i++)
            {
                set.Add(i);
            }
        }
        return set;
    }
}
