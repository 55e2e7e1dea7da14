using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan;

/// <summary>What a purchase is: levels of a location, the next floor (with its manager), or a manager.</summary>
public enum PurchaseKind
{
    Level = 0,
    Floor = 1,
    Manager = 2,
}

/// <summary>
/// One purchase the advisor weighed: what it buys (for a floor's levels or manager, which floor),
/// its price, the idle income per second it adds, and the seconds of idle income still needed to
/// afford it.
/// </summary>
public readonly record struct Purchase(PurchaseKind Kind, Location Location, int Floor, int Steps, double Price, double Gain, double Wait)
{
    /// <summary>Seconds until the purchase has paid for itself: its price over its gain, plus the wait to afford it.</summary>
    public double Payback => (Price / Gain) + Wait;
}

/// <summary>
/// Finds the purchase with the shortest payback among those a player can make now or soon: one
/// and ten more levels of each location, the next floor together with a manager for it (a floor
/// adds idle income only once managed), and a manager for each location that has none. The gain of
/// each is the change of the idle income as <see cref="GameManager.IdleCashCompute"/> computes it,
/// so raising a location that does not limit the income gains nothing and is never advised.
/// </summary>
public static class PurchaseAdvisor
{
    /// <summary>The level steps weighed for each location.</summary>
    public static readonly int[] Steps = [1, 10];

    /// <summary>The best purchase, or null when no purchase adds idle income (or none can be afforded without any).</summary>
    public static Purchase? Best(GameProcessFormulas formulas, BuildingState building)
    {
        Purchase? best = null;
        foreach (var option in Options(formulas, building))
        {
            if (best is not { } b || option.Payback < b.Payback || (option.Payback == b.Payback && option.Price < b.Price))
            {
                best = option;
            }
        }

        return best;
    }

    /// <summary>Every purchase that adds idle income and can be afforded now or from the idle income, in a fixed order.</summary>
    public static List<Purchase> Options(GameProcessFormulas formulas, BuildingState building)
    {
        var options = new List<Purchase>();
        Options(formulas, building, options);
        return options;
    }

