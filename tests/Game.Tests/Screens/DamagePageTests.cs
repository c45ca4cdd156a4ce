/*
 * Starts the game with level files or a pack list that cannot be used and checks what the player
 * sees and what is logged. Game and SkippedStep prepare the damage, the fixture runs the start,
 * and taps and simulated seconds move the game on. Damage met at the start leads to PageDamage,
 * with a way to the menu only if another pack can be played. Damage in a pack opened later leads
 * back to the menu with a toast. One test calls PageDamage.FitCard directly to check how long
 * texts are shortened.
 */
using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Play;
using Pairline.Game.Progress;
using Pairline.Game.Screens;

namespace Pairline.Game.Tests.Screens;

/// <summary>Content that cannot be used: a page that says so at the start, a toast for a level opened later.</summary>
public class DamagePageTests
{
    /// <summary>
    /// Takes the place of the platform's app lifetime and counts calls to Quit, so a test can tap
    /// the quit button without ending the process.
    /// </summary>
    private sealed class RecordingLifetime : IAppLifetime
    {
        public int Quits;
        public void Quit() => Quits++;
    }

    // A 5 x 5 level of straight rows whose line A skips step 1 (A0, A2, A3, A4, A5).
    private static string SkippedStep(int id) => ScreensFixture.RowsLevel(id, 5)
        .Replace("\"A1\",\"A2\",\"A3\",\"A4\"", "\"A2\",\"A3\",\"A4\",\"A5\"");

    /// <summary>
    /// The lifetime and the damaged files must be in place before Start, because the start already
    /// reads the content and picks the first page.
    /// </summary>
    private static (ScreensFixture F, RecordingLifetime Lifetime) Game(UserData? user, Action<InMemoryContentFiles> damage)
    {
        var f = new ScreensFixture(user);
        var lifetime = new RecordingLifetime();
        f.Platform.Extra[typeof(IAppLifetime)] = lifetime;
        damage(f.Content);
        return (f.Start(), lifetime);
    }

    private static string[] LogLines(ScreensFixture f) => f.LogText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void ADamagedStartPackShowsWhatIsWrongAndTheMenuButtonGoesOnWithAnotherPack()
    {
        // Only the second of three levels is damaged, yet the whole pack is refused, and the
        // message has to name that level.
        var (f, lifetime) = Game(null, c => c.Files["levels_1.json"] = "{\"levels\":[" +
            ScreensFixture.RowsLevel(1, 5) + "," + SkippedStep(2) + "," + ScreensFixture.RowsLevel(3, 5) + "]}");
        f.Host.Seconds(1);

        Assert.Equal(["PageDamage"], f.PageNames);
        var page = f.Controller.GetPage<PageDamage>("PageDamage")!;
        var line = Assert.Single(LogLines(f), l => l.Contains("levels_1.json", StringComparison.Ordinal));
        Assert.Contains("level 2 ", line);
        Assert.Contains("skips step 1", line);
        // The page keeps the same words that went to the log, so a player's report can be matched
        // with a log line.
        Assert.Equal(line, page.GetProblem());
        Assert.Equal(page.GetProblem(), f.TextOf(f.Find("ProblemText")));
        Assert.True(f.IsActive("PageDamage_GoPageMenuBtn"));
        // The app does not count as started while the damage page is up; that happens on the way
        // to the menu.
        Assert.False(f.Data.GetIsAppStarted());
        Assert.False(f.Controller.pageRelocation!.IsShown, "the curtain is lifted");

        Assert.True(f.Host.Tap("PageDamage_GoPageMenuBtn"));
        f.Host.Seconds(1);
        Assert.Equal(["PageMenu"], f.PageNames);
        Assert.True(f.Data.GetIsAppStarted());
        Assert.Equal(0, lifetime.Quits);

        // A new player's Play opens the first level that can be played, not the damaged pack's tutorial.
        Assert.True(f.Host.Tap("PageMenu_GoPageLocationByParametersBtn"));
        f.Host.Seconds(1.5);
        Assert.Equal(["PageLocation"], f.PageNames);
        var level = f.Controller.GetPage<PageLocation>("PageLocation")!.level_id;
        // Asks which pack the opened level belongs to, so the test does not depend on which other
        // pack is chosen.
        Assert.NotEqual(1, f.Data.GetPackIDExistLevelID(level));
    }

    [Theory]
    [InlineData("en", "The level file of pack 1 cannot be used: ")]
    [InlineData("ru", "Файл уровней набора 1 нельзя использовать: ")]
    public void ThePageSpeaksThePlayersLanguageAndQuotesTheReasonAsItCame(string language, string start)
    {
        var f = new ScreensFixture(null, language: language);
        f.Content.Files["levels_1.json"] = "{\"levels\":[" + SkippedStep(1) + "]}";
        f.Start();
        f.Host.Seconds(1);

        var shown = f.TextOf(f.Find("ProblemText"));
        Assert.StartsWith(start, shown);
        Assert.Contains("skips step 1", shown);
        // GetProblem stays in English for both languages, while the text on the page is translated
        // around the quoted reason.
        Assert.StartsWith("The level file of pack 1 cannot be used", f.Controller.GetPage<PageDamage>("PageDamage")!.GetProblem()); // the log's words
        if (language == "ru")
        {
            Assert.Equal("Файл игры повреждён", f.TextOf(f.Find("TitleText")));
        }
    }

