using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace net.Tallowfen.Platform.Services;

/// <summary>
/// Time marks of the start-up's steps, counted from the start of the process, to see where the
/// time before the first frame goes (<c>startup --trace</c> of the benchmarks prints them). Off
/// unless switched on; a mark then costs a timestamp. Process-wide on purpose: a process starts once.
/// </summary>
public static class StartupTrace
{
    private static readonly ConcurrentQueue<(string Step, long Stamp, int Thread)> marks = new();

    public static bool Enabled { get; set; }

    /// <summary>Notes that a step has just ended, on the calling thread.</summary>
    public static void Mark(string step)
    {
        if (Enabled)
        {
            marks.Enqueue((step, Stopwatch.GetTimestamp(), Environment.CurrentManagedThreadId));
        }
    }

    /// <summary>
    /// One line per mark: milliseconds since the process started, the time since the previous
    /// mark of the same thread, the thread and the step.
    /// </summary>
    public static string Report()
    {
        // The process's start is known as a wall time; the marks are timestamps taken since.
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var now = Stopwatch.GetTimestamp();
        var text = new StringBuilder();
        var last = new Dictionary<int, double>();
        foreach (var (step, stamp, thread) in marks)
        {
            var at = sinceStart - Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
            var previous = last.TryGetValue(thread, out var p) ? p : 0;
            last[thread] = at;
            text.Append(CultureInfo.InvariantCulture, $"{at,7:0} ms  +{at - previous,5:0}  thread {thread,-3} {step}\n");
        }

        return text.ToString();
    }
}
