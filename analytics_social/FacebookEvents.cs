/*
 * Renames analytics events to the app-events SDK's "fb_mobile_" names.
 * FacebookAnalyticsProvider.SendEvent calls Convert as an event is sent, so an event held for
 * initialisation is translated only when the held ones are flushed. A name without an entry comes
 * back unchanged, and the provider then sends no translated event.
 */
using net.Tallowfen.Analytics.Constants;

namespace net.Tallowfen.Analytics.Social;

/// <summary>The social network's standard app-event names, and the translation from the analytics vocabulary.</summary>
public static class FacebookEvents
{
    /// <summary>
    /// Sent when APP_ACTIVATE is logged as an event; the provider's own ActivateApp call after
    /// initialisation does not pass through this table.
    /// </summary>
    public const string ACTIVATED_APP = "fb_mobile_activate_app";
    public const string SEARCH = "fb_mobile_search";
    public const string CONTENT_VIEW = "fb_mobile_content_view";
    public const string ADD_TO_CART = "fb_mobile_add_to_cart";
    public const string ADD_TO_WISHLIST = "fb_mobile_add_to_wishlist";
    public const string ADD_PAYMENT_INFO = "fb_mobile_add_payment_info";
    public const string INITIATED_CHECKOUT = "fb_mobile_initiated_checkout";
    /// <summary>
    /// Reached only when PURCHASE goes through LogEvent. LogPurchase and LogSubscription use the
    /// SDK's own purchase call and skip this table.
    /// </summary>
    public const string PURCHASE = "fb_mobile_purchase";
    public const string SPENT_CREDITS = "fb_mobile_spent_credits";
    public const string COMPLETE_REGISTRATION = "fb_mobile_complete_registration";
    public const string RATE = "fb_mobile_rate";
    public const string ACHIEVEMENT_UNLOCKED = "fb_mobile_achievement_unlocked";
    public const string TUTORIAL_COMPLETION = "fb_mobile_tutorial_completion";
    public const string LEVEL_ACHIEVED = "fb_mobile_level_achieved";

    /// <summary>
    /// USER_LOGIN and SHARE, among others, have no entry here, so under Conversion this SDK does
    /// not receive them. Adding an entry makes the event go out under both names with Duplication.
    /// </summary>
    private static readonly Dictionary<string, string> fromAnalytics = new(StringComparer.Ordinal)
    {
        [AnalyticsEvents.APP_ACTIVATE] = ACTIVATED_APP,
        [AnalyticsEvents.SEARCH] = SEARCH,
        [AnalyticsEvents.VIEW_CONTENT] = CONTENT_VIEW,
        [AnalyticsEvents.CART_ADD] = ADD_TO_CART,
        [AnalyticsEvents.WISHLIST_ADD] = ADD_TO_WISHLIST,
        [AnalyticsEvents.ADD_PAYMENT_INFO] = ADD_PAYMENT_INFO,
        [AnalyticsEvents.CHECKOUT_START] = INITIATED_CHECKOUT,
        [AnalyticsEvents.PURCHASE] = PURCHASE,
        [AnalyticsEvents.PURCHASE_CREDITS] = SPENT_CREDITS,
        [AnalyticsEvents.USER_REGISTER] = COMPLETE_REGISTRATION,
        [AnalyticsEvents.RATE] = RATE,
        [AnalyticsEvents.ACHIEVEMENT_UNLOCKED] = ACHIEVEMENT_UNLOCKED,
        [AnalyticsEvents.TUTORIAL_COMPLETED] = TUTORIAL_COMPLETION,
        [AnalyticsEvents.LEVEL_COMPLETED] = LEVEL_ACHIEVED,
    };

    /// <summary>The service's name for an analytics event; every other name (case-sensitive, whole names) stays as it is.</summary>
    public static string Convert(string analyticsEvent) =>
        fromAnalytics.TryGetValue(analyticsEvent, out var converted) ? converted : analyticsEvent;
}
