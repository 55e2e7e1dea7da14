using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.SceneObjects;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The ad manager's scene object with its providers, and the app-open ads beside it, part of the
/// start scene so that a real run initialises the ads SDK and loads a first video before the
/// game screen asks for its banner. The manager survives scene loads and its providers with it.
/// </summary>
public static class AdsObjects
{
    public const string ManagerName = "AdManager";
    public const string RewardedName = "RewardedAdProvider";
    public const string InterstitialName = "InterstitialAdProvider";
    public const string BannerName = "BannerAdProvider";
    public const string RewardedInterstitialName = "RewardedInterstitialAdProvider";
    public const string AppOpenName = "AppOpenAdManager";

    /// <summary>Whether the ads come with a banner (the ad option --ad-banner).</summary>
    public static bool WithBanner => MobileAdsSettings.Current.Banner;

    public static AdManager Create()
    {
        var root = new SceneObject(ManagerName);
        var manager = root.AddComponent<AdManager>();

        var rewarded = new SceneObject(RewardedName, root.Transform).AddComponent<RewardedAdProvider>();
        rewarded.loadAdOnStart = true;

        // Every reward of the game is a video: the next one loads as soon as one closes, so a
        // second tap soon after the first finds an ad instead of "No available video".
        rewarded.loadNextAdOnClose = true;

        // The game shows these two only when asked to (the --show-… options): they load on request.
        new SceneObject(InterstitialName, root.Transform).AddComponent<InterstitialAdProvider>().loadAdOnStart = false;
        new SceneObject(RewardedInterstitialName, root.Transform).AddComponent<RewardedInterstitialAdProvider>().loadAdOnStart = false;

        if (WithBanner)
        {
            // The game screen asks for the banner itself, to show at once: a hidden one loaded
            // here first would only be thrown away.
            var banner = new SceneObject(BannerName, root.Transform).AddComponent<BannerAdProvider>();
            banner.loadAdOnStart = false;
            banner.bannerType = BannerAdProvider.BannerType.Adaptive;
            banner.bannerPosition = AdPosition.Bottom;
        }

        if (!AppOpenAdManager.Exists)
        {
            var appOpen = new SceneObject(AppOpenName).AddComponent<AppOpenAdManager>();
            appOpen.ScreenOrientation = ScreenOrientation.Portrait;
            appOpen.AdTimeOutHours = 4;
            if (MobileAdsSettings.Current.AppOpenAds)
            {
                appOpen.SetAdPreferences(AppOpenAdManager.AdDisplayType.Resume, true);
            }
        }

        return manager;
    }

    /// <summary>
    /// The requests the ad options ask the game screen to make (--show-interstitial,
    /// --show-rewarded-interstitial): each shows its ad as soon as it has loaded.
    /// </summary>
    public static void AddPreviewRequests(Transform parent)
    {
        var settings = MobileAdsSettings.Current;
        if (settings.ShowFirstInterstitial)
        {
            Request(parent, AdFormat.Interstitial);
        }

        if (settings.ShowFirstRewardedInterstitial)
        {
            Request(parent, AdFormat.RewardedInterstitial);
        }
    }

    private static void Request(Transform parent, AdFormat format)
    {
        var requester = new SceneObject($"{format}Requester", parent).AddComponent<AdRequester>();
        requester.adType = format;
        requester.showImmediate = true;

        // The SDK has long finished starting when the game screen opens after the loading
        // screen; a game screen loaded on its own waits for it.
        requester.delayRequest = AdManager.Exists && AdManager.Instance.Initialized ? -1 : 1;
    }
}
