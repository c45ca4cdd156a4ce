namespace Pairline.Desktop.Sound;

/// <summary>
/// The game's sounds, synthesized in code: short cues under 0.4 s with soft attack and decay, and a calm
/// music loop. No audio file ships with the game.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;
    public const string Music = "MainTheme";

    /// <summary>Every source the game plays, the music first: the game's own list of sounds.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        .. Pairline.Game.Core.Sound.Music.Select(s => s.Name),
        .. Pairline.Game.Core.Sound.Effects.Select(s => s.Name),
    ];

    /// <summary>Length of the music loop in seconds.</summary>
    public const float MusicSeconds = 32f;

    public static bool Loops(string name) => name == Music;

    /// <summary>The samples of a source (-1..1), or null for an unknown name.</summary>
    public static float[]? Synthesize(string name)
    {
        var s = new Synth(SampleRate);
        switch (name)
        {
            case Music:
                return MusicLoop();
            // The taps (Click, GameSelect, GameStep) swell in over 6 ms: a soft tick, no splatter.
            case "Click":
                return s.Tone(0.06f, 1320, 0.32f, attack: 0.006f, decay: 0.009f, harmonic2: 0.25f);
            case "Slide":
                return s.Glide(0.18f, 420, 880, 0.28f, attack: 0.01f, decay: 0.035f, noise: 0.25f);
            case "Buy":
                return s.Arpeggio([1047f, 1319f, 1568f], 0.07f, 0.36f, 0.42f, harmonic2: 0.3f, decay: 0.04f);
            // The refusals sit above the music's pads and carry overtones, so they cut through it.
            case "NoBuy":
                return s.Arpeggio([587f, 440f], 0.12f, 0.3f, 0.4f, harmonic2: 0.3f, triangle: true, decay: 0.05f);
            case "NoFill":
                return s.Arpeggio([494f, 494f], 0.12f, 0.3f, 0.4f, harmonic2: 0.3f, triangle: true, decay: 0.05f);
            case "NoWork":
                return s.Tone(0.25f, 466, 0.38f, attack: 0.008f, decay: 0.045f, harmonic2: 0.3f, triangle: true, detune: 3f);
            case "NoADS":
                return s.Glide(0.3f, 520, 300, 0.38f, attack: 0.01f, decay: 0.055f, triangle: true);
            case "Hint":
                return s.Arpeggio([1568f, 2093f, 2637f], 0.06f, 0.34f, 0.36f, harmonic2: 0.15f, decay: 0.05f);
            case "Move":
                return s.Glide(0.12f, 320, 620, 0.28f, attack: 0.012f, decay: 0.022f, noise: 0.1f);
            case "GameSelect":
                return s.Tone(0.1f, 660, 0.32f, attack: 0.006f, decay: 0.016f, harmonic2: 0.2f);
            case "GameStep":
                return s.Tone(0.04f, 880, 0.1f, attack: 0.006f, decay: 0.005f);
            case "GameBreak":
                return s.Glide(0.15f, 520, 300, 0.34f, attack: 0.004f, decay: 0.028f, noise: 0.45f, harmonic2: 0.3f);
            case "GameEnd":
                return s.Arpeggio([784f, 1175f], 0.07f, 0.26f, 0.42f, harmonic2: 0.25f, decay: 0.045f);
            // The rewards ring longest and are the brightest: higher notes, more overtones.
            case "Win":
                return s.Arpeggio([1319f, 1568f, 2093f, 2637f], 0.06f, 0.39f, 0.58f, harmonic2: 0.35f, harmonic3: 0.12f, decay: 0.045f);
            case "Star_1":
                return s.Tone(0.25f, 659, 0.44f, attack: 0.004f, decay: 0.045f, harmonic2: 0.3f);
            case "Star_2":
                return s.Tone(0.25f, 784, 0.44f, attack: 0.004f, decay: 0.045f, harmonic2: 0.3f);
            case "Star_3":
                return s.Tone(0.25f, 1047, 0.44f, attack: 0.004f, decay: 0.045f, harmonic2: 0.3f);
            case "Record":
                return s.Arpeggio([784f, 1047f, 1319f, 1568f], 0.06f, 0.39f, 0.6f, harmonic2: 0.4f, harmonic3: 0.25f, decay: 0.045f);
            case "Level":
                return s.Arpeggio([523f, 784f], 0.1f, 0.3f, 0.34f, triangle: true, decay: 0.05f);
            case "Achievement":
                return s.Chord([1047f, 1319f, 1568f, 2093f], 0.39f, 0.6f, attack: 0.005f, decay: 0.075f, harmonic2: 0.35f);
            case "Cat":
                return s.Meow(0.35f, 0.4f);
            case "WOW":
                return s.Glide(0.38f, 300, 900, 0.45f, attack: 0.02f, decay: 0.075f, chorus: true);
            default:
                return null;
        }
    }

    /// <summary>
    /// A calm loop: four chords of soft pads, eight seconds each, with a quiet plucked figure. Each chord's
    /// pads cross-fade into the next over two seconds (the last into the first across the loop's seam), so
    /// the bed never drops out and the loop joins without a click.
    /// </summary>
    public static float[] MusicLoop()
    {
        var rate = SampleRate;
        var total = (int)(MusicSeconds * rate);
        var o = new float[total];
        // A minor, F major, C major, G major; pads an octave below the figure.
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 261.63f, 329.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        var chordLength = total / chords.Length;
        var overlap = 2 * rate;
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * chordLength;
            foreach (var f in chords[c])
            {
                Synth.AddPad(o, start - overlap / 2, chordLength + overlap, overlap, f, 0.05f, rate);
            }
            // A figure of eighth notes on the chord tones, two octaves up, very soft.
            var noteLength = rate / 2;
            for (var n = 0; n < chordLength / noteLength; n++)
            {
                var tone = chords[c][n % 3] * (n % 6 < 3 ? 2f : 4f);
                Synth.AddPluck(o, start + n * noteLength, noteLength, tone, 0.035f, rate);
            }
        }
        Synth.Normalize(o, 0.28f);
        return o;
    }
}
