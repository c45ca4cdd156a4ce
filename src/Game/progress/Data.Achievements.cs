using Pairline.Game.Core;
using Pairline.Game.Services;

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

    public void CheckAchievmentsTime(bool isSave) => CheckAchievmentsFamily(AchievementTypeTime, User.timeInGame, isSave);

    public void CheckAchievmentsLevel(bool isSave) => CheckAchievmentsFamily(AchievementTypeLevel, User.allLevelsAmount, isSave);

    public void CheckAchievmentsStar(bool isSave) => CheckAchievmentsFamily(AchievementTypeStar, User.allStarsAmount, isSave);

    // Thresholds rise with the position: the first one not reached ends the check.
    private void CheckAchievmentsFamily(string type, int value, bool isSave)
    {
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
                return;
            }
            AddAchievments(type, index, isSave);
        }
    }

    /// <summary>Checks one unique achievement by position (2 to 5); position 0 is awarded only by the tutorial.</summary>
    public void CheckAchievmentsUniq(int index, bool isSave)
    {
        int value;
        switch (index)
        {
            case 2: value = User.hintUsed; break;
            case 3: value = timeInGameSession; break;
            case 4: value = allLevelsAmountSession; break;
            case 5: value = allLevelsPerfectAmountSession; break;
            default: return;
        }
        var family = GetAchievementFamily(AchievementTypeUniq)!.Value;
        var entry = GetAchievementEntry(AchievementTypeUniq, index);
        if (entry < 0 || entry >= family.Indexes.Length || entry >= family.Params.Length
            || IsAchievementSet(family.Indexes[entry]))
        {
            return;
        }
        if (value >= family.Params[entry])
        {
            AddAchievments(AchievementTypeUniq, index, isSave);
        }
    }

    /// <summary>Unlocks one achievement by family type and position: event, flag, toast, sounds, and a save when asked.</summary>
    public void AddAchievments(string type, int index, bool isSave)
    {
        if (GetAchievementFamily(type) is not { } family)
        {
            return;
        }
        var entry = GetAchievementEntry(type, index);
        if (entry < 0 || entry >= family.Indexes.Length || entry >= family.Params.Length)
        {
            return;
        }
        var flagIndex = family.Indexes[entry];
        var threshold = family.Params[entry];
        var achievements = User.achievements;
        if (flagIndex < 0 || flagIndex >= achievements.Length || achievements[flagIndex])
        {
            return;
        }

        controller.SendAnalyticsCustomEvent(AnalyticsEvent.AchievementUnlocked, new Dictionary<string, object>
        {
            ["type"] = type,
            ["index"] = index,
            ["index_of_achievements"] = flagIndex,
        });
        achievements[flagIndex] = true;
        controller.HideAnimNotifications();
        controller.ShowNotification(family.ToastType, index + 1, threshold, true, HideNotificationCallback(flagIndex));
        controller.AudioPlay(Sound.Achievement);
        if (type == AchievementTypeUniq)
        {
            controller.AudioPlay(index == 0 ? Sound.Cat : Sound.WOW);
        }
        if (isSave)
        {
            controller.SaveUser();
        }
    }

    /// <summary>What runs when the achievement's toast has been hidden: report it to the games service.</summary>
    public Action HideNotificationCallback(int indexOfAchievements) =>
        () => controller.Social_AddAchievement(indexOfAchievements);

    private bool IsAchievementSet(int flagIndex)
    {
        var achievements = User.achievements;
        // A flag outside the list can never be set; treating it as set keeps a check from stopping on it.
        return flagIndex < 0 || flagIndex >= achievements.Length || achievements[flagIndex];
    }
}
