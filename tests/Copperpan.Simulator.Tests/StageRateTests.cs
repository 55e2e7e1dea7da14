using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Simulation;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Simulator.Tests;

/// <summary>
/// Each stage of the model against the real scene: with full piles in front of it, a stage works
/// at its own pace, and the model's rate for it is what the scene's chefs, cabin and waiters move.
/// A change of the scene's measures that the model does not follow shows here first.
/// </summary>
public sealed class StageRateTests
{
    private const double Seconds = 300;

    public static TheoryData<int, int, int, int> Buildings => new()
    {
        // floor level, elevator level, restaurant level, floors
        { 1, 1, 1, 1 },
        { 30, 1, 1, 1 },
        { 1, 50, 1, 3 },
        { 1, 1, 50, 1 },
        { 12, 25, 25, 4 },
    };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void EveryStageMovesWhatTheModelSays(int floorLevel, int elevatorLevel, int restaurantLevel, int floors)
    {
        var configuration = ConfigurationLoader.Shared;
        var economy = new Economy(configuration);
        var database = new Database(configuration) { tutorialCompleted = [1, 2, 3, 4, 5, 6] };
        var current = database.CurrentRestaurant;
        for (var i = 0; i < floors; i++)
        {
            // Piles that never run dry: each stage works at its own pace.
            current.kitchen.Add(new KitchenData(floorLevel, i, 1e15));
            current.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = i });
        }

        current.elevator.level = elevatorLevel;
        current.elevator.cash = 1e15;
        current.restaurant.level = restaurantLevel;
        current.profile.Add(new ManagerProfile { assign = true, location = Location.Elevator });
        current.profile.Add(new ManagerProfile { assign = true, location = Location.Restaurant });
        var store = new MemoryPrefsStore();
        store.SetString(configuration.general.dataName, DatabaseStore.Serialize(database));

        double cooked = 0, carried = 0, served = 0;
        using (var host = new HeadlessHost(store))
        {
            var game = ExactEngine.Boot(host)!;
            var live = game.Database.CurrentRestaurant;

            // Past the first trips, which start from where the workers stand.
            host.RunSeconds(30);
            var frames = (int)(Seconds / host.FrameTime);
            for (var i = 0; i < frames; i++)
            {
                var (pile, bottom, cash) = (live.kitchen[0].cash, live.elevator.cash, game.Database.cash);
                host.Step();
                cooked += Math.Max(0, live.kitchen[0].cash - pile);
                carried += Math.Max(0, live.elevator.cash - bottom);
                served += Math.Max(0, game.Database.cash - cash);
            }

            host.Quit();
        }

        var production = current.kitchen.Select(_ => 1e15).ToArray();
        var multiplier = economy.TotalEffective(current);
        Assert.InRange(cooked / Seconds, 0.97 * economy.FloorRate(current.kitchen[0]), 1.03 * economy.FloorRate(current.kitchen[0]));
        var cabin = economy.ElevatorCapacity(elevatorLevel, production);
        if (economy.RestaurantRate(restaurantLevel) < cabin)
        {
            // Only while the waiters take less than the cabin brings: else a frame in which the
            // cabin unloads and a waiter takes shows only the difference on the pile.
            Assert.InRange(carried / Seconds, 0.96 * cabin, 1.04 * cabin);
        }

        Assert.InRange(served / Seconds / multiplier, 0.97 * economy.RestaurantRate(restaurantLevel), 1.03 * economy.RestaurantRate(restaurantLevel));
    }
}
