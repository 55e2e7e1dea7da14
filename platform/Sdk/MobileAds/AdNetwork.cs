/*
 * Decides the outcome of simulated ad loads and shows, and keeps the running counts of both.
 * PlanLoad and PlanShow first consume a failure scripted through FailNextLoad or FailNextShow, and
 * only then look at the settings. They return a code and message, or null for success. A null
 * outcome counts nothing by itself: fills and shows rise only through CountFill and CountShow.
 * Counters and queues belong to the current engine and are touched only under its gate.
 */
namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>The simulated ad network: decides how each load and show ends.</summary>
internal static class AdNetwork
{
    private static State S => EngineInstance.Current.Local<State>();

    public static int LoadRequests
    {
        get
        {
            lock (S.gate)
            {
                return S.loadRequests;
            }
        }
    }

    public static int Fills
    {
        get
        {
            lock (S.gate)
            {
                return S.fills;
            }
        }
    }

    public static int Shows
    {
        get
        {
            lock (S.gate)
            {
                return S.shows;
            }
        }
    }

    /// <summary>The failure a load will end with, or null when it fills.</summary>
    public static (int Code, string Message)? PlanLoad(string adUnitId)
    {
        var settings = MobileAdsSettings.Current;
        lock (S.gate)
        {
            // Counted before any outcome is chosen, so failed and invalid requests are included.
            S.loadRequests++;
            // Scripted failures come first, in the order queued, one per load; they apply even to
            // an invalid unit id.
            if (S.loadFailures.Count > 0)
            {
                return S.loadFailures.Dequeue();
            }
        }

        if (string.IsNullOrWhiteSpace(adUnitId) || !adUnitId.StartsWith("ca-app-pub-", StringComparison.Ordinal))
        {
            return (LoadErrorCode.InvalidRequest, $"Invalid ad unit id: '{adUnitId}'.");
        }

        if (settings.FailLoads)
        {
            return (LoadErrorCode.NetworkError, "Network error (simulated).");
        }

        // Test units skip the draw. NextDouble lies in [0, 1), so with a rate of 0.75 a draw of
        // 0.80 gives no fill and 0.50 fills; a rate of 1 always fills and 0 never does.
        if (!MobileAds.IsTestUnit(adUnitId) && Random.Shared.NextDouble() >= settings.FillRate)
        {
            return (LoadErrorCode.NoFill, "No fill.");
        }

        return null;
    }

    /// <summary>The failure a show will end with before its video opens, or null.</summary>
    public static (int Code, string Message)? PlanShow()
    {
        lock (S.gate)
        {
            if (S.showFailures.Count > 0)
            {
                return S.showFailures.Dequeue();
            }
        }

        // Reached only with no scripted failure left, so FailShows cannot replace a queued code or
        // message.
        return MobileAdsSettings.Current.FailShows ? (ShowErrorCode.InternalError, "The ad failed to show (simulated).") : null;
    }

    public static void CountFill()
    {
        lock (S.gate)
        {
            S.fills++;
        }
    }

    public static void CountShow()
    {
        lock (S.gate)
        {
            S.shows++;
        }
    }

    public static void FailNextLoad(int code, string message)
    {
        lock (S.gate)
        {
            S.loadFailures.Enqueue((code, message));
        }
    }

    public static void FailNextShow(int code, string message)
    {
        lock (S.gate)
        {
            S.showFailures.Enqueue((code, message));
        }
    }

    /// <summary>
    /// Clears scripted failures along with the counts, under one lock so that no reader sees a
    /// half-reset state.
    /// </summary>
    public static void Reset()
    {
        lock (S.gate)
        {
            S.loadFailures.Clear();
            S.showFailures.Clear();
            S.loadRequests = 0;
            S.fills = 0;
            S.shows = 0;
        }
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly object gate = new();

        public readonly Queue<(int Code, string Message)> loadFailures = new();

        public readonly Queue<(int Code, string Message)> showFailures = new();

        public int loadRequests;

        public int fills;

        public int shows;
    }
}
