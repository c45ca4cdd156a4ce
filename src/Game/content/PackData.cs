using System.Text.Json.Serialization;

namespace Pairline.Game.Content;

/// <summary>One entry of the pack list: a pack id, its grid size and its levels in play order.</summary>
public sealed class PackData
{
    [JsonRequired] public int id;
    [JsonRequired] public int w;
    [JsonRequired] public int h;
    [JsonRequired] public int[] lid = [];
}
