using System.Globalization;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Behaviours;
using net.Tallowfen.Utils.Storage;

namespace net.Tallowfen.AdMob;

/// <summary>
/// Shows a full-screen app-open ad when the game starts or comes back from a pause, if the
/// player's stored preferences ask for it (both are off unless something turns them on). Keeps one
/// app-open ad, loaded at creation and after every dismissal; an ad older than
/// <see cref="AdTimeOutHours"/> is never shown. Stands beside <see cref="AdManager"/>, outside its
/// provider registry. Its handlers run on the SDK's thread.
/// </summary>
public sealed class AppOpenAdManager : SingletonBehaviour<AppOpenAdManager>
{
    /// <summary>When the app-open ad is meant to show.</summary>
    public enum AdDisplayType
    {
        Startup = 0,
        Resume = 1,
    }

    private readonly AdSubscribers subscribers = new(withReward: false);

    // The held ad and its load time change together, on the SDK's thread, and are read on the main thread.
    private readonly object gate = new();
    private AppOpenAd? ad;
    private DateTime adLoadTime = DateTime.MinValue;
    private volatile bool isShowingAd;
    private bool firstEnableDone;

    /// <summary>The orientation app-open ads are loaded for.</summary>
    public ScreenOrientation ScreenOrientation = ScreenOrientation.Portrait;

    /// <summary>An ad this many hours old or older is no longer shown.</summary>
    public float AdTimeOutHours = 4;

    public event AdLoadedCallBack? OnLoadCompleted { add => subscribers.LoadCompleted.Add(value); remove => subscribers.LoadCompleted.Remove(value); }

    public event AdLoadingErrorCallback? OnLoadFailed { add => subscribers.LoadFailed.Add(value); remove => subscribers.LoadFailed.Remove(value); }

    /// <summary>The manager is about to ask the SDK to show the ad.</summary>
    public event AdCallback? OnOpening { add => subscribers.Opening.Add(value); remove => subscribers.Opening.Remove(value); }

    /// <summary>The SDK reports the ad on screen.</summary>
    public event AdCallback? OnShown { add => subscribers.Shown.Add(value); remove => subscribers.Shown.Remove(value); }

    public event AdErrorCallback? OnOpenFailed { add => subscribers.OpenFailed.Add(value); remove => subscribers.OpenFailed.Remove(value); }

    public event AdCallback? OnRecordedImpression { add => subscribers.RecordedImpression.Add(value); remove => subscribers.RecordedImpression.Remove(value); }

    public event AdValueCallback? OnPaidEvent { add => subscribers.PaidEvent.Add(value); remove => subscribers.PaidEvent.Remove(value); }

    public event AdCallback? OnClosed { add => subscribers.Closed.Add(value); remove => subscribers.Closed.Remove(value); }

    /// <summary>An app-open ad is on screen.</summary>
    public bool IsShowingAd
    {
        get => isShowingAd;
        private set => isShowingAd = value;
    }

    /// <summary>Preference key: show an ad when the game starts.</summary>
    public string Key_ShowAdOnStartup => Constants.KEY_SHOW_STARTUP;

    /// <summary>Preference key: show an ad when the game comes back from a pause.</summary>
    public string Key_ShowAdOnResume => Constants.KEY_SHOW_UNPAUSE;

    /// <summary>An ad is held and was loaded less than <see cref="AdTimeOutHours"/> ago.</summary>
    public bool IsAdAvailable
    {
        get
        {
            lock (gate)
            {
                return ad is not null && (Clock.UtcNow - adLoadTime).TotalHours < AdTimeOutHours;
            }
        }
    }

    /// <summary>When the held ad finished loading (universal time); the minimum date-time before one has.</summary>
    public DateTime AdLoadTime
    {
        get
        {
            lock (gate)
            {
                return adLoadTime;
            }
        }
    }

    /// <summary>The held ad, loaded or expired, or null.</summary>
    public AppOpenAd? CurrentAd
    {
        get
        {
            lock (gate)
            {
                return ad;
            }
        }
    }

