namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// A full-screen interstitial: it plays like a video without a reward, and the player may close
/// it once the short wait before its close button has passed. Reports arrive on the SDK's thread.
/// </summary>
public sealed class InterstitialAd(string adUnitId) : LoadableFullScreenAd(adUnitId)
{
    protected override string VideoTitle => "Interstitial ad";
}
