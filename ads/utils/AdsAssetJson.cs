using System.Text.Json.Serialization;

namespace net.Tallowfen.AdMob.Utils;

/// <summary>The shape of this library's settings assets, generated at build time (the rules are those of every settings asset).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdMobSettings))]
internal sealed partial class AdsAssetJson : JsonSerializerContext;
