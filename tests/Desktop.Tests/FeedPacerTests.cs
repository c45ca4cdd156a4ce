using Pairline.Desktop.Sound;

namespace Pairline.Desktop.Tests;

public class FeedPacerTests
{
    private const int Rate = 48000;
    private const int Period = 240;

    /// <summary>An output on a virtual clock, as the feeder sees it.</summary>
    private interface IOutput
    {
        /// <summary>Takes a block at <paramref name="now"/>; returns when the write returned and whether it ran dry before it.</summary>
        (double Returned, bool RanDry) Write(double now, int frames);
        long Queued(double now);
        /// <summary>Times the listener waited 2 ms or more for data.</summary>
        int Waits { get; }
    }

    /// <summary>A card (or a sound server) that counts its queue, stops when dry and starts again with the next block.</summary>
    private sealed class Card(int capacity) : IOutput
    {
        private double queue;
        private double at;
        public int Waits { get; private set; }

        public (double, bool) Write(double now, int frames)
        {
            var played = (now - at) * Rate;
            var dry = played > queue + 0.002 * Rate;
            Waits += dry ? 1 : 0;
            queue = Math.Max(0, queue - played);
            at = now;
            var returned = now;
            if (queue + frames > capacity)
            {
                returned += (queue + frames - capacity) / Rate;
                queue = capacity - frames;
                at = returned;
            }
            queue += frames;
            return (returned, dry);
        }

        public long Queued(double now) => (long)Math.Max(0, queue - (now - at) * Rate);
    }

    /// <summary>
    /// A pipe to a listener on its own clock, which after a short gap takes what comes at once until it has
    /// caught up (the recording sink); it cannot say what it holds.
    /// </summary>
    private sealed class Pipe(int capacity) : IOutput
    {
        private double start = double.NaN;
        private double written;
        private double lastWrite;
        public int Waits { get; private set; }

        public (double, bool) Write(double now, int frames)
        {
            if (double.IsNaN(start))
            {
                start = now;
            }
            var wanted = (now - start) * Rate;
            if (wanted - written > 0.002 * Rate)
            {
                // It has had all there was and wanted more: it waited since the last block, if that was a while ago.
                Waits += now - lastWrite >= 0.002 ? 1 : 0;
                if (wanted - written > 0.05 * Rate)
                {
                    start = now - written / Rate; // a long stall: it starts its clock again
                }
            }
            lastWrite = now;
            var consumed = Math.Min(written, (now - start) * Rate);
            var returned = now;
            if (written + frames - consumed > capacity)
            {
                returned = start + (written + frames - capacity) / Rate;
            }
            written += frames;
            return (returned, false);
        }

        public long Queued(double now) => 0;
    }

    /// <summary>A sink that takes everything at once and never waits.</summary>
    private sealed class Null : IOutput
    {
        public int Waits => 0;
        public (double, bool) Write(double now, int frames) => (now, false);
        public long Queued(double now) => 0;
    }

    /// <summary>
    /// The sound thread's loop on a virtual clock: mix, write, sleep as told, and wake <paramref name="wakeLate"/>
    /// seconds late on the given block (the scheduler, a pause). Returns the pacer and the time fed.
    /// </summary>
    private static FeedPacer Feed(IOutput output, int buffer, double seconds, Func<int, double> wakeLate, Action<double, FeedPacer>? each = null)
    {
        var pacer = new FeedPacer(Rate, Period, buffer, lead: 2 * Period);
        var now = 0.0;
        for (var block = 0; now < seconds; block++)
        {
            now += 0.0002; // the mix itself
            var late = pacer.BeforeWrite(now);
            var (returned, dry) = output.Write(now, Period);
            if (dry)
            {
                pacer.OutputRanDry(returned, late);
            }
            pacer.AfterWrite(returned, Period, returned - now, output.Queued(returned));
            now = returned;
            each?.Invoke(now, pacer);
            now += pacer.SleepFor(now) + wakeLate(block);
        }
        return pacer;
    }

