/*
 * Builds the shop's lot buttons from the tables in main, switches between the two tabs and passes
 * purchases on to Shop. Start fetches the animator and the scrollers, draws the texts, places the
 * lots and only then opens the requested tab; the later steps rely on the earlier ones. RenderLots
 * fills both containers at once, so changing tabs only toggles objects, while UpdateScreens
 * removes all the lots and builds them anew. A tap on a lot comes back through BuySomething with
 * its table index. GoBackClick plays the Hide state, and AfterHideAnimation finishes the exit.
 */
using System.Text.Json.Nodes;
using Pairline.Game.Core;
using Pairline.Game.Services;

namespace Pairline.Game.Screens;

/// <summary>
/// The hint page: two tabs of lots ("hints" and "packs"), each a vertical list on its own scroller. The one
/// lot of the table gives a hint for a rewarded video watched to the end; the packs tab lists nothing and
/// says so. An overlay page: it hides the pages under it and shows them again when its "Hide" has ended.
/// </summary>
public class PageShop : Page<ShopRequest>, IUpdateScreens, IKeyHandler
{
    public const string TabPacks = "packs";
    public const string TabHints = "hints";
    /// <summary>
    /// Distance between the tops of neighbouring lots. It has to equal the 210 height plus 40 gap
    /// given to the scroller in ReCreateScroller, or the scroll travel no longer matches the list.
    /// </summary>
    public const int LotStep = 250;

    public Template? VideoLotTemplate { get; internal set; }
    /// <summary>
    /// This object and its component below belong to the lot made last; RemoveLots clears both.
    /// </summary>
    private GameObject? PageShop_LotBtn;
    private PageShop_LotBtn? pageShop_LotBtn;
    public GameObject TabPacksBtn_On { get; internal set; } = null!;
    public GameObject TabPacksBtn_Off { get; internal set; } = null!;
    public GameObject TabHintsBtn_On { get; internal set; } = null!;
    public GameObject TabHintsBtn_Off { get; internal set; } = null!;
    public GameObject PacksPageContainer { get; internal set; } = null!;
    public GameObject HintsPageContainer { get; internal set; } = null!;
    public GameObject Breaker_1 { get; internal set; } = null!;
    public GameObject Breaker_2 { get; internal set; } = null!;
    public GameObject Scroller_packs { get; internal set; } = null!;
    public GameObject Scroller_hints { get; internal set; } = null!;
    private Scroller scroller_packs = null!;
    public Scroller scroller_hints { get; private set; } = null!;

    // What each tab shows when it lists nothing, and the player's own hint count.
    public GameObject? PacksEmptyUI { get; internal set; }
    public GameObject? HintsEmptyUI { get; internal set; }
    public Text? HintsHaveUI { get; internal set; }

    public string startTab => Request.StartTab;
    public string currentTab { get; private set; } = "";

    /// <summary>
    /// The unparsed template of the hint count, kept because drawing overwrites the text element's
    /// content.
    /// </summary>
    private string hintsHave_i18n_text = "";
    /// <summary>
    /// The count now on screen. The starting value lies outside any normal count, so the first draw
    /// is not skipped, even for 0 hints.
    /// </summary>
    private int hintsHaveDrawn = int.MinValue;
    /// <summary>
    /// Table indexes of the lots that were really created, in table order; DumpState reports these
    /// and not the whole table.
    /// </summary>
    private readonly List<int> listedLots = new();

