using Pairline.Desktop.Raylib;

namespace Pairline.Desktop.Tests;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_mark_sits_on_a_rounded_square_with_clear_corners_and_soft_edges(int size)
    {
        var px = GameIcon.Pixels(size);
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        (byte R, byte G, byte B) Rgb(int x, int y) => (px[(y * size + x) * 4], px[(y * size + x) * 4 + 1], px[(y * size + x) * 4 + 2]);
        Assert.Equal(size * size * 4, px.Length);
        // Corners outside the rounded square are clear; the middle of an edge is solid.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, 0));
        // A dot's centre is the accent colour, the empty corner region the panel colour.
        Assert.Equal(((byte)0x4C, (byte)0x8D, (byte)0xFF), Rgb((int)(0.3 * size), (int)(0.7 * size)));
        Assert.Equal(((byte)0x1A, (byte)0x1F, (byte)0x2B), Rgb(size / 5, size / 5));
        // Edges are blended, not stair-stepped: some pixels are partly covered.
        var partial = Enumerable.Range(0, size * size).Count(i => px[i * 4 + 3] is > 0 and < 255);
        Assert.True(partial > 0);
    }
}
