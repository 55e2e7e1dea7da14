using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan.Simulation;

public enum PurchaseKind
{
    /// <summary>The next floor, at the barrier's purchase panel.</summary>
    Floor,

    /// <summary>One level of a location.</summary>
    Upgrade,

    /// <summary>A manager for a location that has none.</summary>
    Manager,

    /// <summary>The fee that starts a barrier's opening process.</summary>
    BarrierFee,
}

/// <summary>Something the player buys; <see cref="Floor"/> names the floor of a kitchen upgrade or manager.</summary>
public readonly record struct Purchase(PurchaseKind Kind, Location Location = Location.Kitchen, int Floor = 0)
{
    public override string ToString() => Kind switch
    {
        PurchaseKind.Floor => "floor",
        PurchaseKind.BarrierFee => "barrier fee",
        PurchaseKind.Manager => Location == Location.Kitchen ? $"manager of floor {Floor + 1}" : $"{Name(Location)} manager",
        _ => Location == Location.Kitchen ? $"level of floor {Floor + 1}" : $"{Name(Location)} level",
    };

    private static string Name(Location location) => location == Location.Elevator ? "elevator" : "restaurant";
}

/// <summary>The scripted players the simulator knows.</summary>
public enum StrategyKind
{
    /// <summary>Buys only what keeps the building running unattended: managers, floors, barriers, and transport when it holds the floors back.</summary>
    Idle,

    /// <summary>Plays every session actively and always buys the purchase that pays back soonest.</summary>
    Greedy,

    /// <summary>Plays like the greedy player for the first minutes of the game, then idles.</summary>
    Tapper,
}

/// <summary>
/// A scripted player's decisions, the same for both engines: whether it is playing actively
/// (tapping what stands still, watching videos) and what it buys next. Both depend only on the
/// saved record and the game time, so two engines in the same state decide the same.
/// </summary>
public sealed class Strategy
{
    /// <summary>How long the tapper plays actively before it idles.</summary>
    public const double DefaultTapperSeconds = 10 * 60;

    // A payback search adds at most this many levels of the stages that hold a purchase back.
    private const int BundleLimit = 60;

    private readonly Economy economy;

    public Strategy(StrategyKind kind, Economy economy, double tapperSeconds = DefaultTapperSeconds)
    {
        Kind = kind;
        this.economy = economy;
        TapperSeconds = tapperSeconds;
    }

    public StrategyKind Kind { get; }

    public double TapperSeconds { get; }

    public static StrategyKind Parse(string name) => name.ToLowerInvariant() switch
    {
        "idle" => StrategyKind.Idle,
        "greedy" => StrategyKind.Greedy,
        "tapper" => StrategyKind.Tapper,
        _ => throw new ArgumentException($"Unknown strategy '{name}': use idle, greedy or tapper."),
    };

    /// <summary>
    /// True while the player plays actively at <paramref name="time"/> seconds of game time: taps
    /// every location without a manager and watches videos. Every player taps until the building
    /// can run on its own, since nothing earns before.
    /// </summary>
    public bool IsActive(Restaurant current, double time)
    {
        var seats = Seats.Of(current);
        var started = current.kitchen.Count > 0 && seats.Floor(0) && seats.Elevator && seats.Restaurant;
        return Kind switch
        {
            StrategyKind.Greedy => true,
            StrategyKind.Tapper => time < TapperSeconds || !started,
            _ => !started,
        };
    }

    /// <summary>Whether the player watches videos now: the active ones do (for the boost, the barrier and the double welcome-back payout).</summary>
    public bool WatchesVideos(Restaurant current, double time) => Kind != StrategyKind.Idle && IsActive(current, time) && (Kind == StrategyKind.Greedy || time < TapperSeconds);

    /// <summary>What the player buys next, or null when there is nothing it wants (it waits).</summary>
    public Purchase? Next(Restaurant current, double time)
    {
        if (current.kitchen.Count == 0)
        {
            return new Purchase(PurchaseKind.Floor);
        }

        var greedy = Kind == StrategyKind.Greedy || (Kind == StrategyKind.Tapper && time < TapperSeconds);
        return greedy ? Shortest(current) : MissingManager(current) ?? Unattended(current);
    }

