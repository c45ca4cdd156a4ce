/*
 * Builds the object trees of the settings page, the reset window and the rate page. Each template
 * factory passes on a build method, which adds the page or window component to the root, creates
 * the children at fixed coordinates, and gives the buttons the root as their PageObject so that
 * they can reach that component. The two full-canvas pages end by handing Wide.Follow a layout
 * method, which looks children up by name and repositions them for the canvas it is given. The
 * reset window keeps one size and has no layout method. What happens on a tap is left to the
 * button components; only structure, looks and animation are set up here.
 */
using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Screens;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>
/// The settings sheet (three labelled switches on a card, the buttons with icons, back), the reset window
/// (a modal card with a plain warning and a distinct destructive OK) and the rate card (five stars, three buttons).
/// </summary>
public static class SettingsTemplates
{
    public const float SwitchWidth = 150;
    public const float SwitchHeight = 70;
    /// <summary>
    /// Leaves 7 units above and below the runner inside the 70-unit track: (70 - 56) / 2.
    /// </summary>
    public const float RunnerDiameter = 56;

    /// <summary>
    /// The canvas size is read inside the callback because it comes from the scene of the root
    /// being built. WindowReset needs no such lambda, as its size does not depend on the canvas.
    /// </summary>
    public static Template PageSettings() => new("PageSettings", root => BuildPageSettings(root, root.Scene.CanvasSize));

    public static Template WindowReset() => new("WindowReset", BuildWindowReset);

    public static Template PageRate() => new("PageRate", root => BuildPageRate(root, root.Scene.CanvasSize));

    // ---- settings ----

    private static void BuildPageSettings(GameObject root, Vector2 canvasSize)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageSettings>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();

        var back = RoundButton<PageSettings_GoBackBtn>(root, new(-410, 800), 130, Panel);
        back.PageObject = root;
        Glyph(back.GameObject, "back", 130, TextPrimary);
        Label(root, "TitleText", "i18n.settings.title", new(0, 800), new(640, 130), TitleSize, TextPrimary, bold: true);

