namespace Pairline.Engine;

/// <summary>One text as a frame shows it: its object, the whole content, its box (screen units, y down).</summary>
/// <param name="Clipped">Part of it is not shown: a line runs out of its box, out of a mask or off the canvas.</param>
/// <param name="FontSize">The size it is drawn at, in canvas units (after any shrinking to fit).</param>
/// <param name="CutByList">Clipped only by a list's window: an element scrolled partly out of view, not a text too big for its box.</param>
public readonly record struct ScreenText(GameObject Source, string Content, RectF Box, bool Clipped, float FontSize = 0, bool CutByList = false);

/// <summary>The texts a draw list shows, one entry per text object, for checks from outside.</summary>
public static class ScreenTexts
{
    // Glyph metrics round to whole units; a line that overhangs by less than this still fits.
    private const float Slack = 1.5f;

    public static List<ScreenText> Of(Scene scene, DrawList list)
    {
        var result = new List<ScreenText>();
        var index = new Dictionary<GameObject, int>();
        var drawnLines = new List<int>();
        var outside = new List<bool>();
        var masked = new List<bool>();
        foreach (var c in list.Commands)
        {
            if (c.Kind != DrawKind.Text || c.Source is not { } o || o.GetComponent<Text>() is not { } t || o.Rect is not { } rt)
            {
                continue;
            }
            var line = new RectF(c.X, c.Y, c.W, c.H);
            if (!index.TryGetValue(o, out var i))
            {
                i = result.Count;
                index[o] = i;
                var w = rt.WorldRect();
                var box = new RectF(w.X, scene.CanvasSize.Y - w.Top, w.Width, w.Height);
                result.Add(new ScreenText(o, t.Content, box, false));
                drawnLines.Add(0);
                outside.Add(false);
                masked.Add(false);
            }
            drawnLines[i]++;
            var boxNow = result[i].Box;
            var fits = line.X >= boxNow.X - Slack && line.Right <= boxNow.Right + Slack
                && line.Y >= boxNow.Y - Slack && line.Top <= boxNow.Top + Slack;
            var shown = c.Clip < 0 || Inside(line, list.Clips[c.Clip]);
            var onCanvas = line.X >= -Slack && line.Y >= -Slack && line.Right <= scene.CanvasSize.X + Slack && line.Top <= scene.CanvasSize.Y + Slack;
            // A line a list's window already cuts is that list's business, wherever the canvas ends.
            outside[i] |= !fits || (shown && !onCanvas);
            masked[i] |= !shown;
        }
        for (var i = 0; i < result.Count; i++)
        {
            var e = result[i];
            var t = e.Source.GetComponent<Text>()!;
            var size = FirstFontSize(list, e.Source);
            // Lines culled away entirely are missing from the list: compare with the laid-out count.
            var laidOut = t.Layout(scene.TextMeasurer, size, t.Wrap ? e.Box.Width : float.PositiveInfinity).Lines.Count(l => l.Length > 0);
            var clipped = outside[i] || masked[i] || drawnLines[i] < laidOut;
            result[i] = e with { Clipped = clipped, FontSize = size, CutByList = clipped && masked[i] && !outside[i] };
        }
        return result;
    }

    private static float FirstFontSize(DrawList list, GameObject o)
    {
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Text && c.Source == o)
            {
                return c.FontSize;
            }
        }
        return 0;
    }

    private static bool Inside(RectF line, RectF clip) =>
        line.X >= clip.X - Slack && line.Right <= clip.Right + Slack && line.Y >= clip.Y - Slack && line.Top <= clip.Top + Slack;
}
