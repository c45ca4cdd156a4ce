using System.Globalization;
using Pairline.Bench.Shared;

namespace Pairline.DesktopBench;

/// <summary>
/// The scripted sound level of the end-to-end check, recorded through the real-time file sink while a busy
/// loop runs on every other core: how often the sink waited 2 ms or more for data, what the game counted
/// itself, and the delay from a touch's frame to its tick.
/// </summary>
internal readonly record struct Sound(int SinkWaits, int GameMisses, double LatencyMs, RunMark Run)
{
    public static Sound Measure(string game, string root)
    {
        var record = RepoFiles.Find("tests/EndToEnd/capture/record.sh")
            ?? throw new InvalidOperationException("tests/EndToEnd/capture is not in the source tree");
        var e2e = Path.GetDirectoryName(Path.GetDirectoryName(record))!;
        var outDir = Directory.CreateDirectory(Path.Combine(root, "sound")).FullName;
        var content = Directory.CreateDirectory(Path.Combine(outDir, "content")).FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(e2e, "sound-content"), "*.json"))
        {
            File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        }
        var i18n = Directory.CreateDirectory(Path.Combine(content, "i18n")).FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(Path.GetDirectoryName(game)!, "content", "i18n")))
        {
            File.Copy(f, Path.Combine(i18n, Path.GetFileName(f)));
        }
        var script = Path.Combine(outDir, "script.txt");
        File.WriteAllText(script, File.ReadAllText(Path.Combine(e2e, "scripts", "sound-level.txt")).Replace("${OUT}", outDir, StringComparison.Ordinal));
        var data = Directory.CreateDirectory(Path.Combine(outDir, "data")).FullName;
        var wav = Path.Combine(outDir, "run.wav");

        var stop = false;
        var burners = Enumerable.Range(0, Math.Max(1, Environment.ProcessorCount - 1)).Select(_ => new Thread(() =>
        {
            var x = 0UL;
            while (!Volatile.Read(ref stop))
            {
                x = x * 6364136223846793005UL + 1;
            }
            GC.KeepAlive(x);
        })
        { IsBackground = true }).ToList();
        burners.ForEach(t => t.Start());
        string errors;
        var run = default(RunMark);
        try
        {
            var err = new System.Text.StringBuilder();
            using var p = Program.Start("bash", [record, wav, game, "--script", script, "--content-dir", content, "--data-dir", data,
                "--lang", "en", "--open-level", "6:1901"], onError: line =>
                {
                    lock (err)
                    {
                        err.AppendLine(line);
                    }
                });
            run = RunMark.Read(p.StandardOutput);
            Program.Finish(p, "the sound level", 180);
            lock (err)
            {
                errors = err.ToString();
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            burners.ForEach(t => t.Join());
        }
        var misses = -1;
        foreach (var line in errors.Split('\n'))
        {
            var at = line.IndexOf(" late periods", StringComparison.Ordinal);
            if (line.StartsWith("sound: closed", StringComparison.Ordinal) && at > 0)
            {
                var head = line[..at];
                misses = int.Parse(head[(head.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
            }
        }
        var latency = Latency(wav, e2e, outDir);
        return new Sound(CountSinkWaits(Path.ChangeExtension(wav, null) + ".pace.log"), misses, latency, run);
    }

    /// <summary>
    /// Reads of the sink that waited 2 ms or more for the game's data (the log's fourth field); the first read
    /// waits for the stream to begin and is not a gap.
    /// </summary>
    private static int CountSinkWaits(string paceLog)
    {
        var waits = 0;
        foreach (var line in File.ReadLines(paceLog).Where(l => !l.StartsWith('#')).Skip(1))
        {
            var f = line.Split(' ');
            if (f.Length >= 4 && double.Parse(f[3], CultureInfo.InvariantCulture) >= 0.002)
            {
                waits++;
            }
        }
        return waits;
    }

    private static double Latency(string wav, string e2e, string outDir)
    {
        var touches = Directory.GetFiles(outDir, "touch-*.json").Order().ToArray();
        using var p = Program.Start("python3", [Path.Combine(e2e, "capture", "analyse.py"), wav, "--touches", .. touches]);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            const string Head = "latency frame to sink: median ";
            if (line.StartsWith(Head, StringComparison.Ordinal))
            {
                return double.Parse(line[Head.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return double.NaN;
    }
}

/// <summary>The game's closing mark: what a frame allocated on the main thread once warm (script steps left
/// out), the collections of the run and their longest pause.</summary>
internal readonly record struct RunMark(double AllocPerFrame, int AllocatingFrames, int Collections, double LongestPauseMs)
{
    public static RunMark Read(TextReader output)
    {
        var mark = new RunMark(double.NaN, -1, -1, double.NaN);
        string? line;
        while ((line = output.ReadLine()) != null)
        {
            if (line.StartsWith("mark run ", StringComparison.Ordinal))
            {
                mark = new RunMark(Field(line, "alloc-bytes-per-frame"), (int)Field(line, "allocating-frames"), (int)Field(line, "gc0"), Field(line, "gc-pause-max-ms"));
            }
        }
        return mark;
    }

    private static double Field(string line, string name)
    {
        var at = line.IndexOf(name + "=", StringComparison.Ordinal);
        return at < 0 ? double.NaN : double.Parse(line[(at + name.Length + 1)..].Split(' ')[0], CultureInfo.InvariantCulture);
    }
}
