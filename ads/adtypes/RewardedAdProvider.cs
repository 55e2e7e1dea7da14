using System.Globalization;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.AdMob.AdTypes;

/// <summary>
/// The provider of rewarded videos, the format every reward of the game is paid with. Holds at
/// most one rewarded ad; the reward reaches callbacks only through the earned-reward report,
/// never on close. After a close it holds no ad until the next load (at once with
/// <see cref="FullScreenAdProvider{TAd}.loadNextAdOnClose"/>).
/// </summary>
public class RewardedAdProvider : FullScreenAdProvider<RewardedAd>
{
    public override AdFormat Format => AdFormat.Rewarded;

    protected override string Tag => "[RewardAd] ";

    protected override string OpeningMessage => "Ad Shown";

    /// <summary>A new, unloaded rewarded ad for <paramref name="customID"/>, or for the settings' unit when it is empty.</summary>
    public RewardedAd RequestCustomRewardedAd(string customID) => new(UnitFor(customID));

    protected override RewardedAd CreateAd(string customID) => RequestCustomRewardedAd(customID);

    protected override void BindFormatReports(RewardedAd ad, AdCallbacks callbacks, bool providerHandlers)
    {
        if (providerHandlers)
        {
            ad.OnUserEarnedReward += reward => HandleUserEarnedReward(ad, reward);
        }
        else if (callbacks.EarnedReward is { } earned)
        {
            ad.OnUserEarnedReward += reward => CallGuarded(AdEventType.Rewarded, ad, () => earned(ad, reward));
        }
    }

    private void HandleUserEarnedReward(RewardedAd ad, Reward reward)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdEarnedReward)
        {
            LogAdEvent(AdEventType.Rewarded, info, additionalParams: RewardParameters(reward));
        }

        InvokeOnEarnedReward(ad, info, reward);
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "User Earned a Reward! {0} - {1}", reward.Type, reward.Amount));
    }
}
