/*
 * Prints one console table row per pack, built from two readings of its level file: the decoded
 * levels give sizes, colours and line lengths, and ReadScores parses the raw JSON for the scores.
 * Both are joined through level ids. The quartiles use the scores of the whole file, while the
 * sorted column follows the order in which the pack lists its levels. Run catches no exceptions
 * itself.
 */
using System.Globalization;
using System.Text.Json;
using Pairline.LevelTool.Model;
using Spectre.Console;

namespace Pairline.LevelTool.Commands;

/// <summary>Per pack: levels, colours, line lengths and the spread of the difficulty score.</summary>
public static class StatsCommand
{
    public static int Run(Args args)
    {
        var dir = args.String("--content") ?? args.Positional.FirstOrDefault() ?? "content";
        args.CheckAllRead();
        var packs = LevelFiles.ReadPacks(dir);
        var table = new Table().AddColumns("pack", "size", "levels", "colours", "line length mean", "score min", "q1", "median", "q3", "max", "sorted");
        var total = 0;
        foreach (var pack in packs)
        {
            var file = Path.Combine(dir, LevelFiles.LevelsFile(pack.id));
            var levels = LevelFiles.ReadLevels(dir, pack.id);
            var scores = ReadScores(file);
            total += levels.Length;
            var colours = levels.Select(l => l.typesUniq.Length).Distinct().Order().ToList();
            var lineMean = levels.Average(l => (double)(l.w * l.h) / l.typesUniq.Length);
            var byId = levels.ToDictionary(l => l.id);
            // Ids without a score drop out here, so the order check compares the scored levels on
            // either side of a gap.
            var ordered = pack.lid.Where(scores.ContainsKey).Select(id => scores[id]).ToList();
            // Pairs each score with the next one; equal neighbours pass, and so does a list of
            // one.
            var sorted = ordered.Zip(ordered.Skip(1)).All(p => p.First <= p.Second);
            var s = scores.Values.Order().ToList();
            // Picks the nearest actual score instead of interpolating: with 5 scores, 0.25 gives
            // index 1. Halves round to the even index, so 3 scores give 0.5 and index 0.
            string Q(double f) => s.Count == 0 ? "-" : s[(int)Math.Round(f * (s.Count - 1))].ToString("F1", CultureInfo.InvariantCulture);
            table.AddRow(pack.id.ToString(CultureInfo.InvariantCulture), $"{pack.w} x {pack.h}", levels.Length.ToString(CultureInfo.InvariantCulture),
                string.Join(",", colours), lineMean.ToString("F1", CultureInfo.InvariantCulture),
                Q(0), Q(0.25), Q(0.5), Q(0.75), Q(1), s.Count == 0 ? "-" : sorted ? "yes" : "no");
            _ = byId;
        }
        AnsiConsole.Write(table);
        AnsiConsole.MarkupLine($"{packs.Length} packs, {total} levels");
        return 0;
    }

    /// <summary>The "score" key of every level (written by generate; the game ignores it).</summary>
    private static Dictionary<int, double> ReadScores(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var scores = new Dictionary<int, double>();
        foreach (var level in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            if (level.TryGetProperty("score", out var score) && score.ValueKind == JsonValueKind.Number)
            {
                scores[level.GetProperty("id").GetInt32()] = score.GetDouble();
            }
        }
        return scores;
    }
}
