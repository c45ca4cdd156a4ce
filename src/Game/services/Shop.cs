using Pairline.Game.Core;

namespace Pairline.Game.Services;

/// <summary>
/// The hint page's lots: which are listed, and paying for one by a rewarded video; a video watched to the end
/// grants its hints. The network, the video and the record come in as functions.
/// </summary>
public sealed class Shop
{
    private readonly Func<Main> main;
    private readonly Feedback feedback;
    private readonly Func<bool> tellIfOffline;
    private readonly Action refreshNetwork;
    private readonly Func<bool> isVideoReady;
    private readonly Func<RewardedVideo1?> video;
    private readonly Action<int> grantHints;
    private readonly Action<string> log;

    /// <param name="tellIfOffline">Shows "NoInternet" and returns true when the device is known to be offline.</param>
    /// <param name="grantHints">Adds hints to the record, shows them and saves.</param>
    public Shop(Func<Main> main, Feedback feedback, Func<bool> tellIfOffline, Action refreshNetwork, Func<bool> isVideoReady,
        Func<RewardedVideo1?> video, Action<int> grantHints, Action<string> log)
    {
        this.main = main;
        this.feedback = feedback;
        this.tellIfOffline = tellIfOffline;
        this.refreshNetwork = refreshNetwork;
        this.isVideoReady = isVideoReady;
        this.video = video;
        this.grantHints = grantHints;
        this.log = log;
    }

    public string GetLotID(int lotIndex) => main().SHOP_DATA_ID.ElementAtOrDefault(lotIndex) ?? "";

    public string GetLotType(int lotIndex) => main().SHOP_DATA_type.ElementAtOrDefault(lotIndex) ?? "";

    public bool IsLotPaidByAds(int lotIndex) => main().SHOP_DATA_price_ads.ElementAtOrDefault(lotIndex);

    /// <summary>
    /// Whether the lot is listed: enabled, on one of the two tabs, and the device not known to be offline
    /// (which shows "NoInternet"). A lot the table does not hold in every column is never listed.
    /// </summary>
    public bool IsLotListed(int lotIndex)
    {
        var m = main();
        if (lotIndex < 0 || lotIndex >= m.SHOP_DATA_ID.Length || lotIndex >= m.SHOP_DATA_isEnabled.Length
            || lotIndex >= m.SHOP_DATA_type.Length || lotIndex >= m.SHOP_DATA_page.Length
            || lotIndex >= m.SHOP_DATA_price_ads.Length || lotIndex >= m.SHOP_DATA_hints.Length)
        {
            return false;
        }
        if (!m.SHOP_DATA_isEnabled[lotIndex] || tellIfOffline())
        {
            return false;
        }
        return m.SHOP_DATA_page[lotIndex] is "packs" or "hints";
    }

    public void Buy(int lotIndex)
    {
        refreshNetwork();
        if (tellIfOffline() || !IsLotListed(lotIndex))
        {
            return;
        }
        if (!IsLotPaidByAds(lotIndex))
        {
            return;
        }
        if (isVideoReady())
        {
            RewardedVideoPlay(lotIndex);
        }
        else if (!tellIfOffline())
        {
            feedback.NotificationADSIsNotReady();
        }
    }

    public void RewardedVideoPlay(int lotIndex)
    {
        if (video() is { } player)
        {
            player.Show(lotIndex);
        }
        else
        {
            log("RewardedVideoPlay: there is no rewarded-video component");
        }
    }

    /// <summary>The video was watched to the end.</summary>
    public void ADSSuccessProduct(int lotIndex)
    {
        var hints = main().SHOP_DATA_hints.ElementAtOrDefault(lotIndex);
        if (hints > 0)
        {
            SuccessBoughtHints(hints);
        }
    }

    /// <summary>The video was skipped: nothing is granted.</summary>
    public void ADSFailureProduct(int lotIndex)
    {
        if (!tellIfOffline())
        {
            feedback.NotificationBoughtFail();
        }
    }

    /// <summary>The video failed: nothing is granted.</summary>
    public void ADSErrorProduct(int lotIndex)
    {
        if (!tellIfOffline())
        {
            feedback.NotificationADSError();
        }
    }

    public void SuccessBoughtHints(int hints)
    {
        grantHints(hints);
        feedback.NotificationBoughtSuccess();
    }
}
