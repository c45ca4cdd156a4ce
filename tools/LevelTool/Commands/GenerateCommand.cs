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
/// levels kept spread over the range of difficulty, sorted easy to hard and dealt out to the packs in
/// pack order. Pack 1 opens with the teaching ramp.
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
            var ordered = size == 5 && packs[0].Id == 1 ? Ramp(pool, need) : Spread(pool, need);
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
    /// Keeps <paramref name="count"/> of the candidates, as evenly spread over their range of scores as
    /// the candidates allow, at most a third of them with a 3-cell line; easy to hard. The score grows
    /// with the work, many times over from the easiest to the hardest, so it is spread on a log scale:
    /// evenly in score, the hard tail would crowd out the easy levels.
    /// </summary>
    public static List<Candidate> Spread(IReadOnlyList<Candidate> pool, int count) =>
        Spread(pool, count, c => Math.Log(1 + c.Score), c => c.Short, c => c.Slot);

    /// <summary>The spread choice over any items: a score, whether it has a 3-cell line, and a tie-break.</summary>
    public static List<T> Spread<T>(IReadOnlyList<T> pool, int count, Func<T, double> score, Func<T, bool> isShort, Func<T, int> slot)
    {
        var sorted = pool.OrderBy(score).ThenBy(slot).ToList();
        if (sorted.Count <= count)
        {
            return sorted;
        }
        var taken = new bool[sorted.Count];
        var shortLeft = count / 3;
        var lo = score(sorted[0]);
        var hi = score(sorted[^1]);
        var result = new List<T>();
        for (var k = 0; k < count; k++)
        {
            var target = count == 1 ? lo : lo + (hi - lo) * k / (count - 1);
            var best = -1;
            for (var i = 0; i < sorted.Count; i++)
            {
                if (taken[i] || (shortLeft == 0 && isShort(sorted[i])))
                {
                    continue;
                }
                if (best < 0 || Math.Abs(score(sorted[i]) - target) < Math.Abs(score(sorted[best]) - target))
                {
                    best = i;
                }
                if (score(sorted[i]) > target)
                {
                    break;
                }
            }
            if (best < 0)
            {
                break;
            }
            taken[best] = true;
            if (isShort(sorted[best]))
            {
                shortLeft--;
            }
            result.Add(sorted[best]);
        }
        // Too few without 3-cell lines: fill up from the rest.
        for (var i = 0; i < sorted.Count && result.Count < count; i++)
        {
            if (!taken[i])
            {
                taken[i] = true;
                result.Add(sorted[i]);
            }
        }
        return result.OrderBy(score).ThenBy(slot).ToList();
    }

    /// <summary>
    /// Pack 1: the tutorial, then levels that forced moves alone solve, each bringing one thing more
    /// (fewer colours, no line going round another; a line that turns in a corner; a line that goes
    /// round another; five colours again; longer chains of forced moves), then the first level that
    /// needs a decision, and from there the rest, spread and easy to hard.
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
        // A 5 x 5 board has few levels that need a decision: all of them may be wanted.
        var after = Spread(pool.Where(c => !used.Contains(c.Slot) && !c.Grade.Human.ForcedOnly).ToList(), count - ramp.Count);
        foreach (var c in after)
        {
            used.Add(c.Slot);
        }
        if (ramp.Count + after.Count < count)
        {
            after.AddRange(sorted.Where(c => !used.Contains(c.Slot)).TakeLast(count - ramp.Count - after.Count).OrderBy(c => c.Score));
        }
        return ramp.Concat(after).ToList();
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
