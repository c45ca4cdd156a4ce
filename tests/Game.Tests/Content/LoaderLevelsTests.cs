/*
 * Checks how level files in JSON become grids and solution tables. Small helpers put the JSON
 * together from cell codes, a letter for the line and a number for the step along it, listed row
 * by row. Decoding fills the computed tables, or throws an error that names the file and, where it
 * is known, the level. A second class compares the decoder with plain deserialization followed by
 * DecodeLevel, to show that both ways agree.
 */
using Pairline.Game.Content;

namespace Pairline.Game.Tests.Content;

public class LoaderLevelsTests
{
    private static string File(params string[] levels) => "{\"levels\":[" + string.Join(",", levels) + "]}";

    /// <summary>
    /// The extra text goes in right after the codes, so it has to bring its own leading comma.
    /// </summary>
    private static string Level(int id, int w, int h, string cs, string extra = "") =>
        $"{{\"id\":{id},\"w\":{w},\"h\":{h},\"cs\":[{cs}]{extra}}}";

    private static string Codes(params string[] codes) => string.Join(",", codes.Select(c => $"\"{c}\""));

    [Fact]
    public void WorkedExampleDecodesToItsGridsAndSolution()
    {
        var loader = new LoaderLevels();
        // Code k belongs to row k / 3 and column k % 3. A3 is at index 3, row 1, column 0, and A2
        // at index 4, row 1, column 1, so line A runs right, down and back left.
        loader.SetJsonString(File(Level(7, 3, 2, Codes("A0", "A1", "B0", "A3", "A2", "B1"))));
        var level = Assert.Single(loader.Load());

        Assert.Equal(7, level.id);
        Assert.Equal(["A", "B"], level.typesUniq);
        Assert.Equal(4, level.answersPositionsPairs);
        // The first and last cell of a line carry its letter, the cells between them "1".
        Assert.Equal(["A", "1", "B", "A", "1", "B"], level.types_flatten);
        Assert.Equal(new[,] { { "A", "1", "B" }, { "A", "1", "B" } }, level.types);
        // The order is line, step, then row and column. Each line gets room for the longest one, 4
        // steps here, and B with its 2 steps is filled up with -1.
        Assert.Equal(
            [0, 0, 0, 1, 1, 1, 1, 0, /* B */ 0, 2, 1, 2, -1, -1, -1, -1],
            level.answersPositions_flatten);
        int[,,] expected =
        {
            { { 0, 0 }, { 0, 1 }, { 1, 1 }, { 1, 0 } },
            { { 0, 2 }, { 1, 2 }, { -1, -1 }, { -1, -1 } },
        };
        Assert.Equal(expected, level.answersPositions);
    }

    [Fact]
    public void TypeIndexFollowsFirstAppearanceAndGivenOrder()
    {
        // "C" first in cs gets index 0; a given order comes first and unlisted letters follow it.
        var first = LoaderLevels.Decode(File(Level(1, 2, 2, Codes("C0", "C1", "A0", "A1"))), "f.json")[0];
        Assert.Equal(["C", "A"], first.typesUniq);

        var given = LoaderLevels.Decode(
            File(Level(1, 3, 2, Codes("A0", "A1", "C0", "B0", "B1", "C1"), ",\"typesUniq\":[\"B\"]")), "f.json")[0];
        Assert.Equal(["B", "A", "C"], given.typesUniq);
        Assert.Equal(1, given.answersPositions[0, 0, 0]); // B starts at row 1
        Assert.Equal(0, given.answersPositions[1, 0, 1]); // A starts at column 0
    }

    [Fact]
    public void TwoCellLineKeepsBothLettersAndEqualLinesHaveNoGaps()
    {
        var level = LoaderLevels.Decode(File(Level(1, 2, 2, Codes("A0", "B0", "A1", "B1"))), "f.json")[0];
        // Both cells are ends of their line, so no "1" appears.
        Assert.Equal(["A", "B", "A", "B"], level.types_flatten);
        Assert.Equal(2, level.answersPositionsPairs);
        Assert.DoesNotContain(-1, level.answersPositions_flatten);
    }

    [Fact]
    public void TypesAreIndexedRowThenColumn()
    {
        // 5 columns, 7 rows, one line snaking down: code 12 is row 2, column 2 (step 12); code 5 is row 1,
        // column 0 (step 9, as row 1 runs right to left).
        var codes = Enumerable.Range(0, 35).Select(k => "A" + (k / 5 % 2 == 0 ? k : k / 5 * 5 + 4 - k % 5)).ToArray();
        var level = LoaderLevels.Decode(File(Level(3, 5, 7, Codes(codes))), "f.json")[0];
        // Width and height differ on purpose: with a square grid, swapped rows and columns would
        // pass these length checks.
        Assert.Equal(7, level.types.GetLength(0));
        Assert.Equal(5, level.types.GetLength(1));
        Assert.Equal(2, level.answersPositions[0, 12, 0]);
        Assert.Equal(2, level.answersPositions[0, 12, 1]);
        Assert.Equal(1, level.answersPositions[0, 9, 0]);
        Assert.Equal(0, level.answersPositions[0, 9, 1]);
        Assert.Equal("A", level.types[0, 0]);
        // Code 34 is in row 6, an even row, so it is step 34, the last of the line, and carries
        // the letter like step 0.
        Assert.Equal("A", level.types[6, 4]);
        Assert.Equal("1", level.types[2, 2]);
    }

