namespace Pairline.Game.Core;

/// <summary>
/// A sound of the game's sound bank. <see cref="Name"/> is the source's name, the one the sound bank, the
/// audio output and the state dump use; a sound that is not here does not compile.
/// </summary>
public sealed class Sound
{
    private Sound(string name) => Name = name;

    public string Name { get; }

    public static readonly Sound MainTheme = new("MainTheme");

    public static readonly Sound Click = new("Click");
    public static readonly Sound Slide = new("Slide");
    public static readonly Sound Buy = new("Buy");
    public static readonly Sound NoBuy = new("NoBuy");
    public static readonly Sound NoFill = new("NoFill");
    public static readonly Sound NoWork = new("NoWork");
    public static readonly Sound NoADS = new("NoADS");
    public static readonly Sound Hint = new("Hint");
    public static readonly Sound Move = new("Move");
    public static readonly Sound GameSelect = new("GameSelect");
    public static readonly Sound GameStep = new("GameStep");
    public static readonly Sound GameBreak = new("GameBreak");
    public static readonly Sound GameEnd = new("GameEnd");
    public static readonly Sound Win = new("Win");
    public static readonly Sound Star_1 = new("Star_1");
    public static readonly Sound Star_2 = new("Star_2");
    public static readonly Sound Star_3 = new("Star_3");
    public static readonly Sound Record = new("Record");
    public static readonly Sound Level = new("Level");
    public static readonly Sound Achievement = new("Achievement");
    public static readonly Sound Cat = new("Cat");
    public static readonly Sound WOW = new("WOW");

    /// <summary>The music.</summary>
    public static readonly IReadOnlyList<Sound> Music = [MainTheme];

    /// <summary>The short sounds, in list order.</summary>
    public static readonly IReadOnlyList<Sound> Effects =
    [
        Click, Slide, Buy, NoBuy, NoFill, NoWork, NoADS, Hint, Move, GameSelect, GameStep,
        GameBreak, GameEnd, Win, Star_1, Star_2, Star_3, Record, Level, Achievement, Cat, WOW,
    ];

    /// <summary>The star sound of a star 1 to 3 on the result page.</summary>
    public static Sound Star(int number) => number switch
    {
        1 => Star_1,
        2 => Star_2,
        _ => Star_3,
    };

    public override string ToString() => Name;
}
