/*
 * Pins the fixed names that analytics events and parameters go by, and how they translate for each
 * service. One test counts the constants of each vocabulary by reflection, two check the names and
 * descriptions of the enumerations, and the last two run Convert for Facebook and AppsFlyer side
 * by side. The tests share no state, so a failure points straight at the changed table, constant
 * or enumeration member.
 */
using System.Reflection;
using net.Tallowfen.Analytics.Attribution;
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Providers;
using net.Tallowfen.Analytics.Social;
using net.Tallowfen.Utils.Extensions;

namespace Tallowfen.Analytics.Tests;

public class VocabularyTests
{
    [Theory]
    [InlineData(typeof(AnalyticsEvents), 63)]
    [InlineData(typeof(AnalyticsParameters), 77)]
    [InlineData(typeof(AppsFlyerEvents), 28)]
    [InlineData(typeof(AppsFlyerParameters), 67)]
    [InlineData(typeof(FacebookEvents), 14)]
    [InlineData(typeof(FacebookParameters), 11)]
    public void EachVocabularyHasItsNamesOnceEach(Type vocabulary, int count)
    {
        // IsLiteral keeps the const fields and leaves out static readonly ones. The cast throws if
        // a constant is not a string, so a vocabulary can hold text constants only.
        var values = vocabulary.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        // Adding or removing a constant fails here until the count in the row above is changed
        // with it.
        Assert.Equal(count, values.Count);
        // Compared ordinally, two names that differ only in case count as two, while a value
        // reused under a second field name lowers the count and fails.
        Assert.Equal(count, values.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The last row casts a number that no member has: 42 must come back as the text "42" rather
    /// than throw.
    /// </summary>
    [Theory]
    [InlineData(AdEventType.Loaded, "ad_loaded")]
    [InlineData(AdEventType.LoadFailed, "ad_load_failed")]
    [InlineData(AdEventType.Shown, "ad_shown")]
    [InlineData(AdEventType.ShowFailed, "ad_show_failed")]
    [InlineData(AdEventType.Viewed, "ad_view")]
    [InlineData(AdEventType.Impression, "ad_impression")]
    [InlineData(AdEventType.Clicked, "ad_click")]
    [InlineData(AdEventType.Rewarded, "ad_rewarded")]
    [InlineData(AdEventType.Paid, "ad_paid")]
    [InlineData(AdEventType.Closed, "ad_closed")]
    [InlineData((AdEventType)42, "42")]
    public void AdEventsHaveTheirEventNames(AdEventType type, string expected) => Assert.Equal(expected, type.ToAnalytics());

    [Fact]
    public void TheOtherEnumerationsHaveTheirNames()
    {
        // OrderEvent.Finish is reported as "checkout_order", so the name can't be worked out from
        // the member. The undefined 7 and, below, 9 fall back to their digits.
        Assert.Equal(["checkout_start", "checkout_order", "checkout_cancel", "7"], new[] { OrderEvent.Start, OrderEvent.Finish, OrderEvent.Cancel, (OrderEvent)7 }.Select(e => e.ToAnalytics()));
        // GetValues lists the members in order of value, so a member added, removed or renumbered
        // breaks this line as well as a changed name.
        Assert.Equal(["purchase_currency", "purchase_credits", "purchase_subscription", "purchase_failed"], Enum.GetValues<PurchaseEvent>().Select(e => e.ToAnalytics()));
        Assert.Equal(["ui_open", "ui_close", "ui_refresh", "ui_interaction"], Enum.GetValues<UIEvent>().Select(e => e.ToAnalytics()));
        Assert.Equal(["user", "game", "advertisement", "network", "9"], new[] { EventOrigin.User, EventOrigin.Game, EventOrigin.Advertisement, EventOrigin.Network, (EventOrigin)9 }.Select(e => e.ToAnalytics()));
    }

    [Fact]
    public void EnumerationMembersCarryTheirDescriptions()
    {
        Assert.Equal("Ad Registered a Paid-Event", AdEventType.Paid.Description());
        Assert.Equal("Event was fired/initiated by Network", EventOrigin.Network.Description());
        Assert.Equal("Duplicate the Event. Send both the Original and the Converted version to the Provider", AnalyticsProvider.ProviderLogType.Duplication.Description());
        Assert.Equal("Don't convert the EventName or ParameterNames. Send exactly as received by the Game to the Provider", AnalyticsProvider.ProviderLogType.Original.Description());
        Assert.Equal("Convert EventName and ParameterNames to their respective predefined values for this provider. Send off only the Converted Event to the Provider", AnalyticsProvider.ProviderLogType.Conversion.Description());
        // Exact texts are checked above for a few members; this loop only demands that each member
        // of these five enumerations has some description.
        foreach (var type in new[] { typeof(AdEventType), typeof(OrderEvent), typeof(PurchaseEvent), typeof(UIEvent), typeof(EventOrigin) })
        {
            Assert.All(Enum.GetValues(type).Cast<Enum>(), v => Assert.NotEmpty(v.Description()));
        }
    }

    /// <summary>
    /// Each row gives the game's name, then what Facebook and AppsFlyer should receive. A name that
    /// a service has no translation for passes through unchanged, and the two tables are
    /// independent: "app_activate" changes only for Facebook, "checkout_order" only for AppsFlyer.
    /// </summary>
    [Theory]
    [InlineData("app_rate", "fb_mobile_rate", "af_rate")]
    [InlineData("tutorial_completed", "fb_mobile_tutorial_completion", "af_tutorial_completion")]
    [InlineData("purchase_credits", "fb_mobile_spent_credits", "af_spent_credits")]
    [InlineData("purchase_currency", "fb_mobile_purchase", "af_purchase")]
    [InlineData("app_activate", "fb_mobile_activate_app", "app_activate")]
    [InlineData("checkout_order", "checkout_order", "af_order_id")]
    [InlineData("ad_view", "ad_view", "af_ad_view")]
    [InlineData("app_boot", "app_boot", "app_boot")]
    [InlineData("app_pause", "app_pause", "app_pause")]
    [InlineData("ui_open", "ui_open", "ui_open")]
    [InlineData("App_Rate", "App_Rate", "App_Rate")] // whole names, case-sensitive
    [InlineData("not_in_the_vocabulary", "not_in_the_vocabulary", "not_in_the_vocabulary")]
    public void EventNamesTranslatePerService(string name, string social, string attribution)
    {
        Assert.Equal(social, FacebookEvents.Convert(name));
        Assert.Equal(attribution, AppsFlyerEvents.Convert(name));
    }

    /// <summary>
    /// Same columns as for the events. "content_title" is translated for AppsFlyer alone,
    /// "position" for neither, and "Level" stays as it is because the lookup is case-sensitive,
    /// although "level" becomes "fb_level" and "af_level".
    /// </summary>
    [Theory]
    [InlineData("level", "fb_level", "af_level")]
    [InlineData("currency_code", "fb_currency", "af_currency")]
    [InlineData("quantity", "fb_num_items", "af_quantity")]
    [InlineData("rating_max", "fb_max_rating_value", "af_max_rating_value")]
    [InlineData("content_title", "content_title", "af_content")]
    [InlineData("purchase_cancel", "purchase_cancel", "cancel_purchase")]
    [InlineData("user_id", "user_id", "af_customer_user_id")]
    [InlineData("width", "width", "af_adrev_ad_size")]
    [InlineData("event_origin", "event_origin", "event_origin")]
    [InlineData("position", "position", "position")]
    [InlineData("user_email", "user_email", "user_email")]
    [InlineData("Level", "Level", "Level")]
    public void ParameterNamesTranslatePerService(string name, string social, string attribution)
    {
        Assert.Equal(social, FacebookParameters.Convert(name));
        Assert.Equal(attribution, AppsFlyerParameters.Convert(name));
    }
}
