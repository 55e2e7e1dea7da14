using BenchmarkDotNet.Attributes;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;

namespace Copperpan.Bench.Micro;

/// <summary>The income formulas of one location, and the breakdown and the advisor over a 30-floor building.</summary>
public class FormulaBenchmarks
{
    private const int Floors = 30;
    private const float KitchenDistance = 2.5f;

    private readonly List<Purchase> options = [];
    private GameProcessFormulas formulas = null!;
    private BuildingState building = null!;
    private int idleCashRate;

    [GlobalSetup]
    public void Setup()
    {
        var configuration = ConfigurationLoader.Load();
        formulas = new GameProcessFormulas(configuration);
        idleCashRate = configuration.general.idleCashRate;
        building = new BuildingState { KitchenDistance = KitchenDistance, RestaurantDistance = 3f, Cash = 4.2e9, FloorForSale = true };
        for (var floor = 0; floor < Floors; floor++)
        {
            var level = 20 + (floor * 7 % 60);
            building.Floors.Add(new StageState(level, true, 0, formulas.GetKitchenProperties(KitchenDistance, floor, level, 1f).totalExtraction));
        }

        building.Elevator = new StageState(60, true, 0, formulas.GetElevatorProperties(KitchenDistance * Floors, 60).transportation);
        building.Restaurant = new StageState(60, true, 0, formulas.GetRestaurantProperties(3f, 60).transportation);
    }

    /// <summary>A floor's cooking properties at its level (what a level-up works out).</summary>
    [Benchmark]
    public double KitchenProperties() => formulas.GetKitchenProperties(KitchenDistance, 29, 57, 1f).totalExtraction;

    /// <summary>The price of ten levels from level 57 of the top floor.</summary>
    [Benchmark]
    public double UpgradePrice() => formulas.GetUpgradePrice(57, 10, 0, Location.Kitchen, 29);

    /// <summary>How many levels the cash buys on the top floor (every floor asks this on a cash change).</summary>
    [Benchmark]
    public int MaxUpgradeLevel() => formulas.GetMaxUpgradeLevel(4.2e9, 0, 57, Location.Kitchen, 29);

    /// <summary>The idle income's breakdown over 30 floors, the elevator and the restaurant.</summary>
    [Benchmark]
    public double IncomeBreakdownOf30Floors() => IncomeBreakdown.Of(building, idleCashRate).Kitchens;

    /// <summary>Every purchase the advisor weighs over 30 floors (the markers work this out a few times a second at most).</summary>
    [Benchmark]
    public int AdvisorOptionsOf30Floors()
    {
        PurchaseAdvisor.Options(formulas, building, options);
        return options.Count;
    }
}
