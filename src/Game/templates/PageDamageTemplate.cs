using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Screens;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>The damage page: a plain card with a warning strip, the title, the problem as the log says it, and two buttons.</summary>
public static class PageDamageTemplate
{
    public static Template Create() => new("PageDamage", root => Build(root, root.Scene.CanvasSize));

    private static void Build(GameObject root, Vector2 canvasSize)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageDamage>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();

        var card = Box(root, "DamageCard", new(0, 80), new(940, 1160), Panel, Shape.RoundedRectangle, 48);
        Box(card, "Strip", new(0, 540), new(860, 14), Warning, Shape.RoundedRectangle, 7);
        Label(card, "TitleText", "i18n.damage.title", new(0, 420), new(820, 130), HeadingSize, TextPrimary, bold: true, wrap: true);
        page.ProblemText = Label(card, "ProblemText", "", new(0, 90), new(820, 480), BodySize, TextSecondary, wrap: true);

        var menu = Button<PageDamage_GoPageMenuBtn>(card, new(0, -250), new(780, 150), Accent);
        menu.PageObject = root;
        Label(menu.GameObject, "Caption", "i18n.damage.menu", Vector2.Zero, new(740, 150), ButtonSize, TextPrimary, bold: true);
        page.GoPageMenuBtn = menu.GameObject;

        var quit = Button<PageDamage_QuitBtn>(card, new(0, -430), new(780, 130), PanelPressed);
        quit.PageObject = root;
        Label(quit.GameObject, "Caption", "i18n.damage.quit", Vector2.Zero, new(740, 130), ButtonSize, TextPrimary);

        PageAnimations.Add(anim);
        anim.DefaultState = AnimState.Show;
        anim.Pose(AnimState.Show);
    }
}
