/*
 * Pins down the rules of progress: the play order, which results are recorded and saved, and which
 * level comes next. Most tests go through Data and Controller in a ProgressWorld whose packs are
 * stored directly, without files, while two build LevelProgress by hand over lambdas to show that
 * it needs no scene state. Star and move arrays are indexed by level id, so slot 0 is padding. The
 * tables derived from the packs must be built before any rule is asked for a level, which
 * WithContent does for the world-based tests.
 */
using Pairline.Engine;
using Pairline.Game.Content;
using Pairline.Game.Core;
using Pairline.Game.Progress;

namespace Pairline.Game.Tests.Progress;

public class ProgressionTests
{
    // Six levels in two 5 x 5 packs; pack 3 is 7 x 7.
    private static readonly (int, int, int, int[])[] Packs =
    [
        (1, 5, 5, [1, 2, 3]),
        (2, 5, 5, [4, 5, 6]),
        (3, 7, 7, [7, 8]),
    ];

    /// <summary>
    /// The first value belongs to the unused id 0, so World(0, 3, 2) means level 1 has three stars
    /// and level 2 has two. Ids past the end of the array count as unplayed.
    /// </summary>
    private static ProgressWorld World(params int[] stars) =>
        new ProgressWorld().WithGroups([1, 2, 3]).WithContent(StarsRecord(stars), Packs);

    /// <summary>
    /// Gives every played level 9 moves and every unplayed one 0, so the two arrays agree on which
    /// levels have a result.
    /// </summary>
    private static UserData StarsRecord(int[] stars) =>
        new() { levels_stars = stars, levels_moves = stars.Select(s => s == 0 ? 0 : 9).ToArray() };

    [Fact]
    public void PlayOrderSortsByWidthThenHeightAndKeepsListOrderForEqualSizes()
    {
        var world = new ProgressWorld().WithGroups([1, 2, 3, 4, 5], [6]).WithContent(null,
            (1, 5, 5, [1, 2]), (2, 7, 7, [3]), (3, 6, 5, [4]), (4, 5, 5, [5, 6]), (5, 5, 6, [7]), (6, 6, 6, [8]));
        var data = world.Data;

        // Widths sort first, so 5 x 6 (pack 5) precedes 6 x 5 (pack 3). Packs 1 and 4 are both 5 x
        // 5 and keep their list order. Pack 6 comes from the second group and is still sorted in
        // among the first group's packs.
        Assert.Equal([1, 4, 5, 3, 6, 2], data.GetOpenPacksID());
        Assert.Equal([1, 2, 5, 6, 7, 4, 8, 3], data.GetQueueAllLevelsID());
        Assert.Equal([1, 2, 5, 6], data.GetQueueParametersLevelsID(5, 5));
        Assert.Equal(4, data.GetQueueParametersLevelsIDLength(5, 5));
        Assert.Equal([4], data.GetQueueParametersLevelsID(6, 5));
        Assert.Empty(data.GetQueueParametersLevelsID(9, 9));
        // Positions count from zero here: level 4 is the sixth entry of the queue above.
        Assert.Equal(5, data.GetQueueAllLevelsIndex()![4]);
        // The first level of the second pack of a size comes after the first pack's levels.
        Assert.Equal(3, data.GetNumberOfLevelByPackParameters(4, 5));
        // Numbers within a size count from 1. Level 4 is the only 6 x 5 level, so it is number 1,
        // while level 5 is number 3 because levels 1 and 2 of pack 1 come before it.
        Assert.Equal(1, data.GetNumberOfLevelByPackParameters(3, 4));
        // The whole grids, as [w, h, i] and [w, h, level id].
        var ids = data.GetQueueParametersLevelsID();
        Assert.Equal((16, 16, 8), (ids.GetLength(0), ids.GetLength(1), ids.GetLength(2)));
        // The 5 x 5 row holds its four levels in play order, and the unused places after them are
        // 0, which is no level id.
        Assert.Equal([1, 2, 5, 6, 0], Enumerable.Range(0, 5).Select(i => ids[5, 5, i]));
        Assert.Equal(8, ids[6, 6, 0]);
        var index = data.GetQueueParametersLevelsIndex();
        Assert.Equal(9, index.GetLength(2));
        // The last dimension is the level id, so ids up to 8 need 9 places. Level 6 is at position
        // 3 among the 5 x 5 levels. The other two entries are 0 because the level is not of that
        // size, so 0 alone does not prove membership.
        Assert.Equal((3, 0, 0), (index[5, 5, 6], index[7, 7, 6], index[9, 9, 1]));
    }

