namespace net.Tallowfen.AdMob.Callbacks;

/// <summary>
/// The subscribers of one provider event. The array is never changed once published: adding and
/// removing build a new one and swap it in by compare-and-swap, retried until it succeeds, so any
/// thread may subscribe while the SDK's thread raises the event from a snapshot.
/// </summary>
internal sealed class SubscriberList<T>
    where T : Delegate
{
    private T[] items = [];

    /// <summary>The subscribers at this moment, in the order they were added.</summary>
    public T[] Snapshot => Volatile.Read(ref items);

    /// <summary>Appends; a callback added twice runs twice.</summary>
    public void Add(T? callback)
    {
        if (callback is null)
        {
            return;
        }

        while (true)
        {
            var before = Volatile.Read(ref items);
            T[] after = [.. before, callback];
            if (ReferenceEquals(Interlocked.CompareExchange(ref items, after, before), before))
            {
                return;
            }
        }
    }

    /// <summary>Takes out the most recently added occurrence of the callback; nothing when it is not there.</summary>
    public void Remove(T? callback)
    {
        if (callback is null)
        {
            return;
        }

        while (true)
        {
            var before = Volatile.Read(ref items);
            var index = Array.LastIndexOf(before, callback);
            if (index < 0)
            {
                return;
            }

            T[] after = [.. before.AsSpan(0, index), .. before.AsSpan(index + 1)];
            if (ReferenceEquals(Interlocked.CompareExchange(ref items, after, before), before))
            {
                return;
            }
        }
    }
}
