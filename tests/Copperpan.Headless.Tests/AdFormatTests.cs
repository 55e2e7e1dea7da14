/*
 * Starts the game on a simulated ad network and checks what the ads do to the menu's layout, the
 * load requests, the shown ads and the analytics events. GameHostOptions sets the network up
 * before the game starts; after that a test runs frames until the expected state appears, because
 * loads and reports arrive with a delay. MobileAdsSimulator is static and gives the counts and the
 * ad now on screen, while HeadlessHost.Find and Engine give the layout. Sizes come in pixels,
 * layout units and world units, so several checks convert between them.
 */
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Storage;

namespace Copperpan.Headless.Tests;

/// <summary>The banner under the menu and the other ad formats in the running game.</summary>
public sealed class AdFormatTests
{
    private const string BarPath = "Canvas/Menu/Bar";

    [Fact]
    public void TheBannerShowsUnderTheMenuAndNothingOfTheGameIsBehindIt()
    {
        using var game = GameHost.Start(options: new GameHostOptions { AdsReady = true });
        var bar = HeadlessHost.Find(BarPath).Transform;
        // Waits for the banner and the shrunken bar together, since being visible alone would not
        // prove that the menu had made room. The extra step after it lets the rest of the layout
        // follow.
        Assert.True(game.RunUntil(() => MobileAdsSimulator.VisibleBanners == 1 && bar.SizeDelta.Y == 75), "no banner came");
        game.Step();

        // Adaptive at full width: 1080 × 162 pixels, so the bar rises 0.6 × 162 layout units.
        Assert.Equal(97.2f, bar.AnchoredPosition.Y, 3);
        var banner = HeadlessHost.Find(MobileAdsSimulator.BannerPath).Transform.WorldRect;
        // World units are 100 pixels each with zero at the screen's centre, so the lower edge lies
        // at -9.6 and adding 9.6 measures from the bottom. The banner starts at 0 and is 162 / 100
        // = 1.62 high.
        Assert.Equal((0f, 1.62f), (banner.YMin + 9.6f, banner.Height), new RectTolerance());
        var layout = Engine.FindFirst<MenuLayout>()!;
        foreach (var path in new[] { BarPath, "Canvas/Menu/Buttons", GameScene.SettingsButtonPath, "Canvas/Building", "PopupCanvas/Popups" })
        {
            // An element may touch the banner's upper edge but not go below it; the 0.001 only
            // absorbs float rounding.
            Assert.True(HeadlessHost.Find(path).Transform.WorldRect.YMin >= banner.YMax - 0.001f, $"{path} reaches behind the banner");
        }

        // Turns the building's lower edge from world units into pixels above the screen's bottom:
        // an edge at -7.98, the banner's top, would give -798 + 960 = 162.
        Assert.Equal(layout.MenuTop, HeadlessHost.Find("Canvas/Building").Transform.WorldRect.YMin * 100 + 960, 1);

        // The menu still works above the banner, and a click on the banner reports it.
        game.Click(GameScene.SettingsButtonPath);
        Assert.True(Engine.FindFirst<SettingPopup>()!.IsShowing);
        game.Click(MobileAdsSimulator.BannerPath);
        game.RunUntil(() => game.Analytics.Names.Contains("ad_click"));
        // Single also fails when the click was reported twice, or when the wait before it ended
        // without an event.
        var click = game.Analytics.Events.Single(e => e.Name == "ad_click");
        Assert.Equal(("banner", "1080x162", "adaptive"), (click.Parameters["ad_type"], click.Parameters["width"], click.Parameters["position"]));
        Assert.Empty(game.Errors);
    }