    [Fact]
    public void UnknownAndComputedKeysHaveNoEffect()
    {
        // These keys name tables that the decoder computes itself. The false values must be
        // overwritten: two cells give 2 pairs, not 99.
        var extra = ",\"answersPositionsPairs\":99,\"types_flatten\":[\"Z\"],\"colourName\":\"red\"";
        var level = LoaderLevels.Decode(File(Level(1, 2, 1, Codes("A0", "A1"), extra)), "f.json")[0];
        Assert.Equal(2, level.answersPositionsPairs);
        Assert.Equal(["A", "A"], level.types_flatten);
    }

    [Fact]
    public void LevelsKeepFileOrder()
    {
        // The ids run downwards, so sorting by id would show.
        var levels = LoaderLevels.Decode(
            File(Level(9, 2, 1, Codes("A0", "A1")), Level(4, 2, 1, Codes("B0", "B1"))), "f.json");
        Assert.Equal([9, 4], levels.Select(l => l.id));
    }

    /// <summary>
    /// Each row holds the file, the level id the error must carry and a piece of its message. The
    /// id is null where the fault lies outside any level or the entry has no id to read. In the
    /// first row with two levels the sound one comes first, so the error must name 5 and not 1.
    /// </summary>
    public static TheoryData<string, int?, string> BadFiles => new()
    {
        { "{\"levels\":[", null, "not valid JSON" },
        { "[1,2]", null, "not a JSON object" },
        { "{\"level\":[]}", null, "no \"levels\" array" },
        { File(Level(1, 2, 1, Codes("A0", "A1")), Level(5, 2, 1, Codes("A0", "Ax"))), 5, "no decimal step number" },
        { File(Level(5, 2, 1, Codes("A0", "A-1"))), 5, "no decimal step number" },
        { File(Level(5, 2, 1, Codes("A0", "A"))), 5, "not a letter followed by a step number" },
        { File(Level(5, 2, 1, "")), 5, "no cell codes" },
        { File("{\"id\":5,\"w\":2,\"h\":1}"), 5, "required key is missing" },
        { File("{\"id\":5,\"h\":1,\"cs\":[\"A0\",\"A1\"]}"), 5, "required key is missing: 'w'" },
        { File("{\"id\":5,\"w\":\"2\",\"h\":1,\"cs\":[\"A0\",\"A1\"]}"), 5, "wrong type" },
        { File(Level(5, 3, 1, Codes("A0", "A1"))), 5, "2 cell codes for a 3 x 1 grid" },
        { File(Level(5, 16, 1, Codes("A0", "A1"))), 5, "outside 1..15" },
        { File(Level(5, 2, 1, Codes("A0", "10"))), 5, "colour letter" },
        { File(Level(5, 2, 1, Codes("A0", "A900"))), 5, "beyond the grid" },
        { File(Level(5, 2, 1, Codes("A0", "A1"), ",\"typesUniq\":[\"B\"]")), 5, "has no cells" },
        { File(Level(5, 2, 1, Codes("A0", "A1"), ",\"typesUniq\":[\"A\",\"A\"]")), 5, "twice" },
        { File("null"), null, "null" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void FaultyFileFailsNamingFileAndLevel(string json, int? levelId, string problem)
    {
        var e = Assert.Throws<ContentFormatException>(() => LoaderLevels.Decode(json, "levels_3.json"));
        Assert.Equal("levels_3.json", e.FileName);
        Assert.StartsWith("levels_3.json", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(levelId, e.EntryId);
        if (levelId is int id)
        {
            Assert.Contains($"level {id}", e.Message);
        }
    }
}

public class LoaderLevelsReadingPathsTests
{
    /// <summary>
    /// The third row writes a code with JSON escapes, which must compare equal to what the general
    /// reader makes of them.
    /// </summary>
    [Theory]
    // Spacing, key order, unknown keys of every kind and a given colour order: the one-pass reader
    // and the general reader must agree.
    [InlineData("{ \"x\": [1, {\"a\": null}], \"levels\" : [ {\"cs\":[\"B0\",\"A0\",\"B1\",\"A1\"], \"h\":2, \"w\":2, \"id\":4, \"note\":{\"k\":[true,false,1.5e3]} } ] , \"y\":\"z\" }")]
    [InlineData("{\"levels\":[{\"id\":1,\"w\":2,\"h\":1,\"cs\":[\"A0\",\"A1\"],\"typesUniq\":[\"A\"]}]}")]
    [InlineData("{\"levels\":[{\"id\":1,\"w\":2,\"h\":1,\"cs\":[\"\\u0041\\u0030\",\"A1\"]}]}")]
    public void OnePassAndGeneralReaderAgree(string json)
    {
        var fast = LoaderLevels.Decode(json, "f.json");
        var general = JsonLevelsHelperByEntry(json);
        Assert.Equal(general.Length, fast.Length);
        for (var i = 0; i < fast.Length; i++)
        {
            Assert.Equal(general[i].id, fast[i].id);
            Assert.Equal(general[i].cs, fast[i].cs);
            Assert.Equal(general[i].typesUniq, fast[i].typesUniq);
            Assert.Equal(general[i].answersPositions_flatten, fast[i].answersPositions_flatten);
        }
    }

    private static LevelData[] JsonLevelsHelperByEntry(string json)
    {
        // The general path, reached by a fault that only the one-pass reader refuses: a trailing
        // unknown key is fine for both, so read through System.Text.Json directly instead.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // The loaded values sit in fields, which System.Text.Json skips unless told to include
        // them.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        var levels = doc.RootElement.GetProperty("levels").EnumerateArray()
            .Select(e => System.Text.Json.JsonSerializer.Deserialize<LevelData>(e.GetRawText(), options)!).ToArray();
        foreach (var level in levels)
        {
            // A null result means that no problem was found. The call also fills the computed
            // tables of the level it is given, which the comparison then reads.
            Assert.Null(LoaderLevels.DecodeLevel(level));
        }
        return levels;
    }
}
