using net.Tallowfen.Copperpan.Data;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>One row of the record of a run: the game's state at a moment of game time.</summary>
public sealed record Sample(
    double Time,
    double Cash,
    double IdleCash,
    int Floors,
    int KitchenLevels,
    int ElevatorLevel,
    int RestaurantLevel,
    int Diamonds,
    int Multiplier,
    int BoostSeconds);

/// <summary>A moment of progress: when it came, with the cash and the idle income at that moment.</summary>
public sealed record Milestone(string Name, double Time, double Cash, double IdleCash);

/// <summary>What a run produced.</summary>
public sealed class SimulationResult
{
    public required string Engine { get; init; }

    public required StrategyKind Strategy { get; init; }

    public required double GameSeconds { get; init; }

    public required double WallSeconds { get; init; }

    public required IReadOnlyList<Sample> Samples { get; init; }

    public required IReadOnlyList<Milestone> Milestones { get; init; }

    /// <summary>Cash the restaurant and the welcome-back payouts brought in over the run.</summary>
    public required double Earned { get; init; }

    /// <summary>Cash spent on purchases over the run.</summary>
    public required double Spent { get; init; }

    public required int Purchases { get; init; }

    /// <summary>
    /// Exact engine: what the fast engine's rates give for the states this run went through, from
    /// the first delivery on (the welcome-back payouts left out). Null for the fast engine.
    /// </summary>
    public double? ModelEarned { get; init; }

    /// <summary>Exact engine: cash the restaurant delivered during play (the welcome-back payouts left out).</summary>
    public double? Delivered { get; init; }

    /// <summary>The record at the end.</summary>
    public required Database Final { get; init; }

    /// <summary>Game seconds simulated per second of wall time.</summary>
    public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;
}

/// <summary>
/// Notices the milestones in a record as a run changes it: the first upgrade, each manager, each
/// floor, each barrier opened, the first boost and the last floor. Only what the starting record
/// did not have yet counts.
/// </summary>
public sealed class MilestoneTracker
{
    private readonly Settings.Configuration configuration;
    private readonly List<Milestone> milestones = [];
    private readonly HashSet<string> seen = [];
    private int levels;
    private int floors;
    private int nextBarrier;
    private int reachedBarrier;
    private bool upgraded;
    private bool boosted;

    public MilestoneTracker(Settings.Configuration configuration, Restaurant start)
    {
        this.configuration = configuration;
        levels = Levels(start);
        floors = start.kitchen.Count;
        nextBarrier = start.barrier.nextBarrierFloor;
        reachedBarrier = start.kitchen.Count >= nextBarrier ? nextBarrier : 0;
        boosted = start.boost.boostRemaining > 0 || start.boost.boosts.Count > 0;
        foreach (var name in Managers(start))
        {
            seen.Add(name);
        }
    }

    public IReadOnlyList<Milestone> Milestones => milestones;

    public void Observe(double time, Database database)
    {
        var current = database.CurrentRestaurant;
        void Add(string name) => milestones.Add(new Milestone(name, time, database.cash, current.idleCash));

        var l = Levels(current);
        if (!upgraded && l > levels)
        {
            upgraded = true;
            Add("first upgrade");
        }

        levels = l;
        foreach (var name in Managers(current))
        {
            if (seen.Add(name))
            {
                Add(name);
            }
        }

        while (floors < current.kitchen.Count)
        {
            floors++;
            Add($"floor {floors}");
            if (floors == configuration.kitchen.maxFloor)
            {
                Add("last floor");
            }
        }

        var step = configuration.kitchen.barrierStep;
        while (nextBarrier < current.barrier.nextBarrierFloor)
        {
            Add($"barrier {nextBarrier / step} opened");
            nextBarrier += step;
        }

        // The way up is blocked: the next floor waits for the barrier.
        var next = current.barrier.nextBarrierFloor;
        if (current.kitchen.Count == next && next < configuration.kitchen.maxFloor && next > reachedBarrier)
        {
            reachedBarrier = next;
            Add($"barrier {next / step} reached");
        }

        if (!boosted && (current.boost.boostRemaining > 0 || current.boost.boosts.Count > 0))
        {
            boosted = true;
            Add("first boost");
        }
    }

    private static int Levels(Restaurant r)
    {
        // Levels above the first: a new floor starts at level 1 and is no upgrade.
        var sum = r.elevator.level + r.restaurant.level - 2;
        foreach (var k in r.kitchen)
        {
            sum += k.level - 1;
        }

        return sum;
    }

    private static IEnumerable<string> Managers(Restaurant r)
    {
        foreach (var p in r.profile)
        {
            if (p.assign)
            {
                yield return p.location switch
                {
                    Enums.Location.Kitchen => $"manager of floor {p.kitchenFloor + 1}",
                    Enums.Location.Elevator => "elevator manager",
                    _ => "restaurant manager",
                };
            }
        }
    }

    /// <summary>The state of a record as one sample.</summary>
    public static Sample SampleOf(double time, Database database, Economy economy)
    {
        var r = database.CurrentRestaurant;
        var kitchenLevels = 0;
        foreach (var k in r.kitchen)
        {
            kitchenLevels += k.level;
        }

        return new Sample(time, database.cash, r.idleCash, r.kitchen.Count, kitchenLevels, r.elevator.level, r.restaurant.level,
            database.diamond, economy.TotalEffective(r), r.boost.boostRemaining);
    }
}
