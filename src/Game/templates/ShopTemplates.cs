using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Screens;
using Pairline.Game.Services;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>
/// The hint page as a sheet: back and title, two tabs, the player's hint count, and one list per tab on its
/// own scroller; the video lot as a card; the rewarded-video component (no look of its own).
/// </summary>
public static class ShopTemplates
{
    public const float LotWidth = 1020;
    public const float LotHeight = 210;
    public static readonly Vector2 ListPosition = new(0, -250);
    public static readonly Vector2 ListSize = new(1020, 1300);

    public static Template PageShop() => new("PageShop", root => BuildPageShop(root, root.Scene.CanvasSize));

    public static Template VideoLot() => new("PageShop_LotBtn", BuildVideoLot);

    public static Template RewardedVideo1() => new("RewardedVideo1", root => root.AddComponent<RewardedVideo1>());

    private static void BuildPageShop(GameObject root, Vector2 canvasSize)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageShop>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();
        page.VideoLotTemplate = VideoLot();

        // The whole canvas and the sheet take touches on their whole area.
        var backdrop = Box(root, "Breaker_1", Vector2.Zero, canvasSize, Background);
        backdrop.AddComponent<TouchArea>();
        page.Breaker_1 = backdrop;

        var back = RoundButton<PageShop_GoBackBtn>(root, new(-410, 800), 130, Panel);
        back.PageObject = root;
        Glyph(back.GameObject, "back", 130, TextPrimary);
        Label(root, "TitleText", "i18n.shop.title", new(0, 800), new(640, 130), TitleSize, TextPrimary, bold: true);

        // The two tabs: a segmented control; each tab has an "on" and an "off" look.
        Box(root, "Tabs", new(0, 620), new(940, 150), Panel, Shape.RoundedRectangle, 44);
        var hintsTab = Tab<PageShop_TabHintsBtn>(root, new(-232, 620), "i18n.shop.tab.hints", "hint");
        hintsTab.Tab.PageObject = root;
        page.TabHintsBtn_On = hintsTab.On;
        page.TabHintsBtn_Off = hintsTab.Off;
        var packsTab = Tab<PageShop_TabPacksBtn>(root, new(232, 620), "i18n.shop.tab.packs", "level");
        packsTab.Tab.PageObject = root;
        page.TabPacksBtn_On = packsTab.On;
        page.TabPacksBtn_Off = packsTab.Off;

        page.HintsHaveUI = Label(root, "HintsHaveText", "i18n.shop.have", new(0, 490), new(900, 70), SmallSize, TextSecondary);

        var sheet = Box(root, "Breaker_2", ListPosition, ListSize + new Vector2(40, 40), Panel.WithAlpha(0.55f), Shape.RoundedRectangle, 48);
        sheet.AddComponent<TouchArea>();
        page.Breaker_2 = sheet;

        var list = new ScrollerSettings(Horizontal: false, Vertical: true, Paged: false, Free: true);
        var top = new Vector2(0.5f, 1);
        var hints = ScrollerTemplate.Build(root, "Scroller_hints", ListPosition, ListSize, list, top, "HintsPageContainer");
        page.Scroller_hints = hints.GameObject;
        page.HintsPageContainer = hints.ScrollElementsContainer!;
        page.HintsEmptyUI = EmptyState(hints.GameObject, "HintsEmpty", "i18n.shop.hints.empty", "i18n.shop.hints.emptyNote", "hint");

        var packs = ScrollerTemplate.Build(root, "Scroller_packs", ListPosition, ListSize, list, top, "PacksPageContainer");
        page.Scroller_packs = packs.GameObject;
        page.PacksPageContainer = packs.ScrollElementsContainer!;
        page.PacksEmptyUI = EmptyState(packs.GameObject, "PacksEmpty", "i18n.shop.packs.empty", "i18n.shop.packs.emptyNote", "level");
        // An empty tab is no dead end: it leads to the tab that has something.
        var toHints = Button<PageShop_GoTabHintsBtn>(page.PacksEmptyUI, new(0, -310), new(600, 130), Accent);
        toHints.PageObject = root;
        Label(toHints.GameObject, "Caption", "i18n.shop.packs.toHints", Vector2.Zero, new(560, 130), ButtonSize, TextPrimary, bold: true);

