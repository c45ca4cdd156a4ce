/*
 * Checks a content folder and turns what it finds into printed lines and an exit code. Check reads
 * the pack list, then the level files, then has Structure rebuild each level's solution from its
 * cell codes; the look, colour, look-alike, tutorial and uniqueness steps all work on that
 * solution. Faults of a level gather under the key "file level id", so a level with several faults
 * fails once, while faults that belong to no level go to a list of their own. Only the uniqueness
 * proofs run in parallel, and they share the fault map and a counter.
 */
using System.Collections.Concurrent;
using Pairline.Game.Content;
using Pairline.LevelTool.Generation;
using Pairline.LevelTool.Model;
using Pairline.LevelTool.Solving;

namespace Pairline.LevelTool.Commands;

/// <summary>
/// Checks a content folder: the structure of every level, the look rules, that no two levels are alike,
/// and with --unique a proof that the end points alone allow exactly one solution.
/// Prints one line per failing level and "N passed, M failed".
/// </summary>
public static class VerifyCommand
{
    public static int Run(Args args, TextWriter output)
    {
        var dir = args.String("--content") ?? args.Positional.FirstOrDefault() ?? "content";
        var unique = args.Flag("--unique");
        // With 0, the default, every level is proved; the number has an effect only together with
        // --unique.
        var sample = args.Int("--sample", 0, 0);
        var jobs = args.Int("--jobs", Environment.ProcessorCount, 1, 256);
        args.CheckAllRead();

        var report = Check(dir, unique, sample, jobs);
        foreach (var line in report.Failures)
        {
            output.WriteLine(line);
        }
        if (unique)
        {
            output.WriteLine($"uniqueness proved on {report.Proved} levels");
        }
        output.WriteLine($"{report.Passed} passed, {report.Failed} failed" + (report.Problems > 0 ? $", {report.Problems} faults outside the levels" : ""));
        // Faults outside the levels also make the exit code 1, so a broken pack list cannot end in
        // success when no level failed.
        return report.Failed == 0 && report.Problems == 0 ? 0 : 1;
    }

    /// <summary>
    /// What a check found: one line per fault, the levels that passed and failed (each level once),
    /// and faults that belong to no level (the pack list, a file that cannot be read).
    /// </summary>
    public sealed record Report(List<string> Failures, int Passed, int Failed, int Proved, int Problems = 0);

    /// <summary>A message that names its file once, whether or not the reader already named it.</summary>
    private static string Named(string file, Exception e) =>
        e.Message.StartsWith(file, StringComparison.Ordinal) ? e.Message : $"{file}: {e.Message}";

