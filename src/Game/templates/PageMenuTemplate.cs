using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Screens;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>
/// The main menu's objects, look and animation states: title, the big round main button, the tip,
/// the size choice (phone set 2 x 4, tablet set 2 x 3, the switch between them) and the bottom row of icons.
/// </summary>
public static class PageMenuTemplate
{
    public const float ShowPressedDuration = 0.3f;
    /// <summary>The menu's alpha in the first frame of its "Show".</summary>
    public const float MenuShowFrom = 0.35f;
    public const float SwitchDuration = 0.3f;

    // Size choice: a grid of buttons 470 x 135 with gaps of 20 and 15.
    private const float SizeButtonW = 470;
    private const float SizeButtonH = 135;
    /// <summary>
    /// Half a button plus half the gap of 20: 235 + 10 = 245, used to the left and right of the
    /// centre.
    /// </summary>
    private const float SizeColumnX = 245;
    /// <summary>
    /// Rows are 135 + 15 = 150 apart and centred on zero. Four rows of two hold at most eight
    /// sizes; a ninth would index past this array.
    /// </summary>
    private static readonly float[] SizeRowY = [225, 75, -75, -225];
    /// <summary>
    /// Equals the width of the clipping area, so a set moved this far lies wholly outside it.
    /// </summary>
    private const float SlideDistance = 1000;

    /// <summary>
    /// The canvas size is read when the builder runs, not when Create is called.
    /// </summary>
    public static Template Create() => new(Pages.Menu, root => Build(root, root.Scene.CanvasSize));

    private static void Build(GameObject root, Vector2 canvasSize)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageMenu>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();

        Label(root, "Title", "i18n.menu.title", new(0, 740), new(1000, 140), TitleSize, TextPrimary, bold: true);

        // The main button: plays the next level; held, opens the size choice.
        var main = RoundButton<PageMenu_GoPageLocationByParametersBtn>(root, new(0, 330), 420, Accent);
        main.PageObject = root;
        main.w = 5;
        main.h = 5;
        main.isNext = true;
        page.MainBtn = main;
        Label(main.GameObject, "PlayText", "i18n.menu.play", new(0, 30), new(400, 110), TitleSize, TextPrimary, bold: true);
        var nextSize = Label(main.GameObject, "NextLevelSizeText", "i18n.menu.nextSize", new(0, -70), new(400, 60), BodySize,
            TextPrimary.WithAlpha(0.8f));
        page.NextLevelSizeUI = nextSize.GameObject;
        // Fills around the button while it is held, so a player learns that holding opens the size choice.
        var holdRing = Ring(main.GameObject, "HoldRingUI", Vector2.Zero, 420 + 2 * 26, 12, TextPrimary.WithAlpha(0.85f), 90, 90);
        holdRing.GameObject.SetActive(false);
        main.HoldRingUI = holdRing;

        // What the main button plays, in figures, and the whole game's: progress in sight without a hold.
        page.ProgressUI = Label(root, "ProgressText", "i18n.menu.progress", new(0, 75), new(1000, 60), BodySize, TextPrimary).GameObject;
        page.TotalUI = Label(root, "TotalText", "i18n.menu.total", new(0, 610), new(1000, 56), SmallSize, TextSecondary).GameObject;
        // The hold's visible twin.
        var choose = Button<PageMenu_ShowSizeChoiceBtn>(root, new(0, -30), new(460, 96), Panel);
        choose.GameObject.GetComponent<Image>()!.CornerRadius = 48;
        choose.PageObject = root;
        Label(choose.GameObject, "Caption", "i18n.menu.chooseSizeBtn", Vector2.Zero, new(440, 96), SmallSize, TextPrimary);
        page.ShowSizeChoiceBtnUI = choose.GameObject;

        BuildTip(root, page);
        BuildSizeChoice(root, page);
        BuildBottomRow(root, canvasSize);

