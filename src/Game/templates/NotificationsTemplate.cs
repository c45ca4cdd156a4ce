using System.Numerics;
using Pairline.Game.Screens;

namespace Pairline.Game.Templates;

/// <summary>
/// The toast manager: one toast per kind, each anchored at the top edge of the canvas with its bottom
/// edge as pivot, so that its hidden height (70, or 105 for the taller card toasts) lies above the edge.
/// </summary>
public static class NotificationsTemplate
{
    public static readonly Vector2 MessageSize = new(960, 160);
    public static readonly Vector2 CardToastSize = new(960, 200);
    /// <summary>
    /// Shrinks the 1020 x 210 card to 918 x 189, which fits the 960-wide toast.
    /// </summary>
    private const float CardScale = 0.9f;

    public static Template Create() => new("Notifications", Build);

    /// <summary>Kinds that report a failure carry a warning strip; the rest the accent.</summary>
    private static bool IsWarning(string kind) => kind is "NoFilled" or "BoughtFail" or "ADSIsNotReady" or "ADSError" or "NoInternet" or "Tutorial" or "SaveFailed" or "CloudFailed" or "LevelDamaged";

    private static void Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.Size = root.Scene.CanvasSize;
        root.AddComponent<CanvasFill>();
        var manager = root.AddComponent<Notifications>();
        foreach (var kind in Notifications.Kinds)
        {
            var toast = Notifications.IsAchievementKind(kind) ? BuildCardToast(root, kind, manager) : BuildMessageToast(root, kind);
            switch (kind)
            {
                case "NoFilled": manager.Notification_NoFilledUI = toast; break;
                case "BoughtFail": manager.Notification_BoughtFailUI = toast; break;
                case "BoughtSuccess": manager.Notification_BoughtSuccessUI = toast; break;
                case "Tutorial": manager.Notification_TutorialUI = toast; break;
                case "ADSIsNotReady": manager.Notification_ADSIsNotReadyUI = toast; break;
                case "ADSError": manager.Notification_ADSErrorUI = toast; break;
                case "NoInternet": manager.Notification_NoInternetUI = toast; break;
                case "Save": manager.Notification_SaveUI = toast; break;
                case "Load": manager.Notification_LoadUI = toast; break;
                case "SaveFailed": manager.Notification_SaveFailedUI = toast; break;
                case "CloudFailed": manager.Notification_CloudFailedUI = toast; break;
                case "NotThereYet": manager.Notification_NotThereYetUI = toast; break;
                case "LevelDamaged": manager.Notification_LevelDamagedUI = toast; break;
                case "Copied": manager.Notification_CopiedUI = toast; break;
                case "LinkCopied": manager.Notification_LinkCopiedUI = toast; break;
                case "AchievementsTime": manager.Notification_AchievementsTimeUI = toast; break;
                case "AchievementsLevel": manager.Notification_AchievementsLevelUI = toast; break;
                case "AchievementsStar": manager.Notification_AchievementsStarUI = toast; break;
                case "AchievementsUniq": manager.Notification_AchievementsUniqUI = toast; break;
            }
        }
    }

    private static GameObject ToastRoot(GameObject parent, string kind, Vector2 size)
    {
        // No touch area: a toast never stands between the finger and the control it covers.
        var toast = Look.Child(parent, "Notification_" + kind + "UI", new Vector2(0, Notification.StartYOf(kind)), size,
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 0f));
        // A toast slides with what it says fixed: drawn once, then moved as a picture.
        toast.CacheAsLayer = true;
        return toast;
    }

    private static GameObject BuildMessageToast(GameObject parent, string kind)
    {
        var o = ToastRoot(parent, kind, MessageSize);
        Look.Fill(o, Look.Panel, Shape.RoundedRectangle);
        // The strip's centre is at X = -480 + 14 = -466, so it spans -472 to -460, 8 units inside
        // the panel's left edge. A corner of 6, half its width, rounds the ends fully.
        var strip = Look.Box(o, "Strip", new Vector2(-MessageSize.X / 2 + 14, 0), new Vector2(12, MessageSize.Y - 40),
            IsWarning(kind) ? Look.Warning : Look.Accent, Shape.RoundedRectangle, 6);
        strip.LocalPosition = strip.LocalPosition with { Z = -1 };
        // The content is a key built from the kind, such as "i18n.toast.Save". At 860 wide the
        // text starts at X = -430, clear of the strip.
        var text = Look.Label(o, "TextUI", "i18n.toast." + kind, Vector2.Zero, new Vector2(MessageSize.X - 100, MessageSize.Y - 20),
            Look.BodySize, Look.TextPrimary, wrap: true);
        text.GameObject.LocalPosition = text.GameObject.LocalPosition with { Z = -1 };
        var toast = o.AddComponent<Notification>();
        toast.type = kind;
        toast.TextUI = text.GameObject;
        return o;
    }

    private static GameObject BuildCardToast(GameObject parent, string kind, Notifications manager)
    {
        var o = ToastRoot(parent, kind, CardToastSize);
        // Fully transparent: the visible background comes from the card.
        Look.Fill(o, Look.Background.WithAlpha(0), Shape.RoundedRectangle);
        // Any achievement kind not named here falls to "uniq".
        var family = kind switch
        {
            "AchievementsTime" => "time",
            "AchievementsLevel" => "level",
            "AchievementsStar" => "star",
            _ => "uniq",
        };
        // The card fills the part of the toast below the top edge (the rest of the toast lies above it).
        var cardObject = Look.Child(o, "Achievements_" + char.ToUpperInvariant(family[0]) + family[1..], new Vector2(0, -8), AchievementCardTemplate.Size);
        cardObject.LocalScale = new Vector3(CardScale, CardScale, 1);
        var card = AchievementCardTemplate.Build(cardObject, family);
        // Build returns the base type, so the concrete type decides which manager field receives
        // the card.
        switch (card)
        {
            case Achievements_Time t: manager.Achievements_Time = t; break;
            case Achievements_Level l: manager.Achievements_Level = l; break;
            case Achievements_Star s: manager.Achievements_Star = s; break;
            case Achievements_Uniq u: manager.Achievements_Uniq = u; break;
        }
        // The toast's title takes the place of the progress line, which an unlocked card does not show.
        var toast = o.AddComponent<Notification>();
        toast.type = kind;
        // The title is a child of the toast, not of the scaled card, so card units are converted
        // by hand: X = 92.5 * 0.9 = 83.25 and Y = -8 - 52.2 = -60.2. The 58 matches the progress
        // line's offset in the card; move both together.
        var title = Look.Label(o, "TextUI", "i18n.toast.Achievement", new Vector2(AchievementCardTemplate.TextCentreX * CardScale, -8 - 58 * CardScale),
            new Vector2(AchievementCardTemplate.TextWidth * CardScale, 44), 32, Look.Success, TextAlign.Left, bold: true);
        // The card's icons are at Z -1 and its scale leaves Z alone, so -2 gives the title a depth
        // of its own.
        title.GameObject.LocalPosition = title.GameObject.LocalPosition with { Z = -2 };
        toast.TextUI = title.GameObject;
        return o;
    }
}

