using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Tools;

namespace Tallowfen.Ads.Tests;

/// <summary>
/// A headless engine with the dispatcher, an analytics manager that records its events, the ad
/// manager and (unless asked otherwise) a rewarded provider, on a fresh stand-in SDK. Loads take
/// one second and initialisation a tenth of one, on the host's manual clock.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    private readonly AdMobSettings settings;
    private readonly (bool, bool, bool, bool, bool, bool, bool, bool, bool, bool) savedSwitches;

    public AdsWorld(bool withProvider = true, bool loadAdOnStart = true, bool loadNextAdOnClose = false, bool initialize = true)
    {
        Host = new HeadlessHost();
        Log.WriteToConsole = false;
        Logs = Log.Capture();
        MobileAdsSimulator.Reset(new MobileAdsSettings { LoadDelaySeconds = 1, InitializationDelaySeconds = 0.1 });
        settings = AdMobSettings.Instance ?? throw new InvalidOperationException("The test resources lack AdMobSettings.");
        savedSwitches = (settings.LogAdLoadCompleted, settings.LogAdLoadFailed, settings.LogAdFailedToShow, settings.LogAdShown, settings.LogAdClosed,
            settings.LogAdClicked, settings.LogAdPaid, settings.LogAdImpression, settings.LogAdEarnedReward, settings.LogAdExceptions);
        StartupHooks.Run(typeof(Dispatcher).Assembly);

        using (Engine.BeginBuild())
        {
            var analytics = new SceneObject("AnalyticsManager");
            analytics.AddComponent<AnalyticsManager>();
            Analytics = new SceneObject("Recorder", analytics.Transform).AddComponent<RecordingAnalyticsProvider>();
        }

        using (Engine.BeginBuild())
        {
            var root = new SceneObject("AdManager");
            Manager = root.AddComponent<AdManager>();
            if (withProvider)
            {
                Provider = new SceneObject("Rewarded", root.Transform).AddComponent<RewardedAdProvider>();
                Provider.loadAdOnStart = loadAdOnStart;
                Provider.loadNextAdOnClose = loadNextAdOnClose;
            }
        }

        if (initialize)
        {
            Assert.True(RunUntil(() => Manager.Initialized), "The SDK did not initialise.");
        }
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public AdManager Manager { get; }

    public RewardedAdProvider Provider { get; } = null!;

    public RecordingAnalyticsProvider Analytics { get; }

    public AdMobSettings Settings => settings;

    /// <summary>The thread that made this world: its engine's main thread.</summary>
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Adds a provider of another format under the manager, set up by <paramref name="configure"/> before its creation step runs.</summary>
    public T AddProvider<T>(Action<T>? configure = null)
        where T : AdProvider, new()
    {
        using (Engine.BeginBuild())
        {
            var provider = new SceneObject(typeof(T).Name, Manager.Transform).AddComponent<T>();
            configure?.Invoke(provider);
            return provider;
        }
    }

    /// <summary>The analytics events of one ad type, once the reports queued so far have reached analytics.</summary>
    public List<AnalyticsEvent> AdEvents(string adType)
    {
        FlushAnalytics();
        return Analytics.Events.Where(e => e.Parameters.TryGetValue("ad_type", out var t) && t == adType).ToList();
    }

    /// <summary>Steps frames, letting the SDK deliver what is due after each, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) =>
        Host.RunUntil(
            () =>
            {
                MobileAdsSimulator.WaitForReports();
                return condition();
            },
            maxSeconds);

    /// <summary>Steps frames for some seconds of game time, delivering the SDK's reports as they fall due.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            MobileAdsSimulator.WaitForReports();
        }
    }

    /// <summary>Delivers what the SDK owes, then runs one frame so that the reports queued for analytics reach it.</summary>
    public void FlushAnalytics()
    {
        MobileAdsSimulator.WaitForReports();
        Host.Step();
    }

    /// <summary>Runs until the provider holds a loaded ad.</summary>
    public void WaitForLoadedAd() => Assert.True(RunUntil(() => Provider.HasLoadedAd), "No ad loaded.");

    /// <summary>Runs until the video of the shown ad is on screen and its opening has been reported.</summary>
    public void WaitForVideo() => Assert.True(RunUntil(() => MobileAdsSimulator.IsVideoShowing && Provider.IsShowingAd), "No video opened.");

    public void Dispose()
    {
        (settings.LogAdLoadCompleted, settings.LogAdLoadFailed, settings.LogAdFailedToShow, settings.LogAdShown, settings.LogAdClosed,
            settings.LogAdClicked, settings.LogAdPaid, settings.LogAdImpression, settings.LogAdEarnedReward, settings.LogAdExceptions) = savedSwitches;
        MobileAdsSimulator.Reset();
        Logs.Dispose();
        Host.Dispose();
        Log.WriteToConsole = true;
    }
}
