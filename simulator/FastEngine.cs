/*
 * Simulates a restaurant's income and a player's purchases by jumping between the moments when
 * something changes, holding the income rate constant within each step. Run plays each session
 * window through Play and books the time between windows through Away. Each round of Play lets Act
 * buy what the player can pay for, then takes the shortest wait to the next event and hands it to
 * Advance, which adds the cash and moves the clocks. Exact countdowns live in the engine's fields,
 * and Sync copies them, rounded up, into the record that the strategy, economy and tracker are
 * given.
 */
using System.Diagnostics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>How the simulated player changes a record, as the game's own panels do.</summary>
public static class SimulatedGame
{
    /// <summary>Raises the location of an upgrade by one level.</summary>
    public static void Raise(Restaurant current, Purchase p)
    {
        switch (p.Location)
        {
            case Location.Kitchen:
                current.kitchen[p.Floor].level++;
                break;
            case Location.Elevator:
                current.elevator.level++;
                break;
            default:
                current.restaurant.level++;
                break;
        }
    }

    /// <summary>Counts one more manager hired at a kind of location (the next one costs more).</summary>
    public static void CountHire(Restaurant current, Location location)
    {
        switch (location)
        {
            case Location.Kitchen:
                current.kitchenRecruitment++;
                break;
            case Location.Elevator:
                current.elevatorRecruitment++;
                break;
            default:
                current.restaurantRecruitment++;
                break;
        }
    }

    /// <summary>The barrier record that applies with this many floors.</summary>
    public static Settings.Configuration.Barrier BarrierRecord(Settings.Configuration c, int floors)
    {
        // With a step of 5, floors 5 to 9 give index 0 and 10 to 14 give index 1. Fewer floors
        // than one step would give -1 and are raised to 0, and floors beyond the table take its
        // last record. The step must not be zero and the table must not be empty.
        var index = Math.Max(0, (floors / c.kitchen.barrierStep) - 1);
        return c.barrier[Math.Min(index, c.barrier.Length - 1)];
    }

    /// <summary>Videos an active player watches to shorten each barrier's process.</summary>
    public const int BarrierVideos = 2;
}

/// <summary>
/// The fast engine: the chain as steady rates from the economy formulas and the scene's measures,
/// jumping from one event to the next (a purchase becomes affordable, a boost or a barrier's
/// process ends, a session ends, a sample is due) instead of playing frames.
/// </summary>
public sealed class FastEngine
{
    private readonly SimulationOptions options;
    private readonly Economy economy;
    private readonly Strategy strategy;
    private readonly Random random;
    private readonly List<Sample> samples = [];
    private Database database = null!;
    private Restaurant current = null!;
    private MilestoneTracker tracker = null!;
    private double time;
    /// <summary>
    /// The exact seconds left of the boost and, below, of the barrier's process. The record keeps
    /// whole seconds only, so steps are counted here and a change reaches the record only through
    /// Sync.
    /// </summary>
    private double boostLeft;
    private double barrierLeft;
    private double earned;
    private double spent;
    private int purchases;
    /// <summary>
    /// The floor count as of the last elevator upgrade or session start, not the current one. A new
    /// floor leaves it alone, so the idle income keeps using the older count until the elevator is
    /// raised or the game is reopened.
    /// </summary>
    private int elevatorFloors;
    /// <summary>
    /// Until this time the chain earns nothing. It stays 0 for a save that already has floors, so
    /// such a run earns from the start.
    /// </summary>
    private double chainReadyAt;
    private double nextSample;

    public FastEngine(SimulationOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        economy = new Economy(options.Configuration, options.Geometry);
        strategy = new Strategy(options.Strategy, economy, options.TapperSeconds);
        random = new Random(options.Seed);
    }

    public const string Name = "fast";

