/*
 * Classifies an ad report and so decides which manager method takes it: `LogAdError` accepts only
 * `LoadFailed` and `ShowFailed`, `LogAdEvent` accepts the rest, and `LogAdException` accepts any
 * value because it appends its own suffix to the event name.
 */
using System.ComponentModel;

namespace net.Tallowfen.Analytics.Enums;

/// <summary>What happened to an ad; <see cref="AnalyticsEnumExtensions.ToAnalytics(AdEventType)"/> gives the event name.</summary>
public enum AdEventType
{
    [Description("Ad has been Loaded")]
    Loaded = 0,

    [Description("Ad failed to Load")]
    LoadFailed = 1,

    [Description("Ad has been Shown")]
    Shown = 2,

    [Description("Ad failed to Show")]
    ShowFailed = 3,

    [Description("Ad has been Viewed")]
    Viewed = 4,

    [Description("Ad Registered an Impression")]
    Impression = 5,

    [Description("Ad has been Clicked")]
    Clicked = 6,

    [Description("Ad Rewarded the User")]
    Rewarded = 7,

    [Description("Ad Registered a Paid-Event")]
    Paid = 8,

    [Description("Ad has been Closed")]
    Closed = 9,
}
