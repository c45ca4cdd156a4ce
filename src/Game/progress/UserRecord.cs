using System.Text.Json.Nodes;

namespace Pairline.Game.Progress;

/// <summary>
/// The live user record and its counters. None of the accessors saves: the caller asks for a save. The
/// results, totals and next level are level progress's part of the record, the four settings the player's.
/// </summary>
public sealed class UserRecord
{
    /// <summary>The live record; absent until start-up loading ends.</summary>
    public UserData? userData { get; set; }

    /// <summary>The live record (start-up has set it before any page can ask).</summary>
    public UserData User => userData ?? throw new InvalidOperationException("the user record is not loaded yet");

    public UserData? GetUserData() => userData;
    public void SetUserData(UserData userData) => this.userData = userData;

    public ulong IncrementUserIndex(ulong i) => User.index = ulong.MaxValue - User.index < i ? ulong.MaxValue : User.index + i;
    public ulong DecrementUserIndex(ulong i) => User.index = User.index < i ? 0 : User.index - i;

    public int[] GetUserLevelsStars() => User.levels_stars;

    // Counters stop at the ends of their range instead of wrapping round to a value of the other sign.
    private static int Saturated(int value, long step) => (int)Math.Clamp(value + step, int.MinValue, int.MaxValue);

    public int GetUserHint() => User.hint;
    public int IncrementHint(int i) => User.hint = Saturated(User.hint, i);
    public int DecrementHint(int i) => User.hint = Saturated(User.hint, -(long)i);

    public int GetUserHintUsed() => User.hintUsed;
    public int IncrementHintUsed(int i) => User.hintUsed = Saturated(User.hintUsed, i);
    public int DecrementHintUsed(int i) => User.hintUsed = Saturated(User.hintUsed, -(long)i);

    public int GetUserTimeInGame() => User.timeInGame;
    public int IncrementTimeInGame(int i) => User.timeInGame = Saturated(User.timeInGame, i);
    public int DecrementTimeInGame(int i) => User.timeInGame = Saturated(User.timeInGame, -(long)i);

    public int GetUserAllLevelsAmount() => User.allLevelsAmount;
    public int IncrementAllLevelsAmount(int i) => User.allLevelsAmount = Saturated(User.allLevelsAmount, i);
    public int DecrementAllLevelsAmount(int i) => User.allLevelsAmount = Saturated(User.allLevelsAmount, -(long)i);

    public int GetUserAllStarsAmount() => User.allStarsAmount;
    public int IncrementAllStarsAmount(int i) => User.allStarsAmount = Saturated(User.allStarsAmount, i);
    public int DecrementAllStarsAmount(int i) => User.allStarsAmount = Saturated(User.allStarsAmount, -(long)i);

    public bool[] GetUserAchievements() => User.achievements;
    public void SetUserAchievements(bool[] achievements) => User.achievements = achievements;

    public int GetUserNextPlayLevelID() => User.nextPlayLevelID;
    public int GetUserNextPlayPackID() => User.nextPlayPackID;

    public int GetUserCounterOfTutor() => User.counterOfTutor;
    public int IncrementUserCounterOfTutor(int i) => User.counterOfTutor = Saturated(User.counterOfTutor, i);
    public int DecrementUserCounterOfTutor(int i) => User.counterOfTutor = Saturated(User.counterOfTutor, -(long)i);

    public bool GetUserIsTutorialHint() => User.isTutorialHint;
    public void SetUserIsTutorialHint(bool isTutorialHint) => User.isTutorialHint = isTutorialHint;

    /// <summary>
    /// Clears the progress: results, totals, where to continue and the tutorial tip. Keeps the save
    /// counter, the play time, the achievements and the four settings; tops the hints up to 5.
    /// </summary>
    public void ResetUser()
    {
        var user = User;
        user.levels_stars = [];
        user.levels_moves = [];
        if (user.hint <= 4)
        {
            user.hint = UserData.DefaultHint;
        }
        user.hintUsed = 0;
        user.allStarsAmount = 0;
        user.allLevelsAmount = 0;
        user.nextPlayLevelID = 0;
        user.counterOfTutor = 0;
        user.isTutorialHint = false;
        user.nextPlayPackID = UserData.DefaultNextPlayPackID;
    }

    /// <summary>The live record for the state dump: the 17 fields under their own names (null before loading).</summary>
    public JsonNode? DumpUserJson() => userData is null ? null : UserJson(userData);

    public static JsonObject UserJson(UserData user) => new()
    {
        ["index"] = user.index,
        ["levels_stars"] = new JsonArray(user.levels_stars.Select(v => (JsonNode?)v).ToArray()),
        ["levels_moves"] = new JsonArray(user.levels_moves.Select(v => (JsonNode?)v).ToArray()),
        ["hint"] = user.hint,
        ["hintUsed"] = user.hintUsed,
        ["timeInGame"] = user.timeInGame,
        ["allLevelsAmount"] = user.allLevelsAmount,
        ["allStarsAmount"] = user.allStarsAmount,
        ["achievements"] = new JsonArray(user.achievements.Select(v => (JsonNode?)v).ToArray()),
        ["nextPlayLevelID"] = user.nextPlayLevelID,
        ["nextPlayPackID"] = user.nextPlayPackID,
        ["counterOfTutor"] = user.counterOfTutor,
        ["isTutorialHint"] = user.isTutorialHint,
        ["isAudioOn"] = user.isAudioOn,
        ["isColorblindOn"] = user.isColorblindOn,
        ["isBlinkOn"] = user.isBlinkOn,
        ["isTabletSwitchOn"] = user.isTabletSwitchOn,
    };
}
