/*
 * Builds the object tree of the achievements page and hands the page component references to the
 * parts it switches. Build creates the top bar, then for each of four families a tab, a scroller
 * and a card template, then the value lines, and finally registers Layout with Wide.Follow to
 * place things for other canvas shapes. The families are tied together by index: a position in
 * PageAchievements.Families selects the same slot in the page's arrays and in IconProgressCounts.
 * Layout finds objects by name, so a name changed during building must change there as well.
 */
using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Screens;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>
/// The achievements page: a top bar with back and the title, four filter tabs with an icon that shows the
/// family's progress, the family's value line, and one vertical list of cards per family.
/// </summary>
public static class PageAchievementsTemplate
{
    /// <summary>
    /// The Y values are measured from the canvas centre for a height of 1920, whose edges lie at
    /// 960 and -960; Layout shifts them for other heights.
    /// </summary>
    public const float TopBarY = 830;
    public const float TabsY = 665;
    public const float HaveY = 535;
    public const float ListTop = 465;
    /// <summary>
    /// With ListTop at 465 this makes the list area 1410 high and ends it 15 units above the lower
    /// edge of a 1920 canvas.
    /// </summary>
    public const float ListBottom = -945;

    public static readonly Vector2 TabSize = new(236, 150);

    /// <summary>Progress values a filter icon exists for, by family.</summary>
    public static readonly int[] IconProgressCounts = [13, 13, 11, 6];

    public static Template Create() => new("PageAchievements", root => Build(root, root.Scene.CanvasSize));

    private static void Build(GameObject root, Vector2 canvas)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvas;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageAchievements>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();

        var back = RoundButton<PageAchievements_GoBackBtn>(root, new(-canvas.X / 2 + 100, TopBarY), 120, Panel);
        back.PageObject = root;
        Glyph(Child(back.GameObject, "Icon", Vector2.Zero, new(120, 120)), "back", 150, TextPrimary);
        Label(root, "TitleUI", "i18n.achievements.title", new(0, TopBarY), new(640, 110), HeadingSize, TextPrimary, bold: true);

        var families = PageAchievements.Families;
        var listHeight = ListTop - ListBottom;
        for (var f = 0; f < 4; f++)
        {
            // The order of Families has to be time, level, star, uniq, because BuildHaves fills
            // slots 0 to 3 in that fixed order.
            var family = families[f];
            // Subtracting 1.5 centres the four tabs: with a step of 236 + 14 = 250 they stand at
            // -375, -125, 125 and 375.
            BuildTab(root, page, f, family, new((f - 1.5f) * (TabSize.X + 14), TabsY));

            // The 125 is the 20 unit gap plus half the card height of 210, so the anchor marks the
            // centre of the first card: (1410 - 125) / 1410, about 0.911. Layout repeats this
            // formula, so change both together.
            var scroller = ScrollerTemplate.Build(root, "Scroller_" + Cap(family), new(0, ListTop - listHeight / 2), new(canvas.X, listHeight),
                new ScrollerSettings(Horizontal: false, Vertical: true, Paged: false, Free: true),
                // The first card's top lies 20 units under the area's top edge.
                new Vector2(0.5f, (listHeight - 125) / listHeight), $"Scroller_{Cap(family)}_Elements_Container");
            page.Scrollers[f] = scroller.GameObject;
            page.ElementsContainers[f] = scroller.ScrollElementsContainer;
            // This stores a template whose builder runs later; no card is created here.
            page.CardTemplates[f] = AchievementCardTemplate.Create(family);
            // All four lists occupy the same area, so they start hidden and one has to be
            // activated to be seen.
            scroller.GameObject.SetActive(false);
        }

        BuildHaves(root, page);

