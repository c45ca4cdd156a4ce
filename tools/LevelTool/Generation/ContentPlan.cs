namespace Pairline.LevelTool.Generation;

/// <summary>One pack of the shipped content: its id, square grid side, colours per level and level count.</summary>
public sealed record PackPlan(int Id, int Size, int Colours, int Count);

/// <summary>What the shipped content holds: 13 packs, every size from 5 x 5 to 15 x 15, the two largest sizes twice.</summary>
public static class ContentPlan
{
    public static readonly IReadOnlyList<PackPlan> Packs =
    [
        new(1, 5, 5, 300),
        new(2, 6, 6, 340),
        new(3, 7, 7, 380),
        new(4, 8, 8, 420),
        new(5, 9, 9, 460),
        new(6, 10, 10, 500),
        new(7, 11, 11, 540),
        new(8, 12, 13, 580),
        new(9, 13, 14, 620),
        new(10, 14, 15, 330),
        new(11, 14, 15, 330),
        new(12, 15, 15, 350),
        new(13, 15, 15, 350),
    ];

    /// <summary>Colours of every level of a size (one more per step of size, at most 15).</summary>
    public static int ColoursFor(int size) => Packs.First(p => p.Size == size).Colours;

    /// <summary>The id of the first level of a pack: ids run from 1 through the packs in order.</summary>
    public static int FirstLevelId(IReadOnlyList<PackPlan> packs, int packId)
    {
        var id = 1;
        foreach (var p in packs)
        {
            if (p.Id == packId)
            {
                return id;
            }
            id += p.Count;
        }
        throw new ArgumentException($"no pack {packId}");
    }

    /// <summary>A deterministic seed for one attempt at one slot of one pack (independent of threads).</summary>
    public static int SlotSeed(long seed, int packId, int slot, int retry)
    {
        var x = (ulong)seed * 0x9E3779B97F4A7C15UL;
        x ^= (ulong)packId * 0xBF58476D1CE4E5B9UL;
        x ^= (ulong)slot * 0x94D049BB133111EBUL;
        x ^= (ulong)retry * 0xD6E8FEB86659FD93UL;
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x & 0x7FFFFFFF);
    }
}
