using System.Numerics;
using Pairline.Game.Core;
using Pairline.Game.Screens;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>
/// The result page's objects, look and animation states: a panel with the title, three large stars that
/// pop in one after another, the moves and record lines, next (wide, accent), replay and close (round)
/// and a small share button.
/// </summary>
public static class PageGoNextLevelTemplate
{
    /// <summary>
    /// Equals RecordTime + PopSettle, 1.1 + 0.25, so the record mark settles just as the state
    /// ends. A later or slower pop needs a longer state.
    /// </summary>
    public const float ShowDuration = 1.35f;
    public const float FadeInDuration = 0.3f;
    public const float HideMinDuration = 0.22f;
    public const float HideMaxDuration = 0.35f;

    /// <summary>When each star, and then the record mark, comes into view.</summary>
    public static readonly float[] StarTimes = [0.35f, 0.6f, 0.85f];
    /// <summary>
    /// The times are 0.25 apart, the length of one pop, so a star settles as the next appears and
    /// the record mark follows the third.
    /// </summary>
    public const float RecordTime = 1.1f;

    /// <summary>
    /// Both are counted from the start of the pop: the peak comes after 0.15 seconds and rest after
    /// 0.25. PopRise has to stay below PopSettle to keep the keys in time order.
    /// </summary>
    private const float PopRise = 0.15f;
    private const float PopSettle = 0.25f;

    public static Template Create() => new(Pages.GoNextLevel, root => Build(root, root.Scene.CanvasSize));

    private static void Build(GameObject root, Vector2 canvasSize)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<PageGoNextLevel>();
        // After the page, so that it sees keys first: Enter presses the focused button, else the page's shortcut.
        root.AddComponent<KeyFocus>().Color = Look.Accent;
        var anim = root.AddComponent<Animator>();

        // The finished level stays beneath: dimmed, and out of reach of touches. Taller than the canvas, so the
        // page's slide never bares an edge.
        var backdrop = Box(root, "BackdropUI", Vector2.Zero, canvasSize + new Vector2(0, 400), Background.WithAlpha(0.78f));
        // Stretched over the page, so it follows a canvas that changes shape.
        backdrop.Rect!.Stretch();
        backdrop.Rect.SizeDelta = new Vector2(0, 400);
        backdrop.AddComponent<TouchArea>();
        Box(root, "Panel", new(0, 40), new(920, 1300), Panel, Shape.RoundedRectangle, 48);

        page.Title1UI = Title(root, "Title1UI", "i18n.result.title1");
        page.Title2UI = Title(root, "Title2UI", "i18n.result.title2");
        page.Title3UI = Title(root, "Title3UI", "i18n.result.title3");

        // Empty star places always show; the earned stars lie on them.
        (float X, float Y, float R)[] places = [(-250, 330, 95), (0, 370, 120), (250, 330, 95)];
        for (var i = 0; i < 3; i++)
        {
            Star(root, "StarPlace" + (i + 1), new(places[i].X, places[i].Y), places[i].R, GridLine);
        }
        var stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            stars[i] = Star(root, $"Stars{i + 1}UI", new(places[i].X, places[i].Y), places[i].R, Success);
            stars[i].SetActive(false);
        }
        page.Stars1UI = stars[0];
        page.Stars2UI = stars[1];
        page.Stars3UI = stars[2];

        page.MovesUI = Label(root, "MovesUI", "i18n.result.moves", new(0, 140), new(860, 80), HeadingSize, TextPrimary, bold: true).GameObject;

        var record = Box(root, "NewHighRecordUI", new(0, 30), new(480, 90), Success, Shape.RoundedRectangle, 45);
        Label(record, "NewHighRecordText", "i18n.result.newRecord", Vector2.Zero, new(480, 90), BodySize, Background, bold: true);
        record.SetActive(false);
        page.NewHighRecordUI = record;

        var best = Label(root, "MovesBestUI", "i18n.result.movesBest", new(0, -80), new(860, 70), BodySize, TextSecondary);
        best.GameObject.SetActive(false);
        page.MovesBestUI = best.GameObject;
        var prevBest = Label(root, "MovesPrevBestUI", "i18n.result.movesPrevBest", new(0, -80), new(860, 70), BodySize, TextSecondary);
        prevBest.GameObject.SetActive(false);
        page.MovesPrevBestUI = prevBest.GameObject;

        var next = Button<PageGoNextLevel_GoNextLevelBtn>(root, new(0, -270), new(720, 150), Accent);
        next.PageObject = root;
        Label(next.GameObject, "NextText", "i18n.result.next", new(-30, 0), new(560, 150), ButtonSize, TextPrimary, bold: true);
        IconArrowRight(next.GameObject, new(290, 0), 60, TextPrimary);

        var replay = RoundButton<PageGoNextLevel_GoCurrLocationBtn>(root, new(-190, -460), 150, PanelPressed);
        replay.PageObject = root;
        IconRestart(replay.GameObject, 80, TextPrimary);

        var close = RoundButton<PageGoNextLevel_CloseBtn>(root, new(190, -460), 150, PanelPressed);
        close.PageObject = root;
        IconClose(close.GameObject, 80, TextPrimary);

        var share = RoundButton<PageGoNextLevel_ShareBtn>(root, new(0, -460), 100, PanelPressed);
        share.PageObject = root;
        IconShare(share.GameObject, 56, TextSecondary);

        var show = anim.AddState(AnimState.Show, ShowDuration)
            .Add("", AnimProperty.GroupAlpha, new Key(0, 0), new Key(FadeInDuration, 1, Ease.Out))
            .Add("", AnimProperty.OffsetY, new Key(0, -60), new Key(FadeInDuration, 0, Ease.Out));
        for (var i = 0; i < 3; i++)
        {
            var number = i + 1;
            var t = StarTimes[i];
            show.Add($"Stars{number}UI", AnimProperty.Scale, Pop(t))
                .At(t, () => page.PlayStar(number));
        }
        show.Add("NewHighRecordUI", AnimProperty.Scale, Pop(RecordTime))
            .At(RecordTime, page.PlayRecord);

        anim.AddState(AnimState.HideMin, HideMinDuration)
            .Add("", AnimProperty.GroupAlpha, new Key(0, 1), new Key(HideMinDuration, 0, Ease.Out))
            .OnEnd(page.AfterHideAnimation);
        anim.AddState(AnimState.HideMax, HideMaxDuration)
            .Add("", AnimProperty.GroupAlpha, new Key(0, 1), new Key(HideMaxDuration, 0, Ease.Out))
            .Add("", AnimProperty.OffsetY, new Key(0, 0), new Key(HideMaxDuration, -120, Ease.In))
            .OnEnd(page.AfterHideAnimation);
        anim.DefaultState = AnimState.Show;
        anim.Pose(AnimState.Show);
        // The panel stays over the board in the middle; the dimmed backdrop covers whatever the canvas is.
        Wide.Follow(root, (o, canvas) => Wide.Place(o, "BackdropUI", Vector2.Zero, canvas + new Vector2(0, 400)));
    }

    /// <summary>
    /// Makes one hidden title; the variants differ in name and text key alone.
    /// </summary>
    private static GameObject Title(GameObject root, string name, string key)
    {
        var t = Label(root, name, key, new(0, 570), new(880, 120), TitleSize, TextPrimary, bold: true);
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    /// <summary>Scale 0 until <paramref name="t"/>, then up past full size and back.</summary>
    private static Key[] Pop(float t) =>
    [
        new Key(0, 0), new Key(t, 0), new Key(t + PopRise, 1.15f, Ease.Out), new Key(t + PopSettle, 1, Ease.InOut),
    ];
}
