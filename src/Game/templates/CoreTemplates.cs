using System.Numerics;
using Pairline.Game.Core;

namespace Pairline.Game.Templates;

/// <summary>Templates of the permanent objects of the screen: layers, the blackout and the curtain.</summary>
public static class CoreTemplates
{
    /// <summary>A layer: an empty rectangle over the whole canvas.</summary>
    public static Template Layer(Vector2 canvasSize) => new("Layer", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = root.Scene.CanvasSize;
        root.AddComponent<CanvasFill>();
    });

    /// <summary>The blackout: a dim full-canvas panel that takes every touch while active.</summary>
    public static Template Blackout(Vector2 canvasSize) => new("Blackout", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = root.Scene.CanvasSize;
        var image = root.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.6f);
        root.AddComponent<TouchArea>().Size = root.Scene.CanvasSize;
        root.AddComponent<CanvasFill>();
    });

    /// <summary>The curtain: starts out of sight, fades in on "Show" (0.25 s) and out on "Hide" (0.3 s).</summary>
    public static Template PageRelocation(Vector2 canvasSize) => new("PageRelocation", root => BuildPageRelocation(root, canvasSize));

    public static void BuildPageRelocation(GameObject root, Vector2 canvasSize)
    {
        canvasSize = root.Scene.CanvasSize;
        var rt = root.AddComponent<RectTransform>();
        rt.Size = canvasSize;
        var image = root.AddComponent<Image>();
        image.Color = Look.Background.WithAlpha(0);
        image.Enabled = false;
        var touch = root.AddComponent<TouchArea>();
        touch.Size = canvasSize;
        touch.Enabled = false;
        root.AddComponent<CanvasFill>();
        var curtain = root.AddComponent<Core.PageRelocation>();
        curtain.image = image;
        curtain.touchArea = touch;
        var anim = root.AddComponent<Animator>();
        anim.AddState(AnimState.Show, 0.25f)
            .Add("", AnimProperty.ImageAlpha, new Key(0, 0), new Key(0.25f, 1, Ease.Out))
            .OnStart(curtain.BeforeShowAnimation);
        anim.AddState(AnimState.Hide, 0.3f)
            .Add("", AnimProperty.ImageAlpha, new Key(0, 1), new Key(0.3f, 0, Ease.Out))
            .OnStart(curtain.BeforeHideAnimation)
            .OnEnd(curtain.AfterHideAnimation);
    }
}

/// <summary>The house motion of pages: "Show" fades in and slides up 60 units in 0.3 s; the hides fade out.</summary>
public static class PageAnimations
{
    public const float ShowDuration = 0.3f;
    public const float HideDuration = 0.22f;
    public const float HideMinDuration = 0.22f;
    public const float HideMaxDuration = 0.35f;
    public const float ShowSlide = 60f;

    /// <summary>Adds "Show", "Hide", "HideMin" and "HideMax" for the object at <paramref name="target"/>
    /// ("" is the animator's own object); the caller adds the events its page needs.
    /// <paramref name="showFrom"/> is the alpha "Show" starts from: a page that opens the game starts visible,
    /// so that the first frame drawn already shows it.</summary>
    public static (AnimationState Show, AnimationState Hide, AnimationState HideMin, AnimationState HideMax) Add(Animator anim, string target = "", float showFrom = 0)
    {
        var show = anim.AddState(AnimState.Show, ShowDuration)
            .Add(target, AnimProperty.GroupAlpha, new Key(0, showFrom), new Key(ShowDuration, 1, Ease.Out))
            .Add(target, AnimProperty.OffsetY, new Key(0, -ShowSlide), new Key(ShowDuration, 0, Ease.Out));
        var hide = FadeOut(anim, AnimState.Hide, HideDuration, target);
        var hideMin = FadeOut(anim, AnimState.HideMin, HideMinDuration, target);
        var hideMax = FadeOut(anim, AnimState.HideMax, HideMaxDuration, target);
        return (show, hide, hideMin, hideMax);
    }

    /// <summary>The house states of a page that opens on "Show": its "Hide" ends in <paramref name="afterHide"/>
    /// (the page's leave), and it takes the first pose of "Show" before its first frame is drawn.</summary>
    public static void AddForPage(Animator anim, Action afterHide)
    {
        var (_, hide, _, _) = Add(anim);
        hide.OnEnd(afterHide);
        anim.DefaultState = AnimState.Show;
        anim.Pose(AnimState.Show);
    }

    private static AnimationState FadeOut(Animator anim, AnimState name, float duration, string target) =>
        anim.AddState(name, duration)
            .Add(target, AnimProperty.GroupAlpha, new Key(0, 1), new Key(duration, 0, Ease.Out))
            .Add(target, AnimProperty.OffsetY, new Key(0, 0), new Key(duration, 0));
}
