using System.Text;
using Pairline.Game.Content;

namespace Pairline.LevelTool.Model;

/// <summary>One pack of a content folder with its decoded levels.</summary>
public sealed record PackContent(PackData Pack, string FileName, LevelData[] Levels);

/// <summary>Reading and writing the content folder: packs.json and one levels_N.json per pack.</summary>
public static class LevelFiles
{
    public const string PacksFile = "packs.json";

    public static string LevelsFile(int packId) => $"levels_{packId}.json";

    public static PackData[] ReadPacks(string folder) => LoaderPacks.Decode(ReadText(folder, PacksFile), PacksFile);

    public static LevelData[] ReadLevels(string folder, int packId)
    {
        var name = LevelsFile(packId);
        return LoaderLevels.Decode(ReadText(folder, name), name);
    }

    /// <summary>A content file's text; a file that is missing or unreadable is named relative to the folder given.</summary>
    public static string ReadText(string folder, string name)
    {
        try
        {
            return File.ReadAllText(Path.Combine(folder, name));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new IOException($"{name}: no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{name}: cannot be read ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// The pack list as written: compact, one pack a line, so that a change of content shows as a
    /// readable difference.
    /// </summary>
    public static string WritePacks(IEnumerable<PackData> packs)
    {
        var text = new StringBuilder("{\"packs\":[\n");
        var first = true;
        foreach (var p in packs)
        {
            if (!first)
            {
                text.Append(",\n");
            }
            first = false;
            text.Append("{\"id\":").Append(p.id).Append(",\"w\":").Append(p.w).Append(",\"h\":").Append(p.h)
                .Append(",\"lid\":[").AppendJoin(',', p.lid).Append("]}");
        }
        return text.Append("\n]}\n").ToString();
    }

    /// <summary>A level file, one level a line; a level's difficulty score goes under "score", which the game ignores.</summary>
    public static string WriteLevels(IEnumerable<(int Id, int W, int H, string[] Codes)> levels, IReadOnlyList<double>? scores = null)
    {
        var index = 0;
        var text = new StringBuilder("{\"levels\":[\n");
        var first = true;
        foreach (var (id, w, h, codes) in levels)
        {
            if (!first)
            {
                text.Append(",\n");
            }
            first = false;
            text.Append("{\"id\":").Append(id).Append(",\"w\":").Append(w).Append(",\"h\":").Append(h).Append(",\"cs\":[");
            for (var i = 0; i < codes.Length; i++)
            {
                if (i > 0)
                {
                    text.Append(',');
                }
                text.Append('"').Append(codes[i]).Append('"');
            }
            text.Append(']');
            if (scores is not null)
            {
                text.Append(",\"score\":").Append(scores[index].ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
            }
            text.Append('}');
            index++;
        }
        return text.Append("\n]}\n").ToString();
    }
}
