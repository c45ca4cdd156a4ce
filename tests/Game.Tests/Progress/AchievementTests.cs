/*
 * Checks how progress counters turn into achievement flags and what an unlock sets off: a toast,
 * sounds, an analytics event, a games-service report and, when asked, a save. Each test builds a
 * small world around a user record, calls the controller, then reads what the world recorded. All
 * families share one flag array: time starts at 0, level at 12, star at 24 and uniq at 34, and a
 * position within the family is added to that start. A flag that is already set is not unlocked
 * again.
 */
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

public class AchievementTests
{
    private static ProgressWorld World(UserData? user = null) =>
        new ProgressWorld().WithGroups([1]).WithContent(user ?? new UserData(), (1, 5, 5, [1, 2]));

    /// <summary>
    /// Reads the events rather than the flags, so flags set beforehand do not appear and the order
    /// of unlocking is kept.
    /// </summary>
    private static int[] Unlocked(ProgressWorld world) =>
        world.Analytics.Events.Where(e => e.Name == "achievement_unlocked")
            .Select(e => (int)e.Parameters["index_of_achievements"]).ToArray();

    // family, value, flags already set -> flags unlocked by the check, in order
    [Theory]
    [InlineData("time", 9, new int[0], new int[0])]
    [InlineData("time", 10, new int[0], new[] { 0 })]
    [InlineData("time", 30, new[] { 0 }, new[] { 1 })]
    [InlineData("time", 4320, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, new[] { 11 })]
    [InlineData("level", 150, new int[0], new[] { 12, 13 })]
    [InlineData("star", 1300, new int[0], new[] { 24, 25, 26 })]
    [InlineData("star", 1300, new[] { 25 }, new[] { 24, 26 })]
    [InlineData("star", 16200, new[] { 24, 25, 26, 27, 28, 29, 30, 31, 32, 33 }, new int[0])]
    public void FamilyCheckUnlocksEveryReachedThresholdInPositionOrder(string family, int value, int[] set, int[] expected)
    {
        // The same value goes into all three counters, so only the family under test decides which
        // flags may change.
        var user = new UserData { timeInGame = value, allLevelsAmount = value, allStarsAmount = value };
        foreach (var i in set)
        {
            user.achievements[i] = true;
        }
        var world = World(user);
        Action check = family switch
        {
            "time" => () => world.Controller.CheckAchievmentsTime(false),
            "level" => () => world.Controller.CheckAchievmentsLevel(false),
            _ => () => world.Controller.CheckAchievmentsStar(false),
        };

        check();
        // For example, 1300 stars pass the thresholds 10, 150 and 1200, which gives positions 0 to
        // 2 and flags 24 to 26. With 25 already set, the check still fills in 24 and goes on to
        // 26.
        Assert.Equal(expected, Unlocked(world));
        Assert.All(expected, i => Assert.True(user.achievements[i]));
        // The total shows that no flag outside the expected ones was set, which the line above
        // alone would not catch.
        Assert.Equal(set.Length + expected.Length, user.achievements.Count(a => a));

        check(); // the same values again: nothing more
        Assert.Equal(expected.Length, world.Analytics.Events.Count);
        Assert.Equal(0, world.Folder.Writes); // no check here saves
    }

    [Fact]
    public void EachUnlockHidesTheToastsShowsItsOwnPlaysItsSoundAndReportsWhenHidden()
    {
        var world = World(new UserData { allStarsAmount = 1300 });
        world.Controller.CheckAchievmentsStar(false);

        // The toasts are hidden before each new one, so three unlocks in one check leave only the
        // last on show. The two numbers are the position counted from one and the threshold.
        Assert.Equal(
        [
            "hideAllAnim", "show AchievementsStar 1 10 True",
            "hideAllAnim", "show AchievementsStar 2 150 True",
            "hideAllAnim", "show AchievementsStar 3 1200 True",
        ], world.Toasts.Calls);
        Assert.Equal(["Achievement", "Achievement", "Achievement"], world.Played);
        Assert.Empty(world.GamesService.Calls); // reported only once the toast is hidden

        // Runs the callback of the second toast alone, so only its flag, 24 + 1 = 25, is reported.
        world.Toasts.Callbacks[1]!();
        Assert.Equal(["achievement 25"], world.GamesService.Calls);
    }

    [Theory]
    [InlineData(0, "AchievementsUniq 1 1", "Cat")]
    [InlineData(2, "AchievementsUniq 3 100", "WOW")]
    public void UniqueUnlockPlaysItsSecondSound(int position, string toast, string second)
    {
        var world = World();
        // Goes straight to the unlock without looking at a counter, so an empty record is enough
        // here.
        world.Controller.AddAchievments("uniq", position, false);
        Assert.Equal(["hideAllAnim", $"show {toast} True"], world.Toasts.Calls);
        Assert.Equal(["Achievement", second], world.Played);
    }

