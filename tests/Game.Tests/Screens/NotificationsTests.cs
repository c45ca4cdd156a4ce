/*
 * Drives toasts through the page controller of a running game and checks what the player sees and
 * hears. The controller passes requests to the manager, which owns the toasts by kind and places
 * them on screen. Tests show or hide kinds, let scene time pass, and then read the list of visible
 * kinds, the audio calls, the texts and the rectangles. Several checks run without a frame in
 * between, to separate immediate effects from animated ones.
 */
using Pairline.Engine;
using Pairline.Game.Screens;
using Pairline.Game.Tests.Play;

namespace Pairline.Game.Tests.Screens;

/// <summary>The toast manager inside the running game.</summary>
public class NotificationsTests
{
    private sealed class Game
    {
        // A started game (sound on), sitting on a level page.
        public readonly CoreHarness H = new PlayHarness(5, PlayHarness.ThreeRows, 3, 3).Core;

        /// <summary>
        /// The controller's field is cast to the concrete manager, because the tests need members
        /// such as GetKindsOnScreen and GetNotification.
        /// </summary>
        public Notifications Manager => (Notifications)H.Controller.notifications!;
        public string[] OnScreen => Manager.GetKindsOnScreen().ToArray();
        /// <summary>
        /// Compares whole tuples, so other audio operations on the same sound are not counted.
        /// </summary>
        public int Played(string sound) => H.Host.Audio.Calls.Count(c => c == ("play", sound));
    }

    [Theory]
    [InlineData("NoFilled", "NoFill", "All pairs are joined, but some cells are still empty")]
    [InlineData("BoughtFail", "NoBuy", "Watch the video to the end to earn a hint")]
    [InlineData("BoughtSuccess", "Buy", "You earned a hint!")]
    [InlineData("Tutorial", "NoWork", "The tutorial can be replayed from the settings")]
    [InlineData("ADSIsNotReady", "NoADS", "The video is not ready yet. Try again in a moment")]
    [InlineData("ADSError", "NoADS", "The video could not be played")]
    [InlineData("NoInternet", "NoWork", "No internet connection")]
    [InlineData("Save", "NoWork", "Progress saved to the cloud")]
    [InlineData("Load", "NoWork", "Progress loaded from the cloud")]
    public void EachMessageKindPlaysItsSoundAndSlidesInWithItsText(string kind, string sound, string text)
    {
        var g = new Game();
        g.H.Controller.ShowNotification(kind, 0, 0, false, null);
        // The sound is due with the call itself, before a frame has run.
        Assert.Equal(1, g.Played(sound));
        // Sliding in takes about 0.2 seconds, so after 0.3 the toast rests, well before its three
        // seconds are over.
        g.H.Host.Seconds(0.3);
        Assert.Equal([kind], g.OnScreen);
        var message = g.Manager.GetNotification(kind)!.TextUI;
        Assert.Equal(text, message.GetComponent<Text>()!.Content);
        // Looks for a draw command from this very text object; correct content alone would not
        // prove that it is visible.
        Assert.Contains(g.H.Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Source == message);
        // The state dump must list the same toast, and no other, under "toasts".
        Assert.Equal($"[\"{kind}\"]", System.Text.Json.Nodes.JsonNode.Parse(g.H.App.DumpStateJson())!["toasts"]!.ToJsonString());
    }

