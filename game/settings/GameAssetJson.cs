using System.Text.Json.Serialization;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>The shape of this library's settings assets, generated at build time (the rules are those of every settings asset).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(net.Tallowfen.Copperpan.UI.StoreSettings))]
[JsonSerializable(typeof(net.Tallowfen.Copperpan.Shop.TimeServiceSettings))]
internal sealed partial class GameAssetJson : JsonSerializerContext;
