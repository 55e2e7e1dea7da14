using System.Text.Json.Serialization;

namespace net.Tallowfen.Analytics.Utils;

/// <summary>The shape of this library's settings assets, generated at build time (the rules are those of every settings asset).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnalyticsSettings))]
internal sealed partial class AnalyticsAssetJson : JsonSerializerContext;
