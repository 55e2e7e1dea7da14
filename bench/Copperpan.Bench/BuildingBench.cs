using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Desktop;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace Copperpan.Bench;

/// <summary>
/// A full building: 30 floors with 4 chefs each, the cabin and 4 waiters, every location run by
/// a manager (seated through a prepared save), so every worker is on a trip in every frame.
/// First the logic on the headless host: the time per frame and the bytes allocated per frame in
/// steady state, goals under 100 µs and 0 bytes (trips that end allocate their successor's
/// routine and a label's text, so it also prints how many frames allocated anything at all).
/// Then, when there is a display (run it under xvfb-run), the same building in the window at
/// the target frame rate and uncapped; the goal is a steady 60 frames per second.
/// </summary>
public static class BuildingBench
{
    private const int Floors = 30;
    private const int FloorLevel = 60;
    private const int WarmUpFrames = 1800;
    private const int FramesPerSample = 1200;
    private const int Samples = 7;
    private const double WindowSeconds = 5;

    public static void Run()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "copperpan-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var store = new MemoryPrefsStore();
        using var host = new HeadlessHost(store);
        Application.DataPath = dataFolder;
        Log.WriteToConsole = false;
        try
        {
            store.SetString(ConfigurationLoader.Shared.general.dataName, DatabaseStore.Serialize(FullBuilding()));
            GameScenes.Register();
            host.Boot(GameScenes.Game, GameScenes.Assembly);
            host.Step(WarmUpFrames);
            Measure();
        }
        finally
        {
            host.Quit();
            Directory.Delete(dataFolder, recursive: true);
        }

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  window: skipped, no display (run it under xvfb-run)");
            return;
        }

        Window(uncapped: false);
        Window(uncapped: true);
    }

    private static void Window(bool uncapped)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "copperpan-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var store = new MemoryPrefsStore();
        Engine.Reset();
        Prefs.Store = store;
        Application.DataPath = dataFolder;
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Title = "Copperpan building benchmark",
                Uncapped = uncapped,
                QuitAfterSeconds = WindowSeconds,
                BackgroundWhenUnfocused = false,
            });
            store.SetString(ConfigurationLoader.Shared.general.dataName, DatabaseStore.Serialize(FullBuilding()));
            GameScenes.Register();
            StartupHooks.Run(GameScenes.Assembly);
            Engine.LoadScene(GameScenes.Game);
            host.Run();
            var (w, h) = host.WindowSize;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  window {w}x{h}, {(uncapped ? "uncapped" : "at 60 per second")}: {host.Frames / host.Seconds:0.0} frames per second over {host.Seconds:0.0} s, {host.RenderSeconds / Math.Max(1, host.Frames) * 1000:0.00} ms drawing per frame (goal a steady 60)"));
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static void Measure()
    {
        var game = GameManager.Instance;
        var chefs = game.Kitchens.Sum(k => k.Transporters.Count);
        var waiters = game.Restaurant.Waiters.Count;
        if (game.Kitchens.Count != Floors || !game.Elevator.IsTransporting || game.Kitchens.Any(k => k.Transporters.Any(c => c.Idle)))
        {
            throw new InvalidOperationException("the building is not fully at work");
        }

        var micros = new double[Samples];
        var bytes = new double[Samples];
        var quietFrames = 0;
        var cashBefore = game.Database.cash;
        for (var s = 0; s < Samples; s++)
        {
            long allocated = 0;
            long ticks = 0;
            for (var f = 0; f < FramesPerSample; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                Engine.Step(1f / 60f);
                ticks += Stopwatch.GetTimestamp() - started;
                var frame = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += frame;
                if (frame == 0)
                {
                    quietFrames++;
                }
            }

            micros[s] = TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / Stopwatch.Frequency).TotalMicroseconds / FramesPerSample;
            bytes[s] = allocated / (double)FramesPerSample;
        }

        Array.Sort(micros);
        Array.Sort(bytes);
        var frames = Samples * FramesPerSample;
        Console.WriteLine("Building logic frame");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {Floors} floors, {chefs} chefs, the cabin, {waiters} waiters, all managed: {micros[Samples / 2]:0.0} µs per frame (median of {Samples} × {FramesPerSample} frames, best {micros[0]:0.0}; goal < 100)"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  allocated: {bytes[Samples / 2]:0.#} bytes per frame (median sample; goal 0); {quietFrames} of {frames} frames allocated nothing"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  earned {game.Database.cash - cashBefore:0} cash in {frames / 60.0:0} s of game time"));
    }

    /// <summary>A saved game with every floor bought and a manager at every location.</summary>
    private static Database FullBuilding()
    {
        var configuration = ConfigurationLoader.Shared;
        var database = new Database(configuration) { tutorialCompleted = [1, 2, 3, 4, 5, 6] };
        var current = database.CurrentRestaurant;
        for (var floor = 0; floor < Floors; floor++)
        {
            current.kitchen.Add(new KitchenData(FloorLevel, floor, 0));
            current.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = floor });
        }

        current.elevator.level = 60;
        current.restaurant.level = 60;
        current.barrier.nextBarrierFloor = configuration.kitchen.maxFloor;
        current.profile.Add(new ManagerProfile { assign = true, location = Location.Elevator });
        current.profile.Add(new ManagerProfile { assign = true, location = Location.Restaurant });
        return database;
    }
}
