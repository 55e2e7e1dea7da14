/*
 * Turns enum values into the strings sent to analytics. The overload is picked by the enum's type,
 * and its switch maps each known member to a constant or literal, so renaming a member leaves the
 * reported name alone. Values without an arm go to the shared `Fallback`, which means a lookup
 * doesn't throw for an unknown number.
 */
using System.Globalization;
using net.Tallowfen.Analytics.Constants;

namespace net.Tallowfen.Analytics.Enums;

/// <summary>The analytics names of the enumerations. A value outside a table gives its name, or its number, in lower case.</summary>
public static class AnalyticsEnumExtensions
{
    /// <summary>
    /// A member added to the enum without an arm here still compiles and is reported under its
    /// lower-cased member name, with no error to point at the gap.
    /// </summary>
    public static string ToAnalytics(this AdEventType eventType) => eventType switch
    {
        AdEventType.Loaded => AnalyticsEvents.AD_LOADED,
        AdEventType.LoadFailed => AnalyticsEvents.AD_LOAD_FAILED,
        AdEventType.Shown => AnalyticsEvents.AD_SHOWN,
        AdEventType.ShowFailed => AnalyticsEvents.AD_SHOW_FAILED,
        AdEventType.Viewed => AnalyticsEvents.AD_VIEW,
        AdEventType.Impression => AnalyticsEvents.AD_IMPRESSION,
        AdEventType.Clicked => AnalyticsEvents.AD_CLICK,
        AdEventType.Rewarded => AnalyticsEvents.AD_REWARDED,
        AdEventType.Paid => AnalyticsEvents.AD_PAID,
        AdEventType.Closed => AnalyticsEvents.AD_CLOSED,
        _ => Fallback(eventType),
    };

    /// <summary>
    /// Event names need not follow member names: `Finish` is reported as `CHECKOUT_ORDER`.
    /// </summary>
    public static string ToAnalytics(this OrderEvent eventType) => eventType switch
    {
        OrderEvent.Start => AnalyticsEvents.CHECKOUT_START,
        OrderEvent.Finish => AnalyticsEvents.CHECKOUT_ORDER,
        OrderEvent.Cancel => AnalyticsEvents.CHECKOUT_CANCEL,
        _ => Fallback(eventType),
    };

    public static string ToAnalytics(this PurchaseEvent eventType) => eventType switch
    {
        PurchaseEvent.PurchaseWithMoney => AnalyticsEvents.PURCHASE,
        PurchaseEvent.PurchaseWithCredits => AnalyticsEvents.PURCHASE_CREDITS,
        PurchaseEvent.PurchaseSubscription => AnalyticsEvents.PURCHASE_SUBSCRIPTION,
        PurchaseEvent.PurchaseFailed => AnalyticsEvents.PURCHASE_FAILED,
        _ => Fallback(eventType),
    };

    public static string ToAnalytics(this UIEvent eventType) => eventType switch
    {
        UIEvent.Open => AnalyticsEvents.UI_OPEN,
        UIEvent.Close => AnalyticsEvents.UI_CLOSE,
        UIEvent.Refresh => AnalyticsEvents.UI_REFRESH,
        UIEvent.Interact => AnalyticsEvents.UI_INTERACTION,
        _ => Fallback(eventType),
    };

    /// <summary>The member name in lower case: "user", "game", "advertisement", "network".</summary>
    public static string ToAnalytics(this EventOrigin origin) => origin switch
    {
        EventOrigin.User => "user",
        EventOrigin.Game => "game",
        EventOrigin.Advertisement => "advertisement",
        EventOrigin.Network => "network",
        _ => Fallback(origin),
    };

    /// <summary>
    /// `ToString` gives the digits of an undefined value, so `(UIEvent)42` becomes "42". The
    /// invariant culture matters for named values: under Turkish rules a capital "I" would lower to
    /// a dotless letter and change the event name.
    /// </summary>
    private static string Fallback<TEnum>(TEnum value)
        where TEnum : struct, Enum => value.ToString().ToLower(CultureInfo.InvariantCulture);
}
