/*
 * Checks how AdMobSettings picks ad unit ids, which logging switches start on, and how an AdFormat
 * is named for analytics. Most tests build a throwaway settings object from a JSON fragment
 * through Asset, then ask it for an id inside InBuild, which sets the process-wide development
 * flag just for that call. Expected values are either ids written in the test data or constants of
 * AdMobSettings, so a result shows which source won. Apart from the iPhone test, which switches
 * Application.Platform itself and puts it back, the id tests rely on the current platform reading
 * the Android fields.
 */
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform.Services;

namespace Tallowfen.Ads.Tests;

public sealed class AdMobSettingsTests
{
    /// <summary>
    /// Common prefix of the made-up release ids. Cases append a different digit per field, so that
    /// a value read from the wrong field fails the comparison.
    /// </summary>
    private const string Production = "ca-app-pub-1111111111111111/";

    /// <summary>
    /// Splices the fragment in after the name, adding the comma only when there is something to
    /// add. An empty fragment therefore gives valid JSON with just the type and name, and every
    /// other field keeps its default.
    /// </summary>
    private static AdMobSettings Asset(string fields) =>
        Json.Deserialize<AdMobSettings>("{ \"$type\": \"AdMobSettings\", \"name\": \"Test\"" + (fields.Length > 0 ? ", " + fields : string.Empty) + " }")!;

    /// <summary>Runs with the build kind set, restoring it afterwards.</summary>
    private static T InBuild<T>(bool development, Func<T> body)
    {
        // The flag is static, so the old value is read before it is overwritten and put back in a
        // finally block, even when the body throws. The body must do its work before returning,
        // because anything deferred would run under the restored value.
        var saved = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = development;
        try
        {
            return body();
        }
        finally
        {
            Application.IsDevelopmentBuild = saved;
        }
    }

