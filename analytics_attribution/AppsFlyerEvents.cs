/*
 * Renames analytics events to the attribution service's standard "af_" names.
 * AppsFlyerAnalyticsProvider.LogEvent returns early under Original; otherwise it passes the event
 * name to Convert, which looks it up in one fixed table. A name without an entry comes back
 * unchanged, and the provider reads that as "no translation": under Duplication it sends no second
 * event, and under Conversion it sends nothing at all. The table is filled once and then only
 * read.
 */
using net.Tallowfen.Analytics.Constants;

namespace net.Tallowfen.Analytics.Attribution;

/// <summary>The attribution service's standard in-app event names, and the translation from the analytics vocabulary.</summary>
public static class AppsFlyerEvents
{
    /// <summary>
    /// These are the exact texts that reach the SDK. As public constants they are compiled into the
    /// assemblies that use them, so those must be rebuilt when a text changes. A new constant has
    /// no effect on translation until the table below has an entry for it.
    /// </summary>
    public const string UPDATE = "af_update";
    public const string SEARCH = "af_search";
    public const string CONTENT_VIEW = "af_content_view";
    public const string LIST_VIEW = "af_list_view";
    public const string AD_VIEW = "af_ad_view";
    public const string AD_CLICK = "af_ad_click";
    public const string ADD_PAYMENT_INFO = "af_add_payment_info";
    public const string INITIATED_CHECKOUT = "af_initiated_checkout";
    /// <summary>
    /// Serves as an event name here: a logged CHECKOUT_ORDER goes out under it.
    /// </summary>
    public const string ORDER_ID = "af_order_id";
    public const string PURCHASE = "af_purchase";
    public const string SPENT_CREDITS = "af_spent_credits";
    /// <summary>
    /// LogSubscription ends here: it logs PURCHASE_SUBSCRIPTION with revenue and currency added,
    /// and the table keeps it apart from the "af_purchase" of LogPurchase.
    /// </summary>
    public const string SUBSCRIPTION = "af_subscribe";
    public const string COMPLETE_REGISTRATION = "af_complete_registration";
    public const string LOGIN = "af_login";
    public const string START_TRIAL = "af_start_trial";
    public const string LOCATION_CHANGED = "af_location_changed";
    public const string LOCATION_COORDINATES = "af_location_coordinates";
    public const string RATE = "af_rate";
    public const string SHARE = "af_share";
    public const string INVITE = "af_invite";
    public const string RE_ENGAGE = "af_re_engage";
    public const string OPENED_FROM_PUSH_NOTIFICATION = "af_opened_from_push_notification";
    public const string ACHIEVEMENT_UNLOCKED = "af_achievement_unlocked";
    public const string TUTORIAL_COMPLETION = "af_tutorial_completion";
    public const string LEVEL_ACHIEVED = "af_level_achieved";
    public const string ADD_TO_CART = "af_add_to_cart";
    public const string ADD_TO_WISHLIST = "af_add_to_wishlist";
    public const string TRAVEL_BOOKING = "af_travel_booking";

    /// <summary>
    /// Entries are set through the indexer, so if two analytics names had the same text, the later
    /// entry would silently win where Add would throw. An entry with equal sides would act like a
    /// missing one.
    /// </summary>
    private static readonly Dictionary<string, string> fromAnalytics = new(StringComparer.Ordinal)
    {
        [AnalyticsEvents.APP_UPDATE] = UPDATE,
        [AnalyticsEvents.SEARCH] = SEARCH,
        [AnalyticsEvents.VIEW_CONTENT] = CONTENT_VIEW,
        [AnalyticsEvents.VIEW_LIST] = LIST_VIEW,
        [AnalyticsEvents.AD_VIEW] = AD_VIEW,
        [AnalyticsEvents.AD_CLICK] = AD_CLICK,
        [AnalyticsEvents.ADD_PAYMENT_INFO] = ADD_PAYMENT_INFO,
        [AnalyticsEvents.CHECKOUT_START] = INITIATED_CHECKOUT,
        [AnalyticsEvents.CHECKOUT_ORDER] = ORDER_ID,
        [AnalyticsEvents.PURCHASE] = PURCHASE,
        [AnalyticsEvents.PURCHASE_CREDITS] = SPENT_CREDITS,
        [AnalyticsEvents.PURCHASE_SUBSCRIPTION] = SUBSCRIPTION,
        [AnalyticsEvents.USER_REGISTER] = COMPLETE_REGISTRATION,
        [AnalyticsEvents.USER_LOGIN] = LOGIN,
        [AnalyticsEvents.TRIAL_START] = START_TRIAL,
        [AnalyticsEvents.LOCATION_CHANGED] = LOCATION_CHANGED,
        [AnalyticsEvents.LOCATION_COORDINATES] = LOCATION_COORDINATES,
        [AnalyticsEvents.RATE] = RATE,
        [AnalyticsEvents.SHARE] = SHARE,
        [AnalyticsEvents.INVITE] = INVITE,
        [AnalyticsEvents.REENGAGE] = RE_ENGAGE,
        [AnalyticsEvents.PUSH_NOTIFICATION_OPEN] = OPENED_FROM_PUSH_NOTIFICATION,
        [AnalyticsEvents.ACHIEVEMENT_UNLOCKED] = ACHIEVEMENT_UNLOCKED,
        [AnalyticsEvents.TUTORIAL_COMPLETED] = TUTORIAL_COMPLETION,
        [AnalyticsEvents.LEVEL_COMPLETED] = LEVEL_ACHIEVED,
        [AnalyticsEvents.CART_ADD] = ADD_TO_CART,
        [AnalyticsEvents.WISHLIST_ADD] = ADD_TO_WISHLIST,
        [AnalyticsEvents.BOOK_TRAVEL] = TRAVEL_BOOKING,
    };

    /// <summary>The service's name for an analytics event; every other name (case-sensitive, whole names) stays as it is.</summary>
    public static string Convert(string analyticsEvent) =>
        fromAnalytics.TryGetValue(analyticsEvent, out var converted) ? converted : analyticsEvent;
}
