/*
 * Plays a whole simulated run in the real game scene and returns its figures as a
 * SimulationResult. Run calls Session for each play window, one after another, and the sessions
 * hand progress on through one in-memory store that outlives each host. Within a session, every
 * frame first lets the player decide, buy and tap, then takes samples, and only then steps the
 * host, so that cash credited by the step can be told from cash spent. The private fields add up
 * over the sessions and are not reset, so an instance serves one Run.
 */
using System.Diagnostics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>
/// The exact engine: the real game scene on the headless host, frame by frame. The scripted
/// player taps what stands still, buys through the game's own panels and the barrier, watches
/// the stand-in videos, and quits and comes back between sessions; its decisions are the fast
/// engine's, so the two can be compared.
/// </summary>
public sealed class ExactEngine
{
    public const string Name = "exact";

    /// <summary>The wall clock of the first session.</summary>
    public static readonly DateTime StartUtc = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);

    // Frames between two fresh decisions; in between the player only checks whether it can pay.
    private const int DecisionFrames = 30;

    private readonly SimulationOptions options;
    private readonly Economy economy;
    private readonly Strategy strategy;
    private readonly List<Sample> samples = [];
    /// <summary>
    /// Holds the error entries caught by the sink in Run and also the purchases that BuyWhatItCan
    /// found refused.
    /// </summary>
    private readonly List<string> problems = [];
    /// <summary>
    /// Made by the first Session from the restaurant it finds and kept for later ones, so
    /// milestones run on across sessions.
    /// </summary>
    private MilestoneTracker? tracker;
    /// <summary>
    /// Simulated seconds since the run began. Frames spent on starting the game, the welcome-back
    /// payout and videos are stepped on the host but not counted here.
    /// </summary>
    private double time;
    private double spent;
    private int purchases;
    /// <summary>
    /// Carried over from session to session: after a gap longer than the interval, the first frame
    /// of the new session is sampled at once.
    /// </summary>
    private double nextSample;
    private double modelEarned;
    /// <summary>
    /// Sum of the rises in cash over the steps of the frame loop. What is credited elsewhere, such
    /// as during the welcome-back wait, stays out, and so does the starting cash.
    /// </summary>
    private double delivered;
    private DateTime startUtc = StartUtc;

    public ExactEngine(SimulationOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        // The strategy gets this same economy, so its choices and the price checked in
        // BuyWhatItCan rest on the same formulas and geometry.
        economy = new Economy(options.Configuration, options.Geometry);
        strategy = new Strategy(options.Strategy, economy, options.TapperSeconds);
    }

    /// <summary>Error lines the game logged during the run (none in a sound run).</summary>
    public IReadOnlyList<string> Problems => problems;

    public SimulationResult Run()
    {
        var wall = Stopwatch.StartNew();
        var store = new MemoryPrefsStore();
        var key = options.Configuration.general.dataName;
        if (options.SaveJson is not null)
        {
            store.SetString(key, options.SaveJson);
        }

        // Read only for the opening cash and the saved date; play itself goes on with the database
        // of the running game.
        var record = options.StartRecord();
        var startCash = record.cash;

        // A given save is played from the moment it was saved, so that its first start pays no time away.
        startUtc = options.SaveJson is not null && GameUtilities.DateTime.TryParse(record.CurrentRestaurant.dateTime, out var saved)
            ? DateTime.SpecifyKind(saved, DateTimeKind.Utc)
            : StartUtc;
        // The console is silenced for the run, while errors still reach the problems list through
        // the sink.
        var previousConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Action<LogEntry> sink = e =>
        {
            if (e.Level == LogLevel.Error)
            {
                lock (problems)
                {
                    problems.Add(e.Message);
                }
            }
        };
        Log.AddSink(sink);
        var dataFolder = Path.Combine(Path.GetTempPath(), "copperpan-simulate-" + Guid.NewGuid().ToString("N"));
        Database? last = null;
        try
        {
            // Seeded once for the run and not again per session.
            Rng.Seed(options.Seed);
            double previousEnd = 0;
            foreach (var (start, end) in options.SessionWindows())
            {
                time = start;
                // Records the state in which the player left, stamped with the end of the previous
                // window, before the next start can add a payout for the time away.
                if (start > 0 && last is not null)
                {
                    samples.Add(MilestoneTracker.SampleOf(previousEnd, last, economy));
                }

                last = Session(store, dataFolder, start, end);
                previousEnd = end;
            }

            // When play ends before the run does, one sample marks the end of play and the one
            // below repeats the same state at the full time.
            if (previousEnd < options.Seconds && last is not null)
            {
                samples.Add(MilestoneTracker.SampleOf(previousEnd, last, economy));
            }

            time = options.Seconds;
            // Without any session there is no database yet, so a new start record serves as the
            // final state.
            last ??= options.StartRecord();
            samples.Add(MilestoneTracker.SampleOf(time, last, economy));
        }
        finally
        {
            // Log, engine and ads simulator are reached through static members, so what the run
            // set there is undone here, even when a session threw.
            Log.RemoveSink(sink);
            Log.WriteToConsole = previousConsole;
            Engine.Reset();
            MobileAdsSimulator.Reset();
            TryDelete(dataFolder);
        }

        options.Progress?.Invoke(1);
        // Earned adds the spending back to the change in cash: starting with 100, spending 400 and
        // ending with 250 gives 250 - 100 + 400 = 550.
        return new SimulationResult
        {
            Engine = Name,
            Strategy = options.Strategy,
            GameSeconds = options.Seconds,
            WallSeconds = wall.Elapsed.TotalSeconds,
            Samples = samples,
            Milestones = tracker?.Milestones ?? [],
            Earned = last!.cash - startCash + spent,
            Spent = spent,
            Purchases = purchases,
            Final = last,
            ModelEarned = modelEarned,
            Delivered = delivered,
        };
    }

    // One session: start the game with the wall clock at the session's start, collect the
    // welcome-back payout, play to the end, quit (the game saves into the store).
    private Database Session(MemoryPrefsStore store, string dataFolder, double start, double end)
    {
        // Does nothing when the folder is there already, so later sessions reuse it; Run deletes
        // it at the end.
        Directory.CreateDirectory(dataFolder);
        using var host = new HeadlessHost(store, startUtc.AddSeconds(start), dataPath: dataFolder);
        var game = Boot(host) ?? throw new InvalidOperationException("The game scene did not start: " + string.Join("; ", problems));
        var database = game.Database;
        tracker ??= new MilestoneTracker(options.Configuration, database.CurrentRestaurant);
        var sessionStart = time;

        CollectWelcomeBack(host);
        // Rounded up, so a window that is not a whole number of frames still gets its last,
        // partial one.
        var frames = (long)Math.Ceiling((end - start) / host.FrameTime);
        Purchase? wanted = null;
        double price = double.MaxValue;
        // Spreads about 200 progress reports over the run: 3600 seconds at 60 frames per second
        // give one every 1080 frames or so. The lower bound of 1 keeps the modulo below from
        // dividing by zero in very short runs.
        var progressEvery = Math.Max(1, (long)(options.Seconds / host.FrameTime / 200));
        for (long frame = 0; frame < frames && !Engine.HasQuit; frame++)
        {
            time = sessionStart + (frame * (double)host.FrameTime);
            var current = database.CurrentRestaurant;
            // Frame 0 of a session decides at once. Later, a purchase the player is saving for is
            // made in the first frame that can pay for it, without waiting for the next regular
            // decision.
            if (frame % DecisionFrames == 0 || (wanted is not null && database.cash >= price))
            {
                Housekeeping(game, host);
                (wanted, price) = BuyWhatItCan(game, host);
            }

            var active = strategy.IsActive(current, time);
            if (active)
            {
                Tap(game);
            }

            // What the fast engine's rates say this state earns, counted once the chain delivers.
            if (delivered > 0)
            {
                // A rate per second times the length of a frame. Waiting for the first delivery
                // leaves out the start, when the chain is still empty.
                modelEarned += economy.ChainRate(current, active) * economy.TotalEffective(current) * host.FrameTime;
            }

            if (time >= nextSample)
            {
                samples.Add(MilestoneTracker.SampleOf(time, database, economy));
                nextSample = time + options.SampleInterval;
            }

            if (frame % progressEvery == 0)
            {
                options.Progress?.Invoke(time / options.Seconds);
            }

            // Read after the purchases of this frame, so spending cannot hide what the step
            // credits.
            var before = database.cash;
            host.Step();
            if (database.cash > before)
            {
                delivered += database.cash - before;
            }
        }

        // The last frame begins up to one frame before the end; at 60 frames per second a 10
        // second window has its last at about 9.983.
        time = end;
        tracker.Observe(time, database);
        host.Quit();
        return database;
    }

    /// <summary>
    /// Starts the game on <paramref name="host"/> as the app does (the start scene, then the game
    /// scene it loads), with videos that load at once; the game manager once it has started, or null.
    /// </summary>
    public static GameManager? Boot(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Done before the scene loads, so the game meets an ads simulator without delays from its
        // first frame.
        MobileAdsSimulator.Reset(new MobileAdsSettings { LoadDelaySeconds = 0, InitializationDelaySeconds = 0 });
        GameScenes.Register();
        StartupHooks.Run(GameScenes.Assembly);
        Engine.LoadScene(GameScenes.Start);
        // Finding the manager is not enough, it must also have started. When the limit is reached
        // first the result is null, which Session turns into an exception listing the problems so
        // far.
        return host.RunUntil(() => Engine.FindFirst<GameManager>(includeInactive: false) is { HasStarted: true }, 120) ? GameManager.Instance : null;
    }

    private void CollectWelcomeBack(HeadlessHost host)
    {
        var popup = OfflinePopup.Instance;
        if (!popup.IsShowing)
        {
            return;
        }

        // Closing is the fallback both for a player who watches no videos and for a video that did
        // not come.
        if (!strategy.WatchesVideos(GameManager.Instance.Database.CurrentRestaurant, time) || !Video(() => popup.DoubleReward(), host))
        {
            popup.Close(1);
        }

        // The coins fly to the cash display and credit it as they land.
        host.RunSeconds(3);
    }

    // What needs no cash: clearing an opened barrier, keeping the video boost going.
    private void Housekeeping(GameManager game, HeadlessHost host)
    {
        var current = game.Database.CurrentRestaurant;
        // Nothing else here clears an opened barrier: Buy only starts its process, and a later
        // decision finds it unlocked.
        if (current.barrier.state == BarrierData.BarrierState.Unlocked)
        {
            game.barrier.UnlockBarrierFinal();
            if (game.barrier.rating is { IsShowing: true } rating)
            {
                rating.Close();
            }

            tracker!.Observe(time, game.Database);
        }

        // Asked only once the last boost has run out; if no video comes, the next decision tries
        // again.
        if (strategy.WatchesVideos(current, time) && current.boost.boostRemaining <= 0)
        {
            if (BoostManager.Exists && Video(BoostManager.Instance.WatchAdBoost, host))
            {
                tracker!.Observe(time, game.Database);
            }
        }
    }

    /// <summary>
    /// Buys until the strategy wants nothing or the cash falls short, and returns what to save for
    /// with its price. With 500 cash and wishes at 200, 250 and 300, it buys two and returns the
    /// third with 50 left. Every pass either lowers the cash or returns, so the loop ends.
    /// </summary>
    private (Purchase?, double) BuyWhatItCan(GameManager game, HeadlessHost host)
    {
        var database = game.Database;
        while (true)
        {
            var current = database.CurrentRestaurant;
            if (strategy.Next(current, time) is not { } p)
            {
                return (null, double.MaxValue);
            }

            var price = economy.Price(current, p);
            if (database.cash < price)
            {
                return (p, price);
            }

            var cash = database.cash;
            Buy(game, host, p);
            if (database.cash >= cash)
            {
                // The game refused it: say so rather than try it for ever.
                problems.Add($"The game did not sell the {p} for {price}.");
                // With nothing wanted, the frame loop asks again only at the next regular
                // decision.
                return (null, double.MaxValue);
            }

            // Takes the drop in cash rather than the computed price, so the total follows what the
            // game charged.
            spent += cash - database.cash;
            purchases++;
            tracker!.Observe(time, database);
        }
    }

    /// <summary>
    /// Reports no success itself; BuyWhatItCan judges by whether the cash went down.
    /// </summary>
    private void Buy(GameManager game, HeadlessHost host, Purchase p)
    {
        switch (p.Kind)
        {
            case PurchaseKind.Floor:
                game.barrier.UnlockKitchenWithCoin();
                break;
            case PurchaseKind.BarrierFee:
                game.barrier.StartProcess();
                if (strategy.WatchesVideos(game.Database.CurrentRestaurant, time))
                {
                    // Stops as soon as the barrier leaves its process state. An attempt that
                    // brings no video still counts towards the limit.
                    for (var i = 0; i < SimulatedGame.BarrierVideos && game.Database.CurrentRestaurant.barrier.state == BarrierData.BarrierState.Process; i++)
                    {
                        Video(() => game.barrier.ReduceProcess(), host);
                    }
                }

                break;
            case PurchaseKind.Manager:
                // Hiring takes no location, so the popup has to be opened at the right place
                // first.
                OpenManagers(game, p);
                ManagerPopup.Instance.HireManager(false);
                ManagerPopup.Instance.Close();
                break;
            default:
                Upgrade(game, p);
                break;
        }
    }

    private static void OpenManagers(GameManager game, Purchase p)
    {
        switch (p.Location)
        {
            case Location.Kitchen:
                game.Kitchens[p.Floor].ShowManagerProfile();
                break;
            case Location.Elevator:
                game.Elevator.ShowManagerProfile();
                break;
            default:
                game.Restaurant.ShowManagerProfile();
                break;
        }
    }

    private static void Upgrade(GameManager game, Purchase p)
    {
        UpgradePopup? panel;
        switch (p.Location)
        {
            case Location.Kitchen:
                game.Kitchens[p.Floor].ShowKitchenProperties();
                panel = KitchenPopup.Instance;
                break;
            case Location.Elevator:
                game.Elevator.ShowElevatorProperties();
                panel = game.Elevator.GetComponent<ElevatorPopup>();
                break;
            default:
                game.Restaurant.ShowRestaurantProperties();
                panel = game.Restaurant.RestaurantPopup;
                break;
        }

        // Nothing is bought then, the cash stays as it was, and BuyWhatItCan records a refusal.
        if (panel is null)
        {
            return;
        }

        panel.SelectUpgradeStep(1);
        panel.Upgrade();
        panel.Close();
    }

    // The player keeps every location without a manager going.
    private static void Tap(GameManager game)
    {
        // Runs in every active frame, so each start depends on someone standing idle; one idle
        // chef is enough to start the floor.
        foreach (var floor in game.Kitchens)
        {
            if (!floor.ManagerController.HasManager && AnyIdle(floor.Transporters))
            {
                floor.StartWorking();
            }
        }

        if (game.Kitchens.Count > 0 && !game.Elevator.ManagerController.HasManager && !game.Elevator.IsTransporting)
        {
            game.Elevator.StartTransport();
        }

        if (!game.Restaurant.ManagerController.HasManager && AnyIdle(game.Restaurant.Waiters))
        {
            game.Restaurant.StartTransport();
        }
    }

    /// <summary>
    /// False for an empty list, so a place without workers is not started.
    /// </summary>
    private static bool AnyIdle(IReadOnlyList<TransporterController> workers)
    {
        foreach (var w in workers)
        {
            if (w.Idle)
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyIdle(IReadOnlyList<WaiterController> workers)
    {
        foreach (var w in workers)
        {
            if (w.Idle)
            {
                return true;
            }
        }

        return false;
    }

    // Asks for a video through the game and watches it to the end; false when none came.
    private static bool Video(Action ask, HeadlessHost host)
    {
        // Reports still under way are let in before the game is asked, and again before the
        // simulator is checked for a showing video.
        MobileAdsSimulator.WaitForReports();
        ask();
        MobileAdsSimulator.WaitForReports();
        if (!MobileAdsSimulator.IsVideoShowing)
        {
            // Takes down a notice the game may have raised instead of the video, so it does not
            // stay up during play.
            if (Notification.Exists)
            {
                Notification.Instance.Cancel();
            }
            return false;
        }

        MobileAdsSimulator.CompleteShownAd();

        // The reward is paid on the main thread, in the next frame.
        host.Step();
        return true;
    }

    /// <summary>
    /// Called from the finally block of Run, where a new exception would replace the one that ended
    /// the run; a folder that is locked or denied is therefore left behind quietly.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
