/*
 * Runs the whole game over a fake games service and checks how the local user record and its cloud
 * copy are kept in step. Starting the game activates the service, signs in, opens the saved game,
 * reads it and merges it with the local record; a merge that changes something is written to disk
 * and sent back up. Later saves follow the same path to the cloud, but only with a network and a
 * signed-in player. Answers arrive over several frames, so tests run frames before they look at
 * results.
 */
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Tests.Screens;

namespace Pairline.Game.Tests.Progress;

/// <summary>The games-service flows of the game over a fake service: sign-in, merge, saves, achievements, gates.</summary>
public class GamesServiceTests
{
    private sealed class World
    {
        /// <summary>
        /// The service, its prepared answers and the network state must be in place before Start,
        /// because sign-in and the first read begin there. The ten frames afterwards let the open,
        /// read and commit answers arrive, so a test sees the state after the merge.
        /// </summary>
        public World(UserData? local, Action<FakeGamesService>? cloud = null, bool online = true, bool debug = false)
        {
            Fixture = new ScreensFixture(local);
            Service = new FakeGamesService(Fixture.Scene);
            cloud?.Invoke(Service);
            Fixture.Platform.Extra[typeof(IGamesService)] = Service;
            Network.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            ((FixedBuildInfo)Fixture.Platform.Build).IsDebugBuild = debug;
            Fixture.Start();
            Fixture.Host.Frames(10);
        }

        public ScreensFixture Fixture { get; }
        public FakeGamesService Service { get; }
        public FakeNetwork Network => (FakeNetwork)Fixture.Platform.Network;
        public Data Data => Fixture.Data;
        public GooglePlay GooglePlay => Fixture.Controller.googlePlay!;
        /// <summary>
        /// Decodes the stored file on each access, so it shows what was really written and not the
        /// live record in memory.
        /// </summary>
        public UserData OnDisk => UserDataFile.Decode(Fixture.DataFolder.Files[Fixture.DataFolder.PathOf("usr")]);
        public UserData InCloud => UserDataFile.Decode(Service.Bytes);
        public string[] Toasts => Fixture.Controller.notifications!.DumpState().AsArray().Select(n => n!.GetValue<string>()).ToArray();
    }

    // A returning player whose results give exactly these stars (level 1 and then levels of three stars).
    private static UserData Record(int stars, ulong index, params int[] achievements)
    {
        // Level 1 already brings 3 stars, so the loop shares out the rest. With 12 stars, 9 are
        // left and levels 2, 3 and 4 get three each; with 500, 497 are left, which makes 165
        // levels of three and a last one of two.
        var results = new List<(int, int, int)>();
        for (int left = stars - 3, level = 2; left > 0; left -= 3, level++)
        {
            results.Add((level, Math.Min(3, left), 5));
        }
        var user = ScreensFixture.Returning(results: [.. results]);
        (user.allLevelsAmount, user.allStarsAmount) = UserDataMerge.Totals(user);
        // The index grows by one with each save, so a test can tell from it whether and how often
        // the record was saved.
        user.index = index;
        foreach (var a in achievements)
        {
            user.achievements[a] = true;
        }
        return user;
    }

    private static UserData Results(ulong index, string results)
    {
        // Each entry is level, stars and moves: "2:3:4,3:2:9" is level 2 with 3 stars in 4 moves
        // and level 3 with 2 stars in 9.
        var parsed = results.Split(',').Select(r => r.Split(':').Select(int.Parse).ToArray()).Select(r => (r[0], r[1], r[2])).ToArray();
        var user = ScreensFixture.Returning(results: parsed);
        (user.allLevelsAmount, user.allStarsAmount) = UserDataMerge.Totals(user);
        user.index = index;
        return user;
    }

    /// <summary>
    /// The reverse of the parsing above, starting at level 2 to leave the tutorial level out.
    /// Levels without stars are skipped. Math.Max keeps the count from going negative for a short
    /// array, which Enumerable.Range would reject with an exception.
    /// </summary>
    private static string Levels(UserData user) => string.Join(",", Enumerable.Range(2, Math.Max(0, user.levels_stars.Length - 2))
        .Where(l => user.levels_stars[l] > 0).Select(l => $"{l}:{user.levels_stars[l]}:{user.levels_moves[l]}"));

