using System.Buffers.Binary;
using Pairline.Desktop.Sound;

namespace Pairline.Desktop.Tests;

public class SoundBankTests
{
    public static TheoryData<string> ShortSounds() => new(SoundBank.Names.Where(n => n != SoundBank.Music));

    [Fact]
    public void The_bank_knows_the_music_and_22_short_sounds_by_exact_name()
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
    public void Short_sounds_are_brief_soft_edged_and_never_clip(string name)
    {
        var s = SoundBank.Synthesize(name)!;
        Assert.InRange(s.Length / (double)SoundBank.SampleRate, 0.02, 0.4);
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.95f);
        // Soft attack and decay: the first and last samples are near silence.
        Assert.True(MathF.Abs(s[0]) < 0.02f, $"{name} starts with a click");
        Assert.True(MathF.Abs(s[^1]) < 0.02f, $"{name} ends with a click");
    }

    [Fact]
    public void GameStep_is_the_shortest_and_quietest_and_the_rewards_are_brighter()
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
    public void The_music_is_a_long_quiet_loop_that_joins_without_a_click()
    {
        var m = SoundBank.MusicLoop();
        Assert.True(m.Length >= 30 * SoundBank.SampleRate);
        Assert.InRange(m.Max(MathF.Abs), 0.1f, 0.3f);
        Assert.True(MathF.Abs(m[0] - m[^1]) < 0.01f);
    }

    [Fact]
    public void Wav_files_have_a_valid_header_and_the_samples()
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