    [Fact]
    public void LevelProgressWorksOnItsOwnOverTheFunctionsItIsGiven()
    {
        // The larger pack is listed first on purpose: the expected order 1, 2, 3 can only come
        // from sorting by size, not from the list.
        PackData[] packs = [new() { id = 2, w = 6, h = 6, lid = [3] }, new() { id = 1, w = 5, h = 5, lid = [1, 2] }];
        var user = new UserData { levels_stars = [0, 3], levels_moves = [0, 9] };
        var log = new List<string>();
        var progress = new LevelProgress(() => user, () => [1, 2, 9], () => packs, id => packs.FirstOrDefault(p => p.id == id),
            level => packs.FirstOrDefault(p => p.lid.Contains(level))?.id ?? 0, () => new Random(1), log.Add);

        progress.UpdateOpenPacksID();
        progress.UpdatePlayOrder();
        // Runs the same step again to show that the message about the missing pack 9 is not
        // repeated.
        progress.UpdateOpenPacksID();

        Assert.Equal([1, 2, 3], progress.GetQueueAllLevelsID());
        Assert.Single(log); // the configured pack 9 that the list lacks, said once
        // Level 2 lies beyond the two-slot arrays, so recording it also has to extend them. With 0
        // as the earlier best, the totals rise by all 3 stars and by one completed level.
        progress.RecordResult(2, 0, 3, 7);
        Assert.Equal((3, 7, 3, 1), (progress.GetLevelStars(2), progress.GetLevelMoves(2), user.allStarsAmount, user.allLevelsAmount));
        // Level 1 is the one just won. Level 2 now has three stars, so the search passes over it
        // and stops at unplayed level 3, which is in pack 2.
        progress.SetNextPlayLevelID(1);
        Assert.Equal((3, 2), (user.nextPlayLevelID, user.nextPlayPackID));
    }

    // stored stars and moves of level 2, opened as next, the tutorial, the win -> what happened, in order
    [Theory]
    [InlineData(0, 0, false, false, 3, 5, "better announce:24 save")]
    [InlineData(3, 4, false, false, 3, 5, "")]
    [InlineData(3, 4, true, false, 3, 5, "save")]
    [InlineData(3, 4, false, true, 3, 5, "announce:34 save")]
    [InlineData(2, 4, false, true, 3, 6, "better announce:24 announce:34 save")]
    public void LevelResultsRecordAnnounceThenSaveOnceOverTheServicesTheyAreGiven(int storedStars, int storedMoves, bool isNext,
        bool isTutorial, int stars, int moves, string expected)
    {
        PackData[] packs = [new() { id = 1, w = 5, h = 5, lid = [1, 2, 3] }];
        var user = new UserData { levels_stars = [0, 0, storedStars], levels_moves = [0, 0, storedMoves], allStarsAmount = 9 };
        var progress = new LevelProgress(() => user, () => [1], () => packs, id => packs.FirstOrDefault(p => p.id == id),
            level => packs.FirstOrDefault(p => p.lid.Contains(level))?.id ?? 0, () => new Random(1), _ => { });
        progress.UpdateOpenPacksID();
        progress.UpdatePlayOrder();
        var session = new Session(() => Pairline.Game.Platform.NetworkReachability.NotReachable, _ => { });
        var main = new Scene().CreateObject("Main").AddComponent<Main>();
        var happened = new List<string>();
        // Both callbacks append to the same list, so the expected string checks their order as
        // well as their number: announcements come before the save, and one save covers them all.
        var results = new LevelResults(progress, session, new Achievements(() => user, session, () => main),
            unlocked => happened.AddRange(unlocked.Select(a => "announce:" + a.FlagIndex)), () => happened.Add("save"));

        // The return value is known only after the callbacks have run, so "better" is inserted at
        // the front. Its place in the string therefore says nothing about when the record was
        // changed.
        if (results.RecordLevelResult(2, storedStars, stars, moves, isNext, isTutorial))
        {
            happened.Insert(0, "better");
        }

        Assert.Equal(expected, string.Join(" ", happened));
        var better = expected.StartsWith("better", StringComparison.Ordinal);
        Assert.Equal(better ? (stars, moves) : (storedStars, storedMoves), (progress.GetLevelStars(2), progress.GetLevelMoves(2)));
        // The next level moves on for a better result or for a level played as next. The row with
        // only the tutorial flag saves, yet leaves the next level at 0.
        Assert.Equal(better || isNext ? 3 : 0, user.nextPlayLevelID);
    }

