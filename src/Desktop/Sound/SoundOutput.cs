using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Pairline.Engine;

namespace Pairline.Desktop.Sound;

/// <summary>
/// The game's sound on the sound card. A thread of its own opens the device, mixes every source (music
/// included) and feeds the device; the frame loop only queues requests. So the music plays on through a
/// stalled or idle frame loop, and a sound's delay does not depend on when the next frame comes. Without
/// a device everything stays silent and every call is still accepted.
/// </summary>
public sealed class SoundOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Device period: 5 ms at 48 kHz. Two periods are kept queued (10 ms: a tick sounds about 25 ms after its
    /// frame); a device that counts its queue holds eight, room for the lead to grow after a late period.
    /// </summary>
    public const int PeriodFrames = 240;
    public const int Periods = 8;
    public const int LeadPeriods = 2;
    public const int PreferredRate = 48000;

    /// <summary>The cues that lower the music and each other while they sound.</summary>
    public static readonly string[] Rewards = ["Win", "Record", "Achievement", "Cat", "Star_1", "Star_2", "Star_3", "Level", "WOW"];

    private enum Kind
    {
        Play,
        Pause,
        Stop,
        Loop,
        Once,
    }

    private readonly record struct Request(Kind Kind, int Source, long At);

    private readonly Action<string> log;
    private readonly ConcurrentQueue<Request> requests = new();
    private readonly object clock = new();
    private Thread? thread;
    private volatile bool closing;
    private volatile bool failed;
    private long lastRenderTicks;
    private long lastRenderPosition = -1;
    private int rate = PreferredRate;
    private int period = PeriodFrames;

    public SoundOutput(Action<string> log) => this.log = log;

    /// <summary>True once a sound device is open.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Periods that were not ready when the device needed them, counted by the mixer's own clock.</summary>
    public int Misses => Volatile.Read(ref misses);

    private int misses;

    /// <summary>Starts the sound thread (call once the window shows; it opens the device itself).</summary>
    public void Open()
    {
        if (thread != null)
        {
            return;
        }
        thread = new Thread(Run) { Name = "sound", IsBackground = true, Priority = ThreadPriority.Highest };
        thread.Start();
    }

    public void Play(string source) => Send(Kind.Play, source);
    public void Pause(string source) => Send(Kind.Pause, source);
    public void Stop(string source) => Send(Kind.Stop, source);
    public void SetLoop(string source, bool loop) => Send(loop ? Kind.Loop : Kind.Once, source);

    private void Send(Kind kind, string source)
    {
        var index = IndexOf(source);
        if (index < 0)
        {
            log($"no sound named '{source}'");
            return;
        }
        if (failed)
        {
            return;
        }
        requests.Enqueue(new Request(kind, index, kind == Kind.Play ? StartFrame() : 0));
    }

    private static int IndexOf(string source)
    {
        var names = SoundBank.Names;
        for (var i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], source, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// The frame at which a sound asked for now begins: one period after the frame that is being played
    /// now. Every request waits the same time, so ticks asked for at an even pace sound at that pace.
    /// </summary>
    private long StartFrame()
    {
        lock (clock)
        {
            if (lastRenderPosition < 0)
            {
                return 0;
            }
            var since = Stopwatch.GetElapsedTime(lastRenderTicks).TotalSeconds;
            return lastRenderPosition + period + (long)(since * rate);
        }
    }

    private void Run()
    {
        var device = SoundDevice.Open(PreferredRate, PeriodFrames, Periods, out var problem);
        if (device != null && !device.CountsItsQueue())
        {
            // A device that cannot say what it holds may hide a whole buffer of delay (a file sink flushes
            // only full buffers): there the short buffer, and its own back-pressure paces the mixer. What it
            // holds when full is delay, not safety (the room beyond it keeps the slack), so its periods are
            // half as long.
            device.Dispose();
            device = SoundDevice.Open(PreferredRate, PeriodFrames / 2, LeadPeriods, out problem);
        }
        if (device == null)
        {
            failed = true;
            requests.Clear();
            log($"no sound device: sounds are silent ({SoundDevice.Wanted}: {problem})");
            SoundDevice.LetGo();
            return;
        }
        using (device)
        {
            rate = device.Rate;
            period = device.PeriodFrames;
            IsReady = true;
            var priority = SoundThreadPriority.Raise();
            log($"sound: {device.Name}, {device.Rate} Hz, {device.Channels} channels, period {device.PeriodFrames} frames, buffer {device.BufferFrames} frames, {priority}");
            var mixer = new Mixer(device.Rate, SoundBank.Names, Rewards, [SoundBank.Music]);
            // The bank is made only for a device (megabytes of samples), before the first write starts it, and
            // what making it left is collected then: a collection while the device is fed stops this thread
            // too, and that is a gap in the sound.
            var bank = Task.FromResult(Prepare(device.Rate));
            GC.Collect();
            try
            {
                Feed(device, mixer, bank);
            }
            catch (Exception e)
            {
                log($"sound stopped: {e.Message}");
            }
            failed = true;
        }
    }

    /// <summary>Synthesizes the bank and converts it to a device's rate.</summary>
    private static short[][] Prepare(int deviceRate)
    {
        var names = SoundBank.Names;
        var o = new short[names.Count][];
        if (OperatingSystem.IsWindows())
        {
            // One source after another: under Wine a parallel loop here brought the runtime down (an internal
            // error in a finalizer, every run); the bank is ready a little later and nothing else changes.
            for (var i = 0; i < names.Count; i++)
            {
                var samples = SoundBank.Synthesize(names[i])!;
                o[i] = Mixer.ToClip(Resampler.Convert(samples, SoundBank.SampleRate, deviceRate, loop: SoundBank.Loops(names[i])));
            }
            return o;
        }
        Parallel.For(0, names.Count, i =>
        {
            var samples = SoundBank.Synthesize(names[i])!;
            o[i] = Mixer.ToClip(Resampler.Convert(samples, SoundBank.SampleRate, deviceRate, loop: SoundBank.Loops(names[i])));
        });
        return o;
    }

    private void Feed(ISoundDevice device, Mixer mixer, Task<short[][]> bank)
    {
        var frames = device.PeriodFrames;
        var mono = new float[frames];
        var bytesPerSample = device.IsFloat ? 4 : 2;
        var block = new byte[frames * device.Channels * bytesPerSample];
        var pacer = new FeedPacer(device.Rate, frames, device.BufferFrames, LeadPeriods * frames);
        var clockStart = Stopwatch.GetTimestamp();
        double Now() => Stopwatch.GetElapsedTime(clockStart).TotalSeconds;
        var fadeIn = false;
        var closingFrom = -1L;
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var bankLoaded = false;
        while (true)
        {
            if (!bankLoaded && bank.IsCompleted)
            {
                bankLoaded = true;
                var clips = bank.Result;
                for (var i = 0; i < clips.Length; i++)
                {
                    mixer.SetClip(i, clips[i]);
                }
                log($"sound: {clips.Length} sources ready");
            }
            while (requests.TryDequeue(out var r))
            {
                switch (r.Kind)
                {
                    case Kind.Play: mixer.Play(r.Source, r.At); break;
                    case Kind.Pause: mixer.Pause(r.Source); break;
                    case Kind.Stop: mixer.Stop(r.Source); break;
                    case Kind.Loop: mixer.SetLoop(r.Source, true); break;
                    case Kind.Once: mixer.SetLoop(r.Source, false); break;
                }
            }
            if (closing && closingFrom < 0)
            {
                // Closing: everything fades out, then what is queued plays out.
                mixer.StopAll();
                closingFrom = mixer.Position;
            }
            if (closingFrom >= 0 && (mixer.ActiveVoices == 0 || mixer.Position - closingFrom > device.Rate / 10))
            {
                device.Drain();
                log($"sound: closed after {(double)mixer.Position / device.Rate:F1} s, {device.Underruns} underruns, {pacer.Misses} late periods"
                    + $" ({pacer.MissedSeconds * 1000:F0} ms without sound), lead at most {Math.Max(pacer.MaxLeadReached, pacer.Lead)} frames");
                return;
            }
            lock (clock)
            {
                lastRenderTicks = Stopwatch.GetTimestamp();
                lastRenderPosition = mixer.Position;
            }
            mixer.Render(mono);
            var before = Now();
            // Only a gap the device itself reports is faded over: our clock may call a block late that the
            // device still had data before, and a fade there would itself be the click.
            var late = pacer.BeforeWrite(before);
            if (fadeIn)
            {
                // The device ran dry: come back in softly rather than with a jump.
                for (var i = 0; i < frames; i++)
                {
                    mono[i] *= (float)i / frames;
                }
                fadeIn = false;
            }
            Interleave(mono, block, device.Channels, device.IsFloat);
            if (!device.Write(block, frames, out var underrun, out var problem))
            {
                log($"sound stopped: {problem}");
                return;
            }
            var after = Now();
            if (underrun)
            {
                pacer.OutputRanDry(after, late);
            }
            pacer.AfterWrite(after, frames, after - before, device.Queued());
            Volatile.Write(ref misses, pacer.Misses);
            if (GC.CollectionCount(0) is var seen && seen != collections)
            {
                // A collection stopped this thread as well: keep enough queued to outlast the next one like it.
                var total = GC.GetTotalPauseDuration();
                pacer.CoverPause(Now(), (total - paused).TotalSeconds / (seen - collections));
                (collections, paused) = (seen, total);
            }
            fadeIn = underrun;
            // Only the lead stays queued: a deeper queue would delay every sound; a device that takes data at
            // once (a null sink) must not make this thread spin either.
            var sleep = pacer.SleepFor(Now());
            if (sleep > 0.0005)
            {
                Thread.Sleep(TimeSpan.FromSeconds(sleep));
            }
        }
    }

    private static void Interleave(float[] mono, byte[] block, int channels, bool isFloat)
    {
        var span = block.AsSpan();
        if (isFloat)
        {
            var o = MemoryMarshal.Cast<byte, float>(span);
            for (var i = 0; i < mono.Length; i++)
            {
                for (var c = 0; c < channels; c++)
                {
                    o[i * channels + c] = mono[i];
                }
            }
            return;
        }
        for (var i = 0; i < mono.Length; i++)
        {
            var v = (short)MathF.Round(Math.Clamp(mono[i], -1f, 1f) * 32767f);
            for (var c = 0; c < channels; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[((i * channels + c) * 2)..], v);
            }
        }
    }

    public void Dispose()
    {
        if (thread == null)
        {
            return;
        }
        closing = true;
        // The fade and the buffer take a few tens of milliseconds; a hung device does not hold up the exit.
        thread.Join(TimeSpan.FromMilliseconds(500));
        thread = null;
    }
}