    /// <summary>The cheapest manager of a location that has none, or null.</summary>
    public Purchase? MissingManager(Restaurant current)
    {
        var seats = Seats.Of(current);
        Purchase? manager = null;
        var managerPrice = double.MaxValue;
        void Consider(Purchase p)
        {
            var price = economy.Price(current, p);
            if (price < managerPrice)
            {
                managerPrice = price;
                manager = p;
            }
        }

        for (var i = 0; i < current.kitchen.Count; i++)
        {
            if (!seats.Floor(i))
            {
                Consider(new Purchase(PurchaseKind.Manager, Location.Kitchen, i));
            }
        }

        if (!seats.Elevator)
        {
            Consider(new Purchase(PurchaseKind.Manager, Location.Elevator));
        }

        if (!seats.Restaurant)
        {
            Consider(new Purchase(PurchaseKind.Manager, Location.Restaurant));
        }

        return manager;
    }

    /// <summary>The next step of the building: a floor or the barrier before it; null when the building is complete or a barrier is opening.</summary>
    public Purchase? Expansion(Restaurant current)
    {
        var c = economy.Configuration;
        var floors = current.kitchen.Count;
        if (floors >= c.kitchen.maxFloor)
        {
            return null;
        }

        var barrier = current.barrier;
        if (floors != barrier.nextBarrierFloor || barrier.state == BarrierData.BarrierState.Unlocked)
        {
            return barrier.state == BarrierData.BarrierState.Unlocked ? null : new Purchase(PurchaseKind.Floor);
        }

        return barrier.state == BarrierData.BarrierState.Locked ? new Purchase(PurchaseKind.BarrierFee) : null;
    }

    // The idle player: the transport stage that holds the floors back, else the next floor.
    private Purchase? Unattended(Restaurant current)
    {
        var production = Production(current);
        double s = 0;
        foreach (var x in production)
        {
            s += x;
        }

        var e = economy.ElevatorRate(current.elevator.level, production);
        var r = economy.RestaurantRate(current.restaurant.level);
        var c = economy.Configuration;
        if (Math.Min(e, r) < s)
        {
            if (e <= r && current.elevator.level < c.elevator.maxLevel)
            {
                return new Purchase(PurchaseKind.Upgrade, Location.Elevator);
            }

            if (current.restaurant.level < c.restaurant.maxLevel)
            {
                return new Purchase(PurchaseKind.Upgrade, Location.Restaurant);
            }
        }

        return Expansion(current);
    }

    // The greedy player: the purchase with the shortest payback, price over the income it adds
    // while it plays, where a purchase that another stage holds back counts with the levels that
    // stage needs. A manager is worth the whole chain's income: without it the chain stops as
    // soon as the player does.
    private Purchase? Shortest(Restaurant current)
    {
        var c = economy.Configuration;
        var before = economy.ChainRate(current, tapping: true);
        Purchase? best = null;
        var bestPayback = double.MaxValue;
        if (MissingManager(current) is { } manager && before > 0)
        {
            best = manager;
            bestPayback = economy.Price(current, manager) / before;
        }

        void Try(Purchase p)
        {
            var payback = Payback(current, p, before);
            if (payback < bestPayback)
            {
                bestPayback = payback;
                best = p;
            }
        }

        for (var i = 0; i < current.kitchen.Count; i++)
        {
            if (current.kitchen[i].level < c.kitchen.maxLevel)
            {
                Try(new Purchase(PurchaseKind.Upgrade, Location.Kitchen, i));
            }
        }

        if (current.elevator.level < c.elevator.maxLevel)
        {
            Try(new Purchase(PurchaseKind.Upgrade, Location.Elevator));
        }

        if (current.restaurant.level < c.restaurant.maxLevel)
        {
            Try(new Purchase(PurchaseKind.Upgrade, Location.Restaurant));
        }

        if (Expansion(current) is { } expansion)
        {
            Try(expansion);
        }

        return best ?? MissingManager(current) ?? Expansion(current);
    }

