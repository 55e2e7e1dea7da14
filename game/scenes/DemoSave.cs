using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;
using net.Tallowfen.Platform.Views;
using static net.Tallowfen.Copperpan.Data.ManagerProfile;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// A game some way in, for showing the game off and for screenshots: two floors with their piles,
/// managers at every location so the whole chain works on its own, a video boost running and the
/// tutorial done. The app's demo option writes it before the first scene loads.
/// </summary>
public static class DemoSave
{
    /// <summary>The demo game's record, with its time stamps taken from the clock now.</summary>
    public static Database Create(Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var database = new Database(configuration)
        {
            cash = 12_340,
            diamond = 25,
            tutorialCompleted = [1, 2, 3, 4, 5, 6],
        };
        var current = database.CurrentRestaurant;
        current.kitchen.Add(new KitchenData(12, 0, 1_540));
        current.kitchen.Add(new KitchenData(7, 1, 420));
        current.elevator.level = 3;
        current.elevator.cash = 890;
        current.restaurant.level = 4;
        current.boost.boostRemaining = 1_500;
        current.kitchenRecruitment = 2;
        current.elevatorRecruitment = 1;
        current.restaurantRecruitment = 1;
        current.profile.Add(Manager(Location.Kitchen, 0, Experience.Senior, ManagerSkill.CookingSpeed, 2_000));
        current.profile.Add(Manager(Location.Kitchen, 1, Experience.Junior, ManagerSkill.WalkingSpeed, 1_000));
        current.profile.Add(Manager(Location.Elevator, 0, Experience.Expert, ManagerSkill.MovementSpeed, 3_000));
        current.profile.Add(Manager(Location.Restaurant, 0, Experience.Junior, ManagerSkill.LoadExpansion, 3_000));
        current.idleCash = IdleCash(configuration, current);
        database.statistics = History(current.idleCash);
        return database;
    }

    // A week of play behind the demo game: totals, and an idle income that grew with each manager
    // and upgrade to today's.
    private static Statistics History(double idle)
    {
        var statistics = new Statistics
        {
            cashEarned = 48_200,
            cashSpent = 35_860,
            playSeconds = 5 * 3600 + 1260,
            awaySeconds = 41 * 3600,
            taps = 1_318,
            videosWatched = 6,
            diamondsEarned = 40,
            diamondsSpent = 15,
            bestIdleCash = idle,
        };
        var now = Clock.UtcNow;
        Fill(statistics.hour, StatisticsTracker.Hour, now, idle, i => i < 40 ? 0.7 : 1);
        Fill(statistics.day, StatisticsTracker.Day, now, idle, i => i < 30 ? 0.4 : i < 70 ? 0.7 : 1);
        Fill(statistics.week, StatisticsTracker.Week, now, idle, i => i < 24 ? 0 : i < 80 ? 0.15 : i < 140 ? 0.4 : i < 150 ? 0.7 : 1);
        return statistics;
    }

    private static void Fill(IncomeSeries series, (int Step, int Count) shape, DateTime now, double idle, Func<int, double> share)
    {
        for (var i = 0; i < shape.Count; i++)
        {
            series.values.Add(Math.Round(idle * share(i)));
        }

        series.last = Math.Floor((now - DateTime.UnixEpoch).TotalSeconds / shape.Step);
    }

    /// <summary>
    /// The demo building grown up to its first barrier: as many floors as stand below it, each
    /// with a manager, and the barrier still closed, with cash enough for its fee.
    /// </summary>
    public static Database CreateAtBarrier(Configuration configuration)
    {
        var database = Create(configuration);
        var current = database.CurrentRestaurant;
        var floors = current.barrier.nextBarrierFloor;
        for (var floor = current.kitchen.Count; floor < floors; floor++)
        {
            current.kitchen.Add(new KitchenData(5, floor, 60 * (floor + 1)));
            current.profile.Add(Manager(Location.Kitchen, floor, Experience.Junior, ManagerSkill.WalkingSpeed, 1_000));
        }

        current.kitchenRecruitment = floors;
        current.barrier.state = BarrierData.BarrierState.Locked;
        current.idleCash = IdleCash(configuration, current);
        database.cash = 2_500_000;
        return database;
    }

    /// <summary>Stores the demo game as the saved game, replacing the one in <paramref name="store"/>.</summary>
    public static void Write(IPrefsStore store, Configuration? configuration = null, bool atBarrier = false)
    {
        ArgumentNullException.ThrowIfNull(store);
        configuration ??= ConfigurationLoader.Shared;
        var database = atBarrier ? CreateAtBarrier(configuration) : Create(configuration);
        store.SetString(configuration.general.dataName, DatabaseStore.Serialize(database));
        store.Save();
    }

    private static ManagerProfile Manager(Location location, int floor, Experience experience, ManagerSkill skill, double price) => new()
    {
        assign = true,
        location = location,
        kitchenFloor = floor,
        experience = experience,
        skill = skill,
        state = ManagerState.Ready,
        price = price,
    };

    // What the game manager would compute with every location managed, from the scene's own distances.
    private static double IdleCash(Configuration configuration, Restaurant current)
    {
        var formulas = new GameProcessFormulas(configuration);
        var kitchenDistance = (FloorViews.ExploitedX - FloorViews.GatheringX) / Canvas.UnitsPerSceneUnit;
        var hallDistance = (HallViews.GatheringX - HallViews.ExploitedX) / Canvas.UnitsPerSceneUnit;
        double s = 0;
        foreach (var kitchen in current.kitchen)
        {
            s += formulas.GetKitchenProperties(kitchenDistance, kitchen.floor, kitchen.level, 1f).totalExtraction;
        }

        var elevator = formulas.GetElevatorProperties(current.kitchen.Count, current.elevator.level).transportation;
        var restaurant = formulas.GetRestaurantProperties(hallDistance, current.restaurant.level).transportation;
        var b = Math.Min(s, Math.Min(elevator, restaurant));
        return GameProcessNumbers.RoundEven(b / 100.0 * configuration.general.idleCashRate);
    }
}
