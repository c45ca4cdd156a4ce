/*
 * Gives callers of the state store one door to the packs and levels held by the content service,
 * and to each pack's loaded, reading and damaged marks. Calls pass straight through, except that
 * the loaded list is set from the configuration's pack groups and the easy indexes are computed by
 * the progress service from this same content.
 */
using Pairline.Game.Content;

namespace Pairline.Game.Progress;

// Decoded content and its lookup tables, forwarded to the service that keeps them.
public partial class Data
{
    /// <summary>
    /// Takes its pack IDs from the configuration, so main must be set before this is called.
    /// </summary>
    public void SetLoadedPacksID() => Content.SetLoadedPacksID(main.AllGroupPacksID());
    public void AddLoadedPacksID(int pack_id) => Content.AddLoadedPacksID(pack_id);
    public void RemoveLoadedPacksID(int pack_id) => Content.RemoveLoadedPacksID(pack_id);
    public int[] GetLoadedPacksID() => Content.GetLoadedPacksID();

    public bool IsDamagedPack(int pack_id) => Content.IsDamagedPack(pack_id);
    public void SetDamagedPack(int pack_id, bool isDamaged) => Content.SetDamagedPack(pack_id, isDamaged);
    /// <summary>
    /// CoreOperationsUntilLanded.GoPageLocation branches on this: true opens the level page, false
    /// asks the loader for more level data first.
    /// </summary>
    public bool IsLoadedPack(int pack_id) => Content.IsLoadedPack(pack_id);
    public bool IsReadingPack(int pack_id) => Content.IsReadingPack(pack_id);
    public void SetReadingPack(int pack_id, bool isReading) => Content.SetReadingPack(pack_id, isReading);

    public void SetPacksData(PackData[] packsData) => Content.SetPacksData(packsData);
    public void SetLevelsData(LevelData[] levelsData) => Content.SetLevelsData(levelsData);
    public void AddLevelsData(LevelData[] levelsDataAdd) => Content.AddLevelsData(levelsDataAdd);

    public PackData[] GetPacksData() => Content.GetPacksData();
    public LevelData[] GetLevelsData() => Content.GetLevelsData();
    public int[] GetPacksIndex() => Content.GetPacksIndex();
    public int[] GetLevelsIndex() => Content.GetLevelsIndex();
    public int[] GetPacksIDExistLevelsID() => Content.GetPacksIDExistLevelsID();

    public PackData? GetPackData(int pack_id) => Content.GetPackData(pack_id);
    public LevelData? GetLevelData(int level_id) => Content.GetLevelData(level_id);
    public int GetPackIDExistLevelID(int level_id) => Content.GetPackIDExistLevelID(level_id);

    /// <inheritdoc cref="LevelProgress.UpdateEasyIndexes"/>
    public void UpdateEasyIndexes() => Progress.UpdateEasyIndexes(Content);
}
