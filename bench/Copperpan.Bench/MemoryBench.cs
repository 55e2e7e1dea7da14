using System.Diagnostics;
using System.Globalization;

namespace Copperpan.Bench;

/// <summary>
/// The window's memory over a long run of the 30-floor building at 60 frames per second: the
/// managed heap, the collections so far and the resident set at the start, every minute and at
/// the end, and their growth per second fitted over samples every few seconds after a warm-up,
/// with what that growth would add over ten minutes. "memory --minutes 10" sets the length
/// (one minute by default); "memory SECONDS" still works.
/// </summary>
public static class MemoryBench
{
    private const int Floors = 30;
    private const double WarmUpSeconds = 10;
    private const double SampleSeconds = 2;
    private const double ReportSeconds = 60;

    public static void Run()
    {
        if (Display.Missing("Memory:"))
        {
            return;
        }

        var seconds = Length(Environment.GetCommandLineArgs());
        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        var heap = new List<double>();
        var resident = new List<double>();
        var next = WarmUpSeconds;
        var nextReport = WarmUpSeconds;
        var collections = 0;
        var total = WarmUpSeconds + seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Memory: the {Floors}-floor building in the window for {seconds:0} s after {WarmUpSeconds:0} s (goal flat over ten minutes)"));
        GameWindow.Run(Floors, uncapped: false, seconds: null, _ =>
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now >= next)
            {
                if (times.Count == 0)
                {
                    collections = Collections();
                }

                times.Add(now);
                heap.Add(GC.GetTotalMemory(forceFullCollection: false));
                resident.Add(Environment.WorkingSet);
                next += SampleSeconds;
            }

            var more = now < total;
            if (now >= nextReport || !more)
            {
                Report(now - WarmUpSeconds, collections);
                nextReport += ReportSeconds;
            }

            return more;
        });

        var heapSlope = Slope(times, heap);
        var residentSlope = Slope(times, resident);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  managed heap {heap[0] / 1e6:0.0} MB to {heap[^1] / 1e6:0.0} MB: {heapSlope / 1e3:0.0} kB/s, {heapSlope * 600 / 1e6:0.0} MB over ten minutes; {Collections() - collections} collections"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  resident set {resident[0] / 1e6:0.0} MB to {resident[^1] / 1e6:0.0} MB: {residentSlope / 1e3:0.0} kB/s, {residentSlope * 600 / 1e6:0.0} MB over ten minutes"));
    }

    /// <summary>The run's length in seconds: "--minutes M", or the seconds right after "memory", else a minute.</summary>
    internal static double Length(string[] args)
    {
        var minutes = Array.FindIndex(args, a => a.Equals("--minutes", StringComparison.OrdinalIgnoreCase));
        if (minutes >= 0 && minutes + 1 < args.Length && double.TryParse(args[minutes + 1], CultureInfo.InvariantCulture, out var m) && m > 0)
        {
            return m * 60;
        }

        var at = Array.FindIndex(args, a => a.Equals("memory", StringComparison.OrdinalIgnoreCase));
        return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
    }

    /// <summary>Collections of any generation so far: every one collects generation 0 too.</summary>
    private static int Collections() => GC.CollectionCount(0);

    private static void Report(double at, int collectionsAtStart)
    {
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {at / 60:0.0} min: heap {GC.GetTotalMemory(forceFullCollection: false) / 1e6:0.00} MB, {Collections() - collectionsAtStart} collections (gen 1 {GC.CollectionCount(1)}, gen 2 {GC.CollectionCount(2)} since the process started), resident set {Environment.WorkingSet / 1e6:0.0} MB, committed {info.TotalCommittedBytes / 1e6:0.0} MB"));
    }

    /// <summary>The least-squares growth per second.</summary>
    private static double Slope(List<double> x, List<double> y)
    {
        var mx = x.Average();
        var my = y.Average();
        var num = 0.0;
        var den = 0.0;
        for (var i = 0; i < x.Count; i++)
        {
            num += (x[i] - mx) * (y[i] - my);
            den += (x[i] - mx) * (x[i] - mx);
        }

        return den > 0 ? num / den : 0;
    }
}
