/*
 * Compares Sha256.HashData with the well-known digest of "abc" and then with the platform's own
 * SHA256 over many input lengths.
 */
using Pairline.Desktop.Services;

namespace Pairline.Desktop.Tests;

public class Sha256Tests
{
    [Fact]
    public void Matches_the_standard_digest_across_block_edges()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
        // The fixed seed gives the same bytes on every run, so a failing length can be repeated.
        // Padding spills into another block from 56 and 120 bytes.
        var random = new Random(5);
        // Every tail length around the one- and two-block padding, and a saved game's size.
        foreach (var length in Enumerable.Range(0, 140).Append(4093).Append(65_536))
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.True(System.Security.Cryptography.SHA256.HashData(data).AsSpan().SequenceEqual(Sha256.HashData(data)), $"{length} bytes");
        }
    }
}
