/*
 * Times two parts of the game's economy and prints each result beside its goal, if it has one. Run
 * loads one configuration and hands it to both measurements: the affordable-level queries that a
 * cash change sets off, then saving and loading a large made-up game. Both warm up untimed, then
 * run a loop between two readings of the clock and of the thread's allocation counter and divide
 * by the iterations. The save measurement swaps the shared Prefs.Store for one in memory while it
 * runs.
 */
using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Bench;

/// <summary>
/// The economy's hot paths: the upgrade indicators' work on one cash change, and saving and
/// loading a late game. Measures and prints; goals are shown beside the results.
/// </summary>
public static class EconomyBench
{
    private const int Floors = 30;
    /// <summary>
    /// Has to stay at least Floors + 2 for LateGame to staff each floor and two further locations;
    /// 40 against 32 leaves 8 managers unassigned.
    /// </summary>
    private const int Managers = 40;

    public static void Run()
    {
        var configuration = ConfigurationLoader.Load();
        Console.WriteLine("Economy");
        UpgradeIndicators(configuration);
        SaveAndLoad(configuration);
    }

    // Every cash change asks each floor, the elevator and the restaurant how many levels are affordable.
    private static void UpgradeIndicators(Configuration configuration)
    {
        var formulas = new GameProcessFormulas(configuration);
        var levels = new int[Floors];
        for (var f = 0; f < Floors; f++)
        {
            // Steps of 5 that wrap at the maximum keep each level within 1 to maxLevel: floor 0
            // gets 1, and floor 3 gets 16 if maxLevel is above 15.
            levels[f] = 1 + (f * 5 % configuration.kitchen.maxLevel);
        }

        var sink = 0;
        // Called directly and not through a delegate, so capturing the formulas and levels adds no
        // heap allocation to the figure whose goal is 0.
        int OneCashChange(double cash)
        {
            var n = 0;
            for (var f = 0; f < Floors; f++)
            {
                n += formulas.GetMaxUpgradeLevel(cash, 0, levels[f], Location.Kitchen, f);
            }

            n += formulas.GetMaxUpgradeLevel(cash, 10, 120, Location.Elevator, 0);
            n += formulas.GetMaxUpgradeLevel(cash, 0, 115, Location.Restaurant, 0);
            return n;
        }

        // Gives the JIT time to compile and optimise the path before the clock starts; cash
        // differs on each pass, as it does in the timed loop.
        for (var i = 0; i < 20_000; i++)
        {
            sink += OneCashChange(1e9 + i);
        }

        const int iterations = 200_000;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            sink += OneCashChange(1e9 + i);
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Print($"GetMaxUpgradeLevel x{Floors + 2} (one cash change)", watch.Elapsed.TotalMicroseconds / iterations, "µs", "goal < 5 µs");
        Print("  allocated per cash change", (double)bytes / iterations, "bytes", "goal 0");
        // Keeps the summed results in use, so the timed calls can't be dropped as dead code.
        GC.KeepAlive(sink);
    }

    private static void SaveAndLoad(Configuration configuration)
    {
        var savedStore = Prefs.Store;
        Prefs.Store = new MemoryPrefsStore();
        try
        {
            var store = new DatabaseStore(configuration);
            var database = LateGame(configuration);
            // Warms up both paths; saving first means Load has a save to read.
            for (var i = 0; i < 200; i++)
            {
                store.Save(database);
                store.Load();
            }

            const int iterations = 2_000;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < iterations; i++)
            {
                store.Save(database);
            }

            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Read once the clock and counter are settled, so fetching the text isn't charged to
            // the saves.
            var size = Prefs.GetString(store.Key).Length;
            Print($"SaveDatabase ({Floors} floors, {Managers} managers, {size} chars)", watch.Elapsed.TotalMilliseconds / iterations, "ms", "goal < 2 ms");
            Print("  allocated per save", (double)bytes / iterations, "bytes", "");

            // A fresh baseline, as the strings printed above would otherwise count towards the
            // loads.
            bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < iterations; i++)
            {
                store.Load();
            }

            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Print("LoadDatabase (same save)", watch.Elapsed.TotalMilliseconds / iterations, "ms", "goal < 2 ms");
            Print("  allocated per load", (double)bytes / iterations, "bytes", "");
        }
        finally
        {
            Prefs.Store = savedStore;
        }
    }

    private static Database LateGame(Configuration configuration)
    {
        var database = new Database(configuration) { cash = 3.2e21, diamond = 540 };
        var restaurant = database.CurrentRestaurant;
        for (var f = 0; f < Floors; f++)
        {
            // Levels fall by 6 a floor, from 200 on floor 0 to 26 on floor 29; from floor index 34
            // on they would drop below zero.
            restaurant.kitchen.Add(new KitchenData(200 - (f * 6), f, 1.5e19 / (f + 1)));
        }

        var skills = Enum.GetValues<ManagerProfile.ManagerSkill>();
        for (var m = 0; m < Managers; m++)
        {
            // The first 30 managers take a kitchen floor each, and the rest alternate between
            // location values 1 and 2, of whom only managers 30 and 31 are assigned. State and
            // remaining time both follow m % 3, so state value 0 goes with no time left and the
            // others with 120.
            restaurant.profile.Add(new ManagerProfile
            {
                assign = m < Floors + 2,
                price = 500 * Math.Pow(2, m),
                location = m < Floors ? Location.Kitchen : (Location)(1 + (m % 2)),
                kitchenFloor = m < Floors ? m : 0,
                remainingTime = m % 3 == 0 ? 0 : 120,
                lastActive = "2025-06-01 10:00:00",
                skill = skills[m % skills.Length],
                state = (ManagerProfile.ManagerState)(m % 3),
                experience = (Experience)(m % 4),
            });
        }

        restaurant.elevator.level = 480;
        restaurant.restaurant.level = 470;
        restaurant.boost.boosts.Add(new Boost(1800, 3, 900));
        database.item.Add(new Item(3600, 2, 4));
        database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        return database;
    }

    /// <summary>
    /// Three decimals in the invariant culture: anything under 0.0005 shows as 0.000, which matters
    /// when reading a goal of 0.
    /// </summary>
    private static void Print(string what, double value, string unit, string goal) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-58} {value,10:F3} {unit,-5} {goal}"));
}
