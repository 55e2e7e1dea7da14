namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// A full-screen ad that the SDK hands over only once it has loaded: a static load with a
/// completion callback that gets either the ad or the error, then the ad's reports of its
/// presentation. Every report and completion arrives on the SDK's thread.
/// </summary>
public abstract class PresentedFullScreenAd : FullScreenAd
{
    private Action<LoadAdError?>? completion;

    protected PresentedFullScreenAd(string adUnitId)
        : base(adUnitId)
    {
    }

    /// <summary>The ad's content is on screen.</summary>
    public event Action? OnAdPresented;

    /// <summary>The player closed the ad.</summary>
    public event Action? OnAdDismissed;

    public event Action<AdError>? OnAdFailedToPresent;

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    /// <summary>Starts the load of a new ad; <paramref name="completion"/> gets it once loaded, or null and the error.</summary>
    protected static void Load<T>(T ad, AdRequest request, Action<T?, LoadAdError?>? completion)
        where T : PresentedFullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ad.completion = error =>
        {
            if (error is null)
            {
                completion?.Invoke(ad, null);
            }
            else
            {
                completion?.Invoke(null, error);
            }
        };
        ad.StartLoad(request);
    }

    protected override void OnLoadSucceeded() => Interlocked.Exchange(ref completion, null)?.Invoke(null);

    protected override void OnLoadFailed(LoadAdError error) => Interlocked.Exchange(ref completion, null)?.Invoke(error);

    protected override void RaiseOpening() => OnAdPresented?.Invoke();

    protected override void RaiseFailedToShow(AdError error) => OnAdFailedToPresent?.Invoke(error);

    protected override void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    protected override void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    protected override void RaiseClosed() => OnAdDismissed?.Invoke();
}

/// <summary>
/// A rewarded interstitial: loaded through <see cref="Load"/>, shown with a callback that hears the
/// reward, which is earned only when the video is watched to the end.
/// </summary>
public sealed class RewardedInterstitialAd : PresentedFullScreenAd
{
    private Action<Reward>? onReward;

    private RewardedInterstitialAd(string adUnitId)
        : base(adUnitId)
    {
    }

    protected override string VideoTitle => "Rewarded interstitial";

    protected override Reward? VideoReward => GetRewardItem();

    /// <summary>Loads an ad for the unit; the completion gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?>? completion) =>
        Load(new RewardedInterstitialAd(adUnitId), request, completion);

    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> runs on the SDK's thread when the video completes.</summary>
    public void Show(Action<Reward>? userEarnedReward)
    {
        Volatile.Write(ref onReward, userEarnedReward);
        ShowVideo();
    }

    /// <summary>The reward this ad pays once watched.</summary>
    public Reward GetRewardItem()
    {
        var settings = MobileAdsSettings.Current;
        return new Reward(settings.RewardType, settings.RewardAmount);
    }

    protected override void RaiseUserEarnedReward(Reward reward) => Volatile.Read(ref onReward)?.Invoke(reward);
}

/// <summary>The orientation an app-open ad is laid out for.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>An app-open ad: shown as the app starts or comes back; loaded through <see cref="Load"/>.</summary>
public sealed class AppOpenAd : PresentedFullScreenAd
{
    private AppOpenAd(string adUnitId, ScreenOrientation orientation)
        : base(adUnitId)
    {
        Orientation = orientation;
    }

    public ScreenOrientation Orientation { get; }

    protected override string VideoTitle => "App-open ad";

    /// <summary>Loads an ad for the unit laid out for <paramref name="orientation"/>; the completion gets the ad, or null and the error.</summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?>? completion) =>
        Load(new AppOpenAd(adUnitId, orientation), request, completion);

    public void Show() => ShowVideo();
}