    /// <summary>The menu's height and rise for a banner of some height in pixels (three a point), or none.</summary>
    [Theory]
    [InlineData(null, 125, 0)]
    [InlineData(50, 75, 90)]
    [InlineData(54, 75, 97.2)]
    [InlineData(30, 85, 54)]
    [InlineData(10, 125, 18)]
    [InlineData(250, 75, 450)]
    public void UpdateMenuMakesRoomForTheBanner(int? bannerPoints, float height, float y)
    {
        // Started without AdsReady, so the bar is still at its full height of 125 with no rise,
        // and UpdateMenu can be called by hand with any banner. In the rows above, the rise is 3 ×
        // 0.6 = 1.8 layout units a point, so 50 points give 90. The height stays at 125 for 10
        // points, is 85 for 30 and 75 from 50 points up, even for 250.
        using var game = GameHost.Start();
        var show = Engine.FindFirst<ShowAdBanner>()!;
        var bar = HeadlessHost.Find(BarPath).Transform;
        Assert.Same(bar, show.MenuTF);
        Assert.Equal((125f, 0f), (bar.SizeDelta.Y, bar.AnchoredPosition.Y));

        // A null banner stands for having none, and must leave the bar as it was.
        var banner = bannerPoints is { } points ? new BannerView("ca-app-pub-3940256099942544/6300978111", new AdSize(320, points), AdPosition.Bottom) : null;
        show.UpdateMenu(banner);
        Assert.Equal((height, y), (bar.SizeDelta.Y, bar.AnchoredPosition.Y), new RectTolerance());
        // UpdateMenu changes the bar at once, but MenuLayout is read only after a frame has run.
        game.Step();
        var layout = Engine.FindFirst<MenuLayout>()!;
        Assert.Equal(y * MenuLayout.LayoutScale, layout.BannerRoom, 2);
        // Converts pixels above the bottom back to world units: with no banner the room is 0 and
        // the limit is -9.6, the screen's lower edge.
        Assert.True(HeadlessHost.Find("Canvas/Menu/Buttons").Transform.WorldRect.YMin >= (layout.BannerRoom - 960) / 100f);
    }

    [Fact]
    public void AFailingNetworkAsksAgainOncePerFailureAndNeverTwiceInAFrame()
    {
        using var game = GameHost.Start(options: new GameHostOptions
        {
            AdsReady = true,
            Ads = s =>
            {
                // Every load fails without delay, the fastest cycle of failing and asking again
                // that the simulator can give.
                s.FailLoads = true;
                s.LoadDelaySeconds = 0;
            },
        });
        var provider = AdManager.Instance.GetProvider<BannerAdProvider>()!;
        // Lets the cycle get going first, so that the count below leaves out the requests made at
        // start.
        game.RunUntil(() => MobileAdsSimulator.LoadRequests > 3);
        var before = MobileAdsSimulator.LoadRequests;
        for (var i = 0; i < 60; i++)
        {
            game.Step();
            // Waits for the failure to be reported before the next frame, so the number of
            // requests depends on frames and not on thread timing.
            MobileAdsSimulator.WaitForReports();
        }

        var asked = MobileAdsSimulator.LoadRequests - before;
        // At most one request in each of the 60 frames, with one to spare at the edge of the
        // count. The lower bound of 20, one in three frames, shows that the provider keeps asking.
        Assert.InRange(asked, 20, 61);
        Assert.False(provider.HasLoadedAd);
        Assert.Equal(0, MobileAdsSimulator.VisibleBanners);
    }

