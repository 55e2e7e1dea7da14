using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using static net.Tallowfen.Copperpan.GameProcessNumbers;

namespace net.Tallowfen.Copperpan;

/// <summary>
/// The economy formulas as plain functions of a balance configuration: prices, affordable levels,
/// milestone rewards, the properties of each location at a level, instant cash and the manager
/// draw. <see cref="GameProcess"/> exposes them to the scene; tests and tools use this directly.
/// The configuration must not change after construction: a few per-location constants are kept.
/// </summary>
public sealed class GameProcessFormulas
{
    private const int FloorPriceCacheLimit = 4096;

    private readonly Configuration c;
    private readonly double[] floorPrices;
    private readonly LocationConstants kitchen;
    private readonly LocationConstants elevator;
    private readonly LocationConstants restaurant;

    public GameProcessFormulas(Configuration configuration)
    {
        c = configuration ?? throw new ArgumentNullException(nameof(configuration));
        kitchen = new LocationConstants(c.kitchen.upgradePriceFactor, c.kitchen.maxLevel);
        elevator = new LocationConstants(c.elevator.upgradePriceFactor, c.elevator.maxLevel);
        restaurant = new LocationConstants(c.restaurant.upgradePriceFactor, c.restaurant.maxLevel);
        floorPrices = new double[Math.Clamp(c.kitchen.maxFloor + 1, 1, FloorPriceCacheLimit)];
        for (var floor = 0; floor < floorPrices.Length; floor++)
        {
            floorPrices[floor] = ComputeFloorPrice(floor);
        }
    }

    public Configuration Configuration => c;

    /// <summary>The location's highest level.</summary>
    public int GetMaxLevel(Location location) => location switch
    {
        Location.Kitchen => c.kitchen.maxLevel,
        Location.Elevator => c.elevator.maxLevel,
        _ => c.restaurant.maxLevel,
    };

    /// <summary>
    /// Price of raising a location from <paramref name="level"/> by <paramref name="step"/> levels,
    /// less <paramref name="reduce"/> percent: the sum of base × r^k for k = level .. level + step − 1,
    /// rounded to even before the reduction. <paramref name="floor"/> matters for kitchens only.
    /// </summary>
    public double GetUpgradePrice(int level, int step, int reduce, Location location, int floor)
    {
        var basePrice = location switch
        {
            Location.Kitchen => GetFloorPrice(floor),
            Location.Elevator => c.elevator.baseUpgradePrice,
            _ => (double)c.restaurant.baseUpgradePrice,
        };
        ref readonly var k = ref Constants(location);
        var p = basePrice * (k.Power(level + step) - k.Power(level)) / k.RatioMinusOne;
        var rounded = RoundEven(p);
        return rounded + (rounded / -100.0 * reduce);
    }

    /// <summary>
    /// How many levels <paramref name="cash"/> buys from <paramref name="level"/>, capped at the
    /// location's maximum. Taken from the rounded, reduced one-level price as the first term of the
    /// geometric series, so next to the boundary it may be one off the largest affordable step.
    /// </summary>
    public int GetMaxUpgradeLevel(double cash, int reduce, int level, Location location, int floor)
    {
        var p1 = GetUpgradePrice(level, 1, reduce, location, location == Location.Kitchen ? floor : 0);
        ref readonly var k = ref Constants(location);
        var x = (cash / p1 * k.RatioMinusOne) + 1.0;
        var n = ToInt(Math.Log(x) / k.LogRatio);
        var max = GetMaxLevel(location);

        // Compared in 64 bits: a saturated count plus the level must not wrap round to "affordable".
        return (long)n + level > max ? max - level : n;
    }

    /// <summary>Cash price of floor number <paramref name="floor"/> (0-based).</summary>
    public double GetFloorPrice(int floor) =>
        (uint)floor < (uint)floorPrices.Length ? floorPrices[floor] : ComputeFloorPrice(floor);

    /// <summary>
    /// Diamond price of floor number <paramref name="floor"/>: the minutes of idle income its cash
    /// price stands for, clamped to the configured bounds. Without idle income it is the minimum.
    /// </summary>
    public int GetFloorPrice(int floor, double idleCash)
    {
        var n = ToInt(GetFloorPrice(floor) / idleCash / 60.0);
        if (n < c.kitchen.minSuperCashUnlock)
        {
            return c.kitchen.minSuperCashUnlock;
        }

        return n > c.kitchen.maxSuperCashUnlock ? c.kitchen.maxSuperCashUnlock : n;
    }

