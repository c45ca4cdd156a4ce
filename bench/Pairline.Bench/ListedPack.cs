using System.Text.Json;
using Pairline.Bench.Shared;

namespace Pairline.Bench;

/// <summary>A shipped pack: its size and level ids, read from the repository's packs.json.</summary>
internal sealed record ListedPack(int Id, int Width, int Height, int[] Ids)
{
    /// <summary>The first pack with at least <paramref name="levels"/> levels, so the history can list that many of one size.</summary>
    public static ListedPack Find(int levels)
    {
        var path = RepoFiles.Find("content/packs.json") ?? throw new InvalidOperationException("content/packs.json is not in the repository");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var p in doc.RootElement.GetProperty("packs").EnumerateArray())
        {
            var ids = p.GetProperty("lid").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            if (ids.Length >= levels)
            {
                return new ListedPack(p.GetProperty("id").GetInt32(), p.GetProperty("w").GetInt32(), p.GetProperty("h").GetInt32(), ids);
            }
        }
        throw new InvalidOperationException($"no pack in {path} has {levels} levels");
    }
}
