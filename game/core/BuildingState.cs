using System.Numerics;
using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan;

/// <summary>
/// One production location as the idle income sees it: its level, whether a manager runs it, the
/// upgrade-cost reduction of its manager's skill, and its rate (a floor's <c>totalExtraction</c>,
/// the elevator's or the restaurant's <c>transportation</c>) as its controller holds it.
/// </summary>
public readonly record struct StageState(int Level, bool Managed, int Reduce, double Rate);

/// <summary>
/// What the income breakdown and the purchase advisor need to know of a building: the state of
/// each location, the walking distances the property formulas take, the cash, whether the next
/// floor is for sale and the hiring counters. Captured from the live scene, or made by hand.
/// </summary>
public sealed class BuildingState
{
    /// <summary>The floors, index = floor number.</summary>
    public List<StageState> Floors { get; } = [];

    public StageState Elevator { get; set; }

    public StageState Restaurant { get; set; }

    /// <summary>A floor's distance from its pile to its stove (the same on every floor).</summary>
    public float KitchenDistance { get; set; }

    /// <summary>The restaurant's distance from the elevator's pile to the counter.</summary>
    public float RestaurantDistance { get; set; }

    public double Cash { get; set; }

    /// <summary>True when the barrier sells the next floor for cash now.</summary>
    public bool FloorForSale { get; set; }

    /// <summary>Managers hired so far per location: the count the next one's price takes.</summary>
    public int KitchenRecruitment { get; set; }

    public int ElevatorRecruitment { get; set; }

    public int RestaurantRecruitment { get; set; }

    /// <summary>Locations for which a hired manager waits unassigned: seating one costs nothing.</summary>
    public HashSet<Location> ManagersWaiting { get; } = [];

    /// <summary>The live building of the running game.</summary>
    public static BuildingState Capture(GameManager game)
    {
        var state = new BuildingState();
        state.CaptureFrom(game);
        return state;
    }

    /// <summary>Takes the live building of the running game into this record, reusing its lists.</summary>
    public void CaptureFrom(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var state = this;
        state.Floors.Clear();
        state.ManagersWaiting.Clear();
        foreach (var floor in game.Kitchens)
        {
            state.Floors.Add(new StageState(floor.Data.level, floor.ManagerController.HasManager, floor.BoostController.upgradeCostReduced, floor.Properties.totalExtraction));
        }

        if (game.Kitchens.Count > 0)
        {
            var first = game.Kitchens[0];
            state.KitchenDistance = Vector3.Distance(first.GatheringPoint.Position, first.ExploitedPoint.Position);
        }

        var elevator = game.Elevator;
        state.Elevator = new StageState(elevator.ElevatorData.level, elevator.ManagerController.HasManager, elevator.BoostController.upgradeCostReduced, elevator.ElevatorProperties.transportation);
        var restaurant = game.Restaurant;
        state.Restaurant = new StageState(restaurant.RestaurantData.level, restaurant.ManagerController.HasManager, restaurant.BoostController.upgradeCostReduced, restaurant.RestaurantProperties.transportation);
        state.RestaurantDistance = Vector3.Distance(restaurant.GatheringPoint.Position, restaurant.ExploitedPoint.Position);

        var current = game.Database.CurrentRestaurant;
        state.Cash = game.Database.cash;
        state.FloorForSale = game.barrier.CanBuy();
        state.KitchenRecruitment = current.kitchenRecruitment;
        state.ElevatorRecruitment = current.elevatorRecruitment;
        state.RestaurantRecruitment = current.restaurantRecruitment;
        foreach (var profile in current.profile)
        {
            if (!profile.assign)
            {
                state.ManagersWaiting.Add(profile.location);
            }
        }
    }
}
