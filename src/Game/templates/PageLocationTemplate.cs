/*
 * Builds the level page and arranges it for portrait or wide canvases. Create wraps Build, which
 * makes the root's components, the grid and its frame bars, then calls one method for each bar and
 * for the tutorial; these store in PageLocation the objects it works with later. Wide.Follow
 * receives Layout, which finds the bars and their children by name and either restores their
 * portrait places or sets wide ones, then has the page lay out its board again. The tutorial's
 * animation states also address objects by name, so a renamed object must be renamed in those
 * strings too.
 */
using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Play;

namespace Pairline.Game.Templates;

/// <summary>
/// The level page: a top bar (back, settings), the information bar (level number, moves, fill, three
/// stars), the grid in the middle with its frame bars, the bottom bar (restart, undo, hint with its count,
/// hint page), the tutorial message area and the finger marker.
/// </summary>
public static class PageLocationTemplate
{
    /// <summary>
    /// Both are offsets from an edge, not from the centre: InfoY goes down from the top, BtnsY up
    /// from the bottom. With a height of 180 the information bar starts 210 below the top, 35 under
    /// the top bar, which ends at 175.
    /// </summary>
    public const float InfoY = -300;
    public const float BtnsY = 190;
    public static readonly Vector2 ButtonSize = new(150, 150);

    public static Template Create() => new(Pages.Location, root => Build(root, root.Scene.CanvasSize));

    /// <summary>Width of the panels beside the board in a wide window (information on the left, buttons on the right).</summary>
    public const float SidePanel = 560;
    /// <summary>
    /// SideGap lies between board and panel, EdgeMargin between panel and window edge. BoardMargin
    /// is kept free above and below the board, and TutorialBand takes its place while the tutorial
    /// runs.
    /// </summary>
    private const float MinSidePanel = 400;
    private const float SideGap = 70;
    private const float EdgeMargin = 40;
    private const float BoardMargin = 80;
    private const float TutorialBand = 300;

