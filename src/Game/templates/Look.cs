using System.Numerics;

namespace Pairline.Game.Templates;

/// <summary>
/// The house style in one place: the palette (the line colours too), the type sizes, the builders of boxes,
/// texts and buttons, and the icons drawn from primitives. Every template builds its objects through it; the
/// desktop host's own screens take their colours from it.
/// </summary>
public static class Look
{
    public static readonly Color Background = Color.FromHtml("#0F1218");
    public static readonly Color Panel = Color.FromHtml("#1A1F2B");

    /// <summary>The panel's hover/pressed shade, also the colour of raised surfaces on a panel.</summary>
    public static readonly Color PanelPressed = Color.FromHtml("#242B3A");
    public static readonly Color GridLine = Color.FromHtml("#2B3242");
    public static readonly Color TextPrimary = Color.FromHtml("#F3F5F9");
    public static readonly Color TextSecondary = Color.FromHtml("#9AA4B5");
    public static readonly Color Accent = Color.FromHtml("#4C8DFF");
    public static readonly Color Success = Color.FromHtml("#FFC94D");
    public static readonly Color Warning = Color.FromHtml("#FF6B6B");

    /// <summary>The near-black under the host's full-window overlays (at their own alpha).</summary>
    public static readonly Color Backdrop = Color.FromHtml("#05070A");

    /// <summary>The fifteen colour letters in table order.</summary>
    public static readonly string[] Letters = ["A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O"];

    // The line colour of each letter, in the order of Letters.
    private static readonly Color[] LineColors =
    [
        Color.FromHtml("#F47886"), Color.FromHtml("#FDC66A"), Color.FromHtml("#5DCDB4"), Color.FromHtml("#496BE2"),
        Color.FromHtml("#8C51D5"), Color.FromHtml("#F0FAFC"), Color.FromHtml("#469E59"), Color.FromHtml("#5E2957"),
        Color.FromHtml("#FFFC7F"), Color.FromHtml("#D089E7"), Color.FromHtml("#FF4E62"), Color.FromHtml("#EE835B"),
        Color.FromHtml("#3D10ED"), Color.FromHtml("#D1EC09"), Color.FromHtml("#24757B"),
    ];

    /// <summary>True for the fifteen colour letters.</summary>
    public static bool IsLetter(string type) => type.Length == 1 && type[0] is >= 'A' and <= 'O';

    /// <summary>The line colour of a type, alpha 1; white for anything that is not a colour letter.</summary>
    public static Color LineColor(string type) => IsLetter(type) ? LineColors[type[0] - 'A'] : Color.White;

    /// <summary>
    /// The colour-blind letter on a type's end point: the background colour, or the light text colour on the
    /// darker colours, where a dark letter could hardly be read.
    /// </summary>
    public static Color LetterColor(string type)
    {
        var dot = LineColor(type);
        return Contrast(dot, Background) >= Contrast(dot, TextPrimary) ? Background : TextPrimary;
    }

    /// <summary>Contrast ratio of two opaque colours by their relative luminance, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    public const float TitleSize = 96;
    public const float HeadingSize = 64;
    public const float ButtonSize = 48;
    public const float BodySize = 42;
    public const float SmallSize = 38;

    /// <summary>
    /// No text is smaller: 38 units keep a capital 9 pixels high in the smallest window (360 x 640, a third of a
    /// pixel per unit) with the shipped face, whose capitals are 0.73 of the size.
    /// </summary>
    public const float MinTextSize = 38;

    /// <summary>Corner radius of buttons and panels unless a template says otherwise.</summary>
    public const float Corner = 28;

    // ---- builders ----

