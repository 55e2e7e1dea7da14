using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>
/// Where the workers walk and the cabin rides, in the units the scene moves them in. The defaults
/// are the game scene's own measures; the exact engine can check them against the real scene.
/// </summary>
public sealed record Geometry
{
    /// <summary>Canvas units a chef walks between the pile and the stove, each way.</summary>
    public double ChefWalk { get; init; } = FloorViews.ExploitedX - FloorViews.GatheringX;

    /// <summary>Canvas units a waiter walks between the elevator's pile and the hall, each way.</summary>
    public double WaiterWalk { get; init; } = HallViews.GatheringX - HallViews.ExploitedX;

    /// <summary>The workers' scale from the configured walking speed to canvas units per second.</summary>
    public double Movement { get; init; } = 80;

    /// <summary>Scene units from the cabin's resting point up to the stop at floor 0.</summary>
    public double FirstStop { get; init; } = BuildingLayout.FloorHeight / Canvas.UnitsPerSceneUnit;

    /// <summary>Scene units between the stops of two neighbouring floors.</summary>
    public double FloorSpacing { get; init; } = BuildingLayout.FloorHeight / Canvas.UnitsPerSceneUnit;

    /// <summary>Frames a worker loses per trip to its state changes (each takes one frame).</summary>
    public double FramesPerTrip { get; init; } = 4;

    public double FrameTime { get; init; } = 1.0 / 60;

    /// <summary>
    /// How sharply the slowest stage sets the chain's pace. Stages of nearly equal pace lose some of
    /// it to each other (a waiter finds half a pile, the cabin waits for a chef), so the chain runs
    /// at the soft minimum (a^-p + b^-p + c^-p)^(-1/p) of its stages rather than the plain minimum.
    /// </summary>
    public double Sharpness { get; init; } = 8;

    /// <summary>The scene distances the game passes to the property formulas (pile to stove, pile to hall).</summary>
    public float KitchenDistance => (float)(ChefWalk / Canvas.UnitsPerSceneUnit);

    public float HallDistance => (float)(WaiterWalk / Canvas.UnitsPerSceneUnit);
}

/// <summary>
/// The economy of a saved game as rates: what each stage of the production chain moves per second
/// at its levels, what the chain delivers, the idle income the game computes, prices of the next
/// purchases. Pure functions of the configuration, the geometry and the record.
/// </summary>
public sealed class Economy
{
    public Economy(Configuration configuration, Geometry? geometry = null)
    {
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        Formulas = new GameProcessFormulas(configuration);
        Geometry = geometry ?? new Geometry();
    }

    public Configuration Configuration { get; }

    public GameProcessFormulas Formulas { get; }

    public Geometry Geometry { get; }

    private double Overhead => Geometry.FramesPerTrip * Geometry.FrameTime;

    /// <summary>Cash per second the chefs of a floor cook and bring to its pile while they keep working.</summary>
    public double FloorRate(KitchenData floor)
    {
        var p = Formulas.GetKitchenProperties(Geometry.KitchenDistance, floor.floor, floor.level, 1f);
        var walk = Geometry.ChefWalk / (p.walkingSpeed * Geometry.Movement);
        var cook = (float)(p.transporterCapacity / p.workingSpeed);
        return p.transporter * p.transporterCapacity / (cook + (2 * walk) + Overhead);
    }

    /// <summary>Cash per second the waiters carry into the hall while the elevator's pile holds enough.</summary>
    public double RestaurantRate(int level)
    {
        var p = Formulas.GetRestaurantProperties(Geometry.HallDistance, level);
        var walk = Geometry.WaiterWalk / (p.walkingSpeed * Geometry.Movement);
        return p.waiter * p.loadPerWaiter / ((2 * p.loadPerWaiter / p.loadingSpeed) + (2 * walk) + Overhead);
    }

    /// <summary>
    /// What the elevator brings down per second from floors producing <paramref name="production"/>
    /// (per floor, in floor order): all of it when it keeps up, else as much as full cabins filled
    /// from the lowest floors carry.
    /// </summary>
    public double ElevatorRate(int level, ReadOnlySpan<double> production)
    {
        double total = 0;
        foreach (var x in production)
        {
            total += x;
        }

        return Math.Min(total, ElevatorCapacity(level, production));
    }

    /// <summary>
    /// The most the elevator can bring down per second from floors producing <paramref name="production"/>:
    /// full cabins from the lowest floors that keep them full, else full cabins from the top floor.
    /// </summary>
    public double ElevatorCapacity(int level, ReadOnlySpan<double> production)
    {
        if (production.Length == 0)
        {
            return 0;
        }

        var p = Formulas.GetElevatorProperties(production.Length, level);
        double cumulative = 0;
        var full = 0.0;
        for (var k = 0; k < production.Length; k++)
        {
            cumulative += production[k];
            var height = Geometry.FirstStop + (k * Geometry.FloorSpacing);
            var trip = (2 * height / p.movementSpeed) + (2 * p.load / p.loadingSpeed) + Overhead;
            full = p.load / trip;
            if (cumulative >= full)
            {
                break;
            }
        }

        return full;
    }

    /// <summary>The pace of stages in a row, each of the given pace (see <see cref="Geometry.Sharpness"/>).</summary>
    public double SoftMinimum(double a, double b, double c)
    {
        if (a <= 0 || b <= 0 || c <= 0)
        {
            return 0;
        }

        var p = Geometry.Sharpness;
        var m = Math.Min(a, Math.Min(b, c));
        var sum = Math.Pow(m / a, p) + Math.Pow(m / b, p) + Math.Pow(m / c, p);
        return m * Math.Pow(sum, -1 / p);
    }

