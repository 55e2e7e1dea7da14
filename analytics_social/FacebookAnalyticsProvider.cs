using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Providers;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.AppEvents;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Analytics.Social;

/// <summary>
/// Forwards analytics events to the social network's app-events SDK, translated into its
/// standard names as <see cref="AnalyticsProvider.LoggingType"/> says. Events that arrive before
/// the SDK has initialised are held (at most <see cref="LogCacheLimit"/>) and sent once it has.
/// Belongs on the analytics manager's scene object. Main thread only: the SDK calls back on it.
/// </summary>
public sealed class FacebookAnalyticsProvider : AnalyticsProvider
{
    /// <summary>
    /// Events held while the SDK initialises. Initialisation normally takes a fraction of a
    /// second, in which the app reports a handful of events; the bound only matters when the SDK
    /// never initialises, and then the oldest events are dropped, each with a warning.
    /// </summary>
    public const int LogCacheLimit = 500;

    private const string Tag = "[FacebookAnalyticsProvider] ";

    private readonly List<(string EventName, Dictionary<string, object?>? Parameters)> logCache = [];

    /// <summary>Raised when the SDK covers (false) or uncovers (true) the game view.</summary>
    public event Action<bool>? OnGameHide;

    /// <summary>How many events wait for the SDK's initialisation.</summary>
    public int CachedEventCount => logCache.Count;

    public override void InitializeProvider()
    {
        if (!AppEventsSdk.IsInitialized)
        {
            AppEventsSdk.Init(OnInitComplete, OnHideGame);
        }
    }

    public override void LogEvent(string eventName, Dictionary<string, string?>? parameters = null)
    {
        var copy = Copy(parameters);
        if (!AppEventsSdk.IsInitialized)
        {
            Cache(eventName, copy);
            return;
        }

        SendEvent(eventName, copy);
    }

    public override void LogPurchase(float price, string? currency = null, Dictionary<string, string?>? parameters = null) =>
        SendPurchase(AnalyticsEvents.PURCHASE, price, currency, parameters);

    public override void LogSubscription(float price, string? currency = null, Dictionary<string, string?>? parameters = null) =>
        SendPurchase(AnalyticsEvents.PURCHASE_SUBSCRIPTION, price, currency, parameters);

    /// <summary>
    /// The app event (untranslated, with the price to sum and the currency code) unless only
    /// converted events are wanted, then the SDK's own purchase with translated keys. Purchases
    /// are sent at once, never held for initialisation. A map that already holds
    /// "currency_code" is refused.
    /// </summary>
    private void SendPurchase(string eventName, float price, string? currency, Dictionary<string, string?>? parameters)
    {
        if (string.IsNullOrEmpty(currency))
        {
            currency = Device.Current.CurrencyCode;
        }

        // A purchase without parameters is still a purchase: start from an empty map.
        var copy = Copy(parameters) ?? [];
        if (LoggingType != ProviderLogType.Conversion)
        {
            var withCurrency = new Dictionary<string, object?>(copy)
            {
                { AnalyticsParameters.CURRENCY_CODE, currency },
            };
            AppEventsSdk.LogAppEvent(eventName, price, withCurrency);
            if (LoggingType == ProviderLogType.Original)
            {
                return;
            }
        }

        TranslateKeys(copy, FacebookParameters.Convert);
        AppEventsSdk.LogPurchase(price, currency, copy);
    }

    private void Cache(string eventName, Dictionary<string, object?>? parameters)
    {
        if (logCache.Count >= LogCacheLimit)
        {
            var dropped = logCache[0];
            logCache.RemoveAt(0);
            Log.Warning($"{Tag}{LogCacheLimit} events wait for the SDK's initialisation; dropped the oldest, \"{dropped.EventName}\"", this);
        }

        logCache.Add((eventName, parameters));
    }

    private void SendEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        if (LoggingType != ProviderLogType.Conversion)
        {
            AppEventsSdk.LogAppEvent(eventName, null, parameters);
            if (LoggingType == ProviderLogType.Original)
            {
                return;
            }
        }

        var converted = FacebookEvents.Convert(eventName);
        if (converted == eventName)
        {
            return;
        }

        // The SDK may still hold the map it was just given; translate a map of our own.
        var translated = LoggingType == ProviderLogType.Duplication ? Copy(parameters) : parameters;
        TranslateKeys(translated, FacebookParameters.Convert);
        AppEventsSdk.LogAppEvent(converted, null, translated);
    }

    private void OnInitComplete()
    {
        Log.Info(Tag + "Init Complete", this);
        if (!AppEventsSdk.IsInitialized)
        {
            Log.Warning(Tag + "Facebook SDK did not properly initialize", this);
            return;
        }

        // The app link is requested as the service expects; the game opens no deep links.
        AppEventsSdk.GetAppLink(_ => { });
        AppEventsSdk.ActivateApp();

        var pending = logCache.ToArray();
        logCache.Clear();
        foreach (var (eventName, parameters) in pending)
        {
            // One event the SDK refuses must not cost the others.
            try
            {
                SendEvent(eventName, parameters);
            }
            catch (ArgumentException e)
            {
                Log.Exception(e, this);
            }
        }
    }

    private void OnHideGame(bool isGameShown)
    {
        Log.Info($"{Tag}OnGameHide callback: game shown = {isGameShown}", this);
        OnGameHide?.Invoke(isGameShown);
    }

    private static Dictionary<string, object?>? Copy<TValue>(Dictionary<string, TValue>? parameters)
    {
        if (parameters is null)
        {
            return null;
        }

        var copy = new Dictionary<string, object?>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            copy.Add(key, value);
        }

        return copy;
    }
}
