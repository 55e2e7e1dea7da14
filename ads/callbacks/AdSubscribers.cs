namespace net.Tallowfen.AdMob.Callbacks;

/// <summary>
/// The subscribers of the nine ad events of one provider (or of the app-open ads, which have no
/// reward), and how an <see cref="AdCallbacks"/> record is added to them and taken out again.
/// </summary>
internal sealed class AdSubscribers(bool withReward = true)
{
    public SubscriberList<AdLoadedCallBack> LoadCompleted { get; } = new();

    public SubscriberList<AdLoadingErrorCallback> LoadFailed { get; } = new();

    public SubscriberList<AdCallback> Opening { get; } = new();

    public SubscriberList<AdCallback> Shown { get; } = new();

    public SubscriberList<AdErrorCallback> OpenFailed { get; } = new();

    public SubscriberList<AdCallback> RecordedImpression { get; } = new();

    public SubscriberList<AdValueCallback> PaidEvent { get; } = new();

    public SubscriberList<AdRewardCallback> EarnedReward { get; } = new();

    public SubscriberList<AdCallback> Closed { get; } = new();

    /// <summary>How many callbacks the events hold together.</summary>
    public int Count =>
        LoadCompleted.Snapshot.Length + LoadFailed.Snapshot.Length + Opening.Snapshot.Length + Shown.Snapshot.Length
        + OpenFailed.Snapshot.Length + RecordedImpression.Snapshot.Length + PaidEvent.Snapshot.Length
        + EarnedReward.Snapshot.Length + Closed.Snapshot.Length;

    /// <summary>Adds the record's non-empty callbacks to the matching events, in record order (the reward only where there is one).</summary>
    public void Register(AdCallbacks callbacks)
    {
        LoadCompleted.Add(callbacks.LoadingCompleted);
        LoadFailed.Add(callbacks.LoadingFailed);
        Opening.Add(callbacks.Opening);
        Shown.Add(callbacks.Shown);
        OpenFailed.Add(callbacks.OpenFailed);
        RecordedImpression.Add(callbacks.RecordedImpression);
        PaidEvent.Add(callbacks.PaidEvent);
        if (withReward)
        {
            EarnedReward.Add(callbacks.EarnedReward);
        }

        Closed.Add(callbacks.Closed);
    }

    /// <summary>Takes the record's non-empty callbacks out of the matching events, in record order.</summary>
    public void Deregister(AdCallbacks callbacks)
    {
        LoadCompleted.Remove(callbacks.LoadingCompleted);
        LoadFailed.Remove(callbacks.LoadingFailed);
        Opening.Remove(callbacks.Opening);
        Shown.Remove(callbacks.Shown);
        OpenFailed.Remove(callbacks.OpenFailed);
        RecordedImpression.Remove(callbacks.RecordedImpression);
        PaidEvent.Remove(callbacks.PaidEvent);
        if (withReward)
        {
            EarnedReward.Remove(callbacks.EarnedReward);
        }

        Closed.Remove(callbacks.Closed);
    }
}
