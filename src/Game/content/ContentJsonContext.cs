using System.Text.Json.Serialization;

namespace Pairline.Game.Content;

/// <summary>The two file shapes: one key holding the array of records.</summary>
internal sealed class PacksFile
{
    [JsonRequired] public PackData[]? packs;
}

internal sealed class LevelsFile
{
    [JsonRequired] public LevelData[]? levels;
}

/// <summary>Serializer code made at build time: no reflection when the first file is read.</summary>
// A key the format names, given twice in one object, is refused (by default the last one would win).
[JsonSourceGenerationOptions(IncludeFields = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(PacksFile))]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(PackData))]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
