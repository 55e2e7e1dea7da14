using System.Text.Json.Serialization;

namespace net.Tallowfen.Analytics.Attribution;

/// <summary>The shape of this library's settings assets, generated at build time (the rules are those of every settings asset).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AppsFlyerSettings))]
internal sealed partial class AttributionAssetJson : JsonSerializerContext;
