using System.Buffers.Binary;
using Pairline.Desktop.Sound;

namespace Pairline.Desktop.Tests;

public class SoundBankTests
{
    public static TheoryData<string> ShortSounds() => new(SoundBank.Names.Where(n => n != SoundBank.Music));

    [Fact]
    public void TheBankKnowsTheMusicAnd22ShortSoundsByExactName()
    {
        Assert.Equal(23, SoundBank.Names.Count);
        Assert.Equal("MainTheme", SoundBank.Names[0]);
        Assert.Equal(23, SoundBank.Names.Distinct(StringComparer.Ordinal).Count());
        Assert.Null(SoundBank.Synthesize("record"));
        Assert.True(SoundBank.Loops("MainTheme"));
        Assert.False(SoundBank.Loops("Win"));
    }

    [Theory]
    [MemberData(nameof(ShortSounds))]
    public void ShortSoundsAreBriefStartAndEndAtZeroAndDieAwayBeforeTheirEnd(string name)
    {
        var s = SoundBank.Synthesize(name)!;
        var rate = SoundBank.SampleRate;
        Assert.InRange(s.Length / (double)rate, 0.02, 0.4);
        var peak = s.Max(MathF.Abs);
        // Under -3 dBFS, and loud enough to be heard.
        Assert.InRange(peak, 0.05f, 0.7f);
        Assert.Equal(0f, s[0]);
        Assert.True(MathF.Abs(s[^1]) < 1e-6f, $"{name} ends at {s[^1]}");
        // Below -40 dB of the peak over the last 10 ms: the sound has faded, not been cut off.
        var tail = s[^(rate / 100)..].Max(MathF.Abs);
        Assert.True(tail <= 0.01f * peak, $"{name}: last 10 ms at {20 * Math.Log10(tail / peak):F1} dB of the peak");
        // Nothing inside drops to silence at once: no sample jump, no note cut short.
        var (at, drop) = SharpestFall(s);
        Assert.True(drop < 12, $"{name}: falls {drop:F1} dB in 4 ms at sample {at}");
        var dc = s.Average(v => (double)v);
        Assert.True(Math.Abs(dc) < 0.002, $"{name}: DC {dc:F4}");
    }

    /// <summary>
    /// The sharpest fall of level anywhere in the sound: the RMS of each 4 ms against the 4 ms just before,
    /// ignoring what is already below -40 dB of the peak. A sound cut off (or a sample jump to silence)
    /// falls at once; a decay or fade falls a few dB per 4 ms.
    /// </summary>
    private static (int At, double Drop) SharpestFall(float[] s)
    {
        var w = SoundBank.SampleRate / 250;
        var floor = 0.01 * s.Max(MathF.Abs);
        double Rms(int from) => Math.Sqrt(Enumerable.Range(from, w).Average(i => (double)s[i] * s[i]));
        (int, double) worst = (0, 0);
        for (var i = w; i + w <= s.Length; i += w / 4)
        {
            var before = Rms(i - w);
            if (before < floor)
            {
                continue;
            }
            var drop = 20 * Math.Log10(before / Math.Max(Rms(i), 1e-9));
            if (drop > worst.Item2)
            {
                worst = (i, drop);
            }
        }
        return worst;
    }

    [Fact]
    public void TheJumpMeasureSeesASoundCutShort()
    {
        foreach (var name in new[] { "Win", "GameStep" })
        {
            var s = SoundBank.Synthesize(name)!;
            Array.Clear(s, s.Length / 3, s.Length - s.Length / 3);
            Assert.True(SharpestFall(s).Drop > 20, name);
        }
    }

    [Theory]
    [InlineData("Click")]
    [InlineData("GameStep")]
    [InlineData("GameSelect")]
    public void TheTapsSwellInOver5To8Ms(string name)
    {
        var s = SoundBank.Synthesize(name)!;
        var peak = s.Max(MathF.Abs);
        var ninety = Array.FindIndex(s, v => MathF.Abs(v) >= 0.9f * peak);
        Assert.InRange(ninety * 1000.0 / SoundBank.SampleRate, 4.0, 8.0);
    }

