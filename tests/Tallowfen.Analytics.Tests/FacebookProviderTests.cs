/*
 * Checks what FacebookAnalyticsProvider sends to the app-events SDK, and when. Unlike the
 * attribution SDK, this one finishes initialising only after some frames, so the provider holds
 * events in a bounded cache until then and sends them in order of arrival. Create normally waits
 * for that moment; the tests of the cache pass initialise: false and control the steps themselves.
 * The remaining tests cover the logging types, key translation, purchases and subscriptions,
 * reading the sent events back through scene.SocialEvents.
 */
using net.Tallowfen.Analytics.Social;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.AppEvents;
using Tallowfen.Analytics.Tests.Support;
using static net.Tallowfen.Analytics.Providers.AnalyticsProvider;

namespace Tallowfen.Analytics.Tests;

/// <summary>The social-network provider against the stand-in app-events SDK and its event file.</summary>
public sealed class FacebookProviderTests : IDisposable
{
    private readonly AnalyticsTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// With initialise set to false the provider is left untouched after its logging type is set,
    /// so the caller decides when InitializeProvider runs and when frames pass.
    /// </summary>
    private FacebookAnalyticsProvider Create(ProviderLogType type, bool initialise = true)
    {
        var provider = new SceneObject("Social").AddComponent<FacebookAnalyticsProvider>();
        provider.LoggingType = type;
        if (initialise)
        {
            provider.InitializeProvider();
            scene.WaitForSocialSdk();
        }

        return provider;
    }

    [Fact]
    public void EventsBeforeInitialisationWaitAndGoOutInArrivalOrder()
    {
        var provider = Create(ProviderLogType.Original, initialise: false);
        // Starts the initialisation but runs no frame, so the SDK is not ready yet and the three
        // events below have to wait in the cache.
        provider.InitializeProvider();
        provider.LogEvent("one");
        provider.LogEvent("two", new() { ["value"] = "2" });
        provider.LogEvent("three");
        Assert.Equal(3, provider.CachedEventCount);
        Assert.Empty(scene.SocialEvents);

        scene.WaitForSocialSdk();

        Assert.Equal(["one", "two", "three"], scene.SocialEvents.Select(e => e.Name));
        // The parameters are cached along with the name, not just the name.
        Assert.Equal("2", scene.SocialEvents[1]["value"]);
        Assert.Equal(0, provider.CachedEventCount);
        Assert.Contains("[FacebookAnalyticsProvider] Init Complete", scene.LogLines.Messages(LogLevel.Info));
        Assert.True(AppEventsSdk.IsActivated);
    }

