namespace net.Tallowfen.Platform.Sdk.AppEvents;

/// <summary>What the app-link request answers: the link the app was opened with, if any.</summary>
public sealed record AppLinkResult(string? Url, string? Error);

/// <summary>
/// Stand-in for a social network's app-events SDK. It records every event it is given in
/// "analytics/social.jsonl" under the data folder (time, name, parameters; purchases also carry
/// the amount and currency). Initialisation completes after <see cref="InitializationDelay"/>
/// seconds of game time; every callback arrives on the main thread. Events handed over before
/// initialisation has completed are dropped with a warning, as the vendor SDK refuses them.
/// </summary>
public static class AppEventsSdk
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>The event file's name inside the "analytics" folder of the data folder.</summary>
    public const string EventFileName = "social.jsonl";

    private const string Tag = "[AppEventsSdk]";

    /// <summary>True once initialisation has completed successfully.</summary>
    public static bool IsInitialized
    {
        get => S.IsInitialized;
        private set => S.IsInitialized = value;
    }

    /// <summary>True once the app has been activated after initialisation.</summary>
    public static bool IsActivated
    {
        get => S.IsActivated;
        private set => S.IsActivated = value;
    }

    /// <summary>Seconds of game time between <see cref="Init"/> and its completion callback.</summary>
    public static float InitializationDelay
    {
        get => S.InitializationDelay;
        set => S.InitializationDelay = value;
    }

    /// <summary>When set, initialisation calls back without having initialised (to exercise the failure path).</summary>
    public static bool InitializationFails
    {
        get => S.InitializationFails;
        set => S.InitializationFails = value;
    }

    /// <summary>The full path of the event file in the current data folder.</summary>
    public static string EventFilePath => EventLogFile.PathOf(EventFileName);

    /// <summary>
    /// Waits until every event recorded so far is in its file (the files are appended by a
    /// worker); read <see cref="EventFilePath"/> after it.
    /// </summary>
    public static void WaitForEventFile() => EventLogFile.WaitForWrites();

    /// <summary>
    /// Starts initialisation. <paramref name="onInitComplete"/> is called when it has finished
    /// (check <see cref="IsInitialized"/>); <paramref name="onGameShown"/> whenever the SDK covers
    /// (false) or uncovers (true) the game view. A second call while initialising or initialised is
    /// ignored, unless the engine that was to deliver the first one's completion is gone.
    /// </summary>
    public static void Init(Action? onInitComplete, Action<bool>? onGameShown)
    {
        if (IsInitialized || (S.initializing && S.callbacks.CanDeliver))
        {
            Log.Warning($"{Tag} Init called again; ignored.");
            return;
        }

        S.initializing = true;
        S.gameShownCallback = onGameShown;
        S.callbacks.Post(InitializationDelay, () =>
        {
            S.initializing = false;
            IsInitialized = !InitializationFails;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Marks the app as active for the service.</summary>
    public static void ActivateApp()
    {
        if (!RequireInitialized("ActivateApp"))
        {
            return;
        }

        IsActivated = true;
        Log.Info($"{Tag} App activated.");
    }

    /// <summary>Asks for the link the app was opened with; a desktop app is never opened by one.</summary>
    public static void GetAppLink(Action<AppLinkResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        S.callbacks.Post(0, () => callback(new AppLinkResult(null, null)));
    }

    /// <summary>Records an app event with an optional value to sum and its parameters.</summary>
    public static void LogAppEvent(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (!RequireInitialized(eventName))
        {
            return;
        }

        EventLogFile.Append(EventFileName, Tag, w =>
        {
            w.WriteString("name", eventName);
            if (valueToSum is { } v)
            {
                w.WriteNumber("valueToSum", v);
            }

            EventLogFile.WriteMap(w, "parameters", parameters);
        });
    }

    /// <summary>Records a purchase: its amount, its ISO 4217 currency code and its parameters.</summary>
    public static void LogPurchase(float amount, string currency, Dictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(currency);
        if (!RequireInitialized("purchase"))
        {
            return;
        }

        EventLogFile.Append(EventFileName, Tag, w =>
        {
            w.WriteString("name", "purchase");
            w.WriteNumber("amount", amount);
            w.WriteString("currency", currency);
            EventLogFile.WriteMap(w, "parameters", parameters);
        });
    }

    /// <summary>
    /// The SDK covers (false) or uncovers (true) the game view. The desktop stand-in shows no views
    /// of its own, so hosts and tests raise this; it reaches the callback given to <see cref="Init"/>.
    /// </summary>
    public static void RaiseGameShown(bool shown) => S.gameShownCallback?.Invoke(shown);

    /// <summary>Forgets the initialisation and every pending callback (a new host, or a test).</summary>
    public static void Reset()
    {
        S.callbacks.Clear();
        S.gameShownCallback = null;
        S.initializing = false;
        IsInitialized = false;
        IsActivated = false;
        InitializationDelay = 0.25f;
        InitializationFails = false;
    }

    private static bool RequireInitialized(string what)
    {
        if (IsInitialized)
        {
            return true;
        }

        Log.Warning($"{Tag} {what} before initialisation has completed; dropped.");
        return false;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly SdkCallbackQueue callbacks = new("AppEventsSdk", Tag);

        public Action<bool>? gameShownCallback;

        public bool initializing;

        public bool IsInitialized;

        public bool IsActivated;

        public float InitializationDelay = 0.25f;

        public bool InitializationFails;
    }
}
