/*
 * Builds the history page from a template and refits it to the canvas. Create wraps Build, which
 * places everything at portrait coordinates, with the origin in the centre and y upwards, and
 * stores in PageHistory the objects the page works with later. Build ends by handing Layout to
 * Wide.Follow; Layout finds the same objects by name and moves them, so names and offsets in the
 * two methods have to agree. The grid and level blocks are templates of their own, held by the
 * page, and each fills the fields of its block component.
 */
using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Screens;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>
/// The history page: a top bar with back and the title, the row of grid blocks (free sideways scrolling),
/// the three star filters, and the pages of level blocks (paged sideways, with page dots).
/// </summary>
public static class PageHistoryTemplate
{
    /// <summary>
    /// Heights are those of a 1920 high canvas, whose top edge is at 960; Layout shifts them for
    /// other heights. The level pages run from 345 down to -855, which leaves 105 above the bottom
    /// edge for the page dots.
    /// </summary>
    public const float TopBarY = 830;
    public const float GridRowY = 625;
    public const float GridRowHeight = 190;
    public const float FiltersY = 455;
    public const float LevelsTop = 345;
    public const float LevelsHeight = 1200;

    /// <summary>
    /// GridRowWidth repeats the 225 as a literal, because a constant cannot be computed from a
    /// static readonly vector. Change both together.
    /// </summary>
    public static readonly Vector2 GridBlockSize = new(225, 135);
    public static readonly Vector2 FilterSize = new(300, 110);

    public static Template Create() => new("PageHistory", root => Build(root, root.Scene.CanvasSize));

    private static void Build(GameObject root, Vector2 canvas)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvas;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageHistory>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();
        // The page gets templates here, not objects, so no block exists until one of them is
        // built.
        page.GridBlock_template = GridBlock();
        page.LevelBlock_template = LevelBlock();

        // No name is passed, and Layout looks the button up under its class name, so renaming the
        // class means changing the string there too.
        var back = RoundButton<PageHistory_GoPageMenuBtn>(root, new(-canvas.X / 2 + 100, TopBarY), 120, Panel);
        back.PageObject = root;
        var chevron = Child(back.GameObject, "Icon", Vector2.Zero, new(120, 120));
        Glyph(chevron, "back", 150, TextPrimary);
        Label(root, "TitleUI", "i18n.history.title", new(0, TopBarY), new(640, 110), HeadingSize, TextPrimary, bold: true);

        var grids = ScrollerTemplate.Build(root, "ScrollerGrids", new(0, GridRowY), new(canvas.X, GridRowHeight),
            new ScrollerSettings(Horizontal: true, Vertical: false, Paged: false, Free: true), new Vector2(0, 0.5f), "ScrollGridsElementsContainer");
        page.ScrollerGrids = grids.GameObject;
        page.ScrollGridsElementsContainer = grids.ScrollElementsContainer;
        // The row changes only when the chosen size does: drawn once, then moved as a picture.
        grids.ScrollElementsContainer!.CacheAsLayer = true;

        for (var star = 1; star <= 3; star++)
        {
            // Three buttons share one class, so the number in the name is what lets Layout tell
            // them apart. The offsets come to -340, 0 and 340, which leaves 40 between plates 300
            // wide. The button's own background is transparent; only the looks added below are
            // seen.
            var filter = Button<PageHistory_FilterBtn>(root, new((star - 2) * 340, FiltersY), FilterSize, Background.WithAlpha(0),
                "PageHistory_FilterBtn_" + star);
            filter.PageObject = root;
            filter.star = star;
            // Both looks fill the same place, and the page receives the pair, so a change of state
            // needs no rebuilding.
            var on = FilterLook(filter.GameObject, $"On_container_{star}UI", star, Accent, TextPrimary);
            var off = FilterLook(filter.GameObject, $"Off_container_{star}UI", star, Panel, Success);
            switch (star)
            {
                case 1: page.On_container_1UI = on; page.Off_container_1UI = off; break;
                case 2: page.On_container_2UI = on; page.Off_container_2UI = off; break;
                default: page.On_container_3UI = on; page.Off_container_3UI = off; break;
            }
        }

