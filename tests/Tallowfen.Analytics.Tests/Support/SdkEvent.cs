/*
 * Reads a file of JSON lines into records that tests can query by name and parameter. ReadAll
 * parses one event per line, and Keys and the indexer then search the list it built.
 */
using System.Text.Json;

namespace Tallowfen.Analytics.Tests.Support;

/// <summary>One line of a stand-in SDK's event file, parameters in their written order.</summary>
internal sealed record SdkEvent(string Name, IReadOnlyList<KeyValuePair<string, string?>>? Parameters, JsonElement Line)
{
    public string[] Keys => Parameters?.Select(p => p.Key).ToArray() ?? [];

    /// <summary>
    /// Null when the event has no parameters; a key that is absent or written twice throws, because
    /// of Single.
    /// </summary>
    public string? this[string key] => Parameters?.Single(p => p.Key == key).Value;

    public static IReadOnlyList<SdkEvent> ReadAll(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        var result = new List<SdkEvent>();
        foreach (var text in File.ReadAllLines(path))
        {
            // Clone detaches the element from its document's buffers, so the record can keep it.
            var line = JsonDocument.Parse(text).RootElement.Clone();
            List<KeyValuePair<string, string?>>? parameters = null;
            if (line.GetProperty("parameters").ValueKind == JsonValueKind.Object)
            {
                parameters = [];
                foreach (var p in line.GetProperty("parameters").EnumerateObject())
                {
                    // ToString would turn a JSON null into an empty string, so null is kept apart.
                    parameters.Add(new(p.Name, p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.ToString()));
                }
            }

            result.Add(new SdkEvent(line.GetProperty("name").GetString()!, parameters, line));
        }

        return result;
    }
}