    /// <summary>Price of the next manager of a location when <paramref name="count"/> have been hired there.</summary>
    public double GetManagerPrice(int count, Location position)
    {
        var (factor, basePrice) = position switch
        {
            Location.Kitchen => (c.kitchen.hireManagerFactor, c.kitchen.baseManagerPrice),
            Location.Elevator => (c.elevator.hireManagerFactor, c.elevator.baseManagerPrice),
            _ => (c.restaurant.hireManagerFactor, c.restaurant.baseManagerPrice),
        };
        return RoundEven(Math.Pow(factor, count) * basePrice);
    }

    /// <summary>The next milestone level above <paramref name="level"/>, or <see cref="int.MaxValue"/> when none is left.</summary>
    public int GetNextBonusAtLevel(int level, Location location)
    {
        var table = Milestones(location);
        if (table[^1].level <= level)
        {
            return int.MaxValue;
        }

        foreach (var entry in table)
        {
            if (entry.level > level)
            {
                return entry.level;
            }
        }

        return int.MaxValue;
    }

    /// <summary>
    /// The last milestone level reached. 0 both below the first milestone and at or past the last
    /// one; callers test <see cref="GetNextBonusAtLevel"/> for <see cref="int.MaxValue"/> first.
    /// </summary>
    public int GetLastBonusAtLevel(int level, Location location)
    {
        var table = Milestones(location);
        if (table[0].level > level)
        {
            return 0;
        }

        for (var i = 1; i < table.Length; i++)
        {
            if (table[i].level > level)
            {
                return table[i - 1].level;
            }
        }

        return 0;
    }

    /// <summary>Diamonds for the milestones passed going from <paramref name="currentLevel"/> to <paramref name="nextLevel"/>.</summary>
    public int GetDiamondBonus(int nextLevel, int currentLevel, Location location)
    {
        var table = Milestones(location);
        if (table[^1].level < currentLevel)
        {
            return 0;
        }

        var sum = 0;
        foreach (var entry in table)
        {
            if (entry.level > currentLevel && entry.level <= nextLevel)
            {
                sum += entry.superCash;
            }
        }

        return sum;
    }

    /// <summary>A kitchen floor's properties. Every caller of the game passes <paramref name="multiplier"/> 1.</summary>
    public KitchenProperties GetKitchenProperties(float distance, int floor, int level, float multiplier)
    {
        ref readonly var k = ref c.kitchen;
        var capacityFactor = (double)k.transporterCapacityFactor;
        var bonus = PercentRatio(k.upgradeBonusFactor);
        var capacity = RoundEven(GetFloorPrice(floor) * (capacityFactor / Math.Pow(capacityFactor, floor)) * Math.Pow(bonus, level - 1) * multiplier);
        var working = RoundEven(capacity / k.baseCookingTime);
        return new KitchenProperties
        {
            transporter = 1 + CountReached(k.bonusTransporterLevel, level),
            walkingSpeed = k.baseWalkingSpeed,
            workingSpeed = working,
            totalExtraction = GetTotalPerformance(1, distance, k.baseWalkingSpeed, working, capacity),
            transporterCapacity = capacity,
        };
    }

    /// <summary>The elevator's properties; <paramref name="distance"/> is the number of floors, at least 1.</summary>
    public ElevatorProperties GetElevatorProperties(float distance, int level)
    {
        ref readonly var e = ref c.elevator;
        var bonus = PercentRatio(e.upgradeLoadBonusFactor);
        var m = PercentRatio(e.loadFactor) * (float)e.baseUpgradePrice;
        var load = RoundEven(Math.Pow(bonus, level - 1) * m);
        var loading = RoundEven(load / e.baseLoadingTime);
        var speed = e.baseMovementSpeed + (e.baseMovementSpeed * (e.movementSpeedFactor / 100f) * level);
        var movement = (float)RoundEven2(speed);
        return new ElevatorProperties
        {
            load = load,
            loadingSpeed = loading,
            transportation = GetTotalPerformance(1, distance, movement, loading, load),
            movementSpeed = movement,
        };
    }

    /// <summary>The restaurant's properties.</summary>
    public RestaurantProperties GetRestaurantProperties(float distance, int level)
    {
        ref readonly var r = ref c.restaurant;
        var bonus = PercentRatio(r.upgradeLoadBonusFactor);

        // Here the load factor is a plain fraction: no 100 is added, unlike the elevator's.
        var m = r.loadFactor / 100f * (float)r.baseUpgradePrice;
        var perWaiter = RoundEven(Math.Pow(bonus, level - 1) * m);
        var loading = RoundEven(perWaiter / r.baseLoadingTime);
        return new RestaurantProperties
        {
            waiter = 1 + CountReached(r.bonusWaiterLevel, level),
            loadingSpeed = loading,
            loadPerWaiter = perWaiter,
            transportation = GetTotalPerformance(2, distance, r.baseWalkingSpeed, loading, perWaiter),
            walkingSpeed = r.baseWalkingSpeed,
        };
    }

