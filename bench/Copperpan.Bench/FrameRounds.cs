using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Platform.Desktop;

namespace Copperpan.Bench;

/// <summary>
/// Splits a frame loop into a warm-up by time and then rounds of a fixed length, and records
/// for each round the process's CPU (every thread, the OpenGL ones included), the frame rate,
/// the main thread's time in the renderer, the bytes it allocated per frame and how evenly the
/// frames came. Call <see cref="Frame"/> once per shown frame from the loop's own thread.
/// </summary>
internal sealed class FrameRounds(double warmUpSeconds, int rounds, double roundSeconds)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<Round> done = new(rounds);
    private readonly double[] lengths = new double[4096];
    private Mark? start;
    private long frames;
    private double previous = double.NaN;
    private int lengthCount;

    public IReadOnlyList<Round> Done => done;

    /// <summary>Records one frame; false once every round is measured.</summary>
    /// <param name="renderSeconds">The loop's total seconds in the renderer so far.</param>
    /// <param name="renderBytes">The loop's total bytes allocated in the renderer so far.</param>
    /// <param name="renderCpuSeconds">The loop's total CPU seconds in the renderer so far.</param>
    /// <param name="sendCpuSeconds">Of those, the seconds spent handing the quads to OpenGL.</param>
    public bool Frame(double renderSeconds, long renderBytes = 0, double renderCpuSeconds = 0, double sendCpuSeconds = 0)
    {
        frames++;
        var now = clock.Elapsed.TotalSeconds;
        if (start is not null && lengthCount < lengths.Length)
        {
            lengths[lengthCount++] = now - previous;
        }

        previous = now;
        if (start is not { } from)
        {
            if (now >= warmUpSeconds)
            {
                start = Mark.Take(now, frames, renderSeconds, renderBytes, renderCpuSeconds, sendCpuSeconds);
            }

            return true;
        }

        if (now - from.Wall >= roundSeconds)
        {
            var to = Mark.Take(now, frames, renderSeconds, renderBytes, renderCpuSeconds, sendCpuSeconds);
            Array.Sort(lengths, 0, lengthCount);
            var fast = lengthCount > 0 ? lengths[lengthCount / 100] * 1000 : double.NaN;
            var slow = lengthCount > 0 ? lengths[lengthCount - 1 - (lengthCount / 100)] * 1000 : double.NaN;
            done.Add(Round.Between(from, to) with { FastFrameMs = fast, SlowFrameMs = slow });
            lengthCount = 0;
            start = to;
        }

        return done.Count < rounds;
    }

    internal readonly record struct Mark(double Wall, double Cpu, double MainCpu, long Bytes, long Frames, double Render, long RenderBytes, double RenderCpu, double SendCpu)
    {
        public static Mark Take(double wall, long frames, double render, long renderBytes, double renderCpu, double sendCpu)
        {
            // The CPU read allocates; the byte counter is read after it, so that lands outside the round.
            var cpu = ProcessCpu.Seconds();
            return new Mark(wall, cpu, ThreadCpu.Seconds(), GC.GetAllocatedBytesForCurrentThread(), frames, render, renderBytes, renderCpu, sendCpu);
        }
    }

    /// <summary>One round: CPU cores used by the process and by the loop's own thread, frames per second, the renderer's wall and CPU milliseconds per frame (and of those the CPU handing quads to OpenGL), bytes per frame.</summary>
    public readonly record struct Round(double Seconds, double Cores, double MainCores, double Fps, double RenderMs, double BytesPerFrame, double RenderBytesPerFrame, double RenderCpuMs, double SendCpuMs)
    {
        /// <summary>The 1st and the 99th percentile of the round's frame lengths, in milliseconds: how steady the frame rate is.</summary>
        public double FastFrameMs { get; init; }

        public double SlowFrameMs { get; init; }

        internal static Round Between(Mark a, Mark b)
        {
            var seconds = b.Wall - a.Wall;
            var n = Math.Max(1, b.Frames - a.Frames);

            // The end mark's CPU read ran inside this round, so its allocation is taken off.
            return new Round(
                seconds,
                (b.Cpu - a.Cpu) / seconds,
                (b.MainCpu - a.MainCpu) / seconds,
                n / seconds,
                (b.Render - a.Render) * 1000 / n,
                Math.Max(0, b.Bytes - a.Bytes - ProcessCpu.BytesPerRead) / (double)n,
                (b.RenderBytes - a.RenderBytes) / (double)n,
                (b.RenderCpu - a.RenderCpu) * 1000 / n,
                (b.SendCpu - a.SendCpu) * 1000 / n);
        }
    }
}

/// <summary>The CPU time of this process from /proc: user and system time of all its threads.</summary>
internal static class ProcessCpu
{
    /// <summary>/proc counts in USER_HZ, which Linux fixes at 100 on every architecture it exposes to user space.</summary>
    private const double TicksPerSecond = 100;

    /// <summary>What one <see cref="Seconds"/> call allocates, measured once.</summary>
    public static readonly long BytesPerRead = MeasureRead();

    public static bool Available => File.Exists("/proc/self/stat");

    public static double Seconds()
    {
        if (!Available)
        {
            return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        }

        // Fields after the command name, which is in parentheses and may hold spaces: utime and stime are the 12th and 13th.
        var text = File.ReadAllText("/proc/self/stat");
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    private static long MeasureRead()
    {
        Seconds();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Seconds();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>Median and spread of a few rounds, as the benchmarks print them.</summary>
internal static class Spread
{
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>"median (min–max)" in a format.</summary>
    public static string Of(IEnumerable<double> values, string format)
    {
        var v = values.ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{Median(v).ToString(format, CultureInfo.InvariantCulture)} ({v.Min().ToString(format, CultureInfo.InvariantCulture)}–{v.Max().ToString(format, CultureInfo.InvariantCulture)})");
    }
}

/// <summary>Whether the window benchmarks can open a window here.</summary>
internal static class Display
{
    /// <summary>True, after saying so under <paramref name="what"/>, when there is no display to open a window on.</summary>
    public static bool Missing(string what)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        Console.WriteLine($"{what} skipped, no display (run it under xvfb-run)");
        return true;
    }
}
