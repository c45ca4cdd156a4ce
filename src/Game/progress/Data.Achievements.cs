
namespace Pairline.Game.Progress;

// Achievement rules: four families of thresholds over the record's values and the session counters.
public partial class Data
{
    public const string AchievementTypeTime = "time";
    public const string AchievementTypeLevel = "level";
    public const string AchievementTypeStar = "star";
    public const string AchievementTypeUniq = "uniq";

    /// <summary>One family: its flag indexes and thresholds by table entry, and its toast.</summary>
    public readonly record struct AchievementFamily(string Type, int[] Indexes, int[] Params, string ToastType);

    public AchievementFamily? GetAchievementFamily(string type) => type switch
    {
        AchievementTypeTime => new(type, main.achTimeIndexes, main.achTimeParams, "AchievementsTime"),
        AchievementTypeLevel => new(type, main.achLevelIndexes, main.achLevelParams, "AchievementsLevel"),
        AchievementTypeStar => new(type, main.achStarIndexes, main.achStarParams, "AchievementsStar"),
        AchievementTypeUniq => new(type, main.achUniqIndexes, main.achUniqParams, "AchievementsUniq"),
        _ => null,
    };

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

    /// <summary>The unlock rules over this record; they change only the flags and return what they unlocked.</summary>
    public Achievements Achievements => achievementRules ??= new Achievements(this);

    private Achievements? achievementRules;

    internal bool IsAchievementSet(int flagIndex)
    {
        var achievements = User.achievements;
        // A flag outside the list can never be set; treating it as set keeps a check from stopping on it.
        return flagIndex < 0 || flagIndex >= achievements.Length || achievements[flagIndex];
    }
}
