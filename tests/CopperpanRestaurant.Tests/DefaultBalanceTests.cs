/*
 * Checks the default configuration against properties a player would notice, rather than against
 * fixed figures, so retuning the balance breaks a test only when a promise is lost. One
 * configuration and one formulas object built from it are shared by the tests, which only read
 * them. Three tests put settings through the formulas and check the results; the barrier test
 * compares neighbouring entries of the configuration directly.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace CopperpanRestaurant.Tests;

/// <summary>What the shipped balance promises beyond the rules every configuration must keep.</summary>
public class DefaultBalanceTests
{
    /// <summary>
    /// Must stay above the formulas field: static initialisers run in textual order, and the
    /// formulas are built from this value.
    /// </summary>
    private static readonly net.Tallowfen.Copperpan.Settings.Configuration config = TestConfigurations.Default();
    private static readonly GameProcessFormulas formulas = new(config);

    [Fact]
    public void EveryManagerADrawCanProduceHasASkillThatDoesSomething()
    {
        // Experiences come from the configured draw table, while skills come from the enum, so a
        // new skill needs settings for each experience listed there.
        foreach (var experience in config.experienceRate.Select(e => e.experience))
        {
            foreach (var skill in Enum.GetValues<ManagerProfile.ManagerSkill>())
            {
                Assert.True(formulas.GetManagerSkillEffective(experience, skill) > 0, $"{experience} {skill} effect");
                Assert.True(formulas.GetManagerSkillDuration(experience, skill) > 0, $"{experience} {skill} duration");
                Assert.True(formulas.GetManagerSkillCooldown(experience, skill) > 0, $"{experience} {skill} cooldown");
                Assert.False(string.IsNullOrEmpty(formulas.GetManagerSkillSprite(skill, true)));
                Assert.False(string.IsNullOrEmpty(formulas.GetManagerSkillSprite(skill, false)));
            }

            Assert.False(string.IsNullOrEmpty(formulas.GetManagerAvatarSprite(experience)));
        }
    }

    [Fact]
    public void TheFirstFloorIsBoughtFromTheStartingCashAndAnUpgradeSoonAfter()
    {
        Assert.True(formulas.GetFloorPrice(0) <= config.general.startCash);
        var left = config.general.startCash - formulas.GetFloorPrice(0);
        // Takes the lowest price of one level from level 1, without discount, over the three
        // locations.
        var cheapest = new[] { Location.Elevator, Location.Restaurant, Location.Kitchen }.Min(l => formulas.GetUpgradePrice(1, 1, 0, l, 0));

        // The first chef's first load pays for the cheapest upgrade.
        Assert.True(left + formulas.GetKitchenProperties(3, 0, 1, 1).transporterCapacity >= cheapest);
    }

    [Fact]
    public void EveryLocationCanBeUpgradedToItsMaximumWithoutTheNumbersRunningOut()
    {
        for (var floor = 0; floor < config.kitchen.maxFloor; floor++)
        {
            // Starting one level below the maximum prices the last possible purchase, where
            // geometric growth would overflow first.
            var price = formulas.GetUpgradePrice(config.kitchen.maxLevel - 1, 1, 0, Location.Kitchen, floor);
            Assert.True(double.IsFinite(price) && price > 0, $"floor {floor}");
            Assert.True(double.IsFinite(formulas.GetKitchenProperties(3, floor, config.kitchen.maxLevel, 1).totalExtraction));
        }

        Assert.True(double.IsFinite(formulas.GetUpgradePrice(config.elevator.maxLevel - 1, 1, 0, Location.Elevator, 0)));
        Assert.True(double.IsFinite(formulas.GetUpgradePrice(config.restaurant.maxLevel - 1, 1, 0, Location.Restaurant, 0)));
        Assert.True(double.IsFinite(formulas.GetElevatorProperties(config.kitchen.maxFloor, config.elevator.maxLevel).transportation));
    }

    [Fact]
    public void BarriersGetLongerAndDearerAndAVideoNeverSkipsOneWhole()
    {
        for (var i = 0; i < config.barrier.Length; i++)
        {
            var b = config.barrier[i];
            // InRange includes both ends, so a video takes off at least 1 and leaves at least 1 of
            // the duration.
            Assert.InRange(b.reduceProcessTime, 1, b.unlockDuration - 1);
            if (i > 0)
            {
                Assert.True(b.unlockDuration > config.barrier[i - 1].unlockDuration);
                Assert.True(b.diamondToUnlock > config.barrier[i - 1].diamondToUnlock);
            }
        }
    }
}
