/*
 * Creates scene objects under a given parent, with Label building on Box so that both place and
 * size their objects the same way.
 */
using System.Numerics;
using Pairline.Engine;

namespace Pairline.Desktop;

/// <summary>The two builders the host's own screens (the demonstration, the simulated video) make their objects with.</summary>
internal static class HostUi
{
    /// <summary>
    /// The returned object can serve as the parent of further boxes and labels, which is how nested
    /// layouts are made.
    /// </summary>
    public static GameObject Box(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.Size = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>
    /// Text is added to the box's own object, so one object carries both the rectangle and the
    /// text.
    /// </summary>
    public static GameObject Label(Scene scene, GameObject parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize, Color color, bool bold = false)
    {
        var o = Box(scene, parent, name, position, size);
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        return o;
    }
}
