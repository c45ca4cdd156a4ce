using Pairline.Game.Services;

namespace Pairline.Game.Core;

// The shop service, made over the controller's network check, video and record.
public partial class Controller
{
    /// <summary>The lots and paying for them.</summary>
    public override Shop Shop => shop ??= new Shop(() => main, Feedback, TryShowNotificationNoInternet,
        () => SetInternetReachability(true), () => Session.GetIsRewardedVideo1Ready(), () => rewardedVideo1 as RewardedVideo1,
        hints =>
        {
            Record.IncrementHint(hints);
            RenderHintAmountUIInPageLocation();
            SaveUser();
        }, Log);

    private Shop? shop;
}
