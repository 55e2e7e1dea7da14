using System.Globalization;
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Tools;

namespace net.Tallowfen.AdMob.Utils;

/// <summary>How the ads module reaches analytics: from any thread, in order, on the main thread.</summary>
internal static class AdAnalytics
{
    /// <summary>
    /// Hands one analytics report to the main thread, where the analytics manager and its
    /// providers run: the ad handlers that report run on the SDK's thread. Every report is queued,
    /// from whichever thread, so they reach analytics in the order they were made. A report that
    /// fails is logged there and cannot take down the other work queued for that frame. Ad
    /// components live until the engine quits or is reset, so the reports of a destroyed one are
    /// owed to an engine that is gone and are dropped.
    /// </summary>
    public static void Send(Behaviour owner, Action<AnalyticsManager> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        Dispatcher.RunOnMainThread(() =>
        {
            if (owner.IsDestroyed)
            {
                return;
            }

            try
            {
                report(AnalyticsManager.Instance);
            }
            catch (Exception e)
            {
                Log.Exception(e, owner);
            }
        });
    }

    public static Dictionary<string, string?> PaidParameters(AdValue value, CultureInfo culture) => new()
    {
        [AnalyticsParameters.CURRENCY_CODE] = value.CurrencyCode,
        [AnalyticsParameters.PRECISION] = value.Precision.ToString().ToLowerInvariant(),
        [AnalyticsParameters.VALUE] = value.ValueMicros.ToString("F2", culture),
    };

    public static Dictionary<string, string?> RewardParameters(Reward reward) => new()
    {
        [AnalyticsParameters.AD_REWARD_TYPE] = reward.Type,
        [AnalyticsParameters.VALUE] = reward.Amount.ToString("F2", CultureInfo.InvariantCulture),
    };
}
