using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>
/// Writes the saved game: every public field in declaration order with its name as the key,
/// enumerations as numbers. Two rules keep every later save readable and writable: a number JSON
/// cannot hold is written as the nearest one it can, and an absent text is written as "".
/// </summary>
internal static class SaveJson
{
    private static readonly JsonSerializerOptions options = Json.Records(new FiniteDoubleConverter(), new TextConverter());

    public static string Write(Database database) => JsonSerializer.Serialize(database, options);

    // System.Text.Json refuses to write infinity or NaN, so one such amount would make every save fail.
    private sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            if (!double.IsFinite(value))
            {
                var finite = GameProcessNumbers.Finite(value);
                Log.Warning(string.Concat(
                    "[DataManager] A number the save cannot hold (",
                    value.ToString(CultureInfo.InvariantCulture),
                    ") was written as ",
                    finite.ToString("R", CultureInfo.InvariantCulture),
                    "."));
                value = finite;
            }

            writer.WriteNumberValue(value);
        }
    }

    private sealed class TextConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString() ?? "";

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value ?? "");
    }
}
