/*
 * Supplies balance settings to the tests, read from the Configuration.json in the test output
 * folder. Default parses the file anew on each call, and the other methods take such a result and
 * overwrite selected numbers before returning it. Numbers they do not set keep their shipped
 * values, so a test that depends on one of those changes with the shipped balance.
 */
using net.Tallowfen.Copperpan.Settings;

namespace CopperpanRestaurant.Tests;

/// <summary>The shipped balance, and small variations of it with the numbers the formula examples use.</summary>
internal static class TestConfigurations
{
    public static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string DefaultJson => File.ReadAllText(Path.Combine(ResourcesRoot, "Settings", "Configuration.json"));

    public static Configuration Default() => ConfigurationLoader.Parse(DefaultJson);

    /// <summary>Every upgrade price based on 100 with a price factor of 10 percent.</summary>
    public static Configuration Prices()
    {
        var c = Default();
        // The kitchen keeps its base price in baseUnlockPrice, while the elevator and the
        // restaurant use baseUpgradePrice.
        c.kitchen.baseUnlockPrice = 100;
        c.kitchen.upgradePriceFactor = 10;
        c.elevator.baseUpgradePrice = 100;
        c.elevator.upgradePriceFactor = 10;
        c.restaurant.baseUpgradePrice = 100;
        c.restaurant.upgradePriceFactor = 10;
        return c;
    }

    /// <summary>The floor, elevator and restaurant of the worked examples.</summary>
    public static Configuration Locations()
    {
        var c = Default();
        // The fractional factors are 1.5, which a float holds exactly, so they add no rounding of
        // their own to expected results.
        c.kitchen.unlockPriceFactor = 1.5f;
        c.kitchen.baseUnlockPrice = 100;
        c.kitchen.unlockBarrierFactor = 2;
        c.kitchen.barrierStep = 5;
        c.kitchen.transporterCapacityFactor = 2;
        c.kitchen.upgradeBonusFactor = 10;
        c.kitchen.baseCookingTime = 4;
        c.kitchen.baseWalkingSpeed = 1.5f;
        c.kitchen.bonusTransporterLevel = [10, 25];
        // Only the base price is set here and for the restaurant; upgradePriceFactor stays as
        // shipped, unlike in Prices.
        c.elevator.baseUpgradePrice = 50;
        c.elevator.loadFactor = 100;
        c.elevator.baseLoadingTime = 2;
        c.elevator.baseMovementSpeed = 2;
        c.elevator.movementSpeedFactor = 10;
        c.elevator.upgradeLoadBonusFactor = 10;
        c.restaurant.baseUpgradePrice = 50;
        c.restaurant.loadFactor = 200;
        c.restaurant.baseLoadingTime = 2;
        c.restaurant.baseWalkingSpeed = 1.5f;
        c.restaurant.upgradeLoadBonusFactor = 10;
        return c;
    }

    /// <summary>Milestones at 10, 25 and 50 for every location.</summary>
    public static Configuration Milestones()
    {
        var c = Default();
        // One array goes to all three locations. Give a location its own array if a test needs to
        // change its milestones alone.
        Configuration.NextBonusLevel[] table = [new() { level = 10, superCash = 1 }, new() { level = 25, superCash = 2 }, new() { level = 50, superCash = 4 }];
        c.kitchen.bonus = table;
        c.elevator.bonus = table;
        c.restaurant.bonus = table;
        return c;
    }
}
