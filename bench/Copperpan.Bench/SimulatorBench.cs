/*
 * Times the two simulation engines on one loaded configuration and prints game seconds per wall
 * second for each run. Run warms both engines up, then puts three strategies through the fast
 * engine and one greedy hour through the exact one; Options builds the input of each run and Print
 * writes its line.
 */
using System.Globalization;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Simulation;

namespace Copperpan.Bench;

/// <summary>
/// The balancing simulator's two engines: game seconds simulated per wall second. Measures and
/// prints; the goal of the fast engine is shown beside its result.
/// </summary>
public static class SimulatorBench
{
    private const double FastGoal = 1_000_000;

    public static void Run()
    {
        var configuration = ConfigurationLoader.Load();
        Console.WriteLine("Simulator");

        // Warm up both engines once, so that the figures leave out the compiler.
        new FastEngine(Options(configuration, 3600, null)).Run();
        new ExactEngine(Options(configuration, 60, null)).Run();

        foreach (var (strategy, hours, sessions) in new[] { (StrategyKind.Greedy, 8 * 7 * 24.0, "336x20m"), (StrategyKind.Idle, 8 * 7 * 24.0, "112x15m"), (StrategyKind.Tapper, 24.0, (string?)null) })
        {
            var o = Options(configuration, hours * 3600, sessions) with { Strategy = strategy };
            var r = new FastEngine(o).Run();
            Print($"fast, {strategy.ToString().ToLowerInvariant()}, {Report.Duration(o.Seconds)}", r, FastGoal);
        }

        // Options leaves the strategy at Greedy, which the printed label relies on.
        var exact = new ExactEngine(Options(configuration, 3600, null)).Run();
        Print("exact, greedy, first hour", exact, null);
    }

    /// <summary>
    /// A session text is count, 'x', length; the count must be an integer, or parsing throws. The
    /// pause handed to SessionPlan.Parse is the time per session less its length: 336x20m over 1344
    /// hours gives 4,838,400 / 336 = 14,400 s, less 1,200 s, so 13,200 s. Null leaves the run
    /// without a session plan.
    /// </summary>
    private static SimulationOptions Options(Configuration configuration, double seconds, string? sessions) => new()
    {
        Configuration = configuration,
        Strategy = StrategyKind.Greedy,
        Seconds = seconds,
        Sessions = sessions is null ? null : SessionPlan.Parse(sessions, (seconds / int.Parse(sessions[..sessions.IndexOf('x')], CultureInfo.InvariantCulture)) - SessionPlan.ParseDuration(sessions[(sessions.IndexOf('x') + 1)..])),
    };

    private static void Print(string what, SimulationResult r, double? goal)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"  {what,-32} {r.Speed,14:N0} game s per s ({r.WallSeconds:0.000} s, {r.Purchases} purchases)");
        // A null goal, as the exact engine has, prints the result alone.
        Console.WriteLine(goal is { } g ? string.Create(CultureInfo.InvariantCulture, $"{line}   goal >= {g:N0}") : line);
    }
}
