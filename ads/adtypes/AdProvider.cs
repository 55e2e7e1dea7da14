using System.Globalization;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Tools;

namespace net.Tallowfen.AdMob.AdTypes;

/// <summary>
/// The provider of one ad format: owns the SDK ad object of its format, loads and shows it, turns
/// the SDK's reports into its nine events, reports every ad event to analytics and keeps callback
/// exceptions away from the SDK. Its handlers, events and callbacks run on the SDK's thread (game
/// callbacks move their work to the main thread themselves); only the analytics reports are moved
/// to the main thread here. Subscribing is safe from any thread. It registers itself with the
/// <see cref="AdManager"/> at creation.
/// </summary>
public abstract class AdProvider : Behaviour
{
    /// <summary>Load one ad when first enabled.</summary>
    public bool loadAdOnStart = true;

    private readonly AdSubscribers subscribers = new();
    private bool firstEnableDone;

    public event AdLoadedCallBack? OnLoadCompleted { add => subscribers.LoadCompleted.Add(value); remove => subscribers.LoadCompleted.Remove(value); }

    public event AdLoadingErrorCallback? OnLoadFailed { add => subscribers.LoadFailed.Add(value); remove => subscribers.LoadFailed.Remove(value); }

    /// <summary>The provider's own <see cref="ShowAd"/> is about to ask the SDK to show the ad.</summary>
    public event AdCallback? OnOpening { add => subscribers.Opening.Add(value); remove => subscribers.Opening.Remove(value); }

    /// <summary>The SDK reports the ad opened.</summary>
    public event AdCallback? OnShown { add => subscribers.Shown.Add(value); remove => subscribers.Shown.Remove(value); }

    public event AdErrorCallback? OnOpenFailed { add => subscribers.OpenFailed.Add(value); remove => subscribers.OpenFailed.Remove(value); }

    public event AdCallback? OnRecordedImpression { add => subscribers.RecordedImpression.Add(value); remove => subscribers.RecordedImpression.Remove(value); }

    public event AdValueCallback? OnPaidEvent { add => subscribers.PaidEvent.Add(value); remove => subscribers.PaidEvent.Remove(value); }

    public event AdRewardCallback? OnEarnedReward { add => subscribers.EarnedReward.Add(value); remove => subscribers.EarnedReward.Remove(value); }

    public event AdCallback? OnClosed { add => subscribers.Closed.Add(value); remove => subscribers.Closed.Remove(value); }

    public abstract AdFormat Format { get; }

    public abstract bool IsShowingAd { get; }

    public abstract bool HasLoadedAd { get; }

    /// <summary>The held SDK ad object (loaded or loading), or null.</summary>
    public abstract object? CurrentLoadedAd { get; }

    /// <summary>The ad unit of this provider's format from the ad settings.</summary>
    protected virtual string AdUnitId => AdMobSettings.GetAdId(Format);

    /// <summary>Shows the loaded ad with per-show callbacks; false when there is none.</summary>
    public abstract bool ShowAd(AdCallbacks callbacks);

    public abstract void HideAd(bool disposeAd);

    /// <summary>Discards the held ad and loads a new one for <paramref name="customID"/>, or for <see cref="AdUnitId"/> when it is empty.</summary>
    public abstract void LoadAd(bool showWhenLoaded, string customID, AdCallbacks callbacks);

    /// <summary>A new, unloaded SDK ad object of the format for <paramref name="customID"/>, or for <see cref="AdUnitId"/> when it is empty.</summary>
    public abstract object RequestCustomAd(string customID);

    /// <summary>Adds the record's non-empty callbacks to the matching events, in record order.</summary>
    public void RegisterProviderCallbacks(AdCallbacks callbacks) => subscribers.Register(callbacks);

    /// <summary>Removes the record's non-empty callbacks from the matching events, in record order.</summary>
    public void DeregisterProviderCallbacks(AdCallbacks callbacks) => subscribers.Deregister(callbacks);

    protected override void Awake() => AdManager.Instance.RegisterAdProvider(this);

    protected override void OnEnable()
    {
        if (firstEnableDone)
        {
            return;
        }

        firstEnableDone = true;
        if (loadAdOnStart)
        {
            LoadAd(false, string.Empty, AdCallbacks.None);
        }
    }

    protected override void OnDestroy()
    {
        if (AdManager.Exists)
        {
            AdManager.Instance.DeregisterAdProvider(this);
        }
    }

    /// <summary>How many callbacks the nine events hold together.</summary>
    internal int SubscriberCount => subscribers.Count;

    /// <summary>The settings asset every analytics switch is read from.</summary>
    protected static AdMobSettings Settings => AdMobSettings.Instance;

    protected virtual void LogAdEvent(
        AdEventType eventType,
        ResponseInfo? adInfo,
        (int X, int Y)? size = null,
        string? bannerType = null,
        float? userScore = null,
        Dictionary<string, string?>? additionalParams = null)
    {
        var adType = Format.ToAnalytics();
        SendToAnalytics(a => a.LogAdEvent(eventType, adInfo?.ResponseId, adType, size, adInfo?.MediationAdapterClassName, userScore, bannerType, additionalParams));
    }