    /// <summary>
    /// Unreadable or malformed files become entries in the report instead of exceptions, so one bad
    /// file does not hide the faults of the others. The jobs limit applies to the uniqueness proofs
    /// alone.
    /// </summary>
    public static Report Check(string dir, bool unique, int sample, int jobs)
    {
        // Keyed by "file level id". The map is concurrent because the proofs at the end report
        // from several threads.
        var failures = new ConcurrentDictionary<string, List<string>>(StringComparer.Ordinal);
        var general = new List<string>();
        var levels = new List<(PackData? Pack, string File, LevelData Level)>();
        var unreadable = 0;

        void Fail(string where, string why) => failures.GetOrAdd(where, _ => []).Add(why);

        // Stays null when the list cannot be read, which differs from an empty list: null makes
        // the code below search the folder for level files.
        PackData[]? packs = null;
        try
        {
            packs = LoaderPacks.Decode(LevelFiles.ReadText(dir, LevelFiles.PacksFile), LevelFiles.PacksFile);
        }
        catch (Exception e) when (e is IOException or ContentFormatException or UnauthorizedAccessException)
        {
            general.Add(Named(LevelFiles.PacksFile, e));
        }

        // Maps a level id to the first pack that lists it; a later listing is reported and does
        // not replace the owner.
        var listedBy = new Dictionary<int, int>();
        foreach (var pack in packs ?? [])
        {
            foreach (var id in pack.lid)
            {
                if (listedBy.TryGetValue(id, out var other))
                {
                    general.Add($"{LevelFiles.PacksFile}: level {id} is listed by packs {other} and {pack.id}");
                }
                else
                {
                    listedBy[id] = pack.id;
                }
            }
        }
        // The pack id names the level file, so two packs with one id would both read the same
        // file.
        if (packs is not null && packs.Select(p => p.id).Distinct().Count() != packs.Length)
        {
            general.Add($"{LevelFiles.PacksFile}: a pack id is used twice");
        }

        // Without a pack list the level files are still checked, each on its own.
        var files = packs is not null
            ? packs.Select(p => ((PackData?)p, LevelFiles.LevelsFile(p.id))).ToList()
            : LevelFileNames(dir).Select(name => ((PackData?)null, name)).ToList();
        // Spans all files, unlike inFile below, and remembers the file where an id was first seen.
        var seenIds = new Dictionary<int, string>();
        foreach (var (pack, file) in files)
        {
            LevelData[] decoded;
            try
            {
                decoded = LoaderLevels.DecodeForChecking(LevelFiles.ReadText(dir, file), file);
            }
            catch (Exception e) when (e is IOException or ContentFormatException or UnauthorizedAccessException)
            {
                // Every level of a file that cannot be read fails; none of them may count as passed.
                var count = pack?.lid.Length ?? 0;
                // Without a pack list there is no telling how many levels the file should hold, so
                // only the fault itself is reported and nothing is added to the failed levels.
                general.Add(pack is null ? Named(file, e) : $"{Named(file, e)} ({count} levels not checked)");
                unreadable += count;
                continue;
            }
            var inFile = new HashSet<int>();
            foreach (var level in decoded)
            {
                var where = $"{file} level {level.id}";
                if (!seenIds.TryAdd(level.id, file))
                {
                    Fail(where, $"id also used in {seenIds[level.id]}");
                }
                inFile.Add(level.id);
                if (pack is not null)
                {
                    // A failed lookup leaves owner at 0, which the message below reads as "no
                    // pack".
                    if (!listedBy.TryGetValue(level.id, out var owner) || owner != pack.id)
                    {
                        Fail(where, owner == 0 ? "not listed by any pack" : $"listed by pack {owner}, not {pack.id}");
                    }
                    if (level.w != pack.w || level.h != pack.h)
                    {
                        Fail(where, $"{level.w} x {level.h} in a pack of {pack.w} x {pack.h}");
                    }
                }
                // Levels with faults so far are kept as well, so one run reports their structure
                // and look faults too.
                levels.Add((pack, file, level));
            }
            // These levels never enter the levels list; they exist only as fault keys, which the
            // totals at the end take into account.
            foreach (var id in pack?.lid.Where(id => !inFile.Contains(id)) ?? [])
            {
                Fail($"{file} level {id}", "listed by the pack but missing from its file");
            }
        }

        // Structure and look of every level, and look-alikes.
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        // Runs parallel to levels by index. An entry stays null when the structure is broken, and
        // the later steps test for that.
        var solutions = new Solution?[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var (pack, file, level) = levels[i];
            var where = $"{file} level {level.id}";
            var problem = Structure(level, out var solution);
            if (problem is not null)
            {
                Fail(where, problem);
                // The remaining checks need a solution, so a level with a broken structure gets
                // only this fault from the loop.
                continue;
            }
            solutions[i] = solution;
            if (Quality.Check(solution!) is string look)
            {
                Fail(where, look);
            }
            // ColoursFor throws for a size the plan lacks, so the size is looked up first; boards
            // that are not square or not planned skip the rule. A 7 x 7 level, for example, may
            // have 6, 7 or 8 colours.
            if (level.w == level.h && ContentPlan.Sizes.Any(p => p.Size == level.w) && !ContentPlan.ColoursFor(level.w).Contains(solution!.Colours))
            {
                Fail(where, $"{solution.Colours} colours where its size has {string.Join(", ", ContentPlan.ColoursFor(level.w))}");
            }
            var key = Symmetry.CanonicalKey(solution!.ToPuzzle());
            // The first level with a key stays the reference, so a third look-alike is also
            // reported against the first.
            if (!keys.TryAdd(key, where))
            {
                Fail(where, $"alike to {keys[key]} under a rotation or reflection");
            }
        }
        // Applies only when the list has a pack 1 with levels, so a folder of other packs is not
        // faulted for lacking the tutorial.
        if (packs?.FirstOrDefault(p => p.id == 1) is { } first && first.lid.Length > 0)
        {
            var tutorial = levels.FirstOrDefault(l => l.Level.id == 1);
            // When no level has id 1, the search returns a default tuple whose Level is null. That
            // goes to the general faults, as there is no level to blame.
            if (first.lid[0] != 1 || tutorial.Level is null)
            {
                general.Add("level 1 is not the first level of pack 1");
            }
            else if (first.w != 5 || first.h != 5 || solutions[levels.IndexOf(tutorial)] is not { } t || !GenerateCommand.IsTutorial(t))
            {
                Fail($"{tutorial.File} level 1", "the tutorial level must be a 5 x 5 with 5 colours that forced moves alone solve");
            }
        }

        var proved = 0;
        if (unique)
        {
            // The group number keeps width and height apart: 5 x 6 gives 506 and 6 x 5 gives 605.
            var chosen = Sample(levels.Select((l, i) => (l.Level.w * 100 + l.Level.h, i)).ToList(), sample);
            Parallel.ForEach(chosen, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                // A level without a solution has already failed above and is not counted as
                // proved.
                if (solutions[i] is not { } s)
                {
                    return;
                }
                var (ok, other) = new SatSolver(s.ToPuzzle()).ProveUnique(s);
                Interlocked.Increment(ref proved);
                if (!ok)
                {
                    Fail($"{levels[i].File} level {levels[i].Level.id}", "has another solution: " + Describe(other!, levels[i].Level.typesUniq));
                }
            });
        }

