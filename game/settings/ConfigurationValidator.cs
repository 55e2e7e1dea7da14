/*
 * Checks a configuration that has already been read and throws a ConfigurationException at the
 * first rule it breaks. Validate first handles the conditions that formulas, table lookups and the
 * skill draw depend on, then hands over to Ranges for the limits of single numbers. The small
 * helpers each test one kind of rule and report through a callback that takes the field path and
 * the rule. That callback always throws, so the helpers carry on after calling it without
 * returning. Nothing is changed or corrected, and sections and tables are expected to be non-null.
 */
using System.Globalization;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>The invariants the economy formulas assume of the balance configuration.</summary>
internal static class ConfigurationValidator
{
    public static void Validate(Configuration c, string source)
    {
        // Binds the source name once, so the helpers need to know only the field and the rule. It
        // must keep throwing: later steps rely on the earlier ones having held, such as the
        // division by barrierStep further down.
        void Fail(string field, string rule) => throw new ConfigurationException(source, field, rule);

        if (string.IsNullOrWhiteSpace(c.general.dataName))
        {
            Fail("general.dataName", "must not be empty (it is the preferences key of the saved game)");
        }

        // Has to come before the barrier count, which divides by this value; zero would raise a
        // DivideByZeroException there instead of a readable message.
        if (c.kitchen.barrierStep <= 0)
        {
            Fail("kitchen.barrierStep", Found("must be positive", c.kitchen.barrierStep));
        }

        Positive(c.kitchen.baseCookingTime, "kitchen.baseCookingTime", Fail);
        Positive(c.elevator.baseLoadingTime, "elevator.baseLoadingTime", Fail);
        Positive(c.restaurant.baseLoadingTime, "restaurant.baseLoadingTime", Fail);

        // Catches only factors that leave the price ratio at 1. A negative factor such as -20
        // gives 0.8 and passes here, and is refused later by the positive check in Ranges.
        PriceFactor(c.kitchen.upgradePriceFactor, "kitchen.upgradePriceFactor", Fail);
        PriceFactor(c.elevator.upgradePriceFactor, "elevator.upgradePriceFactor", Fail);
        PriceFactor(c.restaurant.upgradePriceFactor, "restaurant.upgradePriceFactor", Fail);

        // Covers the order of the levels within each table; Ranges later checks the level and
        // reward of each entry through Rewards.
        Milestones(c.kitchen.bonus, "kitchen.bonus", Fail);
        Milestones(c.elevator.bonus, "elevator.bonus", Fail);
        Milestones(c.restaurant.bonus, "restaurant.bonus", Fail);

        // The barrier index of a building with n floors is max(0, n / barrierStep − 1), for every n up to maxFloor.
        var needed = Math.Max(1, c.kitchen.maxFloor / c.kitchen.barrierStep);
        // With maxFloor 30 and barrierStep 5 the highest index is 30 / 5 - 1 = 5, so 6 entries are
        // needed. With maxFloor 3 the division gives 0, yet index 0 is still used, hence the
        // minimum of 1. Extra entries are accepted.
        if (c.barrier.Length < needed)
        {
            Fail("barrier", string.Create(CultureInfo.InvariantCulture,
                $"must have an entry for every barrier up to kitchen.maxFloor: {needed} for maxFloor {c.kitchen.maxFloor} and barrierStep {c.kitchen.barrierStep} (found {c.barrier.Length})"));
        }

        // The empty table is tested first because the next condition reads entry 0.
        if (c.experienceRate.Length == 0)
        {
            Fail("experienceRate", "must have at least one entry, the Junior one first");
        }
        else if (c.experienceRate[0].experience != Experience.Junior)
        {
            Fail("experienceRate[0].experience", "must be Junior (a draw without juniors skips the first entry)");
        }

        // Each location allows its own set of skills, so a table that serves one location may
        // leave another with nothing to draw.
        foreach (var location in Enum.GetValues<Location>())
        {
            DrawableSkill(c.skillRate, location, Fail);
        }

        Ranges(c, Fail);
    }

