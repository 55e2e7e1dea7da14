using net.Tallowfen.Utils.Scriptable;

namespace net.Tallowfen.Analytics.Attribution;

/// <summary>
/// The attribution service's keys and switches. <see cref="DeveloperKey"/> is a secret: it is read
/// from this asset and handed to the SDK, and nothing here logs, prints or serialises it.
/// </summary>
[FilePath("Settings/AppsFlyerSettings.asset")]
[AssetJson(typeof(AttributionAssetJson))]
public sealed class AppsFlyerSettings : ScriptableSingleton<AppsFlyerSettings>
{
    /// <summary>The app's developer key for the service (secret).</summary>
    public string DeveloperKey { get; set; } = string.Empty;

    /// <summary>The store app id; required by the SDK on iOS only.</summary>
    public string AppID { get; set; } = string.Empty;

    /// <summary>The Windows app id; not used by this code.</summary>
    public string UWPAppID { get; set; } = string.Empty;

    /// <summary>The SDK's debug lines.</summary>
    public bool IsDebug { get; set; }

    /// <summary>Whether the provider registers for the SDK's conversion-data and deep-link callbacks.</summary>
    public bool GetConversionData { get; set; } = true;
}
