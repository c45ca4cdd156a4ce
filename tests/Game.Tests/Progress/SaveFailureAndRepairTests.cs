/*
 * Runs the whole game on an in-memory data folder and checks what saving does to the user record.
 * The first test starts from a file with values out of range and follows it through load, first
 * save and second save. The other two switch the folder's writes off and on and watch the toast,
 * the log, the marker and the stored file. Steps build on one another, because hints, log text and
 * write counts carry over from one save to the next.
 */
using Pairline.Game.Core;
using Pairline.Game.Progress;
using Pairline.Game.Screens;
using Pairline.Game.Tests.Screens;

namespace Pairline.Game.Tests.Progress;

/// <summary>The whole game: a record read with repairs keeps its original, a failed save is tried again.</summary>
public class SaveFailureAndRepairTests
{
    private static string[] Toasts(ScreensFixture f) =>
        f.Controller.Notifications!.GetComponent<Notifications>()!.GetKindsOnScreen().ToArray();

    [Fact]
    public void ARepairedRecordKeepsItsOriginalBeforeTheFirstSaveOverIt()
    {
        var f = new ScreensFixture();
        // The 7 is above the highest star value and reads back as 3, and the hint of -2 reads back
        // as 0. The raw bytes are kept to compare with the copy later.
        var original = new ReferenceRecord { LevelsStars = [0, 3, 7], LevelsMoves = [0, 5, 6], Hint = -2 }.Bytes();
        var usr = f.DataFolder.PathOf("usr");
        f.DataFolder.Files[usr] = original;
        f.Start();
        Assert.Equal([0, 3, 3], f.Data.GetUserLevelsStars());
        Assert.Equal(0, f.Data.GetUserHint());
        Assert.Single(f.DataFolder.Files); // nothing is written before a save

        f.Controller.SaveUser();
        // The single match is returned as the key, so this proves there is just one copy and also
        // finds its name.
        var copy = Assert.Single(f.DataFolder.Files.Keys, k => k.StartsWith(usr + ".repaired-", StringComparison.Ordinal));
        Assert.Equal(original, f.DataFolder.Files[copy]);
        var line = Assert.Single(f.LogText.ToString().Split('\n'), l => l.Contains("repaired-"));
        Assert.Contains("star value", line);
        Assert.Contains("hint was -2", line);
        // Decoding the new file into an empty list shows that the repaired values were written: a
        // damaged value left in it would add an entry.
        var saved = new List<string>();
        Assert.Equal([0, 3, 3], UserDataFile.Decode(f.DataFolder.Files[usr], saved).levels_stars);
        Assert.Empty(saved);

        // Two files remain, the record and its copy. A copy per save would make three.
        f.Controller.SaveUser(); // the copy is made once
        Assert.Equal(2, f.DataFolder.Files.Count);
    }

    [Fact]
    public void AFailedSaveIsToldOnceAndTriedAgainEachMinuteAndAtClose()
    {
        var f = new ScreensFixture(ScreensFixture.Returning()).Start();
        var usr = f.DataFolder.PathOf("usr");
        // Later checks read the log from this position, so lines written during the start do not
        // count.
        var log = f.LogText.Length;
        f.DataFolder.FailWrites = true;

        f.Data.IncrementHint(3);
        f.Controller.SaveUser();
        Assert.Contains("SaveFailed", Toasts(f));
        var toast = f.Controller.Notifications!.GetComponent<Notifications>()!.GetNotification("SaveFailed")!;
        Assert.Equal("Progress could not be saved: disk full", f.TextOf(toast.TextUI!));
        f.Controller.SaveUser();
        // In 130 seconds the minute's retry comes due twice. With the second manual save, that
        // makes several failures for one reason, yet only one log line is expected.
        f.Host.Seconds(130);
        var line = Assert.Single(f.LogText.ToString()[log..].Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("progress could not be saved: disk full", line);

        // The disk has room again: the minute's retry writes the live record.
        f.DataFolder.FailWrites = false;
        // No save is called below, so a higher count after 61 seconds can only come from the
        // retry. The hint it stores is 5 + 3 = 8.
        var writes = f.DataFolder.Writes;
        f.Host.Seconds(61);
        Assert.True(f.DataFolder.Writes > writes);
        Assert.Equal(8, UserDataFile.Decode(f.DataFolder.Files[usr]).hint);

        // Failing again is news again; closing the game tries once more.
        f.DataFolder.FailWrites = true;
        f.Data.IncrementHint(1);
        f.Controller.SaveUser();
        // Writes work again before closing and no game time passes in between, so the 9 hints (8 +
        // 1) reach the file through the close and not through a retry.
        f.DataFolder.FailWrites = false;
        f.App.Close();
        Assert.Equal(9, UserDataFile.Decode(f.DataFolder.Files[usr]).hint);
        writes = f.DataFolder.Writes;
        f.App.Close(); // nothing left to write
        Assert.Equal(writes, f.DataFolder.Writes);
    }

    [Fact]
    public void AFailedSaveStaysInViewAcrossPagesUntilASaveSucceedsAndANewReasonIsToldAgain()
    {
        var f = new ScreensFixture(ScreensFixture.Returning()).Start();
        var log = f.LogText.Length;
        f.DataFolder.FailWrites = true;
        f.Controller.SaveUser();
        Assert.Equal("disk full", f.Controller.SaveFailedMarkerReason);
        var marker = f.Controller.SaveFailedMarker!;

        // Pages come and go (a level, the menu) and toasts slide away: the marker stays.
        f.Controller.GoPageLocationByParameters(5, 5, true, LevelOrigin.Menu);
        f.Host.Seconds(2);
        f.Controller.GoPageMenu();
        f.Host.Seconds(70); // the minute's retry fails the same way: not told again
        Assert.True(marker.ActiveInHierarchy);
        Assert.Contains("Progress could not be saved: disk full", marker.GetComponentInChildren<Pairline.Engine.Text>()!.Content);
        Assert.Single(f.LogText.ToString()[log..].Split('\n'), l => l.Contains("could not be saved"));

        // A changed reason counts as a new failure: the toast returns, and the log then holds two
        // lines, one for each reason.
        f.DataFolder.FailReason = "permission denied";
        f.Controller.SaveUser();
        Assert.Contains("SaveFailed", Toasts(f));
        Assert.Equal(2, f.LogText.ToString()[log..].Split('\n').Count(l => l.Contains("could not be saved")));
        Assert.Contains("permission denied", marker.GetComponentInChildren<Pairline.Engine.Text>()!.Content);

        // One successful save hides the marker and clears its reason.
        f.DataFolder.FailWrites = false;
        f.Controller.SaveUser();
        Assert.False(marker.ActiveInHierarchy);
        Assert.Null(f.Controller.SaveFailedMarkerReason);
    }
}
