using System.Numerics;
using static Pairline.Game.Templates.PageMenuLook;

namespace Pairline.Game.Templates;

/// <summary>
/// The main menu's objects, look and animation states: title, the big round main button, the tip,
/// the size choice (phone set 2 x 4, tablet set 2 x 3, the switch between them) and the bottom row of icons.
/// </summary>
public static class PageMenuTemplate
{
    public const float ShowPressedDuration = 0.3f;
    public const float SwitchDuration = 0.3f;

    // Size choice: a grid of buttons 470 x 135 with gaps of 20 and 15.
    private const float SizeButtonW = 470;
    private const float SizeButtonH = 135;
    private const float SizeColumnX = 245;
    private static readonly float[] SizeRowY = [225, 75, -75, -225];
    private const float SlideDistance = 1000;

    public static Template Create() => new("PageMenu", root => Build(root, root.Scene.CanvasSize));

    private static void Build(GameObject root, Vector2 canvasSize)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageMenu>();
        var anim = root.AddComponent<Animator>();

        Label(root, "Title", 0, 740, 1000, 140, "i18n.menu.title", TitleSize, TextPrimary, bold: true);

        // The main button: plays the next level; held, opens the size choice.
        var main = RoundButton<PageMenu_GoPageLocationByParametersBtn>(root, 0, 330, 420, Accent);
        main.PageMenu = root;
        main.w = 5;
        main.h = 5;
        main.isNext = true;
        page.MainBtn = main;
        Label(main.GameObject, "PlayText", 0, 30, 400, 110, "i18n.menu.play", TitleSize, TextPrimary, bold: true);
        var nextSize = Label(main.GameObject, "NextLevelSizeText", 0, -70, 400, 60, "i18n.menu.nextSize", BodySize,
            TextPrimary.WithAlpha(0.8f));
        page.NextLevelSizeUI = nextSize.GameObject;

        BuildTip(root, page);
        BuildSizeChoice(root, page);
        BuildBottomRow(root, canvasSize);