        PageAnimations.AddForPage(anim, page.AfterHideAnimation);
        Wide.Follow(root, Layout);
    }

    /// <summary>The top bar keeps to the top edge; the lists take the whole width (two columns of cards when it is wide) and any extra height.</summary>
    private static void Layout(GameObject root, Vector2 canvas)
    {
        // Half the height beyond 1920 goes to each end: at 2120, dy is 100, so the bar, tabs and
        // value lines rise by 100 and the list runs from 565 to -1045, 1610 high.
        var dy = (canvas.Y - 1920) / 2;
        // The back button follows the canvas edge until the canvas is wider than the content plus
        // 80, then stays beside the content.
        var left = -MathF.Min(canvas.X, Wide.Content(canvas) + 80) / 2;
        Wide.Place(root, "PageAchievements_GoBackBtn", new(left + 100, TopBarY + dy));
        Wide.Place(root, "TitleUI", new(0, TopBarY + dy));
        var families = PageAchievements.Families;
        for (var f = 0; f < 4; f++)
        {
            Wide.Place(root, "PageAchievements_FilterBtn_" + families[f], new((f - 1.5f) * (TabSize.X + 14), TabsY + dy));
            Wide.Place(root, $"Have_{families[f]}_UI", new(0, HaveY + dy));
            var top = ListTop + dy;
            var height = top - (ListBottom - dy);
            // A list that is not found, or has no rect, is skipped without an error.
            if (root.Find("Scroller_" + Cap(families[f])) is { Rect: { } r } area)
            {
                r.Size = new(canvas.X, height);
                r.AnchoredPosition = new(0, top - height / 2);
                // The first card's top lies 20 units under the area's top edge.
                if (area.Find($"Scroller_{Cap(families[f])}_Elements_Container")?.Rect is { } c)
                {
                    // The anchor is a fraction of the height, so it must be recomputed when the
                    // height changes, or the first card would drift from its 20 unit gap. Anchor
                    // and pivot get the same value so that position zero puts the container's
                    // pivot exactly there.
                    var anchor = new Vector2(0.5f, (height - 125) / height);
                    c.SetAnchor(anchor);
                    c.Pivot = anchor;
                    c.AnchoredPosition = Vector2.Zero;
                }
            }
        }
    }

    /// <summary>Columns of cards the lists show on a canvas of that width.</summary>
    public static int CardColumns(Vector2 canvas) => Wide.Is(canvas) && canvas.X >= 2 * CardStep + 80 ? 2 : 1;

    /// <summary>Distance between the centres of two cards side by side.</summary>
    public const float CardStep = 1080;

    /// <summary>
    /// Needs a non-empty name, since it reads the first character; "time" becomes "Time". Build and
    /// Layout share it so that their scroller names agree.
    /// </summary>
    private static string Cap(string family) => char.ToUpperInvariant(family[0]) + family[1..];

    private static void BuildTab(GameObject root, PageAchievements page, int f, string family, Vector2 at)
    {
        // The four tabs share one component type, so each gets its family in its name, by which
        // Layout tells them apart.
        var tab = Button<PageAchievements_FilterBtn>(root, at, TabSize, Background.WithAlpha(0), "PageAchievements_FilterBtn_" + family);
        tab.PageObject = root;
        tab.family = family;
        var off = Box(tab.GameObject, $"filter_{family}_btn_bg_off_UI", Vector2.Zero, TabSize, Panel, Shape.RoundedRectangle);
        var on = Box(tab.GameObject, $"filter_{family}_btn_bg_on_UI", Vector2.Zero, TabSize, Accent, Shape.RoundedRectangle);
        on.SetActive(false);
        page.filter_btn_bg_off_UI[f] = off;
        page.filter_btn_bg_on_UI[f] = on;

        // Index n is the number of unlocked positions, zero included: 13 icons cover 0 to 12, and
        // the 6 of the last family cover 0 to 5.
        var count = IconProgressCounts[f];
        page.filter_btn_ico_off_UI[f] = new GameObject?[count];
        page.filter_btn_ico_on_UI[f] = new GameObject?[count];
        for (var n = 0; n < count; n++)
        {
            foreach (var selected in new[] { false, true })
            {
                var name = $"filter_{family}_{n}_btn_ico_{(selected ? "on" : "off")}_UI";
                var icon = Child(tab.GameObject, name, Vector2.Zero, TabSize);
                icon.LocalPosition = icon.LocalPosition with { Z = -1 };
                var ink = selected ? TextPrimary : TextSecondary;
                Glyph(Child(icon, "Glyph", new(0, 14), new(100, 100)), family, 100, ink);
                // The family's progress: an arc around the glyph and the count of unlocked positions.
                var total = count - 1;
                Ring(icon, "Track", new(0, 14), 96, 6, ink.WithAlpha(0.25f));
                if (n > 0)
                {
                    // The arc ends at 90 degrees and its start moves back with n: 3 of 12 spans 0
                    // to 90, a quarter, and 12 of 12 spans -270 to 90, the full ring. At n = 0 it
                    // would have no length, so it is left out.
                    Ring(icon, "Progress", new(0, 14), 96, 6, Success, 90 - 360f * n / total, 90);
                }
                Label(icon, "Count", $"{n}/{total}", new(0, -52), new(TabSize.X, 40), 28, ink);
                icon.SetActive(false);
                if (selected)
                {
                    page.filter_btn_ico_on_UI[f][n] = icon;
                }
                else
                {
                    page.filter_btn_ico_off_UI[f][n] = icon;
                }
            }
        }
    }

    private static void BuildHaves(GameObject root, PageAchievements page)
    {
        var size = new Vector2(1000, 90);
        GameObject Line(string family, string key, out Text text)
        {
            var o = Child(root, $"Have_{family}_UI", new(0, HaveY), size);
            text = Label(o, $"Have_{family}_text_UI", key, Vector2.Zero, size, BodySize, TextSecondary);
            o.SetActive(false);
            return o;
        }
        // The variable t is reused by the next calls, so its object must be stored before the
        // following Line call overwrites it.
        page.Have_UI[0] = Line("time", "i18n.achievements.have.time", out var t);
        page.Have_time_text_UI = t.GameObject;
        page.Have_UI[1] = Line("level", "i18n.achievements.have.level", out t);
        page.Have_level_text_UI = t.GameObject;
        page.Have_UI[2] = Line("star", "i18n.achievements.have.star", out t);
        page.Have_star_text_UI = t.GameObject;

        // This family has four values instead of one, set as two columns and two rows inside the
        // same 1000 x 90 space: 490 wide texts at -250 and 250 leave a gap of 10 between them.
        var uniq = Child(root, "Have_uniq_UI", new(0, HaveY), size);
        uniq.SetActive(false);
        page.Have_UI[3] = uniq;
        (string Key, Vector2 At)[] places =
        [
            ("uniq3", new(-250, 22)), ("uniq4", new(250, 22)), ("uniq5", new(-250, -24)), ("uniq6", new(250, -24)),
        ];
        var texts = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            texts[i] = Label(uniq, $"Have_{places[i].Key}_text_UI", $"i18n.achievements.have.{places[i].Key}", places[i].At, new(490, 44), 30,
                TextSecondary).GameObject;
        }
        // The fields are matched by position, so the order of places must stay uniq3 to uniq6.
        page.Have_uniq3_text_UI = texts[0];
        page.Have_uniq4_text_UI = texts[1];
        page.Have_uniq5_text_UI = texts[2];
        page.Have_uniq6_text_UI = texts[3];
    }
}
