namespace net.Tallowfen.Platform;

/// <summary>The wall clock. Game logic reads time only through <see cref="Clock"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>Local wall-clock time (kind Local).</summary>
    DateTime Now { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that moves only when told to; local time is universal time plus a fixed offset.</summary>
public sealed class ManualClock : IClock
{
    private readonly object gate = new();
    private DateTime utc;

    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        utc = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public TimeSpan LocalOffset { get; set; }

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

/// <summary>The one clock every component of the running engine reads; hosts and tests replace it.</summary>
public static class Clock
{
    public static IClock Current
    {
        get => EngineInstance.Current.Local<State>().Clock;
        set => EngineInstance.Current.Local<State>().Clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime Now => Current.Now;

    public static DateTime UtcNow => Current.UtcNow;

    /// <summary>This engine's clock.</summary>
    private sealed class State
    {
        public volatile IClock Clock = new SystemClock();
    }
}