    [Fact]
    public void BeforeTheSdkHasStartedTheScreensRequestIsRefusedAndTheCycleStops()
    {
        // A game scene loaded on its own makes the ads itself: the banner request comes before the SDK is ready.
        using var game = GameHost.Start();
        game.RunSeconds(3);
        // Reports still on their way are let in first, so a late one cannot change the result
        // after the checks.
        MobileAdsSimulator.WaitForReports();
        var provider = AdManager.Instance.GetProvider<BannerAdProvider>()!;
        Assert.Null(provider.CurrentLoadedAd);
        Assert.Equal(0, MobileAdsSimulator.VisibleBanners);
        Assert.Equal(125f, HeadlessHost.Find(BarPath).Transform.SizeDelta.Y);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WithTheBannerOffTheMenuKeepsItsFullHeight()
    {
        using var game = GameHost.Start(options: new GameHostOptions { AdsReady = true, Ads = s => s.Banner = false });
        game.RunSeconds(3);
        // With the option off there is no banner provider and no ShowAdBanner component at all, so
        // nothing is left that could move the menu.
        Assert.Null(AdManager.Instance.GetProvider(AdFormat.Banner));
        Assert.Null(Engine.FindFirst<ShowAdBanner>());
        Assert.Equal((125f, 0f), (HeadlessHost.Find(BarPath).Transform.SizeDelta.Y, HeadlessHost.Find(BarPath).Transform.AnchoredPosition.Y));
        Assert.Equal(0, MobileAdsSimulator.VisibleBanners);
        game.Click(GameScene.SettingsButtonPath);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial ad", false)]
    [InlineData(AdFormat.RewardedInterstitial, "Rewarded interstitial", true)]
    public void TheShowOptionsPutTheirFormatOverTheGame(AdFormat format, string title, bool rewarded)
    {
        using var game = GameHost.Start(options: new GameHostOptions
        {
            Ads = s =>
            {
                // Just one of the two options is on in each run, so the ad that appears can only
                // come from the format under test.
                s.ShowFirstInterstitial = format == AdFormat.Interstitial;
                s.ShowFirstRewardedInterstitial = format == AdFormat.RewardedInterstitial;
            },
        });
        Assert.True(game.RunUntil(() => MobileAdsSimulator.IsVideoShowing, 10), "no ad was shown");
        Assert.Contains($"[MobileAds] Showing {title} ({AdMobSettings.GetDebugAdUnitId(format)})", game.Logs.Messages(LogLevel.Info));
        game.RunSeconds(2.5);
        game.Click(MobileAdsSimulator.CloseButtonPath);
        game.RunUntil(() => !MobileAdsSimulator.IsVideoShowing);
        // Closing by the button pays nothing, in the rewarded format too; the reward has to come
        // from watching to the end.
        Assert.Equal(0, game.Analytics.Names.Count(n => n == "ad_rewarded"));

        if (rewarded)
        {
            // Shown again only after a new load; watched to the end, it pays.
            AdManager.Instance.RequestAd(format, true, string.Empty, default);
            Assert.True(game.RunUntil(() => MobileAdsSimulator.IsVideoShowing, 10));
            MobileAdsSimulator.CompleteShownAd();
            game.RunUntil(() => game.Analytics.Names.Contains("ad_rewarded"));
        }

        // Counts from the start of the game, so the 1 of the rewarded format comes from the second
        // showing alone.
        Assert.Equal(rewarded ? 1 : 0, game.Analytics.Names.Count(n => n == "ad_rewarded"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheAppOpenOptionShowsOneAdAtStartAndOneOnTheNextReturnOnly()
    {
        using var game = GameHost.Start(options: new GameHostOptions { Ads = s => s.AppOpenAds = true });
        Assert.True(game.RunUntil(() => MobileAdsSimulator.IsVideoShowing, 10), "no app-open ad at start");
        Assert.IsType<AppOpenAd>(MobileAdsSimulator.ShownAd);
        game.RunSeconds(2.5);
        MobileAdsSimulator.CloseShownAd();
        // Waits until another ad is loaded, so that the return below does not depend on how long a
        // load takes.
        Assert.True(game.RunUntil(() => AppOpenAdManager.Instance.IsAdAvailable));

        game.Pause();
        game.Resume();
        Assert.True(game.RunUntil(() => MobileAdsSimulator.IsVideoShowing, 10), "no app-open ad on return");
        // Passes if the startup key is missing or holds false.
        Assert.False(TallowfenPrefs.HasKey(Constants.KEY_SHOW_STARTUP) && TallowfenPrefs.GetBool(Constants.KEY_SHOW_STARTUP, false));
        // The default here is true, so a missing key would fail: the flag must really have been
        // stored as false.
        Assert.False(TallowfenPrefs.GetBool(Constants.KEY_SHOW_UNPAUSE, true));
        game.RunSeconds(2.5);
        MobileAdsSimulator.CloseShownAd();
        Assert.True(game.RunUntil(() => AppOpenAdManager.Instance.IsAdAvailable));

        game.Pause();
        game.Resume();
        // An ad is ready and there is time for it to appear, so an unchanged count of 2, one at
        // start and one on the first return, means the second return showed none.
        game.RunSeconds(2);
        Assert.Equal(2, MobileAdsSimulator.Shows);
        Assert.Equal(2, game.Analytics.Events.Count(e => e.Name == "ad_shown" && e.Parameters["ad_type"] == "app_open"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Lets pairs of measurements be compared in one assertion, each part to within 0.01, as float
    /// layout sums rarely match exactly.
    /// </summary>
    private sealed class RectTolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && Math.Abs(a.Item2 - b.Item2) < 0.01f;

        /// <summary>
        /// Values that count as equal must share a hash, and 97.2 equals 97.205 here, so a hash
        /// made from the numbers would break that rule; a constant keeps it.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