    /// <summary>
    /// Throughput of one worker trip: <paramref name="capacity"/> handled <paramref name="loop"/>
    /// times at <paramref name="workingSpeed"/>, plus the walk there and back.
    /// </summary>
    public static double GetTotalPerformance(int loop, float distance, float movementSpeed, double workingSpeed, double capacity)
    {
        var walk = (distance + distance) / movementSpeed;
        var t = (capacity / workingSpeed * loop) + walk;
        return RoundEven(capacity / t);
    }

    /// <summary>Cash of an instant-cash purchase: <c>instantCoinTime</c> seconds of idle income, at least <c>baseInstantCoin</c>.</summary>
    public double GetInstantCash(double idleCash)
    {
        var v = RoundEven(c.general.instantCoinTime * idleCash);
        return v > 0 ? v : c.general.baseInstantCoin;
    }

    /// <summary>
    /// Draws a new manager for <paramref name="location"/>: an experience by weight (juniors left
    /// out when <paramref name="noJunior"/>), then skills by weight until one the location allows
    /// comes up. Numbers come from <paramref name="range"/> (an integer in [min, max)), by default
    /// the shared generator.
    /// </summary>
    public ManagerProfile GetManagerProfile(Location location, double price, bool noJunior, Func<int, int, int>? range = null)
    {
        range ??= Rng.Range;
        var profile = new ManagerProfile { price = price, location = location };

        var experiences = c.experienceRate;
        var start = noJunior ? 1 : 0;
        var index = Draw(experiences.AsSpan(Math.Min(start, experiences.Length)), static e => e.rate, range);
        if (index >= 0)
        {
            profile.experience = experiences[start + index].experience;
        }

        // The configuration guarantees an allowed skill the draw can reach, so this ends.
        while (true)
        {
            var drawn = Draw(c.skillRate.AsSpan(), static s => s.rate, range);
            if (drawn >= 0)
            {
                profile.skill = c.skillRate[drawn].skill;
            }

            if (IsSkillAllowed(location, profile.skill))
            {
                return profile;
            }
        }
    }

    /// <summary>Strength of a skill: a multiplier, or the percent an upgrade-cost skill takes off. 0 when not configured.</summary>
    public int GetManagerSkillEffective(Experience experience, ManagerProfile.ManagerSkill skill) =>
        FindSkillEffective(experience, skill) is { } i ? c.skillEffective[i].effective : 0;

    /// <summary>Seconds a skill stays active. 0 when not configured.</summary>
    public int GetManagerSkillDuration(Experience experience, ManagerProfile.ManagerSkill skill) =>
        FindSkillEffective(experience, skill) is { } i ? c.skillEffective[i].remaining : 0;

    /// <summary>Seconds before a skill can be used again. 0 when not configured.</summary>
    public int GetManagerSkillCooldown(Experience experience, ManagerProfile.ManagerSkill skill) =>
        FindSkillEffective(experience, skill) is { } i ? c.skillEffective[i].cooldown : 0;

    /// <summary>The skill's icon (a procedural sprite name), enabled look when <paramref name="value"/>; null when not configured.</summary>
    public string? GetManagerSkillSprite(ManagerProfile.ManagerSkill skill, bool value)
    {
        foreach (var entry in c.skillRate)
        {
            if (entry.skill == skill)
            {
                return value ? entry.enableSprite : entry.disableSprite;
            }
        }

        return null;
    }

    /// <summary>Text colour of a manager card; fully transparent black when not configured.</summary>
    public Color GetManagerTextColor(Experience experience) =>
        FindExperience(experience) is { } i ? c.experienceRate[i].textColor : Color.Clear;

    /// <summary>Border colour of a manager card; fully transparent black when not configured.</summary>
    public Color GetManagerBorderColor(Experience experience) =>
        FindExperience(experience) is { } i ? c.experienceRate[i].borderColor : Color.Clear;

    /// <summary>Avatar of a manager card (a procedural sprite name); null when not configured.</summary>
    public string? GetManagerAvatarSprite(Experience experience) =>
        FindExperience(experience) is { } i ? c.experienceRate[i].avatar : null;

