/*
 * Checks the helpers of the end-to-end checks: the PNG decoder, the image statistics and the JSON
 * path lookup. The pictures are made here byte by byte, by MakePng with Chunk, so the expected
 * pixels are known exactly. Decoded pictures then go through ImageStats, which has to separate a
 * varied picture from a single-coloured one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pairline.EndToEnd;

namespace Pairline.Desktop.Tests;

/// <summary>The end-to-end checks must be able to tell a blank screenshot from a real one.</summary>
public class CheckToolTests
{
    private static byte[] Chunk(string type, byte[] data)
    {
        // The 12 extra bytes are the length, the type and the checksum, 4 each. The length counts
        // the data alone, and the checksum stays zero.
        var c = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(c, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(c, 4);
        data.CopyTo(c, 8);
        return c; // the reader does not check CRCs
    }

    /// <summary>An RGB PNG whose rows use the filters given (0 none, 1 sub, 2 up).</summary>
    private static byte[] MakePng(byte[][] rows, int width, int[] filters)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < rows.Length; y++)
        {
            raw.WriteByte((byte)filters[y]);
            for (var i = 0; i < rows[y].Length; i++)
            {
                // A pixel has 3 bytes, so the left neighbour of a byte is 3 back. Neighbours
                // outside the picture count as 0.
                int left = i >= 3 ? rows[y][i - 3] : 0, up = y > 0 ? rows[y - 1][i] : 0;
                // The difference wraps around at 256: in the first test's second row, 0 with 25 to
                // its left is stored as 231, and the decoder must add 25 and wrap back to 0.
                raw.WriteByte((byte)(rows[y][i] - (filters[y] switch { 1 => left, 2 => up, _ => 0 })));
            }
        }
        var z = new MemoryStream();
        // Closing the compressor writes out what it still holds, so z may be read only after this
        // block.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
        {
            zs.Write(raw.ToArray());
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), rows.Length);
        // Eight bits per channel and colour type 2, plain RGB. The last three header bytes stay 0,
        // which includes no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 2;
        return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. Chunk("IHDR", ihdr), .. Chunk("IDAT", z.ToArray()), .. Chunk("IEND", [])];
    }

    [Fact]
    public void DecodesFilteredRowsAndMeasuresTheSpread()
    {
        byte[][] rows = [[10, 20, 30, 200, 100, 50], [15, 25, 35, 250, 0, 5], [0, 0, 0, 255, 255, 255]];
        var img = Png.Decode(MakePng(rows, 2, [0, 1, 2]));
        Assert.Equal((2, 3), (img.Width, img.Height));
        // Four bytes per decoded pixel: the second pixel of the second row starts at (1 * 2 + 1) *
        // 4 = 12. The source has no alpha, so 255 is expected.
        Assert.Equal(new byte[] { 250, 0, 5, 255 }, img.Rgba[12..16]);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, img.Rgba[20..24]);
        Assert.Equal(6, ImageStats.Of(img).DistinctColors);
        Assert.True(ImageStats.Of(img).LumaStdDev > 50);
    }

    [Fact]
    public void ABlankPictureHasNoSpreadAndGarbageIsRefused()
    {
        // Four equal pixels, stored with the sub and up filters, so the stored bytes differ
        // although the picture is blank.
        byte[][] rows = [[15, 18, 24, 15, 18, 24], [15, 18, 24, 15, 18, 24]];
        var stats = ImageStats.Of(Png.Decode(MakePng(rows, 2, [1, 2])));
        Assert.Equal(0, stats.LumaStdDev, 6);
        Assert.Equal(1, stats.DistinctColors);
        Assert.Throws<InvalidDataException>(() => Png.Decode([1, 2, 3]));
    }

    [Theory]
    [InlineData("taps", "3")]
    [InlineData("pages[1].name", "PageShop")]
    [InlineData("user.levels_stars[2]", "1")]
    [InlineData("nothing.here", null)]
    public void JsonPathsSelectValues(string path, string? expected)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse("""{"taps":3,"pages":[{"name":"PageMenu"},{"name":"PageShop"}],"user":{"levels_stars":[3,2,1]}}""");
        // A selected string is written with its quotes, which are trimmed to compare it with the
        // plain text; a path that leads nowhere gives null.
        Assert.Equal(expected, JsonPath.Select(root, path)?.ToJsonString().Trim('"'));
    }
}