    /// <summary>
    /// Portrait: bars above and below the board, as the template built them (the grid moves the information
    /// bar out of its way). Wide: the board as large as the height allows, the information and back on the
    /// left, settings and the buttons on the right, the tutorial's messages above the board.
    /// </summary>
    private static void Layout(GameObject root, Vector2 canvas)
    {
        var page = root.GetComponent<PageLocation>()!;
        // Panels narrow down to leave the board the portrait width; narrower than that the bars go above and below.
        var panel = MathF.Min(SidePanel, (canvas.X - Grid.PortraitWidth - 2 * (SideGap + EdgeMargin)) / 2);
        // Both gaps on both sides take 220, so the full panels of 560 need a canvas 1340 wider
        // than Grid.PortraitWidth. Below that they shrink, and at less than 1020 extra they would
        // fall under 400, so the portrait arrangement is used however wide the canvas counts.
        var wide = Wide.Is(canvas) && panel >= MinSidePanel;
        var panelX = 0f;
        Vector2? area = null;
        if (wide)
        {
            // While the panels are still shrinking, this width comes to exactly
            // Grid.PortraitWidth. The band is taken off below as well as above, which keeps the
            // board centred: a height of 1920 leaves 1760, or 1320 in the tutorial.
            var a = new Vector2(canvas.X - 2 * (panel + SideGap + EdgeMargin), canvas.Y - 2 * (page.isTutorial ? TutorialBand : BoardMargin));
            area = a;
            // The smaller quotient is the one that fits both ways. An area of 2000 by 1760 with
            // page.w 5 and page.h 8 gives min(400, 220) * 5 = 1100. While either value is not
            // positive, a square on the shorter side stands in, which also avoids dividing by
            // zero.
            var boardWidth = page.w > 0 && page.h > 0 ? MathF.Min(a.X / page.w, a.Y / page.h) * page.w : MathF.Min(a.X, a.Y);
            // Measured from the board's real width, not from the area's, so the panels stay close
            // to a narrow board. For 1100 and a panel of 560 it is 550 + 70 + 280 = 900.
            panelX = boardWidth / 2 + SideGap + panel / 2;
        }
        // Null tells the page that there is no wide area, so this call is needed in portrait too,
        // to clear one set earlier.
        page.SetBoardArea(area);
        var top = canvas.Y / 2;

        var bar = root.Find("TopBarUI");
        // Wide positions count from the centre, hence top - 95 where BuildTopBar has -95 from the
        // top edge. The width reaches from the outer edge of one panel to that of the other, and
        // the two buttons stand over the panels' centres.
        Wide.Arrange(bar, wide, new(0, top - 95), new(2 * panelX + panel, 160));
        if (bar != null)
        {
            Wide.Arrange(bar, "PageLocation_GoBackBtn", wide, new(-panelX, 0));
            Wide.Arrange(bar, "PageLocation_GoPageSettingsBtn", wide, new(panelX, 0));
        }

        var info = root.Find("InfoUI");
        Wide.Arrange(info, wide, new(-panelX, 0), new(panel, 860));
        if (info != null)
        {
            var line = new Vector2(panel - 40, 60);
            Wide.Arrange(info, "LevelNumberUI", wide, new(0, 310), new(panel - 40, 90));
            Wide.Arrange(info, "MovesTitleUI", wide, new(0, 170), line);
            Wide.Arrange(info, "MovesUI", wide, new(0, 100), line);
            Wide.Arrange(info, "FillTitleUI", wide, new(0, -30), line);
            Wide.Arrange(info, "FillUI", wide, new(0, -100), line);
            for (var i = 0; i < 3; i++)
            {
                // Moves the slot rather than the star, so the empty shape and the earned star in
                // it travel together.
                Wide.Arrange(info, $"Stars{i + 1}UISlot", wide, new((i - 1) * 110, -280), new(90, 90));
            }
        }

        // The button row becomes a column, in the same order from top to bottom (controls other parts add too).
        var buttons = root.Find("BtnsUI");
        Wide.Arrange(buttons, wide, new(panelX, -60), new(panel, 1000));
        if (buttons != null)
        {
            var column = new List<GameObject>();
            foreach (var b in buttons.Children)
            {
                if (b.Rect != null)
                {
                    // Puts the control back in its portrait place first, which also makes sure it
                    // has the PortraitPlace read by the sort and the loop below.
                    Wide.Arrange(b, false, Vector2.Zero);
                    column.Add(b);
                }
            }
            // Sorts by portrait x, not by the present position, because in a column that no longer
            // tells the order. Left to right becomes top to bottom: restart, undo, hint, shop. The
            // sort is not stable, so controls should not share an x.
            column.Sort((p, q) => p.GetComponent<PortraitPlace>()!.Position.X.CompareTo(q.GetComponent<PortraitPlace>()!.Position.X));
            const float step = 200;
            for (var i = 0; i < column.Count; i++)
            {
                var size = column[i].GetComponent<PortraitPlace>()!.Size;
                // Centres the column on its panel: four buttons stand at 300, 100, -100 and -300.
                // Each keeps its portrait height and takes the panel's width less 80. Five
                // controls 150 high need 950 of the panel's 1000.
                Wide.Arrange(column[i], wide, new(0, (column.Count - 1) * step / 2 - i * step), new(panel - 80, size.Y));
            }
        }

        // The middle of the 300 band reserved above the board; the area is 200 high, so 50 stays
        // free on either side of it.
        Wide.Arrange(root.Find("TutorialsUI2"), wide, new(0, top - TutorialBand / 2));
        // Must stay last: it needs the area set above, and in portrait the grid moves the
        // information bar, which has to be back in its own place by then.
        page.RelayoutBoard();
    }

    private static void Build(GameObject root, Vector2 canvas)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Size = canvas;
        var page = root.AddComponent<PageLocation>();
        // The page's buttons by Tab; the arrows stay the board's cursor.
        var focus = root.AddComponent<KeyFocus>();
        focus.Color = Look.Accent;
        focus.ArrowsMove = false;
        var anim = root.AddComponent<Animator>();

        // The grid sits in the middle; it sizes itself and builds its cells once the page activates it.
        var gridObject = Look.Child(root, "Grid", Vector2.Zero, new Vector2(canvas.X - 8, canvas.X - 8));
        // Two fields differ only in case: Grid is the object, which the page activates, and grid
        // is the component on it.
        page.Grid = gridObject;
        page.grid = gridObject.AddComponent<Grid>();
        gridObject.AddComponent<KeyboardCursor>();
        gridObject.SetActive(false);