    /// <summary>Shows the held ad if it is fresh; otherwise loads one to show (<paramref name="loadIfNotAvailable"/>) or says there is none.</summary>
    public void TryShowAd(bool loadIfNotAvailable)
    {
        if (IsShowingAd)
        {
            return;
        }

        AppOpenAd? shown;
        lock (gate)
        {
            shown = ad is not null && (Clock.UtcNow - adLoadTime).TotalHours < AdTimeOutHours ? ad : null;
        }

        if (shown is not null)
        {
            if (Settings.LogAdShown)
            {
                LogAdEvent(AdEventType.Shown, shown.GetResponseInfo());
            }

            Raise(subscribers.Opening, AdEventType.Shown, s => s(shown));
            shown.Show();
        }
        else if (loadIfNotAvailable)
        {
            LoadAd(true, string.Empty, AdCallbacks.None);
        }
        else
        {
            Log.Error("No Ad Available");
        }
    }

    /// <summary>Loads an app-open ad for <paramref name="customID"/> (or the settings' unit); the held ad stays until the load completes.</summary>
    public void LoadAd(bool doShow, string customID, AdCallbacks callbacks)
    {
        var unit = string.IsNullOrEmpty(customID) ? AdMobSettings.GetAppOpenAdId() : customID;
        AppOpenAd.Load(unit, ScreenOrientation, new AdRequest(), (loaded, error) =>
        {
            if (IsDestroyed)
            {
                loaded?.Destroy();
                return;
            }

            if (loaded is null)
            {
                HandleLoadFailed(error ?? new LoadAdError(LoadErrorCode.InternalError, "No ad was delivered.", null), callbacks);
            }
            else
            {
                HandleLoaded(loaded, doShow, callbacks);
            }
        });
    }

    /// <summary>Loads an app-open ad that the caller owns; the manager's state is not touched.</summary>
    public void RequestCustomAd(Action<AppOpenAd?, LoadAdError?>? loadCallback, ScreenOrientation orientation, string customID)
    {
        var unit = string.IsNullOrEmpty(customID) ? AdMobSettings.GetAppOpenAdId() : customID;
        AppOpenAd.Load(unit, orientation, new AdRequest(), (loaded, error) => loadCallback?.Invoke(loaded, error));
    }

    /// <summary>Destroys the ad on screen and forgets it.</summary>
    public void HideCurrentAd()
    {
        AppOpenAd? hidden;
        lock (gate)
        {
            // Also once the ad has expired: a dismissal that came after the expiry would otherwise
            // leave the manager "showing" for good, and no app-open ad would show again.
            if (!IsShowingAd || ad is null)
            {
                return;
            }

            hidden = ad;
            ad = null;
            IsShowingAd = false;
        }

        hidden.Destroy();
    }

    /// <summary>Stores the start-up preference, and for <see cref="AdDisplayType.Resume"/> the resume preference too; both are saved at once.</summary>
    public void SetAdPreferences(AdDisplayType type, bool show)
    {
        TallowfenPrefs.SetBool(Key_ShowAdOnStartup, show, true);
        if (type == AdDisplayType.Resume)
        {
            TallowfenPrefs.SetBool(Key_ShowAdOnResume, show, true);
        }
    }

    /// <summary>Adds the record's non-empty callbacks to the eight events; a reward callback is ignored.</summary>
    public void RegisterProviderCallbacks(AdCallbacks callbacks) => subscribers.Register(callbacks);

    public void DeregisterProviderCallbacks(AdCallbacks callbacks) => subscribers.Deregister(callbacks);

    protected override void Awake()
    {
        base.Awake();
        if (!Exists || Instance != this)
        {
            return;
        }

        LoadAd(false, string.Empty, AdCallbacks.None);
    }

