using System.Numerics;
using Pairline.Desktop.Raylib;

namespace Pairline.Desktop.Tests;

public class CanvasFitTests
{
    [Theory]
    // Exact portrait: no bars.
    [InlineData(540, 960, 0.5f, 0, 0)]
    // Wider window: bars left and right.
    [InlineData(1000, 960, 0.5f, 230, 0)]
    // Taller window: bars above and below.
    [InlineData(540, 1200, 0.5f, 0, 120)]
    public void TheCanvasIsScaledToFitAndCentred(float w, float h, float scale, float ox, float oy)
    {
        var fit = CanvasFit.Of(w, h, 1080, 1920);
        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(ox, fit.OffsetX, 3);
        Assert.Equal(oy, fit.OffsetY, 3);
    }

    [Fact]
    public void WindowPixelsMapToEngineUnitsWithYUp()
    {
        var fit = CanvasFit.Of(1000, 960, 1080, 1920);
        // Top-left of the canvas in the window, and its bottom-right corner.
        Assert.Equal(new Vector2(0, 1920), fit.WindowToEngine(new Vector2(230, 0)));
        Assert.Equal(new Vector2(1080, 0), fit.WindowToEngine(new Vector2(770, 960)));
        var back = fit.CanvasToWindow(fit.WindowToCanvas(new Vector2(400, 300)));
        Assert.Equal(400, back.X, 3);
        Assert.Equal(300, back.Y, 3);
    }

    [Theory]
    // The canvas takes the window's shape: 1920 high when wider than 9:16, 1080 wide when taller, whole units.
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(496, 881, 1080, 1920)]
    [InlineData(1920, 1200, 3072, 1920)]
    [InlineData(1400, 800, 3360, 1920)]
    [InlineData(1201, 1000, 2306, 1920)]
    [InlineData(700, 1400, 1080, 2160)]
    [InlineData(360, 640, 1080, 1920)]
    [InlineData(0, 0, 1080, 1920)]
    public void TheCanvasFollowsTheWindowsShape(float w, float h, float cw, float ch)
    {
        var canvas = CanvasFit.CanvasFor(w, h);
        Assert.Equal(new Vector2(cw, ch), canvas);
        if (w > 0)
        {
            // It then fills the window with no bars (within a pixel's rounding).
            var fit = CanvasFit.Of(w, h, canvas.X, canvas.Y);
            Assert.InRange(fit.OffsetX, 0, 1);
            Assert.InRange(fit.OffsetY, 0, 1);
        }
    }
}