    /// <summary>A failed load or show. The size is not passed on: the analytics call has no such parameter.</summary>
    protected virtual void LogAdError(
        AdEventType eventType,
        ResponseInfo? adInfo,
        string errorCode,
        string message,
        (int X, int Y)? size = null,
        string? bannerType = null,
        Dictionary<string, string?>? additionalParams = null)
    {
        var adType = Format.ToAnalytics();
        SendToAnalytics(a => a.LogAdError(eventType, adInfo?.ResponseId, adType, errorCode, message, adInfo?.MediationAdapterClassName, bannerType, additionalParams));
    }

    protected virtual void LogAdException(
        AdEventType eventType,
        ResponseInfo? adInfo,
        Exception e,
        string? bannerType = null,
        Dictionary<string, string?>? additionalParams = null)
    {
        var adType = Format.ToAnalytics();
        SendToAnalytics(a => a.LogAdException(eventType, adInfo?.ResponseId, adType, e, adInfo?.MediationAdapterClassName, bannerType, additionalParams));
    }

    /// <summary>An exception from a per-request callback: to analytics when the settings say so, then to the log.</summary>
    protected virtual void LogCallbackException(AdEventType eventType, ResponseInfo? responseInfo, Exception e)
    {
        if (Settings.LogAdExceptions)
        {
            var adType = Format.ToAnalytics();
            SendToAnalytics(a => a.LogAdException(eventType, responseInfo?.ResponseId, adType, e, responseInfo?.MediationAdapterClassName, null, null));
        }

        LogCallbackException(e);
    }

    protected virtual void LogCallbackException(Exception e)
    {
        Log.Warning("[AppOpenAdManager] Caught Exception in Ad-Callback", this);
        Log.Exception(e, this);
    }

    /// <summary>Hands one analytics report to the main thread, in order; see <see cref="AdAnalytics.Send"/>.</summary>
    protected void SendToAnalytics(Action<AnalyticsManager> report) => AdAnalytics.Send(this, report);

    /// <summary>The map of a paid event: currency code, precision and the micros value with two decimals under <paramref name="culture"/>.</summary>
    protected static Dictionary<string, string?> PaidParameters(AdValue value, CultureInfo culture) => AdAnalytics.PaidParameters(value, culture);

    /// <summary>The map of an earned reward: its type and its amount with two decimals (invariant).</summary>
    protected static Dictionary<string, string?> RewardParameters(Reward reward) => AdAnalytics.RewardParameters(reward);

    /// <summary>
    /// Runs one per-request callback of an ad. What it throws is reported with the event type and
    /// the ad's response info and goes no further, so the SDK never sees it.
    /// </summary>
    protected void CallGuarded(AdEventType eventType, MobileAd ad, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogCallbackException(eventType, ad.GetResponseInfo(), e);
        }
    }

    protected void InvokeOnLoadCompleted(object ad, ResponseInfo? responseInfo, bool willShow) =>
        Raise(subscribers.LoadCompleted, AdEventType.Loaded, responseInfo, s => s(ad, willShow));

    protected void InvokeOnLoadFailed(object? ad, ResponseInfo? responseInfo, LoadAdError loadingError) =>
        Raise(subscribers.LoadFailed, AdEventType.LoadFailed, responseInfo, s => s(ad, loadingError));

    protected void InvokeOnOpening(object ad, ResponseInfo? responseInfo) =>
        Raise(subscribers.Opening, AdEventType.Shown, responseInfo, s => s(ad));

    protected void InvokeOnShown(object ad, ResponseInfo? responseInfo) =>
        Raise(subscribers.Shown, AdEventType.Clicked, responseInfo, s => s(ad));

    protected void InvokeOnOpenFailed(object ad, ResponseInfo? responseInfo, AdError error) =>
        Raise(subscribers.OpenFailed, AdEventType.ShowFailed, responseInfo, s => s(ad, error));

    protected void InvokeOnRecordedImpression(object ad, ResponseInfo? responseInfo) =>
        Raise(subscribers.RecordedImpression, AdEventType.Impression, responseInfo, s => s(ad));

    protected void InvokeOnPaidEvent(object ad, ResponseInfo? responseInfo, AdValue value) =>
        Raise(subscribers.PaidEvent, AdEventType.Paid, responseInfo, s => s(ad, value));

    protected void InvokeOnEarnedReward(object ad, ResponseInfo? responseInfo, Reward reward) =>
        Raise(subscribers.EarnedReward, AdEventType.Rewarded, responseInfo, s => s(ad, reward));

    protected void InvokeOnClosed(object ad, ResponseInfo? responseInfo) =>
        Raise(subscribers.Closed, AdEventType.Closed, responseInfo, s => s(ad));

    /// <summary>
    /// Calls the subscribers in order. The first exception ends this occurrence (later subscribers
    /// are not called) and goes to analytics whatever the exception switch says, with no console
    /// warning.
    /// </summary>
    private void Raise<T>(SubscriberList<T> list, AdEventType eventType, ResponseInfo? responseInfo, Action<T> call)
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
            LogAdException(eventType, responseInfo, e, null, null);
        }
    }
}
