/*
 * Checks how level content gets into the state store, both during start-up and when a level from
 * an unread pack is requested later. Each test builds a ProgressWorld over in-memory folders,
 * starts a load or a page request, then steps frames, because results arrive only as the scene
 * advances. The assertions compare the recorded file reads, the log, the lookup tables in Data and
 * the page that was opened.
 */
using Pairline.Game.Core;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

public class LoaderTests
{
    private static ProgressWorld World() => new ProgressWorld().WithGroups([1, 2], [9])
        .WithPacks((1, 5, 5, [1, 2, 3]), (2, 5, 5, [4, 5, 6]), (9, 7, 7, [7, 8]));

    [Theory]
    [InlineData(null, 1)]
    [InlineData(9, 9)]
    [InlineData(44, 1)] // a pack the list does not have: the default pack, with a log line
    public void StartUpReadsThePackListTheRecordAndTheNextPacksLevelFile(int? nextPlayPackID, int expectedPack)
    {
        var world = World();
        if (nextPlayPackID is int next)
        {
            world.Folder.Files[world.UserPath] = UserDataFile.Encode(new UserData { nextPlayPackID = next, levels_stars = [0, 3], levels_moves = [0, 4] });
        }

        world.Loader.Load();
        Assert.False(world.Data.GetIsLoadedLoader());
        world.Frames(2);

        Assert.Equal(["content/packs.json", $"content/levels_{expectedPack}.json"], world.Content.Reads);
        Assert.True(world.Data.GetIsLoadedLoader());
        // The stored pack id is kept even when it cannot be used: with 44 stored, pack 1 is read
        // but the record still says 44.
        Assert.Equal(nextPlayPackID ?? 1, world.Data.GetUserNextPlayPackID());
        // The table is indexed by pack id and holds that same id once the pack is loaded,
        // otherwise 0. For pack 9, slot 9 holds 9 and is the only non-zero entry.
        Assert.Equal(expectedPack, world.Data.GetLoadedPacksID()[expectedPack]);
        Assert.Equal(1, world.Data.GetLoadedPacksID().Count(id => id != 0));
        Assert.Equal(world.Data.GetPacksData().Single(p => p.id == expectedPack).lid,
            world.Data.GetLevelsData().Select(l => l.id));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], world.Data.GetQueueAllLevelsID());
        Assert.Equal(nextPlayPackID is null ? 0 : 1, world.Folder.Files.Count); // loading writes nothing
        Assert.Equal(nextPlayPackID == 44 ? 1 : 0, world.Log.Count(l => l.Contains("pack 44")));
    }

    [Fact]
    public void AnotherPacksLevelIsReadOnceAppendedAndThenOpened()
    {
        var world = World().StartLoading();

        world.Controller.GoPageLocation(new LevelRequest(2, 5, false, LevelOrigin.History));
        // The later request replaces the waiting one, so level 6 is opened and not level 5, while
        // the file is still read once.
        world.Controller.GoPageLocation(new LevelRequest(2, 6, false, LevelOrigin.History)); // asked again while the file is on its way
        Assert.Null(world.OpenedLevel);
        world.Frames(2);

        Assert.Equal(1, world.Content.Reads.Count(r => r == "content/levels_2.json"));
        Assert.Equal([1, 2, 3, 4, 5, 6], world.Data.GetLevelsData().Select(l => l.id));
        // Maps level id to position in the levels array: level 5 is at position 4. Level 1 is
        // truly at position 0, whereas levels 7 and 8 show 0 because pack 9 has not been read.
        Assert.Equal([0, 0, 1, 2, 3, 4, 5, 0, 0], world.Data.GetLevelsIndex());
        Assert.Equal(6, world.Data.GetLevelData(6)!.id);
        Assert.Equal((2, 6, false, LevelOrigin.History), world.OpenedLevel);

        world.Loader.LoadLevelsDataMore(new LevelRequest(1, 3, true, LevelOrigin.Menu)); // a pack that is here already
        world.Frames(2);
        Assert.Equal(1, world.Content.Reads.Count(r => r == "content/levels_1.json"));
        Assert.Equal(6, world.Data.GetLevelsData().Length);
        Assert.Equal((1, 3, true, LevelOrigin.Menu), world.OpenedLevel);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("{\"levels\":[{\"id\":4,\"w\":5}]}")]
    public void AFailedLevelFileIsNamedLeavesNoPageAndIsReadAgainLater(string content)
    {
        var world = World().StartLoading();
        if (content == "missing")
        {
            world.Content.Files.Remove("levels_2.json");
        }
        else
        {
            world.Content.Files["levels_2.json"] = content;
        }
        // Drops the start-up lines so that the two entries checked by position below come from the
        // failed request alone.
        world.Log.Clear();

        world.Controller.GoPageLocation(new LevelRequest(2, 4, true, LevelOrigin.Menu));
        world.Frames(2);

        Assert.Null(world.OpenedLevel);
        Assert.Equal(2, world.Log.Count);
        Assert.Contains("levels_2.json", world.Log[0]);
        Assert.StartsWith("GoPageMenu", world.Log[1]); // this world has no menu, but the way back to it is taken
        // The slot has to stay 0 after a failure. A pack marked as loaded is not read again, so
        // the retry below would never reach the repaired file.
        Assert.Equal(0, world.Data.GetLoadedPacksID()[2]);
        Assert.Null(world.Data.GetLevelData(4));

        world.Content.Files["levels_2.json"] = ProgressWorld.LevelsJson(5, 5, [4, 5, 6]);
        world.Controller.GoPageLocation(new LevelRequest(2, 4, true, LevelOrigin.Menu));
        world.Frames(2);
        Assert.Equal((2, 4, true, LevelOrigin.Menu), world.OpenedLevel);
    }

    [Theory]
    [InlineData("packs.json")]
    [InlineData("levels_1.json")]
    public void StartUpStopsWithOneLineWhenAFileCannotBeRead(string missing)
    {
        var world = World();
        world.Content.Files.Remove(missing);
        world.StartLoading();
        Assert.False(world.Data.GetIsLoadedLoader()); // the damage page waits for the player
        Assert.Single(world.Log, line => line.Contains(missing));
    }
}
