using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;

namespace CopperpanRestaurant.Tests;

/// <summary>
/// The advisor and the breakdown on buildings small enough to work out by hand. The balance below
/// makes every location's rate at level L 100 × 2^(L−1) per second, one more level from L cost
/// 100 × 2^L, a floor cost 100, the idle income equal the slowest rate, and managers cost their
/// base price doubled per hire.
/// </summary>
public sealed class PurchaseAdvisorTests
{
    private static readonly GameProcessFormulas Formulas = new(Doubling());

    // A building: floors as "level" or "level managed" (m), elevator and restaurant the same way,
    // the cash, whether the next floor is for sale, and the managers waiting to be seated.
    public static TheoryData<string, string, string, double, bool, string, string> Buildings => new()
    {
        // One managed floor (100/s) limits; +1 level doubles it to 200/s for 200 (2 s plus 2 s to
        // afford), while the next floor with its 50 manager also reaches 200/s for 150 (1.5 + 1.5 s).
        { "1m", "2m", "3m", 0, true, "", "Floor Kitchen 1 1" },

        // The same after three floor managers were hired, so the next costs 400: 500 for +100/s is
        // 5 + 5 s; the level wins.
        { "1m/k400", "2m", "3m", 0, true, "", "Level Kitchen 0 1" },

        // The restaurant has no manager: nothing comes in while away until it has one (50, +100/s);
        // the elevator's levels would add nothing without it.
        { "3m", "1m", "1", 1000, false, "", "Manager Restaurant 0 0" },

        // A restaurant manager waits to be seated: nothing needs buying, and nothing else helps.
        { "3m", "1m", "1", 1000, false, "Restaurant", "none" },

        // Two floors (200/s together) and the restaurant (200/s) over the elevator (100/s): its +1
        // level brings the income to 200/s for 200 cash at hand, 2 s; ten levels cost far more.
        { "1m,1m", "1m", "2m", 200, false, "", "Level Elevator 0 1" },

        // An unmanaged floor at 400/s: a 50 manager lifts the kitchens from 100 to 500 (+400/s),
        // 0.125 s, before the managed floor's +1 level (+100/s for 200, 2 s).
        { "1m,3", "5m", "5m", 1000, false, "", "Manager Kitchen 1 0" },

        // The kitchens and the elevator tie at 100/s: raising either alone adds nothing.
        { "1m", "1m", "5m", 1e9, false, "", "none" },

        // Nothing to pay with and no idle income to wait for: no purchase can be advised.
        { "1m", "1m", "1", 0, false, "", "none" },
    };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void TheAdvisorChoosesTheShortestPayback(string floors, string elevator, string restaurant, double cash, bool floorForSale, string waiting, string expected)
    {
        var building = Building(floors, elevator, restaurant, cash, floorForSale, waiting);

        var best = PurchaseAdvisor.Best(Formulas, building);

        Assert.Equal(expected, best is { } p ? $"{p.Kind} {p.Location} {p.Floor} {p.Steps}" : "none");
        if (best is { } chosen)
        {
            Assert.All(PurchaseAdvisor.Options(Formulas, building), o => Assert.True(o.Payback >= chosen.Payback, $"{o} pays back sooner"));
        }
    }

    [Fact]
    public void ThePaybackCountsThePriceOverTheGainAndTheWaitToAffordIt()
    {
        var best = PurchaseAdvisor.Best(Formulas, Building("1m", "2m", "3m", 0, true, ""))!.Value;

        Assert.Equal(150, best.Price);
        Assert.Equal(100, best.Gain);
        Assert.Equal(1.5, best.Wait);
        Assert.Equal(3, best.Payback);
    }

    [Theory]
    [InlineData("1m", "2m", "3m", 100, Location.Kitchen, Location.Elevator, 100)]
    [InlineData("1m,2m", "2m", "5m", 200, Location.Elevator, Location.Kitchen, 100)]
    [InlineData("3m", "4m", "1m", 100, Location.Restaurant, Location.Kitchen, 300)]
    [InlineData("1m,1", "1m", "1m", 100, Location.Kitchen, Location.Elevator, 0)]
    [InlineData("3", "2m", "2m", 0, Location.Kitchen, Location.Elevator, 200)]
    public void TheBreakdownNamesTheLeastRateAndTheLiftUpToTheNext(string floors, string elevator, string restaurant, double idle, Location limiting, Location next, double lift)
    {
        var breakdown = IncomeBreakdown.Of(Building(floors, elevator, restaurant, 0, false, ""), 100);

        Assert.True(breakdown.Staffed);
        Assert.Equal(idle, breakdown.Idle);
        Assert.Equal(limiting, breakdown.Limiting);
        Assert.Equal(next, breakdown.NextLimit);
        Assert.Equal(lift, breakdown.Lift);
        Assert.Equal(Math.Min(breakdown.Kitchens, Math.Min(breakdown.Elevator, breakdown.Restaurant)), breakdown.RateOf(limiting));
    }