    /// <summary>The same into <paramref name="options"/>, which is cleared first (the markers work it out often).</summary>
    public static void Options(GameProcessFormulas formulas, BuildingState building, List<Purchase> options)
    {
        ArgumentNullException.ThrowIfNull(formulas);
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(options);
        options.Clear();
        var rate = formulas.Configuration.general.idleCashRate;
        var kitchens = IncomeBreakdown.KitchenRate(building.Floors);
        var elevator = building.Elevator;
        var restaurant = building.Restaurant;
        var staffed = elevator.Managed && restaurant.Managed;
        var idle = IncomeBreakdown.IdleIncome(kitchens, elevator.Rate, restaurant.Rate, staffed, rate);

        void Weigh(PurchaseKind kind, Location location, int floor, int steps, double price, double newIdle)
        {
            var gain = newIdle - idle;
            if (!(gain > 0) || !(price >= 0))
            {
                return;
            }

            double wait;
            if (price <= building.Cash)
            {
                wait = 0;
            }
            else if (idle > 0)
            {
                wait = (price - building.Cash) / idle;
            }
            else
            {
                // Nothing comes in while away, so "soon" cannot be told.
                return;
            }

            options.Add(new Purchase(kind, location, floor, steps, price, gain, wait));
        }

        // Levels of the floors with managers (an unmanaged floor adds nothing to the idle income).
        for (var i = 0; i < building.Floors.Count; i++)
        {
            var floor = building.Floors[i];
            if (!floor.Managed)
            {
                continue;
            }

            var floorSteps = 0;
            foreach (var step in Steps)
            {
                var steps = StepCount(step, floor.Level, formulas.GetMaxLevel(Location.Kitchen), ref floorSteps);
                if (steps == 0)
                {
                    continue;
                }

                var raised = formulas.GetKitchenProperties(building.KitchenDistance, i, floor.Level + steps, 1f).totalExtraction;
                var price = formulas.GetUpgradePrice(floor.Level, steps, floor.Reduce, Location.Kitchen, i);
                Weigh(PurchaseKind.Level, Location.Kitchen, i, steps, price, IncomeBreakdown.IdleIncome(kitchens - floor.Rate + raised, elevator.Rate, restaurant.Rate, staffed, rate));
            }
        }

        // The elevator's distance is the number of floors, as its controller takes it.
        var shaft = MathF.Max(1f, building.Floors.Count);
        var elevatorSteps = 0;
        foreach (var step in Steps)
        {
            var steps = StepCount(step, elevator.Level, formulas.GetMaxLevel(Location.Elevator), ref elevatorSteps);
            if (steps == 0)
            {
                continue;
            }

            var raised = formulas.GetElevatorProperties(shaft, elevator.Level + steps).transportation;
            var price = formulas.GetUpgradePrice(elevator.Level, steps, elevator.Reduce, Location.Elevator, 0);
            Weigh(PurchaseKind.Level, Location.Elevator, 0, steps, price, IncomeBreakdown.IdleIncome(kitchens, raised, restaurant.Rate, staffed, rate));
        }

        var restaurantSteps = 0;
        foreach (var step in Steps)
        {
            var steps = StepCount(step, restaurant.Level, formulas.GetMaxLevel(Location.Restaurant), ref restaurantSteps);
            if (steps == 0)
            {
                continue;
            }

            var raised = formulas.GetRestaurantProperties(building.RestaurantDistance, restaurant.Level + steps).transportation;
            var price = formulas.GetUpgradePrice(restaurant.Level, steps, restaurant.Reduce, Location.Restaurant, 0);
            Weigh(PurchaseKind.Level, Location.Restaurant, 0, steps, price, IncomeBreakdown.IdleIncome(kitchens, elevator.Rate, raised, staffed, rate));
        }

        // A manager for a location without one; a waiting manager is seated for free, so none is hired there.
        var kitchenManager = building.ManagersWaiting.Contains(Location.Kitchen) ? 0 : formulas.GetManagerPrice(building.KitchenRecruitment, Location.Kitchen);
        for (var i = 0; i < building.Floors.Count; i++)
        {
            var floor = building.Floors[i];
            if (!floor.Managed && kitchenManager > 0)
            {
                Weigh(PurchaseKind.Manager, Location.Kitchen, i, 0, kitchenManager, IncomeBreakdown.IdleIncome(kitchens + floor.Rate, elevator.Rate, restaurant.Rate, staffed, rate));
            }
        }

        if (!elevator.Managed && !building.ManagersWaiting.Contains(Location.Elevator))
        {
            var price = formulas.GetManagerPrice(building.ElevatorRecruitment, Location.Elevator);
            Weigh(PurchaseKind.Manager, Location.Elevator, 0, 0, price, IncomeBreakdown.IdleIncome(kitchens, elevator.Rate, restaurant.Rate, restaurant.Managed, rate));
        }

        if (!restaurant.Managed && !building.ManagersWaiting.Contains(Location.Restaurant))
        {
            var price = formulas.GetManagerPrice(building.RestaurantRecruitment, Location.Restaurant);
            Weigh(PurchaseKind.Manager, Location.Restaurant, 0, 0, price, IncomeBreakdown.IdleIncome(kitchens, elevator.Rate, restaurant.Rate, elevator.Managed, rate));
        }

        // The next floor at level 1, with the manager it needs to add anything. A floor of a building
        // without one has no distance to go by yet.
        if (building.FloorForSale && building.Floors.Count > 0)
        {
            var next = building.Floors.Count;
            var added = formulas.GetKitchenProperties(building.KitchenDistance, next, 1, 1f).totalExtraction;
            Weigh(PurchaseKind.Floor, Location.Kitchen, next, 1, formulas.GetFloorPrice(next) + kitchenManager, IncomeBreakdown.IdleIncome(kitchens + added, elevator.Rate, restaurant.Rate, staffed, rate));
        }
    }

    // The levels a step weighs, as far as the maximum allows; 0 for a step that the maximum cut
    // down to one already weighed.
    private static int StepCount(int step, int level, int maxLevel, ref int last)
    {
        var steps = Math.Min(step, maxLevel - level);
        if (steps <= last)
        {
            return 0;
        }

        last = steps;
        return steps;
    }
}
