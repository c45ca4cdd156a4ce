/*
 * Turns float samples into a complete WAV file in memory: the allocating Encode sizes its array
 * with SizeOf, then the span overload writes the header and the samples.
 */
using System.Buffers.Binary;

namespace Pairline.Desktop.Sound;

/// <summary>16-bit mono PCM WAV files built in memory.</summary>
public static class Wav
{
    public const int HeaderSize = 44;

    public static int SizeOf(int sampleCount) => HeaderSize + sampleCount * 2;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var bytes = new byte[SizeOf(samples.Length)];
        Encode(samples, sampleRate, bytes);
        return bytes;
    }

    /// <summary>Writes the file into <paramref name="into"/>, which must hold <see cref="SizeOf"/> bytes.</summary>
    public static void Encode(ReadOnlySpan<float> samples, int sampleRate, Span<byte> into)
    {
        var dataSize = samples.Length * 2;
        // Checked before the first write, so a short buffer is left untouched; a longer one keeps
        // its extra bytes as they were.
        if (into.Length < HeaderSize + dataSize)
        {
            throw new ArgumentException("buffer too small for the WAV file", nameof(into));
        }
        "RIFF"u8.CopyTo(into);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, so 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        // Bytes per second at 2 bytes a sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataSize);
        var data = into[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the cast within 16 bits: 1.5 becomes 32767 instead of
            // overflowing, and -1 becomes -32767.
            var v = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], v);
        }
    }
}
