using Pairline.Game.Platform;
using Pairline.Game.Progress;

namespace Pairline.Game.Core;

/// <summary>
/// The configuration: every tunable value of the game as a property with its default, and the paths
/// of the content files and of the user record.
/// </summary>
public class Main : Component
{
    // The scene object carrying the state store (set by whoever builds the scene).
    public GameObject? Data { get; internal set; }
    private Data? data;

    // Layers: pages on 1, the curtain on 2, blackout/toasts/reset window on 3, the rewarded video on 4.
    public int layersSize { get; } = 5;
    public int layerPageMenu { get; } = 1;
    public int layerPageShop { get; } = 1;
    public int layerPageLocation { get; } = 1;
    public int layerPageGoNextLevel { get; } = 1;
    public int layerPageHistory { get; } = 1;
    public int layerPageSettings { get; } = 1;
    public int layerPageAchievements { get; } = 1;
    public int layerPageRate { get; } = 1;
    public int layerPageRelocation { get; } = 2;
    public int layerBlackout { get; } = 3;
    public int layerNotifications { get; } = 3;
    public int layerWindowReset { get; } = 3;
    public int layerRewardedVideo1 { get; } = 4;

    // Thresholds.
    public int levelsCompletedForMobileNotification { get; } = 15;
    public int levelsCompletedForRateUsPage { get; } = 14;

    // Achievement families: places in the 40-entry flag list and their thresholds, read by position.
    public int[] achTimeIndexes { get; } = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    public int[] achTimeParams { get; } = [10, 30, 60, 120, 180, 360, 720, 960, 1200, 1440, 2880, 4320];
    public int[] achLevelIndexes { get; } = [12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23];
    public int[] achLevelParams { get; } = [20, 100, 700, 1200, 1500, 1800, 2200, 2550, 2900, 3600, 4800, 5400];
    public int[] achStarIndexes { get; } = [24, 25, 26, 27, 28, 29, 30, 31, 32, 33];
    public int[] achStarParams { get; } = [10, 150, 1200, 4500, 6000, 7650, 9750, 10800, 12600, 16200];
    // Positions 0, 2, 3, 4, 5 of the unique family (position 1 has no table entry).
    public int[] achUniqIndexes { get; } = [34, 36, 37, 38, 39];
    public int[] achUniqParams { get; } = [1, 100, 60, 50, 30];

    // Open packs: every id named in any group is playable.
    public int[] packsByGroupPacksID_1 { get; internal set; } = [1, 2, 3, 4, 5];
    public int[] packsByGroupPacksID_2 { get; internal set; } = [6, 7, 8, 9, 10, 11, 12, 13];
    public int[] packsByGroupPacksID_3 { get; internal set; } = [];
    public int[] packsByGroupPacksID_4 { get; internal set; } = [];
    public int[] packsByGroupPacksID_5 { get; internal set; } = [];

    // Outside links and the advertising service (our own placeholders, not secrets).
    public string linkToGP { get; } = "https://pairline.example.org/get";
    public string linkToFB { get; } = "https://pairline.example.org/community";
    public string email { get; } = "support@pairline.example.org";
    public string ADS_gameID_ANDROID { get; } = "pairline-desktop";
    public bool ADS_testMode { get; } = true;

    // Games-service identifiers, one per achievement flag (flag 35 has no achievement).
    public string[] achievements_id =
    [
        "pairline.achievement_you_have_played_the_game_for_10_minutes", // 0
        "pairline.achievement_you_have_played_the_game_for_30_minutes",
        "pairline.achievement_you_have_played_the_game_for_1_hour",
        "pairline.achievement_you_have_played_the_game_for_2_hours",
        "pairline.achievement_you_have_played_the_game_for_3_hours", // 4
        "pairline.achievement_you_have_played_the_game_for_6_hours",
        "pairline.achievement_you_have_played_the_game_for_12_hours",
        "pairline.achievement_you_have_played_the_game_for_16_hours",
        "pairline.achievement_you_have_played_the_game_for_20_hours", // 8
        "pairline.achievement_you_have_played_the_game_for_1_day",
        "pairline.achievement_you_have_played_the_game_for_2_days",
        "pairline.achievement_you_have_played_the_game_for_3_days",
        "pairline.achievement_you_completed_20_levels", // 12
        "pairline.achievement_you_completed_100_levels",
        "pairline.achievement_you_completed_700_levels",
        "pairline.achievement_you_completed_1200_levels",
        "pairline.achievement_you_completed_1500_levels", // 16
        "pairline.achievement_you_completed_1800_levels",
        "pairline.achievement_you_completed_2200_levels",
        "pairline.achievement_you_completed_2550_levels",
        "pairline.achievement_you_completed_2900_levels", // 20
        "pairline.achievement_you_completed_3600_levels",
        "pairline.achievement_you_completed_4800_levels",
        "pairline.achievement_you_completed_5400_levels",
        "pairline.achievement_you_earned_10_stars", // 24
        "pairline.achievement_you_earned_150_stars",
        "pairline.achievement_you_earned_1200_stars",
        "pairline.achievement_you_earned_4500_stars",
        "pairline.achievement_you_earned_6000_stars", // 28
        "pairline.achievement_you_earned_7650_stars",
        "pairline.achievement_you_earned_9750_stars",
        "pairline.achievement_you_earned_10800_stars",
        "pairline.achievement_you_earned_12600_stars", // 32
        "pairline.achievement_you_earned_16200_stars",
        "pairline.achievement_you_completed_the_tutorial",
        "", // 35
        "pairline.achievement_you_used_100_hints", // 36
        "pairline.achievement_you_havent_left_the_game_for_1_hour",
        "pairline.achievement_you_completed_50_levels_in_one_session",
        "pairline.achievement_you_got_a_perfect_score_in_30_levels_in_one_session",
    ];

    // Lots of the hint page, parallel lists indexed by lot.
    public string[] SHOP_DATA_ID { get; } = ["Hints1"];
    public bool[] SHOP_DATA_isEnabled { get; } = [true];
    public string[] SHOP_DATA_type { get; } = ["hints"];
    public string[] SHOP_DATA_page { get; } = ["hints"];
    public bool[] SHOP_DATA_price_ads { get; } = [true];
    public bool[] SHOP_DATA_isBest { get; } = [false];
    public bool[] SHOP_DATA_isPopular { get; } = [false];
    public int[] SHOP_DATA_hints { get; } = [1];

    /// <summary>The outside services; set before the scene's first frame.</summary>
    public GamePlatform Platform { get; private set; } = null!;

    public void SetPlatform(GamePlatform platform) => Platform = platform;

    protected override void Start()
    {
        Scene.TargetFrameRate = 60;
        data = Data?.GetComponent<Data>();
    }

    public string GetJsonPacksPath() => Platform.Content.PathOf("packs.json");

    public string GetJsonLevelsPath(int pack_id) =>
        Platform.Content.PathOf("levels_" + pack_id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json");

    public string GetUserDataPath() => Platform.DataFolder.PathOf("usr");

    /// <summary>Every pack id of the five groups, in group order.</summary>
    public IEnumerable<int> AllGroupPacksID() =>
        packsByGroupPacksID_1.Concat(packsByGroupPacksID_2).Concat(packsByGroupPacksID_3)
            .Concat(packsByGroupPacksID_4).Concat(packsByGroupPacksID_5);
}