        // LevelsTop is an edge while a scroller is placed by its centre: 345 - 1200 / 2 = -255.
        // The empty-state texts and button are offset from this centre as well.
        var levelsCentre = LevelsTop - LevelsHeight / 2;
        var levels = ScrollerTemplate.Build(root, "ScrollerLevels", new(0, levelsCentre), new(canvas.X, LevelsHeight),
            new ScrollerSettings(Horizontal: true, Vertical: false, Paged: true, Free: false, UsePoints: true), new Vector2(0, 1),
            "ScrollLevelsElementsContainer", pointsOffset: 40);
        page.ScrollerLevels = levels.GameObject;
        page.ScrollLevelsElementsContainer = levels.ScrollElementsContainer;
        var empty = Label(root, "EmptyUI", "i18n.history.empty", new(0, levelsCentre + 200), new(900, 200), BodySize, TextSecondary, wrap: true);
        // Smaller Z is nearer the viewer, as the button below relies on, so 1 puts the text behind
        // the level pages.
        empty.GameObject.LocalPosition = empty.GameObject.LocalPosition with { Z = 1 };
        page.EmptyUI = empty.GameObject;
        var others = Label(root, "EmptyOthersUI", "i18n.history.empty.others", new(0, levelsCentre + 40), new(960, 100), SmallSize, TextPrimary, wrap: true);
        others.GameObject.LocalPosition = others.GameObject.LocalPosition with { Z = 1 };
        // This text and the button below start hidden, unlike EmptyUI; the page holds references
        // to all three.
        others.GameObject.SetActive(false);
        page.EmptyOthersUI = others.GameObject;
        var show = Button<PageHistory_EmptyStateBtn>(root, new(0, levelsCentre - 110), new(640, 130), Accent);
        show.PageObject = root;
        // In front of the level pages' drag area, which would take its touches.
        show.GameObject.LocalPosition = show.GameObject.LocalPosition with { Z = -1 };
        Label(show.GameObject, "Caption", "i18n.history.empty.show", Vector2.Zero, new(600, 130), ButtonSize, TextPrimary, bold: true);
        show.GameObject.SetActive(false);
        page.EmptyStateBtnUI = show.GameObject;