    protected override void OnEnable()
    {
        if (firstEnableDone || IsDestroyed || !Exists || Instance != this)
        {
            return;
        }

        firstEnableDone = true;
        if (Preference(Key_ShowAdOnStartup))
        {
            TryShowAd(true);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus || !Preference(Key_ShowAdOnResume))
        {
            return;
        }

        TryShowAd(true);
        TallowfenPrefs.SetBool(Key_ShowAdOnStartup, false, true);
        TallowfenPrefs.SetBool(Key_ShowAdOnResume, false, true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        lock (gate)
        {
            ad?.Destroy();
            ad = null;
        }
    }

    private static AdMobSettings Settings => AdMobSettings.Instance;

    /// <summary>
    /// A preference, false when absent. An absent one is not stored: reading the store's default
    /// would write the store at every start just to learn that the switch is off.
    /// </summary>
    private static bool Preference(string key) => TallowfenPrefs.HasKey(key) && TallowfenPrefs.GetBool(key, false);

    private ResponseInfo? HeldResponseInfo => CurrentAd?.GetResponseInfo();

    private void HandleLoadFailed(LoadAdError error, AdCallbacks callbacks)
    {
        if (Settings.LogAdLoadFailed)
        {
            LogAdError(AdEventType.LoadFailed, null, error.Code.ToString(CultureInfo.InvariantCulture), error.Message);
        }

        // One guarded step: a throwing subscriber skips the load's own callback.
        try
        {
            foreach (var s in subscribers.LoadFailed.Snapshot)
            {
                s(null, error);
            }

            callbacks.LoadingFailed?.Invoke(null, error);
        }
        catch (Exception e)
        {
            LogCallbackException(AdEventType.LoadFailed, HeldResponseInfo, e);
        }

        Log.Error($"Failed to load the ad. (reason: {error.Message})");
    }

    private void HandleLoaded(AppOpenAd loaded, bool doShow, AdCallbacks callbacks)
    {
        var info = loaded.GetResponseInfo();
        if (Settings.LogAdLoadCompleted)
        {
            LogAdEvent(AdEventType.Loaded, info);
        }

        // A held ad is replaced, not destroyed: it may be on screen.
        lock (gate)
        {
            ad = loaded;
            adLoadTime = Clock.UtcNow;
        }

        loaded.OnAdDismissed += () => HandleAdDidDismissFullScreenContent(loaded);
        if (callbacks.Closed is { } closed)
        {
            loaded.OnAdDismissed += () => Forward(AdEventType.Closed, () => closed(loaded));
        }

        loaded.OnAdFailedToPresent += error => HandleAdFailedToPresentFullScreenContent(loaded, error);
        if (callbacks.OpenFailed is { } openFailed)
        {
            loaded.OnAdFailedToPresent += error => Forward(AdEventType.ShowFailed, () => openFailed(loaded, error));
        }

        loaded.OnAdPresented += () => HandleAdDidPresentFullScreenContent(loaded);
        if (callbacks.Shown is { } shown)
        {
            loaded.OnAdPresented += () => Forward(AdEventType.Shown, () => shown(loaded));
        }

        loaded.OnAdImpressionRecorded += () => HandleAdDidRecordImpression(loaded);
        if (callbacks.RecordedImpression is { } impression)
        {
            loaded.OnAdImpressionRecorded += () => Forward(AdEventType.Impression, () => impression(loaded));
        }

        loaded.OnAdPaid += value => HandlePaidEvent(loaded, value);
        if (callbacks.PaidEvent is { } paid)
        {
            loaded.OnAdPaid += value => Forward(AdEventType.Paid, () => paid(loaded, value));
        }

        try
        {
            foreach (var s in subscribers.LoadCompleted.Snapshot)
            {
                s(loaded, doShow);
            }

            callbacks.LoadingCompleted?.Invoke(loaded, doShow);
        }
        catch (Exception e)
        {
            LogCallbackException(AdEventType.Loaded, info, e);
        }

        if (doShow)
        {
            TryShowAd(false);
        }
    }

    private void HandleAdDidDismissFullScreenContent(AppOpenAd dismissed)
    {
        HideCurrentAd();
        if (Settings.LogAdClosed)
        {
            LogAdEvent(AdEventType.Closed, dismissed.GetResponseInfo());
        }

        Raise(subscribers.Closed, AdEventType.Closed, s => s(dismissed));
        LoadAd(false, string.Empty, AdCallbacks.None);
    }

    private void HandleAdFailedToPresentFullScreenContent(AppOpenAd failed, AdError error)
    {
        Log.Error($"Failed to present ad (reason: {error.Message})");
        HideCurrentAd();
        if (Settings.LogAdFailedToShow)
        {
            LogAdError(AdEventType.ShowFailed, failed.GetResponseInfo(), error.Code.ToString(CultureInfo.InvariantCulture), error.Message);
        }

        Raise(subscribers.OpenFailed, AdEventType.ShowFailed, s => s(failed, error));
        LoadAd(false, string.Empty, AdCallbacks.None);
    }

    private void HandleAdDidPresentFullScreenContent(AppOpenAd presented)
    {
        Log.Info("Displayed app open ad");
        IsShowingAd = true;
        if (Settings.LogAdClicked)
        {
            LogAdEvent(AdEventType.Clicked, presented.GetResponseInfo());
        }

        Raise(subscribers.Shown, AdEventType.Clicked, s => s(presented));
    }

    private void HandleAdDidRecordImpression(AppOpenAd recorded)
    {
        if (Settings.LogAdImpression)
        {
            LogAdEvent(AdEventType.Impression, recorded.GetResponseInfo());
        }

        Raise(subscribers.RecordedImpression, AdEventType.Impression, s => s(recorded));
    }

    private void HandlePaidEvent(AppOpenAd paid, AdValue value)
    {
        // The text has no closing parenthesis, as it always had.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.ValueMicros));
        if (Settings.LogAdPaid)
        {
            LogAdEvent(AdEventType.Paid, paid.GetResponseInfo(), AdAnalytics.PaidParameters(value, CultureInfo.CurrentCulture));
        }

        Raise(subscribers.PaidEvent, AdEventType.Paid, s => s(paid, value));
    }

    /// <summary>Calls an event's subscribers in order; the first exception ends the call and is reported.</summary>
    private void Raise<T>(SubscriberList<T> list, AdEventType eventType, Action<T> call)
        where T : Delegate
    {
        var subscribers = list.Snapshot;
        if (subscribers.Length == 0)
        {
            return;
        }

        try
        {
            foreach (var s in subscribers)
            {
                call(s);
            }
        }
        catch (Exception e)
        {
            LogCallbackException(eventType, HeldResponseInfo, e);
        }
    }

    /// <summary>Runs a load's callback; what it throws is reported with the held ad's response info.</summary>
    private void Forward(AdEventType eventType, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogCallbackException(eventType, HeldResponseInfo, e);
        }
    }

