namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>What the video screen plays for one show.</summary>
internal sealed record VideoRequest(string Title, string AdUnitId, Reward? Reward, double Seconds, double CloseAllowedAfterSeconds);

/// <summary>
/// Base of the ads that cover the window while they play: show checks, the video, and the
/// reports of a show (opening, impression, paid, then reward and closed, or failed to show).
/// Ad types add their reports' events and their video's title and reward.
/// </summary>
public abstract class FullScreenAd : MobileAd
{
    protected FullScreenAd(string adUnitId)
        : base(adUnitId)
    {
    }

    /// <summary>The headline of the video screen.</summary>
    protected abstract string VideoTitle { get; }

    /// <summary>What watching to the end earns; null for ads without a reward.</summary>
    protected virtual Reward? VideoReward => null;

    /// <summary>
    /// Opens the video. May be called from any thread: the video opens on the main thread (at
    /// once when called there, else on the next frame). A show that cannot happen reports
    /// failed-to-show on the SDK's thread and leaves the ad as it was.
    /// </summary>
    protected void ShowVideo()
    {
        switch (State)
        {
            case AdState.Destroyed:
                Log.Warning($"[MobileAds] Show of a destroyed ad ({AdUnitId}) ignored");
                return;
            case AdState.Unloaded or AdState.Loading:
                FailShow(ShowErrorCode.NotReady, "The ad is not ready to be shown.");
                return;
            case AdState.Showing or AdState.Used:
                FailShow(ShowErrorCode.AdReused, "The ad has already been shown.");
                return;
        }

        if (Engine.InBackground)
        {
            FailShow(ShowErrorCode.AppNotInForeground, "The app is not in the foreground.");
            return;
        }

        if (AdNetwork.PlanShow() is { } failure)
        {
            FailShow(failure.Code, failure.Message);
            return;
        }

        if (!VideoSlot.TryClaim(this))
        {
            FailShow(ShowErrorCode.AnotherAdShowing, "Another full-screen ad is already showing.");
            return;
        }

        if (!TryMove(AdState.Loaded, AdState.Showing))
        {
            VideoSlot.Release(this);
            FailShow(ShowErrorCode.NotReady, "The ad is not ready to be shown.");
            return;
        }

        var settings = MobileAdsSettings.Current;
        var video = new VideoRequest(VideoTitle, AdUnitId, VideoReward, settings.VideoSeconds, settings.CloseAllowedAfterSeconds);
        if (!AdVideoPlayer.Open(this, video))
        {
            TryMove(AdState.Showing, AdState.Loaded);
            VideoSlot.Release(this);
            FailShow(ShowErrorCode.InternalError, "There is no window to show the ad in.");
        }
    }

    private void FailShow(int code, string message)
    {
        var error = new AdError(code, message);
        Report(() => RaiseFailedToShow(error));
    }

    /// <summary>The video is on screen (main thread).</summary>
    internal void VideoOpened()
    {
        AdNetwork.CountShow();
        var settings = MobileAdsSettings.Current;
        var value = new AdValue(settings.PaidValueMicros, settings.CurrencyCode, PrecisionType.Estimated);
        Report(RaiseOpening);
        Report(RaiseImpression);
        Report(() => RaisePaid(value));
    }

    /// <summary>The countdown completed (main thread).</summary>
    internal void VideoRewardEarned(Reward reward) => Report(() => RaiseUserEarnedReward(reward));

    /// <summary>The player closed the video (main thread).</summary>
    internal void VideoClosed()
    {
        VideoSlot.Release(this);
        if (TryMove(AdState.Showing, AdState.Used))
        {
            Report(RaiseClosed);
        }
    }

    /// <summary>The video stopped with an error (main thread); the ad may be shown again.</summary>
    internal void VideoFailed(AdError error)
    {
        VideoSlot.Release(this);
        if (TryMove(AdState.Showing, AdState.Loaded))
        {
            Report(() => RaiseFailedToShow(error));
        }
    }

    protected override void OnDestroyedWhileShowing()
    {
        VideoSlot.Release(this);
        AdVideoPlayer.CloseFor(this);
    }

    protected abstract void RaiseOpening();

    protected abstract void RaiseFailedToShow(AdError error);

    protected abstract void RaiseImpression();

    protected abstract void RaisePaid(AdValue value);

    protected abstract void RaiseClosed();

    protected virtual void RaiseUserEarnedReward(Reward reward)
    {
    }
}

/// <summary>One full-screen ad at a time, whichever thread asks.</summary>
internal static class VideoSlot
{
    private static State S => EngineInstance.Current.Local<State>();

    public static FullScreenAd? Holder => Volatile.Read(ref S.holder);

    public static bool TryClaim(FullScreenAd ad) => Interlocked.CompareExchange(ref S.holder, ad, null) is null;

    public static void Release(FullScreenAd ad) => Interlocked.CompareExchange(ref S.holder, null, ad);

    public static void Reset() => Volatile.Write(ref S.holder, null);

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public FullScreenAd? holder;
    }
}