        PageAnimations.AddForPage(anim, page.AfterHideAnimation);
        // Comes last because Layout searches root by name and needs the objects built above.
        Wide.Follow(root, Layout);
    }

    /// <summary>Width of the whole row of grid blocks; a wider canvas shows it whole, centred.</summary>
    public const float GridRowWidth = 8 * (225 + 80);

    /// <summary>
    /// The top bar keeps to the top edge; the level pages take the whole width (more columns; the page's rule)
    /// and, in a taller canvas, the extra height (more rows).
    /// </summary>
    private static void Layout(GameObject root, Vector2 canvas)
    {
        // The origin is central, so an edge moves by half the extra height: a canvas 2120 high
        // gives 100.
        var dy = (canvas.Y - 1920) / 2;
        // On a narrow canvas the back button sits 100 from the edge, as built. Once the canvas is
        // wider than the content plus 80, it stays near the content instead of following the far
        // edge.
        var left = -MathF.Min(canvas.X, Wide.Content(canvas) + 80) / 2;
        Place(root, "PageHistory_GoPageMenuBtn", new(left + 100, TopBarY + dy));
        Place(root, "TitleUI", new(0, TopBarY + dy));
        // A canvas 1080 wide gets a row of 1080 that scrolls; one 3000 wide gets 2440, the full
        // row, centred.
        Place(root, "ScrollerGrids", new(0, GridRowY + dy), new(MathF.Min(canvas.X, GridRowWidth), GridRowHeight));
        for (var star = 1; star <= 3; star++)
        {
            Place(root, "PageHistory_FilterBtn_" + star, new((star - 2) * 340, FiltersY + dy));
        }
        // The list takes the whole extra height while its top rises by half of it. At 2120 it is
        // 1400 high, from 445 down to -955, again 105 above the bottom edge; the centre stays at
        // -255.
        var height = LevelsHeight + MathF.Max(0, canvas.Y - 1920);
        var centre = LevelsTop + dy - height / 2;
        Place(root, "ScrollerLevels", new(0, centre), new(canvas.X, height));
        // The dots are placed apart from their scroller, so they must be moved with it. The 40
        // repeats pointsOffset in Build.
        Place(root, "ScrollerLevels_Points", new(0, centre - height / 2 - 40), new(canvas.X, ScrollerTemplate.PointSize));
        Place(root, "EmptyUI", new(0, centre + 200));
        Place(root, "EmptyOthersUI", new(0, centre + 40));
        Place(root, "PageHistory_EmptyStateBtn", new(0, centre - 110));
    }

    /// <summary>
    /// A null size selects the form of Wide.Place that takes a position only; a default of zero
    /// would instead be passed on as a real size.
    /// </summary>
    private static void Place(GameObject root, string name, Vector2 position, Vector2? size = null)
    {
        if (size is { } s)
        {
            Wide.Place(root, name, position, s);
        }
        else
        {
            Wide.Place(root, name, position);
        }
    }

    /// <summary>A filter's look: a rounded plate with as many stars as the filter's value.</summary>
    private static GameObject FilterLook(GameObject button, string name, int stars, Color plate, Color star)
    {
        var o = Box(button, name, Vector2.Zero, FilterSize, plate, Shape.RoundedRectangle);
        o.CacheAsLayer = true;
        for (var i = 0; i < stars; i++)
        {
            // Centres the row for each count: two stars stand at -32 and 32, three at -64, 0 and
            // 64. Dividing by 2f matters, since whole-number division would turn the half step for
            // two stars into 0.
            Star(o, "Star" + (i + 1), new((i - (stars - 1) / 2f) * 64, 0), 28, star);
        }
        return o;
    }

    /// <summary>A grid block: a small grid icon, the size, and the stars earned of those possible.</summary>
    public static Template GridBlock() => new("PageHistory_GridBlock", root =>
    {
        var s = GridBlockSize;
        root.AddComponent<RectTransform>().Size = s;
        root.AddComponent<TouchArea>();
        var block = root.AddComponent<PageHistory_GridBlock>();
        // Makes the chosen and the plain look one over the other, with distinct names, and leaves
        // it to the block component to show the right one.
        foreach (var active in new[] { true, false })
        {
            var look = Box(root, active ? "GridBlock_on" : "GridBlock_off", Vector2.Zero, s, active ? Accent : Panel, Shape.RoundedRectangle, 24);
            var ink = active ? TextPrimary : TextSecondary;
            // A small grid: a square of cells cut by two lines each way in the block's own colour.
            var plate = active ? Accent : Panel;
            var icon = Box(look, "GridIcon", new(-72, 22), new(48, 48), ink.WithAlpha(active ? 0.9f : 0.6f), Shape.RoundedRectangle, 6);
            // Lines at -8 and 8 cut the 48 wide icon into three parts of 16. They overrun its edge
            // by 2 so that no ink is left at the ends, and the overrun is lost against a plate of
            // the same colour. Flat caps keep the cuts square.
            Stroke(icon, "V1", new(-8, -26), new(-8, 26), 4, plate).GetComponent<Image>()!.RoundCaps = false;
            Stroke(icon, "V2", new(8, -26), new(8, 26), 4, plate).GetComponent<Image>()!.RoundCaps = false;
            Stroke(icon, "H1", new(-26, -8), new(26, -8), 4, plate).GetComponent<Image>()!.RoundCaps = false;
            Stroke(icon, "H2", new(-26, 8), new(26, 8), 4, plate).GetComponent<Image>()!.RoundCaps = false;
            var size = Label(look, active ? "GridBlock_SizeUI_on" : "GridBlock_SizeUI_off", "i18n.history.size", new(26, 22), new(160, 56), 40,
                TextPrimary, bold: true);
            Star(look, "StarIcon", new(-72, -34), 17, Success);
            var stars = Label(look, active ? "GridBlock_StarsUI_on" : "GridBlock_StarsUI_off", "i18n.history.stars", new(26, -34), new(170, 44), 30,
                active ? TextPrimary : TextSecondary);
            if (active)
            {
                block.GridBlock_on = look;
                block.GridBlock_SizeUI_on = size.GameObject;
                block.GridBlock_StarsUI_on = stars.GameObject;
            }
            else
            {
                block.GridBlock_off = look;
                block.GridBlock_SizeUI_off = size.GameObject;
                block.GridBlock_StarsUI_off = stars.GameObject;
            }
        }
    });

    /// <summary>A level block: a rounded tile with the level's number and three star places.</summary>
    public static Template LevelBlock() => new("PageHistory_LevelBlock", root =>
    {
        // Being a local constant, this needs BlockSize to stay a constant too.
        const float side = PageHistoryLayout.BlockSize;
        root.AddComponent<RectTransform>().Size = new Vector2(side, side);
        root.AddComponent<TouchArea>();
        Fill(root, Panel, Shape.RoundedRectangle, 32);
        var block = root.AddComponent<PageHistory_LevelBlock>();
        var number = Label(root, "NumberOfLevelUI", "i18n.history.level", new(0, 28), new(side - 20, 100), HeadingSize, TextPrimary, bold: true);
        block.NumberOfLevelUI = number.GameObject;
        var stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // Gives x of -52, 0 and 52, with the middle star 6 lower than its neighbours, for a
            // slight arc.
            var p = new Vector2((i - 1) * 52, i == 1 ? -50 : -44);
            Star(root, "StarPlace" + (i + 1), p, 22, GridLine);
            // The earned star has the same place and size as the empty one and is added after it,
            // so switching it on covers the empty star and switching it off reveals it.
            stars[i] = Star(root, $"Stars{i + 1}UI", p, 22, Success);
            stars[i].SetActive(false);
        }
        block.Stars1UI = stars[0];
        block.Stars2UI = stars[1];
        block.Stars3UI = stars[2];
    });
}
