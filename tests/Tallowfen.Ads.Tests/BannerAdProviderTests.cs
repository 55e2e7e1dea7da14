/*
 * Covers BannerAdProvider: its reported sizes, its place on the screen, and what it holds after
 * showing, hiding, a failed load or destruction. The Banner helper builds a world whose sole ad
 * provider is a banner that does not load by itself, so each test decides when a request starts.
 * Loads finish after simulated time, so tests step frames and then compare the provider's flags
 * with the simulator's count of visible banners. Callback order is recorded in a Trace, and
 * reports are read back from the recorded analytics.
 */
using System.Reflection;
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

/// <summary>The banner provider on the stand-in SDK: sizes, positions, showing and hiding, clicks.</summary>
public sealed class BannerAdProviderTests
{
    /// <summary>Each banner type's size in pixels on the stand-in 1080 × 1920 phone (three pixels a point).</summary>
    [Theory]
    [InlineData(BannerAdProvider.BannerType.Normal, 960, 150)]
    [InlineData(BannerAdProvider.BannerType.Adaptive, 1080, 162)]
    [InlineData(BannerAdProvider.BannerType.MediumRectangle, 900, 750)]
    [InlineData(BannerAdProvider.BannerType.FullSizeBanner, 1404, 180)]
    [InlineData(BannerAdProvider.BannerType.LeaderBoard, 2184, 270)]
    [InlineData(BannerAdProvider.BannerType.SmartBanner, 1080, 150)]
    [InlineData((BannerAdProvider.BannerType)99, 960, 150)]
    public void ABannerReportsItsSizeAndTypeToAnalytics(BannerAdProvider.BannerType type, int width, int height)
    {
        // Sizes are points times three: Normal's 960 by 150 pixels is 320 by 50 points. The
        // leaderboard's 2184 pixels exceed the 1080-pixel screen, so widths are not cut to fit.
        // The undefined type 99 gets Normal's size but is still reported under its own number.
        using var world = Banner(out var p, b => b.bannerType = type);
        // The load event is missing from analytics unless this switch is on. The settings object
        // is shared by the process, and disposing the world restores the switch.
        world.Settings.LogAdLoadCompleted = true;
        p.LoadAd(true, string.Empty, AdCallbacks.None);
        Assert.True(world.RunUntil(() => p.IsShowingAd));

        var view = (BannerView)p.CurrentLoadedAd!;
        Assert.Equal((width, height), ((int)view.GetWidthInPixels(), (int)view.GetHeightInPixels()));
        var events = world.AdEvents("banner");
        Assert.Equal(["ad_loaded", "ad_shown"], events.Select(e => e.Name));
        // The "position" parameter carries the banner type in lower case, not the screen anchor.
        // Every event must have it, along with the size.
        Assert.All(events, e => Assert.Equal(($"{width}x{height}", type.ToString().ToLowerInvariant()), (e.Parameters["width"], e.Parameters["position"])));
        Assert.Contains($"[Banner] Loaded Ad {width}x{height}", world.Logs.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Without a custom position the anchor decides, using the adaptive banner's height of 162
    /// pixels: Bottom gives 1920 - 162 = 1758 and Center gives 1758 / 2 = 879. A single non-zero
    /// coordinate is enough to count as custom, so (0, 12) is placed at left 0, top 12.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Bottom, 0, 0, 0, 1758)]
    [InlineData(AdPosition.Top, 0, 0, 0, 0)]
    [InlineData(AdPosition.Center, 0, 0, 0, 879)]
    [InlineData(AdPosition.Bottom, 40, 300, 40, 300)]
    [InlineData(AdPosition.Top, 0, 12, 0, 12)]
    public void ACustomPositionOfZeroMeansTheAnchor(AdPosition anchor, int x, int y, float left, float top)
    {
        using var world = Banner(out var p, b =>
        {
            b.bannerPosition = anchor;
            b.customPosition = (x, y);
        });
        var view = p.RequestCustomBannerAd(string.Empty);
        Assert.Equal((left, top), (view.ScreenRect.X, view.ScreenRect.Y));
        Assert.Equal((x, y) == (0, 0) ? null : (x, y), view.CustomPosition);
    }

    [Fact]
    public void AHiddenBannerShowsOnceAndASecondShowBindsNothing()
    {
        using var world = Banner(out var p);
        var trace = new Trace();
        p.OnOpening += _ => trace.Add("opening");
        p.LoadAd(false, string.Empty, AdCallbacks.None);
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        // A few more frames let the hidden state settle before it is checked, since loading has
        // succeeded but nothing may be visible.
        world.Run(0.1);
        Assert.Equal((false, 0), (p.IsShowingAd, MobileAdsSimulator.VisibleBanners));
        Assert.Contains("Hide for now", world.Logs.Messages(LogLevel.Info));

        Assert.True(p.ShowAd(trace.All("first")));
        // A second show on a banner already being shown also returns true, but its callbacks are
        // dropped: no entry starting with "second" may turn up in the trace.
        Assert.True(p.ShowAd(trace.All("second")));
        world.Run(0.1);
        Assert.Equal((true, 1), (p.IsShowingAd, MobileAdsSimulator.VisibleBanners));

        world.Host.Click(MobileAdsSimulator.BannerPath);
        Assert.True(world.RunUntil(() => trace.Names.Contains("first.Closed")));
        // The provider-level OnOpening handler comes before the opening callback passed to ShowAd.
        // The click on the banner is what leads to the Closed entry.
        Assert.Equal(["opening", "first.Opening", "first.PaidEvent", "first.Shown", "first.Closed"], trace.Names);
        Assert.Equal(["ad_shown", "ad_click"], world.AdEvents("banner").Select(e => e.Name));
    }

    [Fact]
    public void HidingKeepsTheBannerLoadedAndDisposingRemovesIt()
    {
        using var world = Banner(out var p);
        p.LoadAd(true, string.Empty, AdCallbacks.None);
        Assert.True(world.RunUntil(() => p.IsShowingAd));
        // The view is kept in a local because CurrentLoadedAd is null after the final hide, while
        // its destruction still has to be checked.
        var view = (BannerView)p.CurrentLoadedAd!;

        // False just hides: the ad stays loaded and can be shown again without a new request. True
        // further down also destroys the view and clears the loaded flag.
        p.HideAd(false);
        world.Run(0.1);
        Assert.Equal((true, false, 0), (p.HasLoadedAd, p.IsShowingAd, MobileAdsSimulator.VisibleBanners));
        Assert.True(p.ShowAd(AdCallbacks.None));
        world.Run(0.1);
        Assert.Equal(1, MobileAdsSimulator.VisibleBanners);

        p.HideAd(true);
        world.Run(0.1);
        Assert.Equal((false, false, (object?)null, 0), (p.HasLoadedAd, p.IsShowingAd, p.CurrentLoadedAd, MobileAdsSimulator.VisibleBanners));
        Assert.True(view.IsDestroyed);
    }

    [Fact]
    public void ShowWithTheLoadedFlagButNoViewClearsTheFlag()
    {
        using var world = Banner(out var p);
        p.LoadAd(false, string.Empty, AdCallbacks.None);
        Assert.True(world.RunUntil(() => p.HasLoadedAd));
        // Forces a state in which the flag says loaded but the view is gone. The private field is
        // found by its name as text, so renaming it compiles but makes this line throw.
        typeof(BannerAdProvider).GetField("bannerView", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(p, null);

        Assert.False(p.ShowAd(AdCallbacks.None));
        Assert.False(p.HasLoadedAd);
    }

    [Fact]
    public void AFailedLoadKeepsTheViewUnloadedAndReportsWithoutTheSize()
    {
        using var world = Banner(out var p);
        var trace = new Trace();
        MobileAdsSimulator.FailNextLoad();
        p.LoadAd(true, string.Empty, trace.All("load"));
        // HasLoadedAd stays false after a failure and cannot signal the end of the load, so the
        // first traced callback does.
        Assert.True(world.RunUntil(() => trace.Names.Length > 0));

        Assert.Equal(["load.LoadingFailed(2)"], trace.Names);
        // The view object survives the failed load, so a non-null CurrentLoadedAd does not mean
        // that an ad is ready; HasLoadedAd has to be asked.
        Assert.Equal((true, false, false), (p.CurrentLoadedAd is not null, p.HasLoadedAd, p.IsShowingAd));
        var failed = Assert.Single(world.AdEvents("banner"));
        Assert.Equal(("ad_load_failed", "2", "adaptive"), (failed.Name, failed.Parameters["code"], failed.Parameters["position"]));
        Assert.False(failed.Parameters.ContainsKey("width"));
        Assert.Contains("[Banner] Failed to Load Ad. Error: Network error (simulated).", world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void DestroyingTheProviderDestroysAViewStillLoading()
    {
        using var world = Banner(out var p);
        p.LoadAd(true, string.Empty, AdCallbacks.None);
        // The view exists as soon as LoadAd returns, well before the load completes.
        var view = (BannerView)p.CurrentLoadedAd!;
        Engine.Destroy(p.SceneObject);
        // Two seconds outlast the one-second load delay, so a load result falling due after the
        // provider's destruction would show up as a visible banner.
        world.Run(2);
        Assert.True(view.IsDestroyed);
        Assert.Equal(0, MobileAdsSimulator.VisibleBanners);
        Assert.Null(world.Manager.GetProvider(net.Tallowfen.AdMob.Utils.AdFormat.Banner));
    }

    /// <summary>
    /// Automatic loading is switched off before the caller's configuration runs, and both happen
    /// before the provider's creation step. The caller owns the returned world and must dispose it.
    /// </summary>
    private static AdsWorld Banner(out BannerAdProvider provider, Action<BannerAdProvider>? configure = null)
    {
        var world = new AdsWorld(withProvider: false);
        provider = world.AddProvider<BannerAdProvider>(b =>
        {
            b.loadAdOnStart = false;
            configure?.Invoke(b);
        });
        return world;
    }
}
