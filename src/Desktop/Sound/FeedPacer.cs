namespace Pairline.Desktop.Sound;

/// <summary>
/// Keeps the mixer ahead of whatever output it feeds, and counts the periods that were not ready in time,
/// from our own side: an output that never reports running dry (a sound server, a pipe) still had a gap.
/// The output consumes at its rate; from what was written and a wall clock the pacer knows when each frame
/// is due, set right again by what the output tells: its own count of queued frames where it keeps one,
/// else a write that had to wait (the output was full). A block handed over after its due time is a miss:
/// the lead then grows by a period (up to what the output holds) and, after a while without a miss, shrinks
/// back one period at a time. An output that counts its queue is kept at the lead by sleeping, so the delay
/// from a request to its sound stays short; one that does not is paced by its own back-pressure.
/// All times are seconds of one monotonic clock; no output call is made here.
/// </summary>
public sealed class FeedPacer
{
    /// <summary>A block this late or later counts as a miss (a little jitter of the clocks is not one).</summary>
    public const double Tolerance = 0.001;
    /// <summary>Time without a miss before the lead shrinks by one period.</summary>
    public const double ShrinkAfter = 4.0;
    /// <summary>A write that took this long waited for room in the output.</summary>
    public const double Waited = 0.0003;
    /// <summary>How long the lead keeps covering a pause of the whole process once one was seen.</summary>
    public const double PauseHold = 30.0;

    private readonly int rate;
    private readonly int period;
    private readonly int minLead;
    private readonly int maxLead;
    private readonly int buffer;
    // The frame at which the output stands at anchorTime; NaN until the first write.
    private long anchorFrame;
    private double anchorTime = double.NaN;
    private double lastChange;
    private bool counts;
    // What an output without a count of its own held when a write had to wait, learnt at the first such write.
    private double full = double.NaN;
    // After a gap an output on its own clock may take data faster than its rate until it caught up: no
    // sleeping by our clock until it pushes back again (or we are far ahead).
    private bool catchingUp;
    // The lead that covers the longest pause of the process seen lately (a garbage collection stops this
    // thread too), and when it was seen.
    private int pauseLead;
    private double pauseSeenAt = double.NegativeInfinity;

    /// <param name="buffer">Frames the output's buffer holds.</param>
    /// <param name="lead">Frames to keep queued normally; a miss adds a period, up to one period below the buffer.</param>
    public FeedPacer(int rate, int period, int buffer, int lead)
    {
        this.rate = rate;
        this.period = period;
        this.buffer = Math.Max(buffer, period);
        minLead = Math.Clamp(lead, period, this.buffer);
        maxLead = Math.Max(minLead, this.buffer - period);
        Lead = minLead;
    }

    /// <summary>Frames handed to the output so far.</summary>
    public long Written { get; private set; }
    /// <summary>Blocks that came after their due time.</summary>
    public int Misses { get; private set; }
    /// <summary>Seconds the output went without data, over all misses.</summary>
    public double MissedSeconds { get; private set; }
    /// <summary>Frames the feeder keeps queued now (in an output that counts its queue).</summary>
    public int Lead { get; private set; }
    public int MaxLeadReached { get; private set; }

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
            var floor = now - pauseSeenAt < PauseHold ? pauseLead : minLead;
            if (Lead > floor && now - lastChange >= ShrinkAfter)
            {
                Lead -= period;
                lastChange = now;
            }
            return false;
        }
        Misses++;
        MissedSeconds += late;
        Anchor(now);
        Grow(now);
        catchingUp = !counts;
        return true;
    }

    /// <summary>
    /// Call when the output took the block: how long the write took, and what the output says it still
    /// holds (-1 when it cannot say). An output that says 0 while we know better counts nothing it is
    /// given (a pipe beyond it holds the data); one that has said more than 0 is believed from then on.
    /// </summary>
    public void AfterWrite(double now, int frames, double writeSeconds, long outputQueued)
    {
        Written += frames;
        counts |= outputQueued > 0;
        if (counts && outputQueued >= 0)
        {
            SetQueued(now, outputQueued);
        }
        else if (writeSeconds >= Waited)
        {
            catchingUp = false;
            // It had to wait for room: it is full. How full is learnt once, from the frames that went in
            // before the first wait and the time they took.
            if (double.IsNaN(full))
            {
                full = Math.Clamp(Queued(now), frames, 64.0 * buffer);
            }
            SetQueued(now, full);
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
            Grow(now);
        }
        Anchor(now);
    }

    /// <summary>
    /// Seconds to sleep before rendering the next block. An output that counts its queue is kept at the lead;
    /// one that does not paces us itself by making writes wait, unless it takes everything at once (a null
    /// sink): then our clock keeps the feeder to real time.
    /// </summary>
    public double SleepFor(double now)
    {
        if (!counts && !double.IsNaN(full))
        {
            // Its writes wait: it paces us. After a gap it may take more than its rate until it caught up,
            // which only its back-pressure tells.
            return 0;
        }
        if (catchingUp && Queued(now) < 16.0 * buffer)
        {
            return 0;
        }
        catchingUp = false;
        var excess = Queued(now) - (counts ? Lead : 2.0 * buffer);
        return excess > 0 ? excess / rate : 0;
    }

    /// <summary>
    /// The process was paused for <paramref name="seconds"/> (a garbage collection): from now on the lead covers
    /// such a pause and a period more, up to what the output holds, until none has been seen for
    /// <see cref="PauseHold"/> seconds. Before a miss rather than after it.
    /// </summary>
    public void CoverPause(double now, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * rate / period) * period + period;
        var lead = Math.Clamp(frames, minLead, maxLead);
        if (now - pauseSeenAt >= PauseHold || lead >= pauseLead)
        {
            pauseLead = lead;
        }
        pauseSeenAt = now;
        if (Lead < pauseLead)
        {
            Lead = pauseLead;
            MaxLeadReached = Math.Max(MaxLeadReached, Lead);
            lastChange = now;
        }
    }

    private void Grow(double now)
    {
        Lead = Math.Min(maxLead, Lead + period);
        MaxLeadReached = Math.Max(MaxLeadReached, Lead);
        lastChange = now;
    }

    private void SetQueued(double now, double frames)
    {
        anchorFrame = Written;
        anchorTime = now + frames / rate;
    }

    private void Anchor(double now)
    {
        anchorFrame = Written;
        anchorTime = now;
    }
}
