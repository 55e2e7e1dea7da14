using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace net.Tallowfen.Platform.Services;

/// <summary>
/// Time marks of the start-up's steps, counted from the start of the process, to see where the
/// time before the first frame goes (<c>startup --trace</c> of the benchmarks prints them). Off
/// unless switched on; a mark then costs a timestamp. Process-wide on purpose: a process starts once.
/// </summary>
public static class StartupTrace
{
    private static readonly ConcurrentQueue<(string Step, long Stamp, int Thread, TimeSpan Jit, long Methods)> marks = new();

    public static bool Enabled { get; set; }

    /// <summary>Notes that a step has just ended, on the calling thread.</summary>
    public static void Mark(string step)
    {
        if (Enabled)
        {
            marks.Enqueue((step, Stopwatch.GetTimestamp(), Environment.CurrentManagedThreadId, JitInfo.GetCompilationTime(currentThread: true), JitInfo.GetCompiledMethodCount(currentThread: true)));
        }
    }

    /// <summary>
    /// One line per mark: milliseconds since the process started, the time since the previous
    /// mark of the same thread and how much of it the thread spent compiling (time and methods), the thread and the step.
    /// </summary>
    public static string Report()
    {
        // The process's start is known as a wall time; the marks are timestamps taken since.
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var now = Stopwatch.GetTimestamp();
        var text = new StringBuilder();
        var last = new Dictionary<int, (double At, TimeSpan Jit, long Methods)>();
        foreach (var (step, stamp, thread, jit, methods) in marks)
        {
            var at = sinceStart - Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
            var (previous, previousJit, previousMethods) = last.TryGetValue(thread, out var p) ? p : (0, TimeSpan.Zero, 0);
            last[thread] = (at, jit, methods);
            var compiling = (jit - previousJit).TotalMilliseconds;
            text.Append(CultureInfo.InvariantCulture, $"{at,7:0} ms  +{at - previous,5:0} (jit {compiling,3:0}, {methods - previousMethods,4} methods)  thread {thread,-3} {step}\n");
        }

        return text.ToString();
    }
}
