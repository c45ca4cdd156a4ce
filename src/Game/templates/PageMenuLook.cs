/*
 * Builds interface objects directly in a scene, so that panels, captions, buttons and icons need
 * no image files. Box creates a sized, centred rectangle, and Label, Fill, Button and RoundButton
 * put components on it; the icon methods combine these with the private Line, Polygon and Ring
 * helpers. The class keeps no state besides its fixed colours and sizes: a call adds new objects
 * under the given parent, so calling it twice draws the piece twice. Icon measurements are
 * fractions of s, with x to the right and y up, so one drawing serves at different sizes.
 */
using System.Numerics;

namespace Pairline.Game.Templates;

/// <summary>
/// House colours and the small building blocks of the menu and result pages: boxes, texts, buttons
/// and icons drawn from primitives.
/// </summary>
internal static class PageMenuLook
{
    public static readonly Color Background = Color.FromHtml("#0F1218");
    public static readonly Color Panel = Color.FromHtml("#1A1F2B");
    public static readonly Color PanelHover = Color.FromHtml("#242B3A");
    public static readonly Color GridLine = Color.FromHtml("#2B3242");
    public static readonly Color TextPrimary = Color.FromHtml("#F3F5F9");
    public static readonly Color TextSecondary = Color.FromHtml("#9AA4B5");
    public static readonly Color Accent = Color.FromHtml("#4C8DFF");
    public static readonly Color Success = Color.FromHtml("#FFC94D");

    public const float TitleSize = 96;
    public const float HeadingSize = 64;
    public const float ButtonSize = 48;
    public const float BodySize = 42;
    public const float SmallSize = 34;

    /// <summary>An empty interface object of the given size centred at (x, y) of its parent.</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        // The object is attached to the parent at creation, so LocalPosition below counts from the
        // parent's own origin.
        var o = parent.Scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.Size = new Vector2(w, h);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>
    /// Adds a new Image on each call instead of restyling one that is there; to change the look
    /// later, keep the returned Image. The radius is stored for any shape, though it is meant for
    /// the rounded rectangle.
    /// </summary>
    public static Image Fill(GameObject o, Color color, Shape shape = Shape.Rectangle, float radius = 28)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>
    /// Puts the text on its own child object, so a button can carry both an Image and several
    /// captions. Wrap is not set here; a caller that needs line breaks sets it on the returned
    /// Text.
    /// </summary>
    public static Text Label(GameObject parent, string name, float x, float y, float w, float h, string content,
        float size, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var o = Box(parent, name, x, y, w, h);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    /// <summary>A touchable rounded rectangle carrying the button component <typeparamref name="T"/>; the object bears the component's name.</summary>
    public static T Button<T>(GameObject parent, float x, float y, float w, float h, Color color, string? name = null)
        where T : Component, new()
    {
        // Without a name, two buttons of the same T under one parent get equal names, so pass one
        // where objects are looked up by name. T is attached last, when the Image and the
        // TouchArea are already on the object.
        var o = Box(parent, name ?? typeof(T).Name, x, y, w, h);
        Fill(o, color, Shape.RoundedRectangle);
        o.AddComponent<TouchArea>();
        return o.AddComponent<T>();
    }

    /// <summary>A touchable circle of the given diameter carrying the button component <typeparamref name="T"/>.</summary>
    public static T RoundButton<T>(GameObject parent, float x, float y, float diameter, Color color, string? name = null)
        where T : Component, new()
    {
        // The one diameter is used for both width and height, which keeps the circle from becoming
        // an ellipse.
        var o = Box(parent, name ?? typeof(T).Name, x, y, diameter, diameter);
        Fill(o, color, Shape.Circle);
        o.AddComponent<TouchArea>();
        return o.AddComponent<T>();
    }

    // Icons: drawn inside a square of side s centred on the parent's pivot.

    private static Image Line(GameObject parent, string name, Vector2 a, Vector2 b, float thickness, Color color)
    {
        // Unlike Box, this adds no RectTransform and sets no position: a and b are given straight
        // in the parent's local coordinates.
        var o = parent.Scene.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Line;
        img.Points = [a, b];
        img.Thickness = thickness;
        img.Color = color;
        img.RoundCaps = true;
        return img;
    }

    /// <summary>
    /// The points are joined in array order, so they must run around the outline; swapping two of
    /// them makes the edges cross.
    /// </summary>
    private static Image Polygon(GameObject parent, string name, Vector2[] points, Color color)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Polygon;
        img.Points = points;
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Angles are in degrees, counter-clockwise from the right-hand side, so 0 to 180 is the upper
    /// half and 90 to 270 the left half. The defaults draw the full circle. The diameter is that of
    /// the enclosing box.
    /// </summary>
    private static Image Ring(GameObject parent, string name, float x, float y, float diameter, float thickness,
        Color color, float start = 0, float end = 360)
    {
        var o = Box(parent, name, x, y, diameter, diameter);
        var img = Fill(o, color, Shape.Ring);
        img.Thickness = thickness;
        img.StartAngle = start;
        img.EndAngle = end;
        return img;
    }

    /// <summary>Points of a five-pointed star of outer radius <paramref name="r"/>, top point up.</summary>
    public static Vector2[] StarPoints(float r)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Even points are the tips and odd points the notches between them, at 0.45 of the
            // radius. For r = 100, point 0 is (0, 100) and point 1, at 126 degrees, is about
            // (-26.5, 36.4).
            var radius = i % 2 == 0 ? r : r * 0.45f;
            // Starting at a quarter turn puts the first tip on top; ten steps of 36 degrees then
            // close the outline.
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return points;
    }