    private void LogAdEvent(AdEventType eventType, ResponseInfo? adInfo, Dictionary<string, string?>? additionalParams = null) =>
        AdAnalytics.Send(this, a => a.LogAdEvent(eventType, adInfo?.ResponseId, Constants.AD_TYPE_APP_OPEN, null, adInfo?.MediationAdapterClassName, null, null, additionalParams));

    private void LogAdError(AdEventType eventType, ResponseInfo? adInfo, string errorCode, string message, Dictionary<string, string?>? additionalParams = null) =>
        AdAnalytics.Send(this, a => a.LogAdError(eventType, adInfo?.ResponseId, Constants.AD_TYPE_APP_OPEN, errorCode, message, adInfo?.MediationAdapterClassName, null, additionalParams));

    /// <summary>An exception from a callback: to analytics when the settings say so, then to the log.</summary>
    private void LogCallbackException(AdEventType eventType, ResponseInfo? responseInfo, Exception e)
    {
        if (Settings.LogAdExceptions)
        {
            AdAnalytics.Send(this, a => a.LogAdException(eventType, responseInfo?.ResponseId, Constants.AD_TYPE_APP_OPEN, e, responseInfo?.MediationAdapterClassName, null, null));
        }

        LogCallbackException(e);
    }

    private void LogCallbackException(Exception e)
    {
        Log.Warning("[AppOpenAdManager] Caught Exception in Ad-Callback", this);
        Log.Exception(e, this);
    }
}