    /// <summary>
    /// The last two cases are numbers without an enum name. They format as plain digits, which
    /// lower-casing leaves alone: 7 gives "7" and -1 gives "-1".
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, "banner")]
    [InlineData(AdFormat.Interstitial, "interstitial")]
    [InlineData(AdFormat.Rewarded, "rewarded")]
    [InlineData(AdFormat.RewardedInterstitial, "rewardedinterstitial")]
    [InlineData((AdFormat)7, "7")]
    [InlineData((AdFormat)(-1), "-1")]
    public void TheAnalyticsAdTypeIsTheLowerCaseNameOrTheNumber(AdFormat format, string expected) =>
        Assert.Equal(expected, format.ToAnalytics());

    [Fact]
    public void ANewAssetHasTheDocumentedDefaults()
    {
        var s = Asset(string.Empty);
        // The two lists are matched by position, so they must keep the same order. The switches
        // expected off are LogAdLoadCompleted, LogAdClosed and LogAdPaid.
        Assert.Equal(
            [false, true, true, true, false, true, false, true, true, true],
            [s.LogAdLoadCompleted, s.LogAdLoadFailed, s.LogAdFailedToShow, s.LogAdShown, s.LogAdClosed, s.LogAdClicked, s.LogAdPaid, s.LogAdImpression, s.LogAdEarnedReward, s.LogAdExceptions]);
        Assert.Empty(s.Custom);
        Assert.Equal(string.Empty, s.RewardedIdAndroid);
    }

    [Fact]
    public void TheShippedAssetLoadsAsTheInstance()
    {
        var s = AdMobSettings.Instance;
        Assert.NotNull(s);
        Assert.Equal("AdMobSettings", s!.AssetName);
    }

    /// <summary>
    /// A filled field is used in a release build, but a development build or forceDebug overrides
    /// it with the test unit. The banner case fills both platforms and expects the id ending in 2,
    /// not 3. Format 9 has no unit, so it gives ERROR_ID even in development.
    /// </summary>
    [Theory]
    [InlineData("", false, AdFormat.Rewarded, AdMobSettings.DebugIdAndroidRewarded)]
    [InlineData("\"rewardedIdAndroid\": \"" + Production + "1\"", false, AdFormat.Rewarded, Production + "1")]
    [InlineData("\"rewardedIdAndroid\": \"" + Production + "1\"", true, AdFormat.Rewarded, AdMobSettings.DebugIdAndroidRewarded)]
    [InlineData("\"rewardedIdAndroid\": \"" + Production + "1\", \"forceDebug\": true", false, AdFormat.Rewarded, AdMobSettings.DebugIdAndroidRewarded)]
    [InlineData("\"bannerIdAndroid\": \"" + Production + "2\", \"bannerIdIOS\": \"" + Production + "3\"", false, AdFormat.Banner, Production + "2")]
    [InlineData("\"interstitialIdAndroid\": \"" + Production + "4\"", false, AdFormat.Interstitial, Production + "4")]
    [InlineData("\"rewardedInterstitialIdAndroid\": \"" + Production + "5\"", false, AdFormat.RewardedInterstitial, Production + "5")]
    [InlineData("", false, (AdFormat)9, AdMobSettings.ERROR_ID)]
    [InlineData("", true, (AdFormat)9, AdMobSettings.ERROR_ID)]
    public void AdUnitIdsComeFromTheAndroidFieldsWithTestUnitsInDebugOrWhenEmpty(string fields, bool development, AdFormat format, string expected)
    {
        var s = Asset(fields);
        Assert.Equal(expected, InBuild(development, () => s.GetAdUnitId(format)));
    }

    [Theory]
    [InlineData("", false, "")]
    [InlineData("\"appOpenIdAndroid\": \"" + Production + "6\"", false, Production + "6")]
    [InlineData("\"appOpenIdAndroid\": \"" + Production + "6\", \"forceDebug\": true", false, AdMobSettings.DebugIdAndroidAppOpen)]
    [InlineData("", true, AdMobSettings.DebugIdAndroidAppOpen)]
    public void TheAppOpenUnitHasNoFallbackToTheTestUnitInARelease(string fields, bool development, string expected)
    {
        var s = Asset(fields);
        Assert.Equal(expected, InBuild(development, s.GetAppOpenUnitId));
    }

    /// <summary>
    /// The "shop" case differs from the entry just in letter case, and the Banner case just in
    /// format; both miss. Of the two "Twice" entries the first wins, giving the id ending in 8. An
    /// empty name finds nothing although the asset has a nameless entry, and forceDebug leaves the
    /// custom ids untouched.
    /// </summary>
    [Theory]
    [InlineData("Shop", AdFormat.Rewarded, Production + "7")]
    [InlineData("Shop", AdFormat.Banner, AdMobSettings.ERROR_ID)]
    [InlineData("shop", AdFormat.Rewarded, AdMobSettings.ERROR_ID)]
    [InlineData("Twice", AdFormat.Interstitial, Production + "8")]
    [InlineData("", AdFormat.Rewarded, AdMobSettings.ERROR_ID)]
    public void CustomUnitsMatchNameAndFormatExactlyAndAreNeverReplacedByTestUnits(string name, AdFormat format, string expected)
    {
        var s = Asset("""
            "forceDebug": true, "custom": [
              { "Name": "Shop", "Format": 2, "UnitIdAndroid": "ca-app-pub-1111111111111111/7", "UnitIdIOS": "ios" },
              { "Name": "", "Format": 2, "UnitIdAndroid": "nameless", "UnitIdIOS": "" },
              { "Name": "Twice", "Format": 1, "UnitIdAndroid": "ca-app-pub-1111111111111111/8", "UnitIdIOS": "" },
              { "Name": "Twice", "Format": 1, "UnitIdAndroid": "second", "UnitIdIOS": "" }
            ]
            """);
        Assert.Equal(expected, InBuild(false, () => s.GetCustomAdUnitId(name, format)));
    }

    [Fact]
    public void AnIPhoneBuildReadsTheIOSFieldsAndTestUnits()
    {
        // The platform is process-wide too, so it is restored in the finally block. All three
        // assertions have to run before that, including the one on the static app-open method,
        // which takes no settings object and follows the current platform.
        var saved = Application.Platform;
        try
        {
            Application.Platform = RuntimePlatform.IPhonePlayer;
            var s = Asset("\"rewardedIdAndroid\": \"" + Production + "1\", \"rewardedIdIOS\": \"" + Production + "9\"");
            Assert.Equal(Production + "9", InBuild(false, () => s.GetAdUnitId(AdFormat.Rewarded)));
            Assert.Equal(AdMobSettings.DebugIdIOSBanner, InBuild(false, () => s.GetAdUnitId(AdFormat.Banner)));
            Assert.Equal(AdMobSettings.DebugIdIOSAppOpen, AdMobSettings.GetDebugAppOpenAdUnitId());
        }
        finally
        {
            Application.Platform = saved;
        }
    }
}
