using System.Text.Json.Nodes;
using Pairline.Game.Core;

namespace Pairline.Game.Screens;

/// <summary>
/// The toast manager: one reusable toast per kind. Showing a kind already on screen makes it shake
/// instead of adding a second one. Lives on its own layer for the whole run.
/// </summary>
public class Notifications : Common, INotifications
{
    /// <summary>Every kind, in the order the hide operations visit them.</summary>
    public static readonly string[] Kinds =
    {
        "NoFilled", "BoughtFail", "BoughtSuccess", "Tutorial", "ADSIsNotReady", "ADSError", "NoInternet",
        "Save", "Load", "SaveFailed", "CloudFailed", "NotThereYet", "LevelDamaged", "Copied", "LinkCopied", "AchievementsTime", "AchievementsLevel", "AchievementsStar", "AchievementsUniq",
    };

    /// <summary>Stands for the four achievement kinds in lists of kinds to spare.</summary>
    public const string AchievementsGroup = "Achievements";

    public GameObject Notification_NoFilledUI { get; internal set; } = null!;
    public GameObject Notification_BoughtFailUI { get; internal set; } = null!;
    public GameObject Notification_BoughtSuccessUI { get; internal set; } = null!;
    public GameObject Notification_TutorialUI { get; internal set; } = null!;
    public GameObject Notification_ADSIsNotReadyUI { get; internal set; } = null!;
    public GameObject Notification_ADSErrorUI { get; internal set; } = null!;
    public GameObject Notification_NoInternetUI { get; internal set; } = null!;
    public GameObject Notification_SaveUI { get; internal set; } = null!;
    public GameObject Notification_LoadUI { get; internal set; } = null!;
    public GameObject Notification_SaveFailedUI { get; internal set; } = null!;
    public GameObject Notification_CloudFailedUI { get; internal set; } = null!;
    public GameObject Notification_NotThereYetUI { get; internal set; } = null!;
    public GameObject Notification_LevelDamagedUI { get; internal set; } = null!;
    public GameObject Notification_CopiedUI { get; internal set; } = null!;
    public GameObject Notification_LinkCopiedUI { get; internal set; } = null!;
    public GameObject Notification_AchievementsTimeUI { get; internal set; } = null!;
    public GameObject Notification_AchievementsLevelUI { get; internal set; } = null!;
    public GameObject Notification_AchievementsStarUI { get; internal set; } = null!;
    public GameObject Notification_AchievementsUniqUI { get; internal set; } = null!;

    public Achievements_Time Achievements_Time { get; internal set; } = null!;
    public Achievements_Level Achievements_Level { get; internal set; } = null!;
    public Achievements_Star Achievements_Star { get; internal set; } = null!;
    public Achievements_Uniq Achievements_Uniq { get; internal set; } = null!;

    private readonly Dictionary<string, Notification> toasts = new();
    private bool isSetUp;

    public static bool IsAchievementKind(string type) => type.StartsWith(AchievementsGroup, StringComparison.Ordinal);

    /// <summary>The sound each kind plays when shown; achievement kinds play none (their rules play their own).</summary>
    public static Sound? SoundOf(string type) => type switch
    {
        "NoFilled" => Sound.NoFill,
        "BoughtFail" => Sound.NoBuy,
        "BoughtSuccess" => Sound.Buy,
        "Tutorial" or "NoInternet" or "Save" or "Load" or "SaveFailed" or "CloudFailed" or "NotThereYet" or "LevelDamaged" or "LinkCopied" => Sound.NoWork,
        "ADSIsNotReady" or "ADSError" => Sound.NoADS,
        _ => null,
    };

    protected override void Start() => SetUp();

    public void SetUp()
    {
        if (isSetUp)
        {
            return;
        }
        isSetUp = true;
        foreach (var kind in Kinds)
        {
            var element = ElementOf(kind);
            var toast = element?.GetComponent<Notification>();
            if (toast == null)
            {
                Scene.Log($"Notifications: no toast for \"{kind}\"");
                continue;
            }
            GiveModels(toast);
            toast.SetNotifications(this);
            toasts[kind] = toast;
        }
        foreach (var card in Cards())
        {
            GiveModels(card);
            card.SetOriginalText();
        }
        foreach (var toast in toasts.Values)
        {
            toast.SetUp();
        }
    }

    private IEnumerable<AchievementCard> Cards()
    {
        AchievementCard?[] cards = { Achievements_Time, Achievements_Level, Achievements_Star, Achievements_Uniq };
        return cards.Where(c => c != null)!;
    }

