/*
 * Builds the achievement lists on demand, switches between them and dumps what was built as JSON.
 * A family's number, its position in pages, ties the parts together: it indexes the lists,
 * scrollers, filter icons, value blocks and rendered flags. Start loads the unlock flags and
 * scrollers before it fills values and draws, since those steps read them. After that a filter
 * click sets currentPage, and RenderPage builds the family if it is new and then toggles what is
 * visible. Leaving plays the hide state first; AfterHideAnimation brings the other pages back and
 * removes this one.
 */
using System.Text.Json.Nodes;
using Pairline.Game.Core;
using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// The achievements page: four lists of cards, one per family (time, level, star, unique), four filters that
/// switch between them and a value line per family. A list is built the first time it is shown and kept;
/// the value lines are filled once, when the page starts. It lies over the other pages and shows them again
/// when it closes.
/// </summary>
public class PageAchievements : Page<AchievementsRequest>, IKeyHandler
{
    /// <summary>
    /// The order is a contract: the position here is the family number that RenderPage switches on
    /// and that indexes the four-slot arrays below. With "star" at 2, slot 2 of Scrollers,
    /// CardTemplates and Have_UI must belong to the star list.
    /// </summary>
    public static readonly string[] Families = ["time", "level", "star", "uniq"];

    // Template.
    public GameObject?[] Scrollers { get; private set; } = new GameObject?[4];
    public GameObject?[] ElementsContainers { get; private set; } = new GameObject?[4];
    public Template?[] CardTemplates { get; private set; } = new Template?[4];
    public GameObject?[] filter_btn_bg_off_UI { get; private set; } = new GameObject?[4];
    public GameObject?[] filter_btn_bg_on_UI { get; private set; } = new GameObject?[4];

    /// <summary>Per family, the filter icon for each progress value (time and level 0..12, star 0..10, unique 0..5).</summary>
    public GameObject?[][] filter_btn_ico_off_UI { get; private set; } = [[], [], [], []];
    public GameObject?[][] filter_btn_ico_on_UI { get; private set; } = [[], [], [], []];

    public GameObject?[] Have_UI { get; private set; } = new GameObject?[4];
    public GameObject? Have_time_text_UI { get; internal set; }
    public GameObject? Have_level_text_UI { get; internal set; }
    public GameObject? Have_star_text_UI { get; internal set; }
    public GameObject? Have_uniq3_text_UI { get; internal set; }
    public GameObject? Have_uniq4_text_UI { get; internal set; }
    public GameObject? Have_uniq5_text_UI { get; internal set; }
    public GameObject? Have_uniq6_text_UI { get; internal set; }

    // State.
    public string startPage => Request.StartPage;
    public string currentPage { get; private set; } = "time";
    private string[] pages = Families;
    /// <summary>
    /// Set when a family's build begins and not cleared in this class, so RenderPage builds a
    /// family at most once. Relayout also uses it to pick the lists to place again.
    /// </summary>
    public bool[] rendered { get; private set; } = new bool[4];
    /// <summary>
    /// Unlock flags by overall achievement index, not by position in a family; the ach...Indexes
    /// tables translate between the two. An index beyond the end reads as locked, so while this is
    /// empty nothing is unlocked.
    /// </summary>
    private bool[] achievements = [];
    public Scroller?[] scrollers { get; private set; } = new Scroller?[4];

    /// <summary>The cards built so far, by family number, in list order.</summary>
    public List<AchievementCard>[] cards { get; } = [new(), new(), new(), new()];

