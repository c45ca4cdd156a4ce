/*
 * Feeds well-formed JSON with unplayable or contradictory content to both readers of the level and
 * pack loaders. Every faulty file goes through the one-pass reader and the general one, and both
 * must report the same problem. Two more tests guard the limits of these checks: a valid level has
 * to pass both readers, and an error about a huge value has to stay short.
 */
using Pairline.Game.Content;

namespace Pairline.Game.Tests.Content;

/// <summary>Files that decode into something that cannot be played are refused, by both readers alike.</summary>
public class LoaderRefusalTests
{
    private static string File(params string[] levels) => "{\"levels\":[" + string.Join(",", levels) + "]}";

    private static string Level(int id, int w, int h, params string[] cs) =>
        $"{{\"id\":{id},\"w\":{w},\"h\":{h},\"cs\":[{string.Join(",", cs.Select(c => $"\"{c}\""))}]}}";

    /// <summary>
    /// In the wrap case A2 and A3 follow each other in the code list, but in a grid 3 wide they are
    /// index 2 and 3: the end of row 0 and the start of row 1, which do not touch. When the "id"
    /// key appears twice, the error names the level by the first value, 1.
    /// </summary>
    public static TheoryData<string, string, int?, string> Levels => new()
    {
        // The four repros, then one case per kind.
        { "skip", "{\"levels\":[{\"id\":1,\"w\":2,\"h\":2,\"cs\":[\"A0\",\"A2\",\"B0\",\"B1\"]}]}", 1, "colour A skips step 1" },
        { "repeat", "{\"levels\":[{\"id\":1,\"w\":2,\"h\":2,\"cs\":[\"A0\",\"A1\",\"A1\",\"A2\"]}]}", 1, "colour A has step 1 twice" },
        { "one cell", "{\"levels\":[{\"id\":1,\"w\":3,\"h\":1,\"cs\":[\"A0\",\"B0\",\"B1\"]}]}", 1, "colour A has only one cell" },
        { "diagonal", "{\"levels\":[{\"id\":1,\"w\":2,\"h\":2,\"cs\":[\"A0\",\"B0\",\"B1\",\"A1\"]}]}", 1, "not neighbours" },
        { "wrap to the next row", File(Level(4, 3, 2, "A0", "A1", "A2", "A3", "B0", "B1")), 4, "colour A jumps from step 2 at row 0, column 2 to step 3 at row 1, column 0" },
        { "far jump", File(Level(4, 3, 1, "A0", "B0", "A1")), 4, "not neighbours" },
        { "no step 0", File(Level(4, 4, 1, "A1", "A2", "B0", "B1")), 4, "colour A skips step 0" },
        { "leading zero", File(Level(4, 2, 1, "A0", "A01")), 4, "leading zero" },
        { "zero written twice", File(Level(4, 2, 1, "A00", "A1")), 4, "leading zero" },
        { "level id twice", File(Level(4, 2, 1, "A0", "A1"), Level(5, 2, 1, "A0", "A1"), Level(4, 2, 1, "B0", "B1")), 4, "level id 4 is also entry 0" },
        { "\"id\" key twice", "{\"levels\":[{\"id\":1,\"w\":2,\"h\":1,\"cs\":[\"A0\",\"A1\"],\"id\":2}]}", 1, "the key \"id\" appears twice" },
        { "\"cs\" key twice", "{\"levels\":[{\"id\":1,\"w\":2,\"h\":1,\"cs\":[\"A0\",\"A1\"],\"cs\":[\"B0\",\"B1\"]}]}", 1, "the key \"cs\" appears twice" },
        { "\"levels\" key twice", "{\"levels\":[" + Level(1, 2, 1, "A0", "A1") + "],\"levels\":[]}", null, "the key \"levels\" appears twice" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelFilesThatCannotBePlayedAreRefusedNamingFileLevelAndProblem(string kind, string json, int? levelId, string problem)
    {
        // Kind and reader go into the failure text, since the loop would otherwise hide which of
        // the two readers disagreed.
        foreach (var (reader, decode) in new (string, Func<string, string, LevelData[]>)[]
        {
            ("one-pass", LoaderLevels.Decode),
            ("general", LoaderLevels.DecodeThroughGeneralReader),
        })
        {
            var e = Assert.Throws<ContentFormatException>(() => decode(json, "levels_9.json"));
            Assert.True(e.Message.StartsWith("levels_9.json", StringComparison.Ordinal), $"{kind}, {reader}: {e.Message}");
            Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), $"{kind}, {reader}: {e.Message}");
            Assert.Equal(levelId, e.EntryId);
            if (levelId is int id)
            {
                // The space after the number keeps level 1 from matching a message about level 10.
                Assert.Contains($"level {id} ", e.Message);
            }
        }
    }

    [Fact]
    public void DrawableLinesStillDecodeThroughBothReaders()
    {
        // A snake over two rows, a line of two cells, unknown keys and a repeated unknown key.
        var json = "{\"levels\":[{\"id\":3,\"w\":3,\"h\":2,\"cs\":[\"A0\",\"A1\",\"A2\",\"B0\",\"B1\",\"A3\"],\"note\":1,\"note\":2}]}";
        var fast = Assert.Single(LoaderLevels.Decode(json, "f.json"));
        var general = Assert.Single(LoaderLevels.DecodeThroughGeneralReader(json, "f.json"));
        Assert.Equal(fast.answersPositions_flatten, general.answersPositions_flatten);
        Assert.Equal(4, fast.answersPositionsPairs);
    }

    [Fact]
    public void AHugeValueIsQuotedCutShort()
    {
        // One letter and 200,000 digits make the 200,001 characters that the message must state in
        // place of the full text.
        var code = "A" + new string('7', 200_000);
        var e = Assert.Throws<ContentFormatException>(() => LoaderLevels.Decode(File(Level(2, 2, 1, "A0", code)), "levels_1.json"));
        Assert.InRange(e.Message.Length, 1, 200);
        Assert.Contains("(200001 characters)", e.Message);
        var letter = "\"" + new string('Q', 100_000) + "\"";
        var e2 = Assert.Throws<ContentFormatException>(() => LoaderLevels.Decode(
            "{\"levels\":[{\"id\":1,\"w\":2,\"h\":1,\"cs\":[\"A0\",\"A1\"],\"typesUniq\":[" + letter + "]}]}", "levels_1.json"));
        Assert.InRange(e2.Message.Length, 1, 200);
        // Here typesUniq is an object instead of a list, so the long text is a key and not a
        // value. The limit for this message is 300 rather than 200.
        var key = "\"" + new string('k', 100_000) + "\"";
        var e3 = Assert.Throws<ContentFormatException>(() => LoaderLevels.Decode(
            "{\"levels\":[{\"id\":1,\"w\":2,\"h\":1,\"cs\":[\"A0\",\"A1\"],\"typesUniq\":{" + key + ":1}}]}", "levels_1.json"));
        Assert.InRange(e3.Message.Length, 1, 300);
    }

    /// <summary>
    /// The two packs with id 1 differ in size and levels, so the id alone makes them duplicates.
    /// The message points back to the earlier entry, counted from 0.
    /// </summary>
    public static TheoryData<string, string, string> PackLists => new()
    {
        { "pack id twice", "{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":[1]},{\"id\":2,\"w\":6,\"h\":6,\"lid\":[2]},{\"id\":1,\"w\":7,\"h\":7,\"lid\":[3]}]}", "pack id 1 is also entry 0" },
        { "level twice in lid", "{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":[1,2,1]}]}", "\"lid\" lists level 1 twice" },
        { "\"lid\" key twice", "{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":[1],\"lid\":[2]}]}", "the key \"lid\" appears twice" },
        { "\"packs\" key twice", "{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":[1]}],\"packs\":[]}", "appears twice" },
    };

    [Theory]
    [MemberData(nameof(PackLists))]
    public void PackListsWithDuplicatesAreRefused(string kind, string json, string problem)
    {
        // The error must be the same kind from both readers, and the text must name the duplicate,
        // so a general parsing error would not pass.
        foreach (var decode in new Func<string, string, PackData[]>[] { LoaderPacks.Decode, LoaderPacks.DecodeThroughGeneralReader })
        {
            var e = Assert.Throws<ContentFormatException>(() => decode(json, "packs.json"));
            Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), $"{kind}: {e.Message}");
        }
    }
}
