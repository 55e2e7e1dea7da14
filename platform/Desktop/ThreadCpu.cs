using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform.Desktop;

/// <summary>The CPU time the calling thread has used, where the system tells it (Linux); waits do not count.</summary>
public static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    public static bool Available { get; } = OperatingSystem.IsLinux();

    /// <summary>Seconds of CPU this thread has used, or 0 where that is not known.</summary>
    public static double Seconds()
    {
        if (!Available)
        {
            return 0;
        }

        return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds + (t.Nanoseconds * 1e-9) : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