        var borders = Look.Child(root, "Borders", Vector2.Zero, Vector2.Zero);
        // Nearer the viewer than the grid, which stays at 0. The bars have no size yet and so show
        // nothing until they are given one.
        borders.LocalPosition = borders.LocalPosition with { Z = -1 };
        var barColor = Look.Accent.WithAlpha(0.6f);
        page.TopBorderUI = Look.Box(borders, "TopBorderUI", Vector2.Zero, Vector2.Zero, barColor);
        page.RightBorderUI = Look.Box(borders, "RightBorderUI", Vector2.Zero, Vector2.Zero, barColor);
        page.BottomBorderUI = Look.Box(borders, "BottomBorderUI", Vector2.Zero, Vector2.Zero, barColor);
        page.LeftBorderUI = Look.Box(borders, "LeftBorderUI", Vector2.Zero, Vector2.Zero, barColor);

        BuildTopBar(root);
        BuildInfo(root, page);
        BuildButtons(root, page);
        BuildTutorial(root, page, anim);

        // Follows the builders because Layout finds their objects by name. The finger marker can
        // come later, as Layout does not touch it.
        Wide.Follow(root, Layout);

        var finger = Look.Child(root, "CircleUnderFinger", Vector2.Zero, Vector2.Zero, anchor: new Vector2(0, 1));
        // In front of the frame bars and the tutorial area, which are both at -1.
        finger.LocalPosition = finger.LocalPosition with { Z = -2 };
        page.CircleUnderFinger = finger;
        page.circleUnderFinger = finger.AddComponent<CircleUnderFinger>();
    }

    /// <summary>
    /// Adds what this page's icon buttons share: the link to the page object and a centred icon.
    /// The glyph is as large as the shorter side, so a 220 by 150 button gets one of 150. An empty
    /// glyph name leaves the button without an icon.
    /// </summary>
    private static GameObject Button<T>(GameObject parent, GameObject pageObject, string glyph, Vector2 position, Vector2 size, Color color)
        where T : PageButton<PageLocation>, new()
    {
        var button = Look.Button<T>(parent, position, size, color);
        button.PageObject = pageObject;
        var o = button.GameObject;
        if (glyph.Length > 0)
        {
            var holder = Look.Child(o, "Icon", Vector2.Zero, size);
            Look.Glyph(holder, glyph, MathF.Min(size.X, size.Y), Look.TextPrimary);
        }
        return o;
    }

    private static void BuildTopBar(GameObject root)
    {
        var bar = Look.Child(root, "TopBarUI", new Vector2(0, -95), new Vector2(1040, 160), anchor: new Vector2(0.5f, 1));
        // The bars change seldom and in small parts: each is a picture brought up to date where it changed.
        bar.CacheAsLayer = true;
        // At 445 from the centre, a button 150 wide ends at 520, exactly the edge of the 1040 wide
        // bar.
        Button<PageLocation_GoBackBtn>(bar, root, "back", new Vector2(-445, 0), ButtonSize, Look.Panel);
        Button<PageLocation_GoPageSettingsBtn>(bar, root, "settings", new Vector2(445, 0), ButtonSize, Look.Panel);
    }

    private static void BuildInfo(GameObject root, PageLocation page)
    {
        var info = Look.Child(root, "InfoUI", new Vector2(0, InfoY), new Vector2(1040, 180), anchor: new Vector2(0.5f, 1));
        info.CacheAsLayer = true;
        Look.Fill(info, Look.Panel, Shape.RoundedRectangle, 32);
        page.InfoUI = info;

        page.LevelNumberUI = Look.Label(info, "LevelNumberUI", "i18n.location.level", new Vector2(-350, 0), new Vector2(300, 80), 52,
            Look.TextPrimary, bold: true).GameObject;

        Look.Label(info, "MovesTitleUI", "i18n.location.moves_title", new Vector2(-90, 38), new Vector2(220, 44), Look.SmallSize, Look.TextSecondary);
        page.MovesUI = Look.Label(info, "MovesUI", "i18n.location.moves", new Vector2(-90, -22), new Vector2(220, 60), 48,
            Look.TextPrimary).GameObject;

        Look.Label(info, "FillTitleUI", "i18n.location.fill_title", new Vector2(140, 38), new Vector2(220, 44), Look.SmallSize, Look.TextSecondary);
        page.FillUI = Look.Label(info, "FillUI", "i18n.location.fill", new Vector2(140, -22), new Vector2(220, 60), 48,
            Look.TextPrimary).GameObject;

        GameObject Star(string name, float x)
        {
            // The slot is a parent for both shapes: the empty star is always there, and the earned
            // one, added after it, covers it when shown. Layout depends on the Slot ending of the
            // name.
            var slot = Look.Child(info, name + "Slot", new Vector2(x, 0), new Vector2(70, 70));
            Look.Poly(slot, "Empty", Look.StarPoints(34), Look.GridLine);
            var star = Look.Child(slot, name, Vector2.Zero, new Vector2(70, 70));
            Look.Poly(star, "Shape", Look.StarPoints(34), Look.Success);
            return star;
        }
        page.Stars1UI = Star("Stars1UI", 300);
        page.Stars2UI = Star("Stars2UI", 380);
        page.Stars3UI = Star("Stars3UI", 460);
    }

    private static void BuildButtons(GameObject root, PageLocation page)
    {
        var bar = Look.Child(root, "BtnsUI", new Vector2(0, BtnsY), new Vector2(1040, 180), anchor: new Vector2(0.5f, 0));
        bar.CacheAsLayer = true;
        page.BtnsUI = bar;
        var wide = new Vector2(220, 150);
        // The centres are 260 apart, which leaves 40 between buttons 220 wide. These x values also
        // fix the order of the column in a wide window.
        Button<PageLocation_GoCurrPageLocationBtn>(bar, root, "restart", new Vector2(-390, 0), wide, Look.Panel);
        Button<PageLocation_UndoBtn>(bar, root, "undo", new Vector2(-130, 0), wide, Look.Panel);
        var hint = Button<PageLocation_HintBtn>(bar, root, "hint", new Vector2(130, 0), wide, Look.Accent);
        Button<PageLocation_GoPageShopBtn>(bar, root, "shop", new Vector2(390, 0), wide, Look.Panel);

        // A child of the hint button, so it moves with it. It hangs over the upper right corner
        // and ends 138 from the button's centre, short of the next button, which begins at 150.
        var badge = Look.Box(hint, "HintBadgeUI", new Vector2(100, 55), new Vector2(76, 76), Look.Success, Shape.Circle);
        page.HintAmountUI = Look.Label(badge, "HintAmountUI", "i18n.location.hints", Vector2.Zero, new Vector2(76, 76), 38,
            Look.Background, bold: true).GameObject;

        // The pointer to the hint button, shown once to a player who has never used a hint.
        // A ring is a circle: wide enough to go round the whole button rather than through its edges.
        var pointer = Look.Child(hint, "HintBtnTutorialUI", Vector2.Zero, new Vector2(300, 300));
        pointer.LocalPosition = pointer.LocalPosition with { Z = -2 };
        // The radius of 145 clears the button's corners, which are about 133 from its centre.
        var ringObject = Look.Child(pointer, "Ring", Vector2.Zero, new Vector2(290, 290));
        var ring = Look.Fill(ringObject, Look.Success, Shape.Ring);
        ring.Thickness = 8;
        var arrow = Look.Child(pointer, "Arrow", new Vector2(0, 185), new Vector2(80, 80));
        Look.Poly(arrow, "Head", new[] { new Vector2(-36, 20), new Vector2(36, 20), new Vector2(0, -30) }, Look.Success);
        // The pointer has an animator of its own, so the pulse runs beside the page's states, and
        // its object names are looked up from the pointer.
        var pulse = pointer.AddComponent<Animator>();
        // Both tracks peak at 0.6 s with the same easing, so the arrow gives way as the ring
        // grows: the ring reaches about 157 while the arrow's tip rises from 155 to 179. Equal
        // first and last keys make the loop seamless.
        pulse.AddState(AnimState.Pulse, 1.2f, loop: true)
            .Add("Arrow", AnimProperty.OffsetY, new Key(0, 0), new Key(0.6f, 24, Ease.InOut), new Key(1.2f, 0, Ease.InOut))
            .Add("Ring", AnimProperty.Scale, new Key(0, 1), new Key(0.6f, 1.08f, Ease.InOut), new Key(1.2f, 1, Ease.InOut));
        pulse.DefaultState = AnimState.Pulse;
        pointer.SetActive(false);
        page.HintBtnTutorialUI = pointer;
    }

    private static void BuildTutorial(GameObject root, PageLocation page, Animator anim)
    {
        // In portrait this has the same centre as the information bar and is a little taller, so
        // with its Z of -1 it covers the bar while shown.
        var area = Look.Child(root, "TutorialsUI2", new Vector2(0, InfoY), new Vector2(1040, 200), anchor: new Vector2(0.5f, 1));
        area.LocalPosition = area.LocalPosition with { Z = -1 };
        page.TutorialsUI2 = area;
        area.SetActive(false);

        var panel = Look.Box(area, "Tutorial1UI", Vector2.Zero, new Vector2(1040, 200), Look.Panel, Shape.RoundedRectangle, 32);
        page.Tutorial1UI = panel;
        page.Tutorial11UI = Look.Label(area, "Tutorial11UI", "i18n.tutorial.title", new Vector2(-250, 72), new Vector2(500, 44), Look.SmallSize,
            Look.Accent, TextAlign.Left, bold: true).GameObject;

        var messages = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            // The numbering is shifted: message i is object Tutorial(i + 2)UI with text i + 1, so
            // Tutorial2UI carries the first text. The text ends at x 250, 20 short of the OK
            // button.
            var text = Look.Label(area, $"Tutorial{i + 2}UI", $"i18n.tutorial.{i + 1}", new Vector2(-120, -22), new Vector2(740, 140), 36,
                Look.TextPrimary, TextAlign.Left, wrap: true);
            text.VAlign = TextVAlign.Middle;
            messages[i] = text.GameObject;
            text.GameObject.SetActive(false);
        }
        page.Tutorial2UI = messages[0];
        page.Tutorial3UI = messages[1];
        page.Tutorial4UI = messages[2];
        page.Tutorial5UI = messages[3];

        var okButton = Look.Button<PageLocation_ShowedTutorialBtn>(area, new Vector2(380, -22), new Vector2(220, 110), Look.Accent);
        okButton.PageObject = root;
        var ok = okButton.GameObject;
        Look.Label(ok, "Label", "i18n.tutorial.ok", Vector2.Zero, new Vector2(220, 110), 42, Look.TextPrimary, bold: true);
        page.Tutorial6UI = ok;

        var dots = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            dots[i] = Look.Box(area, $"Tutorial{i + 7}UI", new Vector2(300 + i * 34, 72), new Vector2(18, 18), Look.Accent, Shape.Circle);
        }
        page.Tutorial7UI = dots[0];
        page.Tutorial8UI = dots[1];
        page.Tutorial9UI = dots[2];
        page.Tutorial10UI = dots[3];

        for (var n = 1; n <= 4; n++)
        {
            // The area is built inactive, so the state has to switch it on at time 0 before the
            // fade and the rise of 40 can be seen.
            var state = anim.AddState(AnimState.ShowTutorial(n), 0.35f)
                .Add("TutorialsUI2", AnimProperty.Active, new Key(0, 1))
                .Add("TutorialsUI2", AnimProperty.GroupAlpha, new Key(0, 0), new Key(0.35f, 1, Ease.Out))
                .Add("TutorialsUI2", AnimProperty.OffsetY, new Key(0, -40), new Key(0.35f, 0, Ease.Out));
            for (var i = 0; i < 4; i++)
            {
                // Sets all four messages and dots, so a step looks right whichever one came
                // before. For n = 2 only Tutorial3UI is on, Tutorial7UI and Tutorial8UI are
                // bright, and the last two dots are at 0.25.
                state.Add($"Tutorial{i + 2}UI", AnimProperty.Active, new Key(0, i == n - 1 ? 1 : 0));
                state.Add($"Tutorial{i + 7}UI", AnimProperty.ImageAlpha, new Key(0, i <= n - 1 ? 1 : 0.25f));
            }
        }
        // The step easing holds the area active until 0.25 s; switched off any sooner, it would
        // vanish before the fade was over.
        anim.AddState(AnimState.HideTutorial, 0.25f)
            .Add("TutorialsUI2", AnimProperty.GroupAlpha, new Key(0, 1), new Key(0.25f, 0, Ease.Out))
            .Add("TutorialsUI2", AnimProperty.Active, new Key(0, 1), new Key(0.25f, 0, Ease.Step));
    }
}
