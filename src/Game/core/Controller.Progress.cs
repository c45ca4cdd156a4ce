using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Saving the record and opening a level chosen by the progression rules.
public partial class Controller
{
    /// <inheritdoc cref="LevelChoice.MaxTutorialRechoices"/>
    public const int MaxTutorialRechoices = LevelChoice.MaxTutorialRechoices;

    public const string GoPageLocationByParametersError = "ERROR from GoPageLocationByParameters:#1";

    // The controller makes these (not the state store): the save sends the cloud copy and the results
    // announce what they unlock, both through the controller.

    /// <summary>The one way to save: raise the save counter, write the file, then the cloud copy.</summary>
    public override Saving Saving => saving ??= new Saving(Record, () => saver, Social_Save, Log);

    private Saving? saving;

    /// <summary>Recording a won level: results, achievements, the next level and the save.</summary>
    public override LevelResults Results => results ??= new LevelResults(Progress, Session, Achievements, AnnounceUnlocked, Saving.Save);

    private LevelResults? results;

    public void SaveUser() => Saving.Save();

    /// <summary>The game is closing (window closed, SIGTERM, SIGINT): a save that failed is tried once more.</summary>
    public void OnApplicationQuit() => saver?.SaveUserIfDirty();

    /// <inheritdoc cref="LevelResults.RecordLevelResult"/>
    public bool RecordLevelResult(int level_id, int starsBest, int stars, int moves, bool isNext, bool isTutorial = false) =>
        Results.RecordLevelResult(level_id, starsBest, stars, moves, isNext, isTutorial);

    /// <summary>Chooses the level the menu's buttons open.</summary>
    public LevelChoice LevelChoice => levelChoice ??= new LevelChoice(Progress, Content, Record, Log);

    private LevelChoice? levelChoice;

    /// <summary>Opens the next level to play (isNext) or a new level of size w x h.</summary>
    public void GoPageLocationByParameters(int w, int h, bool isNext, LevelOrigin from)
    {
        var level_id = LevelChoice.ChooseLevel(w, h, isNext);
        var pack_id = Content.GetPackIDExistLevelID(level_id);
        if (level_id == 0 || pack_id == 0)
        {
            Log(GoPageLocationByParametersError);
            RecoverFromLevelNotOpened();
            return;
        }
        GoPageLocation(new LevelRequest(pack_id, level_id, isNext, from));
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
