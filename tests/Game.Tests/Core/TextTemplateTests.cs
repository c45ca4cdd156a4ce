/*
 * Checks how Data.ParseText turns a text key and a list of numbers into a finished text, and how
 * numbers map to the four plural classes. The first tests use a small made-up table whose results
 * reveal which entry was picked. The later ones load the English and Russian tables from the
 * content folder and check their wording, their keys and that their placeholders agree. Each
 * parsing test builds a fresh harness through Started, so the log lines it counts are its own.
 */
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Tests.Core;

public class TextTemplateTests
{
    // Every plural text names its class, so a wrong class shows in the result.
    private static readonly Dictionary<string, string> Table = new()
    {
        ["t.levels"] = "<%$v> <%$levels>",
        ["t.dates"] = "<%$dates>",
        ["t.dates0"] = "<%$dates0>",
        ["t.dates1"] = "<%$dates1>",
        ["t.datesX"] = "[<%$datesX>]",
        ["t.mixed"] = "<%$v> of <%#word>",
        ["t.unknown"] = "<%$foo>|<%$v>",
        ["t.twovalues"] = "<%$v>-<%$v>",
        ["t.missing"] = "<%#nokey> <%#word>",
        ["t.nested"] = "<%#outer>",
        ["t.self"] = "<%#self>",
        ["t.open"] = "a <%$v",
        ["t.price"] = "<%$price>",
        ["t.words"] = "<%$moves>/<%$stars>/<%$hints>",
        ["outer"] = "[<%#word>]",
        ["self"] = "x<%#self>",
        ["word"] = "WORD",
        ["levels.NT_1"] = "L1",
        ["levels.NT_2"] = "L2",
        ["levels.NT_3"] = "L3",
        ["levels.NT_4"] = "L4",
        ["moves.NT_1"] = "M1",
        ["moves.NT_2"] = "M2",
        ["moves.NT_3"] = "M3",
        ["moves.NT_4"] = "M4",
        ["stars.NT_1"] = "S1",
        ["stars.NT_2"] = "S2",
        ["stars.NT_3"] = "S3",
        ["stars.NT_4"] = "S4",
        ["hints.NT_1"] = "H1",
        ["hints.NT_2"] = "H2",
        ["hints.NT_3"] = "H3",
        ["hints.NT_4"] = "H4",
        ["dates.m.NT_1"] = "min1:<%$v>",
        ["dates.m.NT_2"] = "min2:<%$v>",
        ["dates.m.NT_3"] = "min3:<%$v>",
        ["dates.m.NT_4"] = "min4:<%$v>",
        ["dates.h.NT_1"] = "hour1:<%$v>",
        ["dates.h.NT_2"] = "hour2:<%$v>",
        ["dates.h.NT_3"] = "hour3:<%$v>",
        ["dates.h.NT_4"] = "hour4:<%$v>",
        ["dates.d.NT_1"] = "day1:<%$v>",
        ["dates.d.NT_2"] = "day2:<%$v>",
        ["dates.d.NT_3"] = "day3:<%$v>",
        ["dates.d.NT_4"] = "day4:<%$v>",
        ["dates.m.MIN"] = "m:<%$v>",
        ["dates.h.MIN"] = "h:<%$v>",
        ["dates.d.MIN"] = "d:<%$v>",
    };

    /// <summary>
    /// Runs one frame before handing the harness over, so that its data object is ready to parse
    /// with the given table.
    /// </summary>
    private static CoreHarness Started(ITextTable table)
    {
        var h = new CoreHarness(table);
        h.Host.Frame();
        return h;
    }

