/*
 * Drives InterstitialAdProvider through loading, showing, closing and failing, and checks what it
 * holds and reports afterwards. The state test replays short scripts of step names, while the
 * others follow one show in detail. Provider calls start the work, the simulator's reports finish
 * it, and so tests step frames or flush reports before comparing. Callbacks may be registered on
 * the provider, passed with a load or passed with a show, and the tests tell these apart by the
 * prefix in the Trace or by the exception message.
 */
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

/// <summary>The interstitial provider on the stand-in SDK: its states, its overlay, its reports.</summary>
public sealed class InterstitialAdProviderTests
{
    /// <summary>Steps taken from an empty provider, and what it holds afterwards.</summary>
    public static TheoryData<string, bool, bool, bool> States => new()
    {
        // steps, holds an ad, HasLoadedAd, IsShowingAd
        { "load", true, true, false },
        { "load show", true, true, true },
        { "load show close", false, false, false },
        { "failload", false, false, false },
        { "load failshow", true, true, false },
        { "load hide", false, false, false },
        { "load show hide", false, false, false },
        { "load show reload", true, false, false },
    };

    /// <summary>
    /// Each row runs in its own world, so states do not carry over. The script is split at spaces
    /// and run from left to right: "load show close" loads an ad, puts it on screen and dismisses
    /// it, and must end with nothing held.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void TheStatesOfTheInterstitialProvider(string steps, bool held, bool loaded, bool showing)
    {
        using var world = new AdsWorld(withProvider: false);
        var p = world.AddProvider<InterstitialAdProvider>(i => i.loadAdOnStart = false);
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "load":
                    p.LoadAd(false, string.Empty, AdCallbacks.None);
                    Assert.True(world.RunUntil(() => p.HasLoadedAd));
                    break;
                case "failload":
                    MobileAdsSimulator.FailNextLoad();
                    p.LoadAd(false, string.Empty, AdCallbacks.None);
                    Assert.True(world.RunUntil(() => p.CurrentLoadedAd is null));
                    break;
                case "show":
                    Assert.True(p.ShowAd(AdCallbacks.None));
                    // Both conditions are needed: one is the provider's own flag, the other says
                    // that the simulator really has a video on screen.
                    Assert.True(world.RunUntil(() => p.IsShowingAd && MobileAdsSimulator.IsVideoShowing));
                    break;
                case "failshow":
                    MobileAdsSimulator.FailNextShow();
                    // ShowAd returns true even though the show then fails, because the failure
                    // arrives later as a report. The ad remains held and loaded, as the "load
                    // failshow" row expects.
                    Assert.True(p.ShowAd(AdCallbacks.None));
                    MobileAdsSimulator.WaitForReports();
                    break;
                case "close":
                    MobileAdsSimulator.CloseShownAd();
                    break;
                case "hide":
                    p.HideAd(false);
                    break;
                case "reload":
                    // Unlike "load", there is no wait here, so the row ends in the middle of a
                    // load: a new ad is held, HasLoadedAd is false and the ad that was on screen
                    // is gone.
                    p.LoadAd(false, string.Empty, AdCallbacks.None);
                    break;
            }
        }

        // Reports still under way could change the flags, so they are delivered before the final
        // comparison.
        MobileAdsSimulator.WaitForReports();
        Assert.Equal((held, loaded, showing), (p.CurrentLoadedAd is not null, p.HasLoadedAd, p.IsShowingAd));
        Assert.Equal(showing, MobileAdsSimulator.IsVideoShowing);
    }

    [Fact]
    public void TheOverlayClosesOnlyAfterItsShortWaitAndPaysNothing()
    {
        using var world = new AdsWorld(withProvider: false);
        var p = world.AddProvider<InterstitialAdProvider>(i => i.loadAdOnStart = false);
        var trace = new Trace();
        // Registered before the load, so that the trace also catches the loading callback.
        p.RegisterProviderCallbacks(trace.All("provider"));
        p.LoadAd(false, string.Empty, AdCallbacks.None);
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        p.ShowAd(AdCallbacks.None);
        Assert.True(world.RunUntil(() => MobileAdsSimulator.IsVideoShowing));

        // After one second the close button is still inactive. After 2.2 seconds in total it can
        // be clicked, so the overlay's wait ends somewhere between the two.
        world.Run(1);
        Assert.False(HeadlessHost.Find(MobileAdsSimulator.CloseButtonPath).ActiveSelf);
        world.Run(1.2);
        world.Host.Click(MobileAdsSimulator.CloseButtonPath);
        Assert.True(world.RunUntil(() => !p.IsShowingAd && p.CurrentLoadedAd is null));

        // The sequence has a PaidEvent but no earned reward, which is what sets this format apart
        // from the rewarded ones. The False after LoadingCompleted matches the load having been
        // requested without showing.
        Assert.Equal(
            ["provider.LoadingCompleted(False)", "provider.Opening", "provider.Shown", "provider.RecordedImpression", "provider.PaidEvent", "provider.Closed"],
            trace.Names);
        Assert.Equal(["ad_shown", "ad_click", "ad_impression"], world.AdEvents("interstitial").Select(e => e.Name));
        Assert.Contains("[Interstitial] Ad Opening", world.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void ASecondShowBindsNothingAndALoadThatShowsUsesNoShowCallbacks()
    {
        using var world = new AdsWorld(withProvider: false);
        var p = world.AddProvider<InterstitialAdProvider>(i => i.loadAdOnStart = false);
        var trace = new Trace();
        p.LoadAd(true, string.Empty, trace.All("load"));
        Assert.True(world.RunUntil(() => p.IsShowingAd));

        // The ad is already on screen, so the call returns true but opens nothing and ignores its
        // callbacks. The trace must hold just "load" entries and the show count must stay at 1.
        Assert.True(p.ShowAd(trace.All("second")));
        MobileAdsSimulator.CloseShownAd();
        Assert.Equal(["load.LoadingCompleted(True)", "load.Shown", "load.RecordedImpression", "load.PaidEvent", "load.Closed"], trace.Names);
        Assert.Equal(1, MobileAdsSimulator.Shows);
    }

    [Fact]
    public void ThrowingCallbacksDoNotStopTheCloseFromHidingAndLoadingTheNext()
    {
        using var world = new AdsWorld(withProvider: false);
        var p = world.AddProvider<InterstitialAdProvider>(i =>
        {
            i.loadAdOnStart = false;
            i.loadNextAdOnClose = true;
        });
        // Three callbacks throw, one from each place they can be supplied: the provider's event,
        // the load request and the show call. Their messages differ so that the analytics check
        // can tell them apart.
        p.OnClosed += _ => throw new InvalidOperationException("provider-level");
        p.LoadAd(false, string.Empty, new AdCallbacks(Closed: _ => throw new InvalidOperationException("per-request")));
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        var first = p.CurrentLoadedAd;
        p.ShowAd(new AdCallbacks(Opening: _ => throw new InvalidOperationException("opening")));
        Assert.True(world.RunUntil(() => p.IsShowingAd));
        MobileAdsSimulator.CloseShownAd();

        // Comparing references makes sure that the loaded ad is a new one and not the first ad
        // still being held.
        Assert.True(world.RunUntil(() => p.HasLoadedAd && !ReferenceEquals(p.CurrentLoadedAd, first)), "the next ad was not loaded");
        Assert.Contains("[Interstitial] Ad Closed", world.Logs.Messages(LogLevel.Info));
        // The warning with this exact text is expected twice, whereas analytics must report all
        // three exceptions, with the provider's handler ahead of the per-request one on closing.
        Assert.Equal(2, world.Logs.Messages(LogLevel.Warning).Count(m => m == "[AppOpenAdManager] Caught Exception in Ad-Callback"));
        var exceptions = world.AdEvents("interstitial").Where(e => e.Name.EndsWith("_app_exception", StringComparison.Ordinal)).Select(e => (e.Name, e.Parameters["value"]));
        Assert.Equal([("ad_shown_app_exception", "opening"), ("ad_closed_app_exception", "provider-level"), ("ad_closed_app_exception", "per-request")], exceptions);
    }
}
