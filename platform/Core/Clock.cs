namespace net.Tallowfen.Platform;

/// <summary>
/// A wall clock that moves only when told to (the headless host moves it with its frames); local time
/// is universal time plus a fixed offset.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object gate = new();
    private DateTime utc;
    private TimeSpan localOffset;
    private TimeZoneInfo zone = TimeZoneInfo.Utc;

    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        utc = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    /// <summary>How far local time is ahead of universal time.</summary>
    public TimeSpan LocalOffset
    {
        get => localOffset;
        set
        {
            localOffset = value;
            zone = value == TimeSpan.Zero
                ? TimeZoneInfo.Utc
                : TimeZoneInfo.CreateCustomTimeZone("Manual", value, "Manual", "Manual");
        }
    }

    public override TimeZoneInfo LocalTimeZone => zone;

    public DateTime UtcNow
    {
        get
        {
            lock (gate)
            {
                return utc;
            }
        }
    }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public override DateTimeOffset GetUtcNow() => new(UtcNow);

    public void Advance(TimeSpan span)
    {
        lock (gate)
        {
            utc += span;
        }
    }

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    public void Set(DateTime utcNow)
    {
        lock (gate)
        {
            utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        }
    }
}

/// <summary>
/// The one wall clock every component of the running engine reads: a <see cref="TimeProvider"/>,
/// the system's by default; hosts and tests replace it.
/// </summary>
public static class Clock
{
    public static TimeProvider Current
    {
        get => EngineInstance.Current.Local<State>().Clock;
        set => EngineInstance.Current.Local<State>().Clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Local wall-clock time (kind Local), in the clock's own time zone.</summary>
    public static DateTime Now => DateTime.SpecifyKind(Current.GetLocalNow().DateTime, DateTimeKind.Local);

    public static DateTime UtcNow => Current.GetUtcNow().UtcDateTime;

    /// <summary>This engine's clock.</summary>
    private sealed class State
    {
        public volatile TimeProvider Clock = TimeProvider.System;
    }
}