    private double Payback(Restaurant current, Purchase first, double before)
    {
        var trial = Trial.Of(current, economy.Configuration);
        var price = trial.Apply(economy, first);
        var after = economy.ChainRate(trial.Current, tapping: true);
        for (var n = 0; n < BundleLimit && after <= before; n++)
        {
            // Held back: add a level of the stage that limits the chain now.
            if (trial.Limiting(economy) is not { } next)
            {
                break;
            }

            price += trial.Apply(economy, next);
            after = economy.ChainRate(trial.Current, tapping: true);
        }

        return after > before ? price / (after - before) : double.MaxValue;
    }

    private double[] Production(Restaurant current)
    {
        var seats = Seats.Of(current);
        var production = new double[current.kitchen.Count];
        for (var i = 0; i < production.Length; i++)
        {
            production[i] = seats.Floor(i) ? economy.FloorRate(current.kitchen[i]) : 0;
        }

        return production;
    }

    /// <summary>A copy of the parts of a record a purchase changes, to try purchases on.</summary>
    private sealed class Trial
    {
        private Trial(Restaurant current) => Current = current;

        public Restaurant Current { get; }

        public static Trial Of(Restaurant source, Settings.Configuration configuration)
        {
            var copy = new Restaurant(configuration)
            {
                elevator = new ElevatorData { level = source.elevator.level },
                restaurant = new RestaurantData { level = source.restaurant.level },
                barrier = new BarrierData { state = source.barrier.state, nextBarrierFloor = source.barrier.nextBarrierFloor },
                kitchenRecruitment = source.kitchenRecruitment,
                elevatorRecruitment = source.elevatorRecruitment,
                restaurantRecruitment = source.restaurantRecruitment,
            };
            foreach (var k in source.kitchen)
            {
                copy.kitchen.Add(new KitchenData(k.level, k.floor));
            }

            foreach (var p in source.profile)
            {
                if (p.assign)
                {
                    copy.profile.Add(new ManagerProfile { assign = true, location = p.location, kitchenFloor = p.kitchenFloor });
                }
            }

            return new Trial(copy);
        }

        /// <summary>Makes the purchase on the copy; returns what it cost.</summary>
        public double Apply(Economy economy, Purchase p)
        {
            var price = economy.Price(Current, p);
            switch (p.Kind)
            {
                case PurchaseKind.BarrierFee:
                    Current.barrier.nextBarrierFloor += economy.Configuration.kitchen.barrierStep;
                    price += Apply(economy, new Purchase(PurchaseKind.Floor));
                    break;
                case PurchaseKind.Floor:
                    Current.kitchen.Add(new KitchenData(1, Current.kitchen.Count));
                    break;
                case PurchaseKind.Manager:
                    Current.profile.Add(new ManagerProfile { assign = true, location = p.Location, kitchenFloor = p.Floor });
                    SimulatedGame.CountHire(Current, p.Location);
                    break;
                default:
                    SimulatedGame.Raise(Current, p);
                    break;
            }

            return price;
        }

        /// <summary>One level of the stage that limits the chain: the elevator, the restaurant, or the floor whose level adds most per cash.</summary>
        public Purchase? Limiting(Economy economy)
        {
            var c = economy.Configuration;
            var production = new double[Current.kitchen.Count];
            double s = 0;
            for (var i = 0; i < production.Length; i++)
            {
                production[i] = economy.FloorRate(Current.kitchen[i]);
                s += production[i];
            }

            var e = economy.ElevatorRate(Current.elevator.level, production);
            var r = economy.RestaurantRate(Current.restaurant.level);
            if (r <= e && r < s)
            {
                return Current.restaurant.level < c.restaurant.maxLevel ? new Purchase(PurchaseKind.Upgrade, Location.Restaurant) : null;
            }

            if (e < s)
            {
                return Current.elevator.level < c.elevator.maxLevel ? new Purchase(PurchaseKind.Upgrade, Location.Elevator) : null;
            }

            Purchase? best = null;
            var bestValue = 0.0;
            for (var i = 0; i < production.Length; i++)
            {
                var k = Current.kitchen[i];
                if (k.level >= c.kitchen.maxLevel)
                {
                    continue;
                }

                var gain = economy.FloorRate(new KitchenData(k.level + 1, k.floor)) - production[i];
                var p = new Purchase(PurchaseKind.Upgrade, Location.Kitchen, i);
                var value = gain / economy.Price(Current, p);
                if (value > bestValue)
                {
                    bestValue = value;
                    best = p;
                }
            }

            return best;
        }
    }
}
