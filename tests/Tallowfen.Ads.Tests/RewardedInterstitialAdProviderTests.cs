/*
 * Tests the rewarded-interstitial provider against the simulated SDK: callback order, the state
 * after a dismissal, failed and replaced loads, custom requests and hiding. The Provider helper
 * builds a world without its default provider and adds this one with loading on start switched
 * off, so a test begins empty and loads when it chooses. Tests then wait with RunUntil on
 * HasLoadedAd or IsVideoShowing, as loads finish and videos appear only while the world runs.
 * Unlike the rewarded provider, this one keeps a dismissed ad, and a further show needs a new load
 * first.
 */
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

/// <summary>The rewarded-interstitial provider, whose ad the SDK hands over in the load's completion.</summary>
public sealed class RewardedInterstitialAdProviderTests
{
    /// <summary>
    /// Checks the order of listeners, then the state a dismissal leaves behind, and last that a new
    /// load makes showing possible again.
    /// </summary>
    [Fact]
    public void TheRewardReachesEveryListenerInOrderAndTheDismissedAdStaysHeld()
    {
        using var world = Provider(out var p);
        var trace = new Trace();
        p.RegisterProviderCallbacks(trace.All("provider"));
        p.LoadAd(false, string.Empty, trace.All("load"));
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        Assert.True(p.ShowAd(trace.All("show")));
        Assert.True(world.RunUntil(() => MobileAdsSimulator.IsVideoShowing));
        MobileAdsSimulator.CompleteShownAd();

        Assert.Equal(
            [
                "provider.LoadingCompleted(False)", "load.LoadingCompleted(False)",
                "provider.Opening", "show.Opening",
                "provider.Shown", "load.Shown", "show.Shown",
                "provider.RecordedImpression", "load.RecordedImpression", "show.RecordedImpression",
                "provider.PaidEvent", "load.PaidEvent", "show.PaidEvent",
                "provider.EarnedReward(10)", "load.EarnedReward(10)", "show.EarnedReward(10)",
                "provider.Closed", "load.Closed", "show.Closed",
            ],
            trace.Names);

        // Dismissed, the ad stays held and the provider "showing": a show does nothing until a new load.
        Assert.Equal((true, true, true), (p.CurrentLoadedAd is not null, p.HasLoadedAd, p.IsShowingAd));
        // ShowAd returns true but puts nothing on screen. The short run gives a wrongly started
        // video time to appear before the show count, still 1, is compared.
        Assert.True(p.ShowAd(AdCallbacks.None));
        world.Run(0.5);
        Assert.Equal((1, false), (MobileAdsSimulator.Shows, MobileAdsSimulator.IsVideoShowing));

        p.LoadAd(false, string.Empty, AdCallbacks.None);
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        Assert.True(p.ShowAd(AdCallbacks.None));
        Assert.True(world.RunUntil(() => MobileAdsSimulator.IsVideoShowing));
        // The first video ran to its end and gave four events; the second is only on screen, so
        // its three stop before ad_rewarded, 4 + 3 = 7.
        Assert.Equal(["ad_shown", "ad_click", "ad_impression", "ad_rewarded", "ad_shown", "ad_click", "ad_impression"], world.AdEvents("rewardedinterstitial").Select(e => e.Name));
    }

