using net.Tallowfen.Analytics.Providers;

namespace Tallowfen.Analytics.Tests.Support;

/// <summary>A provider that remembers what it was given: the map object and its entries at the time of the call.</summary>
internal sealed class RecordingProvider : AnalyticsProvider
{
    public List<Call> Calls { get; } = [];

    public int Initializations { get; private set; }

    /// <summary>When set, every LogEvent raises it.</summary>
    public Exception? Failure { get; set; }

    public Call Single() => Assert.Single(Calls);

    public override void InitializeProvider() => Initializations++;

    public override void LogEvent(string eventName, Dictionary<string, string?>? parameters = null)
    {
        if (Failure is not null)
        {
            throw Failure;
        }

        Calls.Add(new Call("event", eventName, null, null, parameters));
    }

    public override void LogPurchase(float price, string? currency = null, Dictionary<string, string?>? parameters = null) =>
        Calls.Add(new Call("purchase", null, price, currency, parameters));

    public override void LogSubscription(float price, string? currency = null, Dictionary<string, string?>? parameters = null) =>
        Calls.Add(new Call("subscription", null, price, currency, parameters));

    internal sealed class Call(string kind, string? eventName, float? price, string? currency, Dictionary<string, string?>? map)
    {
        public string Kind { get; } = kind;

        public string? EventName { get; } = eventName;

        public float? Price { get; } = price;

        public string? Currency { get; } = currency;

        public Dictionary<string, string?>? Map { get; } = map;

        /// <summary>The entries as they stood when the provider was called.</summary>
        public (string Key, string? Value)[] Entries { get; } = map?.Select(p => (p.Key, p.Value)).ToArray() ?? [];

        public string[] Keys => Entries.Select(e => e.Key).ToArray();
    }
}
