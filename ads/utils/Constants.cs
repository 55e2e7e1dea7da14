namespace net.Tallowfen.AdMob.Utils;

/// <summary>Fixed keys of the ads module.</summary>
public static class Constants
{
    /// <summary>Preference: show an app-open ad when the game starts.</summary>
    public const string KEY_SHOW_STARTUP = "ShowStartupAd";

    /// <summary>Preference: show an app-open ad when the game returns from a pause.</summary>
    public const string KEY_SHOW_UNPAUSE = "ShowUnpauseAd";

    /// <summary>The ad type app-open ads report to analytics.</summary>
    public const string AD_TYPE_APP_OPEN = "app_open";
}