        // Animation states.
        // The menu is the first page a returning player sees: it comes in from a visible state.
        var (show, hide, _, _) = PageAnimations.Add(anim, showFrom: MenuShowFrom);
        show.OnEnd(page.AfterShowAnimation);
        hide.OnEnd(page.AfterHideAnimation);
        anim.AddState(AnimState.ShowPressed, ShowPressedDuration)
            .Add("PressedUI", AnimProperty.Active, new Key(0, 1))
            .Add("PressedUI", AnimProperty.GroupAlpha, new Key(0, 0), new Key(ShowPressedDuration, 1, Ease.Out))
            .Add("PressedUI", AnimProperty.OffsetY, new Key(0, -40), new Key(ShowPressedDuration, 0, Ease.Out))
            .Add("PageMenu_GoPageLocationByParametersBtn", AnimProperty.Scale, new Key(0, 1), new Key(0.12f, 1.06f, Ease.Out), new Key(ShowPressedDuration, 1, Ease.Out));
        anim.AddState(AnimState.SwitchToTablet, SwitchDuration)
            .Add("PhoneSizeUI", AnimProperty.OffsetX, new Key(0, 0), new Key(SwitchDuration, -SlideDistance, Ease.InOut))
            .Add("TabletSizeUI", AnimProperty.OffsetX, new Key(0, SlideDistance), new Key(SwitchDuration, 0, Ease.InOut))
            .Add("TabletSwitchRunner", AnimProperty.OffsetX, new Key(0, -30), new Key(SwitchDuration, 30, Ease.InOut))
            .OnEnd(page.HidePhoneSizeUI);
        anim.AddState(AnimState.SwitchToPhone, SwitchDuration)
            .Add("TabletSizeUI", AnimProperty.OffsetX, new Key(0, 0), new Key(SwitchDuration, SlideDistance, Ease.InOut))
            .Add("PhoneSizeUI", AnimProperty.OffsetX, new Key(0, -SlideDistance), new Key(SwitchDuration, 0, Ease.InOut))
            .Add("TabletSwitchRunner", AnimProperty.OffsetX, new Key(0, 30), new Key(SwitchDuration, -30, Ease.InOut))
            .OnEnd(page.HideTabletSizeUI);
        anim.DefaultState = AnimState.Show;
        // As in the first frame of "Show" until it plays.
        anim.Pose(AnimState.Show);
        Wide.Follow(root, Layout);
    }

    private static readonly string[] MiddleColumn =
    [
        "Title", "TotalText", "PageMenu_GoPageLocationByParametersBtn", "ProgressText", "PageMenu_ShowSizeChoiceBtn", "TutorialAboutPressedBgUI",
    ];

    private static readonly string[] BottomRow =
    [
        "PageMenu_GoPageShopBtn", "PageMenu_GoPageHistoryBtn", "PageMenu_GoPageAchievementsBtn", "PageMenu_GoPageSettingsBtn",
        "PageMenu_GoPageRateBtn", "PageMenu_GoSupportBtn",
    ];

    /// <summary>
    /// Wide: the row of icons spreads over the content's width; the title, the main button and the tip stay
    /// in the middle until the size choice opens, which then stands beside them.
    /// </summary>
    private static void Layout(GameObject root, Vector2 canvas)
    {
        var wide = Wide.Is(canvas);
        var content = Wide.Content(canvas);
        var open = root.GetComponent<PageMenu>()?.GetIsShowedPressed() == true;
        var column = wide && open ? -content / 4 : 0;
        // The middle column keeps its heights; only its place across changes.
        foreach (var name in MiddleColumn)
        {
            var o = root.Find(name);
            Wide.Arrange(o, false, Vector2.Zero);
            if (o?.GetComponent<PortraitPlace>() is { } portrait)
            {
                Wide.Arrange(o, wide, new(column, portrait.Position.Y));
            }
        }
        Wide.Arrange(root, "PressedUI", wide, new(content / 4, 200));
        var step = wide ? (content - 130) / (BottomRow.Length - 1) : 0;
        for (var i = 0; i < BottomRow.Length; i++)
        {
            Wide.Arrange(root, BottomRow[i], wide, new(-(content - 130) / 2 + i * step, -canvas.Y / 2 + 130));
            if (!wide)
            {
                Wide.Place(root, BottomRow[i], new(BottomRowX[i], -canvas.Y / 2 + 130));
            }
        }
    }

    private static readonly float[] BottomRowX = [-425, -255, -85, 85, 255, 425];

    private static void BuildTip(GameObject root, PageMenu page)
    {
        var tip = Box(root, "TutorialAboutPressedBgUI", new(0, -160), new(860, 120), Panel, Shape.RoundedRectangle, 32);
        Poly(tip, "TipArrow", [new(-26, 58), new(26, 58), new(0, 92)], Panel);
        var text = Label(tip, "TipText", "i18n.menu.tip", Vector2.Zero, new(800, 110), SmallSize, TextPrimary);
        text.Wrap = true;
        tip.SetActive(false);
        page.TutorialAboutPressedBgUI = tip;
    }

    private static void BuildSizeChoice(GameObject root, PageMenu page)
    {
        // Under the progress line, over the bottom row's top.
        var pressed = Child(root, "PressedUI", new(0, -330), new(1000, 760));
        pressed.AddComponent<CanvasGroup>();
        pressed.SetActive(false);

        Label(pressed, "SizeChoiceHeading", "i18n.menu.chooseSize", new(0, 330), new(1000, 80), BodySize, TextSecondary);

        // Phone / tablet switch: a pill with a runner between two captions.
        Label(pressed, "PhoneCaption", "i18n.menu.phone", new(-285, 245), new(300, 70), BodySize, TextPrimary, align: TextAlign.Right);
        Label(pressed, "TabletCaption", "i18n.menu.tablet", new(285, 245), new(300, 70), BodySize, TextPrimary, align: TextAlign.Left);
        var sw = Button<PageMenu_TabletSwitchBtn>(pressed, new(0, 245), new(150, 70), GridLine);
        sw.GameObject.GetComponent<Image>()!.CornerRadius = 35;
        sw.PageObject = root;
        var runner = Box(sw.GameObject, "TabletSwitchRunner", Vector2.Zero, new(56, 56), TextPrimary, Shape.Circle);
        page.TabletSwitchPillUI = sw.GameObject;
        page.TabletSwitchRunnerUI = runner;

        var area = Child(pressed, "SizesArea", new(0, -90), new(1000, 620));
        area.AddComponent<Mask>();

        var phone = Child(area, "PhoneSizeUI", Vector2.Zero, new(1000, 620));
        phone.AddComponent<CanvasGroup>();
        for (var i = 0; i < PageMenu.PhoneSizes.Length; i++)
        {
            var x = i % 2 == 0 ? -SizeColumnX : SizeColumnX;
            SizeButton(phone, page, root, PageMenu.PhoneSizes[i], x, SizeRowY[i / 2]);
        }

        var tablet = Child(area, "TabletSizeUI", Vector2.Zero, new(1000, 620));
        tablet.AddComponent<CanvasGroup>();
        for (var i = 0; i < PageMenu.TabletSizes.Length; i++)
        {
            // The odd last size sits in the middle of its row.
            var last = i == PageMenu.TabletSizes.Length - 1 && i % 2 == 0;
            var x = last ? 0 : i % 2 == 0 ? -SizeColumnX : SizeColumnX;
            SizeButton(tablet, page, root, PageMenu.TabletSizes[i], x, SizeRowY[i / 2]);
        }
        tablet.SetActive(false);

        page.PhoneSizeUI = phone;
        page.TabletSizeUI = tablet;
    }

    private static void SizeButton(GameObject set, PageMenu page, GameObject root, int size, float x, float y)
    {
        var btn = Button<PageMenu_GoPageLocationByParametersBtn>(set, new(x, y), new(SizeButtonW, SizeButtonH), Panel,
            $"PageMenu_GoPageLocationByParametersBtn_{size}x{size}");
        btn.PageObject = root;
        btn.w = size;
        btn.h = size;
        btn.isNext = false;
        var name = Label(btn.GameObject, "SizeText", "i18n.menu.size", new(0, 24), new(SizeButtonW, 60), ButtonSize, TextPrimary, bold: true);
        page.AddSizeText(name, size, size);
        var label = Label(btn.GameObject, "LevelsUI_" + size, "i18n.menu.levels", new(0, -34), new(SizeButtonW, 44), SmallSize, TextSecondary);
        var lockMark = Child(btn.GameObject, "LockUI_" + size, new(0, -34), new(44, 44));
        IconLock(lockMark, 44, TextSecondary);
        lockMark.SetActive(false);
        page.SetSizeElements(size, label.GameObject, lockMark);
    }

    private static void BuildBottomRow(GameObject root, Vector2 canvasSize)
    {
        var y = -canvasSize.Y / 2 + 130;
        const float d = 130;
        const float icon = 70;
        var xs = BottomRowX;

        void IconButton<T>(int column, Action<GameObject> draw) where T : PageButton<PageMenu>, new()
        {
            var button = RoundButton<T>(root, new(xs[column], y), d, Panel);
            button.PageObject = root;
            draw(button.GameObject);
        }

        IconButton<PageMenu_GoPageShopBtn>(0, o => IconBag(o, icon, TextPrimary));
        IconButton<PageMenu_GoPageHistoryBtn>(1, o => IconClock(o, icon, TextPrimary));
        IconButton<PageMenu_GoPageAchievementsBtn>(2, o => IconCup(o, icon, TextPrimary));
        IconButton<PageMenu_GoPageSettingsBtn>(3, o => IconGear(o, icon, TextPrimary, Panel));
        IconButton<PageMenu_GoPageRateBtn>(4, o => IconStar(o, icon, Success));
        IconButton<PageMenu_GoSupportBtn>(5, o => IconEnvelope(o, icon, TextPrimary));
    }
}
