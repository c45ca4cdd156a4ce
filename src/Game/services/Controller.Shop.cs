using Pairline.Game.Services;

namespace Pairline.Game.Core;

// The hint page's flows: a lot is paid by a rewarded video; a video watched to the end grants its hints.
public partial class Controller
{
    public string GetLotID(int lotIndex) => main.SHOP_DATA_ID.ElementAtOrDefault(lotIndex) ?? "";

    public string GetLotType(int lotIndex) => main.SHOP_DATA_type.ElementAtOrDefault(lotIndex) ?? "";

    public bool IsLotPaidByAds(int lotIndex) => main.SHOP_DATA_price_ads.ElementAtOrDefault(lotIndex);

    /// <summary>
    /// Whether the lot is listed: enabled, on one of the two tabs, and the device not known to be offline
    /// (which shows "NoInternet"). A lot the table does not hold in every column is never listed.
    /// </summary>
    public bool IsLotListed(int lotIndex)
    {
        if (lotIndex < 0 || lotIndex >= main.SHOP_DATA_ID.Length || lotIndex >= main.SHOP_DATA_isEnabled.Length
            || lotIndex >= main.SHOP_DATA_type.Length || lotIndex >= main.SHOP_DATA_page.Length
            || lotIndex >= main.SHOP_DATA_price_ads.Length || lotIndex >= main.SHOP_DATA_hints.Length)
        {
            return false;
        }
        if (!main.SHOP_DATA_isEnabled[lotIndex] || TryShowNotificationNoInternet())
        {
            return false;
        }
        return main.SHOP_DATA_page[lotIndex] is "packs" or "hints";
    }

    public void Buy(int lotIndex)
    {
        SetInternetReachability(true);
        if (TryShowNotificationNoInternet() || !IsLotListed(lotIndex))
        {
            return;
        }
        if (!IsLotPaidByAds(lotIndex))
        {
            return;
        }
        if (data.GetIsRewardedVideo1Ready())
        {
            RewardedVideoPlay(lotIndex);
        }
        else if (!TryShowNotificationNoInternet())
        {
            NotificationADSIsNotReady();
        }
    }

    public void RewardedVideoPlay(int lotIndex)
    {
        if (rewardedVideo1 is RewardedVideo1 video)
        {
            video.Show(lotIndex);
        }
        else
        {
            Log("RewardedVideoPlay: there is no rewarded-video component");
        }
    }

    /// <summary>The video was watched to the end.</summary>
    public void ADSSuccessProduct(int lotIndex)
    {
        var hints = main.SHOP_DATA_hints.ElementAtOrDefault(lotIndex);
        if (hints > 0)
        {
            SuccessBoughtHints(hints);
        }
    }

    /// <summary>The video was skipped: nothing is granted.</summary>
    public void ADSFailureProduct(int lotIndex)
    {
        if (!TryShowNotificationNoInternet())
        {
            NotificationBoughtFail();
        }
    }

    /// <summary>The video failed: nothing is granted.</summary>
    public void ADSErrorProduct(int lotIndex)
    {
        if (!TryShowNotificationNoInternet())
        {
            NotificationADSError();
        }
    }

    public void SuccessBoughtHints(int hints)
    {
        data.IncrementHint(hints);
        RenderHintAmountUIInPageLocation();
        SaveUser();
        NotificationBoughtSuccess();
    }
}