        // Animation states.
        var (show, hide, _, _) = PageAnimations.Add(anim);
        show.OnEnd(page.AfterShowAnimation);
        hide.OnEnd(page.AfterHideAnimation);
        anim.AddState("ShowPressed", ShowPressedDuration)
            .Add("PressedUI", AnimProperty.Active, new Key(0, 1))
            .Add("PressedUI", AnimProperty.GroupAlpha, new Key(0, 0), new Key(ShowPressedDuration, 1, Ease.Out))
            .Add("PressedUI", AnimProperty.OffsetY, new Key(0, -40), new Key(ShowPressedDuration, 0, Ease.Out))
            .Add("PageMenu_GoPageLocationByParametersBtn", AnimProperty.Scale, new Key(0, 1), new Key(0.12f, 1.06f, Ease.Out), new Key(ShowPressedDuration, 1, Ease.Out));
        anim.AddState("SwitchToTablet", SwitchDuration)
            .Add("PhoneSizeUI", AnimProperty.OffsetX, new Key(0, 0), new Key(SwitchDuration, -SlideDistance, Ease.InOut))
            .Add("TabletSizeUI", AnimProperty.OffsetX, new Key(0, SlideDistance), new Key(SwitchDuration, 0, Ease.InOut))
            .Add("TabletSwitchRunner", AnimProperty.OffsetX, new Key(0, -30), new Key(SwitchDuration, 30, Ease.InOut))
            .OnEnd(page.HidePhoneSizeUI);
        anim.AddState("SwitchToPhone", SwitchDuration)
            .Add("TabletSizeUI", AnimProperty.OffsetX, new Key(0, 0), new Key(SwitchDuration, SlideDistance, Ease.InOut))
            .Add("PhoneSizeUI", AnimProperty.OffsetX, new Key(0, -SlideDistance), new Key(SwitchDuration, 0, Ease.InOut))
            .Add("TabletSwitchRunner", AnimProperty.OffsetX, new Key(0, 30), new Key(SwitchDuration, -30, Ease.InOut))
            .OnEnd(page.HideTabletSizeUI);
        anim.DefaultState = "Show";
        // Out of sight until the first frame of "Show".
        anim.Pose("Show");
    }

    private static void BuildTip(GameObject root, PageMenu page)
    {
        var tip = Box(root, "TutorialAboutPressedBgUI", 0, 20, 860, 120);
        Fill(tip, Panel, Shape.RoundedRectangle, 32);
        var arrow = tip.Scene.CreateObject("TipArrow", tip);
        var img = arrow.AddComponent<Image>();
        img.Shape = Shape.Polygon;
        img.Color = Panel;
        img.Points = [new(-26, 58), new(26, 58), new(0, 92)];
        var text = Label(tip, "TipText", 0, 0, 800, 110, "i18n.menu.tip", SmallSize, TextPrimary);
        text.Wrap = true;
        tip.SetActive(false);
        page.TutorialAboutPressedBgUI = tip;
    }

    private static void BuildSizeChoice(GameObject root, PageMenu page)
    {
        var pressed = Box(root, "PressedUI", 0, -290, 1000, 760);
        pressed.AddComponent<CanvasGroup>();
        pressed.SetActive(false);

        Label(pressed, "SizeChoiceHeading", 0, 330, 1000, 80, "i18n.menu.chooseSize", BodySize, TextSecondary);

        // Phone / tablet switch: a pill with a runner between two captions.
        Label(pressed, "PhoneCaption", -285, 245, 300, 70, "i18n.menu.phone", BodySize, TextPrimary, align: TextAlign.Right);
        Label(pressed, "TabletCaption", 285, 245, 300, 70, "i18n.menu.tablet", BodySize, TextPrimary, align: TextAlign.Left);
        var sw = Button<PageMenu_TabletSwitchBtn>(pressed, 0, 245, 150, 70, GridLine);
        sw.GameObject.GetComponent<Image>()!.CornerRadius = 35;
        sw.PageMenu = root;
        var runner = Box(sw.GameObject, "TabletSwitchRunner", 0, 0, 56, 56);
        Fill(runner, TextPrimary, Shape.Circle);
        page.TabletSwitchPillUI = sw.GameObject;
        page.TabletSwitchRunnerUI = runner;

        var area = Box(pressed, "SizesArea", 0, -90, 1000, 620);
        area.AddComponent<Mask>();

        var phone = Box(area, "PhoneSizeUI", 0, 0, 1000, 620);
        phone.AddComponent<CanvasGroup>();
        for (var i = 0; i < PageMenu.PhoneSizes.Length; i++)
        {
            var x = i % 2 == 0 ? -SizeColumnX : SizeColumnX;
            SizeButton(phone, page, root, PageMenu.PhoneSizes[i], x, SizeRowY[i / 2]);
        }

        var tablet = Box(area, "TabletSizeUI", 0, 0, 1000, 620);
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
        var btn = Button<PageMenu_GoPageLocationByParametersBtn>(set, x, y, SizeButtonW, SizeButtonH, Panel,
            $"PageMenu_GoPageLocationByParametersBtn_{size}x{size}");
        btn.PageMenu = root;
        btn.w = size;
        btn.h = size;
        btn.isNext = false;
        var name = Label(btn.GameObject, "SizeText", 0, 24, SizeButtonW, 60, "i18n.menu.size", ButtonSize, TextPrimary, bold: true);
        page.AddSizeText(name, size, size);
        var label = Label(btn.GameObject, "LevelsUI_" + size, 0, -34, SizeButtonW, 44, "i18n.menu.levels", SmallSize, TextSecondary);
        var lockMark = Box(btn.GameObject, "LockUI_" + size, 0, -34, 44, 44);
        IconLock(lockMark, 44, TextSecondary);
        lockMark.SetActive(false);
        page.SetSizeElements(size, label.GameObject, lockMark);
    }

    private static void BuildBottomRow(GameObject root, Vector2 canvasSize)
    {
        var y = -canvasSize.Y / 2 + 130;
        const float d = 130;
        const float icon = 70;
        float[] xs = [-425, -255, -85, 85, 255, 425];

        var shop = RoundButton<PageMenu_GoPageShopBtn>(root, xs[0], y, d, Panel);
        shop.PageMenu = root;
        IconBag(shop.GameObject, icon, TextPrimary);

        var history = RoundButton<PageMenu_GoPageHistoryBtn>(root, xs[1], y, d, Panel);
        history.PageMenu = root;
        IconClock(history.GameObject, icon, TextPrimary);

        var achievements = RoundButton<PageMenu_GoPageAchievementsBtn>(root, xs[2], y, d, Panel);
        achievements.PageMenu = root;
        IconCup(achievements.GameObject, icon, TextPrimary);

        var settings = RoundButton<PageMenu_GoPageSettingsBtn>(root, xs[3], y, d, Panel);
        settings.PageMenu = root;
        IconGear(settings.GameObject, icon, TextPrimary, Panel);

        var rate = RoundButton<PageMenu_GoPageRateBtn>(root, xs[4], y, d, Panel);
        rate.PageMenu = root;
        IconStar(rate.GameObject, icon, Success);

        var support = RoundButton<PageMenu_GoSupportBtn>(root, xs[5], y, d, Panel);
        support.PageMenu = root;
        IconEnvelope(support.GameObject, icon, TextPrimary);
    }
}