    [Fact]
    public void TheCardHoldsLongPathsAndLongReasons()
    {
        var m = new Pairline.Engine.ApproximateTextMeasurer();
        const float size = 42, width = 820;
        // Twelve folder names of 24 characters make a path far wider than the 820 units of a line,
        // and it has no space to break at.
        var path = "/home/player/" + string.Concat(Enumerable.Repeat("a-very-long-folder-name/", 12)) + "levels_12.json";
        // The path is shortened in its middle: its beginning, the file name and the words after it
        // must survive.
        var fitted = PageDamage.FitCard(m, $"Cannot read the level file {path} of pack 12: no such file.", size, width, PageDamage.MaxProblemLines);
        Assert.Contains("…", fitted);
        Assert.Contains("/home/", fitted);
        Assert.Contains("levels_12.json", fitted); // the end of a path names the file: it is kept
        Assert.EndsWith("of pack 12: no such file.", fitted);
        // The fitted text is laid out again and each line measured, because a long piece without
        // spaces could otherwise stick out of the card.
        var lines = Pairline.Engine.TextLayout.Lines(m, fitted, size, width);
        Assert.All(lines, l => Assert.True(m.MeasureWidth(l, size) <= width, l));

        // There is no path to shorten here, so the text is cut at its end: it fills the permitted
        // number of lines and closes with an ellipsis.
        var endless = string.Join(' ', Enumerable.Repeat("reason", 400));
        var cut = Pairline.Engine.TextLayout.Lines(m, PageDamage.FitCard(m, endless, size, width, PageDamage.MaxProblemLines), size, width);
        Assert.Equal(PageDamage.MaxProblemLines, cut.Count);
        Assert.EndsWith("…", cut[^1]);
        Assert.All(cut, l => Assert.True(m.MeasureWidth(l, size) <= width, l));
    }

    public static TheoryData<string> NothingPlayable => new() { "pack list not JSON", "pack list too large", "every level file damaged" };

    [Theory]
    [MemberData(nameof(NothingPlayable))]
    public void WhenNothingCanBePlayedThePageOffersOnlyQuit(string kind)
    {
        var (f, lifetime) = Game(ScreensFixture.Returning(), c =>
        {
            switch (kind)
            {
                case "pack list not JSON": c.Files["packs.json"] = "{\"packs\":[{\"id\":1,"; break;
                // Trailing spaces leave the JSON valid, so only the size can be the reason for
                // refusing it. The spaces alone reach the limit, and the list in front of them
                // passes it.
                case "pack list too large": c.Files["packs.json"] += new string(' ', LoaderPacks.MaxFileBytes); break;
                default:
                    // The names are copied to a list first, since the loop writes to the
                    // dictionary that it would otherwise still be walking through.
                    foreach (var name in c.Files.Keys.Where(n => n.StartsWith("levels_", StringComparison.Ordinal)).ToList())
                    {
                        c.Files[name] = "{\"levels\":[" + SkippedStep(1) + "]}";
                    }
                    break;
            }
        });
        f.Host.Seconds(1);

        Assert.Equal(["PageDamage"], f.PageNames);
        var problem = f.Controller.GetPage<PageDamage>("PageDamage")!.GetProblem();
        // With every level file damaged, the page names the one of pack 1; in the other two cases
        // it names the pack list.
        Assert.Contains(kind == "every level file damaged" ? "levels_1.json" : "packs.json", problem);
        if (kind == "pack list too large")
        {
            Assert.Contains("larger than 1048576 bytes", problem);
        }
        // Without a playable pack the menu would lead nowhere, so its button is not active and
        // quitting is the only way on.
        Assert.False(f.IsActive("PageDamage_GoPageMenuBtn"));
        Assert.True(f.Host.Tap("PageDamage_QuitBtn"));
        Assert.Equal(1, lifetime.Quits);
        Assert.False(f.Data.GetIsLoadedLoader());
    }

    [Fact]
    public void ADamagedPackOpenedLaterEndsOnTheMenuWithAToastAndOneLine()
    {
        // Level 20 is sound and level 21 has a cell written "C03" instead of "C3". The request
        // below asks for the sound one, which shows that one bad level makes the whole pack
        // unusable.
        var (f, _) = Game(ScreensFixture.Returning(), c => c.Files["levels_7.json"] =
            "{\"levels\":[" + ScreensFixture.RowsLevel(20, 11) + "," + ScreensFixture.RowsLevel(21, 11).Replace("\"C3\"", "\"C03\"") + "]}");
        // The damaged pack does not hold up the start: the menu opens as usual.
        Assert.Equal(["PageMenu"], f.PageNames);

        f.Controller.GoPageLocation(new LevelRequest(7, 20, false, LevelOrigin.Menu));
        f.Host.Seconds(1.5);

        Assert.Equal(["PageMenu"], f.PageNames);
        Assert.Contains("LevelDamaged", f.Controller.Notifications!.GetComponent<Notifications>()!.GetKindsOnScreen());
        var line = Assert.Single(LogLines(f), l => l.Contains("levels_7.json", StringComparison.Ordinal));
        Assert.Contains("level 21 ", line);
        Assert.Contains("leading zero", line);
        // The refused pack must not count as loaded, or its levels would be taken as ready to
        // play.
        Assert.False(f.Data.IsLoadedPack(7));
    }
}
