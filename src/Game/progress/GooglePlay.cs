using System.Globalization;
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Progress;

/// <summary>
/// The games-service account: sign-in, achievements reported to the service, and the cloud copy of the
/// user record in one saved game. The controller's Social_ operations are the only callers; every answer
/// of the service comes back on the main thread, and any answer but success ends that operation quietly.
/// </summary>
public partial class GooglePlay : Component
{
    public const string SavedAtPrefix = "Saved at: ";

    // Scene objects carrying the configuration, the state store and the coordinator.
    public GameObject? Main { get; internal set; }
    public GameObject? Data { get; internal set; }
    public GameObject? Controller { get; internal set; }
    private Main? main;
    private Data? data;
    private Controller? controller;

    private string filename = "save_slot_1";
    public bool isRestoreUserData { get; internal set; }
    private string[] achievements_id = [];

    private IGamesService? service;

    /// <summary>Played time of the saved game as last opened, for the state dump; null before the first open.</summary>
    public TimeSpan? LastPlayedTime { get; private set; }

    protected override void Start()
    {
        main = Main?.GetComponent<Main>();
        data = Data?.GetComponent<Data>();
        controller = Controller?.GetComponent<Controller>();
        service = main?.Platform.Get<IGamesService>();
        if (main != null)
        {
            achievements_id = main.achievements_id;
        }
        Activate();
    }

    public virtual void Activate()
    {
        if (service == null)
        {
            return;
        }
        service.Activate(new GamesServiceConfig { EnableSavedGames = true, Achievements = AchievementsForService(), JoinVersions = JoinVersions });
    }

    public virtual void SignIn(bool isSilent) => service?.Authenticate(isSilent, SignInCallback);

    /// <summary>Whatever the answer: the next successful read is merged; a failed sign-in makes that read fail.</summary>
    public void SignInCallback(bool success)
    {
        isRestoreUserData = true;
        Load();
    }

    public virtual bool GetIsAuthenticated() => service?.IsAuthenticated == true;

    /// <summary>The gate the controller asks.</summary>
    public bool IsSignedIn() => GetIsAuthenticated();

    public virtual void ShowAchievements() => service?.ShowAchievementsUI();

    /// <summary>Reports the achievement as complete; the answer is ignored (the next read reports all again).</summary>
    public virtual void AddAchievement(int achievement_index)
    {
        if (service == null || achievement_index < 0 || achievement_index >= achievements_id.Length
            || string.IsNullOrEmpty(achievements_id[achievement_index]))
        {
            return;
        }
        service.ReportProgress(achievements_id[achievement_index], 100.0, _ => { });
    }

    public virtual void Save() => OpenSavedGame(SaveGameOpened);

    public virtual void Load() => OpenSavedGame(LoadGameOpened);

    public void RestoreUserData()
    {
        isRestoreUserData = true;
        Load();
    }

    private void OpenSavedGame(Action<SavedGameStatus, SavedGameMetadata?> opened) =>
        service?.OpenWithAutomaticConflictResolution(filename, SavedGameDataSource.ReadCacheOrNetwork,
            SavedGameConflictStrategy.UseLongestPlaytime, opened);