        // General faults come first, then the levels sorted by key, so the order of the lines does
        // not depend on which thread finished first. The sort is by text, which puts level 10
        // before level 2.
        var lines = general.Concat(failures.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key}: {string.Join("; ", f.Value)}")).ToList();
        // A level counts once however many faults it has; the levels of an unreadable file all fail.
        var checkedLevels = levels.Select(l => $"{l.File} level {l.Level.id}").ToHashSet(StringComparer.Ordinal);
        // Adds the levels that are listed but missing. With 10 levels read, 2 of them faulty, and
        // 1 more missing, the set holds 11, so 8 passed and 3 failed; without this line the
        // missing one would be taken off the passed levels.
        checkedLevels.UnionWith(failures.Keys);
        var failed = failures.Count + unreadable;
        return new Report(lines, checkedLevels.Count - failures.Count, failed, proved, general.Count);
    }

    /// <summary>The level files of a folder, by pack id.</summary>
    private static IEnumerable<string> LevelFileNames(string dir)
    {
        // Reached only after the pack list failed to load, so a missing folder has already been
        // reported.
        if (!Directory.Exists(dir))
        {
            return [];
        }
        // Sorts by the number in the name, so levels_2.json comes before levels_10.json. A name
        // without a valid number goes last but is still checked.
        return Directory.GetFiles(dir, "levels_*.json")
            .Select(Path.GetFileName)
            .OfType<string>()
            .Select(name => (name, id: int.TryParse(name["levels_".Length..^".json".Length], out var id) ? id : int.MaxValue))
            .OrderBy(f => f.id).ThenBy(f => f.name, StringComparer.Ordinal)
            .Select(f => f.name);
    }

    /// <summary>Up to n indexes, spread evenly over the groups (sizes) and within each group.</summary>
    public static List<int> Sample(List<(int Group, int Index)> items, int n)
    {
        // A sample of 0 or less, or one as large as the list, means all items.
        if (n <= 0 || n >= items.Count)
        {
            return items.Select(i => i.Index).ToList();
        }
        var groups = items.GroupBy(i => i.Group).Select(g => g.Select(x => x.Index).ToList()).ToList();
        var result = new List<int>();
        for (var g = 0; g < groups.Count; g++)
        {
            // The remainder goes to the first groups: 10 over 3 groups gives 4, 3 and 3.
            var share = n / groups.Count + (g < n % groups.Count ? 1 : 0);
            var list = groups[g];
            // A small group gives all it has, and what it lacks is not handed to other groups, so
            // the result can hold fewer than n.
            share = Math.Min(share, list.Count);
            for (var k = 0; k < share; k++)
            {
                // Steps evenly through the group: 4 out of 10 picks places 0, 2, 5 and 7. The
                // product is taken as long so that it cannot overflow.
                result.Add(list[(int)((long)k * list.Count / share)]);
            }
        }
        return result;
    }

    /// <summary>Checks a decoded level's cell codes; gives its solution when they hold one.</summary>
    public static string? Structure(LevelData level, out Solution? solution)
    {
        solution = null;
        var n = level.w * level.h;
        if (level.cs.Length != n)
        {
            return $"{level.cs.Length} cell codes for {level.w} x {level.h}";
        }
        if (level.typesUniq.Length > LoaderLevels.MaxColours)
        {
            return $"{level.typesUniq.Length} colours";
        }
        var paths = new int[level.typesUniq.Length][];
        for (var t = 0; t < paths.Length; t++)
        {
            var cells = new List<int>();
            for (var k = 0; k < level.answersPositionsPairs; k++)
            {
                // The table holds row and column for each colour and step; a negative row marks a
                // step that no cell carries.
                var row = level.answersPositions[t, k, 0];
                if (row < 0)
                {
                    // Empty steps may only follow the last cell. Steps 0, 1 and 3 without a 2 are
                    // reported as skipping step 2, where stopping at the gap would silently cut
                    // the path short.
                    for (var rest = k; rest < level.answersPositionsPairs; rest++)
                    {
                        if (level.answersPositions[t, rest, 0] >= 0)
                        {
                            return $"colour {level.typesUniq[t]} skips step {k}";
                        }
                    }
                    break;
                }
                // Cells are numbered row by row: row 2, column 3 on a board 5 wide is cell 13.
                cells.Add(row * level.w + level.answersPositions[t, k, 1]);
            }
            // A colour needs two separate end points, so a single cell cannot form a path.
            if (cells.Count < 2)
            {
                return $"colour {level.typesUniq[t]} has fewer than two cells";
            }
            // Each step must lie next to the one before it; the step numbers in the message count
            // from 0, like those in the codes.
            for (var k = 1; k < cells.Count; k++)
            {
                if (!Board.Of(level.w, level.h).Adjacent(cells[k - 1], cells[k]))
                {
                    return $"colour {level.typesUniq[t]} jumps between steps {k - 1} and {k}";
                }
            }
            paths[t] = cells.ToArray();
        }
        // Each code fills exactly one step; a repeated step shows as fewer cells than codes.
        var covered = paths.Sum(p => p.Length);
        // For example, 25 codes in which two name the same colour and step leave only 24 cells in
        // the paths.
        if (covered != n)
        {
            return $"a colour repeats a step ({covered} steps for {n} cells)";
        }
        try
        {
            // The constructor refuses some sets of paths with an ArgumentException, whose message
            // then serves as the level's fault.
            solution = new Solution(Board.Of(level.w, level.h), paths);
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
        return null;
    }

    /// <summary>A solution row by row in the level file's own letters (colours are type indexes).</summary>
    public static string Describe(Solution s, IReadOnlyList<string> letters) =>
        string.Join(" ", Enumerable.Range(0, s.Board.H).Select(r =>
            string.Concat(Enumerable.Range(0, s.Board.W).Select(c => letters[s.Colour[r * s.Board.W + c]]))));
}
