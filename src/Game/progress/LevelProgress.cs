using Pairline.Game.Content;

namespace Pairline.Game.Progress;

/// <summary>
/// Level progress: the play order of the open packs, the results stored on the user record, the totals
/// they feed and the choice of the level to play next. It reads the content and the record through the
/// functions it is given and saves nothing.
/// </summary>
public sealed class LevelProgress
{
    private readonly Func<UserData> user;
    private readonly Func<IEnumerable<int>> configuredPacks;
    private readonly Func<PackData[]?> packList;
    private readonly Func<int, PackData?> packOf;
    private readonly Func<int, int> packOfLevel;
    private readonly Func<Random> random;
    private readonly Action<string> log;

    /// <param name="user">The live user record.</param>
    /// <param name="configuredPacks">The pack ids the configuration opens.</param>
    /// <param name="packList">The decoded pack list, null before it is read.</param>
    /// <param name="packOf">The pack of an id, or null.</param>
    /// <param name="packOfLevel">The id of the pack that lists a level, 0 for none.</param>
    /// <param name="random">Picks among levels that are all done.</param>
    /// <param name="log">Where a content problem is said.</param>
    public LevelProgress(Func<UserData> user, Func<IEnumerable<int>> configuredPacks, Func<PackData[]?> packList,
        Func<int, PackData?> packOf, Func<int, int> packOfLevel, Func<Random> random, Action<string> log)
    {
        this.user = user;
        this.configuredPacks = configuredPacks;
        this.packList = packList;
        this.packOf = packOf;
        this.packOfLevel = packOfLevel;
        this.random = random;
        this.log = log;
    }

    /// <summary>Sizes run up to 15 x 15; the size grids are indexed by width and height themselves.</summary>
    public const int SizeGrid = 16;

    private int[]? openPacksID;
    private int[]? queueAllLevelsID;
    private int[]? queueAllLevelsIndex;
    // The size grids, kept per size: at full content a [16, 16, n] grid is megabytes of zeros, and only the
    // few sizes that packs have hold anything. queueParametersLevelsID[w * SizeGrid + h] is that size's play
    // order; a level's position in it is looked up there (the index grid is that list read backwards).
    private int[][]? queueParametersLevelsID;
    // One past the largest level id of the play order: the third extent of the index grid.
    private int queueParametersLevelsIndexDepth;

    private readonly HashSet<int> reportedMissingPacks = new();

    /// <summary>Rebuilds the open packs, the content's lookup tables and the play order from scratch.</summary>
    public void UpdateEasyIndexes(ContentStore content)
    {
        UpdateOpenPacksID();
        content.UpdateLookupTables();
        UpdatePlayOrder();
    }

    /// <summary>Takes the configured packs that the pack list holds as the open packs.</summary>
    public void UpdateOpenPacksID()
    {
        var open = new List<int>();
        foreach (var id in configuredPacks())
        {
            // A configured pack that the pack list lacks would otherwise read as the list's first pack.
            if (GetPackDataWithoutIndex(id) is null)
            {
                if (packList() is not null && reportedMissingPacks.Add(id))
                {
                    log($"Pack {id} is configured as open but packs.json has no such pack; it is left out of the play order.");
                }
                continue;
            }
            open.Add(id);
        }
        openPacksID = open.ToArray();
    }

    private PackData? GetPackDataWithoutIndex(int pack_id)
    {
        foreach (var pack in packList() ?? [])
        {
            if (pack.id == pack_id)
            {
                return pack;
            }
        }
        return null;
    }

    /// <summary>Orders the open packs by size and rebuilds the play queues; the pack lookup must be current.</summary>
    public void UpdatePlayOrder()
    {
        var open = openPacksID ?? [];
        var packs = open.Select(id => packOf(id)!).ToArray();

        // Bubble passes, one per pack: packs of equal size keep their order from the lists.
        for (var pass = 0; pass < packs.Length; pass++)
        {
            for (var i = 0; i + 1 < packs.Length; i++)
            {
                var a = packs[i];
                var b = packs[i + 1];
                if (b.w < a.w || (b.w == a.w && b.h < a.h))
                {
                    packs[i] = b;
                    packs[i + 1] = a;
                    (open[i], open[i + 1]) = (open[i + 1], open[i]);
                }
            }
        }
        openPacksID = open;

        var all = new List<int>();
        foreach (var pack in packs)
        {
            all.AddRange(pack.lid);
        }
        queueAllLevelsID = all.ToArray();
        var n = queueAllLevelsID.Length;

        var bySize = new List<int>[SizeGrid * SizeGrid];
        foreach (var pack in packs.Where(p => InGrid(p.w, p.h)))
        {
            (bySize[pack.w * SizeGrid + pack.h] ??= new List<int>()).AddRange(pack.lid);
        }

        var largest = 0;
        foreach (var id in queueAllLevelsID)
        {
            largest = Math.Max(largest, id);
        }
        queueAllLevelsIndex = new int[n > 0 ? largest + 1 : 0];
        for (var i = 0; i < n; i++)
        {
            queueAllLevelsIndex[queueAllLevelsID[i]] = i;
        }

        queueParametersLevelsIndexDepth = n > 0 ? largest + 1 : 0;
        queueParametersLevelsID = new int[SizeGrid * SizeGrid][];
        for (var s = 0; s < bySize.Length; s++)
        {
            queueParametersLevelsID[s] = bySize[s]?.ToArray() ?? [];
        }
    }

