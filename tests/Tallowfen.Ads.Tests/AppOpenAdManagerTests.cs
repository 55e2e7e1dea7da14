/*
 * Exercises AppOpenAdManager against the simulated SDK and the host's manual clock. Each test
 * makes an AppOpenWorld, which turns the development flag on and starts an AdsWorld without a
 * rewarded provider, then calls Create to add the manager. Ads arrive after simulated seconds, so
 * tests step frames with RunUntil before they look at state. Showing is driven by two stored
 * preferences, by pausing and resuming the host, or by calling the manager directly. Results are
 * read from the manager, the simulator's counters, the captured log and the recorded analytics
 * events.
 */
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Utils.Storage;

namespace Tallowfen.Ads.Tests;

/// <summary>App-open ads: the expiry rule, the start-up and resume ads and the preferences that ask for them.</summary>
public sealed class AppOpenAdManagerTests
{
    /// <summary>
    /// The limit is four hours and is exclusive: an ad 3.99 hours old can still be shown, one
    /// exactly 4 hours old cannot.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3.99, true)]
    [InlineData(4, false)]
    [InlineData(30, false)]
    public void AnAdIsAvailableForStrictlyLessThanItsTimeOut(double hoursOld, bool available)
    {
        using var world = new AppOpenWorld();
        var manager = world.Create();
        Assert.True(world.Ads.RunUntil(() => manager.CurrentAd is not null));

        // The clock is set relative to AdLoadTime rather than advanced, so the simulated time
        // already spent on initialising and loading does not add to the tested age.
        world.Ads.Host.Clock.Set(manager.AdLoadTime.AddHours(hoursOld));
        Assert.Equal(available, manager.IsAdAvailable);
    }

    [Fact]
    public void WithNeitherPreferenceNoAdIsEverShownThoughOneIsLoaded()
    {
        using var world = new AppOpenWorld();
        var manager = world.Create();
        // Waiting for an available ad first matters: without it, zero shows could simply mean that
        // nothing had loaded yet.
        Assert.True(world.Ads.RunUntil(() => manager.IsAdAvailable));
        world.Ads.Host.Pause();
        world.Ads.Host.Resume();
        world.Ads.Run(2);
        Assert.Equal((0, false), (MobileAdsSimulator.Shows, manager.IsShowingAd));
    }

    [Fact]
    public void TheStartUpPreferenceShowsAnAdOnceLoaded()
    {
        using var world = new AppOpenWorld();
        // The preference is written before the manager exists, so that it is already in place when
        // the component starts and its first ad arrives.
        TallowfenPrefs.SetBool(Constants.KEY_SHOW_STARTUP, true, true);
        var manager = world.Create();
        Assert.True(world.Ads.RunUntil(() => manager.IsShowingAd && MobileAdsSimulator.IsVideoShowing));
        Assert.Contains("Displayed app open ad", world.Ads.Logs.Messages(LogLevel.Info));

        // Dismissed, the ad is destroyed and the next one loads.
        var shown = manager.CurrentAd!;
        // The ad was captured before closing because CurrentAd changes once the next load begins;
        // the check for destruction needs the old object.
        world.Ads.Run(2.5);
        MobileAdsSimulator.CloseShownAd();
        Assert.True(shown.IsDestroyed);
        Assert.False(manager.IsShowingAd);
        Assert.True(world.Ads.RunUntil(() => manager.IsAdAvailable));
        Assert.Equal(["ad_shown", "ad_click", "ad_impression"], world.Ads.AdEvents("app_open").Select(e => e.Name));
    }

    [Fact]
    public void TheResumeAdShowsOnceAndClearsBothPreferences()
    {
        using var world = new AppOpenWorld();
        var manager = world.Create();
        Assert.True(world.Ads.RunUntil(() => manager.IsAdAvailable));
        // Asking for the resume type turns on the start-up preference as well, which is why both
        // are checked for having been cleared after the show.
        manager.SetAdPreferences(AppOpenAdManager.AdDisplayType.Resume, true);

        world.Ads.Host.Pause();
        world.Ads.Host.Resume();
        Assert.True(world.Ads.RunUntil(() => MobileAdsSimulator.IsVideoShowing));
        // The default passed here is true, so a false result proves that false was stored and not
        // that the key is missing.
        Assert.False(TallowfenPrefs.GetBool(Constants.KEY_SHOW_STARTUP, true));
        Assert.False(TallowfenPrefs.GetBool(Constants.KEY_SHOW_UNPAUSE, true));
        world.Ads.Run(2.5);
        MobileAdsSimulator.CloseShownAd();
        // The next ad must be ready before the second resume. Then a show count that stays at 1 is
        // due to the cleared preferences and not to a missing ad.
        Assert.True(world.Ads.RunUntil(() => manager.IsAdAvailable));

        world.Ads.Host.Pause();
        world.Ads.Host.Resume();
        world.Ads.Run(2);
        Assert.Equal(1, MobileAdsSimulator.Shows);
    }

