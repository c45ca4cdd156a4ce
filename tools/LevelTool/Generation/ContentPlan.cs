namespace Pairline.LevelTool.Generation;

/// <summary>One pack of the shipped content: its id, square grid side and level count.</summary>
public sealed record PackPlan(int Id, int Size, int Count);

/// <summary>
/// How the levels of one size are made: the colour counts, each with its share of the slots (in
/// twentieths), and how many candidates are made per shipped level, so that the levels kept can be those
/// that every measure of difficulty ranks alike.
/// </summary>
public sealed record SizePlan(int Size, IReadOnlyList<(int Colours, int Twentieths)> Colours, double Pool)
{
    /// <summary>The colours of a candidate slot: the shares repeat every twenty slots.</summary>
    public int ColoursOf(int slot)
    {
        var k = slot % 20;
        foreach (var (colours, share) in Colours)
        {
            if (k < share)
            {
                return colours;
            }
            k -= share;
        }
        return Colours[^1].Colours;
    }
}

/// <summary>
/// What the shipped content holds: 13 packs, every size from 5 x 5 to 15 x 15, the two largest sizes
/// twice. The first pack of those two is the smaller: the hardest levels of a size are far apart, the
/// middle ones close together, so the second pack starts lower and still climbs.
/// </summary>
public static class ContentPlan
{
    public static readonly IReadOnlyList<PackPlan> Packs =
    [
        new(1, 5, 30),
        new(2, 6, 250),
        new(3, 7, 600),
        new(4, 8, 700),
        new(5, 9, 800),
        new(6, 10, 820),
        new(7, 11, 930),
        new(8, 12, 600),
        new(9, 13, 400),
        new(10, 14, 60),
        new(11, 14, 90),
        new(12, 15, 40),
        new(13, 15, 80),
    ];

    // Fewer colours mean longer lines and harder levels, and a far longer search for a unique one on
    // the large boards; their shares are kept small there.
    public static readonly IReadOnlyList<SizePlan> Sizes =
    [
        new(5, [(4, 10), (5, 10)], 120),
        new(6, [(5, 10), (6, 10)], 8),
        new(7, [(6, 7), (7, 7), (8, 6)], 2),
        new(8, [(8, 7), (9, 7), (10, 6)], 2),
        new(9, [(9, 7), (10, 7), (11, 6)], 1.5),
        new(10, [(10, 7), (11, 7), (12, 6)], 2),
        new(11, [(11, 6), (12, 7), (13, 7)], 2),
        new(12, [(12, 6), (13, 7), (14, 7)], 1.8),
        new(13, [(13, 5), (14, 7), (15, 8)], 1.4),
        new(14, [(13, 3), (14, 7), (15, 10)], 2),
        new(15, [(13, 1), (14, 6), (15, 13)], 1.5),
    ];

    /// <summary>
    /// The tutorial level (level 1): five colours that forced moves alone join, one colour after the
    /// other as the tutorial's messages ask for them.
    /// </summary>
    public static readonly string[] TutorialCodes =
    [
        "A0", "B0", "C0", "C1", "C2",
        "A1", "B1", "D0", "D1", "C3",
        "A2", "B2", "B3", "D2", "C4",
        "A3", "A4", "A5", "D3", "C5",
        "E0", "E1", "E2", "D4", "D5",
    ];

    public static SizePlan SizeOf(int size) => Sizes.First(s => s.Size == size);

    /// <summary>The colour counts a level of this size may have.</summary>
    public static IReadOnlyList<int> ColoursFor(int size) => SizeOf(size).Colours.Select(c => c.Colours).ToList();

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

    /// <summary>A deterministic seed for one attempt at one slot of one size (independent of threads).</summary>
    public static int SlotSeed(long seed, int size, int slot, int retry)
    {
        var x = (ulong)seed * 0x9E3779B97F4A7C15UL;
        x ^= (ulong)size * 0xBF58476D1CE4E5B9UL;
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
