/*
 * Checks the live user record held by the game's data object: its counters, saving, reset and JSON
 * dump. World builds a small game around a given record, and each test then changes that record
 * through Data or Controller. Saved state is read back by decoding the file in the in-memory
 * folder, which lets a test compare the live record with the stored one.
 */
using System.Text.Json.Nodes;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

public class UserRecordTests
{
    /// <summary>
    /// The levels 1 and 2 given here are the play order that the reset test expects to find
    /// unchanged.
    /// </summary>
    private static ProgressWorld World(UserData user) =>
        new ProgressWorld().WithGroups([1]).WithContent(user, (1, 5, 5, [1, 2]));

    [Fact]
    public void CountersReturnTheirNewValueAndTheNetworkCountsAsUsableUntilChecked()
    {
        var data = World(new UserData()).Data;
        Assert.Equal(1, data.IncrementWindowsSize(1));
        Assert.Equal(0, data.DecrementWindowsSize(1));
        data.IncrementAllLevelsAmountSession(3);
        Assert.Equal(5, data.IncrementAllLevelsAmountSession(2));
        Assert.Equal(5, data.GetAllLevelsAmountSession());
        // A new record starts with 5 hints, so adding 2 returns 7.
        Assert.Equal(7, data.IncrementHint(2));
        Assert.Equal(2UL, data.IncrementUserIndex(2));

        Assert.True(data.GetIsFirstAnimPageMenu());
        Assert.True(data.GetIsInternet());
        // Two flags work together: one says that a check was made, the other what it found.
        // Setting only the first gives false, as no connection has been reported yet.
        data.SetIsSetInternetReachability(true);
        Assert.False(data.GetIsInternet());
        data.SetIsInternetReachability(true);
        Assert.True(data.GetIsInternet());
    }

    [Fact]
    public void EverySaveRaisesTheIndexByOneAndAFailedWriteKeepsTheLiveRecord()
    {
        var world = World(new UserData());
        world.Controller.SaveUser();
        world.Controller.SaveUser();
        Assert.Equal(2UL, UserDataFile.Decode(world.Folder.Files[world.UserPath]).index);

        // The failed save still raises the live index from 2 to 3, while the file stays at 2 with
        // the old hints.
        world.Folder.FailWrites = true;
        world.Data.IncrementHint(3);
        world.Controller.SaveUser();
        Assert.Single(world.Log);
        Assert.Equal(3UL, world.Data.GetUserData()!.index);
        Assert.Equal(8, world.Data.GetUserHint());
        Assert.Equal(2UL, UserDataFile.Decode(world.Folder.Files[world.UserPath]).index);

        world.Folder.FailWrites = false;
        // The next save raises the index again, so the file goes from 2 straight to 4 and the 3 is
        // never stored. The hints added before the failure (5 + 3 = 8) arrive with it.
        world.Controller.SaveUser();
        var saved = UserDataFile.Decode(world.Folder.Files[world.UserPath]);
        Assert.Equal((4UL, 8), (saved.index, saved.hint));
    }

    // hints before -> after
    [Theory]
    [InlineData(3, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(12, 12)]
    public void ResetClearsProgressAndKeepsIndexTimeAchievementsAndSettings(int hint, int hintAfter)
    {
        // The hint rule is a lower limit of 5: 3 and 4 are raised to it, while 12 stays. The flags
        // at 0, 5, 10 and so on are a pattern that neither an empty nor a full array would match.
        var achievements = Enumerable.Range(0, 40).Select(i => i % 5 == 0).ToArray();
        var user = new UserData
        {
            index = 77,
            levels_stars = [0, 3, 2],
            levels_moves = [0, 5, 9],
            hint = hint,
            hintUsed = 14,
            timeInGame = 300,
            allLevelsAmount = 2,
            allStarsAmount = 5,
            achievements = achievements,
            nextPlayLevelID = 2,
            nextPlayPackID = 9,
            counterOfTutor = 3,
            isTutorialHint = true,
            isAudioOn = false,
            isColorblindOn = true,
            isBlinkOn = true,
            isTabletSwitchOn = true,
        };
        var world = World(user);
        // Values other than zero are needed here, or the zeros checked after the reset would prove
        // nothing.
        world.Data.timeInGameSession = 4;
        world.Data.allLevelsAmountSession = 2;
        world.Data.allLevelsPerfectAmountSession = 1;

        world.Data.ResetUser();

        Assert.Empty(world.Analytics.Events); // the controller's reset reports it
        // Members not named here have the values of a new record, which is how the test states
        // that they were cleared.
        UserDataFileTests.AssertSameRecord(new UserData
        {
            index = 77,
            hint = hintAfter,
            timeInGame = 300,
            achievements = achievements,
            isAudioOn = false,
            isColorblindOn = true,
            isBlinkOn = true,
            isTabletSwitchOn = true,
        }, world.Data.GetUserData()!);
        Assert.Equal((0, 0, 0), (world.Data.GetTimeInGameSession(), world.Data.GetAllLevelsAmountSession(),
            world.Data.GetAllLevelsPerfectAmountSession()));
        Assert.Equal([1, 2], world.Data.GetQueueAllLevelsID()); // the play order is not touched
    }

    [Fact]
    public void StateDumpHasTheSeventeenFieldsWithArraysAsJsonArrays()
    {
        var user = ReferenceRecord.Rich().Expected();
        var json = World(user).Data.DumpUserJson()!.AsObject();
        // Compares names and order, so the dump must list the fields as the file format does.
        Assert.Equal(UserDataFile.MemberNames, json.Select(p => p.Key));
        // This index is larger than long.MaxValue, so the dump must keep it as an unsigned number.
        Assert.Equal(user.index, json["index"]!.GetValue<ulong>());
        Assert.Equal(user.levels_moves, json["levels_moves"]!.AsArray().Select(v => v!.GetValue<int>()));
        Assert.Equal(user.achievements, json["achievements"]!.AsArray().Select(v => v!.GetValue<bool>()));
        Assert.True(json["isBlinkOn"]!.GetValue<bool>());
        // Writing the dump as text and parsing it again shows that it survives as real JSON.
        Assert.Equal(9, JsonNode.Parse(json.ToJsonString())!["nextPlayPackID"]!.GetValue<int>());
    }
}
