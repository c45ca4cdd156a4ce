using Pairline.Desktop.Sound;

namespace Pairline.Desktop.Tests;

public class FeedPacerTests
{
    private const int Rate = 48000;
    private const int Period = 240;

    /// <summary>
    /// A feeder on a virtual clock: render, write, sleep as told, and wake <paramref name="wakeLate"/> seconds
    /// late on the given block (the scheduler, a pause). Returns the pacer and the largest queue seen.
    /// </summary>
    private static (FeedPacer Pacer, double MaxQueuedMs) Feed(double seconds, Func<int, double> wakeLate)
    {
        var pacer = new FeedPacer(Rate, Period, capacity: 8 * Period, lead: 2 * Period);
        var now = 0.0;
        var maxQueued = 0.0;
        for (var block = 0; now < seconds; block++)
        {
            now += 0.0002; // the mix itself
            pacer.BeforeWrite(now);
            pacer.AfterWrite(Period);
            maxQueued = Math.Max(maxQueued, pacer.Queued(now));
            now += pacer.SleepFor(now) + wakeLate(block);
        }
        return (pacer, maxQueued * 1000 / Rate);
    }

    public static TheoryData<string, Func<int, double>, int, int> Stalls => new()
    {
        // name, lateness per block, misses, lead periods at the end (2 s of feeding)
        { "steady, 1 ms of jitter", b => 0.001 * (b % 2), 0, 2 },
        { "one wake 8 ms late: inside the lead", b => b == 100 ? 0.008 : 0, 0, 2 },
        { "one 30 ms stall", b => b == 100 ? 0.030 : 0, 1, 3 },
        { "12 ms stalls again and again: the grown lead holds them", b => b % 40 == 39 ? 0.012 : 0, 1, 3 },
        { "stalls longer each time grow the lead each time", b => b == 50 ? 0.012 : b == 120 ? 0.017 : b == 200 ? 0.022 : 0, 3, 5 },
        { "the lead stops one period below what the device holds", b => b % 30 == 29 ? 0.060 : 0, -1, 7 },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void LateBlocksAreCountedAndGrowTheLead(string name, Func<int, double> wakeLate, int misses, int leadPeriods)
    {
        var (pacer, _) = Feed(2.0, wakeLate);
        if (misses >= 0)
        {
            Assert.True(misses == pacer.Misses, $"{name}: {pacer.Misses} misses");
        }
        Assert.True(leadPeriods * Period == pacer.Lead, $"{name}: lead {pacer.Lead / Period} periods");
    }

    [Fact]
    public void TheLeadShrinksBackAPeriodAtATimeAfterQuietSeconds()
    {
        // Two misses early on, then quiet: back to two periods after two quiet spells, the queue short again.
        var (early, _) = Feed(1.0, b => b is 20 or 60 ? 0.040 : 0);
        Assert.Equal(4 * Period, early.Lead);
        var (later, _) = Feed(1.0 + 2 * FeedPacer.ShrinkAfter + 0.5, b => b is 20 or 60 ? 0.040 : 0);
        Assert.Equal(2, later.Misses);
        Assert.Equal(2 * Period, later.Lead);
        var (_, steadyQueue) = Feed(2.0, _ => 0);
        Assert.InRange(steadyQueue, 9.9, 15.1);
    }

    [Fact]
    public void TheDeviceCountAndItsOwnUnderrunsCorrectTheClock()
    {
        var pacer = new FeedPacer(Rate, Period, 8 * Period, 2 * Period);
        pacer.BeforeWrite(0);
        pacer.AfterWrite(Period);
        // A device slower than our clock says it still holds more: that is the floor from now on.
        pacer.Observe(0.004, 3 * Period);
        Assert.Equal(3 * Period, pacer.Queued(0.004), 3);
        // A count below ours (a pipe beyond the device) changes nothing.
        pacer.Observe(0.005, 0);
        Assert.Equal(3 * Period - 48, pacer.Queued(0.005), 3);
        // An underrun the device reports while our clock saw no gap is a miss; one already counted is not twice.
        Assert.False(pacer.BeforeWrite(0.006));
        pacer.OutputRanDry(0.006, countedAlready: false);
        pacer.AfterWrite(Period);
        Assert.Equal(1, pacer.Misses);
        Assert.True(pacer.BeforeWrite(0.5));
        pacer.OutputRanDry(0.5, countedAlready: true);
        Assert.Equal(2, pacer.Misses);
        Assert.Equal(4 * Period, pacer.Lead);
    }
}
