/*
 * Keeps analytics events in memory so that a test can read back what was logged. LogEvent appends
 * under a lock on the list, and Events and Clear take the same lock, so logging from another
 * thread cannot disturb a reader. Purchases and subscriptions are accepted but leave no record.
 */
using net.Tallowfen.Analytics.Providers;

namespace Copperpan.Headless.Tests;

/// <summary>One analytics event as a provider received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, string?> Parameters);

/// <summary>An analytics provider that keeps every event it is handed.</summary>
public sealed class RecordingAnalyticsProvider : AnalyticsProvider
{
    private readonly List<AnalyticsEvent> events = [];

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (events)
            {
                // Returns a copy made inside the lock, so a caller can enumerate it while more
                // events arrive.
                return [.. events];
            }
        }
    }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public override void InitializeProvider()
    {
    }

    public override void LogEvent(string eventName, Dictionary<string, string?>? parameters = null)
    {
        lock (events)
        {
            // The parameters are copied, so later changes to the caller's dictionary do not reach
            // the record; null becomes an empty dictionary.
            events.Add(new AnalyticsEvent(eventName, new Dictionary<string, string?>(parameters ?? [])));
        }
    }

    public override void LogPurchase(float price, string? currency = null, Dictionary<string, string?>? parameters = null)
    {
    }

    public override void LogSubscription(float price, string? currency = null, Dictionary<string, string?>? parameters = null)
    {
    }

    public void Clear()
    {
        lock (events)
        {
            events.Clear();
        }
    }
}