    /// <summary>
    /// The samples, totals and clocks are fields that are not reset here, so one engine object
    /// serves one run.
    /// </summary>
    public SimulationResult Run()
    {
        var wall = Stopwatch.StartNew();
        database = options.StartRecord();
        current = database.CurrentRestaurant;
        // The tracker takes the starting record as already achieved, so it must be built before
        // anything changes that record.
        tracker = new MilestoneTracker(options.Configuration, current);
        boostLeft = current.boost.boostRemaining;
        barrierLeft = current.barrier.state == BarrierData.BarrierState.Process ? current.barrier.unlockRemaining : 0;
        elevatorFloors = current.kitchen.Count;
        double previousEnd = 0;
        foreach (var (start, end) in options.SessionWindows())
        {
            if (start > 0)
            {
                Away(start - previousEnd);
            }

            // Sets the clock to the exact window start, dropping any rounding left from adding up
            // many steps.
            time = start;
            Play(end);
            previousEnd = end;
        }

        // A run that ends in time away ends with the game closed: nothing changes until it starts again.
        if (previousEnd < options.Seconds)
        {
            samples.Add(MilestoneTracker.SampleOf(previousEnd, database, economy));
        }

        time = options.Seconds;
        samples.Add(MilestoneTracker.SampleOf(time, database, economy));
        options.Progress?.Invoke(1);
        return new SimulationResult
        {
            Engine = Name,
            Strategy = options.Strategy,
            GameSeconds = options.Seconds,
            WallSeconds = wall.Elapsed.TotalSeconds,
            Samples = samples,
            Milestones = tracker.Milestones,
            Earned = earned,
            Spent = spent,
            Purchases = purchases,
            Final = database,
        };
    }

    private void Play(double end)
    {
        var progressStep = options.Seconds / 200;
        var nextProgress = time;
        while (time < end)
        {
            // Purchases come before the rate is worked out, because each one can change it; the
            // rate then holds for the whole step.
            var wanted = Act();
            if (time >= nextSample)
            {
                samples.Add(MilestoneTracker.SampleOf(time, database, economy));
                nextSample = time + options.SampleInterval;
            }

            var active = strategy.IsActive(current, time);
            var rate = economy.ChainRate(current, active) * economy.TotalEffective(current);
            if (time < chainReadyAt)
            {
                rate = 0;
            }

            var dt = end - time;
            if (wanted is { } price && rate > 0)
            {
                // With a price of 500, cash of 200 and a rate of 10, the step is at most 30
                // seconds. Act returns a price only when cash is below it, so the wait is
                // positive, and the rate check prevents a division by zero.
                dt = Math.Min(dt, (price - database.cash) / rate);
            }

            if (boostLeft > 0)
            {
                dt = Math.Min(dt, boostLeft);
            }

            if (current.barrier.state == BarrierData.BarrierState.Process)
            {
                dt = Math.Min(dt, Math.Max(barrierLeft, 0));
            }

            if (time < chainReadyAt)
            {
                dt = Math.Min(dt, chainReadyAt - time);
            }

            if (strategy.Kind == StrategyKind.Tapper && time < strategy.TapperSeconds)
            {
                // Ends a step exactly at the tapper's limit, so that no single rate is applied
                // across it.
                dt = Math.Min(dt, strategy.TapperSeconds - time);
            }

            if (nextSample > time)
            {
                dt = Math.Min(dt, nextSample - time);
            }

            dt = Math.Max(dt, 0);
            Advance(dt, rate);
            // Rounding can leave the cash a hair under the price after a step meant to reach it.
            // The remaining wait could then be too small to move the clock at all and the loop
            // would stall, so a gap within a billionth of the price is closed: up to 1000 for a
            // price of 1e12.
            if (wanted is { } target && database.cash < target && target - database.cash <= 1e-9 * target)
            {
                database.cash = target;
            }

            if (time >= nextProgress)
            {
                options.Progress?.Invoke(time / options.Seconds);
                nextProgress = time + progressStep;
            }
        }
    }

