namespace Pairline.Game.Progress;

/// <summary>
/// Everything the game remembers between runs. The fields and their order are the members of the
/// saved file, in that order and under these names.
/// </summary>
public sealed class UserData
{
    public const int AchievementsLength = 40;
    public const int DefaultHint = 5;
    public const int DefaultNextPlayPackID = 1;

    public ulong index;
    public int[] levels_stars = [];
    public int[] levels_moves = [];
    public int hint = DefaultHint;
    public int hintUsed;
    public int timeInGame;
    public int allLevelsAmount;
    public int allStarsAmount;
    public bool[] achievements = new bool[AchievementsLength];
    public int nextPlayLevelID;
    public int nextPlayPackID = DefaultNextPlayPackID;
    public int counterOfTutor;
    public bool isTutorialHint;
    public bool isAudioOn = true;
    public bool isColorblindOn;
    public bool isBlinkOn;
    public bool isTabletSwitchOn;

    /// <summary>A deep copy (the arrays are not shared).</summary>
    public UserData Clone()
    {
        var copy = (UserData)MemberwiseClone();
        copy.levels_stars = (int[])levels_stars.Clone();
        copy.levels_moves = (int[])levels_moves.Clone();
        copy.achievements = (bool[])achievements.Clone();
        return copy;
    }
}
