using Pairline.Game.Services;

namespace Pairline.Game.Core;

// Analytics: every event goes through here; a debug build sends nothing.
public partial class Controller
{
    private static readonly Dictionary<string, object> NoParameters = new();

    public void SendAnalyticsCustomEvent(AnalyticsEvent customEvent) => SendAnalytics(customEvent.Name, NoParameters);

    public void SendAnalyticsCustomEvent(AnalyticsEvent customEvent, Dictionary<string, object> eventData) =>
        SendAnalytics(customEvent.Name, eventData);

    /// <summary>"page_visit" with "page" first, then any further parameters.</summary>
    public void SendPageVisit(string page, params (string Key, object Value)[] more) =>
        SendAnalyticsCustomEvent(AnalyticsEvent.PageVisit, Analytics.Params([("page", page), .. more]));

    private void SendAnalytics(string name, Dictionary<string, object> parameters)
    {
        // The first event is sent before the controller has found its configuration component.
        var platform = (main ?? Main?.GetComponent<Main>())?.Platform;
        if (platform == null || platform.Build.IsDebugBuild)
        {
            return;
        }
        try
        {
            platform.Analytics.Send(name, parameters);
        }
        catch (Exception e)
        {
            Log($"analytics event {name} not sent: {e.Message}");
        }
    }
}