    protected override void Start()
    {
        Feedback.SendPageVisit("store", ("tab", startTab));
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.StoreStart, Analytics.Params(("page", "store"), ("tab", startTab)));
        anim = GetComponent<Animator>()!;
        scroller_packs = Scroller_packs.GetComponent<Scroller>()!;
        scroller_hints = Scroller_hints.GetComponent<Scroller>()!;
        SetBreakerArea(Breaker_1);
        SetBreakerArea(Breaker_2);
        RenderStaticTexts();
        RenderLots();
        StartTab();
    }

    private static void SetBreakerArea(GameObject breaker)
    {
        // Sets the touch area to the size of the object's rect; without either of the two nothing
        // changes.
        if (breaker.GetComponent<TouchArea>() is { } touch && breaker.Rect is { } rect)
        {
            touch.Size = rect.Size;
        }
    }

    // The page's own texts hold their templates until now; the lot buttons render theirs when they are made.
    private void RenderStaticTexts()
    {
        if (HintsHaveUI != null)
        {
            // Has to be read before the first RenderHintsHave, which replaces the template with
            // the finished text.
            hintsHave_i18n_text = HintsHaveUI.Content;
        }
        RenderFixedTexts(HintsHaveUI);
        RenderHintsHave();
    }

    /// <summary>The player's hint count, redrawn when it changed (a video just earned one).</summary>
    private void RenderHintsHave()
    {
        var hints = Record.GetUserHint();
        // Leaves early when there is no element, no new count or no template, so calling it on
        // every update costs little.
        if (HintsHaveUI == null || hints == hintsHaveDrawn || hintsHave_i18n_text.Length == 0)
        {
            return;
        }
        hintsHaveDrawn = hints;
        HintsHaveUI.Content = Texts.ParseText(hintsHave_i18n_text, [hints, hints]);
    }

    // The hint count follows the record.
    protected override double UpdateDue => Never;

    protected override void Update(float deltaTime) => RenderHintsHave();

    public void StartTab()
    {
        // Opens the tab without the click sound and the switch event, which belong to TabClick.
        // Any other name leaves currentTab empty and the tab objects as they were.
        switch (startTab)
        {
            case TabPacks:
                TabPacksStart();
                break;
            case TabHints:
                TabHintsStart();
                break;
        }
    }

    public void TabPacksClick() => TabClick(TabPacks, TabPacksStart);

    public void TabHintsClick() => TabClick(TabHints, TabHintsStart);

    private void TabClick(string tab, Action start)
    {
        // A tap on the open tab, or one during the hide, is dropped before it is reported or
        // heard.
        if (currentTab == tab || IsHiding)
        {
            return;
        }
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.StoreSwitch, new Dictionary<string, object> { ["page"] = "store", ["tab"] = tab });
        Feedback.AudioPlay(Sound.Click);
        start();
    }

    public void TabPacksStart() => ShowTab(TabPacks);

    public void TabHintsStart() => ShowTab(TabHints);

    private void ShowTab(string tab)
    {
        currentTab = tab;
        // "NoInternet" stays: it explains why the list is empty.
        Feedback.HideAnimNotificationsExcept(["Achievements", "NoInternet"]);
        // One flag drives three opposite pairs, so exactly one tab looks selected and exactly one
        // scroller is active.
        var hints = tab == TabHints;
        TabHintsBtn_On.SetActive(hints);
        TabPacksBtn_Off.SetActive(hints);
        TabHintsBtn_Off.SetActive(!hints);
        TabPacksBtn_On.SetActive(!hints);
        Scroller_hints.SetActive(hints);
        Scroller_packs.SetActive(!hints);
    }

    /// <summary>
    /// Adds lots without removing old ones, so a repeated call must go through ReRenderLots, or the
    /// lists would hold each lot twice.
    /// </summary>
    public void RenderLots()
    {
        listedLots.Clear();
        // Counts the lots placed on each tab, which gives the next lot its row. Rows skipped by
        // the checks below take no space. The table's page names must be one of these two keys,
        // since placed[tab] throws on another.
        var placed = new Dictionary<string, int> { [TabPacks] = 0, [TabHints] = 0 };
        for (var lotIndex = 0; lotIndex < main.SHOP_DATA_ID.Length; lotIndex++)
        {
            if (!Shop.IsLotListed(lotIndex))
            {
                continue;
            }
            var tab = main.SHOP_DATA_page[lotIndex];
            // Only hint lots paid by watching ads get a button, and only if the template exists;
            // other listed rows are passed over.
            if (Shop.GetLotType(lotIndex) != "hints" || !Shop.IsLotPaidByAds(lotIndex) || VideoLotTemplate == null)
            {
                continue;
            }
            var container = tab == TabHints ? HintsPageContainer : PacksPageContainer;
            var obj = Scene.Instantiate(VideoLotTemplate, container);
            var lot = obj.GetComponent<PageShop_LotBtn>()!;
            // The lot's own Start reads the texts, the amount and the marks, so all of them are
            // filled in here, right after it is made.
            lot.SetModels(this);
            lot.PageObject = GameObject;
            lot.SetPage(this);
            lot.lotIndex = lotIndex;
            // The tables may be shorter than the id table; a missing entry counts as false here
            // and as 0 for the hints.
            lot.isBest = main.SHOP_DATA_isBest.ElementAtOrDefault(lotIndex);
            lot.isPopular = main.SHOP_DATA_isPopular.ElementAtOrDefault(lotIndex);
            lot.hints = main.SHOP_DATA_hints.ElementAtOrDefault(lotIndex);
            if (lot.hints > 0)
            {
                lot.amountHints = lot.hints;
            }
            // Rows run downward from the container's origin: the first lot of a tab is at y 0, the
            // second at -250, the third at -500.
            CreateElement(obj, 0, -LotStep * placed[tab], 0, "PageShop_LotBtn", container);
            placed[tab]++;
            PageShop_LotBtn = obj;
            pageShop_LotBtn = lot;
            listedLots.Add(lotIndex);
        }
        ReCreateScroller(scroller_packs, Scroller_packs, placed[TabPacks]);
        ReCreateScroller(scroller_hints, Scroller_hints, placed[TabHints]);
        // Judged by the lots placed, not by those listed, so a tab whose rows were all passed over
        // also shows its empty notice.
        PacksEmptyUI?.SetActive(placed[TabPacks] == 0);
        HintsEmptyUI?.SetActive(placed[TabHints] == 0);
    }

    private static void ReCreateScroller(Scroller scroller, GameObject area, int count)
    {
        var size = area.Rect?.Size ?? default;
        // One page, starting at page 0, with one row per lot. Three lots make 3 * (210 + 40) = 750
        // units of height; in an area 600 high that leaves 150 to scroll. The width count of 0
        // gives no horizontal travel.
        scroller.ReCreate(0, 1, size.X, size.Y, count, 0, count, 1020, 210, 0, 40);
    }

    public void RemoveLots()
    {
        foreach (var container in new[] { PacksPageContainer, HintsPageContainer })
        {
            // Walks a copy, because destroying a child can change the list being enumerated.
            // Everything in the containers goes, so they must hold nothing but lots.
            foreach (var child in container.Children.ToArray())
            {
                Scene.Destroy(child);
            }
        }
        PageShop_LotBtn = null;
        pageShop_LotBtn = null;
        listedLots.Clear();
    }

    public void ReRenderLots()
    {
        RemoveLots();
        RenderLots();
    }

    /// <summary>The network state changed while the page is open.</summary>
    public void UpdateScreens() => ReRenderLots();

    public void BuySomething(int lotIndex)
    {
        // Lifting the finger at the end of a scroll must not buy the lot beneath it, and nothing
        // can be bought once the page is hiding.
        if (scroller_packs.GetIsDraged() || scroller_hints.GetIsDraged() || IsHiding)
        {
            return;
        }
        Feedback.AudioPlay(Sound.Click);
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.StoreBuy, new Dictionary<string, object>
        {
            ["page"] = "store",
            ["tab"] = currentTab,
            ["id"] = Shop.GetLotID(lotIndex),
        });
        Shop.Buy(lotIndex);
    }

    /// <summary>
    /// Depends on the animator that Start fetches, so it cannot be asked before then.
    /// </summary>
    public bool IsHiding => anim.IsInState(AnimState.Hide);

    public void GoBackClick()
    {
        // Keeps the close event and the sounds to one per exit, whether it comes from the button
        // or from Escape.
        if (IsHiding)
        {
            return;
        }
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.StoreClose, new Dictionary<string, object> { ["page"] = "store", ["tab"] = currentTab });
        Feedback.AudioPlay(Sound.Click);
        Feedback.AudioPlay(Sound.Move);
        Feedback.HideAnimNotificationsExcept("Achievements");
        anim.Play(AnimState.Hide);
    }

    public override void AfterHideAnimation()
    {
        Navigation.ShowAllExcept(Pages.Shop);
        Remove();
    }

    public int ChangeNumberToNumberableText(int number) => Texts.ChangeNumberToNumberableText(number);

    /// <summary>Escape closes the page as its back button does.</summary>
    public bool OnKey(string key)
    {
        if (key != "Escape")
        {
            return false;
        }
        GoBackClick();
        return true;
    }

    /// <summary>The "shop" object of the state dump: the tab shown and the lots listed on each tab.</summary>
    public JsonObject DumpState()
    {
        var lots = new JsonArray();
        foreach (var lotIndex in listedLots)
        {
            // The cast selects the Add overload that takes a node instead of the generic one.
            lots.Add((JsonNode)new JsonObject
            {
                ["lotIndex"] = lotIndex,
                ["id"] = Shop.GetLotID(lotIndex),
                ["tab"] = main.SHOP_DATA_page[lotIndex],
                ["hints"] = main.SHOP_DATA_hints.ElementAtOrDefault(lotIndex),
            });
        }
        return new JsonObject { ["currentTab"] = currentTab, ["lots"] = lots };
    }
}

public sealed class PageShop_GoBackBtn : PageButton<PageShop>
{
    protected override void Click() => page.GoBackClick();
}

public sealed class PageShop_TabPacksBtn : PageButton<PageShop>
{
    protected override void Click() => page.TabPacksClick();
}

/// <summary>The empty packs tab's way to the hints.</summary>
public sealed class PageShop_GoTabHintsBtn : PageButton<PageShop>
{
    protected override void Click() => page.TabHintsClick();
}

public sealed class PageShop_TabHintsBtn : PageButton<PageShop>
{
    protected override void Click() => page.TabHintsClick();
}
