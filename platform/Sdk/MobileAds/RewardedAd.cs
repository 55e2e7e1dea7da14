namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// A rewarded video: create it for an ad unit, subscribe to its reports, load it, show it once.
/// Every report arrives on the SDK's thread. The reward is earned when the video's countdown
/// completes; closing earlier earns nothing.
/// </summary>
public sealed class RewardedAd(string adUnitId) : FullScreenAd(adUnitId)
{
    private static int firstShown;

    public event Action? OnAdLoaded;

    public event Action<LoadAdError>? OnAdFailedToLoad;

    /// <summary>The video opened.</summary>
    public event Action? OnAdOpening;

    public event Action<AdError>? OnAdFailedToShow;

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    public event Action<Reward>? OnUserEarnedReward;

    /// <summary>The video closed.</summary>
    public event Action? OnAdClosed;

    protected override string VideoTitle => "Rewarded video";

    protected override Reward? VideoReward => GetRewardItem();

    /// <summary>Loads the ad; <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/> follows.</summary>
    public void LoadAd(AdRequest request) => StartLoad(request);

    /// <summary>Shows the loaded ad; see <see cref="FullScreenAd.ShowVideo"/>.</summary>
    public void Show() => ShowVideo();

    /// <summary>The reward this ad pays once watched.</summary>
    public Reward GetRewardItem()
    {
        var settings = MobileAdsSettings.Current;
        return new Reward(settings.RewardType, settings.RewardAmount);
    }

    protected override void OnLoadSucceeded()
    {
        OnAdLoaded?.Invoke();
        if (MobileAdsSettings.Current.ShowFirstRewardedAd && Interlocked.Exchange(ref firstShown, 1) == 0)
        {
            Log.Info("[MobileAds] Showing the first rewarded video (--show-video)");
            Show();
        }
    }

    protected override void OnLoadFailed(LoadAdError error) => OnAdFailedToLoad?.Invoke(error);

    protected override void RaiseOpening() => OnAdOpening?.Invoke();

    protected override void RaiseFailedToShow(AdError error) => OnAdFailedToShow?.Invoke(error);

    protected override void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    protected override void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    protected override void RaiseClosed() => OnAdClosed?.Invoke();

    protected override void RaiseUserEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(reward);

    internal static void ResetFirstShown() => Volatile.Write(ref firstShown, 0);
}
