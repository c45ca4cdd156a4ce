using System.Numerics;
using Pairline.Game.Screens;

namespace Pairline.Game.Templates;

/// <summary>How a scroller area moves its content.</summary>
public readonly record struct ScrollerSettings(bool Horizontal, bool Vertical, bool Paged, bool Free, bool UsePoints = false);

/// <summary>
/// A scroller area: a clipped, touchable rectangle carrying a <see cref="Scroller"/>, its content container
/// and, for paged lists, the row of page dots under it. Every list of the game is built here.
/// </summary>
public static class ScrollerTemplate
{
    /// <summary>Width of a page dot; dots are spaced by twice it.</summary>
    public const float PointSize = 24;

    /// <summary>One page dot: its first child is the plain look, its second the current page's.</summary>
    public static Template Point { get; } = new("ScrollPoint", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Size = new Vector2(PointSize, PointSize);
        Look.Box(root, "Off", Vector2.Zero, new Vector2(PointSize * 0.7f, PointSize * 0.7f), Look.TextSecondary.WithAlpha(0.45f), Shape.Circle);
        var on = Look.Box(root, "On", Vector2.Zero, new Vector2(PointSize, PointSize), Look.Accent, Shape.Circle);
        on.SetActive(false);
    });

    /// <summary>
    /// Builds the area <paramref name="name"/> at <paramref name="position"/> (from the parent's centre) of
    /// <paramref name="size"/>. The content container is anchored at <paramref name="contentAnchor"/> of the
    /// area (its origin is where the owner's element coordinates start); the dots, when used, sit
    /// <paramref name="pointsOffset"/> below the area's bottom edge.
    /// </summary>
    public static Scroller Build(GameObject parent, string name, Vector2 position, Vector2 size, ScrollerSettings settings,
        Vector2 contentAnchor, string containerName, float pointsOffset = 50)
    {
        var area = Look.Child(parent, name, position, size);
        area.AddComponent<TouchArea>();
        area.AddComponent<Mask>();
        var scroller = area.AddComponent<Scroller>();
        scroller.isHorizontalDrag = settings.Horizontal;
        scroller.isVerticalDrag = settings.Vertical;
        scroller.isPagesDrag = settings.Paged;
        scroller.isFreeDrag = settings.Free;
        scroller.isUsePoint = settings.UsePoints;

        var container = Look.Child(area, containerName, Vector2.Zero, Vector2.Zero, anchor: contentAnchor, pivot: contentAnchor);
        scroller.ScrollElementsContainer = container;
        if (settings.UsePoints)
        {
            // The dots lie outside the clipped area, so they are a sibling of it.
            var points = Look.Child(parent, name + "_Points", position + new Vector2(0, -size.Y / 2 - pointsOffset), new Vector2(size.X, PointSize));
            scroller.ScrollPointsContainer = points;
            scroller.ScrollPoint_template = Point;
        }
        return scroller;
    }
}
