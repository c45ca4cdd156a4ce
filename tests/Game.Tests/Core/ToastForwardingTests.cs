/*
 * Checks that the controller's named toast methods clear other toasts and then show their own, and
 * that they are harmless when no toast manager exists. Each test sets the controller's
 * TemplateNotifications before the first frame, runs that frame, and then calls the controller.
 * RecordingToasts stands in as the manager and holds the evidence.
 */
using Pairline.Game.Core;

namespace Pairline.Game.Tests.Core;

public class ToastForwardingTests
{
    /// <summary>
    /// "AchievementsTime" is here to survive each call through the "Achievements" prefix rule; the
    /// others must go unless they are the kind being shown.
    /// </summary>
    private static readonly string[] Before = ["AchievementsTime", "Save", "NoInternet", "BoughtSuccess", "ADSError"];

    public static TheoryData<string, Action<Controller>, string> Named => new()
    {
        { "NoInternet", c => c.NotificationNoInternet(), "AchievementsTime,NoInternet" },
        { "Save", c => c.NotificationSave(), "AchievementsTime,Save" },
        { "Load", c => c.NotificationLoad(), "AchievementsTime,Load" },
        { "ADSIsNotReady", c => c.NotificationADSIsNotReady(), "AchievementsTime,ADSIsNotReady" },
        { "ADSError", c => c.NotificationADSError(), "AchievementsTime,ADSError" },
        // These two never spare their own kind: they always come in afresh.
        { "BoughtSuccess", c => c.NotificationBoughtSuccess(), "AchievementsTime,BoughtSuccess" },
        { "BoughtFail", c => c.NotificationBoughtFail(), "AchievementsTime,BoughtFail" },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void NamedToastHidesTheOthersThenShowsItself(string kind, Action<Controller> show, string after)
    {
        var h = new CoreHarness(beforeFirstFrame: app => app.Controller.TemplateNotifications = RecordingToasts.Template());
        h.Host.Frame();
        var toasts = (RecordingToasts)h.Controller.notifications!;
        // Filled directly rather than through Show, so Shown stays empty and must afterwards hold
        // exactly the one kind requested.
        toasts.OnScreen.AddRange(Before);

        show(h.Controller);

        Assert.Equal(after.Split(','), toasts.OnScreen);
        Assert.Equal([kind], toasts.Shown);
        // Notifications is the object made from the template, while the lower-case notifications
        // is its component.
        Assert.Equal("Notifications", h.Controller.Notifications!.Name);
        Assert.Same(h.Controller.Layers[3], h.Controller.Notifications.Parent);
    }

    [Fact]
    public void WithoutAToastManagerEveryToastOperationDoesNothing()
    {
        var h = new CoreHarness(beforeFirstFrame: app => app.Controller.TemplateNotifications = null);
        h.Host.Frame();
        Assert.Null(h.Controller.notifications);
        h.Controller.ShowNotification("NoFilled", 0, 0, false, null);
        h.Controller.HideAnimNotificationsExcept(["Achievements"]);
        h.Controller.NotificationNoInternet();
        h.Controller.HideNotifications();
        var dump = System.Text.Json.Nodes.JsonNode.Parse(h.App.DumpStateJson())!;
        // The dump must still carry a "toasts" array, only empty, when there is no manager.
        Assert.Empty(dump["toasts"]!.AsArray());
    }
}