    /// <summary>
    /// An empty interface object of the given size at <paramref name="position"/> from its anchor in the parent
    /// (by default the parent's centre, with the object's own centre as pivot).
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(anchor ?? new Vector2(0.5f, 0.5f));
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.Size = size;
        rect.AnchoredPosition = position;
        return o;
    }

    public static Image Fill(GameObject o, Color color, Shape shape = Shape.Rectangle, float corner = Corner)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = corner;
        return img;
    }

    /// <summary>A filled object: <see cref="Child"/> with an image of <paramref name="shape"/>.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size, Color color, Shape shape = Shape.Rectangle, float corner = Corner)
    {
        var o = Child(parent, name, position, size);
        Fill(o, color, shape, corner);
        return o;
    }

    public static Text Label(GameObject parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
    {
        var o = Child(parent, name, position, size);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = MathF.Max(fontSize, MinTextSize);
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>A touchable rounded rectangle carrying the button component <typeparamref name="T"/>; the object bears the component's name.</summary>
    public static T Button<T>(GameObject parent, Vector2 position, Vector2 size, Color color, string? name = null)
        where T : Component, new()
    {
        var o = Child(parent, name ?? typeof(T).Name, position, size);
        Fill(o, color, Shape.RoundedRectangle);
        o.AddComponent<TouchArea>();
        return o.AddComponent<T>();
    }

    /// <summary>A touchable circle of the given diameter carrying the button component <typeparamref name="T"/>.</summary>
    public static T RoundButton<T>(GameObject parent, Vector2 position, float diameter, Color color, string? name = null)
        where T : Component, new()
    {
        var o = Child(parent, name ?? typeof(T).Name, position, new Vector2(diameter, diameter));
        Fill(o, color, Shape.Circle);
        o.AddComponent<TouchArea>();
        return o.AddComponent<T>();
    }

    /// <summary>A line segment with round caps, in the parent's local units.</summary>
    public static GameObject Stroke(GameObject parent, string name, Vector2 a, Vector2 b, float thickness, Color color)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Line;
        img.Points = [a, b];
        img.Thickness = thickness;
        img.RoundCaps = true;
        img.Color = color;
        return o;
    }

    public static GameObject Poly(GameObject parent, string name, Vector2[] points, Color color)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Polygon;
        img.Points = points;
        img.Color = color;
        return o;
    }

    /// <summary>A ring (or an arc from <paramref name="start"/> to <paramref name="end"/> degrees) of the given diameter.</summary>
    public static Image Ring(GameObject parent, string name, Vector2 position, float diameter, float thickness, Color color,
        float start = 0, float end = 360)
    {
        var o = Child(parent, name, position, new Vector2(diameter, diameter));
        var img = Fill(o, color, Shape.Ring);
        img.Thickness = thickness;
        img.StartAngle = start;
        img.EndAngle = end;
        return img;
    }

    /// <summary>Points of a five-pointed star of outer radius <paramref name="r"/> around the origin, top point up.</summary>
    public static Vector2[] StarPoints(float r)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? r : r * 0.45f;
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return points;
    }

    /// <summary>A star object of outer radius <paramref name="r"/> (its rectangle 2r square).</summary>
    public static GameObject Star(GameObject parent, string name, Vector2 position, float r, Color color)
    {
        var o = Child(parent, name, position, new Vector2(2 * r, 2 * r));
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Polygon;
        img.Points = StarPoints(r);
        img.Color = color;
        return o;
    }

    // ---- icons of the menu and result pages, drawn inside a square of side s centred on the parent's pivot ----

    public static void IconStar(GameObject parent, float s, Color color) =>
        Poly(parent, "IconStar", StarPoints(s * 0.5f), color);

    public static void IconBag(GameObject parent, float s, Color color)
    {
        Box(parent, "IconBagBody", new(0, -s * 0.12f), new(s * 0.8f, s * 0.6f), color, Shape.RoundedRectangle, s * 0.1f);
        Ring(parent, "IconBagHandle", new(0, s * 0.2f), s * 0.42f, s * 0.08f, color, 0, 180);
    }

    public static void IconGear(GameObject parent, float s, Color color, Color hole)
    {
        var teeth = new Vector2[32];
        for (var i = 0; i < 32; i++)
        {
            // Eight teeth: four points per tooth, alternating outer and inner radius.
            var a = i * MathF.PI * 2 / 32;
            var r = (i % 4) < 2 ? s * 0.5f : s * 0.38f;
            teeth[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        Poly(parent, "IconGearTeeth", teeth, color);
        Box(parent, "IconGearHole", Vector2.Zero, new(s * 0.34f, s * 0.34f), hole, Shape.Circle);
    }

    public static void IconClock(GameObject parent, float s, Color color)
    {
        Ring(parent, "IconClockFace", Vector2.Zero, s * 0.9f, s * 0.09f, color);
        Stroke(parent, "IconClockHour", Vector2.Zero, new Vector2(0, s * 0.27f), s * 0.08f, color);
        Stroke(parent, "IconClockMinute", Vector2.Zero, new Vector2(s * 0.2f, -s * 0.1f), s * 0.08f, color);
    }

    public static void IconCup(GameObject parent, float s, Color color)
    {
        Poly(parent, "IconCupBowl",
        [
            new(-s * 0.3f, s * 0.4f), new(s * 0.3f, s * 0.4f), new(s * 0.22f, 0), new(s * 0.08f, -s * 0.12f),
            new(-s * 0.08f, -s * 0.12f), new(-s * 0.22f, 0),
        ], color);
        Ring(parent, "IconCupHandleL", new(-s * 0.3f, s * 0.22f), s * 0.28f, s * 0.07f, color, 90, 270);
        Ring(parent, "IconCupHandleR", new(s * 0.3f, s * 0.22f), s * 0.28f, s * 0.07f, color, -90, 90);
        Box(parent, "IconCupStem", new(0, -s * 0.22f), new(s * 0.1f, s * 0.2f), color);
        Box(parent, "IconCupBase", new(0, -s * 0.36f), new(s * 0.42f, s * 0.1f), color, Shape.RoundedRectangle, s * 0.04f);
    }

    public static void IconEnvelope(GameObject parent, float s, Color color)
    {
        var t = s * 0.07f;
        var w = s * 0.45f;
        var h = s * 0.3f;
        Stroke(parent, "IconMailTop", new(-w, h), new(w, h), t, color);
        Stroke(parent, "IconMailBottom", new(-w, -h), new(w, -h), t, color);
        Stroke(parent, "IconMailLeft", new(-w, -h), new(-w, h), t, color);
        Stroke(parent, "IconMailRight", new(w, -h), new(w, h), t, color);
        Stroke(parent, "IconMailFlapL", new(-w, h), new(0, -h * 0.1f), t, color);
        Stroke(parent, "IconMailFlapR", new(w, h), new(0, -h * 0.1f), t, color);
    }

    public static void IconLock(GameObject parent, float s, Color color)
    {
        Box(parent, "IconLockBody", new(0, -s * 0.15f), new(s * 0.7f, s * 0.5f), color, Shape.RoundedRectangle, s * 0.08f);
        Ring(parent, "IconLockShackle", new(0, s * 0.12f), s * 0.44f, s * 0.09f, color, 0, 180);
        Stroke(parent, "IconLockShackleL", new(-s * 0.175f, s * 0.12f), new(-s * 0.175f, s * 0.05f), s * 0.09f, color);
        Stroke(parent, "IconLockShackleR", new(s * 0.175f, s * 0.12f), new(s * 0.175f, s * 0.05f), s * 0.09f, color);
    }

    public static void IconRestart(GameObject parent, float s, Color color)
    {
        Ring(parent, "IconRestartArc", Vector2.Zero, s * 0.8f, s * 0.1f, color, 60, 360);
        // Arrow head at the arc's open end (angle 60 degrees), pointing along the turn.
        var a = 60 * MathF.PI / 180;
        var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.4f;
        Poly(parent, "IconRestartHead",
        [
            tip + new Vector2(-s * 0.2f, s * 0.04f), tip + new Vector2(s * 0.1f, s * 0.18f), tip + new Vector2(s * 0.06f, -s * 0.16f),
        ], color);
    }

    public static void IconClose(GameObject parent, float s, Color color)
    {
        var d = s * 0.3f;
        Stroke(parent, "IconCloseA", new(-d, -d), new(d, d), s * 0.1f, color);
        Stroke(parent, "IconCloseB", new(-d, d), new(d, -d), s * 0.1f, color);
    }

    public static void IconShare(GameObject parent, float s, Color color)
    {
        var a = new Vector2(-s * 0.28f, 0);
        var b = new Vector2(s * 0.26f, s * 0.28f);
        var c = new Vector2(s * 0.26f, -s * 0.28f);
        Stroke(parent, "IconShareAB", a, b, s * 0.07f, color);
        Stroke(parent, "IconShareAC", a, c, s * 0.07f, color);
        foreach (var (p, n) in new[] { (a, "A"), (b, "B"), (c, "C") })
        {
            Box(parent, "IconShareDot" + n, p, new(s * 0.26f, s * 0.26f), color, Shape.Circle);
        }
    }

    public static void IconArrowRight(GameObject parent, Vector2 position, float s, Color color)
    {
        var o = Child(parent, "IconArrow", position, new(s, s));
        Stroke(o, "IconArrowShaft", new(-s * 0.35f, 0), new(s * 0.3f, 0), s * 0.12f, color);
        Stroke(o, "IconArrowUp", new(s * 0.05f, s * 0.28f), new(s * 0.33f, 0), s * 0.12f, color);
        Stroke(o, "IconArrowDown", new(s * 0.05f, -s * 0.28f), new(s * 0.33f, 0), s * 0.12f, color);
    }

    // ---- glyphs of the level page's buttons and of the achievement cards: thinner, line-drawn ----

    /// <summary>
    /// The drawn glyph of a kind ("time" clock, "level" grid, "star" star, "uniq" cup for the achievement
    /// families; "back", "restart", "undo", "hint", "shop", "settings" for the level page's buttons) in
    /// <paramref name="color"/>, for a box of side s.
    /// </summary>
    public static void Glyph(GameObject holder, string kind, float s, Color color)
    {
        var t = s * 0.08f;
        switch (kind)
        {
            case "time":
                Ring(holder, "Ring", Vector2.Zero, s * 0.7f, t, color);
                Stroke(holder, "Hand1", Vector2.Zero, new Vector2(0, s * 0.22f), t, color);
                Stroke(holder, "Hand2", Vector2.Zero, new Vector2(s * 0.16f, 0), t, color);
                break;
            case "level":
            {
                var q = s * 0.17f;
                for (var i = 0; i < 4; i++)
                {
                    var p = new Vector2(i % 2 == 0 ? -q : q, i < 2 ? q : -q);
                    Box(holder, "Square" + i, p, new Vector2(q * 1.6f, q * 1.6f), color, Shape.RoundedRectangle, q * 0.3f);
                }
                break;
            }
            case "star":
                Poly(holder, "Star", StarPoints(s * 0.36f), color);
                break;
            case "uniq":
                Poly(holder, "Cup",
                [
                    new(-s * 0.26f, s * 0.3f), new(s * 0.26f, s * 0.3f), new(s * 0.18f, -s * 0.02f),
                    new(s * 0.06f, -s * 0.1f), new(s * 0.06f, -s * 0.2f), new(s * 0.16f, -s * 0.3f),
                    new(-s * 0.16f, -s * 0.3f), new(-s * 0.06f, -s * 0.2f), new(-s * 0.06f, -s * 0.1f),
                    new(-s * 0.18f, -s * 0.02f),
                ], color);
                break;
            case "back":
                Stroke(holder, "Upper", new Vector2(s * 0.1f, s * 0.22f), new Vector2(-s * 0.12f, 0), t, color);
                Stroke(holder, "Lower", new Vector2(-s * 0.12f, 0), new Vector2(s * 0.1f, -s * 0.22f), t, color);
                break;
            case "restart":
            {
                Ring(holder, "Ring", Vector2.Zero, s * 0.5f, t, color, 60, 360);
                var tip = new Vector2(MathF.Cos(MathF.PI / 3) * s * 0.25f, MathF.Sin(MathF.PI / 3) * s * 0.25f);
                Poly(holder, "Arrow", [tip + new Vector2(-s * 0.02f, s * 0.12f), tip + new Vector2(s * 0.12f, -s * 0.06f), tip + new Vector2(-s * 0.13f, -s * 0.05f)], color);
                break;
            }
            case "undo":
            {
                // A hook bent back to the left, its head pointing down: "take that back".
                Ring(holder, "Arc", new Vector2(s * 0.04f, -s * 0.02f), s * 0.44f, t, color, -90, 180);
                var end = new Vector2(-s * 0.18f, -s * 0.02f);
                Poly(holder, "Arrow", [end + new Vector2(-s * 0.12f, s * 0.02f), end + new Vector2(s * 0.12f, s * 0.02f), end + new Vector2(0, -s * 0.13f)], color);
                break;
            }
            case "hint":
                Box(holder, "Bulb", new Vector2(0, s * 0.06f), new Vector2(s * 0.42f, s * 0.42f), color, Shape.Circle);
                Box(holder, "Base", new Vector2(0, -s * 0.21f), new Vector2(s * 0.2f, s * 0.1f), color, Shape.RoundedRectangle, s * 0.03f);
                break;
            case "shop":
                Box(holder, "Bag", new Vector2(0, -s * 0.06f), new Vector2(s * 0.48f, s * 0.4f), color, Shape.RoundedRectangle, s * 0.06f);
                Ring(holder, "Handle", new Vector2(0, s * 0.16f), s * 0.24f, t * 0.8f, color, 0, 180);
                break;
            case "settings":
                Ring(holder, "Ring", Vector2.Zero, s * 0.36f, t * 1.2f, color);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Stroke(holder, "Tooth" + i, d * s * 0.2f, d * s * 0.3f, t * 1.3f, color);
                }
                break;
        }
    }
}