    /// <summary>
    /// The video is closed while it is still running, so the dismissal is logged but the load's
    /// reward callback is never called. The counter is interlocked because that callback would run
    /// on the SDK's thread.
    /// </summary>
    [Fact]
    public void ClosedEarlyItPaysNothing()
    {
        using var world = Provider(out var p);
        var paid = 0;
        p.LoadAd(false, string.Empty, new AdCallbacks(EarnedReward: (_, _) => Interlocked.Increment(ref paid)));
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        p.ShowAd(AdCallbacks.None);
        Assert.True(world.RunUntil(() => MobileAdsSimulator.IsVideoShowing));
        world.Run(2.5);
        MobileAdsSimulator.CloseShownAd();
        Assert.Equal(0, paid);
        Assert.Contains("[RewardedInterstitial] Ad was Dismissed", world.Logs.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The load shows its ad itself, and the reward still reaches the record given to LoadAd, as no
    /// per-show record exists. ShowAd called from that record's own completion callback is refused
    /// with false.
    /// </summary>
    [Fact]
    public void ALoadThatShowsPaysTheLoadsRewardAndItsOwnCompletedCallbackCannotShow()
    {
        using var world = Provider(out var p);
        var trace = new Trace();
        bool? showFromCallback = null;
        p.LoadAd(true, string.Empty, new AdCallbacks(
            LoadingCompleted: (_, willShow) => showFromCallback = p.ShowAd(AdCallbacks.None),
            EarnedReward: (_, r) => trace.Add($"reward {r.Amount}")));
        Assert.True(world.RunUntil(() => MobileAdsSimulator.IsVideoShowing));
        MobileAdsSimulator.CompleteShownAd();

        // The variable is nullable, so a completion callback that never ran would leave null and
        // fail this check as well.
        Assert.False(showFromCallback);
        Assert.Equal(["reward 10"], trace.Names);
    }

    /// <summary>
    /// The SDK hands this kind of ad over only in the load's completion, so RequestCustomAd has no
    /// ad to return and throws. RequestCustomRewardedInterstitial passes the ad to the caller's
    /// callback instead, and the provider keeps no reference to it.
    /// </summary>
    [Fact]
    public void RequestCustomAdIsRefusedAndTheCustomLoadLeavesTheProviderAlone()
    {
        using var world = Provider(out var p);
        var e = Assert.Throws<InvalidOperationException>(() => p.RequestCustomAd(string.Empty));
        Assert.Equal(
            "Functionality not implemented for Provider due to different Loading-Implementation. Call RequestCustomRewardedInterstitial on the Provider directly.",
            e.Message);

        RewardedInterstitialAd? delivered = null;
        p.RequestCustomRewardedInterstitial((ad, _) => delivered = ad, string.Empty);
        Assert.True(world.RunUntil(() => delivered is not null));
        // The cast gives null a type; a bare null inside a tuple has none, and the comparison
        // could not be compiled.
        Assert.Equal((false, false, (object?)null), (p.HasLoadedAd, p.IsShowingAd, p.CurrentLoadedAd));
        Assert.True(delivered!.IsLoaded);
    }

    /// <summary>
    /// The provider's listener hears the failure before the load's own callback throws, and the
    /// exception adds a warning and a second event without hiding the first.
    /// </summary>
    [Fact]
    public void AFailedLoadIsReportedWithoutAnAdEvenWhenItsCallbackThrows()
    {
        using var world = Provider(out var p);
        var trace = new Trace();
        p.RegisterProviderCallbacks(trace.All("provider"));
        MobileAdsSimulator.FailNextLoad();
        p.LoadAd(false, string.Empty, new AdCallbacks(LoadingFailed: (_, _) => throw new InvalidOperationException("load callback")));
        Assert.True(world.RunUntil(() => world.Logs.Messages(LogLevel.Error).Any()));

        Assert.Equal(["provider.LoadingFailed(2)"], trace.Names);
        Assert.Contains("[RewardedInterstitial] Failed to Load Ad. Error: Network error (simulated).", world.Logs.Messages(LogLevel.Error));
        Assert.Contains("[AppOpenAdManager] Caught Exception in Ad-Callback", world.Logs.Messages(LogLevel.Warning));
        var events = world.AdEvents("rewardedinterstitial");
        Assert.Equal(["ad_load_failed", "ad_load_failed_app_exception"], events.Select(e => e.Name));
        // The first event is the load failure itself. Its ad_id is null because a failed load
        // delivers no ad to take an id from.
        Assert.Null(events[0].Parameters["ad_id"]);
        Assert.False(p.HasLoadedAd);
    }

    /// <summary>
    /// Both loads are under way at once, and only the newer may report. The extra run leaves time
    /// for a late completion of the first, which would show up as another trace entry or a second
    /// log line.
    /// </summary>
    [Fact]
    public void ALoadReplacedByANewerOneDeliversNothing()
    {
        using var world = Provider(out var p);
        var trace = new Trace();
        p.LoadAd(false, string.Empty, new AdCallbacks(LoadingCompleted: (_, _) => trace.Add("first")));
        p.LoadAd(false, string.Empty, new AdCallbacks(LoadingCompleted: (_, _) => trace.Add("second")));
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        world.Run(1);
        Assert.Equal(["second"], trace.Names);
        Assert.Single(world.Logs.Messages(LogLevel.Info), m => m == "[RewardedInterstitial] Ad Loaded");
    }

    /// <summary>
    /// HideAd with false destroys the ad all the same and, with loadNextAdOnClose set, starts the
    /// next load. The last wait succeeds without another LoadAd call in the test.
    /// </summary>
    [Fact]
    public void HideDestroysTheAdAndLoadsTheNextWhenAsked()
    {
        using var world = Provider(out var p, r => r.loadNextAdOnClose = true);
        p.LoadAd(false, string.Empty, AdCallbacks.None);
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        var first = (RewardedInterstitialAd)p.CurrentLoadedAd!;
        p.ShowAd(AdCallbacks.None);
        Assert.True(world.RunUntil(() => MobileAdsSimulator.IsVideoShowing));

        p.HideAd(false);
        Assert.True(first.IsDestroyed);
        Assert.Equal((false, false), (p.HasLoadedAd, p.IsShowingAd));
        world.Run(0.1);
        Assert.False(MobileAdsSimulator.IsVideoShowing);
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with using.
    /// </summary>
    private static AdsWorld Provider(out RewardedInterstitialAdProvider provider, Action<RewardedInterstitialAdProvider>? configure = null)
    {
        var world = new AdsWorld(withProvider: false);
        provider = world.AddProvider<RewardedInterstitialAdProvider>(r =>
        {
            r.loadAdOnStart = false;
            // Runs after the default above, so a caller's configuration can override it. It
            // receives the lambda's own parameter because C# does not let a lambda capture an out
            // parameter.
            configure?.Invoke(r);
        });
        return world;
    }
}
