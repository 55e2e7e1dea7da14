/*
 * Lists the checkout steps, each translated by `ToAnalytics` into its own event name, not into a
 * parameter.
 */
using System.ComponentModel;

namespace net.Tallowfen.Analytics.Enums;

/// <summary>A step of a checkout.</summary>
public enum OrderEvent
{
    [Description("Checkout has been Started")]
    Start = 0,

    [Description("Order has been Finished")]
    Finish = 1,

    [Description("Checkout has been Cancelled")]
    Cancel = 2,
}
