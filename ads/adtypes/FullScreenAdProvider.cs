using System.Globalization;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.AdMob.AdTypes;

/// <summary>
/// What the rewarded and the interstitial providers share: at most one full-screen ad that is
/// made, then loaded, shown once and destroyed when it closes. After a close the provider holds
/// no ad until the next load (at once with <see cref="loadNextAdOnClose"/>).
/// </summary>
public abstract class FullScreenAdProvider<TAd> : AdProvider
    where TAd : LoadableFullScreenAd
{
    // Read by the SDK's thread in the handlers and by the main thread in the game's checks.
    private volatile bool isShowingAd;

    /// <summary>After the ad is hidden (closing hides it), load the next one at once.</summary>
    public bool loadNextAdOnClose;

    private volatile TAd? heldAd;

    public override bool IsShowingAd => isShowingAd;

    public override bool HasLoadedAd => heldAd is { IsLoaded: true };

    public override object? CurrentLoadedAd => heldAd;

    /// <summary>The bracketed tag that begins every log line of the provider.</summary>
    protected abstract string Tag { get; }

    /// <summary>The log line of the SDK's opening report.</summary>
    protected abstract string OpeningMessage { get; }

    /// <summary>
    /// Shows the loaded ad. While one is on screen this returns true and ignores the callbacks.
    /// The per-show callbacks hear every later report of this ad after the provider and the
    /// load's callbacks.
    /// </summary>
    public override bool ShowAd(AdCallbacks callbacks)
    {
        if (isShowingAd)
        {
            return true;
        }

        var ad = heldAd;
        if (ad is not { IsLoaded: true })
        {
            return false;
        }

        if (Settings.LogAdShown)
        {
            LogAdEvent(AdEventType.Shown, ad.GetResponseInfo());
        }

        BindShowCallbacks(ad, callbacks);
        InvokeOnOpening(ad, ad.GetResponseInfo());
        if (callbacks.Opening is { } opening)
        {
            CallGuarded(AdEventType.Shown, ad, () => opening(ad));
        }

        ad.Show();
        return true;
    }

    /// <summary>Stops showing and destroys the held ad whatever <paramref name="disposeAd"/> says; then loads the next if asked to.</summary>
    public override void HideAd(bool disposeAd)
    {
        isShowingAd = false;
        DestroyHeldAd();
        if (loadNextAdOnClose)
        {
            LoadAd(false, string.Empty, AdCallbacks.None);
        }
    }

    public override void LoadAd(bool showWhenLoaded, string customID, AdCallbacks callbacks)
    {
        isShowingAd = false;
        DestroyHeldAd();
        var ad = CreateAd(customID);
        heldAd = ad;
        BindLoadCallbacks(ad, showWhenLoaded, callbacks);
        ad.LoadAd(new AdRequest());
    }

    public override object RequestCustomAd(string customID) => CreateAd(customID);

    /// <summary>A new, unloaded ad for <paramref name="customID"/>, or for the settings' unit when it is empty.</summary>
    protected abstract TAd CreateAd(string customID);

    /// <summary>The unit a load asks for: the custom one, or the settings' one when it is empty.</summary>
    protected string UnitFor(string customID) => string.IsNullOrEmpty(customID) ? AdUnitId : customID;

    /// <summary>Binds the reports only some formats have: the provider's handlers for a load (<paramref name="callbacks"/> empty), then the record's forwarders.</summary>
    protected virtual void BindFormatReports(TAd ad, AdCallbacks callbacks, bool providerHandlers)
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();

        // A loading ad is destroyed too: left alive it would report to, and could even be shown
        // by, a provider that no longer exists.
        DestroyHeldAd();
    }

    private void DestroyHeldAd()
    {
        var held = Interlocked.Exchange(ref heldAd, null);
        held?.Destroy();
    }

    // The provider's handler is subscribed before the load's forwarder on every report, so the
    // provider (and its provider-level callbacks) hear each report first.
    private void BindLoadCallbacks(TAd ad, bool showWhenLoaded, AdCallbacks callbacks)
    {
        ad.OnAdLoaded += () => HandleAdLoaded(ad, showWhenLoaded);
        if (callbacks.LoadingCompleted is { } loaded)
        {
            ad.OnAdLoaded += () => CallGuarded(AdEventType.Loaded, ad, () => loaded(ad, showWhenLoaded));
        }

        ad.OnAdFailedToLoad += error => HandleAdFailedToLoad(ad, error);
        if (callbacks.LoadingFailed is { } failed)
        {
            ad.OnAdFailedToLoad += error => CallGuarded(AdEventType.LoadFailed, ad, () => failed(ad, error));
        }

        ad.OnAdOpening += () => HandleAdOpening(ad);
        ad.OnAdFailedToShow += error => HandleAdFailedToShow(ad, error);
        ad.OnAdImpressionRecorded += () => HandleAdImpression(ad);
        ad.OnAdPaid += value => HandleAdPaid(ad, value);
        BindFormatReports(ad, AdCallbacks.None, providerHandlers: true);
        ad.OnAdClosed += () => HandleAdClosed(ad);
        BindShowCallbacks(ad, callbacks);
    }

    private void BindShowCallbacks(TAd ad, AdCallbacks callbacks)
    {
        if (callbacks.Shown is { } shown)
        {
            ad.OnAdOpening += () => CallGuarded(AdEventType.Clicked, ad, () => shown(ad));
        }

        if (callbacks.OpenFailed is { } openFailed)
        {
            ad.OnAdFailedToShow += error => CallGuarded(AdEventType.ShowFailed, ad, () => openFailed(ad, error));
        }

        if (callbacks.RecordedImpression is { } impression)
        {
            ad.OnAdImpressionRecorded += () => CallGuarded(AdEventType.Impression, ad, () => impression(ad));
        }

        if (callbacks.PaidEvent is { } paid)
        {
            ad.OnAdPaid += value => CallGuarded(AdEventType.Paid, ad, () => paid(ad, value));
        }

        BindFormatReports(ad, callbacks, providerHandlers: false);
        if (callbacks.Closed is { } closed)
        {
            ad.OnAdClosed += () => CallGuarded(AdEventType.Closed, ad, () => closed(ad));
        }
    }

    private void HandleAdLoaded(TAd ad, bool showWhenLoaded)
    {
        Log.Info(Tag + "Ad Loaded");
        var info = ad.GetResponseInfo();
        if (Settings.LogAdLoadCompleted)
        {
            LogAdEvent(AdEventType.Loaded, info);
        }

        InvokeOnLoadCompleted(ad, info, showWhenLoaded);
        if (showWhenLoaded)
        {
            ShowAd(AdCallbacks.None);
        }
    }

    private void HandleAdFailedToLoad(TAd ad, LoadAdError error)
    {
        // Only the ad that failed is dropped: a report that races a newer load must not destroy the newer ad.
        if (ReferenceEquals(Interlocked.CompareExchange(ref heldAd, null, ad), ad))
        {
            ad.Destroy();
        }

        var info = ad.GetResponseInfo();
        if (Settings.LogAdLoadFailed)
        {
            LogAdError(AdEventType.LoadFailed, info, error.Code.ToString(CultureInfo.InvariantCulture), error.Message);
        }

        InvokeOnLoadFailed(ad, info, error);
        Log.Error(Tag + $"Failed to Load Ad. Error: {error.Message}");
    }

    private void HandleAdFailedToShow(TAd ad, AdError error)
    {
        isShowingAd = false;
        var info = ad.GetResponseInfo();
        if (Settings.LogAdFailedToShow)
        {
            LogAdError(AdEventType.ShowFailed, info, error.Code.ToString(CultureInfo.InvariantCulture), error.Message);
        }

        InvokeOnOpenFailed(ad, info, error);
        Log.Error(Tag + $"Failed to Show Ad. Error: {error.Message}");
    }

    private void HandleAdOpening(TAd ad)
    {
        isShowingAd = true;
        var info = ad.GetResponseInfo();
        if (Settings.LogAdClicked)
        {
            LogAdEvent(AdEventType.Clicked, info);
        }

        InvokeOnShown(ad, info);
        Log.Info(Tag + OpeningMessage);
    }

    private void HandleAdClosed(TAd ad)
    {
        isShowingAd = false;
        var info = ad.GetResponseInfo();
        if (Settings.LogAdClosed)
        {
            LogAdEvent(AdEventType.Closed, info);
        }

        InvokeOnClosed(ad, info);
        HideAd(true);
        Log.Info(Tag + "Ad Closed");
    }

    private void HandleAdImpression(TAd ad)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdImpression)
        {
            LogAdEvent(AdEventType.Impression, info);
        }

        InvokeOnRecordedImpression(ad, info);
        Log.Info(Tag + "Ad Impression Recorded");
    }

    private void HandleAdPaid(TAd ad, AdValue value)
    {
        var info = ad.GetResponseInfo();
        if (Settings.LogAdPaid)
        {
            LogAdEvent(AdEventType.Paid, info, additionalParams: PaidParameters(value, CultureInfo.InvariantCulture));
        }

        InvokeOnPaidEvent(ad, info, value);
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "On Paid Event {0}{1}", value.CurrencyCode, value.ValueMicros));
    }
}
