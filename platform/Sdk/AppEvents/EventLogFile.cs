using System.Text.Json;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Platform.Sdk;

/// <summary>
/// The local event file of a stand-in analytics SDK: one JSON object per line under
/// "analytics/" in the data folder. Each line is written with one append call and flushed, so a
/// crash loses at most the line being written and never mixes two lines.
/// </summary>
internal static class EventLogFile
{
    private static readonly object gate = new();

    /// <summary>The full path of an event file in the current data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(Application.DataPath, "analytics", fileName);

    /// <summary>Appends one line: "time" (universal time of the wall clock), then what <paramref name="writeFields"/> adds.</summary>
    public static void Append(string fileName, string tag, Action<Utf8JsonWriter> writeFields)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                writeFields(writer);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }

        var path = PathOf(fileName);
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(line);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{tag} Cannot write the event file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Writes a parameter map as a JSON object, values by their runtime type, in the map's order.</summary>
    public static void WriteMap<TValue>(Utf8JsonWriter writer, string property, IEnumerable<KeyValuePair<string, TValue>>? map)
    {
        if (map is null)
        {
            writer.WriteNull(property);
            return;
        }

        writer.WriteStartObject(property);
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else if (value is string text)
            {
                // Most parameters are texts: written at once, as the serializer would.
                writer.WriteStringValue(text);
            }
            else
            {
                JsonSerializer.Serialize(writer, value, value.GetType(), Json.Compact);
            }
        }

        writer.WriteEndObject();
    }
}