        var (_, hide, _, _) = PageAnimations.Add(anim);
        hide.OnEnd(page.AfterHideAnimation);
        anim.DefaultState = AnimState.Show;
        Wide.Follow(root, Layout);
    }

    /// <summary>Wide: the tabs and the hint count on the left, the list on the right.</summary>
    private static void Layout(GameObject root, Vector2 canvas)
    {
        var wide = Wide.Is(canvas);
        if (root.GetComponent<KeyFocus>() is { } focus)
        {
            focus.TwoColumns = wide;
        }
        var dy = (canvas.Y - 1920) / 2;
        var content = Wide.Content(canvas);
        Wide.Place(root, "Breaker_1", Vector2.Zero, canvas);
        if (root.Find("Breaker_1")?.GetComponent<TouchArea>() is { Size: not null } touch)
        {
            touch.Size = canvas;
        }
        var left = -Wide.ColumnX(canvas, 940);
        var right = Wide.ColumnX(canvas, ListSize.X + 40);
        Wide.Arrange(root, "PageShop_GoBackBtn", wide, new(-content / 2 + 65, 800 + dy));
        Wide.Arrange(root, "TitleText", wide, new(0, 800 + dy));
        Wide.Arrange(root, "Tabs", wide, new(left, 445));
        Wide.Arrange(root, "PageShop_TabHintsBtn", wide, new(left - 232, 445));
        Wide.Arrange(root, "PageShop_TabPacksBtn", wide, new(left + 232, 445));
        Wide.Arrange(root, "HintsHaveText", wide, new(left, 310));
        var list = new Vector2(right, -150);
        Wide.Arrange(root, "Breaker_2", wide, list);
        Wide.Arrange(root, "Scroller_hints", wide, list);
        Wide.Arrange(root, "Scroller_packs", wide, list);
        if (!wide)
        {
            Wide.Place(root, "PageShop_GoBackBtn", new(-410, 800 + dy));
            Wide.Place(root, "TitleText", new(0, 800 + dy));
        }
    }

    private static (T Tab, GameObject On, GameObject Off) Tab<T>(GameObject root, Vector2 position, string caption, string glyph)
        where T : PageButton<PageShop>, new()
    {
        var size = new Vector2(448, 126);
        var o = Child(root, typeof(T).Name, position, size);
        o.AddComponent<TouchArea>();
        var tab = o.AddComponent<T>();
        var on = Box(o, "On", Vector2.Zero, size, Accent, Shape.RoundedRectangle, 38);
        TabFace(on, caption, glyph, TextPrimary);
        var off = Child(o, "Off", Vector2.Zero, size);
        TabFace(off, caption, glyph, TextSecondary);
        // Until the page picks its tab, the first tab looks chosen.
        off.SetActive(false);
        return (tab, on, off);
    }

    private static void TabFace(GameObject face, string caption, string glyph, Color color)
    {
        Glyph(Child(face, "Icon", new(-150, 0), new(80, 80)), glyph, 80, color);
        Label(face, "Caption", caption, new(30, 0), new(300, 126), ButtonSize, color, bold: true);
    }

    /// <summary>What a tab shows while it lists nothing: an icon, a line and a note, centred in the list's area.</summary>
    private static GameObject EmptyState(GameObject area, string name, string title, string note, string glyph)
    {
        var o = Child(area, name, new(0, 120), new(900, 520));
        var circle = Box(o, "IconBack", new(0, 140), new(200, 200), PanelPressed, Shape.Circle);
        Glyph(circle, glyph, 150, TextSecondary);
        Label(o, "Title", title, new(0, -30), new(880, 90), HeadingSize * 0.75f, TextPrimary, bold: true, wrap: true);
        Label(o, "Note", note, new(0, -150), new(820, 130), BodySize * 0.85f, TextSecondary, wrap: true);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The video lot: a card hanging below its place in the list (its pivot is its top edge), the hint count
    /// on the left, "1 hint — watch a video" in the middle, the price mark with a play sign on the right.
    /// </summary>
    private static void BuildVideoLot(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = new Vector2(LotWidth, LotHeight);
        rt.Pivot = new Vector2(0.5f, 1);
        Fill(root, PanelPressed, Shape.RoundedRectangle, 40);
        root.AddComponent<TouchArea>();
        var lot = root.AddComponent<PageShop_LotBtn>();

        var badge = Box(root, "HintBadge", new(-390, 0), new(150, 150), Accent.WithAlpha(0.18f), Shape.Circle);
        Glyph(Child(badge, "Icon", new(0, 14), new(110, 110)), "hint", 110, Success);
        lot.AmountHintsUI = Label(badge, "AmountHintsText", "i18n.shop.lot.amount", new(0, -46), new(140, 50), SmallSize, TextPrimary, bold: true);

        lot.AmountHintsADSUI = Label(root, "AmountHintsADSText", "i18n.shop.lot.hintsAds", new(-5, 0), new(570, 170), BodySize,
            TextPrimary, align: TextAlign.Left, bold: true, wrap: true);

        var price = Box(root, "PriceMark", new(370, 0), new(210, 96), Accent, Shape.RoundedRectangle, 48);
        Poly(Child(price, "Play", new(-66, 0), new(40, 40)), "PlayIcon", [new(-11, 17), new(17, 0), new(-11, -17)], TextPrimary);
        lot.PriceUI = Label(price, "PriceText", "i18n.shop.lot.price", new(20, 0), new(150, 96), SmallSize, TextPrimary, bold: true);

        lot.BestUI = Mark(root, "BestMark", "i18n.shop.lot.best", Success);
        lot.PopularUI = Mark(root, "PopularMark", "i18n.shop.lot.popular", Accent);
    }

    private static GameObject Mark(GameObject root, string name, string caption, Color color)
    {
        var o = Box(root, name, new(330, 92), new(180, 48), color, Shape.RoundedRectangle, 24);
        Label(o, "Caption", caption, Vector2.Zero, new(170, 48), SmallSize * 0.8f, Background, bold: true);
        o.SetActive(false);
        return o;
    }
}