    private void SaveGameOpened(SavedGameStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameStatus.Success || game == null || service == null)
        {
            return;
        }
        LastPlayedTime = game.TotalTimePlayed;
        var bytes = GetUserDataToByteArray();
        if (bytes == null)
        {
            return;
        }
        var now = main?.Platform.Clock.Now ?? default;
        var update = new SavedGameUpdate(SavedAtPrefix + now.ToString(CultureInfo.CurrentCulture),
            game.TotalTimePlayed + TimeSpan.FromMinutes(1));
        service.CommitUpdate(game, update, bytes, SaveGameWritten);
    }

    private void SaveGameWritten(SavedGameStatus status, SavedGameMetadata? game)
    {
        // Only a commit that succeeded says "saved": a failed one is not reported as a save.
        if (status != SavedGameStatus.Success)
        {
            return;
        }
        if (game != null)
        {
            LastPlayedTime = game.TotalTimePlayed;
        }
        if (main?.Platform.Build.IsDebugBuild == true)
        {
            controller?.NotificationSave();
        }
    }

    private void LoadGameOpened(SavedGameStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameStatus.Success || game == null || service == null)
        {
            return;
        }
        LastPlayedTime = game.TotalTimePlayed;
        var cloudIsNewer = !game.LastWriterIsThisDevice;
        service.ReadBinaryData(game, (s, bytes) => LoadGameLoaded(s, bytes, cloudIsNewer));
    }

    private void LoadGameLoaded(SavedGameStatus status, byte[]? bytes, bool cloudIsNewer)
    {
        if (status != SavedGameStatus.Success || controller == null || data == null)
        {
            return;
        }
        if (main?.Platform.Build.IsDebugBuild == true)
        {
            controller.NotificationLoad();
        }
        if (isRestoreUserData)
        {
            isRestoreUserData = false;
            Merge(bytes, cloudIsNewer);
        }
        controller.Social_AddAchievements();
    }

    /// <summary>
    /// Joins the cloud copy into the live record so that no completed level of either is lost
    /// (<see cref="UserDataMerge"/>); the join becomes the live record when it differs from it, and is saved
    /// (locally and up to the cloud) when it differs from either. Equal records change nothing.
    /// </summary>
    private void Merge(byte[]? bytes, bool cloudIsNewer)
    {
        UserData cloud;
        try
        {
            cloud = GetByteArrayToUserData(bytes);
        }
        catch (UserDataFormatException e)
        {
            // The local record stays; the next save replaces the cloud copy with it.
            Scene.Log($"The cloud copy of the user record cannot be read ({e.Message}); keeping the local record.");
            return;
        }
        if (data!.GetUserData() is not { } local)
        {
            return;
        }
        var merged = cloudIsNewer ? UserDataMerge.Merge(local, cloud) : UserDataMerge.Merge(cloud, local);
        if (!UserDataMerge.Same(merged, local))
        {
            var (levels, stars) = (merged.allLevelsAmount - local.allLevelsAmount, merged.allStarsAmount - local.allStarsAmount);
            if (levels != 0 || stars != 0)
            {
                Scene.Log($"The cloud copy added {levels} completed level(s) and {stars} star(s) to the user record.");
            }
            data.SetUserData(merged);
            controller!.SaveUser();
        }
        else if (!UserDataMerge.Same(merged, cloud))
        {
            controller!.SaveUser();
        }
    }

    /// <summary>Two saved versions joined as the merge joins the cloud copy and the live record.</summary>
    public static byte[] JoinVersions(byte[] older, byte[] newer) =>
        UserDataFile.Encode(UserDataMerge.Merge(GetByteArrayToUserData(older), GetByteArrayToUserData(newer)));

    /// <summary>The "social" object of the state dump.</summary>
    public System.Text.Json.Nodes.JsonObject DumpState() => new()
    {
        ["signedIn"] = GetIsAuthenticated(),
        ["isRestoreUserData"] = isRestoreUserData,
        ["playedTimeMinutes"] = LastPlayedTime is { } t ? t.TotalMinutes : null,
    };

    /// <summary>The live record as bytes of the record file; null when no record is loaded.</summary>
    public byte[]? GetUserDataToByteArray() => data?.GetUserData() is { } user ? UserDataFile.Encode(user) : null;

    /// <summary>A record from bytes; a new record for no bytes. Bytes that are not a record throw <see cref="UserDataFormatException"/>.</summary>
    public static UserData GetByteArrayToUserData(byte[]? byteArray) =>
        byteArray is not { Length: > 0 } ? new UserData() : UserDataFile.Decode(byteArray);

    /// <summary>Each achievement's identifier with its title in the player's language, as the service lists them.</summary>
    private List<GamesServiceAchievement> AchievementsForService()
    {
        var list = new List<GamesServiceAchievement>();
        for (var i = 0; i < achievements_id.Length; i++)
        {
            if (!string.IsNullOrEmpty(achievements_id[i]))
            {
                list.Add(new GamesServiceAchievement(achievements_id[i], AchievementTitle(i)));
            }
        }
        return list;
    }

    private string AchievementTitle(int flagIndex)
    {
        if (data == null || main == null)
        {
            return achievements_id[flagIndex];
        }
        foreach (var type in new[] { Progress.Data.AchievementTypeTime, Progress.Data.AchievementTypeLevel,
                     Progress.Data.AchievementTypeStar, Progress.Data.AchievementTypeUniq })
        {
            var family = data.GetAchievementFamily(type)!.Value;
            var entry = Array.IndexOf(family.Indexes, flagIndex);
            if (entry < 0 || entry >= family.Params.Length)
            {
                continue;
            }
            // The unique family's table skips position 1: entry 0 is position 0, entry k is position k + 1.
            var key = type == Progress.Data.AchievementTypeUniq
                ? $"i18n.achievements.uniq{(entry == 0 ? 1 : entry + 2)}.on"
                : $"i18n.achievements.{type}.on";
            var threshold = family.Params[entry];
            return data.ParseText(key, [threshold, threshold]);
        }
        return achievements_id[flagIndex];
    }
}
