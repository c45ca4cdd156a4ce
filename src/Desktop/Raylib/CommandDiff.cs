using System.Numerics;
using System.Runtime.InteropServices;
using Pairline.Engine;

namespace Pairline.Desktop.Raylib;

/// <summary>
/// What differs between two lists of draw commands, taken as sets of what they draw: a command counts as kept
/// when the other list holds one equal to it by value (points and text included, wherever it stands), and
/// every other command of either list is a change. Between two frames of a board most commands stay, only
/// shifted in the list; a hash of each command's values finds its twin in one pass. Reuses its buffers.
/// </summary>
internal sealed class CommandDiff
{
    private int[] heads = new int[64];
    private int[] chain = new int[32];
    private int[] hashes = new int[32];
    private bool[] matched = new bool[32];

    /// <summary>Adds to <paramref name="boxes"/> the reach of every command of <paramref name="now"/> or <paramref name="before"/> that the other lacks.</summary>
    public void Changes(DrawList before, DrawList now, List<RectF> boxes)
    {
        var old = CollectionsMarshal.AsSpan(before.Commands);
        var size = 64;
        while (size < 2 * old.Length)
        {
            size *= 2;
        }
        if (heads.Length < size)
        {
            heads = new int[size];
        }
        else
        {
            Array.Clear(heads, 0, size);
        }
        if (chain.Length < old.Length)
        {
            var n = Math.Max(old.Length, 2 * chain.Length);
            chain = new int[n];
            hashes = new int[n];
            matched = new bool[n];
        }
        var mask = size - 1;
        for (var i = 0; i < old.Length; i++)
        {
            var h = Hash(in old[i]);
            hashes[i] = h;
            matched[i] = false;
            // Each slot's chain holds 1-based indices; 0 ends it.
            chain[i] = heads[h & mask];
            heads[h & mask] = i + 1;
        }
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(now.Commands))
        {
            var h = Hash(in c);
            var found = false;
            for (var j = heads[h & mask]; j != 0; j = chain[j - 1])
            {
                var k = j - 1;
                if (!matched[k] && hashes[k] == h && Same(before, in old[k], now, in c))
                {
                    matched[k] = true;
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                boxes.Add(c.Reach);
            }
        }
        for (var i = 0; i < old.Length; i++)
        {
            if (!matched[i])
            {
                boxes.Add(old[i].Reach);
            }
        }
    }

    private static int Hash(in DrawCommand c)
    {
        var h = (uint)c.Kind * 0x9E3779B1u;
        h = Mix(h, c.X);
        h = Mix(h, c.Y);
        h = Mix(h, c.W);
        h = Mix(h, c.H);
        h = Mix(h, c.Color.R);
        h = Mix(h, c.Color.G);
        h = Mix(h, c.Color.B);
        h = Mix(h, c.Color.A);
        return (int)(h ^ (h >> 15));
    }

    // Adding zero makes -0 and 0, which compare equal, hash alike.
    private static uint Mix(uint h, float v) => BitOperations.RotateLeft(h ^ (uint)BitConverter.SingleToInt32Bits(v + 0f), 5) * 0x27D4EB2Du;

    /// <summary>The same drawing: every value but the command's source, clip and place in its list's points.</summary>
    private static bool Same(DrawList la, in DrawCommand a, DrawList lb, in DrawCommand b) =>
        a.Kind == b.Kind && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H && a.Radius == b.Radius && a.Thickness == b.Thickness
        && a.StartAngle == b.StartAngle && a.EndAngle == b.EndAngle && a.P1 == b.P1 && a.P2 == b.P2 && a.RoundCaps == b.RoundCaps
        && a.Color.R == b.Color.R && a.Color.G == b.Color.G && a.Color.B == b.Color.B && a.Color.A == b.Color.A
        && a.FontSize == b.FontSize && a.Bold == b.Bold && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.PointCount == b.PointCount
        && (a.Kind != DrawKind.Polygon
            || CollectionsMarshal.AsSpan(la.Points).Slice(a.PointStart, a.PointCount).SequenceEqual(CollectionsMarshal.AsSpan(lb.Points).Slice(b.PointStart, b.PointCount)));
}