        // The card of switches: one row each, caption on the left, switch on the right.
        var card = Box(root, "SwitchesCard", new(0, 400), new(940, 540), Panel, Shape.RoundedRectangle, 40);
        string[] rows = ["Sound", "Colorblind", "Blink"];
        string[] captions = ["i18n.settings.sound", "i18n.settings.colorblind", "i18n.settings.blink"];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 180 tall and fill the 540 card exactly, with centres at 180, 0 and -180. A
            // fourth row would need a taller card and a new starting value.
            var y = 180 - i * 180;
            if (i > 0)
            {
                // Half a row above this row's centre is the border with the row before it: y = 90
                // for the second row and -90 for the third. The first row has nothing above it to
                // be parted from.
                Box(card, "Separator" + i, new(0, y + 90), new(860, 3), GridLine);
            }
            Label(card, rows[i] + "Caption", captions[i], new(-130, y), new(600, 120), BodySize, TextPrimary, align: TextAlign.Left);
            // Each row needs its own component type, so the type argument is chosen per index. The
            // arm also stores the switch in the page's field, which is how the page gets hold of
            // it. The order here must match the rows and captions arrays.
            PageSettingsSwitch sw = i switch
            {
                0 => page.SwitchSound = SwitchObject<PageSettings_SwitchSoundBtn>(card, rows[i], new(340, y), root),
                1 => page.SwitchColorblind = SwitchObject<PageSettings_SwitchColorblindBtn>(card, rows[i], new(340, y), root),
                _ => page.SwitchBlink = SwitchObject<PageSettings_SwitchBlinkBtn>(card, rows[i], new(340, y), root),
            };
            // The arms have already done the work by assigning the page's fields; the discard only
            // marks the value as deliberately unused.
            _ = sw;
        }

        // The three sheet slots lie 190 apart (-10, -200, -390), which leaves 40 between buttons
        // 150 tall. Reset sits 250 lower still, so the destructive choice stands apart.
        var tutorial = SheetButton<PageSettings_GoTutorialBtn>(root, new(0, -10), "i18n.settings.tutorial", TextPrimary);
        tutorial.PageObject = root;
        Glyph(IconHolder(tutorial.GameObject), "hint", 110, TextPrimary);

        // The games-service group: made active by the page when it opens.
        var storeGp = Child(root, "Store_GP", new(0, -200), new(940, 150));
        storeGp.SetActive(false);
        page.Store_GP = storeGp;
        var games = SheetButton<PageSettings_Social>(storeGp, Vector2.Zero, "i18n.settings.games", TextPrimary);
        games.PageObject = root;
        IconCup(IconHolder(games.GameObject), 80, TextPrimary);

        var social = SheetButton<PageSettings_FB>(root, new(0, -390), "i18n.settings.social", TextPrimary);
        social.PageObject = root;
        IconShare(IconHolder(social.GameObject), 70, TextPrimary);

        var reset = SheetButton<PageSettings_GoWindowResetBtn>(root, new(0, -640), "i18n.settings.reset", Warning);
        reset.PageObject = root;
        IconTrash(IconHolder(reset.GameObject), 80, Warning);

        PageAnimations.AddForPage(anim, page.AfterHideAnimation);
        // Keep this after the children are created: LayoutSettings finds them by name.
        Wide.Follow(root, LayoutSettings);
    }

    /// <summary>Wide: the switches on the left, the buttons on the right, back at the content's left edge.</summary>
    private static void LayoutSettings(GameObject root, Vector2 canvas)
    {
        var wide = Wide.Is(canvas);
        if (root.GetComponent<KeyFocus>() is { } focus)
        {
            // Tells the key focus whether the controls now stand in two columns, so it has to be
            // updated together with the positions.
            focus.TwoColumns = wide;
        }
        // Half the height beyond 1920, which keeps the top row at a constant distance from the top
        // edge. On a canvas 2160 high dy is 120 and the title moves from 800 to 920, still 160
        // below the edge, as it is at 1920.
        var dy = (canvas.Y - 1920) / 2;
        var content = Wide.Content(canvas);
        // 940 is the width shared by the switch card and the sheet buttons. The one offset is used
        // with both signs, putting the card at -x and the buttons at x.
        var x = Wide.ColumnX(canvas, 940);
        // 65 is half of the 130-wide round button, so its left side lines up with the left edge of
        // the content.
        Wide.Arrange(root, "PageSettings_GoBackBtn", wide, new(-content / 2 + 65, 800 + dy));
        Wide.Arrange(root, "TitleText", wide, new(0, 800 + dy));
        Wide.Arrange(root, "SwitchesCard", wide, new(-x, 60));
        Wide.Arrange(root, "PageSettings_GoTutorialBtn", wide, new(x, 330));
        Wide.Arrange(root, "Store_GP", wide, new(x, 140));
        Wide.Arrange(root, "PageSettings_FB", wide, new(x, -50));
        Wide.Arrange(root, "PageSettings_GoWindowResetBtn", wide, new(x, -280));
        // The narrow page also follows the canvas height, but only in its top row: back and title
        // take their built positions plus dy. This comes after the Arrange calls so that these
        // positions are the ones that remain.
        if (!wide)
        {
            Wide.Place(root, "PageSettings_GoBackBtn", new(-410, 800 + dy));
            Wide.Place(root, "TitleText", new(0, 800 + dy));
        }
    }

    /// <summary>A switch: the track (on and off looks) and the runner (on and off looks) that slides between -30 and +30.</summary>
    private static T SwitchObject<T>(GameObject parent, string kind, Vector2 position, GameObject page) where T : PageSettingsSwitch, new()
    {
        // The object with the touch area is 190 by 120, larger than the 150 by 70 track drawn in
        // it, and is named after the component type.
        var o = Child(parent, typeof(T).Name, position, new(SwitchWidth + 40, SwitchHeight + 50));
        o.AddComponent<TouchArea>();
        var sw = o.AddComponent<T>();
        sw.PageObject = page;
        var prefix = "PageSettings_" + kind + "Switch";
        // A corner radius of half the height turns the track's ends into half circles. The on look
        // is created after the off look at the same place and size; neither is hidden here, so
        // showing the right one is left to the switch component.
        sw.BgOff = Box(o, prefix + "BgOff", Vector2.Zero, new(SwitchWidth, SwitchHeight), GridLine, Shape.RoundedRectangle, SwitchHeight / 2);
        sw.BgOn = Box(o, prefix + "BgOn", Vector2.Zero, new(SwitchWidth, SwitchHeight), Accent, Shape.RoundedRectangle, SwitchHeight / 2);
        // The runner starts at the negative end of its travel. Both of its looks are its children,
        // so moving this one object slides whichever is shown.
        var runner = Child(o, prefix + "Runner", new(-PageSettingsTravel, 0), new(RunnerDiameter, RunnerDiameter));
        sw.Runner = runner;
        sw.RunnerOff = Box(runner, prefix + "RunnerOff", Vector2.Zero, new(RunnerDiameter, RunnerDiameter), TextSecondary, Shape.Circle);
        sw.RunnerOn = Box(runner, prefix + "RunnerOn", Vector2.Zero, new(RunnerDiameter, RunnerDiameter), TextPrimary, Shape.Circle);
        return sw;
    }

    /// <summary>
    /// Taken from the switch class, so the start position built here and the travel used there
    /// cannot drift apart.
    /// </summary>
    private const float PageSettingsTravel = PageSettingsSwitch.Travel;

    /// <summary>A wide button of the sheet: icon on the left, caption beside it.</summary>
    private static T SheetButton<T>(GameObject parent, Vector2 position, string caption, Color captionColor) where T : Component, new()
    {
        var b = Button<T>(parent, position, new(940, 150), Panel);
        // The caption spans -300 to 400 across the button, starting 25 to the right of the icon
        // holder, which ends at -325. A wider icon or caption has to respect that gap.
        Label(b.GameObject, "Caption", caption, new(50, 0), new(700, 150), ButtonSize, captionColor, align: TextAlign.Left);
        return b;
    }

    private static GameObject IconHolder(GameObject button) => Child(button, "Icon", new(-380, 0), new(110, 110));

    private static void IconTrash(GameObject parent, float s, Color color)
    {
        // Line thickness and all points are fractions of s, so the icon scales as a whole. At s =
        // 80 the lines are 6.4 thick and the body runs from y = 16 down to -33.6, narrowing from
        // 48 to 38.4 wide.
        var t = s * 0.08f;
        Stroke(parent, "IconTrashLid", new(-s * 0.38f, s * 0.3f), new(s * 0.38f, s * 0.3f), t, color);
        Stroke(parent, "IconTrashHandle", new(-s * 0.1f, s * 0.4f), new(s * 0.1f, s * 0.4f), t, color);
        Poly(parent, "IconTrashBody",
        [
            new(-s * 0.3f, s * 0.2f), new(s * 0.3f, s * 0.2f), new(s * 0.24f, -s * 0.42f), new(-s * 0.24f, -s * 0.42f),
        ], color);
    }

    // ---- the reset window ----

    private static void BuildWindowReset(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        // Content from 365 down to -395, shifted up 15 to sit with the same 70 units of margin all round.
        rt.Size = new Vector2(920, 900);
        root.AddComponent<CanvasGroup>();
        var window = root.AddComponent<WindowReset>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();
        Fill(root, Panel, Shape.RoundedRectangle, 48);
        // The card itself takes touches, so a tap on it between the buttons does not reach the blackout.
        root.AddComponent<TouchArea>();

        var mark = Box(root, "WarningMark", new(0, 315), new(130, 130), Warning.WithAlpha(0.18f), Shape.Circle);
        // The bar and the dot below it form an exclamation mark: the bar covers y = 42 to -14 and
        // the dot -25 to -43, both inside the circle's radius of 65.
        Box(mark, "WarningBar", new(0, 14), new(16, 56), Warning, Shape.RoundedRectangle, 8);
        Box(mark, "WarningDot", new(0, -34), new(18, 18), Warning, Shape.Circle);

        Label(root, "TitleText", "i18n.reset.title", new(0, 190), new(840, 90), HeadingSize, TextPrimary, bold: true);
        Label(root, "BodyText", "i18n.reset.text", new(0, 40), new(800, 200), BodySize, TextSecondary, wrap: true);

        var ok = Button<WindowReset_OkBtn>(root, new(0, -165), new(780, 140), Warning);
        ok.PageObject = root;
        Label(ok.GameObject, "Caption", "i18n.reset.ok", Vector2.Zero, new(740, 140), ButtonSize, Background, bold: true);

        var close = Button<WindowReset_CloseBtn>(root, new(0, -315), new(780, 130), PanelPressed);
        close.PageObject = root;
        Label(close.GameObject, "Caption", "i18n.reset.cancel", Vector2.Zero, new(740, 130), ButtonSize, TextPrimary);

        // Showing fades the window in while it grows from 92% to full size. These states are
        // written out here, whereas the two pages take theirs from PageAnimations.AddForPage.
        anim.AddState(AnimState.Show, PageAnimations.ShowDuration)
            .Add("", AnimProperty.GroupAlpha, new Key(0, 0), new Key(PageAnimations.ShowDuration, 1, Ease.Out))
            .Add("", AnimProperty.Scale, new Key(0, 0.92f), new Key(PageAnimations.ShowDuration, 1, Ease.Out));
        // Hiding only fades, with no change of scale. The end callback belongs to this state
        // alone, so the window component is told once the fade out is over.
        anim.AddState(AnimState.Hide, PageAnimations.HideDuration)
            .Add("", AnimProperty.GroupAlpha, new Key(0, 1), new Key(PageAnimations.HideDuration, 0, Ease.Out))
            .OnEnd(window.AfterHideAnimation);
        anim.DefaultState = AnimState.Show;
        anim.Pose(AnimState.Show);
    }

    // ---- the rate page ----

    private static void BuildPageRate(GameObject root, Vector2 canvasSize)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageRate>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();

        // The page root covers the canvas and the card holds all the visible content. Positions
        // below are therefore relative to the card's centre, while PageObject stays the root,
        // where PageRate sits.
        var card = Box(root, "RateCard", new(0, 40), new(920, 1080), Panel, Shape.RoundedRectangle, 48);

        var close = RoundButton<PageRate_CloseBtn>(card, new(370, 450), 110, PanelPressed);
        close.PageObject = root;
        IconClose(close.GameObject, 60, TextSecondary);

        Label(card, "TitleText", "i18n.rate.title", new(0, 300), new(760, 120), HeadingSize, TextPrimary, bold: true, wrap: true);
        for (var i = 0; i < 5; i++)
        {
            // Centres run from -300 to 300 in steps of 150, symmetric about the card's middle. The
            // names are numbered from 1, and the components are otherwise set up alike.
            var star = Star(card, "PageRate_StarBtn_" + (i + 1), new(-300 + i * 150, 130), 62, Success);
            // The star is a drawn shape, not made by a button helper, so its touch area and its
            // component are added by hand.
            star.AddComponent<TouchArea>();
            star.AddComponent<PageRate_StarBtn>().PageObject = root;
        }
        Label(card, "BodyText", "i18n.rate.text", new(0, -40), new(780, 180), BodySize, TextSecondary, wrap: true);

        var store = Button<PageRate_GoToStoreBtn>(card, new(0, -240), new(780, 150), Accent);
        store.PageObject = root;
        Label(store.GameObject, "Caption", "i18n.rate.ok", new(30, 0), new(620, 150), ButtonSize, TextPrimary, bold: true);
        Poly(Child(store.GameObject, "Icon", new(-300, 0), new(70, 70)), "IconStar", StarPoints(34), TextPrimary);

        var cancel = Button<PageRate_CancelBtn>(card, new(0, -410), new(780, 130), PanelPressed);
        cancel.PageObject = root;
        Label(cancel.GameObject, "Caption", "i18n.rate.cancel", Vector2.Zero, new(740, 130), ButtonSize, TextPrimary);

        PageAnimations.AddForPage(anim, page.AfterHideAnimation);
        Wide.Follow(root, LayoutRate);
    }

    /// <summary>Wide: one wide card, the question and the stars on the left, the answers on the right.</summary>
    private static void LayoutRate(GameObject root, Vector2 canvas)
    {
        var wide = Wide.Is(canvas);
        var card = root.Find("RateCard");
        // Everything below is a child of the card, so without it there is nothing to lay out.
        if (card == null)
        {
            return;
        }
        var width = Wide.Content(canvas);
        // Centre of the right column: half the card, less a margin of 80, less 390, which is half
        // of a 780-wide button. With a width of 1600 this gives 330, and the buttons end at 720,
        // 80 short of the card's edge. The left column uses -x.
        var x = width / 2 - 80 - 390;
        Wide.Arrange(card, wide, new(0, 40), new(width, 820));
        // Keeps the close button's centre 90 in from the card's right and top edges, as on the
        // narrow card: 460 - 370 and 540 - 450 there, 410 - 320 vertically here.
        Wide.Arrange(card, "PageRate_CloseBtn", wide, new(width / 2 - 90, 320));
        Wide.Arrange(card, "TitleText", wide, new(-x, 230));
        for (var i = 0; i < 5; i++)
        {
            Wide.Arrange(card, "RateStar" + (i + 1), wide, new(-x - 300 + i * 150, 50));
        }
        Wide.Arrange(card, "BodyText", wide, new(-x, -150));
        Wide.Arrange(card, "PageRate_GoToStoreBtn", wide, new(x, 90));
        Wide.Arrange(card, "PageRate_CancelBtn", wide, new(x, -110));
    }
}
