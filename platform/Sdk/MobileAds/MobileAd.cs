using System.Globalization;

namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>Where an ad object is in its life.</summary>
public enum AdState
{
    /// <summary>Created, or its last load failed.</summary>
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Showing = 3,

    /// <summary>Shown and closed: a full-screen ad is shown once.</summary>
    Used = 4,
    Destroyed = 5,
}

/// <summary>
/// Base of every ad object of the SDK: its unit, its state, the simulated load and the reports.
/// Reports run on the SDK's thread; once an ad is destroyed, or the engine it was made in is gone,
/// it reports nothing more, so a report still queued for an old ad never reaches whoever replaced it.
/// </summary>
public abstract class MobileAd
{
    private static Counters Shared => EngineInstance.Current.Local<Counters>();

    private readonly object gate = new();

    // The video player of the engine this ad was made in; it dies with that engine.
    private readonly AdVideoPlayer? engineOwner;
    private AdState state;
    private int loadGeneration;
    private ResponseInfo? responseInfo;

    protected MobileAd(string adUnitId)
    {
        AdUnitId = adUnitId ?? string.Empty;
        engineOwner = Engine.IsMainThread ? AdVideoPlayer.Ensure() : AdVideoPlayer.Current;
    }

    /// <summary>
    /// True once the engine this ad was made in has quit or been reset: whatever it still owes
    /// (a load, a report) would reach objects that no longer exist, so it is dropped.
    /// </summary>
    private bool EngineGone => engineOwner is { IsDestroyed: true };

    /// <summary>The video player of the engine this ad was made in, or null.</summary>
    internal AdVideoPlayer? Owner => engineOwner;

    public string AdUnitId { get; }

    public AdState State
    {
        get
        {
            lock (gate)
            {
                return state;
            }
        }
    }

    /// <summary>True once a load has filled, until the ad is destroyed.</summary>
    public bool IsLoaded => State is AdState.Loaded or AdState.Showing or AdState.Used;

    public bool IsDestroyed => State == AdState.Destroyed;

    /// <summary>The response of the last finished load; null before one has finished.</summary>
    public ResponseInfo? GetResponseInfo()
    {
        lock (gate)
        {
            return responseInfo;
        }
    }

    /// <summary>Releases the ad: a pending load is dropped, a shown video closes, no report follows.</summary>
    public void Destroy()
    {
        AdState before;
        lock (gate)
        {
            before = state;
            if (before == AdState.Destroyed)
            {
                return;
            }

            state = AdState.Destroyed;
        }

        if (before == AdState.Showing)
        {
            OnDestroyedWhileShowing();
        }
    }

    /// <summary>Starts a load; it reports on the SDK's thread after the configured delay.</summary>
    protected void StartLoad(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (gate)
        {
            switch (state)
            {
                case AdState.Destroyed:
                    Log.Warning($"[MobileAds] Load of a destroyed ad ({AdUnitId}) ignored");
                    return;
                case AdState.Loading:
                    Log.Warning($"[MobileAds] Ad {AdUnitId} is already loading; request ignored");
                    return;
                case AdState.Showing:
                    Log.Warning($"[MobileAds] Ad {AdUnitId} is showing; load ignored");
                    return;
            }

            state = AdState.Loading;
            generation = ++loadGeneration;
        }

        var error = AdNetwork.PlanLoad(AdUnitId);
        var due = Clock.UtcNow.AddSeconds(MobileAdsSettings.Current.LoadDelaySeconds);
        MobileAds.Thread.Schedule(due, () => FinishLoad(generation, error));
    }

    private void FinishLoad(int generation, (int Code, string Message)? failure)
    {
        var id = string.Create(CultureInfo.InvariantCulture, $"standin-{Interlocked.Increment(ref Shared.responseCounter):D6}-{Random.Shared.Next():x8}");
        var info = new ResponseInfo(id, failure is null ? MobileAds.AdapterClassName : null);
        lock (gate)
        {
            if (state != AdState.Loading || generation != loadGeneration || EngineGone)
            {
                return;
            }

            state = failure is null ? AdState.Loaded : AdState.Unloaded;
            responseInfo = info;
        }

        if (failure is { } f)
        {
            OnLoadFailed(new LoadAdError(f.Code, f.Message, info));
        }
        else
        {
            AdNetwork.CountFill();
            OnLoadSucceeded();
        }
    }

    /// <summary>Runs on the SDK's thread when a load fills.</summary>
    protected abstract void OnLoadSucceeded();

    /// <summary>Runs on the SDK's thread when a load fails; the ad is unloaded again.</summary>
    protected abstract void OnLoadFailed(LoadAdError error);

    /// <summary>The ad was destroyed while on screen.</summary>
    protected virtual void OnDestroyedWhileShowing()
    {
    }

    /// <summary>Queues a report on the SDK's thread; it is dropped if the ad is destroyed first.</summary>
    protected void Report(Action report)
    {
        MobileAds.Thread.Post(() =>
        {
            if (!IsDestroyed && !EngineGone)
            {
                report();
            }
        });
    }

    /// <summary>Moves from one state to another if the ad is still in the first; true on success.</summary>
    protected bool TryMove(AdState from, AdState to)
    {
        lock (gate)
        {
            if (state != from)
            {
                return false;
            }

            state = to;
            return true;
        }
    }

    /// <summary>This engine's own state.</summary>
    private sealed class Counters
    {
        public long responseCounter;
    }
}
