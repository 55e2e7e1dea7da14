namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// Test controls of the stand-in SDK, for headless runs: wait for the SDK's reports, make loads
/// and shows fail, and complete, close or fail the video on screen. Call from the main thread.
/// Every control that causes reports waits until they have been delivered on the SDK's thread.
/// </summary>
public static class MobileAdsSimulator
{
    /// <summary>How long the controls wait for the SDK's thread before giving up.</summary>
    public static TimeSpan ReportTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The path of the video's close button, for a host's click.</summary>
    public const string CloseButtonPath = AdVideoPlayer.ObjectName + "/Screen/Close";

    /// <summary>The path of the video screen, active while a video is shown.</summary>
    public const string ScreenPath = AdVideoPlayer.ObjectName + "/Screen";

    /// <summary>The path of the first banner strip on screen, for a host's click.</summary>
    public const string BannerPath = BannerLayer.ObjectName + "/Banner";

    /// <summary>Banner strips on screen after the last frame.</summary>
    public static int VisibleBanners => AdVideoPlayer.Current?.Banners.VisibleCount ?? 0;

    /// <summary>True while a video is on screen.</summary>
    public static bool IsVideoShowing => AdVideoPlayer.Current?.ShownAd is not null;

    /// <summary>The ad whose video is on screen, or null.</summary>
    public static FullScreenAd? ShownAd => AdVideoPlayer.Current?.ShownAd;

    /// <summary>Seconds the shown video has played.</summary>
    public static double ShownSeconds => AdVideoPlayer.Current?.Elapsed ?? 0;

    /// <summary>True once the shown video's countdown has completed.</summary>
    public static bool ShownVideoCompleted => AdVideoPlayer.Current?.Completed ?? false;

    /// <summary>Load requests made since the last reset.</summary>
    public static int LoadRequests => AdNetwork.LoadRequests;

    /// <summary>Loads that filled since the last reset.</summary>
    public static int Fills => AdNetwork.Fills;

    /// <summary>Videos opened since the last reset.</summary>
    public static int Shows => AdNetwork.Shows;

    /// <summary>The managed id of the SDK's thread (for checking where a callback ran).</summary>
    public static int SdkThreadId => MobileAds.Thread.ThreadId;

    /// <summary>
    /// Waits until every report that is due has been delivered on the SDK's thread, and runs the
    /// main-thread work the SDK queued (a video that a report asked to show opens here).
    /// </summary>
    public static bool WaitForReports()
    {
        var ok = true;
        for (var round = 0; round < 3; round++)
        {
            ok = MobileAds.Thread.WaitUntilIdle(ReportTimeout);
            if (Engine.IsMainThread && AdVideoPlayer.Current is { } p)
            {
                p.RunQueuedWork();
            }
        }

        return ok && MobileAds.Thread.WaitUntilIdle(ReportTimeout);
    }

    /// <summary>The next load of any ad fails with this error.</summary>
    public static void FailNextLoad(int code = LoadErrorCode.NetworkError, string message = "Network error (simulated).") =>
        AdNetwork.FailNextLoad(code, message);

    /// <summary>The next show of any ad fails before its video opens.</summary>
    public static void FailNextShow(int code = ShowErrorCode.InternalError, string message = "The ad failed to show (simulated).") =>
        AdNetwork.FailNextShow(code, message);

    /// <summary>Runs the shown video's countdown to its end (the reward is earned), then closes it.</summary>
    public static void CompleteShownAd()
    {
        var p = RequireVideo();
        p.Complete();
        p.Close();
        WaitForReports();
    }

    /// <summary>Ends the shown video's countdown (earning the reward) and leaves it on screen.</summary>
    public static void FinishCountdown()
    {
        RequireVideo().Complete();
        WaitForReports();
    }

    /// <summary>Closes the shown video now, as an early close: nothing is earned unless the countdown completed.</summary>
    public static void CloseShownAd()
    {
        RequireVideo().Close();
        WaitForReports();
    }

    /// <summary>Stops the shown video with a failed-to-show report; the ad stays loaded and may be shown again.</summary>
    public static void FailShownAd(int code = ShowErrorCode.InternalError, string message = "The video could not be played (simulated).")
    {
        RequireVideo().Fail(new AdError(code, message));
        WaitForReports();
    }

    /// <summary>
    /// Forgets everything: initialisation, scheduled reports, injected failures, counters, the
    /// shown video; the settings become the defaults (no file is read).
    /// </summary>
    public static void Reset(MobileAdsSettings? settings = null)
    {
        MobileAds.Reset();
        AdNetwork.Reset();
        VideoSlot.Reset();
        RewardedAd.ResetFirstShown();
        MobileAdsSettings.Current = settings ?? new MobileAdsSettings();
        if (Engine.IsMainThread && AdVideoPlayer.Current is { } p)
        {
            p.RunQueuedWork();
            if (p.ShownAd is not null)
            {
                p.Close();
            }
        }

        MobileAds.Thread.Clear();
    }

    private static AdVideoPlayer RequireVideo()
    {
        Engine.EnsureMainThread();
        WaitForReports();
        var p = AdVideoPlayer.Current;
        if (p?.ShownAd is null)
        {
            throw new InvalidOperationException("No ad video is showing.");
        }

        return p;
    }
}
