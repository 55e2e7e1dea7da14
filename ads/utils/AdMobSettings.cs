using System.Text.Json.Serialization;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Utils.Scriptable;

namespace net.Tallowfen.AdMob.Utils;

/// <summary>
/// The ad settings asset: ad unit ids per platform and format, named custom units, the switch that
/// forces test ads, and the switches that decide which ad events reach analytics. The desktop reads
/// the Android fields and the Android test units; an iPhone build reads the iOS ones.
/// </summary>
[FilePath("Settings/AdMobSettings.asset")]
[AssetJson(typeof(AdsAssetJson))]
public sealed class AdMobSettings : ScriptableSingleton<AdMobSettings>
{
    public const string DebugIdAndroidAppOpen = "ca-app-pub-3940256099942544/3419835294";
    public const string DebugIdAndroidBanner = "ca-app-pub-3940256099942544/6300978111";
    public const string DebugIdAndroidInterstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string DebugIdAndroidNative = "ca-app-pub-3940256099942544/2247696110";
    public const string DebugIdAndroidRewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string DebugIdAndroidRewardedInterstitial = "ca-app-pub-3940256099942544/5354046379";
    public const string DebugIdIOSAppOpen = "ca-app-pub-3940256099942544/5662855259";
    public const string DebugIdIOSBanner = "ca-app-pub-3940256099942544/2934735716";
    public const string DebugIdIOSInterstitial = "ca-app-pub-3940256099942544/4411468910";
    public const string DebugIdIOSNative = "ca-app-pub-3940256099942544/3986624511";
    public const string DebugIdIOSRewarded = "ca-app-pub-3940256099942544/1712485313";
    public const string DebugIdIOSRewardedInterstitial = "ca-app-pub-3940256099942544/6978759866";
    public const string ERROR_ID = "unexpected_platform";

    [JsonInclude]
    internal bool forceDebug = false;

    [JsonInclude]
    internal string appOpenIdAndroid = string.Empty;

    [JsonInclude]
    internal string bannerIdAndroid = string.Empty;

    [JsonInclude]
    internal string interstitialIdAndroid = string.Empty;

    [JsonInclude]
    internal string nativeIdAndroid = string.Empty;

    [JsonInclude]
    internal string rewardedIdAndroid = string.Empty;

    [JsonInclude]
    internal string rewardedInterstitialIdAndroid = string.Empty;

    [JsonInclude]
    internal string appOpenIdIOS = string.Empty;

    [JsonInclude]
    internal string bannerIdIOS = string.Empty;

    [JsonInclude]
    internal string interstitialIdIOS = string.Empty;

    [JsonInclude]
    internal string nativeIdIOS = string.Empty;

    [JsonInclude]
    internal string rewardedIdIOS = string.Empty;

    [JsonInclude]
    internal string rewardedInterstitialIdIOS = string.Empty;

    [JsonInclude]
    internal List<CustomAdID> custom = [];

    [JsonIgnore]
    public string AppOpenIdAndroid => appOpenIdAndroid;

    [JsonIgnore]
    public string BannerIdAndroid => bannerIdAndroid;

    [JsonIgnore]
    public string InterstitialIdAndroid => interstitialIdAndroid;

    [JsonIgnore]
    public string NativeIdAndroid => nativeIdAndroid;

    [JsonIgnore]
    public string RewardedIdAndroid => rewardedIdAndroid;

    [JsonIgnore]
    public string RewardedInterstitialIdAndroid => rewardedInterstitialIdAndroid;

    [JsonIgnore]
    public string AppOpenIdIOS => appOpenIdIOS;

    [JsonIgnore]
    public string BannerIdIOS => bannerIdIOS;

    [JsonIgnore]
    public string InterstitialIdIOS => interstitialIdIOS;

    [JsonIgnore]
    public string NativeIdIOS => nativeIdIOS;

    [JsonIgnore]
    public string RewardedIdIOS => rewardedIdIOS;

    [JsonIgnore]
    public string RewardedInterstitialIdIOS => rewardedInterstitialIdIOS;

    /// <summary>Report <c>Loaded</c>.</summary>
    public bool LogAdLoadCompleted { get; set; }

    /// <summary>Report <c>LoadFailed</c>.</summary>
    public bool LogAdLoadFailed { get; set; } = true;

    /// <summary>Report <c>ShowFailed</c>.</summary>
    public bool LogAdFailedToShow { get; set; } = true;

