namespace Pairline.Game.Progress;

/// <summary>
/// Records a won level on the record: a better result with its totals, session counters and achievement
/// checks, the tutorial's own achievement, the next level, and one save when any of it changed the record;
/// and the achievements the level page earns on the way.
/// What was unlocked is handed to <c>announce</c> (toasts, sounds, events) as soon as it is.
/// </summary>
public sealed class LevelResults
{
    private readonly LevelProgress progress;
    private readonly Session session;
    private readonly Achievements achievements;
    private readonly Action<IReadOnlyList<UnlockedAchievement>> announce;
    private readonly Action save;

    public LevelResults(LevelProgress progress, Session session, Achievements achievements,
        Action<IReadOnlyList<UnlockedAchievement>> announce, Action save)
    {
        this.progress = progress;
        this.session = session;
        this.achievements = achievements;
        this.announce = announce;
        this.save = save;
    }

    /// <summary>
    /// Records the win of <paramref name="level_id"/>; <paramref name="starsBest"/> is the level's stars when
    /// its page opened. The next level is chosen when the result was better or the level was opened as the
    /// next level. Returns whether the result was better.
    /// </summary>
    public bool RecordLevelResult(int level_id, int starsBest, int stars, int moves, bool isNext, bool isTutorial = false)
    {
        var isBetter = progress.RecordWin(level_id, starsBest, stars, moves, isNext);
        if (isBetter)
        {
            session.CountBetterWin(starsBest, stars);
            announce(achievements.CheckResult());
        }
        if (isTutorial && achievements.Unlock(Achievements.AchievementTypeUniq, 0) is { } tutorial)
        {
            announce([tutorial]);
        }
        if (isBetter || isNext || isTutorial)
        {
            save();
        }
        return isBetter;
    }

    /// <summary>An achievement earned on the level page itself (the tutorial's own): unlocked and announced; the next save keeps it.</summary>
    public void Unlock(string type, int index)
    {
        if (achievements.Unlock(type, index) is { } one)
        {
            announce([one]);
        }
    }

    /// <summary>A counter of the unique family moved on the level page (hints used): its achievement is checked and announced.</summary>
    public void CheckUniq(int index) => announce(achievements.CheckUniq(index));
}
