/*
 * Records ad callbacks as text so that a test can compare their order and check their thread.
 * Callbacks append through Add on whatever thread runs them while the test reads snapshots, so
 * access to the list goes through one lock.
 */
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

/// <summary>Names of callbacks in the order they ran, with the threads they ran on.</summary>
internal sealed class Trace
{
    private readonly List<(string Name, int Thread)> calls = [];

    /// <summary>
    /// Returns a copy, so the caller can compare it while further callbacks arrive.
    /// </summary>
    public string[] Names
    {
        get
        {
            lock (calls)
            {
                return calls.Select(c => c.Name).ToArray();
            }
        }
    }

    /// <summary>
    /// Also true when nothing has been recorded, so a test should check Names as well.
    /// </summary>
    public bool AllOnTheSdkThread
    {
        get
        {
            lock (calls)
            {
                return calls.All(c => c.Thread == MobileAdsSimulator.SdkThreadId);
            }
        }
    }

    /// <summary>
    /// Notes the calling thread, so it has to be called from inside the callback itself.
    /// </summary>
    public void Add(string name)
    {
        lock (calls)
        {
            calls.Add((name, Environment.CurrentManagedThreadId));
        }
    }

    /// <summary>A record with every field, each adding "prefix.field" to the trace.</summary>
    public AdCallbacks All(string prefix) => new(
        LoadingCompleted: (_, willShow) => Add($"{prefix}.LoadingCompleted({willShow})"),
        LoadingFailed: (_, e) => Add($"{prefix}.LoadingFailed({e.Code})"),
        Opening: _ => Add($"{prefix}.Opening"),
        Shown: _ => Add($"{prefix}.Shown"),
        OpenFailed: (_, e) => Add($"{prefix}.OpenFailed({e.Code})"),
        RecordedImpression: _ => Add($"{prefix}.RecordedImpression"),
        PaidEvent: (_, v) => Add($"{prefix}.PaidEvent"),
        EarnedReward: (_, r) => Add($"{prefix}.EarnedReward({r.Amount})"),
        Closed: _ => Add($"{prefix}.Closed"));
}