    [Fact]
    public void ThePendingEventsAreBoundedByDroppingTheOldest()
    {
        var provider = Create(ProviderLogType.Original, initialise: false);
        // Logs two events more than the cache holds, e0 up to e(limit + 1). Each of the last two
        // pushes out the oldest entry, so e0 and e1 go, with one warning apiece, and e2 becomes
        // the first survivor.
        for (var i = 0; i < FacebookAnalyticsProvider.LogCacheLimit + 2; i++)
        {
            provider.LogEvent("e" + i);
        }

        Assert.Equal(FacebookAnalyticsProvider.LogCacheLimit, provider.CachedEventCount);
        // Filtered by the provider's prefix so that warnings from other sources do not disturb the
        // count.
        var warnings = scene.LogLines.Messages(LogLevel.Warning).Where(m => m.StartsWith("[FacebookAnalyticsProvider]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"e0\"", warnings[0]);
        Assert.Contains("\"e1\"", warnings[1]);

        // Called only now, which shows that events are cached even before initialisation has been
        // requested.
        provider.InitializeProvider();
        scene.WaitForSocialSdk();

        var names = scene.SocialEvents.Select(e => e.Name).ToList();
        Assert.Equal(FacebookAnalyticsProvider.LogCacheLimit, names.Count);
        Assert.Equal("e2", names[0]);
        Assert.Equal("e" + (FacebookAnalyticsProvider.LogCacheLimit + 1), names[^1]);
    }

    [Fact]
    public void AnSdkThatFailsToInitialiseKeepsTheEventsWaiting()
    {
        // Must be set before InitializeProvider, which starts the initialisation that is meant to
        // fail.
        AppEventsSdk.InitializationFails = true;
        var provider = Create(ProviderLogType.Original, initialise: false);
        provider.InitializeProvider();
        provider.LogEvent("one");

        // WaitForSocialSdk would fail the test here, as it asserts that initialisation completes;
        // a fixed second of frames gives the failure time to be reported instead.
        scene.Host.RunSeconds(1);

        Assert.Contains("[FacebookAnalyticsProvider] Facebook SDK did not properly initialize", scene.LogLines.Messages(LogLevel.Warning));
        Assert.Equal(1, provider.CachedEventCount);
        Assert.Empty(scene.SocialEvents);
    }

    /// <summary>
    /// Each row holds a logging type, an event name and the names expected in the file. ui_open has
    /// no service name, so Conversion drops it and Duplication sends it once; app_rate has one,
    /// fb_mobile_rate, so Duplication sends both names.
    /// </summary>
    public static TheoryData<ProviderLogType, string, string[]> LoggingTypes => new()
    {
        { ProviderLogType.Conversion, "ui_open", [] },
        { ProviderLogType.Duplication, "ui_open", ["ui_open"] },
        { ProviderLogType.Original, "app_rate", ["app_rate"] },
        { ProviderLogType.Duplication, "app_rate", ["app_rate", "fb_mobile_rate"] },
        { ProviderLogType.Conversion, "app_rate", ["fb_mobile_rate"] },
    };

    [Theory]
    [MemberData(nameof(LoggingTypes))]
    public void TheLoggingTypeChoosesWhatIsSent(ProviderLogType type, string eventName, string[] sent)
    {
        Create(type).LogEvent(eventName, new() { ["event_origin"] = "user" });

        Assert.Equal(sent, scene.SocialEvents.Select(e => e.Name));
    }

    [Fact]
    public void DuplicationSendsTheEventTwiceWithKeysThatHaveNoServiceName()
    {
        // The event name has a translation but neither key does, so the second form differs from
        // the first in its name alone.
        var map = new Dictionary<string, string?> { ["tutorial_id"] = "CopperpanTutorial", ["event_origin"] = "game" };

        Create(ProviderLogType.Duplication).LogEvent("tutorial_completed", map);

        var events = scene.SocialEvents;
        Assert.Equal(["tutorial_completed", "fb_mobile_tutorial_completion"], events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal(["tutorial_id", "event_origin"], e.Keys));
    }

    [Fact]
    public void ConversionTranslatesTheKeysAndLeavesTheCallersMapAlone()
    {
        var map = new Dictionary<string, string?> { ["level"] = "3", ["event_origin"] = "game" };

        Create(ProviderLogType.Conversion).LogEvent("level_completed", map);

        var sent = Assert.Single(scene.SocialEvents);
        Assert.Equal("fb_mobile_level_achieved", sent.Name);
        Assert.Equal(["fb_level", "event_origin"], sent.Keys);
        // Translation must leave the caller's dictionary as it was: level is still level here,
        // although fb_level was sent.
        Assert.Equal(["level", "event_origin"], map.Keys);
    }

    [Fact]
    public void ATranslatedKeyThatIsAlreadyThereKeepsBothEntries()
    {
        // The currency_code key would become fb_currency, which is taken, so it keeps its name and
        // both values survive. The clash affects that key only: level is still sent as fb_level.
        var map = new Dictionary<string, string?> { ["currency_code"] = "EUR", ["fb_currency"] = "USD", ["level"] = "1" };

        Create(ProviderLogType.Conversion).LogEvent("level_completed", map);

        var sent = Assert.Single(scene.SocialEvents);
        Assert.Equal("EUR", sent["currency_code"]);
        Assert.Equal("USD", sent["fb_currency"]);
        Assert.Equal("1", sent["fb_level"]);
    }

    [Fact]
    public void APurchaseIsAnAppEventWithTheCurrencyAndAPurchaseWithTranslatedKeys()
    {
        // The purchase passes null as its currency, so the device's code is used and must be set
        // first.
        scene.Host.Device.CurrencyCode = "EUR";
        var map = new Dictionary<string, string?> { ["event_origin"] = "user", ["content_id"] = "pack" };

        Create(ProviderLogType.Duplication).LogPurchase(1.5f, null, map);

        var events = scene.SocialEvents;
        Assert.Equal(["purchase_currency", "purchase"], events.Select(e => e.Name));
        Assert.Equal(1.5, events[0].Line.GetProperty("valueToSum").GetDouble());
        // In the app event the currency is a parameter, added after the caller's own entries.
        Assert.Equal([("event_origin", "user"), ("content_id", "pack"), ("currency_code", "EUR")], events[0].Parameters!.Select(p => (p.Key, p.Value)));
        // In the purchase the currency is a field of the line itself, so it is absent from the
        // parameters, where content_id has become fb_content_id.
        Assert.Equal("EUR", events[1].Line.GetProperty("currency").GetString());
        Assert.Equal(["event_origin", "fb_content_id"], events[1].Keys);
        Assert.Equal(["event_origin", "content_id"], map.Keys);
    }

    [Theory]
    [InlineData(ProviderLogType.Original, new[] { "purchase_subscription" })]
    [InlineData(ProviderLogType.Conversion, new[] { "purchase" })]
    public void ASubscriptionFollowsTheLoggingType(ProviderLogType type, string[] sent)
    {
        Create(type).LogSubscription(2f, "GBP", new() { ["event_origin"] = "user" });

        Assert.Equal(sent, scene.SocialEvents.Select(e => e.Name));
    }

    [Fact]
    public void APurchaseWithoutAMapIsStillSent()
    {
        Create(ProviderLogType.Duplication).LogPurchase(3f);

        Assert.Equal(["purchase_currency", "purchase"], scene.SocialEvents.Select(e => e.Name));
        // Neither the call nor the test names a currency, so USD comes from the defaults.
        Assert.Equal("USD", scene.SocialEvents[0]["currency_code"]);
    }

    [Fact]
    public void APurchaseMapThatAlreadyHoldsTheCurrencyCodeIsRefused()
    {
        var provider = Create(ProviderLogType.Duplication);

        // Duplication would send two events; the refusal comes before the first, so the file stays
        // empty.
        Assert.Throws<ArgumentException>(() => provider.LogPurchase(3f, "EUR", new() { ["currency_code"] = "EUR" }));
        Assert.Empty(scene.SocialEvents);
    }

    [Fact]
    public void TheSdkCoveringTheGameIsPassedOn()
    {
        var provider = Create(ProviderLogType.Original);
        var seen = new List<bool>();
        provider.OnGameHide += seen.Add;

        // The flag is passed on without being inverted: OnGameHide receives false when the game is
        // no longer shown and true when it is back.
        AppEventsSdk.RaiseGameShown(false);
        AppEventsSdk.RaiseGameShown(true);

        Assert.Equal([false, true], seen);
    }
}
