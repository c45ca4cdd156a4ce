/*
 * Turns PNG bytes into RGBA pixels and measures how varied such a picture is. Decode works in
 * stages that depend on each other: it walks the chunks, inflates the joined image data, undoes
 * the row filters, then widens the pixels to four channels. Input it can't handle ends in
 * InvalidDataException, which callers can report as a failed check. ImageStats.Of takes the
 * decoded image and relies on its four bytes per pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pairline.EndToEnd;

/// <summary>A decoded image: 8-bit RGBA pixels, row by row from the top.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba);

/// <summary>A small PNG reader for the checks: 8-bit greyscale, RGB, grey+alpha and RGBA, not interlaced.</summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0, colorType = -1;
        var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= file.Length)
        {
            // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte CRC,
            // hence 12 bytes besides the data. A 13-byte IHDR at position 8 puts the next chunk at
            // 33.
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length)
            {
                throw new InvalidDataException("truncated PNG chunk");
            }
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    colorType = data[9];
                    var interlace = data[12];
                    if (depth != 8 || interlace != 0 || colorType is not (0 or 2 or 4 or 6))
                    {
                        throw new InvalidDataException($"unsupported PNG (depth {depth}, colour type {colorType}, interlace {interlace})");
                    }
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks at arbitrary points,
                    // so the pieces are joined here and inflated only after the walk.
                    idat.Write(data);
                    break;
                case "IEND":
                    // Moving to the end of the file makes the loop condition false; the continue
                    // applies to the while loop and skips the normal advance below.
                    pos = file.Length;
                    continue;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("PNG without a header");
        }
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row is preceded by one filter byte. An RGB image 2 pixels wide has a stride of 6
        // and takes 7 bytes per row here.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full; 0 means the stream ended too soon.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException("PNG image data ends early");
                }
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the bytes one pixel to the left, above, and above left, with
                // 0 outside the image. They come from the output, not from the filtered input, so
                // rows and bytes must be restored in ascending order.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                var x = src[i];
                // Filter sums wrap modulo 256, which the byte cast does: 200 + 100 gives 44.
                dst[i] = filter switch
                {
                    0 => x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
            }
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var s = i * channels;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = channels switch
            {
                1 => (pixels[s], pixels[s], pixels[s], (byte)255),
                2 => (pixels[s], pixels[s], pixels[s], pixels[s + 1]),
                3 => (pixels[s], pixels[s + 1], pixels[s + 2], (byte)255),
                _ => (pixels[s], pixels[s + 1], pixels[s + 2], pixels[s + 3]),
            };
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>How much a picture shows: luminance spread and the number of distinct colours.</summary>
public readonly record struct ImageStats(double MeanLuma, double LumaStdDev, int DistinctColors)
{
    /// <summary>
    /// Gets the spread in one pass as the mean of squares minus the squared mean; alpha is ignored.
    /// An image half black and half white has mean 127.5 and deviation 127.5.
    /// </summary>
    public static ImageStats Of(PngImage img)
    {
        double sum = 0, sumSq = 0;
        var colors = new HashSet<int>();
        var n = img.Width * img.Height;
        for (var i = 0; i < n; i++)
        {
            int r = img.Rgba[i * 4], g = img.Rgba[i * 4 + 1], b = img.Rgba[i * 4 + 2];
            var l = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            sum += l;
            sumSq += l * l;
            // The cap bounds the set's memory, so a count of 100,000 means at least that many
            // colours.
            if (colors.Count < 100_000)
            {
                colors.Add((r << 16) | (g << 8) | b);
            }
        }
        var mean = sum / n;
        // Rounding can push the variance of a flat image slightly below 0, and the square root
        // would then be NaN.
        return new ImageStats(mean, Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)), colors.Count);
    }
}