    // local results, cloud results (level:stars:moves beside the tutorial level), the joined results, whether it adds levels or stars
    public static TheoryData<string, string, string, bool> MergeCases => new()
    {
        { "2:3:4", "3:2:9", "2:3:4,3:2:9", true },   // each side completed another level: both are kept
        { "2:1:9", "2:3:4", "2:3:4", true },         // more stars win
        { "2:2:5", "2:2:8", "2:2:5", false },        // equal stars: fewer moves win (the local record goes up)
        { "2:2:8,4:3:3", "2:2:5", "2:2:5,4:3:3", false },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void TheReadAfterSignInJoinsTheCloudCopyLevelByLevel(string local, string cloud, string joined, bool adds)
    {
        // The local index is 9 and the cloud's 30, so the join takes 30 and the save that follows
        // makes it 31.
        var w = new World(Results(9, local), s => s.Bytes = UserDataFile.Encode(Results(30, cloud)));

        Assert.Equal(["activate", "signIn", "open save_slot_1 UseLongestPlaytime", "read"], w.Service.Calls.Take(4));
        var live = w.Data.GetUserData()!;
        Assert.Equal(joined, Levels(live));
        Assert.Equal(UserDataMerge.Totals(live), (live.allLevelsAmount, live.allStarsAmount));
        Assert.Equal(31UL, live.index); // the larger count, raised by the save
        Assert.Equal(joined, Levels(w.OnDisk));
        Assert.Equal(joined, Levels(w.InCloud));
        // The joined record goes up in a single commit, even when both sides contributed levels.
        Assert.Equal(1, w.Service.Commits);
        // The message appears only when the cloud brings a new level or more stars. Fewer moves at
        // equal stars change the record without it.
        Assert.Equal(adds, w.Fixture.LogText.ToString().Contains("The cloud copy added", StringComparison.Ordinal));
    }

    [Fact]
    public void AJoinUnitesAchievementsKeepsTheLargerCountersAndTakesChoicesFromTheNewerRecord()
    {
        var local = Record(12, 50, 24);
        local.timeInGame = 90;
        local.hint = 2;
        local.hintUsed = 7;
        var cloud = Record(12, 40, 34);
        cloud.timeInGame = 30;
        cloud.hint = 9;
        cloud.hintUsed = 3;
        cloud.isAudioOn = false;
        var w = new World(local, s => s.Bytes = UserDataFile.Encode(cloud)); // the fake's copy comes from another device

        var live = w.Data.GetUserData()!;
        Assert.True(live.achievements[24] && live.achievements[34]);
        // The larger value of each pair wins: 90 over 30 minutes, 7 over 3 hints used, and index
        // 50 over 40, raised to 51 by the save.
        Assert.Equal((90, 7, 51UL), (live.timeInGame, live.hintUsed, live.index));
        // The sound switch comes from the cloud copy although its index, 40, is below the local
        // 50, so the index does not decide whose choices are kept.
        Assert.Equal((9, false), (live.hint, live.isAudioOn));
    }

    [Fact]
    public void EqualRecordsChangeNothing()
    {
        var w = new World(Record(12, 40, 24), s => s.Bytes = UserDataFile.Encode(Record(12, 40, 24)));
        Assert.Equal(0, w.Fixture.DataFolder.Writes);
        Assert.Equal(0, w.Service.Commits);
        // Achievements are still reported when the records match. Distinct lets the same report be
        // sent more than once.
        Assert.Equal(["report " + w.Fixture.App.Main.achievements_id[24] + " 100"], w.Service.Calls.Where(c => c.StartsWith("report")).Distinct());
    }

    [Fact]
    public void AnEmptySavedGameReadsAsANewRecordAndTheLocalOneGoesUp()
    {
        var w = new World(Record(12, 3));
        Assert.Equal(12, w.Data.GetUserAllStarsAmount());
        Assert.Equal(12, w.InCloud.allStarsAmount);
        // The local index was 3, and the save that sends the record up makes it 4.
        Assert.Equal(4UL, w.InCloud.index);
        Assert.Equal(TimeSpan.FromMinutes(1), w.Service.TotalTimePlayed);
        Assert.StartsWith(GooglePlay.SavedAtPrefix, w.Service.Description);
    }

    [Fact]
    public void CloudBytesThatAreNoRecordKeepTheLocalRecordAndTheNextSaveReplacesThem()
    {
        var w = new World(Record(12, 3), s => s.Bytes = [1, 2, 3, 4, 5]);
        Assert.Equal(12, w.Data.GetUserAllStarsAmount());
        // The index is still 3, so the unreadable copy caused no save at the start.
        Assert.Equal(3UL, w.Data.GetUserData()!.index);
        Assert.Equal(0, w.Fixture.DataFolder.Writes);
        Assert.Single(w.Fixture.LogText.ToString().Split('\n'), l => l.Contains("cloud copy of the user record cannot be read"));

        // An ordinary save is enough to replace the bad bytes; InCloud could not decode them
        // before this.
        w.Fixture.Controller.SaveUser();
        w.Fixture.Host.Frames(4);
        Assert.Equal(12, w.InCloud.allStarsAmount);
    }

    [Fact]
    public void EachSaveRaisesThePlayedTimeByOneMinute()
    {
        var w = new World(Record(12, 3), s => s.TotalTimePlayed = TimeSpan.FromMinutes(41));
        Assert.Equal(TimeSpan.FromMinutes(42), w.Service.TotalTimePlayed); // the local record went up after the merge
        w.Fixture.Controller.SaveUser();
        // The frames let one save finish before the next begins, so each gets its own commit: 42
        // after the merge, then 43 and 44.
        w.Fixture.Host.Frames(4);
        w.Fixture.Controller.SaveUser();
        w.Fixture.Host.Frames(4);
        Assert.Equal(TimeSpan.FromMinutes(44), w.Service.TotalTimePlayed);
        Assert.Equal(3, w.Service.Commits);
        Assert.Equal(44, w.GooglePlay.DumpState()["playedTimeMinutes"]!.GetValue<double>());
    }

    /// <summary>
    /// Each row lets one step go wrong, in the order sign-in, open, read, and has the other answers
    /// succeed.
    /// </summary>
    public static TheoryData<string, bool, SavedGameStatus, SavedGameStatus> FailedAnswers => new()
    {
        { "sign-in refused", false, SavedGameStatus.Success, SavedGameStatus.Success },
        { "open fails", true, SavedGameStatus.Failed, SavedGameStatus.Success },
        { "read fails", true, SavedGameStatus.Success, SavedGameStatus.Failed },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void AFailedAnswerEndsTheOperationAndLeavesTheRecord(string @case, bool signIn, SavedGameStatus open, SavedGameStatus read)
    {
        // The cloud copy has far more stars and a higher index, so any part of it reaching the
        // local record would change the 12 stars checked below.
        var cloud = UserDataFile.Encode(Record(500, 90));
        var w = new World(Record(12, 3), s =>
        {
            s.SignInAnswer = signIn;
            s.OpenAnswer = open;
            s.ReadAnswer = read;
            s.Bytes = cloud;
        }, debug: true);
        Assert.Equal(12, w.Data.GetUserAllStarsAmount());
        Assert.Equal(0, w.Fixture.DataFolder.Writes);
        Assert.Empty(w.Service.Reported);
        // This check needs the debug build, since release builds show no "Load" toast in any case.
        Assert.DoesNotContain("Load", w.Toasts);
        // The merge is still owed to the next successful read.
        Assert.True(w.GooglePlay.isRestoreUserData, @case);
    }

    [Fact]
    public void DevelopmentBuildsSayLoadAndSaveReleaseBuildsDoNot()
    {
        var debug = new World(Record(12, 3), debug: true);
        Assert.Contains("Save", debug.Toasts); // the local record went up after the "Load"
        var release = new World(Record(12, 3));
        Assert.Empty(release.Toasts);

        // Equal records mean the start has nothing to commit, so the failed commit is the one from
        // the SaveUser call below.
        var failing = new World(Record(12, 40), s =>
        {
            s.Bytes = UserDataFile.Encode(Record(12, 40));
            s.CommitAnswer = SavedGameStatus.Failed;
        }, debug: true);
        failing.Fixture.Controller.SaveUser();
        failing.Fixture.Host.Frames(4);
        Assert.DoesNotContain("Save", failing.Toasts);
    }

    [Fact]
    public void OfflineAtTheStartNoSignInThenANetworkReturnActivatesAndSignsIn()
    {
        var w = new World(Record(12, 3), online: false);
        Assert.Equal(["activate"], w.Service.Calls);
        Assert.Contains("NoInternet", w.Toasts);

        // Gates stay shut while offline, even for a signed-in player.
        w.Service.IsAuthenticated = true;
        w.Fixture.Controller.SaveUser();
        w.Fixture.Controller.Social_AddAchievements();
        w.Fixture.Controller.Social_ShowAchievements();
        w.Fixture.Host.Frames(3);
        Assert.Equal(["activate"], w.Service.Calls);
        // Signed out again, so that the network's return has to go through signIn.
        w.Service.IsAuthenticated = false;

        // The network itself changes before the controller is told, because the gates must find it
        // reachable when the sign-in starts.
        w.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        w.Fixture.Controller.SetInternetReachability(true);
        w.Fixture.Host.Frames(6);
        // The first "activate" is from the start without a network, the second from the network's
        // return.
        Assert.Equal(["activate", "activate", "signIn", "open save_slot_1 UseLongestPlaytime", "read"], w.Service.Calls.Take(5));
        Assert.Equal(12, w.InCloud.allStarsAmount);
    }

    [Fact]
    public void WithoutASignedInPlayerNothingReachesTheService()
    {
        var w = new World(Record(12, 3), s => s.SignInAnswer = false);
        // Drops the calls made during the start, so the empty list below speaks only for the four
        // requests that follow.
        w.Service.Calls.Clear();
        w.Fixture.Controller.SaveUser();
        w.Fixture.Controller.Social_Load();
        w.Fixture.Controller.Social_AddAchievement(0);
        w.Fixture.Controller.Social_ShowAchievements();
        w.Fixture.Host.Frames(3);
        Assert.Empty(w.Service.Calls);
        Assert.DoesNotContain("social_achievements", w.Fixture.Analytics.Names);

        // The settings page's button signs in instead, and once signed in shows the achievements.
        w.Service.SignInAnswer = true;
        // The first press only signs in. The frames let the answer arrive, and the second press
        // then opens the achievements, so two presses give one screen.
        w.Fixture.Controller.Social_SignInOrShowAchievements();
        w.Fixture.Host.Frames(6);
        w.Fixture.Controller.Social_SignInOrShowAchievements();
        Assert.Equal(1, w.Service.AchievementScreens);
        Assert.Contains("social_achievements", w.Fixture.Analytics.Names);
    }

    [Fact]
    public void AnswersThatArriveAfterTheLevelPageIsGoneStillLandInTheRecord()
    {
        // A game without a local record opens on the level page, and the held answers keep the
        // sign-in pending while the player leaves it.
        var w = new World(null, s => s.HoldAnswers = true);
        Assert.Equal(["PageLocation"], w.Fixture.PageNames);
        w.Fixture.Controller.GoPageMenu();
        w.Fixture.Host.Frames(3);
        // The bytes are set before the answers are released, so the delayed read finds them: 150
        // stars, and index 30 raised to 31 by the save.
        w.Service.Bytes = UserDataFile.Encode(Record(150, 30));
        w.Service.ReleaseAnswers();
        w.Fixture.Host.Frames(6);
        Assert.Equal(150, w.Data.GetUserAllStarsAmount());
        Assert.Equal(31UL, w.OnDisk.index);
    }
}
