/*
 * Carries one shop lot through a rewarded video, from request to outcome. Start must run first,
 * since it fetches the advertising service and subscribes to its answers. Show then stores the lot
 * and starts the video, and OnAdsFinished later reads that stored lot to send an analytics event
 * and call the matching Shop method.
 */
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Services;

/// <summary>
/// Plays the rewarded video of a lot through the advertising service and tells the shop how it ended.
/// Lives for the whole run; the service's answers come back on the main thread.
/// </summary>
public class RewardedVideo1 : Common, IAdsListener
{
    private string placementID = "RewardedVideo1";
    /// <summary>
    /// Kept between Show and OnAdsFinished because the service's answer names only the placement,
    /// not the lot.
    /// </summary>
    private int lotIndex;

    private IAdvertising? ads;

    protected override void Start()
    {
        ads = main.Platform.Get<IAdvertising>();
        ads?.AddListener(this);
    }

    public void SetLotIndex(int lotIndex) => this.lotIndex = lotIndex;

    public void Show(int lotIndex)
    {
        // Must precede the event, as Parameters reads the stored index.
        SetLotIndex(lotIndex);
        Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.ADSStart, Parameters());
        if (ads == null)
        {
            Scene.Log("rewarded video: no advertising service");
            return;
        }
        ads.Show(placementID);
    }

    public void OnAdsReady(string placementId)
    {
        if (placementId == placementID)
        {
            Session.SetIsRewardedVideo1Ready(true);
        }
    }

    public void OnAdsStarted(string placementId)
    {
    }

    public void OnAdsError(string message)
    {
    }

    public void OnAdsFinished(string placementId, AdsShowResult result)
    {
        // Without this check, another placement's result would be settled against the stored lot.
        if (placementId != placementID)
        {
            return;
        }
        switch (result)
        {
            case AdsShowResult.Failed:
                Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.ADSFailure, Parameters());
                Shop.ADSErrorProduct(lotIndex);
                break;
            // A skip maps to ADSFailureProduct, whereas a failed video maps to ADSErrorProduct.
            case AdsShowResult.Skipped:
                Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.ADSSkipped, Parameters());
                Shop.ADSFailureProduct(lotIndex);
                break;
            case AdsShowResult.Finished:
                Feedback.SendAnalyticsCustomEvent(AnalyticsEvent.ADSSuccess, Parameters());
                Shop.ADSSuccessProduct(lotIndex);
                break;
        }
    }

    /// <summary>
    /// An index outside the shop table yields an empty id.
    /// </summary>
    private Dictionary<string, object> Parameters() => new()
    {
        ["type"] = "purchase",
        ["id"] = Shop.GetLotID(lotIndex),
    };
}