    /// <summary>
    /// The order matters: SetHaves and RenderPage need the unlock flags, and PlaceCards needs the
    /// scrollers, or the first list would be placed without its scroller being set up.
    /// </summary>
    protected override void Start()
    {
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.PageVisit, new Dictionary<string, object> { ["page"] = "achievements" });
        SetAnimator();
        SetUserAchievements();
        SetScrollers();
        RenderStaticTexts();
        SetHaves();
        SetCurrentPage(startPage);
        RenderPage();
        if (GetComponent<CanvasLayout>() is { } layout)
        {
            layout.Resized += _ => Relayout();
        }
    }

    public void SetAnimator() => anim = GetComponent<Animator>()!;

    public void SetUserAchievements() => achievements = Record.GetUserAchievements();

    public void SetScrollers()
    {
        for (var i = 0; i < 4; i++)
        {
            scrollers[i] = Scrollers[i]?.GetComponent<Scroller>();
        }
    }

    /// <summary>
    /// Translates texts that still hold an "i18n." key. The value lines are left out because they
    /// need numbers: parsed here with no arguments, they would lose the template that Fill reads.
    /// </summary>
    private void RenderStaticTexts()
    {
        foreach (var text in GameObject.GetComponentsInChildren<Text>())
        {
            if (text.Content.StartsWith("i18n.", StringComparison.Ordinal) && !IsHaveText(text.GameObject))
            {
                text.Content = Texts.ParseText(text.Content, []);
            }
        }
    }

    private bool IsHaveText(GameObject o) =>
        o == Have_time_text_UI || o == Have_level_text_UI || o == Have_star_text_UI || o == Have_uniq3_text_UI
        || o == Have_uniq4_text_UI || o == Have_uniq5_text_UI || o == Have_uniq6_text_UI;

    /// <summary>Fills the value lines; each unique value shows its threshold once its achievement is unlocked.</summary>
    public void SetHaves()
    {
        Fill(Have_time_text_UI, Record.GetUserTimeInGame());
        Fill(Have_level_text_UI, Record.GetUserAllLevelsAmount());
        Fill(Have_star_text_UI, Record.GetUserAllStarsAmount());
        // The field names count from 1 and positions from 0, so uniq3 is position 2 and uniq6 is
        // position 5.
        Fill(Have_uniq3_text_UI, UniqValue(2, Record.GetUserHintUsed()));
        Fill(Have_uniq4_text_UI, UniqValue(3, Session.GetTimeInGameSession()));
        Fill(Have_uniq5_text_UI, UniqValue(4, Session.GetAllLevelsAmountSession()));
        Fill(Have_uniq6_text_UI, UniqValue(5, Session.GetAllLevelsPerfectAmountSession()));
    }

    /// <summary>
    /// The text is its own template and is overwritten by the result, so a second call would parse
    /// the finished line instead of the template. A missing object or Text is skipped.
    /// </summary>
    private void Fill(GameObject? o, int value)
    {
        if (o?.GetComponent<Text>() is { } t)
        {
            t.Content = Texts.ParseText(t.Content, [value, value]);
        }
    }

    /// <summary>The value of the unique achievement at <paramref name="position"/>: its threshold once unlocked.</summary>
    private int UniqValue(int position, int value)
    {
        // Position and table entry are different numbers, because the unique family skips position
        // 1. The entry is checked against both tables; when it is out of range, the running value
        // is shown.
        var entry = Achievements.GetAchievementEntry(Achievements.AchievementTypeUniq, position);
        var indexes = main.achUniqIndexes;
        var thresholds = main.achUniqParams;
        if (entry >= 0 && entry < indexes.Length && entry < thresholds.Length && IsUnlocked(indexes[entry]))
        {
            return thresholds[entry];
        }
        return value;
    }

    private bool IsUnlocked(int index) => index >= 0 && index < achievements.Length && achievements[index];

    /// <summary>Sets the family shown; a name that is no family shows the first one.</summary>
    public void SetCurrentPage(string page) => currentPage = GetIndexPages(page) >= 0 ? page : pages[0];

    /// <summary>The family's number (its position in <see cref="pages"/>), or -1.</summary>
    public int GetIndexPages(string page) => Array.IndexOf(pages, page);

    public void RenderPage()
    {
        var current = GetIndexPages(currentPage);
        // Later visits only switch visibility below. SetCurrentPage keeps currentPage to one of
        // the four names, so the default case can only mean family 3.
        if (current >= 0 && !rendered[current])
        {
            switch (current)
            {
                case 0: RenderTimePage(); break;
                case 1: RenderLevelPage(); break;
                case 2: RenderStarPage(); break;
                default: RenderUniqPage(); break;
            }
        }
        ShowHideFilters();
        ShowHidePages();
        ShowHideHaves();
    }

    public void ShowHideFilters()
    {
        int[] progress = [GetMaxGotAchTimeCounter(), GetMaxGotAchLevelCounter(), GetMaxGotAchStarCounter(), GetGotAchUniqCount()];
        for (var i = 0; i < 4; i++)
        {
            var on = pages[i] == currentPage;
            filter_btn_bg_on_UI[i]?.SetActive(on);
            filter_btn_bg_off_UI[i]?.SetActive(!on);
            // The progress value is the icon's index, limited to the last icon: with 13 icons,
            // progress 12 gives 12 and 14 would also give 12. A family with no icons gives -1 and
            // is skipped. The limit comes from the "on" array, so the "off" array must be at least
            // as long. Only icon n is touched; the others keep their state.
            var n = Math.Min(progress[i], filter_btn_ico_on_UI[i].Length - 1);
            if (n >= 0)
            {
                filter_btn_ico_on_UI[i][n]?.SetActive(on);
                filter_btn_ico_off_UI[i][n]?.SetActive(!on);
            }
        }
    }

    public void ShowHidePages()
    {
        for (var i = 0; i < 4; i++)
        {
            Scrollers[i]?.SetActive(pages[i] == currentPage);
        }
    }

    public void ShowHideHaves()
    {
        for (var i = 0; i < 4; i++)
        {
            Have_UI[i]?.SetActive(pages[i] == currentPage);
        }
    }

    public int GetMaxGotAchTimeCounter() => GetMaxGotAchCounter(main.achTimeIndexes);

    public int GetMaxGotAchLevelCounter() => GetMaxGotAchCounter(main.achLevelIndexes);

    public int GetMaxGotAchStarCounter() => GetMaxGotAchCounter(main.achStarIndexes);

    /// <summary>The unique family has no order: how many of it are unlocked.</summary>
    public int GetGotAchUniqCount() => main.achUniqIndexes.Count(IsUnlocked);

    /// <summary>The highest unlocked position + 1 (0 when none), whether or not the lower ones are unlocked.</summary>
    private int GetMaxGotAchCounter(int[] indexes)
    {
        // Scanning from the end makes the first hit the highest: with positions 0 and 3 unlocked
        // the result is 4, not 2.
        for (var i = indexes.Length - 1; i >= 0; i--)
        {
            if (IsUnlocked(indexes[i]))
            {
                return i + 1;
            }
        }
        return 0;
    }

    public void RenderTimePage() => RenderFamily(0, main.achTimeIndexes, main.achTimeParams, "Achievements_Time");

    public void RenderLevelPage() => RenderFamily(1, main.achLevelIndexes, main.achLevelParams, "Achievements_Level");

    public void RenderStarPage() => RenderFamily(2, main.achStarIndexes, main.achStarParams, "Achievements_Star");

    public void RenderUniqPage() => RenderFamily(3, main.achUniqIndexes, main.achUniqParams, "Achievements_Uniq");

    private void RenderFamily(int family, int[] indexes, int[] thresholds, string name)
    {
        // Marked before the template check, so RenderPage does not retry a family that lacks its
        // template or container; it just has no cards.
        rendered[family] = true;
        var template = CardTemplates[family];
        var container = ElementsContainers[family];
        if (template == null || container == null)
        {
            return;
        }
        var type = pages[family];
        var count = 0;
        // The unique family has no achievement at position 1: its tables hold positions 0, 2, 3, 4, 5.
        int[] positions = type == Achievements.AchievementTypeUniq ? [0, 2, 3, 4, 5] : Enumerable.Range(0, indexes.Length).ToArray();
        foreach (var position in positions)
        {
            // The entry finds the table values, while the position numbers and names the card.
            // Unique cards are therefore numbered 1, 3, 4, 5 and 6, and count still stacks them
            // without a gap.
            var entry = Achievements.GetAchievementEntry(type, position);
            if (entry < 0 || entry >= indexes.Length || entry >= thresholds.Length)
            {
                continue;
            }
            var o = Scene.Instantiate(template, container);
            var card = o.GetComponent<AchievementCard>()!;
            GiveModels(card);
            card.SetOriginalText();
            card.SetIndex(position + 1);
            card.SetThreshold(thresholds[entry]);
            card.SetIsCompleted(IsUnlocked(indexes[entry]));
            card.Render();
            // A one-column position to start from; PlaceCards sets x and y again once the list is
            // complete and keeps z.
            CreateElement(o, 0, -250 * count, 0, $"{name}_{position + 1}", container);
            cards[family].Add(card);
            count++;
        }
        PlaceCards(family);
    }

    /// <summary>The family's cards in one column, or two side by side on a wide canvas, and the list's scroller for them.</summary>
    private void PlaceCards(int family)
    {
        var columns = Templates.PageAchievementsTemplate.CardColumns(Scene.CanvasSize);
        var list = cards[family];
        for (var i = 0; i < list.Count; i++)
        {
            // Centres the columns around x = 0: two columns sit at -0.5 and +0.5 times CardStep.
            var x = columns == 1 ? 0 : (i % columns - (columns - 1) / 2f) * Templates.PageAchievementsTemplate.CardStep;
            var o = list[i].GameObject;
            o.LocalPosition = new System.Numerics.Vector3(x, -250 * (i / columns), o.LocalPosition.Z);
        }
        // Rounds up so a partly filled last row counts: 5 cards in 2 columns give (5 + 1) / 2 = 3
        // rows.
        var rows = (list.Count + columns - 1) / columns;
        var area = Scrollers[family]?.Rect?.Size ?? default;
        scrollers[family]?.ReCreate(0, 1, area.X, area.Y, list.Count, columns, rows, 1020, 210, columns > 1 ? 60 : 0, 40);
    }

    /// <summary>The canvas changed shape (the template has placed the lists): every built list lays its cards out again.</summary>
    private void Relayout()
    {
        for (var f = 0; f < 4; f++)
        {
            // Lists not built yet need nothing here, since PlaceCards reads the canvas size when
            // they are built.
            if (rendered[f])
            {
                PlaceCards(f);
            }
        }
    }

    public void FilterClick(string page)
    {
        Feedback.AudioPlay(Sound.Click);
        SetCurrentPage(page);
        RenderPage();
    }

    public void GoBackClick()
    {
        // A second click or Escape during the hide state is ignored, so the sounds and the
        // animation do not start again. Play only begins the exit; removal waits for
        // AfterHideAnimation.
        if (anim.IsInState(AnimState.Hide))
        {
            return;
        }
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
        anim.Play(AnimState.Hide);
    }

    public override void AfterHideAnimation()
    {
        // The other pages are shown before this one is removed, and this one is left out of the
        // call because it is about to go.
        Navigation.ShowAllExcept(Pages.Achievements.Name);
        Remove();
    }

    /// <summary>Escape leaves as the back button does.</summary>
    public bool OnKey(string key)
    {
        if (key == "Escape")
        {
            GoBackClick();
            return true;
        }
        return false;
    }

    public JsonObject DumpState()
    {
        var built = new JsonArray();
        for (var family = 0; family < 4; family++)
        {
            foreach (var card in cards[family])
            {
                // The texts shown on the card (the list itself may be hidden behind another family).
                var texts = new JsonArray();
                foreach (var t in card.GameObject.GetComponentsInChildren<Text>(includeInactive: false))
                {
                    if (t.Content.Length > 0)
                    {
                        texts.Add((JsonNode?)JsonValue.Create(t.Content));
                    }
                }
                built.Add((JsonNode)new JsonObject
                {
                    ["family"] = pages[family],
                    ["name"] = card.GameObject.Name,
                    ["index"] = card.index,
                    ["isCompleted"] = card.isCompleted,
                    ["texts"] = texts,
                });
            }
        }
        var haves = new JsonArray();
        foreach (var o in new[] { Have_time_text_UI, Have_level_text_UI, Have_star_text_UI, Have_uniq3_text_UI, Have_uniq4_text_UI, Have_uniq5_text_UI, Have_uniq6_text_UI })
        {
            // A missing line adds an empty string, so there are seven entries and each value keeps
            // its place.
            haves.Add((JsonNode?)JsonValue.Create(o?.GetComponent<Text>()?.Content ?? ""));
        }
        return new JsonObject
        {
            ["currentPage"] = currentPage,
            ["rendered"] = new JsonArray(rendered.Select(r => (JsonNode?)r).ToArray()),
            ["cards"] = built,
            ["haves"] = haves,
        };
    }
}
