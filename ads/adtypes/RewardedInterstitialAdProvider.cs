using System.Globalization;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.AdMob.AdTypes;

/// <summary>
/// The provider of rewarded interstitials. The SDK hands the ad over only once it has loaded, so
/// the provider binds its handlers then, and keeps the load's reward callback for the show. A
/// shown ad stays held, and the provider "showing", after it is dismissed, until the next
/// <see cref="HideAd"/> or <see cref="LoadAd"/>.
/// </summary>
public class RewardedInterstitialAdProvider : AdProvider
{
    private const string Tag = "[RewardedInterstitial] ";

    /// <summary>The text of the error <see cref="RequestCustomAd"/> raises.</summary>
    public const string RequestCustomAdMessage =
        "Functionality not implemented for Provider due to different Loading-Implementation. Call RequestCustomRewardedInterstitial on the Provider directly.";

    // Read by the SDK's thread in the handlers and by the main thread in the game's checks.
    private volatile bool isShowingAd;
    private volatile bool hasLoadedAd;

    /// <summary><see cref="HideAd"/> loads the next ad at once.</summary>
    public bool loadNextAdOnClose;

    private volatile RewardedInterstitialAd? rewardedInterstitialAd;
    private volatile AdRewardCallback? rewardCallback;

    // Counts loads, so that the completion of a load that a newer one replaced delivers nothing.
    private int loadGeneration;

    public override AdFormat Format => AdFormat.RewardedInterstitial;

    public override bool IsShowingAd => isShowingAd;

    public override bool HasLoadedAd => hasLoadedAd;

    public override object? CurrentLoadedAd => rewardedInterstitialAd;

    public override bool ShowAd(AdCallbacks callbacks)
    {
        if (isShowingAd)
        {
            return true;
        }

        if (!hasLoadedAd)
        {
            return false;
        }

        var ad = rewardedInterstitialAd;
        if (ad is null)
        {
            hasLoadedAd = false;
            return false;
        }

        var info = ad.GetResponseInfo();
        if (Settings.LogAdShown)
        {
            LogAdEvent(AdEventType.Shown, info);
        }

        Bind(ad, callbacks);
        InvokeOnOpening(ad, info);
        if (callbacks.Opening is { } opening)
        {
            CallGuarded(AdEventType.Shown, ad, () => opening(ad));
        }

        isShowingAd = true;
        var earned = callbacks.EarnedReward;
        ad.Show(reward =>
        {
            HandleUserEarnedReward(rewardedInterstitialAd ?? ad, reward, rewardCallback);
            if (earned is not null)
            {
                CallGuarded(AdEventType.Rewarded, ad, () => earned(ad, reward));
            }
        });
        return true;
    }

    /// <summary>Stops showing and destroys the held ad whatever <paramref name="disposeAd"/> says; then loads the next if asked to.</summary>
    public override void HideAd(bool disposeAd)
    {
        isShowingAd = false;
        Interlocked.Exchange(ref rewardedInterstitialAd, null)?.Destroy();
        hasLoadedAd = false;
        if (loadNextAdOnClose)
        {
            LoadAd(false, string.Empty, AdCallbacks.None);
        }
    }

    public override void LoadAd(bool showWhenLoaded, string customID, AdCallbacks callbacks)
    {
        var unit = string.IsNullOrEmpty(customID) ? AdUnitId : customID;
        isShowingAd = false;
        Interlocked.Exchange(ref rewardedInterstitialAd, null)?.Destroy();
        hasLoadedAd = false;
        rewardCallback = null;
        var generation = Interlocked.Increment(ref loadGeneration);
        RewardedInterstitialAd.Load(unit, new AdRequest(), (ad, error) =>
        {
            if (generation != Volatile.Read(ref loadGeneration) || IsDestroyed)
            {
                // A newer load, or the provider's end, replaced this one: its ad is nobody's.
                ad?.Destroy();
                return;
            }

            if (ad is null)
            {
                HandleAdFailedToLoad(null, error ?? new LoadAdError(LoadErrorCode.InternalError, "No ad was delivered.", null), callbacks.LoadingFailed);
            }
            else
            {
                HandleAdLoaded(ad, showWhenLoaded, callbacks);
            }
        });
    }

    /// <summary>This format is loaded through the SDK's completion callback: use <see cref="RequestCustomRewardedInterstitial"/>.</summary>
    public override object RequestCustomAd(string customID) => throw new InvalidOperationException(RequestCustomAdMessage);

    /// <summary>
    /// Loads an ad for <paramref name="customID"/> (or the settings' unit) that the caller owns: the
    /// provider's state is not touched. <paramref name="loadCallback"/> gets the ad, or null and the error.
    /// </summary>
    public void RequestCustomRewardedInterstitial(Action<RewardedInterstitialAd?, LoadAdError?>? loadCallback, string customID)
    {
        var unit = string.IsNullOrEmpty(customID) ? AdUnitId : customID;
        RewardedInterstitialAd.Load(unit, new AdRequest(), (ad, error) => loadCallback?.Invoke(ad, error));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Interlocked.Increment(ref loadGeneration);
        Interlocked.Exchange(ref rewardedInterstitialAd, null)?.Destroy();
    }

