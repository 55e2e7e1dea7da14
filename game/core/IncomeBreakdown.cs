using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan;

/// <summary>
/// The three rates the idle income is made of, as <see cref="GameManager.IdleCashCompute"/> takes
/// them: all floors with a manager together, the elevator and the restaurant (cash per second).
/// The least of them limits the income; raising it lifts the income until the next one limits.
/// </summary>
public readonly record struct IncomeBreakdown
{
    /// <summary>The sum of the managed floors' rates.</summary>
    public double Kitchens { get; init; }

    public double Elevator { get; init; }

    public double Restaurant { get; init; }

    /// <summary>Both the elevator and the restaurant have a manager; without them there is no idle income.</summary>
    public bool Staffed { get; init; }

    /// <summary>The idle income per second.</summary>
    public double Idle { get; init; }

    /// <summary>The location whose rate is the least (the first in chain order on a tie); null when not staffed.</summary>
    public Location? Limiting { get; init; }

    /// <summary>The location that limits next, once the limiting one has caught up with it.</summary>
    public Location? NextLimit { get; init; }

    /// <summary>How much the idle income rises when the limiting rate is raised up to the next least one.</summary>
    public double Lift { get; init; }

    /// <summary>The rate of one location: the kitchens together, the elevator or the restaurant.</summary>
    public double RateOf(Location location) => location switch
    {
        Location.Kitchen => Kitchens,
        Location.Elevator => Elevator,
        _ => Restaurant,
    };

    /// <summary>
    /// The idle income of a chain whose slowest stage moves <paramref name="slowest"/> per second:
    /// the share <paramref name="idleCashRate"/> (percent) of it, rounded to even.
    /// </summary>
    public static double IdleIncome(double slowest, int idleCashRate) => GameProcessNumbers.RoundEven(slowest / 100.0 * idleCashRate);

    /// <summary>The idle income of three rates, 0 unless the elevator and the restaurant are staffed.</summary>
    public static double IdleIncome(double kitchens, double elevator, double restaurant, bool staffed, int idleCashRate) =>
        staffed ? IdleIncome(Math.Min(kitchens, Math.Min(elevator, restaurant)), idleCashRate) : 0;

    /// <summary>The sum of the managed floors' rates, in floor order.</summary>
    public static double KitchenRate(IReadOnlyList<StageState> floors)
    {
        // By index: a foreach over the interface would box the list's enumerator at every call.
        double sum = 0;
        for (var i = 0; i < floors.Count; i++)
        {
            var floor = floors[i];
            if (floor.Managed)
            {
                sum += floor.Rate;
            }
        }

        return sum;
    }

    public static IncomeBreakdown Of(BuildingState building, int idleCashRate)
    {
        ArgumentNullException.ThrowIfNull(building);
        var kitchens = KitchenRate(building.Floors);
        var elevator = building.Elevator.Rate;
        var restaurant = building.Restaurant.Rate;
        var staffed = building.Elevator.Managed && building.Restaurant.Managed;
        var idle = IdleIncome(kitchens, elevator, restaurant, staffed, idleCashRate);
        if (!staffed)
        {
            return new IncomeBreakdown { Kitchens = kitchens, Elevator = elevator, Restaurant = restaurant, Idle = idle };
        }

        // Chain order decides a tie, so the earliest of equal stages is the one named.
        Span<Location> order = [Location.Kitchen, Location.Elevator, Location.Restaurant];
        Span<double> rates = [kitchens, elevator, restaurant];
        var least = 0;
        for (var i = 1; i < 3; i++)
        {
            if (rates[i] < rates[least])
            {
                least = i;
            }
        }

        var next = -1;
        for (var i = 0; i < 3; i++)
        {
            if (i != least && (next < 0 || rates[i] < rates[next]))
            {
                next = i;
            }
        }

        return new IncomeBreakdown
        {
            Kitchens = kitchens,
            Elevator = elevator,
            Restaurant = restaurant,
            Staffed = true,
            Idle = idle,
            Limiting = order[least],
            NextLimit = order[next],
            Lift = IdleIncome(rates[next], idleCashRate) - idle,
        };
    }
}
