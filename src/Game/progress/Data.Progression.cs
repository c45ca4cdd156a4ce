/*
 * Offers the play order, stored results, running totals and next-level choice through the state
 * store. A result touches two services: Progress works on the live user record, while Session
 * keeps counts for this run only. The achievement checks read both, so the totals and counters
 * have to be updated before Achievements.CheckResult is asked what was unlocked.
 */
namespace Pairline.Game.Progress;

// Level progress and the session counters a result feeds, forwarded to the services that keep them.
public partial class Data
{
    /// <summary>Sizes run up to 15 x 15; the size grids are indexed by width and height themselves.</summary>
    public const int SizeGrid = LevelProgress.SizeGrid;

    public int[] GetOpenPacksID() => Progress.GetOpenPacksID();
    public int[] GetQueueAllLevelsID() => Progress.GetQueueAllLevelsID();
    public int[] GetQueueAllLevelsIndex() => Progress.GetQueueAllLevelsIndex();
    /// <summary>
    /// The whole three-dimensional table; the overload taking w and h returns a flat array for one
    /// size instead.
    /// </summary>
    public int[,,] GetQueueParametersLevelsID() => Progress.GetQueueParametersLevelsID();
    public int[,,] GetQueueParametersLevelsIndex() => Progress.GetQueueParametersLevelsIndex();

    /// <inheritdoc cref="LevelProgress.GetQueueParametersLevelsID(int, int)"/>
    public int[] GetQueueParametersLevelsID(int w, int h) => Progress.GetQueueParametersLevelsID(w, h);

    public int GetQueueParametersLevelsIDLength(int w, int h) => Progress.GetQueueParametersLevelsIDLength(w, h);

    /// <inheritdoc cref="LevelProgress.GetNumberOfLevelByPackParameters"/>
    public int GetNumberOfLevelByPackParameters(int pack_id, int level_id) => Progress.GetNumberOfLevelByPackParameters(pack_id, level_id);

    /// <inheritdoc cref="LevelProgress.GetQueueAllLevelsPosition"/>
    public int GetQueueAllLevelsPosition(int level_id) => Progress.GetQueueAllLevelsPosition(level_id);

    /// <summary>
    /// Read this before SetLevelStarsAndMoves stores a new result when the old star count is still
    /// needed, as the total and session updates below take it as starsOld.
    /// </summary>
    public int GetLevelStars(int level_id) => Progress.GetLevelStars(level_id);

    public int GetLevelMoves(int level_id) => Progress.GetLevelMoves(level_id);

    /// <inheritdoc cref="LevelProgress.SetLevelStarsAndMoves"/>
    public void SetLevelStarsAndMoves(int level_id, int stars, int moves) => Progress.SetLevelStarsAndMoves(level_id, stars, moves);

    /// <summary>
    /// CheckStar compares the record's allStarsAmount with its thresholds, so a check made before
    /// the total is updated works with the old sum.
    /// </summary>
    public void SetAllStarsAmount(int starsOld, int starsNew) => Progress.SetAllStarsAmount(starsOld, starsNew);

    public void SetAllLevelsAmount(int starsOld) => Progress.SetAllLevelsAmount(starsOld);

    /// <inheritdoc cref="LevelProgress.IsBetterResult"/>
    public bool IsBetterResult(int level_id, int stars, int moves) => Progress.IsBetterResult(level_id, stars, moves);

    /// <inheritdoc cref="LevelProgress.SetNextPlayLevelID"/>
    public void SetNextPlayLevelID(int level_id) => Progress.SetNextPlayLevelID(level_id);

    /// <inheritdoc cref="LevelProgress.GetNewLevelIDByParameters"/>
    public int GetNewLevelIDByParameters(int w, int h) => Progress.GetNewLevelIDByParameters(w, h);

    /// <inheritdoc cref="LevelProgress.GetLevelIDIfAllDone"/>
    public int GetLevelIDIfAllDone() => Progress.GetLevelIDIfAllDone();

    /// <summary>
    /// The session's level count is what CheckUniq(4) compares with its threshold.
    /// </summary>
    public void SetAllLevelsAmountSession(int starsOld) => Session.SetAllLevelsAmountSession(starsOld);

    /// <summary>
    /// Feeds the count behind CheckUniq(5); unlike the plain level count it also needs the new
    /// stars.
    /// </summary>
    public void SetAllLevelsPerfectAmountSession(int starsOld, int starsNew) => Session.SetAllLevelsPerfectAmountSession(starsOld, starsNew);
}
