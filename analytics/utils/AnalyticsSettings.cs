using net.Tallowfen.Utils.Scriptable;

namespace net.Tallowfen.Analytics.Utils;

/// <summary>Which events the analytics manager reports by itself. A new asset has the defaults below.</summary>
[FilePath("Settings/AnalyticsSettings.asset")]
[AssetJson(typeof(AnalyticsAssetJson))]
public sealed class AnalyticsSettings : ScriptableSingleton<AnalyticsSettings>
{
    /// <summary>Report "app_boot" when the manager is first enabled.</summary>
    public bool LogStartup { get; set; } = true;

    /// <summary>Report "app_pause" when the app goes to the background and when it returns.</summary>
    public bool LogPausing { get; set; } = true;

    /// <summary>Report "app_shutdown" at quit.</summary>
    public bool LogShutdown { get; set; }
}
