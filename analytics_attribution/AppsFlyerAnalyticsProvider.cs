using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Providers;
using net.Tallowfen.Analytics.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.Attribution;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Analytics.Attribution;

/// <summary>
/// Forwards analytics events to the attribution SDK, translated into its standard names as
/// <see cref="AnalyticsProvider.LoggingType"/> says, and receives the SDK's install-conversion
/// callbacks. Events are never held: each goes to the SDK at once. Belongs on the analytics
/// manager's scene object. Main thread only: the SDK calls back on it.
/// </summary>
public sealed class AppsFlyerAnalyticsProvider : AnalyticsProvider, IConversionDataReceiver
{
    /// <summary>The conversion payload's key for the install type.</summary>
    public const string CONVERSION_TYPE_KEY = "af_status";

    /// <summary>The install type of a paid (non-organic) install.</summary>
    public const string CONVERSION_TYPE_VALUE_NON_ORGANIC = "Non-organic";

    private const string Tag = "[AppsFlyerAnalyticsProvider] ";

    /// <summary>Starts the SDK with the keys of <see cref="AppsFlyerSettings"/>; without that asset nothing is started.</summary>
    public override void InitializeProvider()
    {
        var settings = AppsFlyerSettings.Instance;
        AttributionSdk.SetIsDebug(settings.IsDebug);
        AttributionSdk.InitSdk(settings.DeveloperKey, settings.AppID, settings.GetConversionData ? this : null);
        AttributionSdk.StartSdk();
    }

    public override void LogEvent(string eventName, Dictionary<string, string?>? parameters = null)
    {
        // The caller's map goes on to the next provider; only a copy is ever changed.
        var copy = parameters is null ? null : new Dictionary<string, string?>(parameters);
        if (LoggingType != ProviderLogType.Conversion)
        {
            AttributionSdk.SendEvent(eventName, copy);
            if (LoggingType == ProviderLogType.Original)
            {
                return;
            }
        }

        var converted = AppsFlyerEvents.Convert(eventName);
        if (converted == eventName)
        {
            return;
        }

        // The SDK may still hold the map it was just given; translate a map of our own.
        var translated = LoggingType == ProviderLogType.Duplication && copy is not null ? new Dictionary<string, string?>(copy) : copy;
        TranslateKeys(translated, AppsFlyerParameters.Convert);
        AttributionSdk.SendEvent(converted, translated);
    }

    public override void LogPurchase(float price, string? currency = null, Dictionary<string, string?>? parameters = null) =>
        SendPurchase(AnalyticsEvents.PURCHASE, price, currency, parameters);

    public override void LogSubscription(float price, string? currency = null, Dictionary<string, string?>? parameters = null) =>
        SendPurchase(AnalyticsEvents.PURCHASE_SUBSCRIPTION, price, currency, parameters);

    /// <summary>Adds "revenue" and "currency_code" to a copy and logs it as an event; a map that already holds either is refused.</summary>
    private void SendPurchase(string eventName, float price, string? currency, Dictionary<string, string?>? parameters)
    {
        if (string.IsNullOrEmpty(currency))
        {
            currency = Device.Current.CurrencyCode;
        }

        var copy = parameters is null ? [] : new Dictionary<string, string?>(parameters);
        copy.Add(AnalyticsParameters.REVENUE, AnalyticsConversion.GetStringForFloat(price, 2));
        copy.Add(AnalyticsParameters.CURRENCY_CODE, currency);
        LogEvent(eventName, copy);
    }

#pragma warning disable IDE1006 // The SDK calls its receivers by these names.
    public void onConversionDataSuccess(string conversionData)
    {
        AttributionSdk.LogCallback("didReceiveConversionData", conversionData);
        AttributionSdk.ParsePayload(conversionData);
        Log.Info(Tag + "Data Conversion Success", this);
    }

    public void onConversionDataFail(string error)
    {
        AttributionSdk.LogCallback("didReceiveConversionDataWithError", error);
        Log.Info(Tag + "Data Conversion Failed", this);
    }

    public void onAppOpenAttribution(string attributionData)
    {
        AttributionSdk.LogCallback("onAppOpenAttribution", attributionData);
        AttributionSdk.ParsePayload(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => AttributionSdk.LogCallback("onAppOpenAttributionFailure", error);
#pragma warning restore IDE1006
}
