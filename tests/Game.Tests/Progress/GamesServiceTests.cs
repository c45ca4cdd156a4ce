/*
 * Runs the whole game over a fake games service and follows the cloud copy of the user record
 * through sign-in, open, read, merge and commit. World prepares the local record, the service's
 * answers, the network and the build type, then starts the game and steps enough frames for the
 * start-up chain to finish. Tests then compare the live record in Data, the file on disk and the
 * bytes in the cloud. The answers take frames to arrive, so a test that triggers another operation
 * must step the host before it looks at the result.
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
        /// The order matters: the service is configured and registered, and the network and build
        /// type are set, before Start, because activation, sign-in and the first read happen during
        /// start-up and the ten frames after it.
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
        /// Decodes the file anew at each use, so it shows what was really written and not the live
        /// object. InCloud does the same with the service's bytes.
        /// </summary>
        public UserData OnDisk => UserDataFile.Decode(Fixture.DataFolder.Files[Fixture.DataFolder.PathOf("usr")]);
        public UserData InCloud => UserDataFile.Decode(Service.Bytes);
        public string[] Toasts => Fixture.Controller.notifications!.DumpState().AsArray().Select(n => n!.GetValue<string>()).ToArray();
    }

    /// <summary>
    /// Builds on the fixture's returning player and sets only the two values the merge compares,
    /// stars and index, plus the flags to be reported.
    /// </summary>
    private static UserData Record(int stars, ulong index, params int[] achievements)
    {
        var user = ScreensFixture.Returning();
        user.allStarsAmount = stars;
        user.index = index;
        foreach (var a in achievements)
        {
            user.achievements[a] = true;
        }
        return user;
    }

    // local stars, local index, cloud stars, cloud index, expected stars, expected index after, saved
    public static TheoryData<int, ulong, int, ulong, int, ulong, bool> MergeCases => new()
    {
        { 120, 9, 150, 30, 150, 31, true },     // the cloud has more stars: it becomes the live record
        { 150, 9, 120, 30, 150, 10, true },     // the local record has more stars: it goes up
        { 120, 40, 120, 35, 120, 41, true },    // same stars, the local record saved more often
        { 120, 35, 120, 40, 120, 41, true },    // same stars, the cloud saved more often
        { 120, 5, 120, ulong.MaxValue - 1, 120, ulong.MaxValue, true }, // the index compares unsigned
        { 120, 40, 120, 40, 120, 40, false },   // a tie changes nothing
    };

    /// <summary>
    /// More stars win whatever the index; equal stars are decided by the higher index; a full tie
    /// writes nothing. The winner is then saved, which adds one: cloud index 30 ends as 31, local
    /// index 9 as 10. Read as a signed number, ulong.MaxValue - 1 would be -2 and lose to 5, so
    /// that row fails if the comparison is signed.
    /// </summary>
    [Theory]
    [MemberData(nameof(MergeCases))]
    public void TheReadAfterSignInMergesByStarsThenIndex(int localStars, ulong localIndex,
        int cloudStars, ulong cloudIndex, int stars, ulong index, bool saved)
    {
        var cloud = Record(cloudStars, cloudIndex, 24);
        // The local record has flag 34 on top of the shared 24, so the two sides are
        // distinguishable by their achievements as well.
        var w = new World(Record(localStars, localIndex, 24, 34), s => s.Bytes = UserDataFile.Encode(cloud));

        // Looks at the first four calls only, since what follows, such as a commit, depends on the
        // case.
        Assert.Equal(["activate", "signIn", "open save_slot_1 UseLongestPlaytime", "read"], w.Service.Calls.Take(4));
        Assert.Equal(stars, w.Data.GetUserAllStarsAmount());
        Assert.Equal(index, w.Data.GetUserData()!.index);
        // The flag stands for a merge still owed. It has to be cleared even after a tie, or a
        // later read would merge again.
        Assert.False(w.GooglePlay.isRestoreUserData);
        if (saved)
        {
            // Live record, file and cloud must end with the same index. A second save anywhere in
            // the merge would push them past the expected number or raise the commit count.
            Assert.Equal(index, w.OnDisk.index);
            Assert.Equal(1, w.Service.Commits);
            Assert.Equal(index, w.InCloud.index);
            Assert.Equal(stars, w.InCloud.allStarsAmount);
        }
        else
        {
            Assert.Equal(0, w.Fixture.DataFolder.Writes);
            Assert.Equal(0, w.Service.Commits);
        }
        // Every unlocked flag of the live record is reported again after the read, tie or not.
        var live = w.Data.GetUserAchievements();
        // Built from the live record, so the expectation follows whichever side won the merge.
        // Repeated reports are dropped by Distinct, but the order by flag index still has to
        // match.
        var expected = Enumerable.Range(0, live.Length).Where(i => live[i]).Select(i => w.Fixture.App.Main.achievements_id[i]);
        Assert.Equal(expected, w.Service.Reported.Distinct());
    }

    [Fact]
    public void AnEmptySavedGameReadsAsANewRecordAndTheLocalOneGoesUp()
    {
        // The service is left without bytes. That counts as a record with nothing in it, so 12
        // local stars win and the save takes the index from 3 to 4.
        var w = new World(Record(12, 3));
        Assert.Equal(12, w.Data.GetUserAllStarsAmount());
        Assert.Equal(12, w.InCloud.allStarsAmount);
        Assert.Equal(4UL, w.InCloud.index);
        Assert.Equal(TimeSpan.FromMinutes(1), w.Service.TotalTimePlayed);
        Assert.StartsWith(GooglePlay.SavedAtPrefix, w.Service.Description);
    }

    [Fact]
    public void CloudBytesThatAreNoRecordKeepTheLocalRecordAndTheNextSaveReplacesThem()
    {
        var w = new World(Record(12, 3), s => s.Bytes = [1, 2, 3, 4, 5]);
        Assert.Equal(12, w.Data.GetUserAllStarsAmount());
        // The index stays at 3, unlike with an empty saved game: unreadable bytes lead to no merge
        // and so to no save at start-up.
        Assert.Equal(3UL, w.Data.GetUserData()!.index);
        Assert.Equal(0, w.Fixture.DataFolder.Writes);
        Assert.Single(w.Fixture.LogText.ToString().Split('\n'), l => l.Contains("cloud copy of the user record cannot be read"));

        // An ordinary save does not depend on the failed read, and afterwards the cloud bytes
        // decode again.
        w.Fixture.Controller.SaveUser();
        w.Fixture.Host.Frames(4);
        Assert.Equal(12, w.InCloud.allStarsAmount);
    }

    [Fact]
    public void EachSaveRaisesThePlayedTimeByOneMinute()
    {
        // Starts at 41 minutes with no cloud record, so the start-up merge commits once and gives
        // 42. The two saves below make 43 and 44, three commits in all.
        var w = new World(Record(12, 3), s => s.TotalTimePlayed = TimeSpan.FromMinutes(41));
        Assert.Equal(TimeSpan.FromMinutes(42), w.Service.TotalTimePlayed); // the local record went up after the merge
        w.Fixture.Controller.SaveUser();
        w.Fixture.Host.Frames(4);
        w.Fixture.Controller.SaveUser();
        w.Fixture.Host.Frames(4);
        Assert.Equal(TimeSpan.FromMinutes(44), w.Service.TotalTimePlayed);
        Assert.Equal(3, w.Service.Commits);
        // GooglePlay's own count must agree with the total it sent to the service.
        Assert.Equal(44, w.GooglePlay.DumpState()["playedTimeMinutes"]!.GetValue<double>());
    }

    /// <summary>
    /// Each row breaks one step and leaves the later answers at Success, so a flow that wrongly
    /// carried on would go through and show up in the assertions.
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
        // With 500 stars at index 90 this copy would win any merge, so a live record that still
        // has 12 stars proves the cloud data was not applied.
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
        // Achievements are reported after a successful read, so a chain that breaks off earlier
        // reports none.
        Assert.Empty(w.Service.Reported);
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

        // Both sides hold 12 stars at index 40, so start-up commits nothing. The only commit is
        // then the one requested below, and its failure must keep the toast away.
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
        // Activation does not wait for a network; signing in does.
        Assert.Equal(["activate"], w.Service.Calls);
        Assert.Contains("NoInternet", w.Toasts);

        // Gates stay shut while offline, even for a signed-in player.
        w.Service.IsAuthenticated = true;
        w.Fixture.Controller.SaveUser();
        w.Fixture.Controller.Social_AddAchievements();
        w.Fixture.Controller.Social_ShowAchievements();
        w.Fixture.Host.Frames(3);
        Assert.Equal(["activate"], w.Service.Calls);
        // The player is signed out again so that the returning network has to go through a real
        // sign-in.
        w.Service.IsAuthenticated = false;

        // The network is made reachable before Data is told, so the steps that follow find a
        // connection whichever of the two they ask.
        w.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        w.Data.SetInternetReachability(true);
        w.Fixture.Host.Frames(6);
        // Activation is repeated when the network returns, then the usual chain runs from sign-in
        // to read.
        Assert.Equal(["activate", "activate", "signIn", "open save_slot_1 UseLongestPlaytime", "read"], w.Service.Calls.Take(5));
        // The save tried offline never reached the cloud, so this copy comes from the merge after
        // the late sign-in.
        Assert.Equal(12, w.InCloud.allStarsAmount);
    }

    [Fact]
    public void WithoutASignedInPlayerNothingReachesTheService()
    {
        var w = new World(Record(12, 3), s => s.SignInAnswer = false);
        // Drops the calls made during start-up, including the refused sign-in, so the empty list
        // below speaks only of the four requests that follow.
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
        w.Fixture.Controller.Social_SignInOrShowAchievements();
        w.Fixture.Host.Frames(6);
        w.Fixture.Controller.Social_SignInOrShowAchievements();
        // Two presses but one screen: the first press only signed in, the second found a signed-in
        // player and showed the achievements.
        Assert.Equal(1, w.Service.AchievementScreens);
        Assert.Contains("social_achievements", w.Fixture.Analytics.Names);
    }

    [Fact]
    public void AnswersThatArriveAfterTheLevelPageIsGoneStillLandInTheRecord()
    {
        // A new player starts directly on the level page, and held answers keep the cloud chain
        // pending while that page is replaced by the menu.
        var w = new World(null, s => s.HoldAnswers = true);
        Assert.Equal(["PageLocation"], w.Fixture.PageNames);
        w.Fixture.Controller.GoPageMenu();
        w.Fixture.Host.Frames(3);
        // The bytes are put in place before the answers are released, so the delayed read delivers
        // this record. It wins by stars and is saved with index 30 + 1 = 31.
        w.Service.Bytes = UserDataFile.Encode(Record(150, 30));
        w.Service.ReleaseAnswers();
        w.Fixture.Host.Frames(6);
        Assert.Equal(150, w.Data.GetUserAllStarsAmount());
        Assert.Equal(31UL, w.OnDisk.index);
    }
}