    private static bool InGrid(int w, int h) => w >= 0 && w < SizeGrid && h >= 0 && h < SizeGrid;

    public int[] GetOpenPacksID() => openPacksID ?? [];
    public int[] GetQueueAllLevelsID() => queueAllLevelsID ?? [];
    public int[] GetQueueAllLevelsIndex() => queueAllLevelsIndex ?? [];
    /// <summary>The whole grid [16, 16, n] of play orders by size, 0 after a size's last level (made on each call).</summary>
    public int[,,] GetQueueParametersLevelsID()
    {
        var grid = new int[SizeGrid, SizeGrid, queueAllLevelsID?.Length ?? 0];
        for (var w = 0; w < SizeGrid; w++)
        {
            for (var h = 0; h < SizeGrid; h++)
            {
                var ids = queueParametersLevelsID?[w * SizeGrid + h] ?? [];
                for (var i = 0; i < ids.Length; i++)
                {
                    grid[w, h, i] = ids[i];
                }
            }
        }
        return grid;
    }

    /// <summary>The whole grid [16, 16, largest id + 1] of positions within a size (made on each call).</summary>
    public int[,,] GetQueueParametersLevelsIndex()
    {
        var grid = new int[SizeGrid, SizeGrid, queueParametersLevelsIndexDepth];
        for (var w = 0; w < SizeGrid; w++)
        {
            for (var h = 0; h < SizeGrid; h++)
            {
                var ids = queueParametersLevelsID?[w * SizeGrid + h] ?? [];
                for (var i = 0; i < ids.Length; i++)
                {
                    grid[w, h, ids[i]] = i;
                }
            }
        }
        return grid;
    }

    /// <summary>The level ids of size w x h in play order.</summary>
    public int[] GetQueueParametersLevelsID(int w, int h) =>
        queueParametersLevelsID is not null && InGrid(w, h) ? (int[])queueParametersLevelsID[w * SizeGrid + h].Clone() : [];

    public int GetQueueParametersLevelsIDLength(int w, int h) =>
        queueParametersLevelsID is not null && InGrid(w, h) ? queueParametersLevelsID[w * SizeGrid + h].Length : 0;

    /// <summary>The level's number within its size, from 1 (0 for a level or pack that is not known).</summary>
    public int GetNumberOfLevelByPackParameters(int pack_id, int level_id)
    {
        var pack = packOf(pack_id);
        if (pack is null || queueParametersLevelsID is null || level_id < 0 || level_id >= queueParametersLevelsIndexDepth)
        {
            return 0;
        }
        // As the index grid holds it: the last place of the level in its size's order, 0 where it has none.
        var ids = InGrid(pack.w, pack.h) ? queueParametersLevelsID[pack.w * SizeGrid + pack.h] : [];
        return Math.Max(0, Array.LastIndexOf(ids, level_id)) + 1;
    }

    /// <summary>Position of the level in the play order, or -1 when it is not in it.</summary>
    public int GetQueueAllLevelsPosition(int level_id)
    {
        if (queueAllLevelsID is not { } queue || queueAllLevelsIndex is not { } index
            || level_id < 0 || level_id >= index.Length)
        {
            return -1;
        }
        var p = index[level_id];
        return p < queue.Length && queue[p] == level_id ? p : -1;
    }

    public int GetLevelStars(int level_id)
    {
        var stars = user().levels_stars;
        return level_id >= 0 && level_id < stars.Length ? stars[level_id] : 0;
    }

    public int GetLevelMoves(int level_id)
    {
        var moves = user().levels_moves;
        return level_id >= 0 && level_id < moves.Length ? moves[level_id] : 0;
    }