    [Fact]
    public void TwoKindsOnScreenStackInsteadOfCoveringEachOtherAndCloseUpWhenOneGoes()
    {
        var g = new Game();
        // After the tutorial: its achievement card, then the replay message.
        g.H.Controller.ShowNotification("AchievementsLevel", 1, 1, true, null);
        g.H.Host.Seconds(0.2);
        g.H.Controller.ShowNotification("Tutorial", 0, 0, false, null);
        g.H.Host.Seconds(0.5);
        // The message comes first although it was shown second, so this list does not follow the
        // order of showing.
        Assert.Equal(["Tutorial", "AchievementsLevel"], g.OnScreen);
        var card = g.Manager.GetNotification("AchievementsLevel")!;
        var message = g.Manager.GetNotification("Tutorial")!;
        var cardBox = card.GameObject.Rect!.WorldRect();
        var messageBox = message.GameObject.Rect!.WorldRect();
        // The first rests on the rest line, the second under it (y upwards), the timing untouched.
        Assert.Equal(-192f, card.Position.Y);
        // Both toasts report the same logical height. Stacking moves the rectangle and leaves
        // Position alone, so the movement and its timing work as they do for a single toast.
        Assert.Equal(-192f, message.Position.Y);
        // With y pointing up, the top edge of the message is Y + Height and must lie at least
        // StackGap below the card's lower edge; 0.01 allows for rounding.
        Assert.True(messageBox.Y + messageBox.Height <= cardBox.Y - Notifications.StackGap + 0.01f,
            $"the message ({messageBox}) overlaps the card ({cardBox})");

        g.H.Controller.HideAnimNotification("AchievementsLevel");
        g.H.Host.Seconds(0.6);
        Assert.Equal(["Tutorial"], g.OnScreen);
        // Once the card has gone, the stacking offset must shrink to nothing, so the rectangle is
        // back on the rest line.
        Assert.Equal(-192f, message.GameObject.Rect!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AnUnknownKindShowsNothing()
    {
        var g = new Game();
        // An unknown kind is ignored without an exception, so callers need not check the name
        // first.
        g.H.Controller.ShowNotification("Nothing", 1, 2, true, null);
        g.H.Host.Seconds(0.3);
        Assert.Empty(g.OnScreen);
    }

    [Fact]
    public void AnAchievementToastShowsItsCardWithoutASoundAndRerunsItsCallback()
    {
        var g = new Game();
        var reported = 0;
        g.H.Controller.ShowNotification("AchievementsLevel", 2, 100, true, () => reported++);
        var before = g.H.Host.Audio.Calls.Count;
        g.H.Controller.ShowNotification("AchievementsLevel", 2, 100, true, () => reported++);
        // Showing the card again adds no audio call of any sort, unlike the message kinds, which
        // each play a sound.
        Assert.Equal(before, g.H.Host.Audio.Calls.Count);
        g.H.Host.Seconds(0.3);
        var list = g.H.Host.DrawList;
        Assert.True(list.HasText("100 levels completed"));
        Assert.True(list.HasText("Achievement unlocked"));
        var card = g.Manager.Achievements_Level;
        // The second argument picks the icon on the card, and the third, here 100, appears in its
        // description.
        Assert.True(card.GameObject.Find("level_2_elem_ico_on_UI")!.ActiveSelf);
        Assert.False(card.GameObject.Find("level_1_elem_ico_on_UI")!.ActiveSelf);
        Assert.True(card.GameObject.Find("level_elem_bg_on_UI")!.ActiveSelf);
        Assert.False(card.GameObject.Find("level_elem_have_UI")!.ActiveSelf);

        // A locked card shows its progress; the same toast is reused and redrawn.
        g.H.Controller.ShowNotification("AchievementsLevel", 1, 20, false, () => reported++);
        // No frame has run since the call, so the redraw happens inside it; the icon of the
        // earlier position must be switched off or two would overlap.
        Assert.True(card.GameObject.Find("level_1_elem_ico_off_UI")!.ActiveSelf);
        Assert.False(card.GameObject.Find("level_2_elem_ico_on_UI")!.ActiveSelf);
        Assert.Equal("Complete 20 levels", card.GameObject.Find("level_elem_descr_off_UI")!.GetComponent<Text>()!.Content);
        Assert.Equal("0 / 20", card.GameObject.Find("level_elem_have_UI")!.GetComponent<Text>()!.Content);

        g.H.Controller.HideNotification("AchievementsLevel");
        // Three calls to Show passed a callback, yet one hide runs one of them: a new callback
        // replaces the last and does not add to it.
        Assert.Equal(1, reported);
        g.H.Controller.HideAnimNotifications();
        g.H.Host.Frame();
        // The toast is already hidden, but an animated hide still takes a step and runs the kept
        // callback again, so callbacks must tolerate repeats.
        Assert.Equal(2, reported);
    }

    /// <summary>
    /// The word Achievements in an exception list spares the achievement kinds as a group, and
    /// naming a kind that is not on screen, such as Save, does not bring it up. The last two rows
    /// are compound operations: they clear the plain messages, spare achievements and show their
    /// own toast.
    /// </summary>
    public static TheoryData<string, string[]> Sparing => new()
    {
        // operation, kinds left on screen of NoFilled, NoInternet, AchievementsStar
        { "HideAll", [] },
        { "HideAllExcept NoInternet", ["NoInternet"] },
        { "HideAllExcept Achievements", ["AchievementsStar"] },
        { "HideAllExcept Achievements,Save", ["AchievementsStar"] },
        { "HideAllExcept Achievements,NoFilled", ["NoFilled", "AchievementsStar"] },
        { "Hide NoInternet", ["NoFilled", "AchievementsStar"] },
        { "NotificationSave", ["AchievementsStar", "Save"] },
        { "NotificationBoughtSuccess", ["BoughtSuccess", "AchievementsStar"] },
    };

    [Theory]
    [MemberData(nameof(Sparing))]
    public void TheHideFamilySparesTheKindsNamedAndAchievementsStandsForAllFour(string operation, string[] left)
    {
        var g = new Game();
        var c = g.H.Controller;
        foreach (var kind in new[] { "NoFilled", "NoInternet" })
        {
            c.ShowNotification(kind, 0, 0, false, null);
        }
        // An achievement toast is on screen in each row, so each operation shows whether it spares
        // that group.
        c.ShowNotification("AchievementsStar", 1, 10, true, null);
        g.H.Host.Seconds(0.3);
        var parts = operation.Split(' ');
        switch (parts[0])
        {
            case "HideAll": c.HideNotifications(); break;
            case "HideAllExcept": c.HideNotificationsExcept(parts[1].Split(',')); break;
            case "Hide": c.HideNotification(parts[1]); break;
            case "NotificationSave": c.NotificationSave(); break;
            case "NotificationBoughtSuccess": c.NotificationBoughtSuccess(); break;
        }
        // Removed at once: nothing of them is left on screen in the same frame.
        Assert.Equal(left.OrderBy(k => k), g.OnScreen.OrderBy(k => k));

        // The animated forms slide out instead.
        c.ShowNotification("NoFilled", 0, 0, false, null);
        g.H.Host.Seconds(0.3);
        c.HideAnimNotificationsExcept("Achievements");
        g.H.Host.Frame();
        // After one frame the toast is still sliding; an immediate hide would have removed it
        // already.
        Assert.Contains("NoFilled", g.OnScreen);
        // Sliding out takes under 0.1 seconds, so 0.2 is enough for it to finish.
        g.H.Host.Seconds(0.2);
        Assert.DoesNotContain("NoFilled", g.OnScreen);
        // The achievement toast must be there exactly if the first operation left it. Less than a
        // second has passed since it was shown, so its own rest cannot have ended.
        Assert.Equal(left.Contains("AchievementsStar"), g.OnScreen.Contains("AchievementsStar"));
    }
}
