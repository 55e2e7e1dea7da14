using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.AdMob.Callbacks;

// In every callback, ad is the SDK's ad object the event concerns (rewarded ad, interstitial,
// banner view, ...), passed as an opaque handle.

/// <summary>An event of an ad.</summary>
public delegate void AdCallback(object ad);

/// <summary>An ad loaded; <paramref name="willShow"/> is true when the load was asked to show it at once.</summary>
public delegate void AdLoadedCallBack(object ad, bool willShow);

/// <summary>A load failed. The ad is absent for formats whose SDK delivers no ad on failure.</summary>
public delegate void AdLoadingErrorCallback(object? ad, LoadAdError loadingError);

/// <summary>An ad failed to show.</summary>
public delegate void AdErrorCallback(object ad, AdError error);

/// <summary>An ad earned revenue.</summary>
public delegate void AdValueCallback(object ad, AdValue value);

/// <summary>The user earned an ad's reward.</summary>
public delegate void AdRewardCallback(object ad, Reward reward);
