using System.Diagnostics;
using System.Globalization;
using Pairline.Desktop.Services;
using Pairline.EndToEnd;
using Pairline.Game.Progress;

namespace Pairline.Desktop.Tests;

public class SaveCrashTests
{
    /// <summary>
    /// A child process saves the record in a loop and is killed (SIGKILL) at a random moment, a few hundred
    /// times. After each kill the file is the last finished save or the one being written, never a mix of
    /// two, and the start that follows leaves no temporary file behind.
    /// </summary>
    [Fact]
    public async Task KilledWhileSavingLeavesTheOldOrTheNewRecordAndNoTemporaryFile()
    {
        const int workers = 4;
        const int killsEach = 75;
        var child = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Pairline.E2ECheck.exe" : "Pairline.E2ECheck");
        var results = await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(() => Worker(child, w, killsEach))));
        Assert.Equal(workers * killsEach, results.Sum());
    }

    private static int Worker(string child, int seed, int kills)
    {
        var dir = Directory.CreateTempSubdirectory("pairline-crash-").FullName;
        var random = new Random(seed);
        var done = 0;
        ulong next = 1;
        try
        {
            for (var k = 0; k < kills; k++)
            {
                long lastDone = -1;
                using (var p = new Process { StartInfo = new ProcessStartInfo(child, ["save-loop", dir, next.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true, RedirectStandardError = true } })
                {
                    p.OutputDataReceived += (_, e) =>
                    {
                        if (long.TryParse(e.Data, CultureInfo.InvariantCulture, out var n))
                        {
                            Interlocked.Exchange(ref lastDone, n);
                        }
                    };
                    p.Start();
                    p.BeginOutputReadLine();
                    p.BeginErrorReadLine();
                    // Let it get going (the first save, then a random part of a later one).
                    var until = Stopwatch.StartNew();
                    while (Interlocked.Read(ref lastDone) < 0 && until.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited)
                    {
                        Thread.Sleep(1);
                    }
                    Thread.Sleep(random.Next(0, 25));
                    Assert.False(p.HasExited, "the saving child ended by itself");
                    p.Kill();
                    p.WaitForExit();
                }
                var printed = (ulong)Interlocked.Read(ref lastDone);
                Assert.True(lastDone > 0, "the child never finished a save");

                new FileDataFolder(dir).RemoveTemporaries(); // what the next start does
                var entries = Directory.GetFileSystemEntries(dir).Select(e => Path.GetFileName(e)!).ToArray();
                Assert.Equal(["usr"], entries);
                var user = UserDataFile.Decode(File.ReadAllBytes(Path.Combine(dir, "usr")));
                // The printed number may lag the file by the save in flight: old (printed) or new (one more).
                Assert.InRange(user.index, printed, printed + 1);
                UserDataFileAssert.Same(SaveLoop.Record(user.index), user);
                next = user.index + 1;
                done++;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return done;
    }
}

internal static class UserDataFileAssert
{
    public static void Same(UserData expected, UserData actual)
    {
        Assert.Equal(expected.index, actual.index);
        Assert.Equal(expected.hint, actual.hint);
        Assert.Equal(expected.timeInGame, actual.timeInGame);
        Assert.Equal(expected.achievements, actual.achievements);
        Assert.True(expected.levels_stars.AsSpan().SequenceEqual(actual.levels_stars), "levels_stars of two saves mixed");
        Assert.True(expected.levels_moves.AsSpan().SequenceEqual(actual.levels_moves), "levels_moves of two saves mixed");
    }
}
