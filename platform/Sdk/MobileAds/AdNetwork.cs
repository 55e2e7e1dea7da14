namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>The simulated ad network: decides how each load and show ends.</summary>
internal static class AdNetwork
{
    private static readonly object gate = new();
    private static readonly Queue<(int Code, string Message)> loadFailures = new();
    private static readonly Queue<(int Code, string Message)> showFailures = new();
    private static int loadRequests;
    private static int fills;
    private static int shows;

    public static int LoadRequests
    {
        get
        {
            lock (gate)
            {
                return loadRequests;
            }
        }
    }

    public static int Fills
    {
        get
        {
            lock (gate)
            {
                return fills;
            }
        }
    }

    public static int Shows
    {
        get
        {
            lock (gate)
            {
                return shows;
            }
        }
    }

    /// <summary>The failure a load will end with, or null when it fills.</summary>
    public static (int Code, string Message)? PlanLoad(string adUnitId)
    {
        var settings = MobileAdsSettings.Current;
        lock (gate)
        {
            loadRequests++;
            if (loadFailures.Count > 0)
            {
                return loadFailures.Dequeue();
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

        if (!MobileAds.IsTestUnit(adUnitId) && Random.Shared.NextDouble() >= settings.FillRate)
        {
            return (LoadErrorCode.NoFill, "No fill.");
        }

        return null;
    }

    /// <summary>The failure a show will end with before its video opens, or null.</summary>
    public static (int Code, string Message)? PlanShow()
    {
        lock (gate)
        {
            if (showFailures.Count > 0)
            {
                return showFailures.Dequeue();
            }
        }

        return MobileAdsSettings.Current.FailShows ? (ShowErrorCode.InternalError, "The ad failed to show (simulated).") : null;
    }

    public static void CountFill()
    {
        lock (gate)
        {
            fills++;
        }
    }

    public static void CountShow()
    {
        lock (gate)
        {
            shows++;
        }
    }

    public static void FailNextLoad(int code, string message)
    {
        lock (gate)
        {
            loadFailures.Enqueue((code, message));
        }
    }

    public static void FailNextShow(int code, string message)
    {
        lock (gate)
        {
            showFailures.Enqueue((code, message));
        }
    }

    public static void Reset()
    {
        lock (gate)
        {
            loadFailures.Clear();
            showFailures.Clear();
            loadRequests = 0;
            fills = 0;
            shows = 0;
        }
    }
}
