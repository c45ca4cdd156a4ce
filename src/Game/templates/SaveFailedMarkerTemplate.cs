using System.Numerics;
using static Pairline.Game.Templates.Look;

namespace Pairline.Game.Templates;

/// <summary>The strip that stays low on the screen (above the bottom row of buttons) while progress cannot be saved: a warning dot and the reason.</summary>
public static class SaveFailedMarkerTemplate
{
    public const string Name = "SaveFailedMarker";

    /// <summary>Builds the strip under <paramref name="layer"/>; returns it with the text that carries the reason.</summary>
    public static (GameObject Marker, Text Text) Build(GameObject layer)
    {
        var marker = Child(layer, Name, new(0, 282), new(1000, 80), anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
        Fill(marker, Panel.WithAlpha(0.94f), Shape.RoundedRectangle, 28);
        Box(marker, "Dot", new(-455, 0), new(26, 26), Warning, Shape.Circle);
        var text = Label(marker, "ReasonText", "", new(30, 0), new(880, 72), 28, TextPrimary, TextAlign.Left, wrap: true);
        return (marker, text);
    }
}
