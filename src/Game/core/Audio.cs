namespace Pairline.Game.Core;

/// <summary>
/// Every sound source of the game, each known by a fixed name: one piece of music and the short sounds.
/// Sounds play only while the player's sound setting is on.
/// </summary>
public class Audio : Common
{
    /// <summary>The names of every source, music first, then the short sounds in list order.</summary>
    public static readonly string[] SourceNames =
    [
        "MainTheme",
        "Click", "Slide", "Buy", "NoBuy", "NoFill", "NoWork", "NoADS", "Hint", "Move", "GameSelect", "GameStep",
        "GameBreak", "GameEnd", "Win", "Star_1", "Star_2", "Star_3", "Record", "Level", "Achievement", "Cat", "WOW",
    ];

    public AudioSource? MainTheme;
    public AudioSource? Click;
    public AudioSource? Slide;
    public AudioSource? Buy;
    public AudioSource? NoBuy;
    public AudioSource? NoFill;
    public AudioSource? NoWork;
    public AudioSource? NoADS;
    public AudioSource? Hint;
    public AudioSource? Move;
    public AudioSource? GameSelect;
    public AudioSource? GameStep;
    public AudioSource? GameBreak;
    public AudioSource? GameEnd;
    public AudioSource? Win;
    public AudioSource? Star_1;
    public AudioSource? Star_2;
    public AudioSource? Star_3;
    public AudioSource? Record;
    public AudioSource? Level;
    public AudioSource? Achievement;
    public AudioSource? Cat;
    public AudioSource? WOW;

    public List<AudioSource> Musics = new();
    public List<AudioSource> Sounds = new();

    public bool isAudioOn;

    protected override void Start() => BuildLists();

    /// <summary>Builds the music and short-sound lists from the sources the scene supplied.</summary>
    public void BuildLists()
    {
        Musics = new List<AudioSource?> { MainTheme }.OfType<AudioSource>().ToList();
        Sounds = new List<AudioSource?>
        {
            Click, Slide, Buy, NoBuy, NoFill, NoWork, NoADS, Hint, Move, GameSelect, GameStep,
            GameBreak, GameEnd, Win, Star_1, Star_2, Star_3, Record, Level, Achievement, Cat, WOW,
        }.OfType<AudioSource>().ToList();
    }

    /// <summary>The source of exactly that name (case-sensitive), or null.</summary>
    public AudioSource? GetAudioSource(string audioName) => audioName switch
    {
        "MainTheme" => MainTheme,
        "Click" => Click,
        "Slide" => Slide,
        "Buy" => Buy,
        "NoBuy" => NoBuy,
        "NoFill" => NoFill,
        "NoWork" => NoWork,
        "NoADS" => NoADS,
        "Hint" => Hint,
        "Move" => Move,
        "GameSelect" => GameSelect,
        "GameStep" => GameStep,
        "GameBreak" => GameBreak,
        "GameEnd" => GameEnd,
        "Win" => Win,
        "Star_1" => Star_1,
        "Star_2" => Star_2,
        "Star_3" => Star_3,
        "Record" => Record,
        "Level" => Level,
        "Achievement" => Achievement,
        "Cat" => Cat,
        "WOW" => WOW,
        _ => null,
    };

    public void Play(string audioName)
    {
        if (isAudioOn && GetAudioSource(audioName) is { } source)
        {
            source.Play();
        }
    }

    /// <summary>Takes the sound setting from the user record.</summary>
    public void ResetIsAudioOn() => isAudioOn = data.GetUserIsAudioOn();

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
