/*
 * Checks that one data folder admits one running instance, and that a later start can ask the
 * first to come to the front. SingleInstance.Take hands out the lock, AskForFront leaves a
 * request, and the holder peeks with HasUnseenRequest or consumes with FrontRequested. Each test
 * works in its own temporary folder, deleted by Dispose.
 */
using Pairline.Desktop.Services;

namespace Pairline.Desktop.Tests;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pairline-instance-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheLockIsHeldUntilReleasedAndEachFrontRequestIsSeen()
    {
        var log = new List<string>();
        using (var first = SingleInstance.Take(dir, log.Add, out var running))
        {
            Assert.False(running);
            Assert.NotNull(first);
            // A second Take while the lock is held gives null and sets running, which tells
            // "already running" apart from success.
            Assert.Null(SingleInstance.Take(dir, log.Add, out running));
            Assert.True(running, string.Join("\n", log));

            Assert.False(first.FrontRequested());
            Assert.False(first.HasUnseenRequest());
            for (var request = 0; request < 2; request++)
            {
                Thread.Sleep(1100); // a new time stamp even where they are coarse
                SingleInstance.AskForFront(dir);
                // Seen by the resting window's waker without taking it, then taken once.
                Assert.True(first.HasUnseenRequest(), $"request {request} was not seen waiting");
                // This call consumes the request, so the peek on the next line must be false
                // again.
                Assert.True(SpinWait.SpinUntil(first.FrontRequested, TimeSpan.FromSeconds(20)), $"request {request} was not seen");
                Assert.False(first.HasUnseenRequest());
            }
        }
        // Leaving the using block above released the lock, so the folder can be taken anew.
        using var again = SingleInstance.Take(dir, log.Add, out var stillRunning);
        Assert.False(stillRunning);
        Assert.NotNull(again);
        Assert.True(log.Count == 0, string.Join("\n", log));
    }

    [Fact]
    public void ALinkPlantedAsTheLockIsKeptAsideNotLockedThrough()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var outside = Path.Combine(dir, "outside");
        File.WriteAllText(outside, "mine");
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, SingleInstance.LockFile), outside);
        var log = new List<string>();
        using var held = SingleInstance.Take(data, log.Add, out var running);
        Assert.NotNull(held);
        Assert.False(running);
        // A null LinkTarget means the lock's path is no longer a link; the file it pointed to must
        // keep its text, and the single log line reports the event.
        Assert.Null(new FileInfo(Path.Combine(data, SingleInstance.LockFile)).LinkTarget);
        Assert.Equal("mine", File.ReadAllText(outside));
        Assert.Single(log);
    }
}
