namespace Pairline.Desktop.Sound;

/// <summary>
/// Keeps the mixer ahead of whatever output it feeds, and counts the periods that were not ready in time,
/// from our own side: an output that never reports running dry (a sound server, a pipe) still had a gap.
/// The output consumes at its rate; from what was written and a wall clock the pacer knows when each frame
/// is due. A block handed over after its due time is a miss: the lead then grows by a period (up to what
/// the output can hold) and, after a while without a miss, shrinks back one period at a time. Between
/// writes the feeder sleeps down to the lead, so the delay from a request to its sound stays short.
/// All times are seconds of one monotonic clock; no output call is made here.
/// </summary>
public sealed class FeedPacer
{
    /// <summary>A block this late or later counts as a miss (a little jitter of the clocks is not one).</summary>
    public const double Tolerance = 0.0005;
    /// <summary>Time without a miss before the lead shrinks by one period.</summary>
    public const double ShrinkAfter = 4.0;

    private readonly int rate;
    private readonly int period;
    private readonly int minLead;
    private readonly int maxLead;
    // The frame at which the output stands at anchorTime; NaN until the first write.
    private long anchorFrame;
    private double anchorTime = double.NaN;
    private double lastChange;

    /// <param name="capacity">Frames the output holds at most (its buffer).</param>
    /// <param name="lead">Frames to keep queued normally; a miss adds a period, up to one period below the capacity.</param>
    public FeedPacer(int rate, int period, int capacity, int lead)
    {
        this.rate = rate;
        this.period = period;
        capacity = Math.Max(capacity, period);
        minLead = Math.Clamp(lead, period, capacity);
        maxLead = Math.Max(minLead, capacity - period);
        Lead = minLead;
    }

    /// <summary>Frames handed to the output so far.</summary>
    public long Written { get; private set; }
    /// <summary>Blocks that came after their due time.</summary>
    public int Misses { get; private set; }
    /// <summary>Seconds the output went without data, over all misses.</summary>
    public double MissedSeconds { get; private set; }
    /// <summary>Frames the feeder keeps queued now.</summary>
    public int Lead { get; private set; }
    public int MaxLead => maxLead;

    /// <summary>When the next block to write is due to play (NaN before the first write).</summary>
    public double DueTime => anchorTime + (double)(Written - anchorFrame) / rate;

    /// <summary>Frames still queued in the output at <paramref name="now"/>, by our clock.</summary>
    public double Queued(double now) => double.IsNaN(anchorTime) ? 0 : Math.Max(0, (DueTime - now) * rate);

    /// <summary>
    /// Call right before a block is handed over. True when it comes late: the output went dry meanwhile
    /// (it plays this block from now on).
    /// </summary>
    public bool BeforeWrite(double now)
    {
        if (double.IsNaN(anchorTime))
        {
            Anchor(now);
            lastChange = now;
            return false;
        }
        var late = now - DueTime;
        if (late < Tolerance)
        {
            if (Lead > minLead && now - lastChange >= ShrinkAfter)
            {
                Lead -= period;
                lastChange = now;
            }
            return false;
        }
        Misses++;
        MissedSeconds += late;
        Anchor(now);
        Lead = Math.Min(maxLead, Lead + period);
        lastChange = now;
        return true;
    }

    /// <summary>Call when the output took the block.</summary>
    public void AfterWrite(int frames) => Written += frames;

    /// <summary>
    /// What the output says it still holds, taken as a floor: an output may count less than is queued
    /// beyond it (a pipe after it), never more. Keeps our clock from drifting ahead of a slower device.
    /// </summary>
    public void Observe(double now, long queuedAtLeast)
    {
        if (!double.IsNaN(anchorTime) && queuedAtLeast > Queued(now))
        {
            anchorFrame = Written;
            anchorTime = now + (double)queuedAtLeast / rate;
        }
    }

    /// <summary>
    /// The output itself reported running dry before the block just written: a miss, unless our clock
    /// had already seen it as late.
    /// </summary>
    public void OutputRanDry(double now, bool countedAlready)
    {
        if (!countedAlready)
        {
            Misses++;
            Lead = Math.Min(maxLead, Lead + period);
            lastChange = now;
        }
        anchorFrame = Written;
        anchorTime = now;
    }

    /// <summary>Seconds to sleep before rendering the next block, so that only the lead stays queued.</summary>
    public double SleepFor(double now)
    {
        var excess = Queued(now) - Lead;
        return excess > 0 ? excess / rate : 0;
    }

    private void Anchor(double now)
    {
        anchorFrame = Written;
        anchorTime = now;
    }
}
