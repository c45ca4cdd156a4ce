namespace Pairline.Desktop.Sound;

/// <summary>Small additive synthesis helpers; every result is scaled to its peak, so nothing clips.</summary>
internal sealed class Synth
{
    private readonly int rate;
    private uint noiseState = 0x9E3779B9;

    public Synth(int rate) => this.rate = rate;

    private int Samples(float seconds) => Math.Max(2, (int)(seconds * rate));

    /// <summary>The time of the last of <paramref name="n"/> samples: envelopes end there at exactly zero.</summary>
    private float LastTime(int n) => (n - 1) / (float)rate;

    private float Noise()
    {
        // xorshift: deterministic, so every start-up sounds the same.
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>
    /// A raised-cosine attack, an exponential decay with time constant <paramref name="decay"/>, and a
    /// cosine fade over the last quarter (at least 12 ms): the sound starts and ends at exactly zero and
    /// has died away well before the last sample instead of being cut off.
    /// </summary>
    internal static float Envelope(float t, float length, float attack, float decay)
    {
        var a = attack > 0 && t < attack ? Smooth(t / attack) : 1f;
        var d = t < attack ? 1f : MathF.Exp(-(t - attack) / decay);
        var fade = MathF.Max(0.012f, length * 0.25f);
        var left = length - t;
        var tail = left >= fade ? 1f : left <= 0 ? 0f : Smooth(left / fade);
        return a * d * tail;
    }

    /// <summary>0 to 1 along half a cosine: no corner at either end.</summary>
    private static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    private static float Wave(float phase, bool triangle) =>
        triangle ? 2f / MathF.PI * MathF.Asin(MathF.Sin(phase)) : MathF.Sin(phase);

    public float[] Tone(float seconds, float freq, float peak, float attack, float decay,
        float harmonic2 = 0, float harmonic3 = 0, bool triangle = false, float detune = 0)
    {
        var n = Samples(seconds);
        var o = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var ph = MathF.Tau * freq * t;
            var v = Wave(ph, triangle) + harmonic2 * MathF.Sin(2 * ph) + harmonic3 * MathF.Sin(3 * ph);
            if (detune != 0)
            {
                v += Wave(MathF.Tau * (freq + detune) * t, triangle);
            }
            o[i] = v * Envelope(t, LastTime(n), attack, decay);
        }
        Normalize(o, peak);
        return o;
    }

    /// <summary>Notes one after another, each ringing on under the next.</summary>
    public float[] Arpeggio(float[] freqs, float step, float seconds, float peak,
        float harmonic2 = 0, float harmonic3 = 0, bool triangle = false, float decay = 0.07f, float attack = 0.004f)
    {
        var n = Samples(seconds);
        var o = new float[n];
        for (var k = 0; k < freqs.Length; k++)
        {
            var start = Samples(step * k);
            var f = freqs[k];
            var length = LastTime(n - start);
            for (var i = start; i < n; i++)
            {
                var t = (float)(i - start) / rate;
                var ph = MathF.Tau * f * t;
                var v = Wave(ph, triangle) + harmonic2 * MathF.Sin(2 * ph) + harmonic3 * MathF.Sin(3 * ph);
                o[i] += v * Envelope(t, length, attack, decay * (1 + 0.25f * k));
            }
        }
        Normalize(o, peak);
        return o;
    }

    public float[] Chord(float[] freqs, float seconds, float peak, float attack, float decay, float harmonic2 = 0)
    {
        var n = Samples(seconds);
        var o = new float[n];
        foreach (var f in freqs)
        {
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / rate;
                var ph = MathF.Tau * f * t;
                o[i] += (MathF.Sin(ph) + harmonic2 * MathF.Sin(2 * ph)) * Envelope(t, LastTime(n), attack, decay);
            }
        }
        Normalize(o, peak);
        return o;
    }

    /// <summary>A pitch glide from <paramref name="from"/> to <paramref name="to"/>, optionally with noise or a chorus voice.</summary>
    public float[] Glide(float seconds, float from, float to, float peak, float attack, float decay,
        float noise = 0, bool triangle = false, bool chorus = false, float harmonic2 = 0)
    {
        var n = Samples(seconds);
        var o = new float[n];
        double phase = 0, phase2 = 0;
        var lowpass = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var f = from + (to - from) * (t / seconds);
            phase += MathF.Tau * f / rate;
            phase2 += MathF.Tau * f * 1.006f / rate;
            var v = Wave((float)phase, triangle) + harmonic2 * MathF.Sin(2 * (float)phase);
            if (chorus)
            {
                v += 0.7f * MathF.Sin((float)phase2) + 0.25f * MathF.Sin(2 * (float)phase);
            }
            if (noise > 0)
            {
                lowpass += 0.25f * (Noise() - lowpass);
                v += noise * 3f * lowpass;
            }
            o[i] = v * Envelope(t, LastTime(n), attack, decay);
        }
        Normalize(o, peak);
        return o;
    }

    /// <summary>A small meowing glide with vibrato.</summary>
    public float[] Meow(float seconds, float peak)
    {
        var n = Samples(seconds);
        var o = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var x = t / seconds;
            var f = 650 + 420 * MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.3f)) - 120 * x;
            f *= 1 + 0.015f * MathF.Sin(MathF.Tau * 7 * t);
            phase += MathF.Tau * f / rate;
            var p = (float)phase;
            var v = MathF.Sin(p) + 0.45f * MathF.Sin(2 * p) + 0.2f * MathF.Sin(3 * p);
            o[i] = v * Envelope(t, LastTime(n), 0.03f, 0.085f);
        }
        Normalize(o, peak);
        return o;
    }

    /// <summary>
    /// A pad voice over [start, start+length) of a loop, wrapping past its end: an equal-power fade in and
    /// out over <paramref name="fade"/> samples, so pads laid end to end with that overlap keep the bed
    /// steady, with a slight beating second voice.
    /// </summary>
    public static void AddPad(float[] o, int start, int length, int fade, float freq, float level, int rate)
    {
        var w1 = MathF.Tau * freq / rate;
        var w2 = MathF.Tau * freq * 1.003f / rate;
        for (var k = 0; k < length; k++)
        {
            var edge = Math.Min(k, length - 1 - k);
            var env = edge >= fade ? 1f : MathF.Sin(MathF.PI / 2 * edge / fade);
            var i = ((start + k) % o.Length + o.Length) % o.Length;
            o[i] += level * env * (MathF.Sin(w1 * k) + 0.5f * MathF.Sin(w2 * k) + 0.15f * MathF.Sin(2 * w1 * k));
        }
    }

    public static void AddPluck(float[] o, int start, int length, float freq, float level, int rate)
    {
        var w = MathF.Tau * freq / rate;
        var end = Math.Min(o.Length, start + length);
        for (var i = start; i < end; i++)
        {
            var k = i - start;
            var t = (float)k / rate;
            var env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / 0.18f) * MathF.Min(1f, (float)(end - i) / (0.01f * rate));
            o[i] += level * env * MathF.Sin(w * k);
        }
    }

    public static void Normalize(float[] o, float peak)
    {
        var max = 0f;
        foreach (var v in o)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max <= 0)
        {
            return;
        }
        var g = peak / max;
        for (var i = 0; i < o.Length; i++)
        {
            o[i] *= g;
        }
    }
}
