using net.Tallowfen.Analytics.Providers;

namespace Tallowfen.Ads.Tests;

/// <summary>One event as a provider received it, with the thread it arrived on.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, string?> Parameters, int ThreadId);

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
                return [.. events];
            }
        }
    }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>An event name this provider fails on, as a broken analytics service would.</summary>
    public string? FailOn { get; set; }

    public override void InitializeProvider()
    {
    }

    public override void LogEvent(string eventName, Dictionary<string, string?>? parameters = null)
    {
        if (eventName == FailOn)
        {
            throw new InvalidOperationException($"analytics refused {eventName}");
        }

        lock (events)
        {
            events.Add(new AnalyticsEvent(eventName, new Dictionary<string, string?>(parameters ?? []), Environment.CurrentManagedThreadId));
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