    [Fact]
    public void LookupTablesMapIdsAndAnUnreadLevelIsNeverAnotherLevel()
    {
        var world = World();
        var data = world.Data;
        // Only pack 2 is read, which leaves packs 1 and 3 known from the list but without level
        // data.
        data.SetLevelsData(LoaderLevels.Decode(ProgressWorld.LevelsJson(5, 5, [4, 5, 6]), "levels_2.json"));
        // The tables were built while no level was stored, so they must be rebuilt before level 5
        // can be found.
        data.UpdateEasyIndexes();

        // Pack id to position in the list: pack 3 is at position 2, and the unused id 0 also gives
        // 0.
        Assert.Equal([0, 0, 1, 2], data.GetPacksIndex());
        // Level id to pack id, filled from the pack list alone, so levels of unread packs are
        // covered too. Here 0 means that no pack has the level.
        Assert.Equal([0, 1, 1, 1, 2, 2, 2, 3, 3], data.GetPacksIDExistLevelsID());
        Assert.Equal(5, data.GetLevelData(5)!.id);
        Assert.Equal(0, data.GetLevelsIndex()![1]); // pack 1 not read: index 0 ...
        Assert.Null(data.GetLevelData(1));           // ... but never the level at position 0
        Assert.Null(data.GetLevelData(99));
        Assert.Equal(7, data.GetPackData(3)!.w);
        Assert.Null(data.GetPackData(12));
        Assert.Equal(0, data.GetPackIDExistLevelID(99));
    }

    [Fact]
    public void EmptyPackListGivesEmptyTables()
    {
        var data = new ProgressWorld().WithGroups([]).WithContent(null).Data;
        // With no packs the tables have length zero, without even the padding slot for id 0, and
        // they are not null.
        Assert.Empty(data.GetPacksIndex()!);
        Assert.Empty(data.GetPacksIDExistLevelsID()!);
        Assert.Empty(data.GetQueueAllLevelsID()!);
    }

    [Fact]
    public void StoringAResultGrowsBothArrays()
    {
        var data = World().Data;
        // The record starts with empty arrays. Storing level 40 needs slot 40 and thus length 41,
        // and the sum below shows that the slots in between were filled with 0.
        data.SetLevelStarsAndMoves(40, 3, 17);
        var stars = data.GetUserLevelsStars();
        Assert.Equal(41, stars.Length);
        Assert.Equal(41, data.GetUserData()!.levels_moves.Length);
        Assert.Equal((3, 17), (data.GetLevelStars(40), data.GetLevelMoves(40)));
        Assert.Equal(3, stars.Sum());
        // Reading past the end or with a negative id gives 0 and does not throw, so callers may
        // ask about levels that were never played.
        Assert.Equal((0, 0), (data.GetLevelStars(41), data.GetLevelMoves(-1)));
    }

