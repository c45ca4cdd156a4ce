using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pairline.DesktopBench;

/// <summary>
/// How long the first input after a still moment takes to reach a frame of the game: the pointer is moved by the X
/// test extension at a known moment, and the game (with PAIRLINE_MARKS=1) marks the frame that takes it in the same
/// clock. Measured on the resting game and on the same game with resting turned off (PAIRLINE_NO_SLEEP=1).
/// </summary>
internal static partial class Latency
{
    /// <summary>Milliseconds from each move to its frame, <paramref name="moves"/> moves spread over still moments.</summary>
    public static List<double> Measure(string exe, string[] args, bool rest, int moves)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("latency: no X display");
        }
        try
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
            psi.Environment["PAIRLINE_MARKS"] = "1";
            psi.Environment["PAIRLINE_NO_SLEEP"] = rest ? "" : "1";
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var frames = new System.Collections.Concurrent.BlockingCollection<long>();
            var visible = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line)
                {
                    return;
                }
                if (line.StartsWith("mark page-visible", StringComparison.Ordinal))
                {
                    visible.Set();
                }
                if (line.StartsWith("mark input-frame ticks=", StringComparison.Ordinal))
                {
                    frames.Add(long.Parse(line.Split(' ')[2]["ticks=".Length..], CultureInfo.InvariantCulture));
                }
            };
            p.BeginOutputReadLine();
            if (!visible.Wait(TimeSpan.FromSeconds(30)))
            {
                p.Kill();
                throw new InvalidOperationException("latency: the game showed no page");
            }
            var result = new List<double>();
            var random = new Random(1);
            Thread.Sleep(3000);
            for (var i = 0; i < moves; i++)
            {
                // At a random moment of the still time, so rests and frames are met at every phase.
                Thread.Sleep(700 + random.Next(600));
                while (frames.TryTake(out _))
                {
                }
                var sent = Stopwatch.GetTimestamp();
                XTestFakeRelativeMotionEvent(display, i % 2 == 0 ? 3 : -3, 0, 0);
                XFlush(display);
                if (frames.TryTake(out var at, TimeSpan.FromSeconds(2)))
                {
                    result.Add((at - sent) * 1000.0 / Stopwatch.Frequency);
                }
            }
            Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            if (!p.WaitForExit(20000))
            {
                p.Kill();
            }
            if (result.Count < moves / 2)
            {
                throw new InvalidOperationException($"latency: only {result.Count} of {moves} moves reached a frame");
            }
            return result;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeRelativeMotionEvent(IntPtr display, int dx, int dy, nuint delay);
}