    /// <summary>Stores a result; both arrays grow to hold the level, zeros behind the old values.</summary>
    public void SetLevelStarsAndMoves(int level_id, int stars, int moves)
    {
        if (level_id < 0)
        {
            return;
        }
        var user = this.user();
        if (user.levels_stars.Length < level_id + 1)
        {
            Array.Resize(ref user.levels_stars, level_id + 1);
        }
        if (user.levels_moves.Length < user.levels_stars.Length)
        {
            Array.Resize(ref user.levels_moves, user.levels_stars.Length);
        }
        user.levels_stars[level_id] = stars;
        user.levels_moves[level_id] = moves;
    }

    public void SetAllStarsAmount(int starsOld, int starsNew)
    {
        if (starsOld < starsNew)
        {
            user().allStarsAmount = Saturated(user().allStarsAmount, (long)starsNew - starsOld);
        }
    }

    public void SetAllLevelsAmount(int starsOld)
    {
        if (starsOld <= 0)
        {
            user().allLevelsAmount = Saturated(user().allLevelsAmount, 1);
        }
    }

    /// <summary>Stores a better result and adds it to the totals; <paramref name="starsBest"/> is the level's stars before it.</summary>
    public void RecordResult(int level_id, int starsBest, int stars, int moves)
    {
        SetLevelStarsAndMoves(level_id, stars, moves);
        SetAllStarsAmount(starsBest, stars);
        SetAllLevelsAmount(starsBest);
    }

    /// <summary>
    /// A won level on the record: a better result is stored with its totals, and the next level is chosen
    /// when the result was better or <paramref name="isNext"/> (the level was opened as the next one).
    /// <paramref name="starsBest"/> is the level's stars when its page opened. Returns whether it was better.
    /// </summary>
    public bool RecordWin(int level_id, int starsBest, int stars, int moves, bool isNext)
    {
        var isBetter = IsBetterResult(level_id, stars, moves);
        if (isBetter)
        {
            RecordResult(level_id, starsBest, stars, moves);
        }
        if (isBetter || isNext)
        {
            SetNextPlayLevelID(level_id);
        }
        return isBetter;
    }

    /// <summary>A won level's result beats the stored one: never completed, more stars, or fewer moves.</summary>
    public bool IsBetterResult(int level_id, int stars, int moves) =>
        GetLevelMoves(level_id) == 0 || GetLevelStars(level_id) < stars || moves < GetLevelMoves(level_id);

    /// <summary>
    /// Chooses the level after <paramref name="level_id"/>: the next unplayed level in play order (from the
    /// start after the end), else the next one below 3 stars; 0 and pack 1 when every level has 3 stars.
    /// </summary>
    public void SetNextPlayLevelID(int level_id)
    {
        var queue = queueAllLevelsID ?? [];
        var p = GetQueueAllLevelsPosition(level_id);
        var s = p < 0 || p == queue.Length - 1 ? 0 : p + 1;
        var found = FindInQueue(queue, s, queue.Length, 1)
            ?? FindInQueue(queue, 0, s, 1)
            ?? FindInQueue(queue, s, queue.Length, 3)
            ?? FindInQueue(queue, 0, s, 3);
        var user = this.user();
        if (found is int id)
        {
            user.nextPlayLevelID = id;
            user.nextPlayPackID = packOfLevel(id);
        }
        else
        {
            user.nextPlayLevelID = 0;
            user.nextPlayPackID = UserData.DefaultNextPlayPackID;
        }
    }

    // The first level in [from, to) with fewer stars than the limit.
    private int? FindInQueue(int[] queue, int from, int to, int belowStars)
    {
        for (var i = from; i < to; i++)
        {
            if (GetLevelStars(queue[i]) < belowStars)
            {
                return queue[i];
            }
        }
        return null;
    }

    /// <summary>A level of size w x h: the first unplayed, else the first below 3 stars, else a random one; 0 when none.</summary>
    public int GetNewLevelIDByParameters(int w, int h)
    {
        var ids = GetQueueParametersLevelsID(w, h);
        if (ids.Length == 0)
        {
            return 0;
        }
        return FindInQueue(ids, 0, ids.Length, 1)
            ?? FindInQueue(ids, 0, ids.Length, 3)
            ?? ids[random().Next(ids.Length)];
    }

    /// <summary>The first level of the play order below 3 stars, else a random one; 0 when there is none.</summary>
    public int GetLevelIDIfAllDone()
    {
        var queue = queueAllLevelsID ?? [];
        if (queue.Length == 0)
        {
            return 0;
        }
        return FindInQueue(queue, 0, queue.Length, 3) ?? queue[random().Next(queue.Length)];
    }

    // Counters stop at the ends of their range instead of wrapping round to a value of the other sign.
    private static int Saturated(int value, long step) => (int)Math.Clamp(value + step, int.MinValue, int.MaxValue);
}
