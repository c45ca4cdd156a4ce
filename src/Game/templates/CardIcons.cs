using System.Numerics;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>
/// The icons of the achievement cards, drawn from primitives in a box of side s: a clock whose sweep grows
/// with the position for time, stacks of tiles for levels, stars for stars, and a glyph of its own for each
/// unique achievement.
/// </summary>
internal static class CardIcons
{
    public static void Draw(GameObject holder, string family, int position, float s, Color ink, Color plate)
    {
        switch (family)
        {
            case "time":
                Clock(holder, position, s, ink);
                break;
            case "level":
                Tiles(holder, 1 + (position - 1) / 4, s, ink, plate);
                break;
            case "star":
                Stars(holder, 1 + (position - 1) / 4, s, ink);
                break;
            default:
                Unique(holder, position, s, ink, plate);
                break;
        }
    }

    /// <summary>A clock face with the hour hand at <paramref name="position"/> o'clock and the hours so far swept.</summary>
    private static void Clock(GameObject holder, int position, float s, Color ink)
    {
        var t = s * 0.07f;
        var r = s * 0.34f;
        Ring(holder, "Face", Vector2.Zero, 2 * r, t, ink);
        var sweep = 360f * position / 12;
        Ring(holder, "Sweep", Vector2.Zero, r * 1.1f, r * 0.55f, ink.WithAlpha(0.35f), 90 - sweep, 90);
        var a = (90 - sweep) * MathF.PI / 180;
        Stroke(holder, "Hour", Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.62f, t, ink);
        Stroke(holder, "Minute", Vector2.Zero, new Vector2(0, r * 0.8f), t * 0.8f, ink);
        Box(holder, "Pin", Vector2.Zero, new Vector2(t * 1.8f, t * 1.8f), ink, Shape.Circle);
    }

    /// <summary>A stack of <paramref name="count"/> level tiles, each with a small grid on top.</summary>
    private static void Tiles(GameObject holder, int count, float s, Color ink, Color plate)
    {
        var side = s * 0.44f;
        var step = s * 0.11f;
        var start = new Vector2(-(count - 1) * step / 2, -(count - 1) * step / 2);
        for (var i = 0; i < count; i++)
        {
            var p = start + new Vector2(i * step, i * step);
            var tile = Box(holder, "Tile" + i, p, new Vector2(side, side), ink, Shape.RoundedRectangle, side * 0.18f);
            if (i == count - 1)
            {
                for (var k = 0; k < 4; k++)
                {
                    var q = new Vector2(k % 2 == 0 ? -side * 0.2f : side * 0.2f, k < 2 ? side * 0.2f : -side * 0.2f);
                    Box(tile, "Cell" + k, q, new Vector2(side * 0.28f, side * 0.28f), plate, Shape.RoundedRectangle, side * 0.06f);
                }
            }
            else
            {
                // The tiles under the top one show only their edge.
                Box(tile, "Inner", Vector2.Zero, new Vector2(side * 0.8f, side * 0.8f), plate, Shape.RoundedRectangle, side * 0.14f);
            }
        }
    }

    private static void Stars(GameObject holder, int count, float s, Color ink)
    {
        switch (count)
        {
            case 1:
                Star(holder, "Star", Vector2.Zero, s * 0.36f, ink);
                break;
            case 2:
                Star(holder, "Star1", new Vector2(-s * 0.15f, s * 0.08f), s * 0.24f, ink);
                Star(holder, "Star2", new Vector2(s * 0.15f, -s * 0.08f), s * 0.24f, ink);
                break;
            default:
                Star(holder, "Star1", new Vector2(0, s * 0.13f), s * 0.2f, ink);
                Star(holder, "Star2", new Vector2(-s * 0.2f, -s * 0.12f), s * 0.2f, ink);
                Star(holder, "Star3", new Vector2(s * 0.2f, -s * 0.12f), s * 0.2f, ink);
                break;
        }
    }

    private static void Unique(GameObject holder, int position, float s, Color ink, Color plate)
    {
        var t = s * 0.09f;
        switch (position)
        {
            case 3: // hints: a bulb
                Box(holder, "Bulb", new Vector2(0, s * 0.08f), new Vector2(s * 0.46f, s * 0.46f), ink, Shape.Circle);
                Box(holder, "Neck", new Vector2(0, -s * 0.17f), new Vector2(s * 0.22f, s * 0.12f), ink, Shape.RoundedRectangle, s * 0.03f);
                Box(holder, "Base", new Vector2(0, -s * 0.27f), new Vector2(s * 0.16f, s * 0.07f), ink, Shape.RoundedRectangle, s * 0.03f);
                Stroke(holder, "Shine", new Vector2(-s * 0.09f, s * 0.16f), new Vector2(-s * 0.02f, s * 0.22f), t * 0.6f, plate);
                break;
            case 4: // an hour without a break: an hourglass
                Poly(holder, "Top", [new(-s * 0.22f, s * 0.3f), new(s * 0.22f, s * 0.3f), new(0, 0)], ink);
                Poly(holder, "Bottom", [new(0, 0), new(s * 0.22f, -s * 0.3f), new(-s * 0.22f, -s * 0.3f)], ink);
                Stroke(holder, "Cap", new Vector2(-s * 0.26f, s * 0.33f), new Vector2(s * 0.26f, s * 0.33f), t, ink);
                Stroke(holder, "Foot", new Vector2(-s * 0.26f, -s * 0.33f), new Vector2(s * 0.26f, -s * 0.33f), t, ink);
                break;
            case 5: // many new levels in one run: a lightning bolt
                Poly(holder, "BoltTop", [new(s * 0.08f, s * 0.36f), new(-s * 0.2f, -s * 0.04f), new(s * 0.02f, -s * 0.04f)], ink);
                Poly(holder, "BoltBottom", [new(-s * 0.02f, s * 0.04f), new(s * 0.2f, s * 0.04f), new(-s * 0.08f, -s * 0.36f)], ink);
                Box(holder, "BoltMiddle", Vector2.Zero, new Vector2(s * 0.2f, s * 0.08f), ink);
                break;
            case 6: // a run of perfect levels: three stars in a row above a bar
                for (var i = 0; i < 3; i++)
                {
                    Star(holder, "Star" + i, new Vector2((i - 1) * s * 0.25f, s * 0.06f), s * 0.13f, ink);
                }
                Stroke(holder, "Bar", new Vector2(-s * 0.3f, -s * 0.18f), new Vector2(s * 0.3f, -s * 0.18f), t, ink);
                break;
            case 2: // no achievement has this place; a cup stands in
                Glyph(holder, "uniq", s, ink);
                break;
            default: // the tutorial: a tick
                Stroke(holder, "TickShort", new Vector2(-s * 0.24f, 0), new Vector2(-s * 0.06f, -s * 0.18f), t * 1.2f, ink);
                Stroke(holder, "TickLong", new Vector2(-s * 0.06f, -s * 0.18f), new Vector2(s * 0.26f, s * 0.2f), t * 1.2f, ink);
                break;
        }
    }
}