    /// <summary>
    /// Every number's own range: prices, speeds and growth factors positive, counts and
    /// multipliers at least 1, amounts and times not negative, each minimum at most its maximum.
    /// A value outside them does not crash the formulas at once; it breaks the economy later
    /// (free floors, prices that fall, an income multiplied by 0).
    /// </summary>
    private static void Ranges(Configuration c, Action<string, string> fail)
    {
        // In each pair the minimum is checked before its maximum. Once minOfflineTime is known to
        // be at least 0, requiring maxOfflineTime not to be below it also keeps the maximum from
        // being negative.
        var g = c.general;
        AtLeast(g.startCash, 0, "general.startCash", fail);
        AtLeast(g.startDiamond, 0, "general.startDiamond", fail);
        AtLeast(g.idleCashRate, 0, "general.idleCashRate", fail);
        AtLeast(g.minOfflineTime, 0, "general.minOfflineTime", fail);
        NotBelow(g.maxOfflineTime, g.minOfflineTime, "general.maxOfflineTime", "general.minOfflineTime", fail);
        AtLeast(g.baseInstantCoin, 0, "general.baseInstantCoin", fail);
        AtLeast(g.instantCoinTime, 0, "general.instantCoinTime", fail);

        var b = c.boost;
        AtLeast(b.boostIncomeDuration, 1, "boost.boostIncomeDuration", fail);
        AtLeast(b.boostIncomeEffective, 1, "boost.boostIncomeEffective", fail);
        // boostIncomeDuration has just been found to be at least 1, so this maximum is at least 1
        // as well. Equal values pass.
        NotBelow(b.boostIncomeMaxDuration, b.boostIncomeDuration, "boost.boostIncomeMaxDuration", "boost.boostIncomeDuration", fail);
        AtLeast(b.onlineBoostEffective, 1, "boost.onlineBoostEffective", fail);
        AtLeast(b.offlineBoostEffective, 1, "boost.offlineBoostEffective", fail);

        var k = c.kitchen;
        AtLeast(k.maxLevel, 1, "kitchen.maxLevel", fail);
        AtLeast(k.maxFloor, 1, "kitchen.maxFloor", fail);
        Positive(k.baseUnlockPrice, "kitchen.baseUnlockPrice", fail);
        Positive(k.baseManagerPrice, "kitchen.baseManagerPrice", fail);
        AtLeast(k.minSuperCashUnlock, 0, "kitchen.minSuperCashUnlock", fail);
        NotBelow(k.maxSuperCashUnlock, k.minSuperCashUnlock, "kitchen.maxSuperCashUnlock", "kitchen.minSuperCashUnlock", fail);
        Positive(k.baseWalkingSpeed, "kitchen.baseWalkingSpeed", fail);
        Positive(k.hireManagerFactor, "kitchen.hireManagerFactor", fail);
        Positive(k.unlockPriceFactor, "kitchen.unlockPriceFactor", fail);
        // Completes the earlier price factor check: that one refuses a ratio of 1, this one
        // refuses negative factors, under which prices would fall with each level.
        Positive(k.upgradePriceFactor, "kitchen.upgradePriceFactor", fail);
        AtLeast(k.upgradeBonusFactor, 0, "kitchen.upgradeBonusFactor", fail);
        Positive(k.unlockBarrierFactor, "kitchen.unlockBarrierFactor", fail);
        Positive(k.transporterCapacityFactor, "kitchen.transporterCapacityFactor", fail);
        Levels(k.bonusTransporterLevel, "kitchen.bonusTransporterLevel", fail);
        // Runs after Milestones, so the levels are known to ascend; what remains is that they
        // start at 1 or higher and that no reward is negative.
        Rewards(k.bonus, "kitchen.bonus", fail);

        var e = c.elevator;
        AtLeast(e.maxLevel, 1, "elevator.maxLevel", fail);
        Positive(e.baseManagerPrice, "elevator.baseManagerPrice", fail);
        Positive(e.baseUpgradePrice, "elevator.baseUpgradePrice", fail);
        AtLeast(e.loadFactor, 0, "elevator.loadFactor", fail);
        Positive(e.baseMovementSpeed, "elevator.baseMovementSpeed", fail);
        Positive(e.hireManagerFactor, "elevator.hireManagerFactor", fail);
        Positive(e.upgradePriceFactor, "elevator.upgradePriceFactor", fail);
        AtLeast(e.movementSpeedFactor, 0, "elevator.movementSpeedFactor", fail);
        AtLeast(e.upgradeLoadBonusFactor, 0, "elevator.upgradeLoadBonusFactor", fail);
        Rewards(e.bonus, "elevator.bonus", fail);

        var r = c.restaurant;
        AtLeast(r.maxLevel, 1, "restaurant.maxLevel", fail);
        Positive(r.baseManagerPrice, "restaurant.baseManagerPrice", fail);
        Positive(r.baseUpgradePrice, "restaurant.baseUpgradePrice", fail);
        Positive(r.baseWalkingSpeed, "restaurant.baseWalkingSpeed", fail);
        Positive(r.loadFactor, "restaurant.loadFactor", fail);
        Positive(r.hireManagerFactor, "restaurant.hireManagerFactor", fail);
        Positive(r.upgradePriceFactor, "restaurant.upgradePriceFactor", fail);
        AtLeast(r.upgradeLoadBonusFactor, 0, "restaurant.upgradeLoadBonusFactor", fail);
        Levels(r.bonusWaiterLevel, "restaurant.bonusWaiterLevel", fail);
        Rewards(r.bonus, "restaurant.bonus", fail);

        AtLeast(c.freeCash.diamondBonus, 0, "freeCash.diamondBonus", fail);
        AtLeast(c.freeCash.watchAdLimited, 1, "freeCash.watchAdLimited", fail);
        AtLeast(c.freeCash.cooldownPerAds, 0, "freeCash.cooldownPerAds", fail);

        // The index goes into the field path, so a bad second entry is reported as, for example,
        // "barrier[1].unlockDuration".
        for (var i = 0; i < c.barrier.Length; i++)
        {
            var at = Index("barrier", i);
            AtLeast(c.barrier[i].unlockDuration, 0, at + ".unlockDuration", fail);
            AtLeast(c.barrier[i].diamondToUnlock, 0, at + ".diamondToUnlock", fail);
            AtLeast(c.barrier[i].reduceProcessTime, 0, at + ".reduceProcessTime", fail);
        }

        for (var i = 0; i < c.skillRate.Length; i++)
        {
            // A rate of 0 is allowed and gives the entry no weight. DrawableSkill has already made
            // sure that enough positive rates remain for every location.
            AtLeast(c.skillRate[i].rate, 0, Index("skillRate", i) + ".rate", fail);
        }

        for (var i = 0; i < c.experienceRate.Length; i++)
        {
            AtLeast(c.experienceRate[i].rate, 0, Index("experienceRate", i) + ".rate", fail);
        }

        for (var i = 0; i < c.skillEffective.Length; i++)
        {
            var entry = c.skillEffective[i];
            var at = Index("skillEffective", i);
            // The same field has two meanings. For UpgradeCost it is a percentage taken off, so 0
            // is valid and 150 is not; for other skills it is a multiplier, so 0 is refused and
            // 150 is valid.
            if (entry.skill == ManagerProfile.ManagerSkill.UpgradeCost)
            {
                // A percent off the upgrade prices: more than 100 would pay the player to upgrade.
                if (entry.effective is < 0 or > 100)
                {
                    fail(at + ".effective", Found("must be a percent from 0 to 100 for UpgradeCost", entry.effective));
                }
            }
            else
            {
                AtLeast(entry.effective, 1, at + ".effective", fail);
            }

            AtLeast(entry.cooldown, 0, at + ".cooldown", fail);
            AtLeast(entry.remaining, 0, at + ".remaining", fail);
        }
    }