    [Theory]
    [InlineData(AppOpenAdManager.AdDisplayType.Startup, true)]
    [InlineData(AppOpenAdManager.AdDisplayType.Resume, true)]
    [InlineData(AppOpenAdManager.AdDisplayType.Startup, false)]
    [InlineData(AppOpenAdManager.AdDisplayType.Resume, false)]
    public void SetAdPreferencesChangesTheStartUpPreferenceAndForResumeBoth(AppOpenAdManager.AdDisplayType type, bool show)
    {
        using var world = new AppOpenWorld();
        var manager = world.Create();
        Assert.Equal(("ShowStartupAd", "ShowUnpauseAd"), (manager.Key_ShowAdOnStartup, manager.Key_ShowAdOnResume));
        // Both preferences start at the opposite of the requested value, so a change and a
        // non-change can be told apart. Startup with true must end as (true, false), Resume with
        // true as (true, true), and Startup with false as (false, true).
        TallowfenPrefs.SetBool(Constants.KEY_SHOW_STARTUP, !show, true);
        TallowfenPrefs.SetBool(Constants.KEY_SHOW_UNPAUSE, !show, true);

        manager.SetAdPreferences(type, show);
        var resume = type == AppOpenAdManager.AdDisplayType.Resume ? show : !show;
        Assert.Equal((show, resume), (TallowfenPrefs.GetBool(Constants.KEY_SHOW_STARTUP, false), TallowfenPrefs.GetBool(Constants.KEY_SHOW_UNPAUSE, false)));
    }

    [Fact]
    public void AnExpiredAdIsNotShownButReplacedByANewLoad()
    {
        using var world = new AppOpenWorld();
        var manager = world.Create();
        Assert.True(world.Ads.RunUntil(() => manager.IsAdAvailable));
        var old = manager.CurrentAd;
        // Five hours is past the four-hour limit, so the ad is still held but no longer available.
        world.Ads.Host.Clock.Advance(TimeSpan.FromHours(5));

        // With false the call ends in an error in the log. With true a show still follows, but on
        // a freshly loaded ad, which the reference comparison with the old one confirms.
        manager.TryShowAd(false);
        Assert.Contains("No Ad Available", world.Ads.Logs.Messages(LogLevel.Error));
        manager.TryShowAd(true);
        Assert.True(world.Ads.RunUntil(() => MobileAdsSimulator.IsVideoShowing));
        Assert.NotSame(old, manager.CurrentAd);
    }

    [Fact]
    public void ThrowingCallbacksAreReportedAndTheShowGoesOn()
    {
        using var world = new AppOpenWorld();
        var manager = world.Create();
        // These two handlers and the LoadingCompleted callback below throw once each, which
        // accounts for the three warnings and the three events ending in "_app_exception".
        manager.OnOpening += _ => throw new InvalidOperationException("opening");
        manager.OnShown += _ => throw new InvalidOperationException("shown");
        Assert.True(world.Ads.RunUntil(() => manager.IsAdAvailable));
        var trace = new Trace();
        // The Shown callback must still be traced although the OnShown handler throws. The
        // EarnedReward entry must not appear, even though the ad is played to completion.
        manager.LoadAd(true, string.Empty, new AdCallbacks(
            LoadingCompleted: (_, _) => throw new InvalidOperationException("loaded"),
            Shown: _ => trace.Add("load.Shown"),
            EarnedReward: (_, _) => trace.Add("never")));

        Assert.True(world.Ads.RunUntil(() => manager.IsShowingAd && MobileAdsSimulator.IsVideoShowing));
        MobileAdsSimulator.CompleteShownAd();
        Assert.Equal(["load.Shown"], trace.Names);
        Assert.Equal(3, world.Ads.Logs.Messages(LogLevel.Warning).Count(m => m == "[AppOpenAdManager] Caught Exception in Ad-Callback"));
        Assert.Equal(
            ["ad_loaded_app_exception", "ad_shown", "ad_shown_app_exception", "ad_click", "ad_click_app_exception", "ad_impression"],
            world.Ads.AdEvents("app_open").Select(e => e.Name));
    }

    /// <summary>The ads world without providers, in a development build so that the app-open unit is the test unit.</summary>
    private sealed class AppOpenWorld : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the value kept here is the one
        /// from before the flag is switched on.
        /// </summary>
        private readonly bool savedDevelopment = Application.IsDevelopmentBuild;

        public AppOpenWorld()
        {
            Application.IsDevelopmentBuild = true;
            Ads = new AdsWorld(withProvider: false);
        }

        public AdsWorld Ads { get; }

        public AppOpenAdManager Create()
        {
            // The component's creation step is held back until the build scope closes. Returning
            // from inside the using block closes it first, so the caller receives a manager whose
            // creation step has run.
            using (Engine.BeginBuild())
            {
                return new SceneObject("AppOpenAdManager").AddComponent<AppOpenAdManager>();
            }
        }

        public void Dispose()
        {
            // The world is torn down while the development flag is still on, and the flag goes
            // back to its earlier value last.
            Ads.Dispose();
            Application.IsDevelopmentBuild = savedDevelopment;
        }
    }
}
