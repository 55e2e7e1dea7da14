namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// The stand-in mobile ads SDK: initialisation, and the thread its reports arrive on. Ads are
/// served by a local simulation (<see cref="MobileAdsSettings"/>); shown ads play as a full-screen
/// "video" in the window.
/// </summary>
public static class MobileAds
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>The adapter name put in the response info of every filled ad.</summary>
    public const string AdapterClassName = "net.Tallowfen.Platform.Sdk.MobileAds.StandInAdapter";

    /// <summary>Ad units of this publisher are test units: they always fill.</summary>
    public const string TestPublisherPrefix = "ca-app-pub-3940256099942544/";

    /// <summary>The stand-in phone's screen in pixels: portrait, 1080 wide.</summary>
    public const int ScreenWidthPixels = 1080;

    public const int ScreenHeightPixels = 1920;

    /// <summary>Pixels per density-independent point on the stand-in phone.</summary>
    public const int PixelsPerPoint = 3;

    /// <summary>The screen's width in points (360).</summary>
    public const int ScreenWidthPoints = ScreenWidthPixels / PixelsPerPoint;

    /// <summary>The running engine's network thread.</summary>
    internal static MobileAdsThread Thread => EngineInstance.Current.Local<MobileAdsThread>();

    /// <summary>True once initialisation has completed.</summary>
    public static bool IsInitialized
    {
        get
        {
            lock (S.gate)
            {
                return S.status is not null;
            }
        }
    }

    /// <summary>True when the calling code runs on the SDK's own thread.</summary>
    public static bool IsSdkThread => Thread.IsCurrentThread;

    /// <summary>
    /// Starts the SDK. The callback runs on the SDK's thread once initialisation completes (after
    /// <see cref="MobileAdsSettings.InitializationDelaySeconds"/>); later calls get it at once.
    /// Called on the main thread, this also sets up the video screen.
    /// </summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (Engine.IsMainThread)
        {
            AdVideoPlayer.Ensure();
        }

        lock (S.gate)
        {
            if (S.status is { } done)
            {
                if (onComplete is not null)
                {
                    Thread.Post(() => onComplete(done));
                }

                return;
            }

            if (onComplete is not null)
            {
                S.waiting.Add(onComplete);
            }

            if (S.initializing)
            {
                return;
            }

            S.initializing = true;
        }

        Log.Info("[MobileAds] Initializing");
        var due = Clock.UtcNow.AddSeconds(MobileAdsSettings.Current.InitializationDelaySeconds);
        Thread.Schedule(due, CompleteInitialization);
    }

    private static void CompleteInitialization()
    {
        var done = new InitializationStatus(new Dictionary<string, AdapterStatus>
        {
            [AdapterClassName] = new(true, "Ready", MobileAdsSettings.Current.InitializationDelaySeconds),
        });
        Action<InitializationStatus>[] callbacks;
        lock (S.gate)
        {
            S.status = done;
            S.initializing = false;
            callbacks = [.. S.waiting];
            S.waiting.Clear();
        }

        Log.Info("[MobileAds] Initialization complete");
        foreach (var callback in callbacks)
        {
            callback(done);
        }
    }

    internal static bool IsTestUnit(string adUnitId) => adUnitId.StartsWith(TestPublisherPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The engine was reset for a new host: reports and completions scheduled for the old one are
    /// dropped, and the new one initialises afresh. Settings and injected failures stay.
    /// </summary>
    internal static void BeginNewEngine()
    {
        Reset();
        VideoSlot.Reset();
        RewardedAd.ResetFirstShown();
    }

    /// <summary>Forgets initialisation and everything scheduled (tests).</summary>
    internal static void Reset()
    {
        Thread.Clear();
        lock (S.gate)
        {
            S.status = null;
            S.initializing = false;
            S.waiting.Clear();
        }
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly object gate = new();

        public readonly List<Action<InitializationStatus>> waiting = [];

        public InitializationStatus? status;

        public bool initializing;
    }
}
