using System.Diagnostics;
using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>What the pacer reads the time from and sleeps with: the system's, or a test's.</summary>
public interface IFrameClock
{
    /// <summary>Ticks of <see cref="Frequency"/> per second; only differences matter.</summary>
    long Now { get; }

    long Frequency { get; }

    /// <summary>Sleeps about this many ticks; may wake a little late, never on purpose early.</summary>
    void Sleep(long ticks);

    /// <summary>Spends a moment without sleeping, for the last fraction of a wait.</summary>
    void Spin();
}

/// <summary>
/// Holds the window's frames to a rate. After a frame is shown it sleeps until shortly before the
/// next one is due and spins only the rest, so a wait costs almost no CPU. How early it wakes is
/// learnt from how late the sleeps of the last frames woke, on average: a rough sleep spins a
/// little longer, a precise one hardly at all.
/// </summary>
/// <remarks>
/// Frames are due on a fixed grid, each one period after the last due time, so a wake-up late now
/// and then does not slow the rate: the next wait is that much shorter. A frame later than
/// <see cref="MostCatchUp"/> moves the grid to where it is instead of rushing the next frames out
/// to catch up.
/// </remarks>
public sealed class FramePacer
{
    /// <summary>Spin at least this long before a frame is due (seconds), however precise the sleeps were.</summary>
    public const double LeastSpin = 50e-6;

    /// <summary>
    /// Spin at most this long (seconds), however late the sleeps wake: on a busy machine a sleep
    /// often wakes a few tenths of a millisecond late, now and then more, and spinning for all of
    /// those would cost more than a frame shown that much later, which the next one makes up.
    /// </summary>
    public const double MostSpin = 0.25e-3;

    /// <summary>How late (seconds) a frame may come for the next one to make it up by being that much shorter.</summary>
    public const double MostCatchUp = 2e-3;

    /// <summary>The weight of the latest wake-up in the average lateness.</summary>
    private const double Weight = 1.0 / 16;

    private readonly IFrameClock clock;
    private long due;
    private long last;
    private long period = -1;
    private double lateness;

    /// <summary>Starts the clock of the first frame, which ends at the first <see cref="Wait"/>.</summary>
    public FramePacer(IFrameClock clock)
    {
        this.clock = clock;
        last = clock.Now;
    }

    public FramePacer()
        : this(new SystemFrameClock())
    {
    }

    /// <summary>Seconds the last <see cref="Wait"/> spent sleeping and spinning.</summary>
    public double SleptSeconds { get; private set; }

    public double SpunSeconds { get; private set; }

    /// <summary>Seconds before a due time at which the next wait wakes to spin.</summary>
    public double Margin => Math.Clamp(lateness * 2, LeastSpin, MostSpin);

    /// <summary>
    /// Waits until the next frame is due at <paramref name="rate"/> frames per second (0: not at
    /// all) and returns the seconds since the last call returned, the length of the frame just
    /// ended (since the pacer was made, for the first).
    /// </summary>
    public double Wait(int rate)
    {
        var frequency = clock.Frequency;
        var wanted = rate > 0 ? frequency / rate : 0;
        SleptSeconds = SpunSeconds = 0;
        var now = clock.Now;
        if (wanted != period)
        {
            // The first rate, or a new one (the window went to the background or came back), is counted from the last frame.
            period = wanted;
            due = last + wanted;
        }

        if (wanted > 0 && now < due)
        {
            var wake = due - (long)(Margin * frequency);
            if (wake > now)
            {
                clock.Sleep(wake - now);
                var woke = clock.Now;
                var late = (woke - wake) / (double)frequency;
                lateness += (late - lateness) * Weight;
                SleptSeconds = (woke - now) / (double)frequency;
                now = woke;
            }

            var spinning = now;
            while (now < due)
            {
                clock.Spin();
                now = clock.Now;
            }

            SpunSeconds = (now - spinning) / (double)frequency;
        }

        // The next frame is due a period after this one was, unless this one came too late to make up.
        due = now - due > (long)(MostCatchUp * frequency) ? now + wanted : due + wanted;
        var seconds = (now - last) / (double)frequency;
        last = now;
        return seconds;
    }
}

/// <summary>The system's monotonic clock; sleeps by the nanosecond where the system offers it.</summary>
public sealed partial class SystemFrameClock : IFrameClock
{
    private const int SetTimerSlack = 29;

    private bool slackSet;

    public long Now => Stopwatch.GetTimestamp();

    public long Frequency => Stopwatch.Frequency;

    public void Sleep(long ticks)
    {
        if (ticks <= 0)
        {
            return;
        }

        if (OperatingSystem.IsLinux() && !slackSet)
        {
            // Linux lets a sleeping thread wake up to 50 µs late to group wake-ups; the frame wait
            // would spin that away, so its thread asks for none.
            slackSet = true;
            _ = Prctl(SetTimerSlack, 1, 0, 0, 0);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var nanoseconds = (long)(ticks * (1e9 / Stopwatch.Frequency));
            var wait = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };

            // Woken early by a signal, it simply spins the rest.
            _ = NanoSleep(in wait, IntPtr.Zero);
            return;
        }

        // Whole milliseconds elsewhere (the window library sets the system timer to 1 ms there).
        var milliseconds = (int)(ticks * 1000 / Stopwatch.Frequency);
        if (milliseconds > 0)
        {
            Thread.Sleep(milliseconds);
        }
    }

    public void Spin() => Thread.SpinWait(16);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int Prctl(int option, nuint a, nuint b, nuint c, nuint d);

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec wait, IntPtr remaining);
}
