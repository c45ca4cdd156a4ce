using System.Text.Json.Nodes;
using Pairline.Game.Core;
using Pairline.Game.Play;
using Pairline.Game.Progress;
using Pairline.Game.Tests.Screens;

namespace Pairline.Game.Tests.Core;

/// <summary>A level that cannot be opened brings the player back to a usable menu, never to a covered screen.</summary>
public class LevelNotOpenedTests
{
    private const string MainBtn = "PageMenu_GoPageLocationByParametersBtn";

    // Pack 1 is read at start-up; the tutorial level and level 4 sit in pack 2, which is read when first needed.
    private static readonly (int Pack, int Size, int[] Levels)[] TwoPacks = [(1, 6, [2, 3]), (2, 5, [1, 4])];

    // A pack list whose only pack is open to no one: there is no level to choose at all.
    private static readonly (int Pack, int Size, int[] Levels)[] NoOpenPack = [(20, 5, [1, 2, 3])];

    private static ScreensFixture Game(string fault, bool newPlayer)
    {
        UserData? user = null;
        if (!newPlayer)
        {
            user = ScreensFixture.Returning();
            user.nextPlayLevelID = 4;
            user.nextPlayPackID = 1;
        }
        var f = new ScreensFixture(user, fault == "no level" ? NoOpenPack : TwoPacks);
        if (fault == "missing")
        {
            f.Content.Files.Remove("levels_2.json");
        }
        else if (fault == "undecodable")
        {
            f.Content.Files["levels_2.json"] = "{\"levels\":[{\"id\":1,\"w\":5}]}";
        }
        return f.Start();
    }

    private static string LineOf(string fault) => fault switch
    {
        "missing" => "Cannot read the level file content/levels_2.json",
        "undecodable" => "The level file of pack 2 cannot be used",
        _ => "ERROR from GoPageLocationByParameters:#1",
    };

    private static int Count(ScreensFixture f, string line) =>
        f.LogText.ToString().Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    private static JsonNode? User(ScreensFixture f) => JsonNode.Parse(f.App.DumpStateJson())!["user"];

    private static void TapMainButton(ScreensFixture f)
    {
        Assert.True(f.Host.Tap(MainBtn), "the main button can be tapped");
        f.Host.Seconds(1.5);
    }

    private static void AssertOnUsableMenu(ScreensFixture f)
    {
        Assert.Equal(["PageMenu"], f.PageNames);
        Assert.False(f.Menu!.anim.IsInState("Hide"));
        Assert.Single(f.Controller.Layers[f.Controller.main.layerPageMenu].Children, o => o.Name == "PageMenu");
        Assert.False(f.Controller.pageRelocation!.IsShown, "the curtain is lifted and takes no touch");
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("undecodable", false)]
    [InlineData("no level", false)]
    [InlineData("undecodable", true)] // a new player's tutorial level
    [InlineData("no level", true)]
    public void ALevelThatCannotOpenEndsOnTheMenuAndALaterTapOpensOneThatCan(string fault, bool newPlayer)
    {
        var f = Game(fault, newPlayer);
        var line = LineOf(fault);
        if (newPlayer)
        {
            f.Host.Seconds(1.5); // the tutorial level was asked for at the start
        }
        else
        {
            Assert.Equal(["PageMenu"], f.PageNames);
            Assert.Equal(0, Count(f, line));
            TapMainButton(f);
        }
        AssertOnUsableMenu(f);
        Assert.Equal(1, Count(f, line));

        var user = User(f);
        var writes = f.DataFolder.Writes;
        if (fault == "no level")
        {
            // Nothing at all to choose: each tap says so again and changes nothing.
            TapMainButton(f);
            AssertOnUsableMenu(f);
            Assert.Equal(2, Count(f, line));
            Assert.True(JsonNode.DeepEquals(user, User(f)), "the user record is as it was");
            Assert.Equal(writes, f.DataFolder.Writes);
            Assert.Equal(newPlayer ? 0 : 1, f.DataFolder.Files.Count);
            return;
        }

        // The damaged pack is not offered again this run: the next tap opens a level that can be played.
        TapMainButton(f);
        Assert.Equal(["PageLocation"], f.PageNames);
        Assert.Contains(f.Controller.GetPage<PageLocation>("PageLocation")!.level_id, new[] { 2, 3 });
        Assert.Equal(1, Count(f, line));
        Assert.Equal(1, f.Content.Reads.Count(r => r == "content/levels_2.json"));
        Assert.True(JsonNode.DeepEquals(user, User(f)), "the user record is as it was");
    }

    // Asked for while the menu is still on screen: the menu that is there stays. A level page that finds its
    // level missing is not a page to go on from: a new menu replaces it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCurtainLiftsAndAMenuStillOnScreenIsKept(bool sizeWithNoPack)
    {
        var f = Game("none", newPlayer: false);
        f.Host.Seconds(1);
        var menu = f.Menu;
        f.Controller.AnimationShowPageRelocation();
        if (sizeWithNoPack)
        {
            f.Controller.GoPageLocationByParameters(9, 9, false, LevelOrigin.Menu);
        }
        else
        {
            f.Controller.GoPageLocation(new LevelRequest(1, 4, false, LevelOrigin.Menu)); // pack 1 is read, but level 4 is in pack 2
        }
        f.Host.Seconds(1.5);

        AssertOnUsableMenu(f);
        Assert.Equal(sizeWithNoPack, ReferenceEquals(menu, f.Menu));
        Assert.Contains(sizeWithNoPack ? "ERROR from GoPageLocationByParameters:#1" : "level 4 of pack 1 is not loaded", f.LogText.ToString());
    }
}
