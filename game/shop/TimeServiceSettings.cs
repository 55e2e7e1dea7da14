using net.Tallowfen.Platform;
using net.Tallowfen.Utils.Scriptable;

namespace net.Tallowfen.Copperpan.Shop;

/// <summary>
/// Where the daily free-diamond check asks for the date: an http or https address answering a
/// plain GET with the current Unix time in seconds as decimal text. An empty address means there
/// is no time service, so the daily claim cannot come back. The command line may replace it.
/// </summary>
[FilePath("Settings/TimeServiceSettings.asset")]
[AssetJson(typeof(net.Tallowfen.Copperpan.Settings.GameAssetJson))]
public sealed class TimeServiceSettings : ScriptableSingleton<TimeServiceSettings>
{
    private static Overrides Overridden => EngineInstance.Current.Local<Overrides>();

    public string address = string.Empty;

    /// <summary>Set from the command line (or by a test); wins over the asset when not null.</summary>
    public static string? AddressOverride
    {
        get => Overridden.AddressOverride;
        set => Overridden.AddressOverride = value;
    }

    /// <summary>The address to ask: the override, else the asset's, else none (empty).</summary>
    public static string Address => (AddressOverride ?? Instance.address).Trim();

    /// <summary>This engine's own state.</summary>
    private sealed class Overrides
    {
        public string? AddressOverride;
    }
}