    // Makes every purchase the player wants and can pay now; returns the price of the one it waits for.
    private double? Act()
    {
        // Several purchases can happen at the same game time. The loop ends when the strategy
        // wants nothing, which returns null and leaves Play without a price to wait for, or when
        // the next price is above the cash.
        while (true)
        {
            if (current.barrier.state == BarrierData.BarrierState.Unlocked)
            {
                current.barrier.state = BarrierData.BarrierState.Locked;
            }

            if (strategy.WatchesVideos(current, time) && boostLeft <= 0)
            {
                var b = options.Configuration.boost;
                boostLeft = Math.Min(b.boostIncomeMaxDuration, b.boostIncomeDuration);
                // The tracker recognises a boost from the record, so the new countdown must be
                // written there before Observe.
                Sync();
                tracker.Observe(time, database);
            }

            if (strategy.Next(current, time) is not { } p)
            {
                return null;
            }

            var price = economy.Price(current, p);
            if (database.cash < price)
            {
                return price;
            }

            Buy(p, price);
            tracker.Observe(time, database);
        }
    }

    private void Buy(Purchase p, double price)
    {
        var c = options.Configuration;
        database.cash -= price;
        spent += price;
        purchases++;
        switch (p.Kind)
        {
            case PurchaseKind.Floor:
                // The floor's index is the count before the addition, so the first floor gets 0.
                current.kitchen.Add(new KitchenData(1, current.kitchen.Count));
                if (current.kitchen.Count == 1 && chainReadyAt <= time)
                {
                    chainReadyAt = time + StartDelay();
                }

                break;
            case PurchaseKind.Manager:
                // Draws come from the seeded generator in hiring order, so an extra draw anywhere
                // would change the managers that follow.
                var profile = economy.Formulas.GetManagerProfile(p.Location, price, false, random.Next);
                profile.assign = true;
                profile.kitchenFloor = p.Location == Location.Kitchen ? p.Floor : 0;
                current.profile.Add(profile);
                // The price was worked out in Act before this count rises, so only the next hire
                // sees the higher count.
                SimulatedGame.CountHire(current, p.Location);
                current.idleCash = economy.IdleCash(current, elevatorFloors);
                break;
            case PurchaseKind.Upgrade:
                // The level is read before the raise, so the bonus is asked for the step just
                // taken: from 9 to 10, level is 9 and level + 1 is 10.
                var level = Economy.Level(current, p);
                SimulatedGame.Raise(current, p);
                database.diamond += economy.Formulas.GetDiamondBonus(level + 1, level, p.Location);
                if (p.Location == Location.Elevator)
                {
                    elevatorFloors = current.kitchen.Count;
                }

                current.idleCash = economy.IdleCash(current, elevatorFloors);
                break;
            case PurchaseKind.BarrierFee:
                var record = SimulatedGame.BarrierRecord(c, current.kitchen.Count);
                current.barrier.state = BarrierData.BarrierState.Process;
                barrierLeft = record.unlockDuration;
                if (strategy.WatchesVideos(current, time))
                {
                    // Videos can use up the whole process: 3600 seconds less two cuts of 1800
                    // leaves 0, and the barrier then opens at once below.
                    barrierLeft -= SimulatedGame.BarrierVideos * record.reduceProcessTime;
                }

                Sync();
                if (barrierLeft <= 0)
                {
                    BarrierDone();
                }

                break;
        }
    }

    private void BarrierDone()
    {
        barrierLeft = 0;
        // The tracker detects an opened barrier by this number moving up, so it must change before
        // Observe. The Unlocked state lasts until the next Act, which locks the barrier again for
        // the following stretch.
        current.barrier.nextBarrierFloor += options.Configuration.kitchen.barrierStep;
        current.barrier.state = BarrierData.BarrierState.Unlocked;
        // Cleared by hand because Sync writes this value only while the state is Process.
        current.barrier.unlockRemaining = 0;
        tracker.Observe(time, database);
    }

