/*
 * Checks how AppsFlyerAnalyticsProvider turns analytics calls into events of the attribution SDK
 * under the Original, Conversion and Duplication logging types. A test builds either a lone
 * provider through Create or a whole manager through scene.CreateManager, makes its calls, and
 * reads the result back through scene.AttributionEvents, which waits for the SDK's writer before
 * it opens the file. The SDK is static, so the scene, whose constructor and Dispose both reset it,
 * has to surround all use of a provider.
 */
using net.Tallowfen.Analytics.Attribution;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.Attribution;
using Tallowfen.Analytics.Tests.Support;
using static net.Tallowfen.Analytics.Providers.AnalyticsProvider;

namespace Tallowfen.Analytics.Tests;

/// <summary>The attribution provider against the stand-in attribution SDK and its event file.</summary>
public sealed class AppsFlyerProviderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, every InlineData row included,
    /// so no two cases share a data folder or a started SDK.
    /// </summary>
    private readonly AnalyticsTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Runs no frames: the attribution SDK counts as started as soon as InitializeProvider returns,
    /// so callers can log straight away.
    /// </summary>
    private AppsFlyerAnalyticsProvider Create(ProviderLogType type)
    {
        var provider = new SceneObject("Attribution").AddComponent<AppsFlyerAnalyticsProvider>();
        provider.LoggingType = type;
        provider.InitializeProvider();
        return provider;
    }

    [Fact]
    public void DuplicationSendsBothFormsAndTheNextProviderSeesTheSystemNames()
    {
        // Assigned by the keep callback while CreateManager adds the providers, hence set before
        // its first use below.
        RecordingProvider after = null!;
        var manager = scene.CreateManager(
            "Analytics",
            AnalyticsTestScene.Provider<AppsFlyerAnalyticsProvider>(ProviderLogType.Duplication),
            AnalyticsTestScene.Provider<RecordingProvider>(ProviderLogType.Duplication, p => after = p));
        // The settings asset turns LogStartup on, so creating the manager can already have logged;
        // clearing leaves app_rate as the one call that Single() accepts.
        after.Calls.Clear();

        manager.LogCustom("app_rate", net.Tallowfen.Analytics.Enums.EventOrigin.User, new() { ["rating_value"] = "rated" });

        // The event file cannot be emptied like the recorder's list, so the startup event is
        // filtered out by name.
        var events = scene.AttributionEvents.Where(e => e.Name != "app_boot").ToList();
        Assert.Equal(["app_rate", "af_rate"], events.Select(e => e.Name));
        Assert.Equal(["rating_value", "event_origin"], events[0].Keys);
        // Only rating_value has a service name; event_origin, which the caller passed as an
        // argument and not in the map, goes out unchanged in both forms.
        Assert.Equal(["af_rating_value", "event_origin"], events[1].Keys);
        // The recorder comes second on the object, so a translation made in the shared map would
        // show up here as af_rating_value.
        Assert.Equal(["rating_value", "event_origin"], after.Single().Map!.Keys);
    }

    [Fact]
    public void ConversionDropsEventsWithoutAServiceName()
    {
        Create(ProviderLogType.Conversion).LogEvent("ui_close", new() { ["content_id"] = "Rating" });

        Assert.Empty(scene.AttributionEvents);
    }

    [Fact]
    public void ATranslatedKeyThatIsAlreadyThereKeepsBothEntries()
    {
        // The price key would become af_price, but that name is taken. It therefore keeps its own
        // name, and neither 1.00 nor 2.00 is lost.
        Create(ProviderLogType.Conversion).LogEvent("checkout_start", new() { ["price"] = "1.00", ["af_price"] = "2.00" });

        var sent = Assert.Single(scene.AttributionEvents);
        Assert.Equal("af_initiated_checkout", sent.Name);
        Assert.Equal([("price", "1.00"), ("af_price", "2.00")], sent.Parameters!.Select(p => (p.Key, p.Value)));
    }

    [Theory]
    [InlineData(ProviderLogType.Original, "purchase_currency", "revenue", "currency_code")]
    [InlineData(ProviderLogType.Conversion, "af_purchase", "af_revenue", "af_currency")]
    public void APurchaseAddsRevenueAndTheRegionsCurrency(ProviderLogType type, string eventName, string revenue, string currency)
    {
        // Has to be set before the purchase: LogPurchase gets null as its currency and falls back
        // to the device's code. The amount 1.5 is sent as the text "1.50", with two decimals.
        scene.Host.Device.CurrencyCode = "EUR";
        var map = new Dictionary<string, string?> { ["event_origin"] = "user" };

        Create(type).LogPurchase(1.5f, null, map);

        var sent = Assert.Single(scene.AttributionEvents);
        Assert.Equal(eventName, sent.Name);
        Assert.Equal([("event_origin", "user"), (revenue, "1.50"), (currency, "EUR")], sent.Parameters!.Select(p => (p.Key, p.Value)));
        // Revenue and currency must not be added to the caller's own dictionary.
        Assert.Equal(["event_origin"], map.Keys);
    }

    [Fact]
    public void ASubscriptionIsSentAsSuchAndWithoutAMapToo()
    {
        Create(ProviderLogType.Duplication).LogSubscription(4f, "GBP");

        Assert.Equal(["purchase_subscription", "af_subscribe"], scene.AttributionEvents.Select(e => e.Name));
        // Index 1 is the translated form; without a map, the two purchase keys are its only
        // parameters.
        Assert.Equal(["af_revenue", "af_currency"], scene.AttributionEvents[1].Keys);
    }

    [Theory]
    [InlineData("revenue")]
    [InlineData("currency_code")]
    public void APurchaseMapThatAlreadyHoldsItsKeysIsRefused(string key)
    {
        var provider = Create(ProviderLogType.Original);

        // A key that LogPurchase adds itself may not be in the map already; the exception comes
        // before anything is sent.
        Assert.Throws<ArgumentException>(() => provider.LogPurchase(1f, "EUR", new() { [key] = "x" }));
        Assert.Empty(scene.AttributionEvents);
    }

    [Fact]
    public void TheSdkReportsAnOrganicInstallAfterTheStart()
    {
        Create(ProviderLogType.Original);
        Assert.True(AttributionSdk.IsStarted);

        // The conversion data arrives through a callback on a later frame, so frames must run
        // before the log is checked.
        scene.Host.RunSeconds(1);

        Assert.Contains("[AppsFlyerAnalyticsProvider] Data Conversion Success", scene.LogLines.Messages(LogLevel.Info));
        Assert.Contains(scene.LogLines.Messages(LogLevel.Info), m => m.StartsWith("[AttributionSdk] didReceiveConversionData: ", StringComparison.Ordinal) && m.Contains("Organic"));
    }

    [Fact]
    public void TheOtherConversionCallbacksGoToTheSdksLog()
    {
        var provider = Create(ProviderLogType.Original);

        provider.onConversionDataFail("network down");
        provider.onAppOpenAttribution("{\"link\":\"x\"}");
        provider.onAppOpenAttributionFailure("no link");

        var info = scene.LogLines.Messages(LogLevel.Info).ToList();
        Assert.Contains("[AttributionSdk] didReceiveConversionDataWithError: network down", info);
        Assert.Contains("[AppsFlyerAnalyticsProvider] Data Conversion Failed", info);
        Assert.Contains("[AttributionSdk] onAppOpenAttribution: {\"link\":\"x\"}", info);
        Assert.Contains("[AttributionSdk] onAppOpenAttributionFailure: no link", info);
    }

    [Fact]
    public void TheDeveloperKeyNeverLeavesTheSdk()
    {
        var manager = scene.CreateManager("Analytics", AnalyticsTestScene.Provider<AppsFlyerAnalyticsProvider>(ProviderLogType.Duplication));
        manager.LogMessage("hello");
        scene.Host.RunSeconds(1);
        // Logging, running and quitting put the engine's whole life into the log and event file
        // searched below.
        scene.Host.Quit();

        Assert.True(AttributionSdk.IsDebug);
        // Also makes the direct read below complete, because the AttributionEvents getter waits
        // for the pending writes first.
        Assert.NotEmpty(scene.AttributionEvents);
        Assert.DoesNotContain(AnalyticsTestScene.DeveloperKey, File.ReadAllText(AttributionSdk.EventFilePath));
        Assert.All(scene.LogLines.Entries, e => Assert.DoesNotContain(AnalyticsTestScene.DeveloperKey, e.Message));
    }
}
