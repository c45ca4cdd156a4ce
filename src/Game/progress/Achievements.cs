using static Pairline.Game.Progress.Data;

namespace Pairline.Game.Progress;

/// <summary>One achievement just unlocked: its family and position, its flag, the threshold reached and its toast.</summary>
public sealed record UnlockedAchievement(string Type, int Index, int FlagIndex, int Threshold, string ToastType);

/// <summary>
/// The achievement rules: four families of thresholds over the record's values and the session counters.
/// A check sets the flags it reaches and returns them, in position order; showing and saving them is the
/// caller's part.
/// </summary>
public sealed class Achievements
{
    private readonly Data data;

    public Achievements(Data data) => this.data = data;

    private UserData User => data.GetUserData() ?? throw new InvalidOperationException("the user record is not loaded yet");

    public IReadOnlyList<UnlockedAchievement> CheckTime() => CheckFamily(AchievementTypeTime, User.timeInGame);

    public IReadOnlyList<UnlockedAchievement> CheckLevel() => CheckFamily(AchievementTypeLevel, User.allLevelsAmount);

    public IReadOnlyList<UnlockedAchievement> CheckStar() => CheckFamily(AchievementTypeStar, User.allStarsAmount);

    // Thresholds rise with the position: the first one not reached ends the check.
    private List<UnlockedAchievement> CheckFamily(string type, int value)
    {
        var unlocked = new List<UnlockedAchievement>();
        var family = data.GetAchievementFamily(type)!.Value;
        var count = Math.Min(family.Indexes.Length, family.Params.Length);
        for (var index = 0; index < count; index++)
        {
            if (data.IsAchievementSet(family.Indexes[index]))
            {
                continue;
            }
            if (value < family.Params[index])
            {
                break;
            }
            if (Unlock(type, index) is { } one)
            {
                unlocked.Add(one);
            }
        }
        return unlocked;
    }

    /// <summary>Checks one unique achievement by position (2 to 5); position 0 is awarded only by the tutorial.</summary>
    public IReadOnlyList<UnlockedAchievement> CheckUniq(int index)
    {
        int value;
        switch (index)
        {
            case 2: value = User.hintUsed; break;
            case 3: value = data.timeInGameSession; break;
            case 4: value = data.allLevelsAmountSession; break;
            case 5: value = data.allLevelsPerfectAmountSession; break;
            default: return [];
        }
        var family = data.GetAchievementFamily(AchievementTypeUniq)!.Value;
        var entry = GetAchievementEntry(AchievementTypeUniq, index);
        if (entry < 0 || entry >= family.Indexes.Length || entry >= family.Params.Length
            || data.IsAchievementSet(family.Indexes[entry]) || value < family.Params[entry])
        {
            return [];
        }
        return Unlock(AchievementTypeUniq, index) is { } one ? [one] : [];
    }

    /// <summary>Unlocks one achievement by family type and position; null when there is none or it is already set.</summary>
    public UnlockedAchievement? Unlock(string type, int index)
    {
        if (data.GetAchievementFamily(type) is not { } family)
        {
            return null;
        }
        var entry = GetAchievementEntry(type, index);
        if (entry < 0 || entry >= family.Indexes.Length || entry >= family.Params.Length)
        {
            return null;
        }
        var flagIndex = family.Indexes[entry];
        var achievements = User.achievements;
        if (flagIndex < 0 || flagIndex >= achievements.Length || achievements[flagIndex])
        {
            return null;
        }
        achievements[flagIndex] = true;
        return new UnlockedAchievement(type, index, flagIndex, family.Params[entry], family.ToastType);
    }
}