    [Fact]
    public void WithoutTheElevatorsOrTheRestaurantsManagerNothingLimitsAndNothingComesIn()
    {
        var breakdown = IncomeBreakdown.Of(Building("5m", "1", "3m", 0, false, ""), 100);

        Assert.False(breakdown.Staffed);
        Assert.Equal(0, breakdown.Idle);
        Assert.Null(breakdown.Limiting);
        Assert.Equal(1600, breakdown.Kitchens);
        Assert.Equal(100, breakdown.Elevator);
    }

    private static Configuration Doubling()
    {
        var c = TestConfigurations.Default();
        c.general.idleCashRate = 100;
        c.kitchen.baseUnlockPrice = 100;
        c.kitchen.unlockPriceFactor = 1;
        c.kitchen.unlockBarrierFactor = 1;
        c.kitchen.transporterCapacityFactor = 1;
        c.kitchen.upgradeBonusFactor = 100;
        c.kitchen.upgradePriceFactor = 100;
        c.kitchen.baseCookingTime = 1;
        c.kitchen.baseManagerPrice = 50;
        c.kitchen.hireManagerFactor = 2;
        c.elevator.baseUpgradePrice = 100;
        c.elevator.upgradePriceFactor = 100;
        c.elevator.upgradeLoadBonusFactor = 100;
        c.elevator.loadFactor = 0;
        c.elevator.baseLoadingTime = 1;
        c.elevator.baseMovementSpeed = 1e6f;
        c.elevator.baseManagerPrice = 50;
        c.elevator.hireManagerFactor = 2;
        c.restaurant.baseUpgradePrice = 100;
        c.restaurant.upgradePriceFactor = 100;
        c.restaurant.upgradeLoadBonusFactor = 100;
        c.restaurant.loadFactor = 100;
        c.restaurant.baseLoadingTime = 0.5f;
        c.restaurant.baseManagerPrice = 50;
        c.restaurant.hireManagerFactor = 2;
        return c;
    }

    private static BuildingState Building(string floors, string elevator, string restaurant, double cash, bool floorForSale, string waiting)
    {
        // The walks take no time, so each rate is its location's loading or cooking speed.
        var building = new BuildingState { Cash = cash, FloorForSale = floorForSale, KitchenDistance = 0, RestaurantDistance = 0 };
        foreach (var part in floors.Split(','))
        {
            var (text, hires) = part.Split('/') is [var s, var k] ? (s, int.Parse(k[1..], System.Globalization.CultureInfo.InvariantCulture)) : (part, 0);
            var (level, managed) = Stage(text);
            building.Floors.Add(new StageState(level, managed, 0, Formulas.GetKitchenProperties(0, building.Floors.Count, level, 1f).totalExtraction));

            // "/k400": so many floor managers were hired that the next one costs 400.
            if (hires > 0)
            {
                building.KitchenRecruitment = (int)Math.Log2(hires / 50.0);
                Assert.Equal(hires, Formulas.GetManagerPrice(building.KitchenRecruitment, Location.Kitchen), 0.0);
            }
        }

        var (elevatorLevel, elevatorManaged) = Stage(elevator);
        building.Elevator = new StageState(elevatorLevel, elevatorManaged, 0, Formulas.GetElevatorProperties(Math.Max(1, building.Floors.Count), elevatorLevel).transportation);
        var (restaurantLevel, restaurantManaged) = Stage(restaurant);
        building.Restaurant = new StageState(restaurantLevel, restaurantManaged, 0, Formulas.GetRestaurantProperties(0, restaurantLevel).transportation);
        if (waiting.Length > 0)
        {
            building.ManagersWaiting.Add(Enum.Parse<Location>(waiting));
        }

        return building;
    }

    private static (int Level, bool Managed) Stage(string text) =>
        text.EndsWith('m') ? (int.Parse(text[..^1], System.Globalization.CultureInfo.InvariantCulture), true) : (int.Parse(text, System.Globalization.CultureInfo.InvariantCulture), false);
}
