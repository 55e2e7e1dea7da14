/*
 * Drives the rewarded-ad provider through a simulated mobile-ads SDK and checks callback order,
 * threads, provider state, log lines and analytics events. Each test builds its own AdsWorld, and
 * most follow one path: LoadAd, wait for the ad, ShowAd, wait for the video, then a simulator call
 * that completes, closes or breaks the show. Callbacks arrive on the SDK's thread, so a test has
 * to wait before it reads a result, and FlushAnalytics has to run before events are read. The
 * simulator is static and its counters are compared with absolute values, so a world must start
 * with them at zero.
 */
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

/// <summary>The rewarded provider against the stand-in SDK, whose reports arrive on its own thread.</summary>
public sealed class RewardedAdProviderTests
{
    /// <summary>
    /// The text names AppOpenAdManager although a rewarded provider logs it here. It is compared as
    /// a whole message, so the constant has to change together with the logged text.
    /// </summary>
    private const string CallbackWarning = "[AppOpenAdManager] Caught Exception in Ad-Callback";

    /// <summary>
    /// Registration keeps duplicates. Two registrations of one record give two rewards for the
    /// first video; one deregistration takes away one of them, so the second video adds a single
    /// reward and the uncleared trace holds 2 + 1 = 3.
    /// </summary>
    [Fact]
    public void ACallbackRegisteredTwiceRunsTwiceAndOneDeregistrationLeavesOne()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var trace = new Trace();
        AdRewardCallback reward = (_, _) => trace.Add("reward");
        // One record serves all three calls, so deregistration presents the same delegate that was
        // registered. A second lambda with the same text need not compare equal to it, and nothing
        // would then be removed.
        var record = new AdCallbacks(EarnedReward: reward);
        world.Provider.RegisterProviderCallbacks(record);
        world.Provider.RegisterProviderCallbacks(record);

        WatchOne(world);
        Assert.Equal(["reward", "reward"], trace.Names);
        Assert.True(trace.AllOnTheSdkThread);

