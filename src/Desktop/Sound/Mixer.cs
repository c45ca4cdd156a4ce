namespace Pairline.Desktop.Sound;

/// <summary>
/// Mixes the game's sources into one mono stream, one block at a time, on the audio thread. Each short
/// sound has a few voices, so replaying one that still sounds starts a new voice while the old one rings
/// on (the oldest fades out over a few milliseconds when all are busy): nothing ever stops in one sample.
/// Stops and pauses fade too. Starts can be placed on an exact frame, so sounds asked for at an even pace
/// come out at that pace. The rewards lower the music while they sound, and each new reward briefly
/// lowers the ones already sounding, so each is heard.
/// </summary>
public sealed class Mixer
{
    public const int VoicesPerSound = 3;
    public const int MaxVoices = 32;
    /// <summary>Every source's level in the mix: a little headroom for a few sounds at once.</summary>
    public const float Volume = 0.7f;

    private sealed class Voice
    {
        public int Source = -1;
        public short[] Clip = [];
        public int Pos;
        public long StartAt;
        public long Serial;
        public float Fade = 1f;
        public float FadeStep;
        public long FadeFrom;
        public bool EndWhenSilent;
        public bool Paused;
        public float Duck = 1f;
        public long DipUntil;
        public bool Active => Source >= 0;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    // 16 bits a sample: the music loop alone would take 6 MiB as floats at 48 kHz.
    private readonly short[]?[] clips;
    private readonly bool[] loops;
    private readonly bool[] paused;
    private readonly bool[] wanted;
    private readonly bool[] rewards;
    private readonly float duckDown;
    private readonly float duckUp;
    private long serial;

    public Mixer(int rate, IReadOnlyList<string> names, IEnumerable<string> rewardNames, IEnumerable<string> loopNames)
    {
        Rate = rate;
        Names = names;
        clips = new short[]?[names.Count];
        loops = new bool[names.Count];
        paused = new bool[names.Count];
        wanted = new bool[names.Count];
        rewards = new bool[names.Count];
        foreach (var r in rewardNames)
        {
            if (IndexOf(r) is var i and >= 0)
            {
                rewards[i] = true;
            }
        }
        foreach (var l in loopNames)
        {
            if (IndexOf(l) is var i and >= 0)
            {
                loops[i] = true;
            }
        }
        for (var i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }
        duckDown = 1f - MathF.Exp(-1f / (0.012f * rate));
        duckUp = 1f - MathF.Exp(-1f / (0.1f * rate));
    }

    public int Rate { get; }
    public IReadOnlyList<string> Names { get; }

    /// <summary>Frames rendered so far.</summary>
    public long Position { get; private set; }

    /// <summary>Gain of the music while a reward sounds, and of a reward while a newer one begins.</summary>
    public const float DuckLevel = 0.45f;
    /// <summary>How long a new reward keeps the older ones lowered, in seconds.</summary>
    public const float DipSeconds = 0.15f;
    public const float FadeSeconds = 0.004f;
    /// <summary>Fade in of a looping source (the music) on start and resume, and out on pause.</summary>
    public const float LoopFadeSeconds = 0.05f;

    public int IndexOf(string name)
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Gives a source its samples (at <see cref="Rate"/>); a loop asked to play meanwhile starts now.</summary>
    public void SetClip(int source, float[] samples) => SetClip(source, ToClip(samples));

    /// <summary>As <see cref="SetClip(int, float[])"/>, with samples already in 16 bits (full scale 32767).</summary>
    public void SetClip(int source, short[] samples)
    {
        clips[source] = samples;
        if (wanted[source] && loops[source] && !paused[source] && CountVoices(source) == 0)
        {
            Start(source, Position);
        }
    }

    public bool HasClip(int source) => clips[source] != null;

