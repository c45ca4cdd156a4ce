using Pairline.Game.Core;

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
    public const string AchievementTypeTime = "time";
    public const string AchievementTypeLevel = "level";
    public const string AchievementTypeStar = "star";
    public const string AchievementTypeUniq = "uniq";

    private readonly Func<UserData> user;
    private readonly Session session;
    private readonly Func<Main> tables;

    /// <param name="user">The live user record.</param>
    /// <param name="session">The session counters of the unique family.</param>
    /// <param name="tables">The configuration holding each family's flag indexes and thresholds.</param>
    public Achievements(Func<UserData> user, Session session, Func<Main> tables)
    {
        this.user = user;
        this.session = session;
        this.tables = tables;
    }

    private UserData User => user();

    /// <summary>One family: its flag indexes and thresholds by table entry, and its toast.</summary>
    public readonly record struct AchievementFamily(string Type, int[] Indexes, int[] Params, string ToastType);

    public AchievementFamily? GetAchievementFamily(string type)
    {
        var main = tables();
        return type switch
        {
            AchievementTypeTime => new(type, main.achTimeIndexes, main.achTimeParams, "AchievementsTime"),
            AchievementTypeLevel => new(type, main.achLevelIndexes, main.achLevelParams, "AchievementsLevel"),
            AchievementTypeStar => new(type, main.achStarIndexes, main.achStarParams, "AchievementsStar"),
            AchievementTypeUniq => new(type, main.achUniqIndexes, main.achUniqParams, "AchievementsUniq"),
            _ => null,
        };
    }

    /// <summary>
    /// The table entry of a position. The unique family has no achievement at position 1, so its tables
    /// hold positions 0, 2, 3, 4, 5; every other family's entry is its position.
    /// </summary>
    public static int GetAchievementEntry(string type, int index)
    {
        if (type != AchievementTypeUniq)
        {
            return index;
        }
        return index switch
        {
            0 => 0,
            1 => -1,
            _ => index - 1,
        };
    }

    private bool IsAchievementSet(int flagIndex)
    {
        var achievements = User.achievements;
        // A flag outside the list can never be set; treating it as set keeps a check from stopping on it.
        return flagIndex < 0 || flagIndex >= achievements.Length || achievements[flagIndex];
    }

    /// <summary>The checks a better level result feeds: stars, levels, and the two session runs.</summary>
    public IReadOnlyList<UnlockedAchievement> CheckResult() => [.. CheckStar(), .. CheckLevel(), .. CheckUniq(4), .. CheckUniq(5)];

    public IReadOnlyList<UnlockedAchievement> CheckTime() => CheckFamily(AchievementTypeTime, User.timeInGame);

    public IReadOnlyList<UnlockedAchievement> CheckLevel() => CheckFamily(AchievementTypeLevel, User.allLevelsAmount);

    public IReadOnlyList<UnlockedAchievement> CheckStar() => CheckFamily(AchievementTypeStar, User.allStarsAmount);

    // Thresholds rise with the position: the first one not reached ends the check.
    private List<UnlockedAchievement> CheckFamily(string type, int value)
    {
        var unlocked = new List<UnlockedAchievement>();
        var family = GetAchievementFamily(type)!.Value;
        var count = Math.Min(family.Indexes.Length, family.Params.Length);
        for (var index = 0; index < count; index++)
        {
            if (IsAchievementSet(family.Indexes[index]))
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
            case 3: value = session.timeInGameSession; break;
            case 4: value = session.allLevelsAmountSession; break;
            case 5: value = session.allLevelsPerfectAmountSession; break;
            default: return [];
        }
        var family = GetAchievementFamily(AchievementTypeUniq)!.Value;
        var entry = GetAchievementEntry(AchievementTypeUniq, index);
        if (entry < 0 || entry >= family.Indexes.Length || entry >= family.Params.Length
            || IsAchievementSet(family.Indexes[entry]) || value < family.Params[entry])
        {
            return [];
        }
        return Unlock(AchievementTypeUniq, index) is { } one ? [one] : [];
    }

    /// <summary>Unlocks one achievement by family type and position; null when there is none or it is already set.</summary>
    public UnlockedAchievement? Unlock(string type, int index)
    {
        if (GetAchievementFamily(type) is not { } family)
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
