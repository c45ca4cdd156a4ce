using System.Globalization;

namespace Pairline.Desktop;

/// <summary>
/// What the frame loop allocates on the main thread, frame by frame, leaving out what script steps allocate
/// (a state dump is the test's work, not the game's), and the collections seen meanwhile with their longest
/// pause. Read by the benchmarks through the marks; costs two counter reads a frame.
/// </summary>
internal sealed class FrameAllocations
{
    /// <summary>Frames at the start left out of the steady figure (the page's show, first layouts, warming caches).</summary>
    public const int WarmFrames = 120;

    private long frameStartBytes = -1;
    private long scriptStartBytes;
    private long scriptBytes;
    private long steadyBytes;
    private long steadyFrames;
    private long allocatingFrames;
    private long recentBytes;
    private long recentFrames;
    private int lastCollections;
    private TimeSpan longestPause;

    /// <summary>Bytes a frame allocated on average since <see cref="WarmFrames"/>, the last 180 frames at the 300-frame mark.</summary>
    public double RecentPerFrame => recentFrames == 0 ? double.NaN : (double)recentBytes / recentFrames;

    public void FrameBegins(long frame)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (frameStartBytes >= 0 && frame > WarmFrames)
        {
            var used = now - frameStartBytes - scriptBytes;
            steadyBytes += used;
            steadyFrames++;
            if (used > 0)
            {
                allocatingFrames++;
            }
            if (frame <= 300)
            {
                recentBytes += used;
                recentFrames++;
            }
        }
        frameStartBytes = now;
        scriptBytes = 0;
        var collections = GC.CollectionCount(0);
        if (collections != lastCollections)
        {
            lastCollections = collections;
            foreach (var pause in GC.GetGCMemoryInfo(GCKind.Any).PauseDurations)
            {
                if (pause > longestPause)
                {
                    longestPause = pause;
                }
            }
        }
    }

    public void ScriptBegins() => scriptStartBytes = GC.GetAllocatedBytesForCurrentThread();

    public void ScriptEnds() => scriptBytes += GC.GetAllocatedBytesForCurrentThread() - scriptStartBytes;

    public string Summary(long frames) => string.Create(CultureInfo.InvariantCulture,
        $"mark run frames={frames} alloc-bytes-per-frame={(steadyFrames == 0 ? double.NaN : (double)steadyBytes / steadyFrames):F0} allocating-frames={allocatingFrames}"
        + $" gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)}"
        + $" gc-pause-ms={GC.GetTotalPauseDuration().TotalMilliseconds:F1} gc-pause-max-ms={longestPause.TotalMilliseconds:F1}");
}