    // stored (stars, moves), stars when the page opened, new result, isNext
    // -> better, stored (stars, moves), totals (stars, levels), session (levels, perfect run), saved
    [Theory]
    [InlineData(0, 0, 0, 2, 7, false, true, 2, 7, 2, 1, 1, 0, true)]    // first completion with 2 stars
    [InlineData(0, 0, 0, 3, 5, false, true, 3, 5, 3, 1, 1, 5, true)]    // first completion with 3: run 4 -> 5
    [InlineData(3, 9, 3, 3, 6, false, true, 3, 6, 0, 0, 0, 4, true)]    // same stars, fewer moves: no totals
    [InlineData(2, 9, 2, 3, 8, false, true, 3, 8, 1, 0, 0, 4, true)]    // more stars: +1 star
    [InlineData(3, 6, 3, 3, 6, false, false, 3, 6, 0, 0, 0, 4, false)]  // not better, from history: nothing
    [InlineData(3, 6, 3, 3, 6, true, false, 3, 6, 0, 0, 0, 4, true)]    // not better, played as next: saves
    public void WonLevelIsRecordedOnlyWhenBetter(int storedStars, int storedMoves, int starsBest, int stars, int moves,
        bool isNext, bool better, int keptStars, int keptMoves, int totalStars, int totalLevels, int sessionLevels,
        int perfectRun, bool saved)
    {
        var world = World(0, 0, storedStars);
        var data = world.Data;
        // Replaces the 9 moves that StarsRecord assigns, since the comparison of moves depends on
        // the exact stored count.
        data.GetUserData()!.levels_moves[2] = storedMoves;
        // Starts the run at 4 so that a row can tell an extended run (5) from one left alone (4).
        // In these rows only a first completion with three stars extends it.
        data.IncrementAllLevelsPerfectAmountSession(4);

        Assert.Equal(better, world.Controller.RecordLevelResult(2, starsBest, stars, moves, isNext));

        Assert.Equal((keptStars, keptMoves), (data.GetLevelStars(2), data.GetLevelMoves(2)));
        // The totals start at 0 whatever the stored stars are, so these values are the amounts
        // added by this one result: going from 2 to 3 stars adds 1 star and no level.
        Assert.Equal((totalStars, totalLevels), (data.GetUserAllStarsAmount(), data.GetUserAllLevelsAmount()));
        Assert.Equal((sessionLevels, perfectRun), (data.GetAllLevelsAmountSession(), data.GetAllLevelsPerfectAmountSession()));
        Assert.Equal(saved, world.Folder.Files.ContainsKey(world.UserPath));
        // The record's index goes up by one with a save, so 1 also proves that the result was not
        // saved twice.
        Assert.Equal(saved ? 1UL : 0UL, data.GetUserData()!.index);
        Assert.Equal(saved ? 3 : 0, data.GetUserNextPlayLevelID()); // level 3 is the unplayed one after 2
    }

