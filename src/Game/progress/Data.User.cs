/*
 * Reads and changes the live user record through the state store, with the four on/off options
 * going through the settings service, which works on that same record. Several counters here are
 * the values the achievement checks compare with their thresholds. Changes stay in memory until
 * the caller saves, as GooglePlay's merge does by calling SaveUser after SetUserData.
 */
using System.Text.Json.Nodes;

namespace Pairline.Game.Progress;

// The live user record, forwarded to the service that keeps it. None of these saves.
public partial class Data
{
    /// <summary>The live record; absent until start-up loading ends.</summary>
    public UserData? userData
    {
        get => Record.userData;
        set => Record.userData = value;
    }

    /// <summary>
    /// Null until a record is loaded, so callers test it first; GooglePlay's merge stops when there
    /// is none.
    /// </summary>
    public UserData? GetUserData() => Record.GetUserData();
    /// <summary>
    /// Replaces the whole record. Progress, Achievements and Settings fetch the record through a
    /// delegate at each use, so they follow the new one without being rebuilt.
    /// </summary>
    public void SetUserData(UserData userData) => Record.SetUserData(userData);

    public ulong IncrementUserIndex(ulong i) => Record.IncrementUserIndex(i);
    public ulong DecrementUserIndex(ulong i) => Record.DecrementUserIndex(i);

    public int[] GetUserLevelsStars() => Record.GetUserLevelsStars();

    public int GetUserHint() => Record.GetUserHint();
    public int IncrementHint(int i) => Record.IncrementHint(i);
    public int DecrementHint(int i) => Record.DecrementHint(i);

    /// <summary>
    /// Hints used, not hints left: CheckUniq(2) compares the record's hintUsed with its threshold.
    /// </summary>
    public int GetUserHintUsed() => Record.GetUserHintUsed();
    public int IncrementHintUsed(int i) => Record.IncrementHintUsed(i);
    public int DecrementHintUsed(int i) => Record.DecrementHintUsed(i);

    /// <summary>
    /// Time kept in the record, which CheckTime uses; the session's own time counter is separate
    /// and serves CheckUniq(3).
    /// </summary>
    public int GetUserTimeInGame() => Record.GetUserTimeInGame();
    public int IncrementTimeInGame(int i) => Record.IncrementTimeInGame(i);
    public int DecrementTimeInGame(int i) => Record.DecrementTimeInGame(i);

    public int GetUserAllLevelsAmount() => Record.GetUserAllLevelsAmount();
    public int IncrementAllLevelsAmount(int i) => Record.IncrementAllLevelsAmount(i);
    public int DecrementAllLevelsAmount(int i) => Record.DecrementAllLevelsAmount(i);

    public int GetUserAllStarsAmount() => Record.GetUserAllStarsAmount();
    public int IncrementAllStarsAmount(int i) => Record.IncrementAllStarsAmount(i);
    public int DecrementAllStarsAmount(int i) => Record.DecrementAllStarsAmount(i);

    /// <summary>
    /// Indexed by flag index, not by position within a family; the configuration's index tables
    /// translate between the two.
    /// </summary>
    public bool[] GetUserAchievements() => Record.GetUserAchievements();
    /// <summary>
    /// The array's length matters: the achievement rules treat a flag index outside it as already
    /// set, so with 10 flags an achievement at index 12 never unlocks.
    /// </summary>
    public void SetUserAchievements(bool[] achievements) => Record.SetUserAchievements(achievements);

    public int GetUserNextPlayLevelID() => Record.GetUserNextPlayLevelID();
    public int GetUserNextPlayPackID() => Record.GetUserNextPlayPackID();

    public int GetUserCounterOfTutor() => Record.GetUserCounterOfTutor();
    public int IncrementUserCounterOfTutor(int i) => Record.IncrementUserCounterOfTutor(i);
    public int DecrementUserCounterOfTutor(int i) => Record.DecrementUserCounterOfTutor(i);

    public bool GetUserIsTutorialHint() => Record.GetUserIsTutorialHint();
    public void SetUserIsTutorialHint(bool isTutorialHint) => Record.SetUserIsTutorialHint(isTutorialHint);

    /// <summary>
    /// Audio and the three options below live on the live record, so replacing the record replaces
    /// them too.
    /// </summary>
    public bool GetUserIsAudioOn() => Settings.IsAudioOn;
    public void SetUserIsAudioOn(bool isAudioOn) => Settings.IsAudioOn = isAudioOn;

    public bool GetUserIsColorblindOn() => Settings.IsColorblindOn;
    public void SetUserIsColorblindOn(bool isColorblindOn) => Settings.IsColorblindOn = isColorblindOn;

    public bool GetUserIsBlinkOn() => Settings.IsBlinkOn;
    public void SetUserIsBlinkOn(bool isBlinkOn) => Settings.IsBlinkOn = isBlinkOn;

    public bool GetUserIsTabletSwitchOn() => Settings.IsTabletSwitchOn;
    public void SetUserIsTabletSwitchOn(bool isTabletSwitchOn) => Settings.IsTabletSwitchOn = isTabletSwitchOn;

    /// <summary>Clears the record's progress (<see cref="UserRecord.ResetUser"/>) and the session's counters.</summary>
    public void ResetUser()
    {
        Record.ResetUser();
        // The session counters lie outside the record; left alone, they would carry counts from
        // before the reset into CheckUniq(3) to CheckUniq(5).
        Session.ResetCounters();
    }

    /// <inheritdoc cref="UserRecord.DumpUserJson"/>
    public JsonNode? DumpUserJson() => Record.DumpUserJson();

    /// <summary>
    /// Static, so it works on whichever record is passed in and needs no live one.
    /// </summary>
    public static JsonObject UserJson(UserData user) => UserRecord.UserJson(user);
}
