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
/// First the logic on the headless host at 30 and at 100 floors, each warmed up by time and then
/// measured in samples the two take in turn: the time per frame (goal under 5 µs at 30 floors,
/// growing linearly with the floors) and the bytes
/// allocated per frame in steady state, goal 0, apart from the frames that autosave (every 30 s
/// of play the whole game is written as text), with how many frames allocated anything at all.
/// Then, when there is a display (run it under xvfb-run), the same building in the window at
/// the target frame rate and uncapped, timed in rounds after a warm-up; the goal is a steady 60
/// frames per second.
/// </summary>
public static class BuildingBench
{
    private const int Floors = 30;
    private const int ManyFloors = 100;
    private const int FloorLevel = 60;
    private const double WarmUpSeconds = 3;
    private const int FramesPerSample = 1200;
    private const int Samples = 9;
    private const double WindowWarmUpSeconds = 2;
    private const int WindowRounds = 3;
    private const double WindowRoundSeconds = 2;

    public static void Run()
    {
        Console.WriteLine($"Building logic frame on the headless host (median and spread of {Samples} × {FramesPerSample} frames per building after {WarmUpSeconds} s of warm-up each; the two buildings take turns, sample by sample)");
        using (var few = new Building(Floors))
        using (var many = new Building(ManyFloors))
        {
            few.WarmUp();
            many.WarmUp();

            // Taking turns, both see the same machine: a slow spell of it (another program's
            // work sharing the core or its caches) falls on both alike, and their ratio holds.
            var core = new double[Samples];
            for (var s = 0; s < Samples; s++)
            {
                core[s] = CoreSpeed.Measure();
                few.Sample(s);
                many.Sample(s);
            }

            var f = few.Report();
            var m = many.Report();
            var ratios = few.Cpu.Zip(many.Cpu, (a, b) => b / a);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  {ManyFloors} floors cost {m / f:0.0} × {Floors} floors for {ManyFloors / (double)Floors:0.0} × the floors (goal: linear, about {ManyFloors / (double)Floors:0.0} ×); sample by sample {Spread.Of(ratios, "0.0")} ×"));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  this core's speed meanwhile: {Spread.Of(core, "0.00")} ns of CPU per step of a fixed arithmetic loop (the same in every run of a steady machine; when it is slower, so is everything above)"));
        }

        if (Display.Missing("  window:"))
        {
            return;
        }

        Window(uncapped: false);
        Window(uncapped: true);
    }

    private static void Window(bool uncapped)
    {
        // Timed after a warm-up, as the window benchmark times its rounds: the first frames of a
        // window upload its textures and make the first rasters, and counted in they took about
        // a tenth of a second off the first seconds' rate (58.3 frames a second over 5 s).
        var rounds = new FrameRounds(WindowWarmUpSeconds, WindowRounds, WindowRoundSeconds);
        var r = GameWindow.Run(Floors, uncapped, seconds: null, h => rounds.Frame(h.RenderSeconds));
        var g = rounds.Done;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  window {r.Width}x{r.Height}, {(uncapped ? "uncapped" : "at 60 per second")}: {Spread.Of(g.Select(x => x.Fps), "0.0")} frames per second ({WindowRounds} rounds of {WindowRoundSeconds} s after {WindowWarmUpSeconds} s), frame lengths {Spread.Median(g.Select(x => x.FastFrameMs)):0.00}–{Spread.Median(g.Select(x => x.SlowFrameMs)):0.00} ms (1st to 99th percentile), {Spread.Of(g.Select(x => x.RenderMs), "0.00")} ms drawing per frame (goal a steady 60); from the first frame on, warm-up included: {r.Frames / r.Seconds:0.0} frames per second over {r.Seconds:0.0} s"));
    }

    /// <summary>
    /// A fixed loop of dependent arithmetic that touches no memory: its CPU time per step is the
    /// core's own speed at the moment (its clock, and what shares the core with it), apart from
    /// the game's memory.
    /// </summary>
    private static class CoreSpeed
    {
        private const int Steps = 2_000_000;

        // Compiled at once with full optimisation, so that every run times the same code.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public static double Measure()
        {
            var x = (ulong)Steps;
            var cpu = ThreadCpu.Seconds();
            for (var i = 0; i < Steps; i++)
            {
                x ^= x << 13;
                x ^= x >> 7;
                x ^= x << 17;
            }

            var seconds = ThreadCpu.Seconds() - cpu;
            GC.KeepAlive(x);
            return seconds * 1e9 / Steps;
        }
    }

    /// <summary>A full building of some floors on a headless host of its own, measured sample by sample.</summary>
    private sealed class Building : IDisposable
    {
        private readonly int floors;
        private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "copperpan-bench-" + Guid.NewGuid().ToString("N"));
        private readonly HeadlessHost host;
        private readonly MemoryPrefsStore store = new();
        private readonly string saveKey = ConfigurationLoader.Shared.general.dataName;
        private readonly double[] micros = new double[Samples];
        private readonly double[] bytes = new double[Samples];
        private int quietFrames;
        private int saves;
        private long saveBytes;
        private double cashBefore;

        public Building(int floors)
        {
            this.floors = floors;
            Directory.CreateDirectory(dataFolder);
            host = new HeadlessHost(store);
            Application.DataPath = dataFolder;
            Log.WriteToConsole = false;

            // More floors than the balance offers: only the logic's cost is measured, so this engine's cap is lifted.
            var configuration = ConfigurationLoader.Shared;
            configuration.kitchen.maxFloor = Math.Max(configuration.kitchen.maxFloor, floors);
            store.SetString(saveKey, DatabaseStore.Serialize(FullBuilding(floors)));
            GameScenes.Register();
            host.Boot(GameScenes.Game, GameScenes.Assembly);
        }

        public double[] Cpu { get; } = new double[Samples];

        /// <summary>Runs the game by time until the JIT has settled, then until every worker is at work.</summary>
        public void WarmUp()
        {
            using var scope = host.Engine.EnterIfElsewhere();
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmUpSeconds)
            {
                host.Step(60);
            }

            var game = GameManager.Instance;

            // Managers restart every trip at once, but a frame may fall between two of them.
            bool AllAtWork() => game.Elevator.IsTransporting && !game.Kitchens.Any(k => k.Transporters.Any(c => c.Idle));
            for (var f = 0; f < 600 && !AllAtWork(); f++)
            {
                Engine.Step(1f / 60f);
            }

            if (game.Kitchens.Count != floors || !AllAtWork())
            {
                throw new InvalidOperationException($"the building is not fully at work: {game.Kitchens.Count} of {floors} floors, cabin {(game.Elevator.IsTransporting ? "moving" : "idle")}, {game.Kitchens.Sum(k => k.Transporters.Count(c => c.Idle))} chefs idle");
            }

            cashBefore = game.Database.cash;
        }

        public void Sample(int s)
        {
            using var scope = host.Engine.EnterIfElsewhere();
            long allocated = 0;
            long ticks = 0;
            var saved = store.GetString(saveKey);
            var counted = 0;
            var cpu = ThreadCpu.Seconds();
            for (var f = 0; f < FramesPerSample; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                Engine.Step(1f / 60f);
                ticks += Stopwatch.GetTimestamp() - started;
                var frame = GC.GetAllocatedBytesForCurrentThread() - before;

                // A new saved text in the store: this frame autosaved (asked only of frames that
                // allocated, so that the quiet ones' time holds nothing of the measuring).
                if (frame != 0 && store.GetString(saveKey) is var now && !ReferenceEquals(now, saved))
                {
                    saved = now;
                    saves++;
                    saveBytes += frame;
                    continue;
                }

                allocated += frame;
                counted++;
                if (frame == 0)
                {
                    quietFrames++;
                }
            }

            Cpu[s] = (ThreadCpu.Seconds() - cpu) * 1e6 / FramesPerSample;
            micros[s] = TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / Stopwatch.Frequency).TotalMicroseconds / FramesPerSample;
            bytes[s] = allocated / (double)Math.Max(1, counted);
        }

        /// <summary>Prints the building's figures; returns its median µs per frame.</summary>
        public double Report()
        {
            using var scope = host.Engine.EnterIfElsewhere();
            var game = GameManager.Instance;
            var chefs = game.Kitchens.Sum(k => k.Transporters.Count);
            var waiters = game.Restaurant.Waiters.Count;
            var frames = Samples * FramesPerSample;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  {floors} floors, {chefs} chefs, the cabin, {waiters} waiters, all managed: {Spread.Of(Cpu, "0.00")} µs of CPU per frame (goal under 5 at {Floors} floors); wall time {Spread.Of(micros, "0.00")} µs"));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"    allocated {Spread.Of(bytes, "0.#")} bytes per frame (goal 0) outside the autosave; {quietFrames} of {frames - saves} such frames allocated nothing; the autosave {saves} times, {saveBytes / Math.Max(1, saves)} bytes each (the whole game as text); earned {game.Database.cash - cashBefore:0.###e0} cash in {frames / 60.0:0} s of game time"));
            return Spread.Median(ThreadCpu.Available ? Cpu : micros);
        }

        public void Dispose()
        {
            using (host.Engine.EnterIfElsewhere())
            {
                host.Quit();
            }

            host.Dispose();
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>A saved game with every floor bought and a manager at every location.</summary>
    internal static Database FullBuilding(int floors = Floors)
    {
        var configuration = ConfigurationLoader.Shared;
        var database = new Database(configuration) { tutorialCompleted = [1, 2, 3, 4, 5, 6] };
        var current = database.CurrentRestaurant;
        for (var floor = 0; floor < floors; floor++)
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