    private GameObject? ElementOf(string kind) => kind switch
    {
        "NoFilled" => Notification_NoFilledUI,
        "BoughtFail" => Notification_BoughtFailUI,
        "BoughtSuccess" => Notification_BoughtSuccessUI,
        "Tutorial" => Notification_TutorialUI,
        "ADSIsNotReady" => Notification_ADSIsNotReadyUI,
        "ADSError" => Notification_ADSErrorUI,
        "NoInternet" => Notification_NoInternetUI,
        "Save" => Notification_SaveUI,
        "Load" => Notification_LoadUI,
        "SaveFailed" => Notification_SaveFailedUI,
        "CloudFailed" => Notification_CloudFailedUI,
        "NotThereYet" => Notification_NotThereYetUI,
        "LevelDamaged" => Notification_LevelDamagedUI,
        "Copied" => Notification_CopiedUI,
        "LinkCopied" => Notification_LinkCopiedUI,
        "AchievementsTime" => Notification_AchievementsTimeUI,
        "AchievementsLevel" => Notification_AchievementsLevelUI,
        "AchievementsStar" => Notification_AchievementsStarUI,
        "AchievementsUniq" => Notification_AchievementsUniqUI,
        _ => null,
    };

    private AchievementCard? CardOf(string kind) => kind switch
    {
        "AchievementsTime" => Achievements_Time,
        "AchievementsLevel" => Achievements_Level,
        "AchievementsStar" => Achievements_Star,
        "AchievementsUniq" => Achievements_Uniq,
        _ => null,
    };

    /// <summary>Space between two stacked toasts.</summary>
    public const float StackGap = 16;

    // The stacking follows the toasts' state; a toast that has to move says so itself.
    protected override double UpdateDue => Never;

    protected override void Update(float deltaTime) => Stack();

    /// <summary>
    /// Kinds on screen together stack under each other in the order they came, so none covers another;
    /// when one leaves, the ones under it move up.
    /// </summary>
    public void Stack()
    {
        SetUp();
        // Runs every frame: no allocation. The on-screen ones in the order they came (stable, as few as kinds).
        onScreen.Clear();
        foreach (var toast in toasts.Values)
        {
            if (!toast.IsOnScreen)
            {
                toast.stackTarget = 0;
                continue;
            }
            var at = onScreen.Count;
            while (at > 0 && onScreen[at - 1].shownOrder > toast.shownOrder)
            {
                at--;
            }
            onScreen.Insert(at, toast);
        }
        var below = 0f;
        for (var i = 0; i < onScreen.Count; i++)
        {
            below += i == 0 ? 0 : onScreen[i].Height + StackGap;
            onScreen[i].stackTarget = below;
        }
        onScreen.Clear();
    }

    private readonly List<Notification> onScreen = new();

    public Notification? GetNotification(string type)
    {
        SetUp();
        return toasts.GetValueOrDefault(type);
    }

    /// <summary>
    /// Shows a kind. The parameters matter only to achievement kinds: the achievement's number in its
    /// family (from 1), its threshold, and whether it is completed.
    /// </summary>
    public void Show(string type, int parameter1, int parameter2, bool parameter3, Action? callback)
    {
        var toast = GetNotification(type);
        if (toast == null)
        {
            return;
        }
        if (SoundOf(type) is { } sound)
        {
            Feedback.AudioPlay(sound);
        }
        if (CardOf(type) is { } card)
        {
            card.SetIndex(parameter1);
            card.SetThreshold(parameter2);
            card.SetIsCompleted(parameter3);
            card.Reset();
            card.Render();
            // The title line shares its place with the progress of a locked card.
            toast.TextUI?.SetActive(parameter3);
            toast.SetCallback(callback);
        }
        toast.Show();
        Stack();
    }

    public void Hide(string type) => GetNotification(type)?.Hide();

    public void HideAnim(string type) => GetNotification(type)?.HideAnim();

    public void HideAll() => Visit(_ => true, t => t.Hide());

    public void HideAllAnim() => Visit(_ => true, t => t.HideAnim());

    public void HideAllExcept(string except) => HideAllExcept(new[] { except });

    public void HideAllExcept(string[] excepts) => Visit(k => !IsSpared(k, excepts), t => t.Hide());

    public void HideAllAnimExcept(string except) => HideAllAnimExcept(new[] { except });

    public void HideAllAnimExcept(string[] excepts) => Visit(k => !IsSpared(k, excepts), t => t.HideAnim());

    public void GoPageAchievements(string startPage) => Navigation.GoPageAchievements(startPage);

    private static bool IsSpared(string kind, string[] excepts) =>
        excepts.Contains(kind) || (IsAchievementKind(kind) && excepts.Contains(AchievementsGroup));

    private void Visit(Func<string, bool> which, Action<Notification> act)
    {
        SetUp();
        foreach (var kind in Kinds)
        {
            if (which(kind) && toasts.TryGetValue(kind, out var toast))
            {
                act(toast);
            }
        }
    }

    /// <summary>The kinds on screen (sliding in, resting, shaking or sliding out), in kind order.</summary>
    public List<string> GetKindsOnScreen()
    {
        SetUp();
        return Kinds.Where(k => toasts.TryGetValue(k, out var t) && t.IsOnScreen).ToList();
    }

    public JsonNode DumpState()
    {
        var list = new JsonArray();
        foreach (var kind in GetKindsOnScreen())
        {
            list.Add((JsonNode?)JsonValue.Create(kind));
        }
        return list;
    }
}
