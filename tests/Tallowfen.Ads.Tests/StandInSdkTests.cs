/*
 * Exercises the simulated ad SDK directly, without the game's ad provider on top. A test moves a
 * headless host's clock forward, and the SDK answers through events raised on its own thread,
 * which Reports collects under a lock. The usual path is LoadedAd, then Show, then a wait for
 * outstanding reports, then a comparison of the complete list, so a missing, extra or misplaced
 * report fails the test. Simulator and settings state is static, so the tests run inside an
 * AdsWorld, apart from two that build hosts themselves because the end of a host is what they
 * examine.
 */
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

/// <summary>The stand-in SDK on its own: loads, fills, failures, the video and where reports arrive.</summary>
public sealed class StandInSdkTests
{
    /// <summary>
    /// Not one of the SDK's test unit ids, so the fill rate decides whether it loads.
    /// </summary>
    private const string ProductionUnit = "ca-app-pub-1111111111111111/2222222222";

    /// <summary>Every report of one ad, in arrival order, with the thread each arrived on.</summary>
    private sealed class Reports
    {
        /// <summary>
        /// Also serves as the lock: handlers append on the SDK's thread while the test's thread
        /// reads.
        /// </summary>
        private readonly List<(string Name, int Thread)> list = [];

        /// <summary>
        /// Must be constructed before LoadAd is called, or an early report could go unrecorded.
        /// Each handler flattens its arguments into text, so a whole sequence can be compared as
        /// one array.
        /// </summary>
        public Reports(RewardedAd ad)
        {
            ad.OnAdLoaded += () => Add("loaded");
            ad.OnAdFailedToLoad += e => Add($"failed to load {e.Code}");
            ad.OnAdOpening += () => Add("opening");
            ad.OnAdFailedToShow += e => Add($"failed to show {e.Code}");
            ad.OnAdImpressionRecorded += () => Add("impression");
            ad.OnAdPaid += v => Add("paid");
            ad.OnUserEarnedReward += r => Add($"reward {r.Type} {r.Amount}");
            ad.OnAdClosed += () => Add("closed");
        }

        public string[] Names
        {
            get
            {
                lock (list)
                {
                    return list.Select(r => r.Name).ToArray();
                }
            }
        }

        /// <summary>
        /// Distinct threads only, so an array holding just the SDK's id proves that no report
        /// arrived on any other thread.
        /// </summary>
        public int[] Threads
        {
            get
            {
                lock (list)
                {
                    return list.Select(r => r.Thread).Distinct().ToArray();
                }
            }
        }

        private void Add(string name)
        {
            lock (list)
            {
                list.Add((name, Environment.CurrentManagedThreadId));
            }
        }
    }

    [Fact]
    public void ALoadReportsOnTheSdksOwnThreadAfterItsDelay()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
        var reports = new Reports(ad);
        ad.LoadAd(new AdRequest());

        // The two runs bracket the load delay: nothing has arrived at 0.9 s, and the report is
        // there by 0.9 + 0.2 = 1.1 s.
        world.Run(0.9);
        Assert.Empty(reports.Names);
        Assert.Equal(AdState.Loading, ad.State);

