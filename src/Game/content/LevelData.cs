using System.Text.Json.Serialization;

namespace Pairline.Game.Content;

/// <summary>
/// One level: the four keys of its file entry, the optional colour order, and the grids
/// decoded from the cell codes (starting grid and full solution).
/// </summary>
public sealed class LevelData
{
    [JsonRequired] public int id;
    [JsonRequired] public int w;
    [JsonRequired] public int h;
    [JsonRequired] public string[] cs = [];

    /// <summary>Distinct colour letters; the position of a letter is its type index.</summary>
    public string[] typesUniq = [];

    // Computed by decoding; whatever a file holds under these names is ignored.
    [JsonIgnore] public string[] types_flatten = [];
    [JsonIgnore] public string[,] types = new string[0, 0];
    [JsonIgnore] public int answersPositionsPairs;
    [JsonIgnore] public int[] answersPositions_flatten = [];
    [JsonIgnore] public int[,,] answersPositions = new int[0, 0, 0];
}
