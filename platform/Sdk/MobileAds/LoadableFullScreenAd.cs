namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// A full-screen ad that is made first and then loads itself: subscribe to its reports, load it,
/// show it once. Every report arrives on the SDK's thread.
/// </summary>
public abstract class LoadableFullScreenAd(string adUnitId) : FullScreenAd(adUnitId)
{
    public event Action? OnAdLoaded;

    public event Action<LoadAdError>? OnAdFailedToLoad;

    /// <summary>The ad opened on screen.</summary>
    public event Action? OnAdOpening;

    public event Action<AdError>? OnAdFailedToShow;

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    /// <summary>The ad closed.</summary>
    public event Action? OnAdClosed;

    /// <summary>Loads the ad; <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/> follows.</summary>
    public void LoadAd(AdRequest request) => StartLoad(request);

    /// <summary>Shows the loaded ad; see <see cref="FullScreenAd.ShowVideo"/>.</summary>
    public void Show() => ShowVideo();

    protected override void OnLoadSucceeded() => OnAdLoaded?.Invoke();

    protected override void OnLoadFailed(LoadAdError error) => OnAdFailedToLoad?.Invoke(error);

    protected override void RaiseOpening() => OnAdOpening?.Invoke();

    protected override void RaiseFailedToShow(AdError error) => OnAdFailedToShow?.Invoke(error);

    protected override void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    protected override void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    protected override void RaiseClosed() => OnAdClosed?.Invoke();
}
