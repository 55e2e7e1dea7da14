using System.Diagnostics;
using System.Globalization;

namespace Copperpan.Bench;

/// <summary>
/// The window's memory over a long run of the 30-floor building at 60 frames per second: the
/// managed heap and the resident set sampled every few seconds, their growth per second fitted
/// over the run after a warm-up, and what that growth would add over ten minutes. "memory
/// SECONDS" sets the length (60 by default; 600 for the full ten minutes).
/// </summary>
public static class MemoryBench
{
    private const int Floors = 30;
    private const double WarmUpSeconds = 10;
    private const double SampleSeconds = 2;

    public static void Run()
    {
        if (Display.Missing("Memory:"))
        {
            return;
        }

        var args = Environment.GetCommandLineArgs();
        var at = Array.FindIndex(args, a => a.Equals("memory", StringComparison.OrdinalIgnoreCase));
        var seconds = at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var s) ? s : 60;

        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        var heap = new List<double>();
        var resident = new List<double>();
        var next = WarmUpSeconds;
        var collections = 0;
        var total = WarmUpSeconds + seconds;
        GameWindow.Run(Floors, uncapped: false, seconds: null, _ =>
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now >= next)
            {
                if (times.Count == 0)
                {
                    collections = GC.CollectionCount(0);
                }

                times.Add(now);
                heap.Add(GC.GetTotalMemory(forceFullCollection: false));
                resident.Add(Environment.WorkingSet);
                next += SampleSeconds;
            }

            return now < total;
        });

        var heapSlope = Slope(times, heap);
        var residentSlope = Slope(times, resident);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Memory: the {Floors}-floor building in the window for {seconds:0} s after {WarmUpSeconds:0} s (goal flat over ten minutes)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  managed heap {heap[0] / 1e6:0.0} MB to {heap[^1] / 1e6:0.0} MB: {heapSlope / 1e3:0.0} kB/s, {heapSlope * 600 / 1e6:0.0} MB over ten minutes; {GC.CollectionCount(0) - collections} collections"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  resident set {resident[0] / 1e6:0.0} MB to {resident[^1] / 1e6:0.0} MB: {residentSlope / 1e3:0.0} kB/s, {residentSlope * 600 / 1e6:0.0} MB over ten minutes"));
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
