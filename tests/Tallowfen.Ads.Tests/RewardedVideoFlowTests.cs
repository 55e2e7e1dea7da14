/*
 * Plays through a rewarded video from the game's side, from a tap to the diamonds paid.
 * FreeDiamonds registers its reward callback with the ad manager and shows the ad; the callback
 * runs on the SDK's thread, removes its registration and queues the payout, which the dispatcher
 * runs on the main thread in a later frame. The tests move the frames themselves with Step and
 * Run, so nothing is paid until they do.
 */
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Tools;

namespace Tallowfen.Ads.Tests;

/// <summary>A reward paid the way the game pays one, from the first load to the payout, headless.</summary>
public sealed class RewardedVideoFlowTests
{
    /// <summary>The game's side: a reward flow that asks for a video and pays on the main thread.</summary>
    private sealed class FreeDiamonds
    {
        private readonly AdsWorld world;
        private AdCallbacks callbacks;

        public FreeDiamonds(AdsWorld world)
        {
            this.world = world;
            // The record is built once and kept, so registering and deregistering use the same
            // delegate. It is made in the constructor because a field initializer cannot refer to
            // the instance method OnReward.
            callbacks = new AdCallbacks(EarnedReward: OnReward);
        }

        public int Diamonds { get; private set; }

        /// <summary>The reward jingle, queued without parameters as a sound cue would be.</summary>
        public int Jingles { get; private set; }

        /// <summary>
        /// Stays at -1 until the callback has run, which lets a test tell "no reward came" from
        /// "the payout is still queued".
        /// </summary>
        public int RewardThread { get; private set; } = -1;

        public int PayoutThread { get; private set; } = -1;

        public int PayoutFrame { get; private set; } = -1;

        /// <summary>
        /// Returns false when there was nothing to show and a load was requested instead; the
        /// player has to tap again once it has finished.
        /// </summary>
        public bool Tap()
        {
            var provider = world.Manager.GetProvider(AdFormat.Rewarded);
            // The pattern matches both a missing provider and one whose ad is not loaded yet.
            if (provider is not { HasLoadedAd: true })
            {
                world.Manager.RequestAd(AdFormat.Rewarded, false, string.Empty, AdCallbacks.None);
                return false;
            }

            // Registered before the show, so the callback is in place for whatever the show
            // reports.
            world.Manager.RegisterProviderCallbacks(AdFormat.Rewarded, callbacks);
            return world.Manager.ShowAd(AdFormat.Rewarded, AdCallbacks.None);
        }

        /// <summary>
        /// Runs on the SDK's thread, so it changes no balance itself and only queues work.
        /// Deregistering first keeps this registration from paying again for the next video.
        /// </summary>
        private void OnReward(object ad, Reward reward)
        {
            RewardThread = Environment.CurrentManagedThreadId;
            world.Manager.DeregisterProviderCallbacks(AdFormat.Rewarded, callbacks);
            // The amount is cast to int before it is boxed, because Pay unboxes it as int and
            // unboxing to another type than the boxed one throws.
            Dispatcher.RunOnMainThread(Pay, [(int)reward.Amount]);
            Dispatcher.RunOnMainThread(() => Jingles++);
        }

        private void Pay(object?[]? parameters)
        {
            PayoutThread = Environment.CurrentManagedThreadId;
            PayoutFrame = Time.FrameCount;
            Diamonds += (int)parameters![0]!;
        }
    }

    [Fact]
    public void ARewardedVideoLoadsPlaysCompletesAndPaysOnTheMainThreadOnALaterFrame()
    {
        using var world = new AdsWorld(loadNextAdOnClose: true);
        var game = new FreeDiamonds(world);

        world.WaitForLoadedAd();
        Assert.True(game.Tap());
        world.WaitForVideo();
        // Steps frame by frame and stops right after the frame that completes the video, so the
        // payout can be pinned to the very next one.
        while (!MobileAdsSimulator.ShownVideoCompleted)
        {
            world.Host.Step();
        }

        MobileAdsSimulator.WaitForReports();
        Assert.Equal(MobileAdsSimulator.SdkThreadId, game.RewardThread);
        Assert.NotEqual(world.MainThreadId, game.RewardThread);
        // The reward has been reported, yet nothing is paid, because no frame has run since the
        // payout was queued.
        Assert.Equal(0, game.Diamonds);

        // Between frames FrameCount is the number of the frame to come: the payout runs in the
        // frame after the one whose countdown earned the reward.
        var nextFrame = Time.FrameCount;
        world.Host.Step();
        Assert.Equal(10, game.Diamonds);
        Assert.Equal(world.MainThreadId, game.PayoutThread);
        Assert.Equal(nextFrame, game.PayoutFrame);

        world.Host.Click(MobileAdsSimulator.CloseButtonPath);
        MobileAdsSimulator.WaitForReports();
        Assert.False(MobileAdsSimulator.IsVideoShowing);
        Assert.Equal(10, game.Diamonds);
        // The reward callback removed its own registration, so no subscriber is left to be paid by
        // the next video.
        Assert.Equal(0, world.Provider.SubscriberCount);
        Assert.Contains("ad_rewarded", world.Analytics.Names);

        // The next video is already on its way, so the next tap finds one.
        world.WaitForLoadedAd();
        Assert.True(game.Tap());
    }

    /// <summary>
    /// The first tap finds no ad and only starts a load; the second shows it. RewardThread still at
    /// -1 proves that the callback never ran, not just that the payout was late.
    /// </summary>
    [Fact]
    public void ATapWithoutAVideoRequestsOneAndAnEarlyClosePaysNothing()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var game = new FreeDiamonds(world);

        Assert.False(game.Tap());
        world.WaitForLoadedAd();
        Assert.True(game.Tap());
        world.WaitForVideo();
        world.Run(2.5);
        world.Host.Click(MobileAdsSimulator.CloseButtonPath);
        world.Run(1);

        Assert.Equal(0, game.Diamonds);
        Assert.Equal(-1, game.RewardThread);
        Assert.False(world.Provider.HasLoadedAd);
    }

    /// <summary>
    /// The analytics provider throws on the reward event. The error is logged, and both queued
    /// actions still run: 10 diamonds and one jingle.
    /// </summary>
    [Fact]
    public void AnAnalyticsFailureCostsThePlayerNoReward()
    {
        using var world = new AdsWorld();
        world.Analytics.FailOn = "ad_rewarded";
        var game = new FreeDiamonds(world);
        world.WaitForLoadedAd();
        Assert.True(game.Tap());
        world.WaitForVideo();
        MobileAdsSimulator.CompleteShownAd();
        world.Run(0.1);

        Assert.Equal(10, game.Diamonds);
        Assert.Equal(1, game.Jingles);
        Assert.Contains(world.Logs.Messages(LogLevel.Error), m => m.Contains("analytics refused ad_rewarded", StringComparison.Ordinal));
    }
}