    /// <summary>Report <c>Shown</c>.</summary>
    public bool LogAdShown { get; set; } = true;

    /// <summary>Report <c>Closed</c>.</summary>
    public bool LogAdClosed { get; set; }

    /// <summary>Report <c>Clicked</c>.</summary>
    public bool LogAdClicked { get; set; } = true;

    /// <summary>Report <c>Paid</c>.</summary>
    public bool LogAdPaid { get; set; }

    /// <summary>Report <c>Impression</c>.</summary>
    public bool LogAdImpression { get; set; } = true;

    /// <summary>Report <c>Rewarded</c>.</summary>
    public bool LogAdEarnedReward { get; set; } = true;

    /// <summary>Report exceptions thrown by per-request callbacks.</summary>
    public bool LogAdExceptions { get; set; } = true;

    /// <summary>Test units in every build (forceDebug), or in a development build.</summary>
    [JsonIgnore]
    public bool IsDebugBuild => forceDebug || Application.IsDevelopmentBuild;

    /// <summary>The named custom units, in their stored order.</summary>
    [JsonIgnore]
    public IReadOnlyList<CustomAdID> Custom => custom;

    private static bool IsIOS => Application.Platform == RuntimePlatform.IPhonePlayer;

    /// <summary>The test unit of a format for the running platform; <see cref="ERROR_ID"/> for other values.</summary>
    public static string GetDebugAdUnitId(AdFormat format) => (format, IsIOS) switch
    {
        (AdFormat.Banner, false) => DebugIdAndroidBanner,
        (AdFormat.Interstitial, false) => DebugIdAndroidInterstitial,
        (AdFormat.Rewarded, false) => DebugIdAndroidRewarded,
        (AdFormat.RewardedInterstitial, false) => DebugIdAndroidRewardedInterstitial,
        (AdFormat.Banner, true) => DebugIdIOSBanner,
        (AdFormat.Interstitial, true) => DebugIdIOSInterstitial,
        (AdFormat.Rewarded, true) => DebugIdIOSRewarded,
        (AdFormat.RewardedInterstitial, true) => DebugIdIOSRewardedInterstitial,
        _ => ERROR_ID,
    };

    /// <summary>The app-open test unit of the running platform.</summary>
    public static string GetDebugAppOpenAdUnitId() => IsIOS ? DebugIdIOSAppOpen : DebugIdAndroidAppOpen;

    /// <summary>The unit of a format: the test unit in a debug build or when none is configured.</summary>
    public string GetAdUnitId(AdFormat format)
    {
        if (IsDebugBuild)
        {
            return GetDebugAdUnitId(format);
        }

        var id = (format, IsIOS) switch
        {
            (AdFormat.Banner, false) => bannerIdAndroid,
            (AdFormat.Interstitial, false) => interstitialIdAndroid,
            (AdFormat.Rewarded, false) => rewardedIdAndroid,
            (AdFormat.RewardedInterstitial, false) => rewardedInterstitialIdAndroid,
            (AdFormat.Banner, true) => bannerIdIOS,
            (AdFormat.Interstitial, true) => interstitialIdIOS,
            (AdFormat.Rewarded, true) => rewardedIdIOS,
            (AdFormat.RewardedInterstitial, true) => rewardedInterstitialIdIOS,
            _ => ERROR_ID,
        };
        return string.IsNullOrEmpty(id) ? GetDebugAdUnitId(format) : id;
    }

    /// <summary>The app-open unit; unlike <see cref="GetAdUnitId"/>, an empty configured id is returned as it is.</summary>
    public string GetAppOpenUnitId()
    {
        if (IsDebugBuild)
        {
            return GetDebugAppOpenAdUnitId();
        }

        return (IsIOS ? appOpenIdIOS : appOpenIdAndroid) ?? string.Empty;
    }

    /// <summary>The first custom unit with this exact name and format; never replaced by a test unit.</summary>
    public string GetCustomAdUnitId(string name, AdFormat format)
    {
        foreach (var entry in custom)
        {
            if (entry.Format == format && !string.IsNullOrEmpty(entry.Name) && string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return entry.GetIdForPlatform();
            }
        }

        return ERROR_ID;
    }

    public static string GetAdId(AdFormat format) => Instance.GetAdUnitId(format);

    public static string GetAppOpenAdId() => Instance.GetAppOpenUnitId();

    public static string GetCustomAdId(string name, AdFormat format) => Instance.GetCustomAdUnitId(name, format);
}
