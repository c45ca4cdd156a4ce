namespace Pairline.Game.Content;

/// <summary>Decoder of the pack list. Holds the text last given to it; <see cref="Load"/> decodes it.</summary>
public partial class LoaderPacks
{
    /// <summary>Ids above this would make the id-indexed lookup tables absurdly large.</summary>
    public const int MaxId = 1_000_000;

    public const string DefaultFileName = "packs.json";

    /// <summary>A pack list larger than this is refused before it is read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private string jsonString = "";

    public void SetJsonString(string jsonString) => this.jsonString = jsonString;

    /// <summary>Decodes the stored text. Throws <see cref="ContentFormatException"/> when it cannot be used.</summary>
    public PackData[] Load() => Decode(jsonString, DefaultFileName);

    /// <summary>Decodes the text of a pack list; <paramref name="fileName"/> only names the file in errors.</summary>
    public static PackData[] Decode(string json, string fileName) => Decode(json, fileName, generalOnly: false);

    /// <summary><see cref="Decode(string, string)"/> through the general reader only (tests compare the two readers).</summary>
    internal static PackData[] DecodeThroughGeneralReader(string json, string fileName) => Decode(json, fileName, generalOnly: true);

    private static PackData[] Decode(string json, string fileName, bool generalOnly)
    {
        try
        {
            var packs = JsonContent.ReadArray<PackData>(json, "packs", "pack", generalOnly);
            var positions = new Dictionary<int, int>();
            for (var i = 0; i < packs.Length; i++)
            {
                Check(packs[i], i);
                if (!positions.TryAdd(packs[i].id, i))
                {
                    throw new ContentFormatException(null, "pack", i, packs[i].id, $"pack id {packs[i].id} is also entry {positions[packs[i].id]}");
                }
            }
            return packs;
        }
        catch (ContentFormatException e)
        {
            throw e.WithFile(fileName);
        }
    }

    private static void Check(PackData pack, int position)
    {
        string? problem = null;
        if (pack.id < 1 || pack.id > MaxId)
        {
            problem = $"pack id {pack.id} is outside 1..{MaxId}";
        }
        else if (pack.w < 1 || pack.w > LoaderLevels.MaxSide || pack.h < 1 || pack.h > LoaderLevels.MaxSide)
        {
            problem = $"grid size {pack.w} x {pack.h} is outside 1..{LoaderLevels.MaxSide}";
        }
        else if (pack.lid is null)
        {
            problem = "\"lid\" is null";
        }
        else if (pack.lid.Any(id => id < 1 || id > MaxId))
        {
            problem = $"\"lid\" holds a level id outside 1..{MaxId}";
        }
        else if (pack.lid.GroupBy(id => id).FirstOrDefault(g => g.Count() > 1) is { } twice)
        {
            problem = $"\"lid\" lists level {twice.Key} twice";
        }
        if (problem is not null)
        {
            throw new ContentFormatException(null, "pack", position, pack.id, problem);
        }
    }
}