    public static TheoryData<string, Func<int, double>, int, int> Stalls => new()
    {
        // name, lateness per block, misses, lead periods at the end (2 s of feeding a card of 8 periods)
        { "steady, 1 ms of jitter", b => 0.001 * (b % 2), 0, 2 },
        { "one wake 8 ms late: inside the lead", b => b == 100 ? 0.008 : 0, 0, 2 },
        { "one 30 ms stall", b => b == 100 ? 0.030 : 0, 1, 3 },
        { "12 ms stalls again and again: the grown lead holds them", b => b % 40 == 39 ? 0.012 : 0, 1, 3 },
        { "stalls longer each time grow the lead each time", b => b == 50 ? 0.012 : b == 120 ? 0.017 : b == 200 ? 0.022 : 0, 3, 5 },
        { "the lead stops one period below what the card holds", b => b % 30 == 29 ? 0.060 : 0, -1, 7 },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void On_a_card_late_blocks_are_counted_as_the_card_saw_them_and_grow_the_lead(string name, Func<int, double> wakeLate, int misses, int leadPeriods)
    {
        var card = new Card(8 * Period);
        var pacer = Feed(card, 8 * Period, 2.0, wakeLate);
        if (misses >= 0)
        {
            Assert.True(misses == pacer.Misses, $"{name}: {pacer.Misses} misses");
        }
        Assert.True(card.Waits == pacer.Misses, $"{name}: the card waited {card.Waits} times, {pacer.Misses} counted");
        Assert.True(leadPeriods * Period == pacer.Lead, $"{name}: lead {pacer.Lead / Period} periods");
    }

    [Fact]
    public void On_a_card_the_lead_shrinks_back_after_quiet_seconds_and_the_queue_stays_short()
    {
        Func<int, double> twoStalls = b => b is 20 or 60 ? 0.040 : 0;
        Assert.Equal(4 * Period, Feed(new Card(8 * Period), 8 * Period, 1.0, twoStalls).Lead);
        var later = Feed(new Card(8 * Period), 8 * Period, 1.0 + 2 * FeedPacer.ShrinkAfter + 0.5, twoStalls);
        Assert.Equal(2, later.Misses);
        Assert.Equal(2 * Period, later.Lead);
        var card = new Card(8 * Period);
        var most = 0L;
        Feed(card, 8 * Period, 2.0, _ => 0, (now, _) => most = Math.Max(most, card.Queued(now)));
        Assert.InRange(most, 2 * Period, 3 * Period);
    }

    [Theory]
    [InlineData(false, 3)] // the grown lead shrinks back between pauses: each one is late again
    [InlineData(true, 1)] // told of the pause, the lead outlasts the next ones: only the first is late
    public void On_a_card_a_pause_of_the_process_keeps_the_lead_up_for_the_next_one(bool told, int misses)
    {
        // A 12 ms pause (a collection stopping this thread) every 6 s, for 20 s.
        const int Every = 1200;
        var block = 0;
        var pacer = Feed(new Card(8 * Period), 8 * Period, 20.0, b => b % Every == Every - 1 ? 0.012 : 0, (now, p) =>
        {
            if (told && block++ % Every == 0 && block > 1)
            {
                p.CoverPause(now, 0.012);
            }
        });
        Assert.Equal(misses, pacer.Misses);
        if (told)
        {
            // 12 ms and a period, in whole periods.
            Assert.Equal(4 * Period, pacer.Lead);
        }
    }

    [Fact]
    public void Through_a_pipe_that_cannot_count_a_gap_is_counted_once_and_the_feeder_catches_up()
    {
        // After the stall the listener takes data at once until it caught up: a feeder that slept by its own
        // clock then would starve it on every block from then on.
        var pipe = new Pipe(2 * Period);
        var pacer = Feed(pipe, 2 * Period, 3.0, b => b == 200 ? 0.030 : 0);
        Assert.Equal((1, 1), (pacer.Misses, pipe.Waits));
        // A pipe deeper than our clock lets us run ahead never pushes back: the clock paces, and after the
        // gap it must not hold the feeder back while the listener catches up.
        var deep = new Pipe(8 * Period);
        var paced = Feed(deep, 2 * Period, 3.0, b => b == 200 ? 0.045 : 0);
        Assert.Equal((1, 1), (paced.Misses, deep.Waits));
        var steady = new Pipe(2 * Period);
        Assert.Equal((0, 0), (Feed(steady, 2 * Period, 3.0, b => 0.001 * (b % 3)).Misses, steady.Waits));
    }

    [Fact]
    public void A_sink_that_takes_everything_at_once_is_fed_at_real_time()
    {
        var pacer = Feed(new Null(), 2 * Period, 2.0, _ => 0);
        Assert.InRange(pacer.Written, 2.0 * Rate, 2.0 * Rate + 5 * Period);
        Assert.Equal(0, pacer.Misses);
    }
}
