/*
 * Separates purchases by means of payment and outcome; `ToAnalytics` gives each its own event
 * name, so a failure is a separate event.
 */
using System.ComponentModel;

namespace net.Tallowfen.Analytics.Enums;

/// <summary>The kind of a purchase report.</summary>
public enum PurchaseEvent
{
    [Description("Purchase made with real Money")]
    PurchaseWithMoney = 0,

    [Description("Purchase made with in-game Credits")]
    PurchaseWithCredits = 1,

    [Description("Purchase of a Subscription")]
    PurchaseSubscription = 2,

    [Description("Purchase has Failed")]
    PurchaseFailed = 3,
}
