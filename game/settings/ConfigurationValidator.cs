using System.Globalization;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>The invariants the economy formulas assume of the balance configuration.</summary>
internal static class ConfigurationValidator
{
    public static void Validate(Configuration c, string source)
    {
        void Fail(string field, string rule) => throw new ConfigurationException(source, field, rule);

        if (string.IsNullOrWhiteSpace(c.general.dataName))
        {
            Fail("general.dataName", "must not be empty (it is the preferences key of the saved game)");
        }

        if (c.kitchen.barrierStep <= 0)
        {
            Fail("kitchen.barrierStep", Found("must be positive", c.kitchen.barrierStep));
        }

        Positive(c.kitchen.baseCookingTime, "kitchen.baseCookingTime", Fail);
        Positive(c.elevator.baseLoadingTime, "elevator.baseLoadingTime", Fail);
        Positive(c.restaurant.baseLoadingTime, "restaurant.baseLoadingTime", Fail);

        PriceFactor(c.kitchen.upgradePriceFactor, "kitchen.upgradePriceFactor", Fail);
        PriceFactor(c.elevator.upgradePriceFactor, "elevator.upgradePriceFactor", Fail);
        PriceFactor(c.restaurant.upgradePriceFactor, "restaurant.upgradePriceFactor", Fail);

        Milestones(c.kitchen.bonus, "kitchen.bonus", Fail);
        Milestones(c.elevator.bonus, "elevator.bonus", Fail);
        Milestones(c.restaurant.bonus, "restaurant.bonus", Fail);

        // The barrier index of a building with n floors is max(0, n / barrierStep − 1), for every n up to maxFloor.
        var needed = Math.Max(1, c.kitchen.maxFloor / c.kitchen.barrierStep);
        if (c.barrier.Length < needed)
        {
            Fail("barrier", string.Create(CultureInfo.InvariantCulture,
                $"must have an entry for every barrier up to kitchen.maxFloor: {needed} for maxFloor {c.kitchen.maxFloor} and barrierStep {c.kitchen.barrierStep} (found {c.barrier.Length})"));
        }

        if (c.experienceRate.Length == 0)
        {
            Fail("experienceRate", "must have at least one entry, the Junior one first");
        }
        else if (c.experienceRate[0].experience != Experience.Junior)
        {
            Fail("experienceRate[0].experience", "must be Junior (a draw without juniors skips the first entry)");
        }

        foreach (var location in Enum.GetValues<Location>())
        {
            DrawableSkill(c.skillRate, location, Fail);
        }
    }

    private static void Positive(float value, string field, Action<string, string> fail)
    {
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

    private static void DrawableSkill(Configuration.SkillRate[] table, Location location, Action<string, string> fail)
    {
        var allowed = string.Join(", ", Enum.GetValues<ManagerProfile.ManagerSkill>().Where(s => GameProcessFormulas.IsSkillAllowed(location, s)));
        var weighted = false;
        var reachable = false;
        var drawable = GameProcessFormulas.DrawableEntries(table.Select(e => e.rate).ToArray());
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i].rate > 0 && GameProcessFormulas.IsSkillAllowed(location, table[i].skill))
            {
                weighted = true;
                reachable |= drawable[i];
            }
        }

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

    private static string Found(string rule, double value) =>
        string.Create(CultureInfo.InvariantCulture, $"{rule} (found {value})");
}
