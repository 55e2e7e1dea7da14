/*
 * Runs the same expectations against all four provider types, so that behaviour common to them is
 * stated once. A format name selects the provider in Add, and the tests then work through the
 * AdProvider base type or the manager. One test lets loading callbacks throw, the other asks for
 * ads before the SDK is ready.
 */
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

/// <summary>What every provider promises, whatever its format.</summary>
public sealed class ProviderContractTests
{
    /// <summary>
    /// Each name is used twice, as the key in Add and as the "ad_type" searched for in analytics,
    /// so it must equal the provider's reported type.
    /// </summary>
    public static TheoryData<string> Formats => ["rewarded", "interstitial", "banner", "rewardedinterstitial"];

    [Theory]
    [MemberData(nameof(Formats))]
    public void ThrowingLoadCallbacksDoNotStopALoadThatShowsFromShowing(string format)
    {
        using var world = new AdsWorld(withProvider: false);
        var p = Add(world, format);
        p.OnLoadCompleted += (_, _) => throw new InvalidOperationException("provider-level");
        p.LoadAd(true, string.Empty, new AdCallbacks(LoadingCompleted: (_, _) => throw new InvalidOperationException("per-request")));

        Assert.True(world.RunUntil(() => p.IsShowingAd), "the ad was not shown");
        Assert.True(p.HasLoadedAd);
        // A banner counts as showing without opening a video; the other formats must have one on
        // screen.
        Assert.Equal(format != "banner", MobileAdsSimulator.IsVideoShowing);
        Assert.Contains(world.AdEvents(format), e => e.Name == "ad_loaded_app_exception" && e.Parameters["value"] == "provider-level");
        Assert.Contains("[AppOpenAdManager] Caught Exception in Ad-Callback", world.Logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void ShowAndRequestWaitForTheSdkAndSayNothing(string format)
    {
        // No frame is stepped before the calls, so initialisation cannot have finished. Both
        // requests must return false, create no ad and log no error.
        using var world = new AdsWorld(withProvider: false, initialize: false);
        var p = Add(world, format);
        Assert.False(world.Manager.ShowAd(p.Format, AdCallbacks.None));
        Assert.False(world.Manager.RequestAd(p.Format, true, string.Empty, AdCallbacks.None));
        Assert.Null(p.CurrentLoadedAd);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Automatic loading is off in each arm, leaving the test's own call as the one that loads. Any
    /// unlisted name falls through to the rewarded interstitial provider.
    /// </summary>
    private static AdProvider Add(AdsWorld world, string format) => format switch
    {
        "rewarded" => world.AddProvider<RewardedAdProvider>(r => r.loadAdOnStart = false),
        "interstitial" => world.AddProvider<InterstitialAdProvider>(r => r.loadAdOnStart = false),
        "banner" => world.AddProvider<BannerAdProvider>(r => r.loadAdOnStart = false),
        _ => world.AddProvider<RewardedInterstitialAdProvider>(r => r.loadAdOnStart = false),
    };
}
