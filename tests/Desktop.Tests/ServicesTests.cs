using System.Text.Json;
using Pairline.Desktop.Services;
using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Desktop.Tests;

public sealed class ServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pairline-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("/given", "/x", "/h", "/given")]
    [InlineData(null, "/x", "/h", "/x/pairline")]
    [InlineData(null, "", "/h", "/h/.local/share/pairline")]
    // A relative XDG_DATA_HOME is not valid and is ignored.
    [InlineData(null, "rel", "/h", "/h/.local/share/pairline")]
    public void TheDataFolderFollowsTheOptionThenXdgThenHome(string? given, string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolderLocation.Locate(given, k => env.GetValueOrDefault(k), windows: false));
    }

    [Theory]
    [InlineData("/given", "/roaming", "/given")]
    [InlineData(null, "/roaming", "/roaming/Pairline")]
    // The Linux variables mean nothing there: a set XDG_DATA_HOME does not move the folder.
    [InlineData(null, "/roaming", "/roaming/Pairline", "/x")]
    public void OnWindowsTheDataFolderIsInAppData(string? given, string appData, string expected, string? xdg = null)
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = appData, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/h" };
        Assert.Equal(expected, DataFolderLocation.Locate(given, k => env.GetValueOrDefault(k), windows: true));
    }

    [Theory]
    [InlineData("ru", "en_US.UTF-8", "ru")]
    [InlineData(null, "ru_RU.UTF-8", "ru")]
    [InlineData(null, "de_DE.UTF-8", "en")]
    [InlineData(null, "", "en")]
    [InlineData(null, "C", "en")]
    public void TheLanguageComesFromTheOptionThenLANG(string? given, string lang, string expected) =>
        Assert.Equal(expected, TextTable.ChooseLanguage(given, lang));

    [Theory]
    // LANG first; Windows' account locale ("ru-RU") when LANG is missing or names no language of the game.
    [InlineData(null, null, "ru-RU", "ru")]
    [InlineData(null, "C", "ru-RU", "ru")]
    [InlineData(null, "en_US.UTF-8", "ru-RU", "en")]
    [InlineData("en", null, "ru-RU", "en")]
    [InlineData(null, null, "de-DE", "en")]
    public void TheAccountLocaleComesAfterLANG(string? given, string? lang, string? account, string expected) =>
        Assert.Equal(expected, TextTable.ChooseLanguage(given, [lang, account]));

    [Fact]
    public void TheTextTableReadsStringsAndSurvivesABrokenFile()
    {
        var i18n = Directory.CreateDirectory(Path.Combine(dir, "i18n")).FullName;
        File.WriteAllText(Path.Combine(i18n, "ru.json"), """{"i18n.Play": "Играть", "n": 5}""");
        File.WriteAllText(Path.Combine(i18n, "en.json"), """{"i18n.Play": """);
        var log = new List<string>();
        var ru = TextTable.Load(i18n, "ru", log.Add);
        Assert.Equal("Играть", ru.GetText("i18n.Play"));
        Assert.False(ru.HasKey("n"));
        Assert.Equal("missing", ru.GetText("missing"));
        var en = TextTable.Load(i18n, "en", log.Add);
        Assert.False(en.HasKey("i18n.Play"));
        Assert.Contains(log, l => l.Contains("en.json", StringComparison.Ordinal));
        var absent = TextTable.Load(Path.Combine(dir, "none"), "en", log.Add);
        Assert.Equal("i18n.Play", absent.GetText("i18n.Play"));
        Assert.Contains(log, l => l.StartsWith("cannot read the text table", StringComparison.Ordinal));
    }

    [Fact]
    public void AnalyticsAreOneJsonObjectALine()
    {
        var path = Path.Combine(dir, "analytics.jsonl");
        var clock = new FixedClock { Now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local) };
        var sink = new AnalyticsFile(path, clock, _ => { });
        sink.Send("game_ready", new Dictionary<string, object>());
        sink.Send("level_complete", new Dictionary<string, object> { ["level"] = 12, ["name"] = "\"5x5\"\n", ["ratio"] = 0.5 });
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[1]);
        var root = doc.RootElement;
        Assert.Equal("level_complete", root.GetProperty("event").GetString());
        Assert.StartsWith("2026-03-04T05:06:07", root.GetProperty("t").GetString());
        Assert.Equal(12, root.GetProperty("params").GetProperty("level").GetInt32());
        Assert.Equal("\"5x5\"\n", root.GetProperty("params").GetProperty("name").GetString());
        Assert.Equal(0.5, root.GetProperty("params").GetProperty("ratio").GetDouble());
    }

    [Fact]
    public void ADebugBuildWritesNoAnalyticsUnlessAsked()
    {
        var data = Path.Combine(dir, "data");
        var scene = new Scene();
        var paths = new DesktopPaths(Path.Combine(dir, "content"), data, Path.Combine(data, "cloud"), "en");
        var quiet = DesktopPlatform.Create(scene, DesktopOptions.Parse([], out _)!, paths, _ => { });
        var asked = DesktopPlatform.Create(scene, DesktopOptions.Parse(["--analytics", "--offline"], out _)!, paths, _ => { });
        Assert.False(asked.Build.IsDebugBuild);
        Assert.Equal(NetworkReachability.NotReachable, asked.Network.Reachability);
        asked.Analytics.Send("a", new Dictionary<string, object>());
#if DEBUG
        Assert.True(quiet.Build.IsDebugBuild);
        quiet.Analytics.Send("b", new Dictionary<string, object>());
        Assert.Single(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")));
#else
        Assert.False(quiet.Build.IsDebugBuild);
#endif
    }

    [Fact]
    public void LinksReachTheOpenerAsOneArgument()
    {
        var link = "https://example.org/a b;$(rm -rf x)&c=1";
        var psi = DesktopLinkOpener.StartInfo(link, windows: false);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([link], psi.ArgumentList);
        var shell = DesktopLinkOpener.StartInfo(link, windows: true);
        Assert.True(shell.UseShellExecute);
        Assert.Equal(("open", link), (shell.Verb, shell.FileName));
        Assert.Empty(shell.ArgumentList);
        Assert.Equal("", shell.Arguments);
    }

    [Theory]
    [InlineData("https://pairline.example.org/get", true)]
    [InlineData("mailto:support@pairline.example.org", true)]
    [InlineData("HTTP://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("C:\\Windows\\System32\\calc.exe", false)]
    [InlineData("calc.exe", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    public void OnlyWebAndMailLinksAreOpened(string link, bool openable) =>
        Assert.Equal(openable, DesktopLinkOpener.IsOpenable(link));

    [Fact]
    public void ContentReadsCompleteOnTheMainThreadInALaterFrame()
    {
        File.WriteAllText(Path.Combine(dir, "packs.json"), "[1]");
        var scene = new Scene();
        var content = new ContentFolder(scene, dir);
        var results = new List<(string? Text, string? Error, int Thread)>();
        content.ReadTextAsync("packs.json", (t, e) => results.Add((t, e, Environment.CurrentManagedThreadId)));
        content.ReadTextAsync("missing.json", (t, e) => results.Add((t, e, Environment.CurrentManagedThreadId)));
        Assert.Empty(results);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (results.Count < 2 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            scene.Step(1f / 60f);
        }
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Contains(results, r => r.Text == "[1]" && r.Error == null);
        Assert.Contains(results, r => r.Text == null && r.Error!.Contains("no such file", StringComparison.Ordinal));
    }
}