    private void HandleAdLoaded(RewardedInterstitialAd ad, bool doShow, AdCallbacks callbacks)
    {
        Log.Info(Tag + "Ad Loaded");
        rewardedInterstitialAd = ad;
        var info = ad.GetResponseInfo();
        if (Settings.LogAdLoadCompleted)
        {
            LogAdEvent(AdEventType.Loaded, info);
        }

        ad.OnAdDismissed += () => HandleAdDidDismiss(ad);
        ad.OnAdPresented += () => HandleAdDidPresent(ad);
        ad.OnAdImpressionRecorded += () => HandleAdImpression(ad);
        ad.OnAdFailedToPresent += error => HandleAdFailedToPresent(ad, error);
        ad.OnAdPaid += value => HandleAdPaidEvent(ad, value);
        Bind(ad, callbacks);

        InvokeOnLoadCompleted(ad, info, doShow);
        if (callbacks.LoadingCompleted is { } loaded)
        {
            CallGuarded(AdEventType.Loaded, ad, () => loaded(ad, doShow));
        }

        // Only now: a load-completed callback that asks to show gets false.
        hasLoadedAd = true;
        rewardCallback = callbacks.EarnedReward;
        if (doShow)
        {
            ShowAd(AdCallbacks.None);
        }
    }

    /// <summary>Binds a record's forwarders to the ad's reports (after the provider's handlers, bound at load).</summary>
    private void Bind(RewardedInterstitialAd ad, AdCallbacks callbacks)
    {
        if (callbacks.Closed is { } closed)
        {
            ad.OnAdDismissed += () => CallGuarded(AdEventType.Closed, ad, () => closed(ad));
        }

        if (callbacks.Shown is { } shown)
        {
            ad.OnAdPresented += () => CallGuarded(AdEventType.Clicked, ad, () => shown(ad));
        }

        if (callbacks.RecordedImpression is { } impression)
        {
            ad.OnAdImpressionRecorded += () => CallGuarded(AdEventType.Impression, ad, () => impression(ad));
        }

        if (callbacks.OpenFailed is { } openFailed)
        {
            ad.OnAdFailedToPresent += error => CallGuarded(AdEventType.ShowFailed, ad, () => openFailed(ad, error));
        }

        if (callbacks.PaidEvent is { } paid)
        {
            ad.OnAdPaid += value => CallGuarded(AdEventType.Paid, ad, () => paid(ad, value));
        }
    }

    private void HandleAdFailedToLoad(RewardedInterstitialAd? ad, LoadAdError error, AdLoadingErrorCallback? callback)
    {
        hasLoadedAd = false;

        // The SDK delivers no ad on a failure: the report has no ad id and no adapter.
        if (Settings.LogAdLoadFailed)
        {
            LogAdError(AdEventType.LoadFailed, null, error.Code.ToString(CultureInfo.InvariantCulture), error.Message);
        }

        InvokeOnLoadFailed(ad, null, error);
        if (callback is not null)
        {
            // Guarded like every other callback: what it throws would otherwise reach the SDK's thread.
            try
            {
                callback(ad, error);
            }
            catch (Exception e)
            {
                LogCallbackException(AdEventType.LoadFailed, null, e);
            }
        }

        Log.Error(Tag + $"Failed to Load Ad. Error: {error.Message}");
    }

    private void HandleUserEarnedReward(RewardedInterstitialAd ad, Reward reward, AdRewardCallback? callback)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdEarnedReward)
        {
            LogAdEvent(AdEventType.Rewarded, info, additionalParams: RewardParameters(reward));
        }

        InvokeOnEarnedReward(ad, info, reward);
        if (callback is not null)
        {
            CallGuarded(AdEventType.Rewarded, ad, () => callback(ad, reward));
        }

        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "User earned a reward {0} - {1}", reward.Type, reward.Amount));
    }

    private void HandleAdImpression(RewardedInterstitialAd ad)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdImpression)
        {
            LogAdEvent(AdEventType.Impression, info);
        }

        InvokeOnRecordedImpression(ad, info);
        Log.Info(Tag + "Ad Impression Recorded");
    }

    private void HandleAdDidPresent(RewardedInterstitialAd ad)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdClicked)
        {
            LogAdEvent(AdEventType.Clicked, info);
        }

        InvokeOnShown(ad, info);
        Log.Info(Tag + "Ad has Presented");
    }

    // The ad stays held and the provider "showing" until the next HideAd or LoadAd.
    private void HandleAdDidDismiss(RewardedInterstitialAd ad)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdClosed)
        {
            LogAdEvent(AdEventType.Closed, info);
        }

        InvokeOnClosed(ad, info);
        Log.Info(Tag + "Ad was Dismissed");
    }

    private void HandleAdFailedToPresent(RewardedInterstitialAd ad, AdError error)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdFailedToShow)
        {
            LogAdError(AdEventType.ShowFailed, info, error.Code.ToString(CultureInfo.InvariantCulture), error.Message);
        }

        InvokeOnOpenFailed(ad, info, error);
        Log.Info(Tag + "Ad failed to Present: " + error.Message);
    }

    private void HandleAdPaidEvent(RewardedInterstitialAd ad, AdValue value)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdPaid)
        {
            LogAdEvent(AdEventType.Paid, info, additionalParams: PaidParameters(value, CultureInfo.InvariantCulture));
        }

        InvokeOnPaidEvent(ad, info, value);
        Log.Info(Tag + "Ad received a paid event: " + value);
    }
}
