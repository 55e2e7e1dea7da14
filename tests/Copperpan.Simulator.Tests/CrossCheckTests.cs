using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Simulation;

namespace Copperpan.Simulator.Tests;

/// <summary>
/// The fast model against the real scene: the same player for the same game time reaches the same
/// milestones in the same order at nearly the same times, and the model's rates for the states the
/// real game went through add up to what its restaurant delivered.
/// </summary>
public sealed class CrossCheckTests
{
    public static TheoryData<StrategyKind, double, string?, double> Runs => new()
    {
        // The first game hour, played all along.
        { StrategyKind.Greedy, 3600, null, 0.05 },

        // Sessions with time away, so that the welcome-back payout and the idle player count. A
        // chain left to itself keeps its stages close to each other, where the model's soft
        // minimum costs them a few percent more than the real chain loses.
        { StrategyKind.Tapper, 3 * 3600, "3x30m", 0.08 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void BothEnginesReachTheSameMilestonesInOrderWithTheSameIncome(StrategyKind strategy, double seconds, string? sessions, double income)
    {
        var options = new SimulationOptions
        {
            Configuration = ConfigurationLoader.Shared,
            Strategy = strategy,
            Seconds = seconds,
            Sessions = sessions is null ? null : SessionPlan.Parse(sessions, 1800),
        };
        var fast = new FastEngine(options).Run();
        var exactEngine = new ExactEngine(options);
        var exact = exactEngine.Run();

        Assert.Empty(exactEngine.Problems);
        Assert.True(exact.Milestones.Count >= 10, $"only {exact.Milestones.Count} milestones in the exact run");
        Assert.Equal(Names(exact), Names(fast));
        for (var i = 0; i < exact.Milestones.Count; i++)
        {
            // Compared in time played: a purchase one engine makes just before a session ends
            // the other may make as the next one starts.
            var e = Played(options, exact.Milestones[i].Time);
            var f = Played(options, fast.Milestones[i].Time);

            // Early on a few seconds of trips and frames weigh more than 5 %.
            Assert.True(Math.Abs(f - e) <= 15 + (0.05 * e), $"{exact.Milestones[i].Name}: fast {f:0} s, exact {e:0} s of play");
        }

        // The income: what the model's rates give for the states the real game went through.
        Assert.InRange(exact.ModelEarned!.Value, (1 - income) * exact.Delivered!.Value, (1 + income) * exact.Delivered.Value);
    }

    private static string[] Names(SimulationResult r) => [.. r.Milestones.Select(m => m.Name)];

    private static double Played(SimulationOptions options, double time)
    {
        double played = 0;
        foreach (var (start, end) in options.SessionWindows())
        {
            played += Math.Clamp(time, start, end) - start;
        }

        return played;
    }
}