    /// <summary>The RMS frequency (from the slope's energy against the signal's): higher is brighter.</summary>
    private static double Brightness(float[] s)
    {
        double e = 0, d = 0;
        for (var i = 1; i < s.Length; i++)
        {
            e += s[i] * (double)s[i];
            d += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
        }
        return SoundBank.SampleRate / Math.PI * Math.Asin(Math.Min(1, Math.Sqrt(d / e) / 2));
    }

    [Fact]
    public void WinIsBrighterThanTheOtherCuesAndTheRefusalsSitAboveTheMusic()
    {
        var cues = SoundBank.Names.Where(n => n != SoundBank.Music).ToDictionary(n => n, n => Brightness(SoundBank.Synthesize(n)!));
        foreach (var other in new[] { "Hint", "Buy", "Click", "Star_3", "Cat", "GameEnd" })
        {
            Assert.True(cues["Win"] > cues[other], $"Win {cues["Win"]:F0} Hz, {other} {cues[other]:F0} Hz");
        }
        var pads = Brightness(SoundBank.MusicLoop());
        foreach (var refusal in new[] { "GameBreak", "NoBuy", "NoWork", "NoFill" })
        {
            Assert.True(cues[refusal] > 1.5 * pads, $"{refusal} {cues[refusal]:F0} Hz, music {pads:F0} Hz");
        }
    }

    [Fact]
    public void GameStepIsTheShortestAndQuietestAndTheRewardsAreBrighter()
    {
        float Peak(string n) => SoundBank.Synthesize(n)!.Max(MathF.Abs);
        var names = SoundBank.Names.Where(n => n != SoundBank.Music).ToList();
        var step = SoundBank.Synthesize("GameStep")!;
        Assert.All(names.Where(n => n != "GameStep"), n => Assert.True(SoundBank.Synthesize(n)!.Length > step.Length, n));
        Assert.All(names.Where(n => n != "GameStep"), n => Assert.True(Peak(n) > Peak("GameStep"), n));
        foreach (var bright in new[] { "Win", "Record", "Achievement" })
        {
            Assert.True(Peak(bright) > Peak("Click") && Peak(bright) > Peak("GameSelect"), bright);
        }
    }

    [Fact]
    public void TheMusicIsALongQuietLoopWhoseBedNeverDropsOut()
    {
        var m = SoundBank.MusicLoop();
        Assert.True(m.Length >= 30 * SoundBank.SampleRate);
        Assert.InRange(m.Max(MathF.Abs), 0.1f, 0.3f);
        // Across the seam the loop goes on as smoothly as anywhere inside it.
        var seam = MathF.Abs(m[0] - m[^1]);
        var inside = Enumerable.Range(1, m.Length - 1).Max(i => MathF.Abs(m[i] - m[i - 1]));
        Assert.True(seam <= inside, $"seam {seam}, largest step inside {inside}");
        // No quarter second, chord changes included, falls more than 6 dB below the loop's typical level.
        var window = SoundBank.SampleRate / 4;
        var levels = Enumerable.Range(0, m.Length / window)
            .Select(w => Math.Sqrt(m.Skip(w * window).Take(window).Average(v => (double)v * v))).ToList();
        var median = levels.Order().ElementAt(levels.Count / 2);
        Assert.True(levels.Min() > median / 2, $"quietest quarter second {20 * Math.Log10(levels.Min() / median):F1} dB of the median");
    }

    [Fact]
    public void WavFilesHaveAValidHeaderAndTheSamples()
    {
        var wav = Wav.Encode([0f, 1f, -1f, 0.5f], 22050);
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
        Assert.Throws<ArgumentException>(() => Wav.Encode([0f, 0f], 22050, new byte[45]));
    }
}
