/*
 * Checks the events that the manager's reporting methods send, entry by entry and in order. The
 * constructor builds a fresh scene with two recording providers for each test, which calls one
 * method and compares what the recorders received. Required entries stay in the map even when
 * their value is null, while optional ones that were not given are left out. Calls that break a
 * rule throw before any provider hears of them, which is why the guard tests also assert that no
 * call was recorded.
 */
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Platform;
using Tallowfen.Analytics.Tests.Support;
using static net.Tallowfen.Analytics.Providers.AnalyticsProvider;

namespace Tallowfen.Analytics.Tests;

/// <summary>The reporting operations: names, parameter order, the A, N and V rules, guards and merges.</summary>
public sealed class AnalyticsManagerReportingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no scene or recorder is shared
    /// between them.
    /// </summary>
    private readonly AnalyticsTestScene scene = new();
    private readonly AnalyticsManager manager;
    private RecordingProvider first = null!;
    private RecordingProvider second = null!;

    public AnalyticsManagerReportingTests()
    {
        // The callbacks run while the scene is built, so both fields are set before the calls are
        // cleared below. Clearing removes the manager's own start-up event, which Single() would
        // otherwise count.
        manager = scene.CreateManager(
            "Analytics",
            AnalyticsTestScene.Provider<RecordingProvider>(ProviderLogType.Duplication, p => first = p),
            AnalyticsTestScene.Provider<RecordingProvider>(ProviderLogType.Duplication, p => second = p));
        first.Calls.Clear();
        second.Calls.Clear();
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void AnAdEventCarriesItsSizeAndOnlyTheOptionalValuesGiven()
    {
        manager.LogAdEvent(AdEventType.Loaded, "id", "banner", size: (320, 50));

        var call = first.Single();
        Assert.Equal("ad_loaded", call.EventName);
        // Both dimensions travel in one entry, "320x50", under the key "width".
        Assert.Equal([("event_origin", "advertisement"), ("ad_id", "id"), ("ad_type", "banner"), ("width", "320x50")], call.Entries);
    }

    [Fact]
    public void AnAdEventWithEverythingKeepsTheListedOrder()
    {
        // The null id stays as an entry because it is required, while the null in fourth place
        // leaves none. The position comes before the score in the event although it is passed
        // after it, and the additional parameters come last.
        manager.LogAdEvent(AdEventType.Paid, null, "rewarded", null, "adapter", 0.5f, "bottom", new() { ["reward_type"] = "coins" });

        Assert.Equal(
            [("event_origin", "advertisement"), ("ad_id", null), ("ad_type", "rewarded"), ("mediation_adapter", "adapter"), ("position", "bottom"), ("user_score", "0.50"), ("reward_type", "coins")],
            first.Single().Entries);
    }

    [Theory]
    [InlineData(AdEventType.LoadFailed)]
    [InlineData(AdEventType.ShowFailed)]
    public void FailuresAreNotAdEvents(AdEventType type)
    {
        // Load and show failures have to go through LogAdError, so this method refuses them.
        var e = Assert.Throws<InvalidOperationException>(() => manager.LogAdEvent(type, "id", "banner"));
        Assert.Equal("Incorrect call to LogAdEvent. Use the methods for logging Errors instead", e.Message);
        Assert.Empty(first.Calls);
    }

    [Theory]
    [InlineData(AdEventType.Loaded)]
    [InlineData(AdEventType.Closed)]
    public void OnlyFailuresAreAdErrors(AdEventType type)
    {
        // The mirror image of the guard above: only the two failure types are accepted here.
        var e = Assert.Throws<InvalidOperationException>(() => manager.LogAdError(type, "id", "banner", "3"));
        Assert.Equal("Incorrect call to LogAdError. Use LogAdException if the error originates in a callback", e.Message);
        Assert.Empty(first.Calls);
    }

    [Fact]
    public void AnAdErrorAlwaysCarriesItsCode()
    {
        manager.LogAdError(AdEventType.LoadFailed, "id", null, null, "No fill", bannerType: "");

        var call = first.Single();
        Assert.Equal("ad_load_failed", call.EventName);
        // The code was passed as null and is still listed, like the id and the type, so a reader
        // of the event sees that it was unknown.
        Assert.Equal([("event_origin", "advertisement"), ("ad_id", "id"), ("ad_type", null), ("code", null), ("value", "No fill")], call.Entries);
    }

    [Fact]
    public void AnAdExceptionNamesTheErrorAndItsResultCode()
    {
        InvalidOperationException error;
        try
        {
            // The exception is really thrown because the runtime fills in its Source only then,
            // and the expected entries below use it.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }

        manager.LogAdException(AdEventType.Rewarded, "id", "rewarded", error, "adapter");

        var call = first.Single();
        // The name is that of the ad event with "_app_exception" added, so it shows which callback
        // failed. The code is the exception's HResult as eight hexadecimal digits.
        Assert.Equal("ad_rewarded_app_exception", call.EventName);
        Assert.Equal(
            [("event_origin", "advertisement"), ("ad_id", "id"), ("ad_type", "rewarded"), ("event_type", "System.InvalidOperationException"), ("value", "boom"), ("event_source", error.Source), ("code", "80131509"), ("mediation_adapter", "adapter")],
            call.Entries);
    }

    [Fact]
    public void AnAdditionalParameterThatCollidesIsDroppedWithAnError()
    {
        // The manager's own value wins over the caller's "x". The collision costs only that one
        // entry: "extra" still goes out, and the event is not abandoned.
        manager.LogTutorialStart("T", EventOrigin.Game, new() { ["event_origin"] = "x", ["extra"] = "1" });

        Assert.Equal([("event_origin", "game"), ("tutorial_id", "T"), ("extra", "1")], first.Single().Entries);
        Assert.Contains("Parameter collision. Key exists in both original and Developer=added Parameters: event_origin", scene.LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void EveryProviderGetsTheSameMapInOrder()
    {
        manager.LogGameStart("1");

        // One map instance is passed to the providers in turn, so a provider that changed it would
        // change what the next one receives.
        Assert.Same(first.Single().Map, second.Single().Map);
        Assert.Equal([("event_origin", "game"), ("level", "1")], second.Single().Entries);
    }

    [Fact]
    public void AProviderThatFailsStopsTheEvent()
    {
        first.Failure = new InvalidOperationException("provider down");

        // The exception reaches the caller and the second provider gets nothing: the manager does
        // not catch it to carry on with the rest.
        Assert.Throws<InvalidOperationException>(() => manager.LogMessage("hello"));
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void ACustomEventUsesTheCallersMapAndSetsItsOrigin()
    {
        // The origin already in the map is overwritten in place, unlike in the collision case
        // above, where the extra value is dropped with an error. The caller's own map changes, so
        // its "x" is lost.
        var map = new Dictionary<string, string?> { ["event_origin"] = "x", ["rating_value"] = "rated" };

        manager.LogCustom("app_rate", EventOrigin.User, map);

        var call = first.Single();
        Assert.Same(map, call.Map);
        Assert.Equal([("event_origin", "user"), ("rating_value", "rated")], call.Entries);
    }

    [Fact]
    public void ACustomEventWithoutAMapGetsOne()
    {
        manager.LogCustom("anything");

        Assert.Equal([("event_origin", "game")], first.Single().Entries);
    }

    [Fact]
    public void ProductListsWithPricesCarryTwoDecimals()
    {
        // A price of 0 leaves out the price entry, but the currency code is still sent. Each item
        // is paired with its own price, written with two decimals: 1 becomes "a:1.00".
        manager.LogPurchaseEvent(PurchaseEvent.PurchaseFailed, 0, itemIDs: ["a", "b"], itemPrices: [1f, 2.5f], currencyName: "gold");

        var call = first.Single();
        Assert.Equal("purchase_failed", call.EventName);
        Assert.Equal([("event_origin", "user"), ("content_id_list", "[a:1.00,b:2.50]"), ("currency_code", "USD"), ("currency", "gold")], call.Entries);
    }

    [Fact]
    public void ProductListsWithoutPricesAreTheItemsAlone()
    {
        manager.LogOrderEvent(OrderEvent.Finish, "order-1", totalPrice: 3.125f, currencyCode: "EUR", itemIDs: ["a", "b"]);

        var call = first.Single();
        Assert.Equal("checkout_order", call.EventName);
        // The price 3.125 lies midway between 3.12 and 3.13, and the tie goes to the even digit.
        Assert.Equal([("event_origin", "user"), ("order_id", "order-1"), ("price", "3.12"), ("currency_code", "EUR"), ("content_id_list", "[a,b]")], call.Entries);
    }

    [Fact]
    public void PricesOfAnotherLengthThanTheItemsAreRefused()
    {
        // Two items with one price cannot be paired, so the call is refused before anything is
        // sent.
        var e = Assert.Throws<ArgumentException>(() => manager.LogPurchaseEvent(PurchaseEvent.PurchaseFailed, 1, itemIDs: ["a", "b"], itemPrices: [1f]));
        Assert.Equal("Array Lengths must match", e.Message);
        Assert.Empty(first.Calls);
    }

    [Fact]
    public void AFailedPurchaseWithAPriceCarriesIt()
    {
        // No currency code is passed below, so the device's currency is used.
        scene.Host.Device.CurrencyCode = "JPY";

        manager.LogPurchaseEvent(PurchaseEvent.PurchaseFailed, 12.5f, transactionID: "t1", validated: false);

        // A validation result of false is sent as "0".
        Assert.Equal([("event_origin", "user"), ("transaction_id", "t1"), ("validated", "0"), ("price", "12.50"), ("currency_code", "JPY")], first.Single().Entries);
    }

    [Fact]
    public void APurchaseWithMoneyGoesToEachProvidersPurchase()
    {
        scene.Host.Device.CurrencyCode = "EUR";

        manager.LogPurchaseEvent(PurchaseEvent.PurchaseWithMoney, 4.99f, itemID: "pack", currencyName: "euro", additionalParameters: new() { ["coupon"] = "x" });

        // Both providers receive the purchase through their own purchase call, not as a plain
        // event. Price and currency code are arguments of that call and are therefore missing from
        // the entries. The currency's name is still an entry, under "currency".
        foreach (var provider in new[] { first, second })
        {
            var call = provider.Single();
            Assert.Equal("purchase", call.Kind);
            Assert.Equal(4.99f, call.Price);
            Assert.Equal("EUR", call.Currency);
            Assert.Equal([("event_origin", "user"), ("content_id", "pack"), ("currency", "euro"), ("coupon", "x")], call.Entries);
        }
    }

    [Fact]
    public void ASubscriptionGoesToEachProvidersSubscription()
    {
        // A currency code given by the caller is passed on to the subscription call in place of
        // the device's.
        manager.LogPurchaseEvent(PurchaseEvent.PurchaseSubscription, 9.99f, currencyCode: "GBP", transactionID: "s1");

        var call = first.Single();
        Assert.Equal("subscription", call.Kind);
        Assert.Equal("GBP", call.Currency);
        Assert.Equal([("event_origin", "user"), ("transaction_id", "s1")], call.Entries);
    }

    [Fact]
    public void APurchaseWithCreditsIsAnEventWithTheCreditsName()
    {
        // Paying with credits moves no real money, so it is sent as an ordinary event and not
        // through the providers' purchase call. Price and currency code are therefore entries
        // here, and the name of the credits goes under "currency_name", not "currency".
        manager.LogPurchaseEvent(PurchaseEvent.PurchaseWithCredits, 250, currencyName: "diamonds", itemID: "coins_1", itemName: "Pile of cash");

        var call = first.Single();
        Assert.Equal("purchase_credits", call.EventName);
        Assert.Equal(
            [("event_origin", "user"), ("content_id", "coins_1"), ("content_title", "Pile of cash"), ("currency_name", "diamonds"), ("price", "250.00"), ("currency_code", "USD")],
            call.Entries);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void APurchaseWithCreditsNeedsTheCreditsName(string? name)
    {
        var e = Assert.Throws<ArgumentNullException>(() => manager.LogPurchaseEvent(PurchaseEvent.PurchaseWithCredits, 5, currencyName: name));
        Assert.Equal("currencyName", e.ParamName);
        // Only the start is compared, because ArgumentNullException adds the parameter name to its
        // message.
        Assert.StartsWith("Currency Name cannot be null when purchasing with Credits", e.Message);
        Assert.Empty(first.Calls);
    }

    [Fact]
    public void AnUnknownPurchaseEventIsRefused()
    {
        // The cast makes a value that matches none of the handled purchase events.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => manager.LogPurchaseEvent((PurchaseEvent)9, 5));
        Assert.Equal("eventType", e.ParamName);
        Assert.Empty(first.Calls);
    }

    /// <summary>
    /// Each row calls one account operation without any usable identity. A provider or a success
    /// flag does not count as one. The exception names userID in each case, although a different
    /// identifier would also satisfy the rule.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsManager>> AccountOperationsWithoutIdentity => new()
    {
        { "Registration requires some form of Identifier", m => m.LogRegistration(registrationProvider: "mail") },
        { "Removal requires some form of Identifier", m => m.LogAccountRemoval(userID: "") },
        { "Login requires some form of Identifier", m => m.LogLoginAttempt(true) },
        { "Logout requires some form of Identifier", m => m.LogLogout(userName: "", userEmail: null) },
        { "PasswordReset requires some form of Identifier", m => m.LogPasswordReset() },
    };

    [Theory]
    [MemberData(nameof(AccountOperationsWithoutIdentity))]
    public void AccountOperationsNeedSomeIdentity(string message, Action<AnalyticsManager> operation)
    {
        var e = Assert.Throws<ArgumentNullException>(() => operation(manager));
        Assert.Equal("userID", e.ParamName);
        Assert.StartsWith(message, e.Message);
        Assert.Empty(first.Calls);
    }

    [Fact]
    public void ALoginCarriesItsSuccessAfterTheOrigin()
    {
        // An e-mail address alone is enough identity. The success flag follows the origin
        // directly, ahead of the identifier, and false is written as "0".
        manager.LogLoginAttempt(false, userEmail: "a@b.c");

        var call = first.Single();
        Assert.Equal("user_login", call.EventName);
        Assert.Equal([("event_origin", "user"), ("success", "0"), ("user_email", "a@b.c")], call.Entries);
    }

    [Fact]
    public void ARegistrationCarriesItsMethod()
    {
        manager.LogRegistration(EventOrigin.Network, "u1", "Ann", registrationProvider: "mail");

        // No e-mail address was given, so the event has no entry for it.
        Assert.Equal([("event_origin", "network"), ("user_id", "u1"), ("user_name", "Ann"), ("registration_method", "mail")], first.Single().Entries);
    }

    /// <summary>
    /// The order differs by event: level, high score, achievement and UI events put their own key
    /// before the origin, while tutorial, error and message events start with the origin. A null
    /// level or message stays as an entry, but a score that was not given leaves none. The score
    /// 12.345 is a tie after the seven-digit step and becomes "12.34".
    /// </summary>
    public static TheoryData<Action<AnalyticsManager>, string, (string, string?)[]> ProgressEvents => new()
    {
        { m => m.LogLevelCompleted("L3", 12.345f), "level_completed", [("level", "L3"), ("event_origin", "game"), ("score", "12.34")] },
        { m => m.LogLevelFailed(null), "level_failed", [("level", null), ("event_origin", "game")] },
        { m => m.LogNewHighscore(99f, EventOrigin.User), "highscore", [("score", "99.00"), ("event_origin", "user")] },
        { m => m.LogAchievementUnlock("first"), "achievement_unlocked", [("achievement_id", "first"), ("event_origin", "game")] },
        { m => m.LogTutorialStepCompleted("T", "6"), "tutorial_update", [("event_origin", "game"), ("tutorial_id", "T"), ("value", "6")] },
        { m => m.LogTutorialCompleted(), "tutorial_completed", [("event_origin", "game")] },
        { m => m.LogUIEvent(UIEvent.Close, "Rating"), "ui_close", [("content_id", "Rating"), ("event_origin", "user")] },
        { m => m.LogUIEvent(UIEvent.Interact, "ManagerPopup", "HireManager"), "ui_interaction", [("content_id", "ManagerPopup"), ("event_origin", "user"), ("value", "HireManager")] },
        { m => m.LogError("bad", errorCode: "E1"), "app_error", [("event_origin", "game"), ("value", "bad"), ("code", "E1")] },
        { m => m.LogMessage(null), "app_msg", [("event_origin", "game"), ("description", null)] },
    };

    [Theory]
    [MemberData(nameof(ProgressEvents))]
    public void EventsCarryTheirParametersInTheListedOrder(Action<AnalyticsManager> report, string eventName, (string, string?)[] entries)
    {
        report(manager);

        var call = first.Single();
        Assert.Equal(eventName, call.EventName);
        // Compares the entries as a sequence, so the right values in another order fail too.
        Assert.Equal(entries, call.Entries);
    }

    [Fact]
    public void AnExceptionCarriesItsTypeMessageSourceAndCode()
    {
        // This exception is never thrown, so its Source has to be set by hand.
        var error = new FormatException("bad text") { Source = "Parser" };

        manager.LogException(error);

        // The message goes under "description" here, whereas an ad exception carries it under
        // "value".
        Assert.Equal(
            [("event_origin", "game"), ("event_type", "System.FormatException"), ("description", "bad text"), ("event_source", "Parser"), ("code", "80131537")],
            first.Single().Entries);
    }
}