    /// <summary>The global income multiplier of the record's boosts, as the boost manager computes it.</summary>
    public int TotalEffective(Restaurant current)
    {
        var b = Configuration.boost;
        var sum = 0;
        foreach (var boost in current.boost.boosts)
        {
            if (boost.remaining > 0)
            {
                sum += boost.effective;
            }
        }

        return b.onlineBoostEffective * (sum == 0 ? 1 : sum) * (current.boost.boostRemaining > 0 ? b.boostIncomeEffective : 1);
    }

    /// <summary>
    /// Cash per second the chain credits, before the boosts. <paramref name="tapping"/>: the player
    /// keeps every location without a manager going; otherwise only managed locations work.
    /// </summary>
    public double ChainRate(Restaurant current, bool tapping) => ChainRate(current, tapping, Span<double>.Empty);

    private double ChainRate(Restaurant current, bool tapping, Span<double> scratch)
    {
        if (current.kitchen.Count == 0)
        {
            return 0;
        }

        var seats = Seats.Of(current);
        if (!tapping && (!seats.Elevator || !seats.Restaurant))
        {
            return 0;
        }

        var production = scratch.Length >= current.kitchen.Count ? scratch[..current.kitchen.Count] : new double[current.kitchen.Count];
        for (var i = 0; i < current.kitchen.Count; i++)
        {
            production[i] = tapping || seats.Floor(i) ? FloorRate(current.kitchen[i]) : 0;
        }

        double s = 0;
        foreach (var x in production)
        {
            s += x;
        }

        return SoftMinimum(s, ElevatorCapacity(current.elevator.level, production), RestaurantRate(current.restaurant.level));
    }

    /// <summary>
    /// The idle income per second the game computes: <c>idleCashRate</c> percent of the slowest
    /// stage by the property formulas, counting managed floors, while the elevator and the
    /// restaurant both have managers. <paramref name="elevatorFloors"/>: the floor count the
    /// elevator's properties were last computed with.
    /// </summary>
    public double IdleCash(Restaurant current, int elevatorFloors)
    {
        var seats = Seats.Of(current);
        if (!seats.Elevator || !seats.Restaurant)
        {
            return 0;
        }

        double s = 0;
        for (var i = 0; i < current.kitchen.Count; i++)
        {
            if (seats.Floor(i))
            {
                var k = current.kitchen[i];
                s += Formulas.GetKitchenProperties(Geometry.KitchenDistance, k.floor, k.level, 1f).totalExtraction;
            }
        }

        var e = Formulas.GetElevatorProperties(Math.Max(1, elevatorFloors), current.elevator.level).transportation;
        var r = Formulas.GetRestaurantProperties(Geometry.HallDistance, current.restaurant.level).transportation;
        var b = Math.Min(s, Math.Min(e, r));
        return GameProcessNumbers.RoundEven(b / 100.0 * Configuration.general.idleCashRate);
    }

    /// <summary>What the player is paid for <paramref name="away"/> seconds away, as the welcome-back dialog computes it; 0 when it would not open.</summary>
    public double OfflineEarnings(Restaurant current, int away)
    {
        var g = Configuration.general;
        var b = Configuration.boost;
        return UI.OfflinePopup.Earned(current, g.minOfflineTime, g.maxOfflineTime, b.offlineBoostEffective, b.boostIncomeEffective, away) ?? 0;
    }

    /// <summary>The price of a purchase in the record's present state.</summary>
    public double Price(Restaurant current, Purchase purchase) => purchase.Kind switch
    {
        PurchaseKind.Floor => Formulas.GetFloorPrice(current.kitchen.Count),
        PurchaseKind.BarrierFee => Formulas.GetFloorPrice(current.kitchen.Count) / Configuration.kitchen.unlockBarrierFactor,
        PurchaseKind.Manager => Formulas.GetManagerPrice(Hires(current, purchase.Location), purchase.Location),
        PurchaseKind.Upgrade => Formulas.GetUpgradePrice(Level(current, purchase), 1, 0, purchase.Location, purchase.Floor),
        _ => 0,
    };

    public static int Level(Restaurant current, Purchase purchase) => purchase.Location switch
    {
        Location.Kitchen => current.kitchen[purchase.Floor].level,
        Location.Elevator => current.elevator.level,
        _ => current.restaurant.level,
    };

    public static int Hires(Restaurant current, Location location) => location switch
    {
        Location.Kitchen => current.kitchenRecruitment,
        Location.Elevator => current.elevatorRecruitment,
        _ => current.restaurantRecruitment,
    };
}

/// <summary>Which locations of a restaurant have a manager seated.</summary>
public readonly struct Seats
{
    private readonly HashSet<int>? floors;

    private Seats(HashSet<int> floors, bool elevator, bool restaurant)
    {
        this.floors = floors;
        Elevator = elevator;
        Restaurant = restaurant;
    }

    public bool Elevator { get; }

    public bool Restaurant { get; }

    public bool Floor(int floor) => floors?.Contains(floor) == true;

    public static Seats Of(Restaurant current)
    {
        var floors = new HashSet<int>();
        bool elevator = false, restaurant = false;
        foreach (var p in current.profile)
        {
            if (!p.assign)
            {
                continue;
            }

            switch (p.location)
            {
                case Location.Kitchen:
                    floors.Add(p.kitchenFloor);
                    break;
                case Location.Elevator:
                    elevator = true;
                    break;
                default:
                    restaurant = true;
                    break;
            }
        }

        return new Seats(floors, elevator, restaurant);
    }

    /// <summary>Every location that exists has its manager: the building runs on its own.</summary>
    public bool RunsUnattended(Restaurant current)
    {
        if (!Elevator || !Restaurant || current.kitchen.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < current.kitchen.Count; i++)
        {
            if (!Floor(i))
            {
                return false;
            }
        }

        return true;
    }
}
