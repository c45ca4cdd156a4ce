/*
 * Creates the shapes, texts and glyphs of the level page and the toasts as new objects under a
 * given parent. Child is the base: it places a rectangle by anchor and pivot, and Box and Label
 * add an Image or a Text to it. Stroke and Poly skip the rectangle and draw in the parent's local
 * coordinates. Glyph combines them all into an icon chosen by a string key. Nothing is cached or
 * replaced, so a holder whose icon changes must be emptied by the caller before Glyph is called
 * again.
 */
using System.Numerics;

namespace Pairline.Game.Templates;

/// <summary>Small builders for the level page and the toasts: colours of the house style and shapes.</summary>
internal static class PlayLook
{
    /// <summary>
    /// These repeat the hex values of PageMenuLook, with PanelPressed equal to its PanelHover, so a
    /// change to the palette has to be made in both classes. Warning exists here alone of the two.
    /// </summary>
    public static readonly Color Background = Color.FromHtml("#0F1218");
    public static readonly Color Panel = Color.FromHtml("#1A1F2B");
    public static readonly Color PanelPressed = Color.FromHtml("#242B3A");
    public static readonly Color GridLine = Color.FromHtml("#2B3242");
    public static readonly Color TextPrimary = Color.FromHtml("#F3F5F9");
    public static readonly Color TextSecondary = Color.FromHtml("#9AA4B5");
    public static readonly Color Accent = Color.FromHtml("#4C8DFF");
    public static readonly Color Success = Color.FromHtml("#FFC94D");
    public static readonly Color Warning = Color.FromHtml("#FF6B6B");

    /// <summary>
    /// Position is the offset of the pivot from the anchor point, both as fractions of a rectangle;
    /// null means the centre. With anchor and pivot at (0.5, 1) and position (0, -20), the top edge
    /// lies 20 below the parent's top.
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