/// <summary>
/// The achievement card (1020 x 210): background, the icon of its position in a locked and an unlocked
/// form, description and progress texts. The achievement toasts use it; so may the achievements page.
/// </summary>
public static class AchievementCardTemplate
{
    public static readonly Vector2 Size = new(1020, 210);

    // The text column right of the icon, in card units from the card's centre.
    private const float TextLeft = -1020 / 2f + 115 + 110;
    /// <summary>
    /// TextLeft is -285, which leaves 510 + 285 - 40 = 755 with a 40-unit right margin. These
    /// constants repeat the card width 1020, so change them along with Size.
    /// </summary>
    public const float TextWidth = 1020 / 2f - TextLeft - 40;
    /// <summary>
    /// Labels are placed by their centre: -285 + 377.5 = 92.5.
    /// </summary>
    public const float TextCentreX = TextLeft + TextWidth / 2;

    /// <summary>The card of a family as a template (the achievements page makes its lists from it).</summary>
    public static Template Create(string family) => new("Achievements_" + char.ToUpperInvariant(family[0]) + family[1..], root =>
    {
        // Build adds no RectTransform to the root, so its callers must supply one of the card's
        // size.
        root.AddComponent<RectTransform>().Size = Size;
        Build(root, family);
    });

    public static AchievementCard Build(GameObject o, string family)
    {
        var s = Size;
        Look.Box(o, $"{family}_elem_bg_off_UI", Vector2.Zero, s, Look.Panel, Shape.RoundedRectangle, 32);
        var bgOn = Look.Box(o, $"{family}_elem_bg_on_UI", Vector2.Zero, s, Look.PanelPressed, Shape.RoundedRectangle, 32);
        Look.Box(bgOn, "Strip", new Vector2(s.X / 2 - 16, 0), new Vector2(12, s.Y - 50), Look.Success, Shape.RoundedRectangle, 6);
        bgOn.SetActive(false);

        var iconCount = family switch { "star" => 10, "uniq" => 6, _ => 12 };
        var iconCentre = new Vector2(-s.X / 2 + 115, 0);
        for (var i = 1; i <= iconCount; i++)
        {
            foreach (var on in new[] { false, true })
            {
                var icon = Look.Child(o, $"{family}_{i}_elem_ico_{(on ? "on" : "off")}_UI", iconCentre, new Vector2(160, 160));
                icon.LocalPosition = icon.LocalPosition with { Z = -1 };
                Look.Fill(icon, on ? Look.Success : Look.GridLine, Shape.Circle);
                var glyph = Look.Child(icon, "Glyph", family == "uniq" ? Vector2.Zero : new Vector2(0, 8), new Vector2(160, 160));
                CardIcons.Draw(glyph, family, i, 120, on ? Look.Background : Look.TextSecondary, on ? Look.Success : Look.GridLine);
                if (family != "uniq")
                {
                    var badge = Look.Box(icon, "Badge", new Vector2(54, -54), new Vector2(58, 58), on ? Look.Background : Look.Panel, Shape.Circle);
                    Look.Label(badge, "Number", i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(58, 58),
                        // A toast draws the card at 0.9: the number stays readable there too.
                        43, on ? Look.Success : Look.TextSecondary, bold: true);
                }
                icon.SetActive(false);
            }
        }

        var textW = TextWidth;
        var textCentreX = TextCentreX;
        void Texts(string prefix, string key)
        {
            var on = Look.Label(o, $"{prefix}_elem_descr_on_UI", $"i18n.achievements.{key}.on", new Vector2(textCentreX, 24), new Vector2(textW, 110), Look.BodySize,
                Look.TextPrimary, TextAlign.Left, wrap: true);
            on.GameObject.SetActive(false);
            var off = Look.Label(o, $"{prefix}_elem_descr_off_UI", $"i18n.achievements.{key}.off", new Vector2(textCentreX, 24), new Vector2(textW, 110), Look.BodySize,
                Look.TextSecondary, TextAlign.Left, wrap: true);
            off.GameObject.SetActive(false);
            Look.Label(o, $"{prefix}_elem_have_UI", $"i18n.achievements.{key}.have", new Vector2(textCentreX, -58), new Vector2(textW, 50), Look.SmallSize,
                Look.Accent, TextAlign.Left);
        }
        if (family == "uniq")
        {
            foreach (var n in Achievements_Uniq.Numbers)
            {
                Texts($"uniq_{n}", $"uniq{n}");
            }
            // The tutorial card shows no progress.
            o.Find("uniq_1_elem_have_UI")?.SetActive(false);
        }
        else
        {
            Texts(family, family);
        }

        AchievementCard card = family switch
        {
            "time" => o.AddComponent<Achievements_Time>(),
            "level" => o.AddComponent<Achievements_Level>(),
            "star" => o.AddComponent<Achievements_Star>(),
            _ => o.AddComponent<Achievements_Uniq>(),
        };
        return card;
    }
}
