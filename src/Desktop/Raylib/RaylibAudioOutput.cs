using Pairline.Desktop.Sound;
using Pairline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// Named sources on the sound card. Without a device (no sound card) everything stays silent and every
/// call is still accepted. The device opens after the first frame so start-up is not held up; the sound
/// bank is synthesized on a background thread meanwhile.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Source
    {
        public bool Loop;
        public bool Playing;
        public bool Paused;
    }

    private readonly Dictionary<string, Source> state = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Raylib_cs.Sound> sounds = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private Task<Dictionary<string, float[]>>? shortSounds;
    private Task<byte[]>? musicBytes;
    private byte[]? pinnedMusic;
    private Music music;
    private bool musicLoaded;
    private bool opened;

    public RaylibAudioOutput(Action<string> log) => this.log = log;

    /// <summary>True when a sound device is open and sounds are heard.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Starts synthesizing the sound bank off the main thread.</summary>
    private void BeginSynthesis()
    {
        shortSounds ??= Task.Run(() =>
        {
            var d = new Dictionary<string, float[]>(StringComparer.Ordinal);
            foreach (var name in SoundBank.Names)
            {
                if (name != SoundBank.Music)
                {
                    d[name] = SoundBank.Synthesize(name)!;
                }
            }
            return d;
        });
        musicBytes ??= Task.Run(() =>
        {
            var samples = SoundBank.MusicLoop();
            // raylib streams from these bytes for as long as the music lives: they must never move.
            var bytes = GC.AllocateArray<byte>(Wav.SizeOf(samples.Length), pinned: true);
            Wav.Encode(samples, SoundBank.SampleRate, bytes);
            return bytes;
        });
    }

    /// <summary>Opens the device (call on the main thread, once the window exists).</summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }
        opened = true;
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady)
        {
            // Nothing would be heard: the bank is not even synthesized.
            log("no sound device: sounds are silent");
            return;
        }
        BeginSynthesis();
    }

    /// <summary>Per frame: loads what synthesis has finished, feeds the music stream, restarts looping sounds.</summary>
    public void Update()
    {
        if (!IsReady)
        {
            return;
        }
        if (shortSounds is { IsCompleted: true })
        {
            LoadShortSounds(shortSounds.Result);
            shortSounds = null;
        }
        if (musicBytes is { IsCompleted: true })
        {
            LoadMusic(musicBytes.Result);
            musicBytes = null;
            log($"sound: {sounds.Count + 1} sources ready");
        }
        if (musicLoaded)
        {
            UpdateMusicStream(music);
        }
        foreach (var (name, s) in state)
        {
            if (s.Loop && s.Playing && !s.Paused && sounds.TryGetValue(name, out var snd) && !IsSoundPlaying(snd))
            {
                PlaySound(snd);
            }
        }
    }

    private void LoadShortSounds(Dictionary<string, float[]> samples)
    {
        foreach (var (name, data) in samples)
        {
            var wav = Wav.Encode(data, SoundBank.SampleRate);
            var wave = LoadWaveFromMemory(".wav", wav);
            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            sounds[name] = sound;
        }
    }

    private void LoadMusic(byte[] bytes)
    {
        pinnedMusic = bytes;
        var type = ".wav\0"u8;
        fixed (byte* t = type)
        fixed (byte* data = bytes)
        {
            // The array is pinned for its whole life (allocated pinned), so the pointer stays valid after this block.
            music = LoadMusicStreamFromMemory((sbyte*)t, data, bytes.Length);
        }
        musicLoaded = true;
        var s = Get(SoundBank.Music);
        music.Looping = s.Loop || SoundBank.Loops(SoundBank.Music);
        if (s.Playing)
        {
            PlayMusicStream(music);
            if (s.Paused)
            {
                PauseMusicStream(music);
            }
        }
    }

    private Source Get(string name)
    {
        if (!state.TryGetValue(name, out var s))
        {
            s = new Source { Loop = SoundBank.Loops(name) };
            state[name] = s;
        }
        return s;
    }

    public void Play(string source)
    {
        var s = Get(source);
        var resume = s.Playing && s.Paused;
        s.Playing = true;
        s.Paused = false;
        if (!IsReady)
        {
            return;
        }
        if (source == SoundBank.Music)
        {
            if (!musicLoaded)
            {
                return;
            }
            if (resume)
            {
                ResumeMusicStream(music);
            }
            else if (!IsMusicStreamPlaying(music))
            {
                PlayMusicStream(music);
            }
            return;
        }
        if (sounds.TryGetValue(source, out var snd))
        {
            if (resume)
            {
                ResumeSound(snd);
            }
            else
            {
                PlaySound(snd);
            }
        }
        else if (!SoundBank.Names.Contains(source))
        {
            log($"no sound named '{source}'");
        }
    }

    public void Pause(string source)
    {
        var s = Get(source);
        if (s.Playing)
        {
            s.Paused = true;
        }
        if (!IsReady)
        {
            return;
        }
        if (source == SoundBank.Music)
        {
            if (musicLoaded)
            {
                PauseMusicStream(music);
            }
        }
        else if (sounds.TryGetValue(source, out var snd))
        {
            PauseSound(snd);
        }
    }

    public void Stop(string source)
    {
        var s = Get(source);
        s.Playing = false;
        s.Paused = false;
        if (!IsReady)
        {
            return;
        }
        if (source == SoundBank.Music)
        {
            if (musicLoaded)
            {
                StopMusicStream(music);
            }
        }
        else if (sounds.TryGetValue(source, out var snd))
        {
            StopSound(snd);
        }
    }

    public void SetLoop(string source, bool loop)
    {
        Get(source).Loop = loop;
        if (source == SoundBank.Music && musicLoaded)
        {
            music.Looping = loop;
        }
    }

    public void Dispose()
    {
        if (!opened)
        {
            return;
        }
        if (IsReady)
        {
            foreach (var s in sounds.Values)
            {
                UnloadSound(s);
            }
            sounds.Clear();
            if (musicLoaded)
            {
                UnloadMusicStream(music);
                musicLoaded = false;
            }
            CloseAudioDevice();
        }
        pinnedMusic = null;
        opened = false;
    }
}