    /// <summary>
    /// Adds an Image to an object that already exists, which lets a caller place it with Child
    /// first and then set ring angles or thickness on the result.
    /// </summary>
    public static Image Fill(GameObject o, Color color, Shape shape = Shape.Rectangle, float corner = 28)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = corner;
        return img;
    }

    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size, Color color, Shape shape = Shape.Rectangle, float corner = 28)
    {
        var o = Child(parent, name, position, size);
        Fill(o, color, shape, corner);
        return o;
    }

    /// <summary>
    /// Content comes before position, and align before bold and wrap, so name the optional
    /// arguments in calls. Text stays unwrapped unless wrap is set.
    /// </summary>
    public static Text Label(GameObject parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false)
    {
        var o = Child(parent, name, position, size);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>A line segment of an icon, in the holder's local units.</summary>
    public static GameObject Stroke(GameObject parent, string name, Vector2 a, Vector2 b, float thickness, Color color)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Line;
        img.Points = new[] { a, b };
        img.Thickness = thickness;
        img.RoundCaps = true;
        img.Color = color;
        return o;
    }

    /// <summary>
    /// The outline follows the order of the points, which are relative to the parent's origin.
    /// </summary>
    public static GameObject Poly(GameObject parent, string name, Vector2[] points, Color color)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Shape = Shape.Polygon;
        img.Points = points;
        img.Color = color;
        return o;
    }

    /// <summary>A five-pointed star of outer radius <paramref name="r"/> around the origin.</summary>
    public static Vector2[] StarPoints(float r)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Tips and notches alternate; for the star glyph with s = 100, r is 36 and the notches
            // lie at 16.2.
            var radius = i % 2 == 0 ? r : r * 0.45f;
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return pts;
    }

    /// <summary>
    /// The drawn icon of a family ("time" clock, "level" grid, "star" star, "uniq" cup, plus the shared
    /// "restart", "hint", "shop", "back", "settings" glyphs) in <paramref name="color"/>, for a box of side s.
    /// </summary>
    public static void Glyph(GameObject holder, string kind, float s, Color color)
    {
        // Common stroke thickness, 8 for a box of 100; some glyphs scale it.
        var t = s * 0.08f;
        // Keys are compared exactly, case included, and there is no default branch: an unknown
        // kind leaves the holder empty and raises no error.
        switch (kind)
        {
            case "time":
            {
                var ring = Child(holder, "Ring", Vector2.Zero, new Vector2(s * 0.7f, s * 0.7f));
                var img = Fill(ring, color, Shape.Ring);
                img.Thickness = t;
                // The hands show three o'clock and stay within the ring: for s = 100 its inner
                // radius is 35 - 8 = 27, and the longer hand reaches 22 plus a round cap of 4.
                Stroke(holder, "Hand1", Vector2.Zero, new Vector2(0, s * 0.22f), t, color);
                Stroke(holder, "Hand2", Vector2.Zero, new Vector2(s * 0.16f, 0), t, color);
                break;
            }
            case "level":
            {
                var q = s * 0.17f;
                for (var i = 0; i < 4; i++)
                {
                    // Runs top left, top right, bottom left, bottom right. For s = 100 the centres
                    // are 34 apart and the squares 27.2 wide, which leaves a gap of 6.8.
                    var p = new Vector2(i % 2 == 0 ? -q : q, i < 2 ? q : -q);
                    Box(holder, "Square" + i, p, new Vector2(q * 1.6f, q * 1.6f), color, Shape.RoundedRectangle, q * 0.3f);
                }
                break;
            }
            case "star":
                Poly(holder, "Star", StarPoints(s * 0.36f), color);
                break;
            case "uniq":
                // Bowl, stem and foot are one outline, followed from the top left across the rim,
                // down the right side, along the foot and up the left. The right and left halves
                // mirror each other, so change points in pairs.
                Poly(holder, "Cup", new[]
                {
                    new Vector2(-s * 0.26f, s * 0.3f), new Vector2(s * 0.26f, s * 0.3f), new Vector2(s * 0.18f, -s * 0.02f),
                    new Vector2(s * 0.06f, -s * 0.1f), new Vector2(s * 0.06f, -s * 0.2f), new Vector2(s * 0.16f, -s * 0.3f),
                    new Vector2(-s * 0.16f, -s * 0.3f), new Vector2(-s * 0.06f, -s * 0.2f), new Vector2(-s * 0.06f, -s * 0.1f),
                    new Vector2(-s * 0.18f, -s * 0.02f),
                }, color);
                break;
            case "back":
                // Both strokes share the point (-0.12s, 0), which makes a chevron pointing left.
                Stroke(holder, "Upper", new Vector2(s * 0.1f, s * 0.22f), new Vector2(-s * 0.12f, 0), t, color);
                Stroke(holder, "Lower", new Vector2(-s * 0.12f, 0), new Vector2(s * 0.1f, -s * 0.22f), t, color);
                break;
            case "restart":
            {
                var ring = Child(holder, "Ring", Vector2.Zero, new Vector2(s * 0.5f, s * 0.5f));
                var img = Fill(ring, color, Shape.Ring);
                img.Thickness = t;
                img.StartAngle = 60;
                img.EndAngle = 360;
                // A point on the ring's outer edge where the arc starts: 0.25s is half its
                // diameter, and a third of pi is the 60 degrees of StartAngle in radians. For s =
                // 100 it is about (12.5, 21.7). Change both angles together, or the arrow leaves
                // the arc.
                var tip = new Vector2(MathF.Cos(MathF.PI / 3) * s * 0.25f, MathF.Sin(MathF.PI / 3) * s * 0.25f);
                Poly(holder, "Arrow", new[] { tip + new Vector2(-s * 0.02f, s * 0.12f), tip + new Vector2(s * 0.12f, -s * 0.06f), tip + new Vector2(-s * 0.13f, -s * 0.05f) }, color);
                break;
            }
            case "hint":
            {
                // For s = 100 the bulb ends at y = -15 and the base begins at -16, so they read as
                // one lamp.
                Box(holder, "Bulb", new Vector2(0, s * 0.06f), new Vector2(s * 0.42f, s * 0.42f), color, Shape.Circle);
                Box(holder, "Base", new Vector2(0, -s * 0.21f), new Vector2(s * 0.2f, s * 0.1f), color, Shape.RoundedRectangle, s * 0.03f);
                break;
            }
            case "shop":
            {
                Box(holder, "Bag", new Vector2(0, -s * 0.06f), new Vector2(s * 0.48f, s * 0.4f), color, Shape.RoundedRectangle, s * 0.06f);
                var handle = Child(holder, "Handle", new Vector2(0, s * 0.16f), new Vector2(s * 0.24f, s * 0.24f));
                var img = Fill(handle, color, Shape.Ring);
                img.Thickness = t * 0.8f;
                // Leaves the upper half of the ring, centred just above the bag's top edge: 0.16s
                // against 0.14s.
                img.StartAngle = 0;
                img.EndAngle = 180;
                break;
            }
            case "settings":
            {
                var ring = Child(holder, "Ring", Vector2.Zero, new Vector2(s * 0.36f, s * 0.36f));
                var img = Fill(ring, color, Shape.Ring);
                // An open ring forms the hub, so whatever is behind shows through and no hole
                // colour is needed, unlike in PageMenuLook.IconGear.
                img.Thickness = t * 1.2f;
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Eight teeth, 45 degrees apart, point outwards from 0.2s to 0.3s. The ring's
                    // edge is at 0.18s, but the round caps reach back about 0.05s and close the
                    // gap; thinner teeth could come loose from the hub.
                    Stroke(holder, "Tooth" + i, d * s * 0.2f, d * s * 0.3f, t * 1.3f, color);
                }
                break;
            }
        }
    }
}
