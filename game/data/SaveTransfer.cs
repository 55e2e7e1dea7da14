using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>What a player sees of a save before choosing it: when it was made, its cash, diamonds and floors.</summary>
public sealed record SaveSummary(DateTime? SavedLocal, double Cash, int Diamonds, int Floors)
{
    /// <summary>The summary of a store's entries; null when they hold no readable game.</summary>
    public static SaveSummary? Of(IReadOnlyDictionary<string, PrefsValue> entries, Configuration configuration)
    {
        var store = new DatabaseStore(configuration);
        if (store.TextIn(entries) is not { } text)
        {
            return null;
        }

        var database = store.Read(text, out var unreadable);
        return unreadable ? null : Of(database);
    }

    /// <summary>The summary of a kept copy of the store; null, with the reason, when it cannot be read or holds no game.</summary>
    public static SaveSummary? OfCopy(string path, Configuration configuration, out string problem)
    {
        var entries = FilePrefsStore.ReadCopy(path, out var unreadable);
        var summary = entries is null ? null : Of(entries, configuration);
        problem = summary is null ? unreadable ?? "no saved game" : string.Empty;
        return summary;
    }

    public static SaveSummary Of(Database database)
    {
        var current = database.CurrentRestaurant;
        DateTime? saved = GameUtilities.DateTime.TryParse(current.dateTime, out var local) ? local : null;
        return new SaveSummary(saved, database.cash, database.diamond, current.kitchen.Count);
    }

    /// <summary>"1.5M cash · 12 diamonds · 4 floors" (the letters, as reports write them).</summary>
    public string Contents => string.Create(CultureInfo.InvariantCulture,
        $"{GameUtilities.Currencies.Letters(Cash)} cash · {Diamonds} {(Diamonds == 1 ? "diamond" : "diamonds")} · {Floors} {(Floors == 1 ? "floor" : "floors")}");

    /// <summary>"saved 24 Dec 2026 19:50: 1.5M cash · 12 diamonds · 4 floors".</summary>
    public string Describe() => SavedLocal is { } t
        ? string.Create(CultureInfo.InvariantCulture, $"saved {t:d MMM yyyy HH:mm}: {Contents}")
        : Contents;
}

/// <summary>A save text that cannot be imported; the message tells the player why, in plain words.</summary>
public sealed class SaveImportException(string message) : Exception(message);

/// <summary>
/// The whole store as one line of text a player can keep, send or paste back:
/// <c>copperpan-save.1.&lt;payload&gt;.&lt;checksum&gt;</c>, where the payload is the entries as
/// JSON, deflated and in URL-safe base64, and the checksum the first 16 hex digits of the SHA-256
/// of everything before it. Importing checks the form, the checksum, the version and the saved
/// game's every value before anything is replaced.
/// </summary>
public static class SaveTransfer
{
    public const string Prefix = "copperpan-save";
    public const int Version = 1;

    // Far beyond any real save; a text that inflates past it is refused rather than believed.
    private const int MaxInflatedBytes = 8 * 1024 * 1024;
    private const int MaxProblemsShown = 3;

    public static string Export(IReadOnlyDictionary<string, PrefsValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var json = new MemoryStream();
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("entries");
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var v = entries[key];
                writer.WriteStartArray();
                switch (v.Kind)
                {
                    case PrefsKind.Int:
                        writer.WriteStringValue("i");
                        writer.WriteStringValue(key);
                        writer.WriteNumberValue(v.Int);
                        break;
                    case PrefsKind.Float:
                        // As text: the exact float, NaN and infinities included, comes back bit for bit.
                        writer.WriteStringValue("f");
                        writer.WriteStringValue(key);
                        writer.WriteStringValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteStringValue("s");
                        writer.WriteStringValue(key);
                        writer.WriteStringValue(v.Text ?? string.Empty);
                        break;
                }

                writer.WriteEndArray();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(json.GetBuffer(), 0, (int)json.Length);
        }