    // stars of levels 1..8 (play order 1..8), the level just won -> next level and pack
    [Theory]
    [InlineData(new[] { 3, 0, 0, 0, 0, 0, 0, 0 }, 1, 2, 1)]          // after the tutorial: the next unplayed
    [InlineData(new[] { 3, 3, 3, 0, 0, 0, 0, 0 }, 3, 4, 2)]          // into the next pack
    [InlineData(new[] { 3, 0, 3, 3, 3, 3, 3, 2 }, 8, 2, 1)]          // last level: wraps to the first unplayed
    [InlineData(new[] { 3, 3, 3, 3, 3, 0, 3, 3 }, 7, 6, 2)]          // unplayed behind: pass 2
    [InlineData(new[] { 3, 2, 3, 1, 3, 3, 3, 3 }, 2, 4, 2)]          // none unplayed: next below 3 (pass 3)
    [InlineData(new[] { 3, 2, 3, 3, 3, 3, 3, 3 }, 5, 2, 1)]          // below 3 only behind: pass 4
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3 }, 4, 0, 1)]          // all three stars: 0 and pack 1
    public void NextLevelIsTheNextUnplayedThenTheNextBelowThreeStars(int[] stars, int won, int next, int pack)
    {
        // Puts the padding slot for id 0 in front, so that the first number in a row belongs to
        // level 1.
        var data = World([0, .. stars]).Data;
        data.SetNextPlayLevelID(won);
        Assert.Equal((next, pack), (data.GetUserNextPlayLevelID(), data.GetUserNextPlayPackID()));
    }

    [Theory]
    [InlineData(new[] { 3, 0, 0, 0, 0, 0 }, 5, 5, 2)]
    [InlineData(new[] { 3, 3, 1, 2, 3, 3 }, 5, 5, 3)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 2, 0 }, 7, 7, 8)]
    [InlineData(new[] { 3 }, 9, 9, 0)]
    public void LevelOfASizeIsTheFirstUnplayedThenTheFirstBelowThree(int[] stars, int w, int h, int expected)
    {
        // An unplayed level wins over an earlier one below three stars: in the 7 x 7 row level 7
        // has 2 stars, but unplayed level 8 is chosen. A size without packs gives 0.
        Assert.Equal(expected, World([0, .. stars]).Data.GetNewLevelIDByParameters(w, h));
    }

    [Fact]
    public void SizeWithEveryLevelAtThreeStarsGivesOneOfItsLevels()
    {
        var data = World(0, 3, 3, 3, 3, 3, 3).Data;
        // Forty draws make it practically certain that a random choice shows more than one level.
        // Levels 7 and 8 are unplayed but 7 x 7, so they must not appear.
        var chosen = Enumerable.Range(0, 40).Select(_ => data.GetNewLevelIDByParameters(5, 5)).ToHashSet();
        Assert.Subset(new HashSet<int> { 1, 2, 3, 4, 5, 6 }, chosen);
        Assert.True(chosen.Count > 1);
        // Levels 5 to 8 are unplayed here, yet level 4 is returned: this search takes the first
        // level below three stars in play order and does not prefer unplayed ones.
        Assert.Equal(4, World(0, 3, 3, 3, 2).Data.GetLevelIDIfAllDone());
        Assert.InRange(World(0, 3, 3, 3, 3, 3, 3, 3, 3).Data.GetLevelIDIfAllDone(), 1, 8);
    }

    // next level stored, stars of levels 1..8, isNext, size -> opened level (0: none, the error line instead)
    [Theory]
    [InlineData(0, new int[0], true, 5, 5, 1)]                               // new player: the tutorial level
    [InlineData(5, new[] { 3, 3 }, true, 5, 5, 5)]                           // the stored next level
    [InlineData(0, new[] { 3, 3, 3, 3, 3, 3, 3, 2 }, true, 5, 5, 8)]         // none stored, first has 3: below 3
    [InlineData(0, new[] { 3 }, false, 7, 7, 7)]                             // a size
    [InlineData(0, new[] { 3 }, false, 9, 9, 0)]                             // a size with no pack
    [InlineData(1, new[] { 3, 2 }, true, 5, 5, 2)]                           // stored level 1 with results: bounded
    [InlineData(0, new[] { 3, 3, 3, 3, 3, 3, 3, 3 }, true, 5, 5, -1)]        // all done: random, never level 1
    [InlineData(99, new[] { 3, 3, 0 }, true, 5, 5, 3)]                       // stored level in no pack: as if none
    public void OpeningByParametersPicksTheLevelAndItsPack(int stored, int[] stars, bool isNext, int w, int h, int opened)
    {
        // A new player gets a truly empty record, not one with a lone padding slot.
        var world = World(stars.Length == 0 ? [] : [0, .. stars]);
        world.Data.GetUserData()!.nextPlayLevelID = stored;
        // This world has no level files, so the packs are marked as loaded; otherwise the request
        // would wait for a read instead of opening the page.
        world.Data.AddLoadedPacksID(1);
        world.Data.AddLoadedPacksID(2);
        world.Data.AddLoadedPacksID(3);

        // The all-done row picks at random, so it is repeated 30 times to give a wrongly chosen
        // level 1 a fair chance to show up.
        for (var round = 0; round < (opened < 0 ? 30 : 1); round++)
        {
            // Each round checks the log from its first entry, so earlier lines must be gone.
            world.Log.Clear();
            world.Controller.GoPageLocationByParameters(w, h, isNext, LevelOrigin.Menu);
            Assert.Equal(stored == 99 ? 1 : 0, world.Log.Count(l => l.Contains("99")));
            world.Frames(1);
            var page = world.OpenedLevel;
            if (opened == 0)
            {
                Assert.Null(page);
                Assert.Equal("ERROR from GoPageLocationByParameters:#1", world.Log[0]);
                Assert.StartsWith("GoPageMenu", Assert.Single(world.Log.Skip(1))); // back to the menu, which this world lacks
                return;
            }
            Assert.NotNull(page);
            Assert.Equal(isNext, page.Value.IsNext);
            Assert.Equal(LevelOrigin.Menu, page.Value.From);
            // The page must get the pack that owns the chosen level, not the stored next pack:
            // level 5 has to arrive with pack 2.
            Assert.Equal(world.Data.GetPackIDExistLevelID(page.Value.Level), page.Value.Pack);
            if (opened > 0)
            {
                Assert.Equal(opened, page.Value.Level);
            }
            else
            {
                Assert.NotEqual(1, page.Value.Level);
            }
        }
    }
}
