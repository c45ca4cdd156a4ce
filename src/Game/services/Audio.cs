using Pairline.Game.Core;

namespace Pairline.Game.Services;

/// <summary>
/// Every sound source of the game, each known by a fixed name: one piece of music and the short sounds.
/// Sounds play only while the player's sound setting is on.
/// </summary>
public class Audio : Common
{
    /// <summary>The music's names.</summary>
    public static readonly string[] MusicNames = Sound.Music.Select(s => s.Name).ToArray();

    /// <summary>The short sounds' names, in list order.</summary>
    public static readonly string[] SoundNames = Sound.Effects.Select(s => s.Name).ToArray();

    /// <summary>The names of every source, music first, then the short sounds in list order.</summary>
    public static readonly string[] SourceNames = [.. MusicNames, .. SoundNames];

    // One source per name, given by the scene; names match exactly (case-sensitive).
    private readonly Dictionary<string, AudioSource> sources = new(StringComparer.Ordinal);

    public List<AudioSource> Musics { get; private set; } = new();
    public List<AudioSource> Sounds { get; private set; } = new();

    public bool isAudioOn { get; internal set; }

    protected override void Start() => BuildLists();

    /// <summary>Gives the source of one of the names; a name not in the table is refused.</summary>
    public bool SetAudioSource(string audioName, AudioSource source)
    {
        if (Array.IndexOf(SourceNames, audioName) < 0)
        {
            return false;
        }
        sources[audioName] = source;
        return true;
    }

    /// <summary>Builds the music and short-sound lists from the sources the scene supplied.</summary>
    public void BuildLists()
    {
        Musics = MusicNames.Select(GetAudioSource).OfType<AudioSource>().ToList();
        Sounds = SoundNames.Select(GetAudioSource).OfType<AudioSource>().ToList();
    }

    /// <summary>The source of exactly that name (case-sensitive), or null.</summary>
    public AudioSource? GetAudioSource(string audioName) => sources.GetValueOrDefault(audioName);

    public void Play(string audioName)
    {
        if (isAudioOn && GetAudioSource(audioName) is { } source)
        {
            source.Play();
        }
    }

    /// <summary>Takes the sound setting from the user record.</summary>
    public void ResetIsAudioOn() => isAudioOn = Settings.IsAudioOn;

    public void Create() => UpdateAudio();

    public void UpdateAudio()
    {
        ResetIsAudioOn();
        PlayOrStopAudios();
    }

    public void ChangedIsAudioOn() => UpdateAudio();

    /// <summary>Music plays while the setting is on and pauses otherwise; switching off also stops every short sound.</summary>
    public void PlayOrStopAudios()
    {
        foreach (var music in Musics)
        {
            if (isAudioOn)
            {
                if (!music.IsPlaying || music.IsPaused)
                {
                    music.Play();
                }
            }
            else
            {
                music.Pause();
            }
        }
        if (!isAudioOn)
        {
            foreach (var sound in Sounds)
            {
                sound.Stop();
            }
        }
    }
}
