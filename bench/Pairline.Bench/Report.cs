/*
 * Turns a run's frame times into the printed result line: Print drops the warm-up frames, which
 * frames= still counts, and interpolates the median and p99 over the rest.
 */
using System.Globalization;

namespace Pairline.Bench;

public static class Report
{
    public static (int W, int H) ParseWindow(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        // Works on a sorted copy, so the caller's list keeps its frame order.
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        // The rank is fractional and the result lies between its two neighbours: four values at p
        // 50 give rank 1.5, halfway between sorted[1] and sorted[2]. At p 100 hi is held at the
        // last index.
        var rank = p / 100 * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    /// <summary>One line for the orchestrator: the median and p99 over the frames after a short warm-up.</summary>
    public static void Print(string name, List<double> frameMs, long rssKib)
    {
        var measured = frameMs.Skip(WarmUpFrames(frameMs.Count)).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {name} frames={frameMs.Count} median={Percentile(measured, 50):F3} p99={Percentile(measured, 99):F3} rss-kib={rssKib}"));
    }

    /// <summary>Frames left out of the figures at the start of a run.</summary>
    public static int WarmUpFrames(int count) => Math.Min(30, count / 10);

    public static long ResidentKib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                // "VmRSS:   81920 kB" gives 81920; TrimEnd strips the characters k and B, and the
                // second Trim the space before them.
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        return -1;
    }
}