    public static GameObject Star(GameObject parent, string name, float x, float y, float r, Color color)
    {
        var o = Box(parent, name, x, y, 2 * r, 2 * r);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Polygon;
        img.Points = StarPoints(r);
        img.Color = color;
        return o;
    }

    /// <summary>
    /// Half of s as the outer radius makes the top tip touch the edge of the icon's square.
    /// </summary>
    public static void IconStar(GameObject parent, float s, Color color) =>
        Polygon(parent, "IconStar", StarPoints(s * 0.5f), color);

    public static void IconBag(GameObject parent, float s, Color color)
    {
        // For s = 100 the body spans y from -42 to 18, and the half ring of the handle is centred
        // at 20, so its ends come down at the body's top edge.
        var body = Box(parent, "IconBagBody", 0, -s * 0.12f, s * 0.8f, s * 0.6f);
        Fill(body, color, Shape.RoundedRectangle, s * 0.1f);
        Ring(parent, "IconBagHandle", 0, s * 0.2f, s * 0.42f, s * 0.08f, color, 0, 180);
    }

    public static void IconGear(GameObject parent, float s, Color color, Color hole)
    {
        var teeth = new Vector2[32];
        for (var i = 0; i < 32; i++)
        {
            // Eight teeth: four points per tooth, alternating outer and inner radius.
            var a = i * MathF.PI * 2 / 32;
            // Points 0 and 1 of each group of four lie on the outer radius, 2 and 3 on the inner
            // one. A point covers 11.25 degrees, so a tooth with its gap takes 45 and eight of
            // them fill the circle. Changing the number of points means changing the array size,
            // the loop and the angle together.
            var r = (i % 4) < 2 ? s * 0.5f : s * 0.38f;
            teeth[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        Polygon(parent, "IconGearTeeth", teeth, color);
        // The hole is a disc painted over the teeth, not a cut-out, so the caller must pass the
        // colour of the surface behind the icon, and the disc must be created after the polygon.
        Fill(Box(parent, "IconGearHole", 0, 0, s * 0.34f, s * 0.34f), hole, Shape.Circle);
    }

    public static void IconClock(GameObject parent, float s, Color color)
    {
        Ring(parent, "IconClockFace", 0, 0, s * 0.9f, s * 0.09f, color);
        Line(parent, "IconClockHour", Vector2.Zero, new Vector2(0, s * 0.27f), s * 0.08f, color);
        Line(parent, "IconClockMinute", Vector2.Zero, new Vector2(s * 0.2f, -s * 0.1f), s * 0.08f, color);
    }

    public static void IconCup(GameObject parent, float s, Color color)
    {
        Polygon(parent, "IconCupBowl",
        [
            new(-s * 0.3f, s * 0.4f), new(s * 0.3f, s * 0.4f), new(s * 0.22f, 0), new(s * 0.08f, -s * 0.12f),
            new(-s * 0.08f, -s * 0.12f), new(-s * 0.22f, 0),
        ], color);
        // The half rings are centred on the corners of the rim, at x = -0.3s and 0.3s, and bulge
        // outwards: the left one covers 90 to 270 degrees, the right one -90 to 90.
        Ring(parent, "IconCupHandleL", -s * 0.3f, s * 0.22f, s * 0.28f, s * 0.07f, color, 90, 270);
        Ring(parent, "IconCupHandleR", s * 0.3f, s * 0.22f, s * 0.28f, s * 0.07f, color, -90, 90);
        // The parts are stacked to touch. For s = 100 the bowl ends at y = -12, the stem runs from
        // -12 to -32 and the base from -31 to -41; moving one part means moving its neighbours.
        Fill(Box(parent, "IconCupStem", 0, -s * 0.22f, s * 0.1f, s * 0.2f), color);
        Fill(Box(parent, "IconCupBase", 0, -s * 0.36f, s * 0.42f, s * 0.1f), color, Shape.RoundedRectangle, s * 0.04f);
    }

    public static void IconEnvelope(GameObject parent, float s, Color color)
    {
        var t = s * 0.07f;
        var w = s * 0.45f;
        var h = s * 0.3f;
        Line(parent, "IconMailTop", new(-w, h), new(w, h), t, color);
        Line(parent, "IconMailBottom", new(-w, -h), new(w, -h), t, color);
        Line(parent, "IconMailLeft", new(-w, -h), new(-w, h), t, color);
        Line(parent, "IconMailRight", new(w, -h), new(w, h), t, color);
        // Both flap strokes end at the same point slightly below the centre, (0, -3) for s = 100,
        // and so form the V of the flap.
        Line(parent, "IconMailFlapL", new(-w, h), new(0, -h * 0.1f), t, color);
        Line(parent, "IconMailFlapR", new(w, h), new(0, -h * 0.1f), t, color);
    }

    public static void IconLock(GameObject parent, float s, Color color)
    {
        Fill(Box(parent, "IconLockBody", 0, -s * 0.15f, s * 0.7f, s * 0.5f), color, Shape.RoundedRectangle, s * 0.08f);
        Ring(parent, "IconLockShackle", 0, s * 0.12f, s * 0.44f, s * 0.09f, color, 0, 180);
        // The legs continue the ring's band downwards: its outer radius 0.22s less half the
        // thickness, 0.045s, gives x = 0.175s. They end at 0.05s, below the body's top edge at
        // 0.1s, so no gap shows between shackle and body.
        Line(parent, "IconLockShackleL", new(-s * 0.175f, s * 0.12f), new(-s * 0.175f, s * 0.05f), s * 0.09f, color);
        Line(parent, "IconLockShackleR", new(s * 0.175f, s * 0.12f), new(s * 0.175f, s * 0.05f), s * 0.09f, color);
    }

    public static void IconRestart(GameObject parent, float s, Color color)
    {
        // The arc leaves the sector from 0 to 60 degrees open, at the upper right, where the arrow
        // head goes.
        Ring(parent, "IconRestartArc", 0, 0, s * 0.8f, s * 0.1f, color, 60, 360);
        // Arrow head at the arc's open end (angle 60 degrees), pointing along the turn.
        var a = 60 * MathF.PI / 180;
        // The factor 0.4 is half the ring's diameter of 0.8s, so this point lies on the ring's
        // outer edge, at about (20, 34.6) for s = 100. The triangle's corners are offsets from it;
        // the angle must match the arc's start.
        var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.4f;
        Polygon(parent, "IconRestartHead",
        [
            tip + new Vector2(-s * 0.2f, s * 0.04f), tip + new Vector2(s * 0.1f, s * 0.18f), tip + new Vector2(s * 0.06f, -s * 0.16f),
        ], color);
    }

    public static void IconClose(GameObject parent, float s, Color color)
    {
        var d = s * 0.3f;
        Line(parent, "IconCloseA", new(-d, -d), new(d, d), s * 0.1f, color);
        Line(parent, "IconCloseB", new(-d, d), new(d, -d), s * 0.1f, color);
    }

    public static void IconShare(GameObject parent, float s, Color color)
    {
        var a = new Vector2(-s * 0.28f, 0);
        var b = new Vector2(s * 0.26f, s * 0.28f);
        var c = new Vector2(s * 0.26f, -s * 0.28f);
        Line(parent, "IconShareAB", a, b, s * 0.07f, color);
        Line(parent, "IconShareAC", a, c, s * 0.07f, color);
        // The dots are created after the two lines and cover their ends. The letter keeps the
        // three object names apart.
        foreach (var (p, n) in new[] { (a, "A"), (b, "B"), (c, "C") })
        {
            Fill(Box(parent, "IconShareDot" + n, p.X, p.Y, s * 0.26f, s * 0.26f), color, Shape.Circle);
        }
    }

    public static void IconArrowRight(GameObject parent, float x, float y, float s, Color color)
    {
        // This icon takes a position and makes a holder for its strokes, so it can stand beside
        // other content in a parent instead of at its centre.
        var o = Box(parent, "IconArrow", x, y, s, s);
        Line(o, "IconArrowShaft", new(-s * 0.35f, 0), new(s * 0.3f, 0), s * 0.12f, color);
        // Both head strokes meet at x = 0.33s; the shaft stops a little earlier, at 0.3s, and runs
        // into them.
        Line(o, "IconArrowUp", new(s * 0.05f, s * 0.28f), new(s * 0.33f, 0), s * 0.12f, color);
        Line(o, "IconArrowDown", new(s * 0.05f, -s * 0.28f), new(s * 0.33f, 0), s * 0.12f, color);
    }
}
