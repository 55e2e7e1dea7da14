using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.AdMob.AdTypes;

/// <summary>
/// The provider of full-screen interstitials. The game itself never asks for one; it serves the
/// requests made through <see cref="AdManager"/> (an <see cref="SceneObjects.AdRequester"/>, or
/// the app's --show-interstitial).
/// </summary>
public class InterstitialAdProvider : FullScreenAdProvider<InterstitialAd>
{
    public override AdFormat Format => AdFormat.Interstitial;

    protected override string Tag => "[Interstitial] ";

    protected override string OpeningMessage => "Ad Opening";

    /// <summary>A new, unloaded interstitial for <paramref name="customID"/>, or for the settings' unit when it is empty.</summary>
    public InterstitialAd RequestCustomInterstitialAd(string customID) => new(UnitFor(customID));

    protected override InterstitialAd CreateAd(string customID) => RequestCustomInterstitialAd(customID);
}
