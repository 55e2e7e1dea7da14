using net.Tallowfen.Utils.Scriptable;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// Where the rating dialog sends the player: the store's details-page address, to which the
/// application identifier is appended. A settings asset, so a port to another store changes data, not code.
/// </summary>
[FilePath("Settings/StoreSettings.asset")]
[AssetJson(typeof(net.Tallowfen.Copperpan.Settings.GameAssetJson))]
public sealed class StoreSettings : ScriptableSingleton<StoreSettings>
{
    public string detailsPage = string.Empty;
}
