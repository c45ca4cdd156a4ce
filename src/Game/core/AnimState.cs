namespace Pairline.Game.Core;

/// <summary>
/// An animation state the game's templates declare and its pages play. It goes wherever the engine asks for
/// a state's name; a state that is not here does not compile.
/// </summary>
public sealed class AnimState
{
    private AnimState(string name) => Name = name;

    public string Name { get; }

    /// <summary>A page or window comes into view.</summary>
    public static readonly AnimState Show = new("Show");

    /// <summary>A page or window fades out; the hides that follow differ only in length.</summary>
    public static readonly AnimState Hide = new("Hide");
    public static readonly AnimState HideMin = new("HideMin");
    public static readonly AnimState HideMax = new("HideMax");

    /// <summary>The menu's main button answers a press.</summary>
    public static readonly AnimState ShowPressed = new("ShowPressed");

    /// <summary>The menu's phone/tablet switch.</summary>
    public static readonly AnimState SwitchToTablet = new("SwitchToTablet");
    public static readonly AnimState SwitchToPhone = new("SwitchToPhone");

    /// <summary>A joined pair's end points, and the hint's cells.</summary>
    public static readonly AnimState Pulse = new("Pulse");

    /// <summary>The tutorial's hand leaves.</summary>
    public static readonly AnimState HideTutorial = new("HideTutorial");

    private static readonly AnimState[] ShowTutorials = [new("ShowTutorial1"), new("ShowTutorial2"), new("ShowTutorial3"), new("ShowTutorial4")];

    /// <summary>The tutorial's hand shows step <paramref name="step"/> (1 to 4).</summary>
    public static AnimState ShowTutorial(int step) => ShowTutorials[step - 1];

    public static implicit operator string(AnimState state) => state.Name;

    public override string ToString() => Name;
}