        world.Run(0.2);
        Assert.Equal(["loaded"], reports.Names);
        Assert.True(ad.IsLoaded);
        Assert.Equal([MobileAdsSimulator.SdkThreadId], reports.Threads);
        Assert.NotEqual(world.MainThreadId, MobileAdsSimulator.SdkThreadId);
        Assert.Equal(MobileAds.AdapterClassName, ad.GetResponseInfo()!.MediationAdapterClassName);
    }

    /// <summary>
    /// The first row loads at a fill rate of 0, so test units bypass the rate. The production unit
    /// follows it, giving code 3 when there is no fill. The error id gets code 1 even at a rate of
    /// 1, so a bad unit is refused whatever the rate.
    /// </summary>
    [Theory]
    [InlineData(AdMobSettings.DebugIdAndroidRewarded, 0.0, "loaded")]
    [InlineData(ProductionUnit, 1.0, "loaded")]
    [InlineData(ProductionUnit, 0.0, "failed to load 3")]
    [InlineData("", 1.0, "failed to load 1")]
    [InlineData(AdMobSettings.ERROR_ID, 1.0, "failed to load 1")]
    public void TestUnitsAlwaysFillAndOtherUnitsFillAtTheFillRate(string unit, double fillRate, string expected)
    {
        using var world = new AdsWorld(withProvider: false);
        // Set before the load starts, and on the shared current settings, because the ad takes no
        // settings of its own.
        MobileAdsSettings.Current.FillRate = fillRate;
        var ad = new RewardedAd(unit);
        var reports = new Reports(ad);
        ad.LoadAd(new AdRequest());
        world.Run(1.1);
        Assert.Equal([expected], reports.Names);
        Assert.Equal(expected == "loaded", ad.IsLoaded);
    }

    [Fact]
    public void InjectedLoadFailuresApplyToTestUnitsToo()
    {
        using var world = new AdsWorld(withProvider: false);
        // Applies to one load only. If it lingered, the second ad below would report 0 again
        // instead of the 2 that comes from the FailLoads setting.
        MobileAdsSimulator.FailNextLoad(LoadErrorCode.InternalError, "boom");
        var first = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
        var firstReports = new Reports(first);
        first.LoadAd(new AdRequest());
        world.Run(1.1);
        Assert.Equal(["failed to load 0"], firstReports.Names);

        MobileAdsSettings.Current.FailLoads = true;
        var second = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
        var secondReports = new Reports(second);
        second.LoadAd(new AdRequest());
        world.Run(1.1);
        Assert.Equal(["failed to load 2"], secondReports.Names);
    }

    [Fact]
    public void ADestroyedAdReportsNothingMore()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
        var reports = new Reports(ad);
        ad.LoadAd(new AdRequest());
        // Destroys the ad halfway through its load. The further second takes the clock to 1.5 s,
        // past the moment the load would have reported.
        world.Run(0.5);
        ad.Destroy();
        world.Run(1);
        Assert.Empty(reports.Names);
        Assert.Equal(AdState.Destroyed, ad.State);
    }

    [Fact]
    public void AWatchedVideoEarnsItsRewardThenCloses()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = LoadedAd(world, out var reports);
        ad.Show();
        // Opening reports arrive on the SDK's thread, so the test waits for them before it reads
        // the list.
        MobileAdsSimulator.WaitForReports();
        Assert.True(MobileAdsSimulator.IsVideoShowing);
        Assert.True(HeadlessHostFind(MobileAdsSimulator.ScreenPath).ActiveInHierarchy);
        Assert.Equal(["loaded", "opening", "impression", "paid"], reports.Names);

        // Just past the end of the video. The reward comes from watching to the end and is already
        // last in the list before anyone clicks close.
        world.Run(5.1);
        Assert.True(MobileAdsSimulator.ShownVideoCompleted);
        Assert.Equal("reward Reward 10", reports.Names[^1]);
        // The video does not close itself: "closed" appears only after this click, and the ad then
        // counts as used.
        world.Host.Click(MobileAdsSimulator.CloseButtonPath);
        MobileAdsSimulator.WaitForReports();

        Assert.Equal(["loaded", "opening", "impression", "paid", "reward Reward 10", "closed"], reports.Names);
        Assert.Equal([MobileAdsSimulator.SdkThreadId], reports.Threads);
        Assert.False(MobileAdsSimulator.IsVideoShowing);
        Assert.False(HeadlessHostFind(MobileAdsSimulator.ScreenPath).ActiveInHierarchy);
        Assert.Equal(AdState.Used, ad.State);
    }

    [Fact]
    public void TheCloseButtonAppearsAfterTwoSecondsAndAnEarlyCloseEarnsNothing()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = LoadedAd(world, out var reports);
        ad.Show();
        // The button is still hidden at 1.5 s and can be clicked at 1.5 + 0.6 = 2.1 s, well before
        // the video is complete.
        world.Run(1.5);
        Assert.False(HeadlessHostFind(MobileAdsSimulator.CloseButtonPath).ActiveInHierarchy);

        world.Run(0.6);
        world.Host.Click(MobileAdsSimulator.CloseButtonPath);
        MobileAdsSimulator.WaitForReports();
        Assert.Equal(["loaded", "opening", "impression", "paid", "closed"], reports.Names);

        // Runs past the point where the video would have ended, to show that the reward is not
        // merely late after an early close.
        world.Run(5);
        Assert.DoesNotContain(reports.Names, n => n.StartsWith("reward", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVideoBlocksInputToTheGameBelow()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = LoadedAd(world, out _);
        ad.Show();
        var hit = net.Tallowfen.Platform.Input.HitTest(new System.Numerics.Vector2(540, 960));
        Assert.NotNull(hit);
        // Compares only the start of the path, because the topmost object hit may be a child of
        // the video's screen.
        Assert.StartsWith(MobileAdsSimulator.ScreenPath, hit!.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedShowLeavesTheAdLoadedForAnotherTry()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = LoadedAd(world, out var reports);
        // Fails one show only, so the second Show below opens normally.
        MobileAdsSimulator.FailNextShow();
        ad.Show();
        MobileAdsSimulator.WaitForReports();
        Assert.False(MobileAdsSimulator.IsVideoShowing);
        Assert.Equal(AdState.Loaded, ad.State);

        ad.Show();
        // This failure strikes after opening, so its report follows the impression and the
        // payment. The ad goes back to Loaded, just as after a show that never opened.
        MobileAdsSimulator.FailShownAd();
        Assert.Equal(AdState.Loaded, ad.State);
        Assert.Equal(["loaded", "failed to show 0", "opening", "impression", "paid", "failed to show 0"], reports.Names);
    }

    [Fact]
    public void AnAdIsShownOnceAndOneVideoPlaysAtATime()
    {
        using var world = new AdsWorld(withProvider: false);
        var first = LoadedAd(world, out var firstReports);
        var second = LoadedAd(world, out var secondReports);
        var unloaded = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
        var unloadedReports = new Reports(unloaded);

        first.Show();
        // Has to come while the first video is on screen, otherwise this ad would open instead of
        // reporting AnotherAdShowing.
        second.Show();
        unloaded.Show();
        MobileAdsSimulator.CompleteShownAd();
        // The first ad has earned its reward and closed by now, so no other video is in the way
        // and the refusal is about reuse.
        first.Show();
        MobileAdsSimulator.WaitForReports();

        Assert.Equal(["loaded", "opening", "impression", "paid", "reward Reward 10", "closed", $"failed to show {ShowErrorCode.AdReused}"], firstReports.Names);
        Assert.Equal(["loaded", $"failed to show {ShowErrorCode.AnotherAdShowing}"], secondReports.Names);
        Assert.Equal([$"failed to show {ShowErrorCode.NotReady}"], unloadedReports.Names);
    }

    [Fact]
    public void AShowFromAnotherThreadOpensOnTheMainThreadOnTheNextFrame()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = LoadedAd(world, out var reports);
        var t = new Thread(ad.Show);
        t.Start();
        // Joining proves that Show has returned, so the null check below sees a request that is
        // waiting for a frame, not one still being made.
        t.Join();
        Assert.Null(MobileAdsSimulator.ShownAd);
        world.Host.Step();
        Assert.Same(ad, MobileAdsSimulator.ShownAd);
    }

    [Fact]
    public void ThePausedAppNeitherShowsNorAdvancesAVideo()
    {
        using var world = new AdsWorld(withProvider: false);
        var ad = LoadedAd(world, out var reports);
        ad.Show();
        world.Run(1);
        world.Host.Pause();
        // Ten seconds would finish the video if it were playing. The position stays near the
        // single second played before the pause.
        world.Run(10);
        Assert.InRange(MobileAdsSimulator.ShownSeconds, 0.9, 1.1);
        // Clears the screen first, so that the next refusal comes from the pause and not from a
        // video already showing.
        MobileAdsSimulator.CloseShownAd();

        var other = LoadedAdWhilePaused(world);
        other.Show();
        MobileAdsSimulator.WaitForReports();
        Assert.False(MobileAdsSimulator.IsVideoShowing);
        // Still Loaded, so the refused show did not use up the ad.
        Assert.Equal(AdState.Loaded, other.State);
    }

    [Fact]
    public void ANewHostGetsNothingOwedToTheOldOneAndInitialisesAfresh()
    {
        Reports reports;
        // Leaves this host after a single step, with the load still pending.
        using (var old = new HeadlessHost())
        {
            MobileAdsSimulator.Reset();
            MobileAds.Initialize(null);
            var ad = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
            reports = new Reports(ad);
            ad.LoadAd(new AdRequest());
            old.Step();
        }

        using var next = new HeadlessHost();
        var initialised = false;
        MobileAds.Initialize(_ => initialised = true);
        // Initialisation belongs to a host: the earlier call does not count here, and the new one
        // has not finished when Initialize returns.
        Assert.False(MobileAds.IsInitialized);
        // Flushes the SDK's reports at each check, because the callback arrives through them, and
        // gives up after 5 seconds.
        Assert.True(next.RunUntil(() => MobileAdsSimulator.WaitForReports() && initialised, 5));
        // Longer than the load delay, so a load carried over from the old host would have reported
        // by now.
        next.RunSeconds(3);
        MobileAdsSimulator.WaitForReports();
        Assert.Empty(reports.Names);
        // The simulator's state is static and no AdsWorld cleans up here, so the test resets it
        // for whichever test runs next.
        MobileAdsSimulator.Reset();
    }

    [Fact]
    public void TheAdsOfADisposedHostReportNothingMore()
    {
        var host = new HeadlessHost();
        var ad = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
        var reports = new Reports(ad);
        ad.LoadAd(new AdRequest());
        host.Step();
        host.Dispose();

        // The load falls due on the clock the host left behind, with no engine to report to.
        host.Clock.AdvanceSeconds(2);
        MobileAdsSimulator.WaitForReports();
        Assert.Empty(reports.Names);
        // The load is dropped rather than failed, so the state never moves on from Loading.
        Assert.Equal(AdState.Loading, ad.State);
    }

    /// <summary>
    /// Resumes the host for the load and pauses it again afterwards, so that the caller's Show is
    /// what meets the paused app.
    /// </summary>
    private static RewardedAd LoadedAdWhilePaused(AdsWorld world)
    {
        world.Host.Resume();
        var ad = LoadedAd(world, out _);
        world.Host.Pause();
        return ad;
    }

    /// <summary>
    /// Attaches the recorder before loading, which is why the lists in the tests above begin with
    /// "loaded". Fails the calling test if the load does not finish.
    /// </summary>
    private static RewardedAd LoadedAd(AdsWorld world, out Reports reports)
    {
        var ad = new RewardedAd(AdMobSettings.DebugIdAndroidRewarded);
        reports = new Reports(ad);
        ad.LoadAd(new AdRequest());
        Assert.True(world.RunUntil(() => ad.IsLoaded));
        return ad;
    }

    private static SceneObject HeadlessHostFind(string path) => HeadlessHost.Find(path);
}