    /// <summary>
    /// Each value placeholder takes the next number, so "&lt;%$v&gt; &lt;%$levels&gt;" needs the
    /// number twice: [21, 21] gives "21" and class 2, "L2". An unknown name gives nothing but still
    /// uses up its number, hence "|8" from [7, 8]. Dates take minutes and show the largest whole
    /// unit, rounded down: 90 / 60 = 1 hour, 4320 / 1440 = 3 days, 2879 / 1440 = 1 day. The chosen
    /// text then gets that unit count, not the minutes. dates1 uses the MIN entries instead of the
    /// plural ones.
    /// </summary>
    public static TheoryData<string, int[], string> Cases => new()
    {
        { "i18n.t.levels", [21, 21], "21 L2" },
        { "i18n.t.levels", [12, 12], "12 L4" },
        { "i18n.t.levels", [1, 1], "1 L1" },
        { "i18n.t.levels", [0, 0], "0 L4" },
        { "i18n.t.levels", [104, 104], "104 L3" },
        { "i18n.t.levels", [-3, -3], "-3 L3" },
        { "i18n.t.dates", [45], "min4:45" },
        { "i18n.t.dates", [90], "hour1:1" },
        { "i18n.t.dates", [4320], "day3:3" },
        { "i18n.t.dates", [119], "hour1:1" },
        { "i18n.t.dates", [2879], "day1:1" },
        { "i18n.t.dates0", [1500], "day1:1" },
        { "i18n.t.dates1", [59], "m:59" },
        { "i18n.t.dates1", [60], "h:1" },
        { "i18n.t.dates1", [1440], "d:1" },
        { "i18n.t.datesX", [5], "[]" },
        // No values: value placeholders stay, text placeholders are still resolved.
        { "i18n.t.mixed", [], "<%$v> of WORD" },
        { "i18n.t.mixed", [7, 8, 9], "7 of WORD" },
        { "i18n.t.twovalues", [7], "7-<%$v>" },
        { "i18n.t.unknown", [7, 8], "|8" },
        { "i18n.t.missing", [], "<%#nokey> <%#word>" },
        { "i18n.t.nested", [], "[WORD]" },
        { "i18n.t.open", [1], "a <%$v" },
        { "i18n.t.price", [0], "ADS" },
        { "i18n.t.price", [1], "" },
        { "i18n.t.words", [1, 22, 15], "M1/S3/H4" },
        // The prefix is not checked: the first five characters are dropped.
        { "XXXXXword", [], "WORD" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParseTextFillsPlaceholders(string template, int[] values, string expected)
    {
        var h = Started(new DictionaryTextTable(Table));
        Assert.Equal(expected, h.Data.ParseText(template, values));
    }

    /// <summary>
    /// Class 1 is for exactly 1. Other numbers ending in 1 get class 2 (21, 101, 111, and -1, as
    /// the sign is ignored), those ending in 2 to 4 get class 3, and the rest, with 0, class 4. 11
    /// goes to class 4 in spite of its last digit, while 112 follows its own and gets class 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 4)]
    [InlineData(11, 4)]
    [InlineData(20, 4)]
    [InlineData(21, 2)]
    [InlineData(31, 2)]
    [InlineData(101, 2)]
    [InlineData(111, 2)]
    [InlineData(112, 3)]
    [InlineData(2, 3)]
    [InlineData(24, 3)]
    [InlineData(0, 4)]
    [InlineData(5, 4)]
    [InlineData(30, 4)]
    [InlineData(-1, 2)]
    public void PluralClasses(int number, int expected)
    {
        var h = Started(new DictionaryTextTable(Table));
        Assert.Equal(expected, h.Data.ChangeNumberToNumberableText(number));
    }

    [Fact]
    public void SelfReferenceEndsAndMissingKeyRendersAsKeyLoggedOnce()
    {
        var h = Started(new DictionaryTextTable(Table));
        // Each round swaps the placeholder for "x" plus the same placeholder, so the text gains
        // one x per round until the depth limit stops it. The test asks for at least four and does
        // not fix the limit.
        var self = h.Data.ParseText("i18n.t.self", []);
        Assert.StartsWith("xxxx", self);
        Assert.Equal("no.such.key", h.Data.ParseText("i18n.no.such.key", []));
        // The same missing key is parsed again, this time with a value, so that the single log
        // line below proves the message is not repeated.
        Assert.Equal("no.such.key", h.Data.ParseText("i18n.no.such.key", [3]));
        Assert.Single(h.LogLines, l => l.Contains("no.such.key"));
        Assert.Single(h.LogLines, l => l.Contains("nest too deep"));
    }

    /// <summary>
    /// Shows why 1 and 21 have separate classes: Russian uses the same word for both ("1 ход", "21
    /// ход"), but English needs "1 move" and "21 moves".
    /// </summary>
    public static TheoryData<string, string, int, string> ShippedTables => new()
    {
        { "ru", "moves", 1, "1 ход" },
        { "ru", "moves", 21, "21 ход" },
        { "ru", "moves", 2, "2 хода" },
        { "ru", "moves", 5, "5 ходов" },
        { "ru", "moves", 12, "12 ходов" },
        { "ru", "stars", 3, "3 звезды" },
        { "en", "moves", 1, "1 move" },
        { "en", "moves", 21, "21 moves" },
        { "en", "levels", 2, "2 levels" },
        { "en", "hints", 0, "0 hints" },
    };

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void ShippedTablesAgreeWithNumbers(string language, string word, int n, string expected)
    {
        var json = File.ReadAllText(Repo.File($"content/i18n/{language}.json"));
        // Copies the shipped texts and adds one test entry; for "moves" it reads "<%$v>
        // <%$moves>". The number is passed twice below, once to be shown and once to choose the
        // word.
        var table = new Dictionary<string, string>(JsonTextTable.Parse(json, language).Texts) { ["t.count"] = $"<%$v> <%${word}>" };
        var h = Started(new DictionaryTextTable(table, language));
        Assert.Equal(expected, h.Data.ParseText("i18n.t.count", [n, n]));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void ShippedTablesHoldEveryPluralAndDateKey(string language)
    {
        var table = JsonTextTable.Parse(File.ReadAllText(Repo.File($"content/i18n/{language}.json")), language);
        Assert.Empty(table.Problems);
        var keys = new List<string>();
        foreach (var word in new[] { "moves", "levels", "stars", "hints", "dates.m", "dates.h", "dates.d" })
        {
            // Seven words with classes 1 to 4 make 28 keys, and the three MIN entries bring the
            // list to 31.
            keys.AddRange(Enumerable.Range(1, 4).Select(c => $"{word}.NT_{c}"));
        }
        keys.AddRange(["dates.m.MIN", "dates.h.MIN", "dates.d.MIN"]);
        Assert.All(keys, k => Assert.True(table.HasKey(k), $"{language} lacks {k}"));
        // Date texts must show their own number, as the template has just the date placeholder.
        // The other plural texts are bare words, with the number beside them in the template.
        Assert.All(keys.Where(k => k.StartsWith("dates", StringComparison.Ordinal)), k => Assert.Contains("<%$v>", table.GetText(k)));
    }

    [Fact]
    public void ShippedTablesHoldTheSameKeysWithTheSamePlaceholders()
    {
        var en = JsonTextTable.Parse(File.ReadAllText(Repo.File("content/i18n/en.json")), "en").Texts;
        var ru = JsonTextTable.Parse(File.ReadAllText(Repo.File("content/i18n/ru.json")), "ru").Texts;
        // Sorted first, so the order of entries in the files does not matter. This check must come
        // before the next one, which looks up each English key in the Russian table and would
        // throw on a missing key.
        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), ru.Keys.Order(StringComparer.Ordinal));
        var mismatches = en.Keys.Where(k => !SamePlaceholders(en[k], ru[k])).Select(k => $"{k}: \"{en[k]}\" / \"{ru[k]}\"");
        Assert.Empty(mismatches);
    }

    // Values fill the value placeholders in order, so those must match one for one. A language may name the
    // counted thing in its own words and leave a trailing plural word out (that value is then not shown).
    private static bool SamePlaceholders(string a, string b)
    {
        string[] PluralWords = ["moves", "levels", "stars", "hints"];
        // Text references are sorted because a translation may put them in another order; the same
        // ones must still occur equally often.
        var refsA = System.Text.RegularExpressions.Regex.Matches(a, "<%#([^>]*)>").Select(m => m.Value).Order(StringComparer.Ordinal);
        var refsB = System.Text.RegularExpressions.Regex.Matches(b, "<%#([^>]*)>").Select(m => m.Value).Order(StringComparer.Ordinal);
        if (!refsA.SequenceEqual(refsB))
        {
            return false;
        }
        var valuesA = System.Text.RegularExpressions.Regex.Matches(a, "<%\\$([^>]*)>").Select(m => m.Groups[1].Value).ToArray();
        var valuesB = System.Text.RegularExpressions.Regex.Matches(b, "<%\\$([^>]*)>").Select(m => m.Groups[1].Value).ToArray();
        var (shorter, longer) = valuesA.Length <= valuesB.Length ? (valuesA, valuesB) : (valuesB, valuesA);
        // The shorter list must be the start of the longer one, and what is left over may hold
        // plural words only. [v, moves] against [v] passes, whereas [v, v] against [v] fails,
        // because a shown number would be lost.
        return longer.Take(shorter.Length).SequenceEqual(shorter) && longer.Skip(shorter.Length).All(PluralWords.Contains);
    }

    [Fact]
    public void BadTableTextGivesProblemsNotACrash()
    {
        // A root that is not an object and a text cut off halfway must both come back as problems,
        // without an exception.
        Assert.NotEmpty(JsonTextTable.Parse("[1, 2]", "en").Problems);
        Assert.NotEmpty(JsonTextTable.Parse("{\"a\": ", "en").Problems);
        // One bad entry must not cost the others: the number under "a" is reported, and "b" can
        // still be read.
        var t = JsonTextTable.Parse("{\"a\": 3, \"b\": \"B\"}", "en");
        Assert.Single(t.Problems);
        Assert.Equal("B", t.GetText("b"));
    }
}
