using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Analytics: forwarded to the feedback service.
public partial class Controller
{
    /// <summary>Sounds, toasts and analytics events.</summary>
    public override Feedback Feedback => feedback ??= new Feedback(() => audio, () => notifications,
        // The first event is sent before the controller has found its configuration component.
        () => (main ?? Main?.GetComponent<Main>())?.Platform, Log);

    private Feedback? feedback;

    public void SendAnalyticsCustomEvent(AnalyticsEvent customEvent) => Feedback.SendAnalyticsCustomEvent(customEvent);

    public void SendAnalyticsCustomEvent(AnalyticsEvent customEvent, Dictionary<string, object> eventData) =>
        Feedback.SendAnalyticsCustomEvent(customEvent, eventData);

    /// <summary>"page_visit" with "page" first, then any further parameters.</summary>
    public void SendPageVisit(string page, params (string Key, object Value)[] more) => Feedback.SendPageVisit(page, more);
}
