/*
 * Lets holders of the state store, such as GooglePlay's achievement titles, look up an achievement
 * family and its table entry without going to the rules object.
 */
namespace Pairline.Game.Progress;

// Achievement rules, forwarded to the service that keeps them.
public partial class Data
{
    public const string AchievementTypeTime = Achievements.AchievementTypeTime;
    public const string AchievementTypeLevel = Achievements.AchievementTypeLevel;
    public const string AchievementTypeStar = Achievements.AchievementTypeStar;
    public const string AchievementTypeUniq = Achievements.AchievementTypeUniq;

    /// <summary>
    /// Null for a type outside the four names; here Achievements is the property, which builds the
    /// rules on first use.
    /// </summary>
    public Achievements.AchievementFamily? GetAchievementFamily(string type) => Achievements.GetAchievementFamily(type);

    /// <inheritdoc cref="Achievements.GetAchievementEntry"/>
    public static int GetAchievementEntry(string type, int index) => Achievements.GetAchievementEntry(type, index);
}
