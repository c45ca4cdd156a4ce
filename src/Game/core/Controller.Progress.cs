using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Saving the record and opening a level chosen by the progression rules.
public partial class Controller
{
    /// <summary>How often the tutorial level may come out of the choice again before the next level is taken.</summary>
    public const int MaxTutorialRechoices = 8;

    public const string GoPageLocationByParametersError = "ERROR from GoPageLocationByParameters:#1";

    // The controller makes these two (components reach them as Common.Saving and Common.Results): the
    // save sends the cloud copy and the results announce what they unlock, both through the controller.

    /// <summary>The one way to save: raise the save counter, write the file, then the cloud copy.</summary>
    public Saving GetSaving() => saving ??= new Saving(Record, () => saver, Social_Save, Log);

    private Saving? saving;

    /// <summary>Recording a won level: results, achievements, the next level and the save.</summary>
    public LevelResults GetResults() => results ??= new LevelResults(Progress, Session, Achievements, AnnounceUnlocked, GetSaving().Save);

    private LevelResults? results;

    public void SaveUser() => GetSaving().Save();

    /// <summary>The game is closing (window closed, SIGTERM, SIGINT): a save that failed is tried once more.</summary>
    public void OnApplicationQuit() => saver?.SaveUserIfDirty();

    /// <inheritdoc cref="LevelResults.RecordLevelResult"/>
    public bool RecordLevelResult(int level_id, int starsBest, int stars, int moves, bool isNext, bool isTutorial = false) =>
        GetResults().RecordLevelResult(level_id, starsBest, stars, moves, isNext, isTutorial);

    /// <summary>Opens the next level to play (isNext) or a new level of size w x h.</summary>
    public void GoPageLocationByParameters(int w, int h, bool isNext, LevelOrigin from)
    {
        var isReturning = Record.GetUserLevelsStars().Length > 0;
        for (var attempt = 0; attempt <= MaxTutorialRechoices; attempt++)
        {
            var level_id = ChooseLevelByParameters(w, h, isNext);
            var pack_id = Content.GetPackIDExistLevelID(level_id);
            if (level_id == 0 || pack_id == 0)
            {
                Log(GoPageLocationByParametersError);
                RecoverFromLevelNotOpened();
                return;
            }
            if (level_id == 1 && isReturning)
            {
                continue; // the tutorial level is never chosen again once the player has results
            }
            GoPageLocation(new LevelRequest(pack_id, level_id, isNext, from));
            return;
        }

        // A fixed choice (a stored next level of 1, or a record the game never writes) keeps giving the
        // tutorial level: take the level after it in the play order instead.
        var next = NextLevelAfterTutorial(w, h, isNext);
        var pack = Content.GetPackIDExistLevelID(next);
        if (next == 0 || pack == 0)
        {
            Log(GoPageLocationByParametersError);
            RecoverFromLevelNotOpened();
            return;
        }
        GoPageLocation(new LevelRequest(pack, next, isNext, from));
    }

    private int ChooseLevelByParameters(int w, int h, bool isNext)
    {
        var chosen = ChooseLevelByParametersFromAll(w, h, isNext);
        if (chosen == 0 || !Content.IsDamagedPack(Content.GetPackIDExistLevelID(chosen)))
        {
            return chosen;
        }
        // Its pack's file is damaged this run: the first level that can be played instead, unfinished first.
        var queue = isNext ? Progress.GetQueueAllLevelsID() : Progress.GetQueueParametersLevelsID(w, h);
        var playable = queue.Where(id => !Content.IsDamagedPack(Content.GetPackIDExistLevelID(id))).ToList();
        return playable.FirstOrDefault(id => Progress.GetLevelStars(id) < 3, playable.FirstOrDefault());
    }

    private int ChooseLevelByParametersFromAll(int w, int h, bool isNext)
    {
        if (!isNext)
        {
            return Progress.GetNewLevelIDByParameters(w, h);
        }
        var next = Record.GetUserNextPlayLevelID();
        if (next != 0 && Content.GetPackIDExistLevelID(next) != 0)
        {
            return next;
        }
        if (next != 0)
        {
            // A stored level that no pack lists (content changed since the save) would block the main
            // button for good: choose as if none was stored.
            Log($"The next level {next} of the user record is in no pack; choosing another one.");
        }
        var queue = Progress.GetQueueAllLevelsID();
        if (queue.Length > 0 && Progress.GetLevelStars(queue[0]) < 3)
        {
            return queue[0];
        }
        return Progress.GetLevelIDIfAllDone();
    }

    // The first level after level 1 in the play order (of the size, when not playing on), wrapping round.
    private int NextLevelAfterTutorial(int w, int h, bool isNext)
    {
        var queue = isNext ? Progress.GetQueueAllLevelsID() : Progress.GetQueueParametersLevelsID(w, h);
        var start = Array.IndexOf(queue, 1);
        for (var k = 1; k <= queue.Length; k++)
        {
            var id = queue[(start + k + queue.Length) % queue.Length];
            if (id != 1)
            {
                return id;
            }
        }
        return start >= 0 ? 1 : 0; // level 1 is the only level there is
    }

    // Achievements: the rules unlock them; each one is announced here (event, toast, sounds), and the
    // record is saved when asked.
    public void CheckAchievmentsTime(bool isSave = false) => ShowUnlocked(Achievements.CheckTime(), isSave);

    public void CheckAchievmentsLevel(bool isSave = false) => ShowUnlocked(Achievements.CheckLevel(), isSave);

    public void CheckAchievmentsStar(bool isSave = false) => ShowUnlocked(Achievements.CheckStar(), isSave);

    public void CheckAchievmentsUniq(int index, bool isSave = false) => ShowUnlocked(Achievements.CheckUniq(index), isSave);

    public void AddAchievments(string type, int index, bool isSave = false) =>
        ShowUnlocked(Achievements.Unlock(type, index) is { } one ? [one] : [], isSave);

    private void ShowUnlocked(IReadOnlyList<UnlockedAchievement> unlocked, bool isSave)
    {
        AnnounceUnlocked(unlocked);
        if (isSave && unlocked.Count > 0)
        {
            SaveUser();
        }
    }

    private void AnnounceUnlocked(IReadOnlyList<UnlockedAchievement> unlocked) => Feedback.AnnounceUnlocked(unlocked, Social_AddAchievement);
}
