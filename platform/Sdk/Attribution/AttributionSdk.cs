using System.Text.Json;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Platform.Sdk.Attribution;

/// <summary>
/// Stand-in for an attribution SDK. It records every in-app event in
/// "analytics/attribution.jsonl" under the data folder (time, name, parameters). After a start
/// with a conversion-data receiver it reports one organic install to that receiver on the main
/// thread. The developer key is a secret: it is kept in memory only and never appears in a log
/// line or in the event file.
/// </summary>
public static class AttributionSdk
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>The event file's name inside the "analytics" folder of the data folder.</summary>
    public const string EventFileName = "attribution.jsonl";

    private const string Tag = "[AttributionSdk]";

    public static bool IsDebug
    {
        get => S.IsDebug;
        private set => S.IsDebug = value;
    }

    /// <summary>True once initialised with a developer key.</summary>
    public static bool IsInitialized => !string.IsNullOrEmpty(S.developerKey);

    /// <summary>True once started after initialisation; events are recorded only then.</summary>
    public static bool IsStarted
    {
        get => S.IsStarted;
        private set => S.IsStarted = value;
    }

    /// <summary>The store app id given at initialisation (needed on iOS only).</summary>
    public static string? AppId
    {
        get => S.AppId;
        private set => S.AppId = value;
    }

    /// <summary>Seconds of game time between the start and the conversion-data callback.</summary>
    public static float ConversionDelay
    {
        get => S.ConversionDelay;
        set => S.ConversionDelay = value;
    }

    /// <summary>The full path of the event file in the current data folder.</summary>
    public static string EventFilePath => EventLogFile.PathOf(EventFileName);

    /// <summary>
    /// Waits until every event recorded so far is in its file (the files are appended by a
    /// worker); read <see cref="EventFilePath"/> after it.
    /// </summary>
    public static void WaitForEventFile() => EventLogFile.WaitForWrites();

    /// <summary>Switches the SDK's own debug lines (never with the developer key in them).</summary>
    public static void SetIsDebug(bool debug) => IsDebug = debug;

    /// <summary>Initialises with the app's developer key, its store app id and an optional conversion-data receiver.</summary>
    public static void InitSdk(string? devKey, string? appId, IConversionDataReceiver? conversionDataReceiver)
    {
        if (string.IsNullOrEmpty(devKey))
        {
            Log.Error($"{Tag} A developer key is required; the SDK stays uninitialised.");
            return;
        }

        S.developerKey = devKey;
        AppId = appId;
        S.receiver = conversionDataReceiver;
        if (IsDebug)
        {
            Log.Info($"{Tag} Initialised (app id '{appId}', developer key set, conversion data {(S.receiver is null ? "off" : "on")}).");
        }
    }

    /// <summary>The conversion data of an organic install, as the service sends it.</summary>
    internal const string OrganicInstall = """{"af_status":"Organic","af_message":"organic install","is_first_launch":true}""";

    /// <summary>Starts the SDK; with a receiver, one organic conversion follows after <see cref="ConversionDelay"/>.</summary>
    public static void StartSdk()
    {
        if (!IsInitialized)
        {
            Log.Warning($"{Tag} Start before initialisation; ignored.");
            return;
        }

        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        if (IsDebug)
        {
            Log.Info($"{Tag} Started.");
        }

        if (S.receiver is { } target)
        {
            S.callbacks.Post(ConversionDelay, () => target.onConversionDataSuccess(OrganicInstall));
        }
    }

    /// <summary>Records an in-app event with its parameters.</summary>
    public static void SendEvent(string eventName, Dictionary<string, string?>? eventValues)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (!IsStarted)
        {
            Log.Warning($"{Tag} {eventName} before the SDK was started; dropped.");
            return;
        }

        if (IsDebug)
        {
            Log.Info($"{Tag} sendEvent {eventName}");
        }

        EventLogFile.Append(EventFileName, Tag, w =>
        {
            w.WriteString("name", eventName);
            EventLogFile.WriteMap(w, "parameters", eventValues);
        });
    }

    /// <summary>The SDK's own log line for a callback: its name and the text it received.</summary>
    public static void LogCallback(string callbackName, string? text) => Log.Info($"{Tag} {callbackName}: {text}");

    /// <summary>
    /// Reads a callback payload (a JSON object as text) into a map of its top-level keys. Values
    /// keep their JSON kind: text, number (double), bool, null, or the raw text of nested objects
    /// and arrays. Text that is not a JSON object gives an empty map and a warning.
    /// </summary>
    public static Dictionary<string, object?> ParsePayload(string? payload)
    {
        var result = new Dictionary<string, object?>();
        if (string.IsNullOrWhiteSpace(payload))
        {
            return result;
        }

        try
        {
            using var doc = JsonDocument.Parse(payload, Json.Written);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{Tag} A callback payload is not a JSON object; ignored.");
                return result;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (JsonException)
        {
            Log.Warning($"{Tag} A callback payload is not valid JSON; ignored.");
            result.Clear();
        }

        return result;
    }

    /// <summary>Forgets the key, the receiver, the start and every pending callback (a new host, or a test).</summary>
    public static void Reset()
    {
        S.callbacks.Clear();
        S.developerKey = null;
        S.receiver = null;
        AppId = null;
        IsStarted = false;
        IsDebug = false;
        ConversionDelay = 0.5f;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly SdkCallbackQueue callbacks = new("AttributionSdk", Tag);

        public string? developerKey;

        public IConversionDataReceiver? receiver;

        public bool IsDebug;

        public bool IsStarted;

        public string? AppId;

        public float ConversionDelay = 0.5f;
    }
}