    /// <summary>Whether a manager of <paramref name="location"/> may have <paramref name="skill"/>.</summary>
    public static bool IsSkillAllowed(Location location, ManagerProfile.ManagerSkill skill) => location switch
    {
        Location.Kitchen => skill is ManagerProfile.ManagerSkill.UpgradeCost or ManagerProfile.ManagerSkill.WalkingSpeed
            or ManagerProfile.ManagerSkill.CookingSpeed,
        Location.Elevator => skill is ManagerProfile.ManagerSkill.UpgradeCost or ManagerProfile.ManagerSkill.LoadingSpeed
            or ManagerProfile.ManagerSkill.MovementSpeed or ManagerProfile.ManagerSkill.LoadExpansion,
        _ => skill is ManagerProfile.ManagerSkill.UpgradeCost or ManagerProfile.ManagerSkill.WalkingSpeed
            or ManagerProfile.ManagerSkill.LoadingSpeed or ManagerProfile.ManagerSkill.LoadExpansion,
    };

    /// <summary>
    /// Which entries of a weight table the draw can ever pick. R runs from 0 to T − 1 and the first
    /// entry whose running sum reaches R wins, so the first entry gets one value more than its
    /// weight and the last one fewer; a last entry of weight 1 is never picked.
    /// </summary>
    public static bool[] DrawableEntries(IReadOnlyList<int> rates)
    {
        var result = new bool[rates.Count];
        long total = 0;
        foreach (var rate in rates)
        {
            total += rate;
        }

        var highest = total > 0 ? total - 1 : 0;
        long sum = 0;
        var best = long.MinValue;
        for (var i = 0; i < rates.Count; i++)
        {
            sum += rates[i];
            var low = best == long.MinValue ? 0 : Math.Max(best + 1, 0);
            result[i] = low <= Math.Min(sum, highest);
            best = Math.Max(best, sum);
        }

        return result;
    }

    // Index of the drawn entry within the span, or -1 when no entry takes the value.
    private static int Draw<T>(ReadOnlySpan<T> table, Func<T, int> rate, Func<int, int, int> range)
    {
        var total = 0;
        foreach (var entry in table)
        {
            total += rate(entry);
        }

        var r = total > 0 ? range(0, total) : 0;
        for (var i = 0; i < table.Length; i++)
        {
            r -= rate(table[i]);
            if (r <= 0)
            {
                return i;
            }
        }

        return -1;
    }

    private double ComputeFloorPrice(int floor)
    {
        ref readonly var k = ref c.kitchen;
        return RoundEven(Math.Pow(k.unlockPriceFactor, floor) * k.baseUnlockPrice * Math.Pow(k.unlockBarrierFactor, floor / k.barrierStep));
    }

    private ref readonly LocationConstants Constants(Location location)
    {
        if (location == Location.Kitchen)
        {
            return ref kitchen;
        }

        if (location == Location.Elevator)
        {
            return ref elevator;
        }

        return ref restaurant;
    }

    private Configuration.NextBonusLevel[] Milestones(Location location) => location switch
    {
        Location.Kitchen => c.kitchen.bonus,
        Location.Elevator => c.elevator.bonus,
        _ => c.restaurant.bonus,
    };

    private static int CountReached(int[]? levels, int level)
    {
        var count = 0;
        if (levels is not null)
        {
            foreach (var l in levels)
            {
                if (l <= level)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private int? FindSkillEffective(Experience experience, ManagerProfile.ManagerSkill skill)
    {
        var table = c.skillEffective;
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i].experience == experience && table[i].skill == skill)
            {
                return i;
            }
        }

        return null;
    }

    private int? FindExperience(Experience experience)
    {
        var table = c.experienceRate;
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i].experience == experience)
            {
                return i;
            }
        }

        return null;
    }

    // The upgrade-price ratio of a location and the parts of it each formula uses, in the precision
    // each formula asks for: the ratio and ratio − 1 are single precision, widened afterwards. The
    // powers for the levels in play are kept; they are the very values Math.Pow gives.
    private readonly struct LocationConstants
    {
        private const int PowerCacheLimit = 4096;
        private readonly double[] powers;

        public LocationConstants(float upgradePriceFactor, int maxLevel)
        {
            var r = PercentRatio(upgradePriceFactor);
            Ratio = r;
            RatioMinusOne = r - 1f;
            LogRatio = Math.Log(r);
            powers = new double[Math.Clamp(maxLevel + 2, 1, PowerCacheLimit)];
            for (var n = 0; n < powers.Length; n++)
            {
                powers[n] = Math.Pow(Ratio, n);
            }
        }

        public double Ratio { get; }

        public double RatioMinusOne { get; }

        public double LogRatio { get; }

        public double Power(int n) => (uint)n < (uint)powers.Length ? powers[n] : Math.Pow(Ratio, n);
    }
}