    /// <summary>
    /// Serves int, float and double fields alike, since the first two widen to double without loss.
    /// The comparison is negated so that NaN, for which every comparison is false, is refused;
    /// infinity needs the separate finite test.
    /// </summary>
    private static void AtLeast(double value, double min, string field, Action<string, string> fail)
    {
        if (!(value >= min) || !double.IsFinite(value))
        {
            fail(field, Found(string.Create(CultureInfo.InvariantCulture, $"must be at least {min}"), value));
        }
    }

    private static void Positive(double value, string field, Action<string, string> fail)
    {
        if (!(value > 0) || !double.IsFinite(value))
        {
            fail(field, Found("must be positive", value));
        }
    }

    /// <summary>
    /// Reports the maximum as the offending field and quotes the minimum with its value. A minimum
    /// of 60 with a maximum of 30 reads "must be at least general.minOfflineTime, 60 (found 30)".
    /// </summary>
    private static void NotBelow(double max, double min, string field, string minField, Action<string, string> fail)
    {
        if (!(max >= min))
        {
            fail(field, Found(string.Create(CultureInfo.InvariantCulture, $"must be at least {minField}, {min}"), max));
        }
    }

    /// <summary>
    /// Looks at each level by itself; an empty table passes.
    /// </summary>
    private static void Levels(int[] levels, string field, Action<string, string> fail)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            AtLeast(levels[i], 1, Index(field, i), fail);
        }
    }

    /// <summary>
    /// An empty table passes here because Milestones has already refused it.
    /// </summary>
    private static void Rewards(Configuration.NextBonusLevel[] table, string field, Action<string, string> fail)
    {
        for (var i = 0; i < table.Length; i++)
        {
            AtLeast(table[i].level, 1, Index(field, i) + ".level", fail);
            AtLeast(table[i].superCash, 0, Index(field, i) + ".superCash", fail);
        }
    }

    /// <summary>
    /// Builds the path in the same form that ConfigurationJson uses, so both kinds of error point
    /// at an entry alike.
    /// </summary>
    private static string Index(string field, int i) => string.Create(CultureInfo.InvariantCulture, $"{field}[{i}]");

    private static void Positive(float value, string field, Action<string, string> fail)
    {
        // Written as a negated comparison so that NaN is refused together with zero and negative
        // values.
        if (!(value > 0f))
        {
            fail(field, Found("must be positive", value));
        }
    }

    private static void PriceFactor(float percent, string field, Action<string, string> fail)
    {
        // Prices divide by the ratio minus one; a factor too small to move the ratio off 1 in
        // single precision divides by zero just as 0 does.
        if (GameProcessNumbers.PercentRatio(percent) == 1f)
        {
            fail(field, Found("must not be 0 (upgrade prices divide by (factor + 100) / 100 - 1)", percent));
        }
    }

    private static void Milestones(Configuration.NextBonusLevel[] table, string field, Action<string, string> fail)
    {
        if (table.Length == 0)
        {
            fail(field, "must have at least one entry");
        }

        // Starts at 1 because the first entry has no predecessor. Equal levels are refused too:
        // 10, 25, 25 fails at index 2.
        for (var i = 1; i < table.Length; i++)
        {
            if (table[i].level <= table[i - 1].level)
            {
                fail(string.Create(CultureInfo.InvariantCulture, $"{field}[{i}].level"),
                    string.Create(CultureInfo.InvariantCulture,
                        $"must be greater than the level before it, {table[i - 1].level} (the table is in ascending order; found {table[i].level})"));
            }
        }
    }

    /// <summary>
    /// Makes sure hiring at this location can end. One and the same entry must have a positive
    /// rate, hold an allowed skill and be within reach of the draw. Two flags are kept so that the
    /// message can tell a missing skill from one that is present but never drawn.
    /// </summary>
    private static void DrawableSkill(Configuration.SkillRate[] table, Location location, Action<string, string> fail)
    {
        var allowed = string.Join(", ", Enum.GetValues<ManagerProfile.ManagerSkill>().Where(s => GameProcessFormulas.IsSkillAllowed(location, s)));
        var weighted = false;
        var reachable = false;
        // The result is read by the same index as the table, so the rates must be passed
        // unfiltered and in table order.
        var drawable = GameProcessFormulas.DrawableEntries(table.Select(e => e.rate).ToArray());
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i].rate > 0 && GameProcessFormulas.IsSkillAllowed(location, table[i].skill))
            {
                weighted = true;
                reachable |= drawable[i];
            }
        }

        // Suppose the only allowed skill sits in the last entry with rate 1. It is weighted, but
        // the draw leaves it 1 - 1 = 0 values, so the second message applies. With rate 2 it keeps
        // one value and passes.
        if (!weighted)
        {
            fail("skillRate", $"must hold a skill the {location} allows ({allowed}) with a positive rate");
        }
        else if (!reachable)
        {
            // The draw gives the last entry one value fewer than its rate, so a rate of 1 there is never drawn
            // and hiring would draw forever.
            fail("skillRate", $"must hold a skill the {location} allows ({allowed}) with a positive rate that the draw can reach (the last entry gets one draw value fewer than its rate)");
        }
    }

    /// <summary>
    /// Adds the offending value to a rule, giving text such as "must be positive (found 0)". A
    /// float is widened first, so 0.1 in a float field appears as 0.10000000149011612.
    /// </summary>
    private static string Found(string rule, double value) =>
        string.Create(CultureInfo.InvariantCulture, $"{rule} (found {value})");
}
