using System.Globalization;

namespace net.Tallowfen.AdMob.Utils;

/// <summary>The ad formats the ad manager keeps one provider for.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
    RewardedInterstitial = 3,
}

public static class AdFormatExtensions
{
    /// <summary>The ad type sent with every analytics ad event: the name in lower case, or the number of an unnamed value.</summary>
    public static string ToAnalytics(this AdFormat format) =>
        Enum.IsDefined(format)
            ? format.ToString().ToLowerInvariant()
            : ((int)format).ToString(CultureInfo.InvariantCulture);
}
