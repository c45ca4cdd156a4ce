namespace Pairline.Game.Content;

/// <summary>
/// The decoded content: the pack list, the levels of the packs read so far, the tables that map ids to
/// records, and which packs' level files are asked for, being read or damaged.
/// </summary>
public sealed class ContentStore
{
    private PackData[]? packsData;
    private LevelData[]? levelsData;

    /// <summary>Element p holds p once pack p's level file has been asked for.</summary>
    private int[] loadedPacksID = [];

    /// <summary>Pack id to position in <see cref="packsData"/>.</summary>
    private int[]? packsIndex;

    /// <summary>Level id to position in <see cref="levelsData"/>; 0 for a level not read yet.</summary>
    private int[]? levelsIndex;

    /// <summary>Level id to the id of the pack that lists it; 0 for an id no pack lists.</summary>
    private int[]? packsIDExistLevelsID;

    // Packs whose level file is being read right now (marked, but their levels are not there yet).
    private readonly HashSet<int> readingPacksID = new();

    /// <summary>Makes the table of marks as large as the largest configured pack id.</summary>
    public void SetLoadedPacksID(IEnumerable<int> configuredPacks)
    {
        var largest = 0;
        foreach (var id in configuredPacks)
        {
            largest = Math.Max(largest, id);
        }
        loadedPacksID = new int[largest + 1];
    }

    /// <summary>Marks a pack. A pack id beyond the configured ones widens the table instead of failing.</summary>
    public void AddLoadedPacksID(int pack_id)
    {
        if (pack_id < 0)
        {
            return;
        }
        if (pack_id >= loadedPacksID.Length)
        {
            Array.Resize(ref loadedPacksID, pack_id + 1);
        }
        loadedPacksID[pack_id] = pack_id;
    }

    /// <summary>Clears a pack's mark, so that a later request reads its level file again.</summary>
    public void RemoveLoadedPacksID(int pack_id)
    {
        if (pack_id >= 0 && pack_id < loadedPacksID.Length)
        {
            loadedPacksID[pack_id] = 0;
        }
        readingPacksID.Remove(pack_id);
    }

    public int[] GetLoadedPacksID() => loadedPacksID;

    /// <summary>The pack is marked and its read has finished: its levels are in <see cref="levelsData"/>.</summary>
    private readonly HashSet<int> damagedPacksID = new();

    /// <summary>The pack's level file could not be used this run: its levels are not offered to play.</summary>
    public bool IsDamagedPack(int pack_id) => damagedPacksID.Contains(pack_id);

    public void SetDamagedPack(int pack_id, bool isDamaged)
    {
        if (isDamaged)
        {
            damagedPacksID.Add(pack_id);
        }
        else
        {
            damagedPacksID.Remove(pack_id);
        }
    }

    public bool IsLoadedPack(int pack_id) =>
        pack_id > 0 && pack_id < loadedPacksID.Length && loadedPacksID[pack_id] == pack_id && !readingPacksID.Contains(pack_id);

    /// <summary>The pack's level file is being read.</summary>
    public bool IsReadingPack(int pack_id) => readingPacksID.Contains(pack_id);

    public void SetReadingPack(int pack_id, bool isReading)
    {
        if (isReading)
        {
            readingPacksID.Add(pack_id);
        }
        else
        {
            readingPacksID.Remove(pack_id);
        }
    }

    public void SetPacksData(PackData[] packsData) => this.packsData = packsData;

    public void SetLevelsData(LevelData[] levelsData) => this.levelsData = levelsData;

    public void AddLevelsData(LevelData[] levelsDataAdd)
    {
        var old = levelsData ?? [];
        var all = new LevelData[old.Length + levelsDataAdd.Length];
        old.CopyTo(all, 0);
        levelsDataAdd.CopyTo(all, old.Length);
        levelsData = all;
    }

    /// <summary>The pack list, or null before it is read.</summary>
    public PackData[]? GetPacksDataOrNull() => packsData;

    // Before loading the getters give empty arrays, so callers never see an absent table.
    public PackData[] GetPacksData() => packsData ?? [];
    public LevelData[] GetLevelsData() => levelsData ?? [];
    public int[] GetPacksIndex() => packsIndex ?? [];
    public int[] GetLevelsIndex() => levelsIndex ?? [];
    public int[] GetPacksIDExistLevelsID() => packsIDExistLevelsID ?? [];

    /// <summary>The pack of that id, or null when the pack list has none.</summary>
    public PackData? GetPackData(int pack_id)
    {
        if (packsData is null || packsIndex is null || pack_id < 0 || pack_id >= packsIndex.Length)
        {
            return null;
        }
        var pack = packsData[packsIndex[pack_id]];
        return pack.id == pack_id ? pack : null;
    }

    /// <summary>The level of that id, or null while its pack's file has not been read (never another level).</summary>
    public LevelData? GetLevelData(int level_id)
    {
        if (levelsData is null || levelsIndex is null || level_id < 0 || level_id >= levelsIndex.Length)
        {
            return null;
        }
        var position = levelsIndex[level_id];
        if (position >= levelsData.Length)
        {
            return null;
        }
        var level = levelsData[position];
        return level.id == level_id ? level : null;
    }

    public int GetPackIDExistLevelID(int level_id) =>
        packsIDExistLevelsID is { } table && level_id >= 0 && level_id < table.Length ? table[level_id] : 0;

    /// <summary>Rebuilds the tables from pack and level id to their records.</summary>
    public void UpdateLookupTables()
    {
        var packs = packsData ?? [];
        var largestPack = 0;
        var largestLevel = 0;
        foreach (var pack in packs)
        {
            largestPack = Math.Max(largestPack, pack.id);
            foreach (var id in pack.lid)
            {
                largestLevel = Math.Max(largestLevel, id);
            }
        }

        packsIndex = largestPack > 0 ? new int[largestPack + 1] : [];
        packsIDExistLevelsID = largestLevel > 0 ? new int[largestLevel + 1] : [];
        for (var k = 0; k < packs.Length; k++)
        {
            packsIndex[packs[k].id] = k;
            foreach (var id in packs[k].lid)
            {
                packsIDExistLevelsID[id] = packs[k].id;
            }
        }

        levelsIndex = largestLevel > 0 ? new int[largestLevel + 1] : [];
        var levels = levelsData ?? [];
        for (var k = 0; k < levels.Length; k++)
        {
            var id = levels[k].id;
            // A level that no pack lists has no place in the table; GetLevelData never finds it.
            if (id > 0 && id < levelsIndex.Length)
            {
                levelsIndex[id] = k;
            }
        }
    }
}