    /// <summary>Samples of -1..1 in 16 bits, rounded, beyond full scale clamped.</summary>
    public static short[] ToClip(ReadOnlySpan<float> samples)
    {
        var o = new short[samples.Length];
        for (var i = 0; i < o.Length; i++)
        {
            o[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        }
        return o;
    }

    private const float FromClip = 1f / 32767f;

    public void SetLoop(int source, bool loop) => loops[source] = loop;

    /// <summary>Resumes a paused source; else starts it (a loop already sounding goes on as it is).</summary>
    public void Play(int source, long at = 0)
    {
        at = Math.Max(at, Position);
        wanted[source] = true;
        if (paused[source])
        {
            paused[source] = false;
            foreach (var v in voices)
            {
                if (v.Source == source && v.Paused)
                {
                    v.Paused = false;
                    FadeTo(v, 1f, at, loops[source] ? LoopFadeSeconds : FadeSeconds);
                }
            }
            if (CountVoices(source) > 0)
            {
                return;
            }
        }
        if (clips[source] == null)
        {
            return;
        }
        if (loops[source] && CountVoices(source) > 0)
        {
            return;
        }
        Start(source, at);
    }

    public void Pause(int source)
    {
        if (!wanted[source])
        {
            return;
        }
        paused[source] = true;
        foreach (var v in voices)
        {
            if (v.Source == source && !v.EndWhenSilent)
            {
                v.Paused = true;
                FadeTo(v, 0f, Position, loops[source] ? LoopFadeSeconds : FadeSeconds);
            }
        }
    }

    public void Stop(int source)
    {
        wanted[source] = false;
        paused[source] = false;
        foreach (var v in voices)
        {
            if (v.Source == source)
            {
                Release(v, Position);
            }
        }
    }

    /// <summary>Fades every voice out (for closing the device without a click).</summary>
    public void StopAll()
    {
        for (var i = 0; i < Names.Count; i++)
        {
            Stop(i);
        }
    }

    /// <summary>Voices of a source still sounding or about to (not counting ones fading out for good).</summary>
    public int CountVoices(int source)
    {
        var n = 0;
        foreach (var v in voices)
        {
            n += v.Source == source && !v.EndWhenSilent ? 1 : 0;
        }
        return n;
    }

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in voices)
            {
                n += v.Active ? 1 : 0;
            }
            return n;
        }
    }

    private void Start(int source, long at)
    {
        // A fourth tick while three still ring: the oldest makes room, fading out as the new one begins.
        while (CountVoices(source) >= VoicesPerSound)
        {
            Voice? first = null;
            foreach (var v in voices)
            {
                if (v.Source == source && !v.EndWhenSilent && (first == null || v.Serial < first.Serial))
                {
                    first = v;
                }
            }
            Release(first!, at);
        }
        // A free slot; else the quietest one fading out; else (never with MaxVoices far above use) the oldest.
        Voice? free = null, fading = null, oldest = null;
        foreach (var v in voices)
        {
            if (!v.Active)
            {
                free = v;
                break;
            }
            if (v.EndWhenSilent && (fading == null || v.Fade < fading.Fade))
            {
                fading = v;
            }
            if (oldest == null || v.Serial < oldest.Serial)
            {
                oldest = v;
            }
        }
        var slot = free ?? fading ?? oldest!;
        slot.Source = source;
        slot.Clip = clips[source]!;
        slot.Pos = 0;
        slot.StartAt = at;
        slot.Serial = ++serial;
        slot.Paused = false;
        slot.EndWhenSilent = false;
        slot.Duck = 1f;
        slot.DipUntil = 0;
        if (loops[source])
        {
            // A loop may begin anywhere in its bed: it swells in.
            slot.Fade = 0f;
            FadeTo(slot, 1f, at, LoopFadeSeconds);
        }
        else
        {
            slot.Fade = 1f;
            slot.FadeStep = 0f;
        }
        if (rewards[source])
        {
            foreach (var v in voices)
            {
                if (v != slot && v.Active && rewards[v.Source])
                {
                    v.DipUntil = at + (long)(DipSeconds * Rate);
                }
            }
        }
    }

    private void Release(Voice v, long at)
    {
        v.EndWhenSilent = true;
        FadeTo(v, 0f, at, FadeSeconds);
    }

    private void FadeTo(Voice v, float target, long from, float seconds)
    {
        var step = 1f / Math.Max(1f, seconds * Rate);
        v.FadeStep = target > v.Fade ? step : target < v.Fade ? -step : 0f;
        v.FadeFrom = from;
    }

    /// <summary>Mixes the next <c>output.Length</c> frames into <paramref name="output"/> (overwritten).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var anyReward = false;
        foreach (var v in voices)
        {
            anyReward |= v.Active && rewards[v.Source] && !v.EndWhenSilent && v.StartAt < Position + output.Length;
        }
        foreach (var v in voices)
        {
            if (v.Active)
            {
                RenderVoice(v, output, anyReward);
            }
        }
        foreach (ref var s in output)
        {
            // A gentle ceiling, reached only when many loud sounds coincide: no hard clip.
            if (s > 0.8f)
            {
                s = 0.8f + 0.19f * MathF.Tanh((s - 0.8f) / 0.19f);
            }
            else if (s < -0.8f)
            {
                s = -0.8f - 0.19f * MathF.Tanh((-s - 0.8f) / 0.19f);
            }
        }
        Position += output.Length;
    }

    private void RenderVoice(Voice v, Span<float> output, bool anyReward)
    {
        var clip = v.Clip;
        var loop = loops[v.Source];
        var isMusic = loop && !rewards[v.Source];
        for (var i = 0; i < output.Length; i++)
        {
            var frame = Position + i;
            if (frame < v.StartAt)
            {
                continue;
            }
            if (frame >= v.FadeFrom && v.FadeStep != 0)
            {
                v.Fade += v.FadeStep;
                if (v.Fade >= 1f)
                {
                    v.Fade = 1f;
                    v.FadeStep = 0;
                }
                else if (v.Fade <= 0f)
                {
                    v.Fade = 0f;
                    v.FadeStep = 0;
                    if (v.EndWhenSilent)
                    {
                        v.Source = -1;
                        return;
                    }
                }
            }
            if (v.Paused && v.Fade <= 0f)
            {
                // Paused and silent: holds its place until resumed.
                return;
            }
            var duckTarget = isMusic ? (anyReward ? DuckLevel : 1f) : frame < v.DipUntil ? DuckLevel : 1f;
            v.Duck += (duckTarget - v.Duck) * (duckTarget < v.Duck ? duckDown : duckUp);
            output[i] += clip[v.Pos] * FromClip * v.Fade * v.Duck * Volume;
            if (++v.Pos >= clip.Length)
            {
                if (!loop)
                {
                    v.Source = -1;
                    return;
                }
                v.Pos = 0;
            }
        }
    }
}