        world.Provider.DeregisterProviderCallbacks(record);
        WatchOne(world);
        Assert.Equal(["reward", "reward", "reward"], trace.Names);
    }

    /// <summary>
    /// Handlers are added as a, b, a before one a is removed. Dropping the last occurrence leaves
    /// a, b, while dropping the first would leave b, a, so the order of the trace tells the two
    /// apart.
    /// </summary>
    [Fact]
    public void RemovingTakesOutTheMostRecentlyAddedOccurrence()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var trace = new Trace();
        AdCallback a = _ => trace.Add("a");
        AdCallback b = _ => trace.Add("b");
        world.Provider.OnOpening += a;
        world.Provider.OnOpening += b;
        world.Provider.OnOpening += a;
        world.Provider.OnOpening -= a;

        WatchOne(world);
        Assert.Equal(["a", "b"], trace.Names);
    }

    /// <summary>
    /// Eight threads add 500 handlers each, 8 × 500 = 4000. If two threads could read the same
    /// handler list and each write back its own copy, one addition would be lost and the count
    /// would fall short.
    /// </summary>
    [Fact]
    public void SubscribingFromManyThreadsAtOnceLosesNothing()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var count = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                // All these handlers run the same code on the same captured counter, so the total
                // also depends on duplicates being kept. The increment is interlocked because it
                // runs on another thread than the final read.
                world.Provider.OnClosed += _ => Interlocked.Increment(ref count);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(4000, world.Provider.SubscriberCount);
        // One video closes once, so each handler runs once: 4000 calls show that the counted
        // subscribers are really invoked and not merely stored.
        WatchOne(world);
        Assert.Equal(4000, Volatile.Read(ref count));
    }

    /// <summary>
    /// A record without callbacks must add no subscriber, and deregistering it must be harmless.
    /// The full load and show that follows passes empty records too; the two log checks would catch
    /// a missing callback that was invoked and ended as a logged exception.
    /// </summary>
    [Fact]
    public void AnAllEmptyRecordRegistersAndBindsNothing()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        world.Provider.RegisterProviderCallbacks(AdCallbacks.None);
        Assert.Equal(0, world.Provider.SubscriberCount);
        world.Provider.DeregisterProviderCallbacks(AdCallbacks.None);

        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        Assert.True(world.Provider.ShowAd(AdCallbacks.None));
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
        Assert.Empty(world.Logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Three records listen at once, one registered on the provider, one passed to LoadAd and one
    /// passed to ShowAd, and each report visits them in that order.
    /// </summary>
    [Fact]
    public void ProviderLoadAndShowCallbacksHearEachReportInThatOrder()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var trace = new Trace();
        world.Provider.RegisterProviderCallbacks(trace.All("provider"));
        world.Provider.LoadAd(false, string.Empty, trace.All("load"));
        world.WaitForLoadedAd();
        world.Provider.ShowAd(trace.All("show"));
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();

        // The loading report has no show entry because ShowAd has not been called yet, and the
        // opening report goes to the provider's and the show's record but not to the load's. False
        // is the willShow flag given to LoadAd; 10 is the reward amount.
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
    }

    /// <summary>
    /// An exception in a provider-wide subscriber ends the run through the later subscribers, yet
    /// the ad is still shown, since the load was started with true and WaitForVideo succeeds.
    /// </summary>
    [Fact]
    public void AThrowingProviderSubscriberStopsTheLaterOnesIsReportedAndNeverReachesTheSdk()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        // With the switch off the exception event is still expected below, so reports about
        // provider-wide subscribers do not depend on LogAdExceptions. The per-request callbacks in
        // the next test do.
        world.Settings.LogAdExceptions = false;
        var trace = new Trace();
        world.Provider.OnLoadCompleted += (_, _) => throw new InvalidOperationException("subscriber broke");
        world.Provider.OnLoadCompleted += (_, _) => trace.Add("later subscriber");
        world.Provider.LoadAd(true, string.Empty, AdCallbacks.None);

        world.WaitForVideo();
        world.FlushAnalytics();
        Assert.Empty(trace.Names);
        var report = Assert.Single(world.Analytics.Events, e => e.Name == "ad_loaded_app_exception");
        Assert.Equal("System.InvalidOperationException", report.Parameters["event_type"]);
        Assert.Equal("subscriber broke", report.Parameters["value"]);
        Assert.Equal("rewarded", report.Parameters["ad_type"]);
        // The missing warning separates this path from that of a throwing per-request callback,
        // which logs it. An error starting with [MobileAds] would mean that the exception had
        // escaped into the SDK.
        Assert.DoesNotContain(CallbackWarning, world.Logs.Messages(LogLevel.Warning));
        Assert.DoesNotContain(world.Logs.Messages(LogLevel.Error), m => m.StartsWith("[MobileAds]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both runs expect the same warnings and the same end state; only the analytics events follow
    /// the switch.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AThrowingPerRequestCallbackIsWarnedAboutAndReportedWhenTheSwitchIsOn(bool logExceptions)
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        world.Settings.LogAdExceptions = logExceptions;
        // Two different reports throw, so the test also shows that a failure in the opening
        // callback does not keep the closing one from being called.
        var record = new AdCallbacks(
            Opening: _ => throw new InvalidOperationException("opening broke"),
            Closed: _ => throw new ArgumentException("closed broke"));
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();

        Assert.True(world.Provider.ShowAd(record));
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();
        world.FlushAnalytics();

        // The handler's remaining steps still ran: the video was shown, and closing hid the ad.
        Assert.False(world.Provider.HasLoadedAd);
        Assert.Equal(2, world.Logs.Messages(LogLevel.Warning).Count(m => m == CallbackWarning));
        Assert.Contains(world.Logs.Messages(LogLevel.Error), m => m.Contains("opening broke", StringComparison.Ordinal));
        var names = world.Analytics.Names.Where(n => n.EndsWith("_app_exception", StringComparison.Ordinal)).ToArray();
        // The event name is that of the ad event plus a suffix: the opening callback's failure
        // appears under ad_shown, the closing callback's under ad_closed, in the order the reports
        // came.
        Assert.Equal(logExceptions ? ["ad_shown_app_exception", "ad_closed_app_exception"] : [], names);
        Assert.DoesNotContain(world.Logs.Messages(LogLevel.Error), m => m.StartsWith("[MobileAds]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second ShowAd returns true although its record is dropped: neither of its callbacks is
    /// traced, and the simulator counts one show. A true result is therefore no proof that the
    /// callbacks passed in were bound.
    /// </summary>
    [Fact]
    public void ShowAdWhileAnAdIsOnScreenReturnsTrueAndBindsNothing()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var trace = new Trace();
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        Assert.True(world.Provider.ShowAd(new AdCallbacks(EarnedReward: (_, _) => trace.Add("first"))));
        world.WaitForVideo();

        Assert.True(world.Provider.ShowAd(new AdCallbacks(Opening: _ => trace.Add("second opening"), EarnedReward: (_, _) => trace.Add("second"))));
        MobileAdsSimulator.CompleteShownAd();
        Assert.Equal(["first"], trace.Names);
        Assert.Equal(1, MobileAdsSimulator.Shows);
    }

    /// <summary>
    /// Walks one provider through its states, written as held, loaded, showing. Empty is F F F,
    /// loading T F F, loaded T T F, on screen T T T; a failed show goes back to T T F, while a
    /// close or a failed load ends in F F F.
    /// </summary>
    [Fact]
    public void TheStatesOfTheRewardedProvider()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var p = world.Provider;
        AssertState(p, held: false, loaded: false, showing: false);

        p.LoadAd(false, string.Empty, AdCallbacks.None);
        AssertState(p, held: true, loaded: false, showing: false);
        world.WaitForLoadedAd();
        AssertState(p, held: true, loaded: true, showing: false);

        // The opening report reaches the SDK's thread before ShowAd returns, so the state of a
        // show not yet reported is read inside ShowAd, from the show's own opening callback.
        (bool, bool, bool)? beforeOpening = null;
        p.ShowAd(new AdCallbacks(Opening: _ => beforeOpening = (p.CurrentLoadedAd is not null, p.HasLoadedAd, p.IsShowingAd)));
        // The variable starts as null, so an opening callback that had not run by the time ShowAd
        // returned would fail here instead of passing unnoticed.
        Assert.Equal((true, true, false), beforeOpening);
        world.WaitForVideo();
        AssertState(p, held: true, loaded: true, showing: true);

        // A failed show keeps the ad loaded, which is why the next ShowAd needs no new LoadAd.
        MobileAdsSimulator.FailShownAd();
        AssertState(p, held: true, loaded: true, showing: false);

        p.ShowAd(AdCallbacks.None);
        world.WaitForVideo();
        MobileAdsSimulator.CloseShownAd();
        AssertState(p, held: false, loaded: false, showing: false);

        MobileAdsSimulator.FailNextLoad();
        p.LoadAd(false, string.Empty, AdCallbacks.None);
        // LoadAd fills CurrentLoadedAd at once, as the loading state above shows, so an empty slot
        // here means that the failure has been handled, not that the load has yet to begin.
        Assert.True(world.RunUntil(() => p.CurrentLoadedAd is null));
        AssertState(p, held: false, loaded: false, showing: false);
        Assert.Contains("[RewardAd] Failed to Load Ad. Error: Network error (simulated).", world.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Two starting states times two arguments give four cases with one outcome: disposeAd set to
    /// false still destroys the ad.
    /// </summary>
    [Theory]
    [InlineData("loaded", true)]
    [InlineData("loaded", false)]
    [InlineData("showing", true)]
    [InlineData("showing", false)]
    public void HideAdEmptiesTheProviderAndDestroysTheAdWhateverItsArgument(string from, bool disposeAd)
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        // The ad is fetched before HideAd because the provider lets go of it there, and
        // IsDestroyed could not be read through the provider afterwards.
        var ad = (RewardedAd)world.Provider.CurrentLoadedAd!;
        if (from == "showing")
        {
            world.Provider.ShowAd(AdCallbacks.None);
            world.WaitForVideo();
        }

        world.Provider.HideAd(disposeAd);
        MobileAdsSimulator.WaitForReports();
        AssertState(world.Provider, held: false, loaded: false, showing: false);
        Assert.True(ad.IsDestroyed);
        Assert.False(MobileAdsSimulator.IsVideoShowing);
    }

    /// <summary>
    /// The first ad is still loading when the second LoadAd replaces it, so the test covers a load
    /// that is cut off. The single "Ad Loaded" line at the end shows that the destroyed ad never
    /// reported completion.
    /// </summary>
    [Fact]
    public void ANewLoadDestroysTheHeldAdFirst()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        var first = (RewardedAd)world.Provider.CurrentLoadedAd!;
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, world.Provider.CurrentLoadedAd);
        world.WaitForLoadedAd();
        Assert.Single(world.Logs.Messages(LogLevel.Info), m => m == "[RewardAd] Ad Loaded");
    }

    /// <summary>
    /// This world loads an ad on start, so the test never calls LoadAd. One request comes from the
    /// start, and a second only when the provider loads the next ad on close.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterACloseTheProviderHoldsNoAdUnlessItLoadsTheNextOnClose(bool loadNextAdOnClose)
    {
        using var world = new AdsWorld(loadNextAdOnClose: loadNextAdOnClose);
        world.WaitForLoadedAd();
        world.Provider.ShowAd(AdCallbacks.None);
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();

        // Right after the close neither case has a loaded ad, since a reload needs time; the run
        // that follows gives it that time.
        Assert.False(world.Provider.HasLoadedAd);
        world.Run(2);
        Assert.Equal(loadNextAdOnClose, world.Provider.HasLoadedAd);
        Assert.Equal(loadNextAdOnClose ? 2 : 1, MobileAdsSimulator.LoadRequests);
    }

    /// <summary>
    /// Callbacks registered on the provider outlive a show. The first video is closed before it
    /// pays, so its callback stays and hears the reward of the second video, ahead of the one
    /// registered later.
    /// </summary>
    [Fact]
    public void AProviderRewardCallbackLeftAfterACloseWithoutRewardHearsTheNextReward()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var trace = new Trace();
        world.Provider.RegisterProviderCallbacks(new AdCallbacks(EarnedReward: (_, _) => trace.Add("left over")));

        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        world.Provider.ShowAd(AdCallbacks.None);
        world.Run(2.5);
        world.Host.Click(MobileAdsSimulator.CloseButtonPath);
        MobileAdsSimulator.WaitForReports();
        Assert.Empty(trace.Names);

        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        world.Provider.RegisterProviderCallbacks(new AdCallbacks(EarnedReward: (_, _) => trace.Add("later show")));
        world.Provider.ShowAd(AdCallbacks.None);
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();
        Assert.Equal(["left over", "later show"], trace.Names);
    }

    /// <summary>
    /// The first argument of LoadAd reaches both completion callbacks as willShow. The test never
    /// calls ShowAd, so there is no per-show record and the opening is heard through the provider's
    /// registration.
    /// </summary>
    [Fact]
    public void ALoadThatShowsWhenLoadedReportsWillShowAndShowsWithoutPerShowCallbacks()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var trace = new Trace();
        world.Provider.RegisterProviderCallbacks(new AdCallbacks(LoadingCompleted: (_, willShow) => trace.Add($"loaded {willShow}"), Opening: _ => trace.Add("opening")));
        world.Provider.LoadAd(true, string.Empty, new AdCallbacks(LoadingCompleted: (_, willShow) => trace.Add($"load's {willShow}")));

        world.WaitForVideo();

        // The provider's own handler shows the ad before the load's callback hears the report.
        Assert.Equal(["loaded True", "opening", "load's True"], trace.Names);
        // The opening is traced on the SDK's thread as well, because the show starts from within
        // the load report and not from the main thread.
        Assert.True(trace.AllOnTheSdkThread);
    }

    [Fact]
    public void TheRewardAndPaidReportsCarryTheirParameters()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        // Both switches are needed for the list of events below: without them neither ad_loaded
        // nor ad_paid would be expected, and the indexes 4 and 5 would point elsewhere.
        world.Settings.LogAdPaid = true;
        world.Settings.LogAdLoadCompleted = true;
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        // The response info has to be read before the show, since the provider no longer holds the
        // ad once it has closed.
        var info = ((RewardedAd)world.Provider.CurrentLoadedAd!).GetResponseInfo()!;
        world.Provider.ShowAd(AdCallbacks.None);
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();
        world.FlushAnalytics();

        Assert.Equal(["ad_loaded", "ad_shown", "ad_click", "ad_impression", "ad_paid", "ad_rewarded"], world.Analytics.Names);
        // The SDK reports on its own thread, but events are handed to the analytics provider on
        // the main thread, which is why the test flushes before reading them.
        Assert.All(world.Analytics.Events, e => Assert.Equal(world.MainThreadId, e.ThreadId));
        var loaded = world.Analytics.Events[0].Parameters;
        Assert.Equal(info.ResponseId, loaded["ad_id"]);
        Assert.Equal(MobileAds.AdapterClassName, loaded["mediation_adapter"]);
        var paid = world.Analytics.Events[4].Parameters;
        // Event values are text with two decimals, 12000 becoming "12000.00" and 10 becoming
        // "10.00", while the log lines checked at the end print the bare numbers.
        Assert.Equal(("USD", "estimated", "12000.00"), (paid["currency_code"], paid["precision"], paid["value"]));
        var rewarded = world.Analytics.Events[5].Parameters;
        Assert.Equal(("Reward", "10.00"), (rewarded["reward_type"], rewarded["value"]));
        Assert.Contains("[RewardAd] User Earned a Reward! Reward - 10", world.Logs.Messages(LogLevel.Info));
        Assert.Contains("[RewardAd] On Paid Event USD12000", world.Logs.Messages(LogLevel.Info));
    }

    /// <summary>
    /// A failed load and a failed show each produce a log line or callback and an event with code
    /// and message. Each simulated failure is used up by one request, so the second LoadAd
    /// succeeds.
    /// </summary>
    [Fact]
    public void FailuresAreReportedWithTheirCodeAndMessage()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var trace = new Trace();
        world.Provider.OnLoadFailed += (_, e) => trace.Add($"provider failed {e.Code}");
        MobileAdsSimulator.FailNextLoad(LoadErrorCode.NoFill, "No fill.");
        world.Provider.LoadAd(false, string.Empty, trace.All("load"));
        Assert.True(world.RunUntil(() => trace.Names.Length == 2));
        Assert.Equal(["provider failed 3", "load.LoadingFailed(3)"], trace.Names);

        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        MobileAdsSimulator.FailNextShow(ShowErrorCode.InternalError, "broken screen");
        // ShowAd returns true even though this show fails: the failure arrives later as a report,
        // and the ad stays loaded after it.
        Assert.True(world.Provider.ShowAd(AdCallbacks.None));
        MobileAdsSimulator.WaitForReports();
        Assert.True(world.Provider.HasLoadedAd);
        world.FlushAnalytics();

        var errors = world.Analytics.Events.Where(e => e.Name is "ad_load_failed" or "ad_show_failed").Select(e => (e.Name, e.Parameters["code"], e.Parameters["value"])).ToArray();
        Assert.Equal([("ad_load_failed", "3", "No fill."), ("ad_show_failed", "0", "broken screen")], errors);
        Assert.Contains("[RewardAd] Failed to Show Ad. Error: broken screen", world.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// No wait is needed, because the provider holds the ad, with its unit id, as soon as LoadAd
    /// returns.
    /// </summary>
    [Fact]
    public void ACustomUnitIsLoadedInsteadOfTheSettingsUnit()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        world.Provider.LoadAd(false, "ca-app-pub-3940256099942544/0000000001", AdCallbacks.None);
        Assert.Equal("ca-app-pub-3940256099942544/0000000001", ((RewardedAd)world.Provider.CurrentLoadedAd!).AdUnitId);
        Assert.Equal(AdMobSettings.DebugIdAndroidRewarded, world.Provider.RequestCustomRewardedAd(string.Empty).AdUnitId);
    }

    /// <summary>
    /// The load begins by itself when the world starts and must still be pending when the
    /// provider's object is destroyed. The run afterwards gives the late completion time to arrive,
    /// and neither the subscriber nor the log may show it.
    /// </summary>
    [Fact]
    public void ADestroyedProviderHearsNothingFromTheLoadItStarted()
    {
        using var world = new AdsWorld();
        var trace = new Trace();
        world.Provider.OnLoadCompleted += (_, _) => trace.Add("loaded");
        Engine.DestroyImmediate(world.Provider.SceneObject);
        world.Run(2);
        Assert.Empty(trace.Names);
        Assert.DoesNotContain("[RewardAd] Ad Loaded", world.Logs.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Plays one video from load to completion. Its own records are empty, so whatever a test
    /// traces comes from callbacks registered on the provider. Callers read their traces straight
    /// afterwards, so CompleteShownAd must have delivered its reports when it returns.
    /// </summary>
    private static void WatchOne(AdsWorld world)
    {
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        Assert.True(world.Provider.ShowAd(AdCallbacks.None));
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();
    }

    /// <summary>
    /// Held and loaded are checked apart because an ad is held from LoadAd on but loaded only after
    /// the SDK's report. Comparing one tuple makes a failure print all three values together.
    /// </summary>
    private static void AssertState(RewardedAdProvider p, bool held, bool loaded, bool showing) =>
        Assert.Equal((held, loaded, showing), (p.CurrentLoadedAd is not null, p.HasLoadedAd, p.IsShowingAd));
}
