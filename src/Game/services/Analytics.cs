/*
 * Supplies what an analytics send is made of: an event from a closed set and a dictionary of its
 * parameters. A caller picks one of the static AnalyticsEvent objects, builds the dictionary with
 * Params or by hand if the event carries data, and gives both to Feedback, which reads the event's
 * Name and passes it on unless there is no platform yet or the build is a debug one. Nothing here
 * sends anything or changes after start-up: the event objects are created once and shared, while
 * each Params call makes a new dictionary.
 */
namespace Pairline.Game.Services;

/// <summary>The parameter sets that several events share. Events are sent through the feedback service.</summary>
public static class Analytics
{
    /// <summary>A parameter dictionary from key/value pairs (int, bool or string values).</summary>
    public static Dictionary<string, object> Params(params (string Key, object Value)[] pairs)
    {
        // Sized for the pairs given, so filling it needs no regrowth; with no pairs the result is
        // an empty dictionary, not null.
        var d = new Dictionary<string, object>(pairs.Length);
        foreach (var (key, value) in pairs)
        {
            // The indexer lets a repeated key overwrite where Add would throw.
            // Feedback.SendPageVisit puts "page" first, so a second "page" among its extra pairs
            // would replace the value and leave one entry. A null key still throws, and does so in
            // the caller, before the try block in Feedback that guards the send.
            d[key] = value;
        }
        return d;
    }

    /// <summary>The level parameters sent with every level event.</summary>
    public static Dictionary<string, object> LevelParameters(int pack_id, int level_id, int moves, int stars,
        int moves_best, int stars_best, int hints_used, int hints, int levels_amount, int stars_amount) =>
        Params(
            ("pack_id", pack_id),
            ("level_id", level_id),
            ("moves", moves),
            ("stars", stars),
            ("moves_best", moves_best),
            ("stars_best", stars_best),
            ("hints_used", hints_used),
            ("hints", hints),
            ("levels_amount", levels_amount),
            ("stars_amount", stars_amount));
}

/// <summary>
/// An analytics event: <see cref="Name"/> is what the analytics service receives. An event that is not here
/// does not compile.
/// </summary>
public sealed class AnalyticsEvent
{
    /// <summary>
    /// Private, so instances come only from the fields below and no caller can send a free-form
    /// name.
    /// </summary>
    private AnalyticsEvent(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// The string, not the field name, is what gets sent: renaming a field changes nothing for the
    /// service, while editing a string, even its letter case as in "ADS_failure", sends a different
    /// event name.
    /// </summary>
    public static readonly AnalyticsEvent AchievementUnlocked = new("achievement_unlocked");
    public static readonly AnalyticsEvent ADSFailure = new("ADS_failure");
    public static readonly AnalyticsEvent ADSSkipped = new("ADS_skipped");
    public static readonly AnalyticsEvent ADSStart = new("ADS_start");
    public static readonly AnalyticsEvent ADSSuccess = new("ADS_success");
    public static readonly AnalyticsEvent GameReady = new("game_ready");
    public static readonly AnalyticsEvent GameStart = new("game_start");
    public static readonly AnalyticsEvent LevelComplete = new("level_complete");
    public static readonly AnalyticsEvent LevelHint = new("level_hint");
    public static readonly AnalyticsEvent LevelNoHint = new("level_no_hint");
    public static readonly AnalyticsEvent LevelQuit = new("level_quit");
    public static readonly AnalyticsEvent LevelRestart = new("level_restart");
    public static readonly AnalyticsEvent LevelStart = new("level_start");
    public static readonly AnalyticsEvent PageVisit = new("page_visit");
    public static readonly AnalyticsEvent RateCancel = new("rate_cancel");
    public static readonly AnalyticsEvent RateClose = new("rate_close");
    public static readonly AnalyticsEvent RateOk = new("rate_ok");
    public static readonly AnalyticsEvent ResetUser = new("reset_user");
    public static readonly AnalyticsEvent SettingAudio = new("setting_audio");
    public static readonly AnalyticsEvent SettingBlink = new("setting_blink");
    public static readonly AnalyticsEvent SettingColorblind = new("setting_colorblind");
    public static readonly AnalyticsEvent SettingFB = new("setting_FB");
    public static readonly AnalyticsEvent SettingGP = new("setting_GP");
    public static readonly AnalyticsEvent SettingReset = new("setting_reset");
    public static readonly AnalyticsEvent SettingTutorial = new("setting_tutorial");
    public static readonly AnalyticsEvent SocialAchievements = new("social_achievements");
    public static readonly AnalyticsEvent StoreBuy = new("store_buy");
    public static readonly AnalyticsEvent StoreClose = new("store_close");
    public static readonly AnalyticsEvent StoreStart = new("store_start");
    public static readonly AnalyticsEvent StoreSwitch = new("store_switch");
    public static readonly AnalyticsEvent SupportStart = new("support_start");
    public static readonly AnalyticsEvent TutorialEnd = new("tutorial_end");
    public static readonly AnalyticsEvent TutorialStart = new("tutorial_start");
    public static readonly AnalyticsEvent TutorialStep = new("tutorial_step");
    public static readonly AnalyticsEvent WindowVisit = new("window_visit");

    /// <summary>
    /// Makes an event print as its sent name in logs and interpolated text; Feedback itself reads
    /// Name directly.
    /// </summary>
    public override string ToString() => Name;
}