        var head = $"{Prefix}.{Version.ToString(CultureInfo.InvariantCulture)}.{ToBase64Url(packed.ToArray())}";
        return $"{head}.{Checksum(head)}";
    }

    /// <summary>
    /// The entries of an exported text, once every check has passed, with the summary of the game
    /// they hold. Throws <see cref="SaveImportException"/> saying what is wrong otherwise.
    /// </summary>
    public static (Dictionary<string, PrefsValue> Entries, SaveSummary Summary) Import(string text, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var line = (text ?? string.Empty).Trim();
        if (line.Length == 0)
        {
            throw new SaveImportException("The text is empty: paste the whole line the game exported.");
        }

        if (!line.StartsWith(Prefix + ".", StringComparison.Ordinal))
        {
            throw new SaveImportException($"This is not a Copperpan save: an exported save starts with \"{Prefix}.\".");
        }

        var parts = line.Split('.');
        if (parts.Length != 4)
        {
            throw new SaveImportException("The text is cut short or has parts added: copy the whole line again.");
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            throw new SaveImportException("The text is damaged: its version is not a number.");
        }

        if (version > Version)
        {
            throw new SaveImportException($"This save was made by a newer version of the game (format {version}; this one reads {Version}): update the game to import it.");
        }

        if (version < 1)
        {
            throw new SaveImportException($"The text names a format that never existed ({version}).");
        }

        var head = line[..line.LastIndexOf('.')];
        if (!string.Equals(Checksum(head), parts[3], StringComparison.Ordinal))
        {
            throw new SaveImportException("The text was changed or damaged: its checksum does not match. Copy it again from the export.");
        }

        var entries = ReadEntries(Inflate(parts[2]));
        var store = new DatabaseStore(configuration);
        var saved = store.TextIn(entries) ?? throw new SaveImportException("The text holds no saved game.");
        var database = store.Read(saved, out var unreadable);
        if (unreadable || store.Problems.Count > 0)
        {
            var shown = string.Join("; ", store.Problems.Take(MaxProblemsShown));
            var more = store.Problems.Count > MaxProblemsShown ? $" and {store.Problems.Count - MaxProblemsShown} more" : string.Empty;
            throw new SaveImportException($"The saved game in the text has values this game cannot accept ({shown}{more}); nothing was imported.");
        }

        return (entries, SaveSummary.Of(database));
    }

    private static string Checksum(string head) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(head)))[..16];

    private static string ToBase64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Inflate(string payload)
    {
        byte[] packed;
        try
        {
            var b64 = payload.Replace('-', '+').Replace('_', '/');
            packed = Convert.FromBase64String(b64.PadRight(b64.Length + ((4 - (b64.Length % 4)) % 4), '='));
        }
        catch (FormatException)
        {
            throw new SaveImportException("The text is damaged: its contents are not in the exported form.");
        }

        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var inflated = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = deflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (inflated.Length + n > MaxInflatedBytes)
                {
                    throw new SaveImportException("The text unpacks to more than any save holds; it was refused.");
                }

                inflated.Write(buffer, 0, n);
            }

            return inflated.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new SaveImportException("The text is damaged: its contents cannot be unpacked.");
        }
    }

    private static Dictionary<string, PrefsValue> ReadEntries(byte[] json)
    {
        var entries = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json, Json.Written);
            if (!document.RootElement.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new SaveImportException("The text's contents are not a list of saved values.");
            }

            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3
                    || item[0].ValueKind != JsonValueKind.String || item[1].ValueKind != JsonValueKind.String)
                {
                    throw new SaveImportException("The text holds a saved value of an unknown shape.");
                }

                var key = item[1].GetString()!;
                var value = item[2];
                entries[key] = item[0].GetString() switch
                {
                    "i" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => PrefsValue.Of(i),
                    "f" when value.ValueKind == JsonValueKind.String
                        && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => PrefsValue.Of(f),
                    "s" when value.ValueKind == JsonValueKind.String => PrefsValue.Of(value.GetString()!),
                    _ => throw new SaveImportException($"The saved value \"{key}\" is of an unknown kind or out of its range."),
                };
            }
        }
        catch (JsonException)
        {
            throw new SaveImportException("The text's contents cannot be read.");
        }

        return entries;
    }
}