    [Fact]
    public void UnlockSendsTypePositionAndFlagIndex()
    {
        // Exactly 150 stars: reaching a threshold counts, so position 1 unlocks along with
        // position 0.
        var world = World(new UserData { allStarsAmount = 150 });
        world.Controller.CheckAchievmentsStar(false);
        Assert.Equal(
            [("star", 0, 24), ("star", 1, 25)],
            world.Analytics.Events.Select(e =>
                ((string)e.Parameters["type"], (int)e.Parameters["index"], (int)e.Parameters["index_of_achievements"])));
    }

    // position, value just below / at the threshold -> flag
    [Theory]
    [InlineData(2, 99, 100, 36)]  // hints used
    [InlineData(3, 59, 60, 37)]   // minutes in this run
    [InlineData(4, 49, 50, 38)]   // first completions in this run
    [InlineData(5, 29, 30, 39)]   // perfect run in this run
    public void UniqueCheckUnlocksAtItsThreshold(int position, int below, int at, int flag)
    {
        var world = World();
        // Sets all four counters alike, so the position alone picks which one is read: position 2
        // reads the stored record, the others read counts kept for this run.
        void SetValue(int v)
        {
            world.Data.GetUserData()!.hintUsed = v;
            world.Data.timeInGameSession = v;
            world.Data.allLevelsAmountSession = v;
            world.Data.allLevelsPerfectAmountSession = v;
        }

        SetValue(below);
        world.Controller.CheckAchievmentsUniq(position, false);
        Assert.Empty(Unlocked(world));

        SetValue(at);
        world.Controller.CheckAchievmentsUniq(position, false);
        // The repeated check at the same value must add no second event. Position 2 gives 34 + 2 =
        // 36.
        world.Controller.CheckAchievmentsUniq(position, false);
        Assert.Equal([flag], Unlocked(world));
    }

    [Fact]
    public void TutorialAchievementComesOnlyFromTheTutorialsEnd()
    {
        var world = World(new UserData { hintUsed = 1000 });
        // Positions 0, 1 and 6 unlock nothing through the check, however high the hint counter
        // stands.
        world.Controller.CheckAchievmentsUniq(0, false);
        world.Controller.CheckAchievmentsUniq(1, false);
        world.Controller.CheckAchievmentsUniq(6, false);
        Assert.Empty(Unlocked(world));

        world.Controller.AddAchievments("uniq", 0, false);
        Assert.Equal([34], Unlocked(world));
        // An unknown family and a position beyond the family's end are both ignored without an
        // exception, so the count of unlocks stays at one.
        world.Controller.AddAchievments("nonsense", 0, false);
        world.Controller.AddAchievments("time", 99, false);
        Assert.Single(Unlocked(world));
    }

    [Fact]
    public void PerfectRunOfThirtyUnlocksAfterAThreeStarFirstCompletionOnly()
    {
        var world = World();
        world.Data.allLevelsPerfectAmountSession = 29;
        // A first completion with two stars breaks the perfect run and sets the count to 0, which
        // is why 29 is put back before the next call.
        world.Controller.RecordLevelResult(1, 0, 2, 9, false);
        Assert.Equal(0, world.Data.GetAllLevelsPerfectAmountSession());
        Assert.DoesNotContain(39, Unlocked(world));

        world.Data.allLevelsPerfectAmountSession = 29;
        // Three stars on a level with no stars stored raise the run from 29 to 30, the threshold.
        world.Controller.RecordLevelResult(2, 0, 3, 5, false);
        Assert.Equal(30, world.Data.GetAllLevelsPerfectAmountSession());
        Assert.Contains(39, Unlocked(world));
    }

    // The tutorial level's win earns its own achievement and is saved, even as a replay that is no better.
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void WonTutorialEarnsItsAchievementAndSaves(int storedMoves, bool better)
    {
        // The arrays are indexed by level number, so slot 0 is filler. With 3 stars in 5 moves
        // stored, the new result equals the old one and does not count as better.
        var world = World(new UserData { levels_stars = [0, storedMoves == 0 ? 0 : 3], levels_moves = [0, storedMoves] });

        Assert.Equal(better, world.Controller.RecordLevelResult(1, storedMoves == 0 ? 0 : 3, 3, 5, false, isTutorial: true));

        Assert.Contains(34, Unlocked(world));
        // One write only: the flag and the result go into the same save.
        Assert.Equal(1, world.Folder.Writes);
        Assert.True(UserDataFile.Decode(world.Folder.Files[world.UserPath]).achievements[34]);
    }

    [Fact]
    public void UnlockWithSaveWritesTheRecord()
    {
        var world = World(new UserData { timeInGame = 10 });
        world.Controller.CheckAchievmentsTime(true);
        // The save raises the record's index, here from 0 to 1.
        Assert.Equal(1UL, world.Data.GetUserData()!.index);
        Assert.True(UserDataFile.Decode(world.Folder.Files[world.UserPath]).achievements[0]);
        Assert.Equal(["save"], world.GamesService.Calls); // the cloud copy follows the file
    }
}
