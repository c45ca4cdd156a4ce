using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Saving the record and opening a level chosen by the progression rules.
public partial class Controller
{
    /// <summary>How often the tutorial level may come out of the choice again before the next level is taken.</summary>
    public const int MaxTutorialRechoices = 8;

    public const string GoPageLocationByParametersError = "ERROR from GoPageLocationByParameters:#1";

    /// <summary>The one way to save: raise the save counter, write the file, then the cloud copy.</summary>
    public void SaveUser()
    {
        if (data.GetUserData() is null)
        {
            Log("User record not saved: it has not been loaded yet.");
            return;
        }
        data.IncrementUserIndex(1);
        if (saver is Saver writer)
        {
            writer.SaveUser();
        }
        else
        {
            Log("User record not saved: there is no saver.");
        }
        Social_Save();
    }

    /// <summary>The game is closing (window closed, SIGTERM, SIGINT): a save that failed is tried once more.</summary>
    public void OnApplicationQuit() => saver?.SaveUserIfDirty();

    /// <summary>
    /// Records a won level: a better result is stored with its totals and achievement checks, and finishing
    /// the tutorial level earns its achievement; then, when the result was better or the level was opened as
    /// the next level, the next level is chosen. The record is saved when any of this changed it.
    /// Returns whether the result was better.
    /// </summary>
    public bool RecordLevelResult(int level_id, int starsBest, int stars, int moves, bool isNext, bool isTutorial = false)
    {
        var isBetter = data.IsBetterResult(level_id, stars, moves);
        if (isBetter)
        {
            ShowUnlocked(data.AddLevelResult(level_id, starsBest, stars, moves), isSave: false);
        }
        if (isTutorial)
        {
            AddAchievments(Progress.Data.AchievementTypeUniq, 0); // the tutorial's own achievement
        }
        if (isBetter || isNext)
        {
            data.SetNextPlayLevelID(level_id);
            SaveUser();
        }
        else if (isTutorial)
        {
            SaveUser();
        }
        return isBetter;
    }

    /// <summary>Opens the next level to play (isNext) or a new level of size w x h.</summary>
    public void GoPageLocationByParameters(int w, int h, bool isNext, LevelOrigin from)
    {
        var isReturning = data.GetUserLevelsStars().Length > 0;
        for (var attempt = 0; attempt <= MaxTutorialRechoices; attempt++)
        {
            var level_id = ChooseLevelByParameters(w, h, isNext);
            var pack_id = data.GetPackIDExistLevelID(level_id);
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
        var pack = data.GetPackIDExistLevelID(next);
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
        if (chosen == 0 || !data.IsDamagedPack(data.GetPackIDExistLevelID(chosen)))
        {
            return chosen;
        }
        // Its pack's file is damaged this run: the first level that can be played instead, unfinished first.
        var queue = isNext ? data.GetQueueAllLevelsID() : data.GetQueueParametersLevelsID(w, h);
        var playable = queue.Where(id => !data.IsDamagedPack(data.GetPackIDExistLevelID(id))).ToList();
        return playable.FirstOrDefault(id => data.GetLevelStars(id) < 3, playable.FirstOrDefault());
    }

    private int ChooseLevelByParametersFromAll(int w, int h, bool isNext)
    {
        if (!isNext)
        {
            return data.GetNewLevelIDByParameters(w, h);
        }
        var next = data.GetUserNextPlayLevelID();
        if (next != 0 && data.GetPackIDExistLevelID(next) != 0)
        {
            return next;
        }
        if (next != 0)
        {
            // A stored level that no pack lists (content changed since the save) would block the main
            // button for good: choose as if none was stored.
            Log($"The next level {next} of the user record is in no pack; choosing another one.");
        }
        var queue = data.GetQueueAllLevelsID();
        if (queue.Length > 0 && data.GetLevelStars(queue[0]) < 3)
        {
            return queue[0];
        }
        return data.GetLevelIDIfAllDone();
    }

    // The first level after level 1 in the play order (of the size, when not playing on), wrapping round.
    private int NextLevelAfterTutorial(int w, int h, bool isNext)
    {
        var queue = isNext ? data.GetQueueAllLevelsID() : data.GetQueueParametersLevelsID(w, h);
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
    public void CheckAchievmentsTime(bool isSave = false) => ShowUnlocked(data.Achievements.CheckTime(), isSave);

    public void CheckAchievmentsLevel(bool isSave = false) => ShowUnlocked(data.Achievements.CheckLevel(), isSave);

    public void CheckAchievmentsStar(bool isSave = false) => ShowUnlocked(data.Achievements.CheckStar(), isSave);

    public void CheckAchievmentsUniq(int index, bool isSave = false) => ShowUnlocked(data.Achievements.CheckUniq(index), isSave);

    public void AddAchievments(string type, int index, bool isSave = false) =>
        ShowUnlocked(data.Achievements.Unlock(type, index) is { } one ? [one] : [], isSave);

    private void ShowUnlocked(IReadOnlyList<UnlockedAchievement> unlocked, bool isSave)
    {
        foreach (var a in unlocked)
        {
            SendAnalyticsCustomEvent(AnalyticsEvent.AchievementUnlocked, new Dictionary<string, object>
            {
                ["type"] = a.Type,
                ["index"] = a.Index,
                ["index_of_achievements"] = a.FlagIndex,
            });
            HideAnimNotifications();
            // Reported to the games service once its toast has been hidden.
            ShowNotification(a.ToastType, a.Index + 1, a.Threshold, true, () => Social_AddAchievement(a.FlagIndex));
            AudioPlay(Sound.Achievement);
            if (a.Type == Progress.Data.AchievementTypeUniq)
            {
                AudioPlay(a.Index == 0 ? Sound.Cat : Sound.WOW);
            }
        }
        if (isSave && unlocked.Count > 0)
        {
            SaveUser();
        }
    }

}
