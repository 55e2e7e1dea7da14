/*
 * Pins the economy formulas to worked numbers: prices, affordable levels, milestones, throughput,
 * instant cash and manager look-ups. Three shared formulas objects, each over a different test
 * configuration, serve the tests that need no special settings. A test that needs other values
 * asks TestConfigurations for a configuration, changes it and then builds its own
 * GameProcessFormulas. Most expected values are rounded results, so a change of rounding or of
 * float to double can break them even when the formula stays the same.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform;

namespace CopperpanRestaurant.Tests;

public class GameProcessFormulasTests
{
    private static readonly GameProcessFormulas prices = new(TestConfigurations.Prices());
    private static readonly GameProcessFormulas locations = new(TestConfigurations.Locations());
    private static readonly GameProcessFormulas milestones = new(TestConfigurations.Milestones());

    public static TheoryData<Location> AllLocations => [Location.Kitchen, Location.Elevator, Location.Restaurant];

    [Theory]
    [MemberData(nameof(AllLocations))]
    public void UpgradePricesFollowTheGeometricSeriesOfTheSinglePrecisionRatio(Location location)
    {
        // Arguments are current level, levels to buy, discount percent, location and floor. The
        // figures fit a base of 100 and a ratio of 1.1: one level costs 110, less 10 percent is
        // 99, and six levels sum to 110 × (1.1^6 - 1) / 0.1 = 848.7, rounded to 849.
        Assert.Equal(110, prices.GetUpgradePrice(1, 1, 0, location, 0));
        Assert.Equal(99, prices.GetUpgradePrice(1, 1, 10, location, 0));
        Assert.Equal(1753, prices.GetUpgradePrice(1, 10, 0, location, 0));
        Assert.Equal(849, prices.GetUpgradePrice(1, 6, 0, location, 0));
        Assert.Equal(1044, prices.GetUpgradePrice(1, 7, 0, location, 0));
    }

    [Theory]
    [InlineData(1000, 1, 6)]
    [InlineData(109.99, 1, 0)]
    [InlineData(110, 1, 1)]
    [InlineData(0, 1, 0)]
    public void AffordableLevelsComeFromTheOneLevelPrice(double cash, int level, int expected)
    {
        // Inverts the series above: six levels cost 849 and seven cost 1044, so 1000 buys six. At
        // 109.99 the first level, at 110, is just out of reach, while exactly 110 buys it.
        foreach (var location in new[] { Location.Kitchen, Location.Elevator, Location.Restaurant })
        {
            Assert.Equal(expected, prices.GetMaxUpgradeLevel(cash, 0, level, location, 0));
        }
    }

    [Fact]
    public void AffordableLevelsStopAtTheMaximumLevel()
    {
        var c = TestConfigurations.Prices();
        c.elevator.maxLevel = 5;
        var g = new GameProcessFormulas(c);
        // The same 1000 would pay for six levels, but only four remain between level 1 and the
        // maximum of 5. At the maximum the answer is zero, whatever the cash.
        Assert.Equal(4, g.GetMaxUpgradeLevel(1000, 0, 1, Location.Elevator, 0));
        Assert.Equal(0, g.GetMaxUpgradeLevel(1000, 0, 5, Location.Elevator, 0));
    }

    [Fact]
    public void AffordableLevelsWithASaturatedCountDoNotWrapPastTheMaximum()
    {
        // A factor this close to zero makes log(x) / log(r) exceed the 32-bit range.
        var c = TestConfigurations.Prices();
        c.restaurant.upgradePriceFactor = 0.00002f;
        c.restaurant.maxLevel = 800;
        var g = new GameProcessFormulas(c);
        // The count saturates at int.MaxValue, and adding the current level 10 to that in 32 bits
        // would wrap to a negative number and slip under the cap. The right answer is the room
        // left: 800 - 10 = 790.
        Assert.Equal(790, g.GetMaxUpgradeLevel(double.MaxValue / 1e10, 0, 10, Location.Restaurant, 0));
    }

    [Fact]
    public void AKitchenUsesTheFloorPriceOfItsOwnFloorAsTheBase()
    {
        var g = locations;
        Assert.Equal(2278, g.GetFloorPrice(6));

        // 2278 × 1.1 = 2505.8; the kitchen's price factor in this configuration is the shipped one, 16.
        Assert.Equal(2642, g.GetUpgradePrice(1, 1, 0, Location.Kitchen, 6));
        // With equal cash the dearer base buys fewer levels. At 16 percent growth 5000 pays for 13
        // levels on floor 0, where the base is 100, but for only one on floor 6, where two would
        // cost about 5707.
        Assert.True(g.GetMaxUpgradeLevel(5000, 0, 1, Location.Kitchen, 0) > g.GetMaxUpgradeLevel(5000, 0, 1, Location.Kitchen, 6));
    }

    /// <summary>
    /// The figures fit a base of 100 growing 1.5 times per floor and doubling once a barrier is
    /// passed at floor 5: 100 × 1.5^4 = 506.25 gives 506, and 100 × 1.5^5 × 2 = 1518.75 gives 1519.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(4, 506)]
    [InlineData(5, 1519)]
    [InlineData(6, 2278)]
    public void FloorPricesGrowPerFloorAndPerBarrierPassed(int floor, double expected) =>
        Assert.Equal(expected, locations.GetFloorPrice(floor));

    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(6, 0.001, int.MaxValue)]
    [InlineData(6, 1, 37)]
    [InlineData(6, -5, -1)]
    public void TheDiamondPriceOfAFloorIsClampedMinutesOfIdleIncome(int floor, double idleCash, int expected)
    {
        var c = TestConfigurations.Locations();
        var g = new GameProcessFormulas(c);
        // InlineData accepts only constants, so -1 stands for the configured minimum and
        // int.MaxValue for the configured maximum. Zero or negative income yields the minimum
        // instead of a division result; income of 1 gives 2278 / 60 = 37.97, cut to 37.
        var want = expected == -1 ? c.kitchen.minSuperCashUnlock : expected == int.MaxValue ? c.kitchen.maxSuperCashUnlock : expected;
        Assert.Equal(want, g.GetFloorPrice(floor, idleCash));
    }

    [Fact]
    public void TheDiamondPriceBetweenTheBoundsIsTheWholeMinutes()
    {
        var c = TestConfigurations.Locations();
        // Wide bounds keep the clamp out of the way, so the result shows that the minutes are
        // truncated; rounding would give 76.
        c.kitchen.minSuperCashUnlock = 1;
        c.kitchen.maxSuperCashUnlock = 1000;
        var g = new GameProcessFormulas(c);

        // 2278 / 0.5 / 60 = 75.9 minutes.
        Assert.Equal(75, g.GetFloorPrice(6, 0.5));
    }

    [Fact]
    public void ManagerPricesGrowByTheHireFactor()
    {
        var c = TestConfigurations.Default();
        c.kitchen.hireManagerFactor = 1.5f;
        c.kitchen.baseManagerPrice = 1000;
        var g = new GameProcessFormulas(c);
        // An exponent of zero leaves the base price unchanged; 1.5 squared gives 2.25 × 1000. The
        // factor 1.5 is exact in single precision, so no float error enters these figures.
        Assert.Equal(1000, g.GetManagerPrice(0, Location.Kitchen));
        Assert.Equal(2250, g.GetManagerPrice(2, Location.Kitchen));

        // 1.5^3 × 1000 = 3375; 1.5^5 × 1000 = 7593.75.
        Assert.Equal(7594, g.GetManagerPrice(5, Location.Kitchen));
    }

    /// <summary>
    /// The comparison is strict: standing on milestone 10 already points to 25. From the last
    /// milestone, 50, onwards int.MaxValue means that none is left.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 25)]
    [InlineData(49, 50)]
    [InlineData(50, int.MaxValue)]
    [InlineData(80, int.MaxValue)]
    public void TheNextMilestoneIsTheFirstAboveTheLevel(int level, int expected) =>
        Assert.Equal(expected, milestones.GetNextBonusAtLevel(level, Location.Elevator));

    /// <summary>
    /// Zero has two meanings here: no milestone reached yet, or the last one reached. A caller
    /// cannot tell them apart from this value alone.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 10)]
    [InlineData(24, 10)]
    [InlineData(25, 25)]
    [InlineData(49, 25)]
    [InlineData(50, 0)]
    public void TheLastMilestoneReachedIsZeroBelowTheFirstAndFromTheLast(int level, int expected) =>
        Assert.Equal(expected, milestones.GetLastBonusAtLevel(level, Location.Restaurant));

    /// <summary>
    /// Counts milestones above the current level up to and including the next one. The rewards at
    /// 10, 25 and 50 work out as 1, 2 and 4, so going from 9 to 25 earns 1 + 2 = 3, and a jump from
    /// 1 to 50 earns all 7.
    /// </summary>
    [Theory]
    [InlineData(25, 9, 3)]
    [InlineData(24, 10, 0)]
    [InlineData(50, 1, 7)]
    [InlineData(100, 49, 4)]
    [InlineData(100, 51, 0)]
    [InlineData(10, 10, 0)]
    public void DiamondBonusSumsTheMilestonesPassed(int next, int current, int expected) =>
        Assert.Equal(expected, milestones.GetDiamondBonus(next, current, Location.Kitchen));

    [Theory]
    [InlineData(0, 1, 200, 50, 25, 1)]
    [InlineData(0, 10, 472, 118, 59, 2)]
    [InlineData(6, 1, 71, 18, 9, 1)]
    [InlineData(0, 25, 1970, 492, 246, 3)]
    public void KitchenPropertiesOfTheWorkedExamples(int floor, int level, double capacity, double working, double extraction, int chefs)
    {
        // Extraction is the load divided by work time plus the walk both ways. On floor 0 at level
        // 1 that is 200 / (200 / 50 + 2 × 3 / 1.5) = 200 / 8 = 25. It is a figure per chef: level
        // 10 gives 472 / 8 = 59 although two chefs work there.
        var p = locations.GetKitchenProperties(3, floor, level, 1);
        Assert.Equal(capacity, p.transporterCapacity);
        Assert.Equal(working, p.workingSpeed);
        Assert.Equal(extraction, p.totalExtraction);
        Assert.Equal(chefs, p.transporter);
        Assert.Equal(1.5f, p.walkingSpeed);
    }

    [Fact]
    public void WithoutBonusLevelsAFloorHasOneChefAndTheRestaurantOneWaiter()
    {
        var c = TestConfigurations.Locations();
        c.kitchen.bonusTransporterLevel = [];
        c.restaurant.bonusWaiterLevel = [];
        var g = new GameProcessFormulas(c);
        // High levels show that extra staff come only from the bonus lists; with these empty, the
        // one base worker remains.
        Assert.Equal(1, g.GetKitchenProperties(3, 0, 200, 1).transporter);
        Assert.Equal(1, g.GetRestaurantProperties(3, 800).waiter);
    }

    [Fact]
    public void AZeroLoadBonusMakesLoadsIndependentOfTheLevel()
    {
        var c = TestConfigurations.Locations();
        c.kitchen.upgradeBonusFactor = 0;
        c.elevator.upgradeLoadBonusFactor = 0;
        c.restaurant.upgradeLoadBonusFactor = 0;
        var g = new GameProcessFormulas(c);
        // With no growth per level, level 40 must carry the level 1 load.
        Assert.Equal(200, g.GetKitchenProperties(3, 0, 40, 1).transporterCapacity);
        Assert.Equal(100, g.GetElevatorProperties(2, 40).load);
        Assert.Equal(100, g.GetRestaurantProperties(3, 40).loadPerWaiter);
    }

    [Fact]
    public void ElevatorPropertiesOfTheWorkedExample()
    {
        var p = locations.GetElevatorProperties(2, 1);
        Assert.Equal(100, p.load);
        Assert.Equal(50, p.loadingSpeed);
        Assert.Equal(2.2f, p.movementSpeed);
        // Fits loading time 100 / 50 = 2 plus travel 2 × 2 / 2.2 = 1.82, so 100 / 3.82 = 26.2,
        // rounded to 26.
        Assert.Equal(26, p.transportation);
    }

    [Fact]
    public void RestaurantPropertiesOfTheWorkedExampleRoundTheTieToEven()
    {
        var p = locations.GetRestaurantProperties(3, 1);
        Assert.Equal(100, p.loadPerWaiter);
        Assert.Equal(50, p.loadingSpeed);
        // The load is handled twice, so the trip takes 2 × 100 / 50 + 2 × 3 / 1.5 = 8, and 100 / 8
        // = 12.5 goes to the even 12.
        Assert.Equal(12, p.transportation);
        Assert.Equal(1.5f, p.walkingSpeed);
        Assert.Equal(1, p.waiter);
    }

    /// <summary>
    /// The loop argument multiplies only the work time, not the walk: the second case is 100 / (2 ×
    /// 2 + 4) = 12.5, giving 12. With zero distance only work remains, 200 / 4 = 50.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 1.5f, 50, 200, 25)]
    [InlineData(2, 3f, 1.5f, 50, 100, 12)]
    [InlineData(1, 0f, 1.5f, 50, 200, 50)]
    public void TotalPerformanceIsCapacityOverWorkPlusTheWalkThereAndBack(int loop, float distance, float speed, double working, double capacity, double expected) =>
        Assert.Equal(expected, GameProcessFormulas.GetTotalPerformance(loop, distance, speed, working, capacity));

    [Theory]
    [InlineData(0, 500)]
    [InlineData(-3, 500)]
    [InlineData(0.0001, 500)]
    [InlineData(2.5, 9000)]
    public void InstantCashIsIdleIncomeForTheConfiguredTimeAtLeastTheBase(double idle, double expected)
    {
        var c = TestConfigurations.Default();
        c.general.baseInstantCoin = 500;
        c.general.instantCoinTime = 3600;
        // An income of 2.5 over 3600 gives 9000, while 0.0001 gives just 0.36 and is raised to the
        // base of 500, as are zero and negative incomes.
        Assert.Equal(expected, new GameProcessFormulas(c).GetInstantCash(idle));
    }

    [Fact]
    public void MaxLevelIsReadPerLocation()
    {
        var c = TestConfigurations.Default();
        var g = new GameProcessFormulas(c);
        Assert.Equal(c.kitchen.maxLevel, g.GetMaxLevel(Location.Kitchen));
        Assert.Equal(c.elevator.maxLevel, g.GetMaxLevel(Location.Elevator));
        Assert.Equal(c.restaurant.maxLevel, g.GetMaxLevel(Location.Restaurant));
    }

    [Fact]
    public void LookUpsReturnTheFirstMatchAndZeroWhenNothingMatches()
    {
        var c = TestConfigurations.Default();
        var junior = c.experienceRate[0];
        // Two entries share the same experience and skill with different numbers, so a look-up
        // that took the last match would return 9.
        c.skillEffective = [
            new() { experience = Experience.Senior, skill = net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerSkill.CookingSpeed, effective = 3, cooldown = 60, remaining = 30 },
            new() { experience = Experience.Senior, skill = net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerSkill.CookingSpeed, effective = 9, cooldown = 9, remaining = 9 },
        ];
        // Leaving only the first entry, which must be Junior, makes Master an experience without a
        // match.
        c.experienceRate = [junior];
        var g = new GameProcessFormulas(c);
        var cooking = net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerSkill.CookingSpeed;
        Assert.Equal(3, g.GetManagerSkillEffective(Experience.Senior, cooking));
        Assert.Equal(30, g.GetManagerSkillDuration(Experience.Senior, cooking));
        Assert.Equal(60, g.GetManagerSkillCooldown(Experience.Senior, cooking));
        Assert.Equal(0, g.GetManagerSkillEffective(Experience.Master, cooking));
        Assert.Equal(0, g.GetManagerSkillDuration(Experience.Junior, cooking));
        Assert.Equal(0, g.GetManagerSkillCooldown(Experience.Junior, cooking));
        Assert.Equal(junior.textColor, g.GetManagerTextColor(Experience.Junior));
        Assert.Equal(junior.borderColor, g.GetManagerBorderColor(Experience.Junior));
        Assert.Equal(junior.avatar, g.GetManagerAvatarSprite(Experience.Junior));
        Assert.Equal(Color.Clear, g.GetManagerTextColor(Experience.Master));
        Assert.Equal(Color.Clear, g.GetManagerBorderColor(Experience.Master));
        Assert.Null(g.GetManagerAvatarSprite(Experience.Master));
        // Relies on the third skillRate entry of the default configuration being CookingSpeed;
        // reordering that list breaks these two lines.
        Assert.Equal(c.skillRate[2].enableSprite, g.GetManagerSkillSprite(cooking, true));
        Assert.Equal(c.skillRate[2].disableSprite, g.GetManagerSkillSprite(cooking, false));
    }
}
