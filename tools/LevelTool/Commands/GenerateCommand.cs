using System.Collections.Concurrent;
using System.Diagnostics;
using Pairline.Game.Content;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;
using Spectre.Console;

namespace Pairline.LevelTool.Commands;

/// <summary>
/// Writes packs.json and levels_N.json. Every slot of a pack is made from a seed of its own, so the
/// output depends on --seed only, not on --jobs. Look-alike levels (under the symmetries of the square)
/// are made again from the next seed of their slot, in slot order.
/// </summary>
public static class GenerateCommand
{
    private sealed record Made(GeneratedLevel Level, string Key, int Retry, double Millis);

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
        Directory.CreateDirectory(outDir);
        var chosen = plan.Where(p => only is null || only.Contains(p.Id)).ToList();
        var results = new Dictionary<int, List<Made>>();
        var wall = Stopwatch.StartNew();

        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var tasks = chosen.ToDictionary(p => p.Id, p => ctx.AddTask($"pack {p.Id,2}  {p.Size,2} x {p.Size,-2}", maxValue: p.Count));
                // Packs of one size share the look-alike check, so they are made together, in pack order.
                foreach (var group in chosen.GroupBy(p => p.Size))
                {
                    var keys = new HashSet<string>(StringComparer.Ordinal);
                    var made = group.Select(pack => MakePack(pack, seed, jobs, keys, tasks[pack.Id])).ToList();
                    var split = OneOrderPerSize(made);
                    foreach (var (pack, k) in group.Select((pack, k) => (pack, k)))
                    {
                        results[pack.Id] = split[k];
                    }
                }
            });

        // The tutorial: the first level of pack 1 must come out by forced moves alone.
        if (results.TryGetValue(1, out var first))
        {
            var tutorial = first.FindIndex(m => IsTutorial(m.Level.Solution));
            if (tutorial < 0)
            {
                AnsiConsole.MarkupLine("[red]pack 1 holds no level that forced moves alone solve; generate with another seed[/]");
                return 1;
            }
            var level = first[tutorial];
            first.RemoveAt(tutorial);
            first.Insert(0, level);
        }

        var packs = new List<PackData>();
        foreach (var pack in plan)
        {
            // The pack list names only the packs written, so a part of the content verifies on its own.
            if (!results.TryGetValue(pack.Id, out var made))
            {
                continue;
            }
            var start = ContentPlan.FirstLevelId(plan, pack.Id);
            packs.Add(new PackData { id = pack.Id, w = pack.Size, h = pack.Size, lid = Enumerable.Range(start, pack.Count).ToArray() });
            var text = LevelFiles.WriteLevels(made.Select((m, i) =>
                (start + i, pack.Size, pack.Size, LevelCodec.ToCodes(m.Level.Solution))),
                made.Select(m => m.Level.Score).ToList());
            File.WriteAllText(Path.Combine(outDir, LevelFiles.LevelsFile(pack.Id)), text);
        }
        File.WriteAllText(Path.Combine(outDir, LevelFiles.PacksFile), LevelFiles.WritePacks(packs));

        var table = new Table().AddColumns("pack", "size", "colours", "levels", "look-alikes redone", "ms per level (1 core)", "score min / median / max");
        foreach (var pack in chosen)
        {
            var made = results[pack.Id];
            var times = made.Select(m => m.Millis).Order().ToList();
            var scores = made.Select(m => m.Level.Score).Order().ToList();
            table.AddRow(
                pack.Id.ToString(),
                $"{pack.Size} x {pack.Size}",
                pack.Colours.ToString(),
                made.Count.ToString(),
                made.Sum(m => m.Retry).ToString(),
                $"{times.Average():F1} (median {times[times.Count / 2]:F1})",
                $"{scores[0]:F1} / {scores[scores.Count / 2]:F1} / {scores[^1]:F1}");
        }
        AnsiConsole.Write(table);
        AnsiConsole.MarkupLine($"{chosen.Sum(p => results[p.Id].Count)} levels in {wall.Elapsed.TotalSeconds:F1} s with {jobs} jobs, written to {Markup.Escape(outDir)}");
        return 0;
    }

    /// <summary>Whether propagation without the reachability analysis solves the level from the start.</summary>
    public static bool IsTutorial(Solution s) =>
        s.Colours == 5 && new PathSolver(s.ToPuzzle(), useReachability: false).SolvedByPropagation();

    private static List<Made> MakePack(PackPlan pack, int seed, int jobs, HashSet<string> keys, ProgressTask task)
    {
        var slots = new Made?[pack.Count];
        var retry = new int[pack.Count];
        var pending = Enumerable.Range(0, pack.Count).ToList();
        while (pending.Count > 0)
        {
            var made = new ConcurrentDictionary<int, Made>();
            Parallel.ForEach(pending, new ParallelOptions { MaxDegreeOfParallelism = jobs }, slot =>
            {
                var sw = Stopwatch.StartNew();
                var level = Generator.Generate(pack.Size, pack.Size, pack.Colours, ContentPlan.SlotSeed(seed, pack.Id, slot, retry[slot]));
                var key = Symmetry.CanonicalKey(level.Solution.ToPuzzle());
                made[slot] = new Made(level, key, retry[slot], sw.Elapsed.TotalMilliseconds);
                if (retry[slot] == 0)
                {
                    task.Increment(1);
                }
            });
            var again = new List<int>();
            foreach (var slot in pending)
            {
                var m = made[slot];
                if (keys.Add(m.Key))
                {
                    slots[slot] = m;
                }
                else
                {
                    retry[slot]++;
                    again.Add(slot);
                }
            }
            pending = again;
        }
        // Easy to hard; equal scores keep slot order.
        return slots.Select((m, i) => (m!, i)).OrderBy(t => t.Item1.Level.Score).ThenBy(t => t.i).Select(t => t.Item1).ToList();
    }

    /// <summary>
    /// The levels of the packs of one size (each list easy to hard) sorted together once and dealt out
    /// again in pack order with each pack's count, so difficulty never falls from one pack of a size to
    /// the next. Equal scores keep pack order, then slot order.
    /// </summary>
    public static List<List<T>> OneOrderPerSize<T>(IReadOnlyList<List<T>> packs, Func<T, double> score)
    {
        var order = packs
            .SelectMany((list, k) => list.Select((m, i) => (m, k, i)))
            .OrderBy(t => score(t.m)).ThenBy(t => t.k).ThenBy(t => t.i)
            .Select(t => t.m)
            .ToList();
        var split = new List<List<T>>();
        var at = 0;
        foreach (var list in packs)
        {
            split.Add(order.GetRange(at, list.Count));
            at += list.Count;
        }
        return split;
    }

    private static List<List<Made>> OneOrderPerSize(IReadOnlyList<List<Made>> packs) => OneOrderPerSize(packs, m => m.Level.Score);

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