    // The first delivery comes only after a chef, the cabin and a waiter have each made a trip.
    private double StartDelay()
    {
        // Loads are capped at one chef's capacity, as nothing more is on its way yet. The waiter
        // counts for half a round trip: 10 seconds for the chef, 6 for the cabin and 8 for the
        // waiter give 20. Later upgrades do not shorten a delay already set.
        var g = economy.Geometry;
        var f = economy.Formulas;
        var k = f.GetKitchenProperties(g.KitchenDistance, 0, 1, 1f);
        var e = f.GetElevatorProperties(1, current.elevator.level);
        var r = f.GetRestaurantProperties(g.HallDistance, current.restaurant.level);
        var chef = (k.transporterCapacity / k.workingSpeed) + (2 * g.ChefWalk / (k.walkingSpeed * g.Movement));
        var cabin = (2 * g.FirstStop / e.movementSpeed) + (2 * Math.Min(e.load, k.transporterCapacity) / e.loadingSpeed);
        var waiter = (2 * Math.Min(r.loadPerWaiter, k.transporterCapacity) / r.loadingSpeed) + (2 * g.WaiterWalk / (r.walkingSpeed * g.Movement));
        return chef + cabin + (waiter / 2);
    }

    private void Advance(double dt, double rate)
    {
        var gain = rate * dt;
        database.cash += gain;
        earned += gain;
        boostLeft = Math.Max(0, boostLeft - dt);
        // Runs backwards so that removing an entry does not shift those still to be visited.
        // Rounding up keeps a partly used second: 3 left less 2.6 gives 1, and the entry stays.
        for (var i = current.boost.boosts.Count - 1; i >= 0; i--)
        {
            var boost = current.boost.boosts[i];
            boost.remaining = (int)Math.Max(0, Math.Ceiling(boost.remaining - dt));
            if (boost.remaining == 0)
            {
                current.boost.boosts.RemoveAt(i);
            }
        }

        // The clock moves before the barrier is checked, so that its milestone carries the time at
        // the end of the step.
        time += dt;
        if (current.barrier.state == BarrierData.BarrierState.Process)
        {
            barrierLeft -= dt;
            if (barrierLeft <= 0)
            {
                BarrierDone();
            }
        }

        Sync();
    }

    // Time away: the welcome-back payout (doubled by a video for a player who watches them), the
    // boosts and a barrier's process counting on, and the elevator's numbers refreshed at start-up.
    private void Away(double away)
    {
        samples.Add(MilestoneTracker.SampleOf(time, database, economy));
        // Payout and countdowns use whole seconds, while the clock takes the full span: 7200.9
        // seconds away pay for 7200. The payout is worked out first, from the record as the player
        // left it.
        var seconds = (int)Math.Min(int.MaxValue, Math.Floor(away));
        var gain = economy.OfflineEarnings(current, seconds) * (strategy.WatchesVideos(current, time + away) ? 2 : 1);
        database.cash += gain;
        earned += gain;

        boostLeft = Math.Max(0, boostLeft - seconds);
        foreach (var boost in current.boost.boosts)
        {
            boost.remaining = Math.Max(0, boost.remaining - seconds);
        }

        current.boost.boosts.RemoveAll(b => b.remaining == 0);
        time += away;
        if (current.barrier.state == BarrierData.BarrierState.Process)
        {
            barrierLeft -= seconds;
            if (barrierLeft <= 0)
            {
                // A process that ended during the absence is noted at the time of return, since
                // the clock has already moved.
                BarrierDone();
            }
        }

        elevatorFloors = current.kitchen.Count;
        Sync();
        tracker.Observe(time, database);
        // Makes the first round of the next session take a sample at once, after its purchases.
        nextSample = time;
    }

    private void Sync()
    {
        // Rounding up means the record shows 0 only when nothing is left; 0.2 seconds still reads
        // as 1.
        current.boost.boostRemaining = (int)Math.Ceiling(Math.Max(0, boostLeft));
        if (current.barrier.state == BarrierData.BarrierState.Process)
        {
            current.barrier.unlockRemaining = (int)Math.Ceiling(Math.Max(0, barrierLeft));
        }
    }
}
