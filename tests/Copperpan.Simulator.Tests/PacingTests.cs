/*
 * Runs the fast model on the shared configuration and holds the times of its milestones against
 * limits in game seconds. Each test gets a fresh run from the helper at the end, picks milestones
 * by name or idle income, and compares their times. No state passes between the tests, so their
 * order does not matter.
 */
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Simulation;

namespace Copperpan.Simulator.Tests;

/// <summary>
/// The pacing the shipped balance aims for (the balance README gives the reasons), checked with
/// the fast model, so that a change of the numbers that breaks it is seen at once.
/// </summary>
public sealed class PacingTests
{
    private const double Minute = 60;
    private const double Day = 86400;

    /// <summary>
    /// Each limit is an upper bound in seconds, so 3 * Minute allows 180. The names must match the
    /// engine's milestone names exactly, or the lookup finds nothing and the case fails.
    /// </summary>
    public static TheoryData<StrategyKind, string, double> FirstHour => new()
    {
        { StrategyKind.Greedy, "first upgrade", 30 },
        { StrategyKind.Greedy, "manager of floor 1", 3 * Minute },
        { StrategyKind.Greedy, "restaurant manager", 5 * Minute },
        { StrategyKind.Greedy, "floor 2", 5 * Minute },
        { StrategyKind.Greedy, "barrier 1 reached", 20 * Minute },
        { StrategyKind.Tapper, "first upgrade", 30 },
        { StrategyKind.Tapper, "barrier 1 reached", 20 * Minute },
        { StrategyKind.Tapper, "barrier 1 opened", 25 * Minute },
        { StrategyKind.Idle, "manager of floor 1", 3 * Minute },
        { StrategyKind.Idle, "restaurant manager", 5 * Minute },
        { StrategyKind.Idle, "floor 2", 6 * Minute },
    };

    [Theory]
    [MemberData(nameof(FirstHour))]
    public void TheFirstSessionReachesItsMilestonesInTime(StrategyKind strategy, string milestone, double within)
    {
        var run = Run(strategy, 3600, null);

        // Fails if the milestone is missing or recorded twice, not just when it is late.
        var m = Assert.Single(run.Milestones, m => m.Name == milestone);
        Assert.True(m.Time <= within, $"{milestone} at {Report.Duration(m.Time)}, aimed for {Report.Duration(within)}");
    }

    [Fact]
    public void TheIdleIncomeStartsWithinFiveMinutes()
    {
        foreach (var strategy in Enum.GetValues<StrategyKind>())
        {
            // Idle income is seen only at milestones, so this time may lie after its real start.
            // Without such a milestone, First throws and the test fails.
            var first = Run(strategy, 3600, null).Milestones.First(m => m.IdleCash > 0);
            Assert.True(first.Time <= 5 * Minute, $"{strategy}: idle income from {Report.Duration(first.Time)}");
        }
    }

    [Fact]
    public void TheLastFloorTakesWeeksOfRegularPlayNotDays()
    {
        // Twenty minutes every four hours, for twelve weeks.
        var run = Run(StrategyKind.Greedy, 84 * Day, SessionPlan.Parse("504x20m", SessionPlan.ParseDuration("3h40m")));

        var last = Assert.Single(run.Milestones, m => m.Name == "last floor");
        // Time includes the hours away: 504 sessions of 20 minutes plus 3h40m fill 504 * 4 h = 84
        // days.
        Assert.InRange(last.Time, 21 * Day, 84 * Day);

        // And no floor of the first ten waits for more than a day.
        var floors = run.Milestones.Where(m => m.Name.StartsWith("floor ", StringComparison.Ordinal)).Select(m => m.Time).ToArray();
        // Compares nine neighbouring pairs, so fewer than ten matching milestones end in an index
        // exception.
        for (var i = 1; i < 10; i++)
        {
            Assert.True(floors[i] - floors[i - 1] <= Day, $"floor {i + 1} came {Report.Duration(floors[i] - floors[i - 1])} after floor {i}");
        }
    }

    private static SimulationResult Run(StrategyKind strategy, double seconds, SessionPlan? sessions) => new FastEngine(new SimulationOptions
    {
        Configuration = ConfigurationLoader.Shared,
        Strategy = strategy,
        Seconds = seconds,
        Sessions = sessions,
    }).Run();
}
