/*
 * Checks that a canvas resize reaches each listener once, in the right order, and that the canvas,
 * a filling object and its touch area follow without further calls. One test builds the scene,
 * runs a frame, resizes and then compares what was recorded.
 */
using System.Numerics;

namespace Pairline.Engine.Tests;

/// <summary>The canvas changing size: who is told, in which order, and what follows by itself.</summary>
public class CanvasResizeTests
{
    private sealed class Listener : Component, ICanvasResized
    {
        /// <summary>
        /// Static, so all listeners write to one list and their relative order can be seen. It
        /// outlives a test, so it must be cleared before use.
        /// </summary>
        public static readonly List<string> Heard = new();
        public void OnCanvasResized(Vector2 canvasSize) => Heard.Add($"{GameObject.Name} {canvasSize.X}x{canvasSize.Y}");
    }

    [Fact]
    public void EveryListenerHearsOnceModelsBeforeWhatIsDrawnHiddenOnesTooAndTheCanvasFollows()
    {
        Listener.Heard.Clear();
        var host = new HeadlessHost();
        var scene = host.Scene;
        var page = scene.CreateObject("Page", scene.Canvas);
        page.AddComponent<RectTransform>();
        var hidden = scene.CreateObject("Hidden", page);
        hidden.AddComponent<Listener>();
        hidden.SetActive(false);
        // Made after the page, yet outside the canvas: told first.
        scene.CreateObject("Model").AddComponent<Listener>();
        var fill = scene.CreateObject("Fill", scene.Canvas);
        fill.AddComponent<RectTransform>().Size = scene.CanvasSize;
        var touch = fill.AddComponent<TouchArea>();
        touch.Size = scene.CanvasSize;
        fill.AddComponent<CanvasFill>();
        var placed = new List<Vector2>();
        page.AddComponent<CanvasLayout>().Apply((_, size) => placed.Add(size));
        host.Frame();

        scene.SetCanvasSize(new Vector2(3000, 1920));
        // The same size again must tell nobody; otherwise the lists below would hold extra
        // entries.
        scene.SetCanvasSize(new Vector2(3000, 1920));
        Assert.Equal(["Model 3000x1920", "Hidden 3000x1920"], Listener.Heard);
        // The layout callback also runs once with the starting size, not only on a resize.
        Assert.Equal([new Vector2(1080, 1920), new Vector2(3000, 1920)], placed);
        Assert.Equal(new Vector2(3000, 1920), scene.Canvas.Rect!.Size);
        Assert.Equal(new Vector2(3000, 1920), fill.Rect!.Size);
        Assert.Equal(new RectF(0, 0, 3000, 1920), touch.WorldBox());
        // The pointer's whole range reaches the new right edge.
        Assert.Equal(fill, scene.Input.HitTest(new Vector2(2990, 10)));
    }
}
