using Pairline.Desktop.Sound;

namespace Pairline.Desktop.Tests;

public class MixerTests
{
    private const int Rate = 48000;
    private static readonly string[] Names = ["Music", "Tick", "Win", "Cat"];

    private static Mixer NewMixer() => new(Rate, Names, ["Win", "Cat"], ["Music"]);

    /// <summary>A steady sine: cut anywhere, it would jump.</summary>
    private static float[] Sine(float seconds, float freq, float level = 0.5f) =>
        Enumerable.Range(0, (int)(seconds * Rate)).Select(i => level * MathF.Sin(MathF.Tau * freq * i / Rate)).ToArray();

    private static float[] Render(Mixer m, int frames, int block = 240)
    {
        var o = new float[frames];
        for (var at = 0; at < frames; at += block)
        {
            m.Render(o.AsSpan(at, Math.Min(block, frames - at)));
        }
        return o;
    }

    private static float MaxStep(float[] s) => Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));

    [Fact]
    public void ReplayingASoundingSoundAddsAVoiceAndNeverJumps()
    {
        var m = NewMixer();
        m.SetClip(1, Sine(0.2f, 300));
        var o = new float[Rate / 2];
        var block = 240;
        var most = 0;
        for (var at = 0; at < o.Length; at += block)
        {
            // A replay every 20 ms, as a fast drag asks for a tick per frame.
            if (at % 960 == 0 && at < Rate / 4)
            {
                m.Play(1, m.Position + 17);
            }
            m.Render(o.AsSpan(at, block));
            most = Math.Max(most, m.CountVoices(1));
        }
        Assert.Equal(Mixer.VoicesPerSound, most);
        // Three voices of a 300 Hz sine, and one fading out for the newest, move at most this much per
        // sample; a restart would jump by up to 0.35.
        var bound = (Mixer.VoicesPerSound + 1) * 0.5f * Mixer.Volume * MathF.Tau * 300 / Rate;
        Assert.True(MaxStep(o) < bound * 1.2f, $"step {MaxStep(o):F4}, bound {bound:F4}");
        // Every voice ran out: silence at the end.
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void AStartLandsOnItsFrameWhateverTheBlockBoundaries()
    {
        var m = NewMixer();
        var click = new float[50];
        click[0] = 1;
        m.SetClip(1, click);
        m.Play(1, 100);
        m.Play(1, 335);
        m.Play(1, 1000);
        var o = Render(m, 1200, block: 240);
        var onsets = Enumerable.Range(0, o.Length).Where(i => o[i] != 0).ToArray();
        Assert.Equal([100, 335, 1000], onsets);
        // Asked for in the past: it starts at once.
        m.Play(1, 5);
        Assert.NotEqual(0f, Render(m, 10)[0]);
    }

    [Fact]
    public void TheMusicWaitsForItsSamplesLoopsSeamlesslyAndPausesAndStopsSoftly()
    {
        var m = NewMixer();
        m.Play(0);
        Assert.All(Render(m, 480), v => Assert.Equal(0f, v));
        // 100 Hz: a whole number of periods in the loop, so it is periodic.
        var loop = Sine(0.1f, 100);
        m.SetClip(0, loop);
        var o = Render(m, Rate / 2);
        Assert.Equal(0f, o[0]);
        Assert.True(MaxStep(o) < 0.5f * Mixer.Volume * MathF.Tau * 100 / Rate * 1.1f);
        // Past the fade in, the loop plays over and over: the same sample a loop later.
        Assert.Equal(o[Rate / 4], o[Rate / 4 + loop.Length], 5);

        m.Pause(0);
        var paused = Render(m, Rate / 5);
        Assert.True(MaxStep(paused) < 0.01f);
        Assert.All(paused[^480..], v => Assert.Equal(0f, v));
        m.Play(0);
        var resumed = Render(m, Rate / 5);
        Assert.True(MaxStep(resumed) < 0.01f);
        Assert.True(resumed[^960..].Max(MathF.Abs) > 0.3f);
        m.Stop(0);
        var stopped = Render(m, 960);
        Assert.True(MaxStep(stopped) < 0.02f);
        Assert.Equal(0, m.ActiveVoices);
        // Once stopped, playing again starts it from its beginning, fading in.
        m.Play(0);
        Assert.Equal(0f, Render(m, 1)[0]);
    }

    private static double Rms(float[] s, int from, int count) =>
        Math.Sqrt(s.Skip(from).Take(count).Average(v => (double)v * v));

    [Fact]
    public void ARewardLowersTheMusicAndANewerRewardLowersTheOlderOneForAMoment()
    {
        var m = NewMixer();
        m.SetClip(0, Sine(0.1f, 100, 0.2f));
        m.SetClip(2, Sine(0.3f, 1000, 0.4f));
        m.SetClip(3, Sine(0.3f, 700, 0.4f));
        m.Play(0);
        var before = Render(m, Rate / 2);
        var music = Rms(before, Rate / 4, Rate / 10);
        var start = m.Position;
        m.Play(2, start);
        var during = Render(m, Rate / 5);
        // The win alone, then with the music under it: the music's share has dropped near the duck level.
        var alone = Sine(0.3f, 1000, 0.4f).Select(v => v * Mixer.Volume).ToArray();
        var mixed = during.Select((v, i) => v - alone[i]).ToArray();
        Assert.InRange(Rms(mixed, Rate / 10, Rate / 20) / music, Mixer.DuckLevel * 0.9, Mixer.DuckLevel * 1.15);
        m.Play(3, m.Position);
        var both = Render(m, Rate / 20);
        var cat = Sine(0.3f, 700, 0.4f).Select(v => v * Mixer.Volume).ToArray();
        // 40 ms into the cat, the win (with the low music) is lowered too.
        var rest = both.Select((v, i) => v - cat[i]).ToArray();
        var winBefore = Rms(alone, Rate / 10, Rate / 50);
        Assert.True(Rms(rest, Rate / 40, Rate / 50) < 0.7 * winBefore);
        // Long after every reward: the music is back at its level.
        var after = Render(m, Rate);
        Assert.InRange(Rms(after, Rate * 3 / 4, Rate / 10) / music, 0.95, 1.05);
    }

    [Fact]
    public void ResamplingKeepsAToneCleanAndALoopSeamless()
    {
        const int from = 22050;
        // 9 kHz: its image of a careless rate change would sit at 13 kHz.
        var tone = Enumerable.Range(0, from / 4).Select(i => 0.5f * MathF.Sin(MathF.Tau * 9000 * i / from)).ToArray();
        var up = Resampler.Convert(tone, from, Rate);
        Assert.InRange(up.Length, Rate / 4 - 2, Rate / 4 + 1);
        double err = 0;
        var count = 0;
        for (var i = Rate / 20; i < up.Length - Rate / 20; i++)
        {
            var ideal = 0.5 * Math.Sin(2 * Math.PI * 9000 * i / Rate);
            err += (up[i] - ideal) * (up[i] - ideal);
            count++;
        }
        Assert.True(Math.Sqrt(err / count) < 0.5 * 1e-3, $"error {Math.Sqrt(err / count)}");
        // A loop of 440 Hz over 0.1 s (periodic) stays periodic across its seam.
        var loop = Enumerable.Range(0, from / 10).Select(i => 0.5f * MathF.Sin(MathF.Tau * 440 * i / from)).ToArray();
        var l = Resampler.Convert(loop, from, Rate, loop: true);
        Assert.Equal(Rate / 10, l.Length);
        Assert.True(MathF.Abs(l[0] - l[^1]) < 0.5f * MathF.Tau * 440 / Rate * 1.05f);
    }
}
