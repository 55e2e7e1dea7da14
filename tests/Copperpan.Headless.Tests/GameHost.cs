using net.Tallowfen.AdMob;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>
/// The real game scene on a headless host: a memory preferences store (optionally holding a
/// prepared save), a temporary data folder, an analytics manager whose only provider records
/// the events, and the stand-in ads SDK with short delays. The scene has started (the game
/// manager's start-up has run) when <see cref="Start(Action{Database}?, GameHostOptions?)"/> returns.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The default wall clock of a test: a weekday morning, universal time (local time is the same).</summary>
    public static readonly DateTime DefaultStart = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly bool ownsDataFolder;
    private bool disposed;

    private GameHost(MemoryPrefsStore store, DateTime startUtc, string dataFolder, bool ownsDataFolder, string timeService)
    {
        Store = store;
        TimeService = timeService;
        DataFolder = dataFolder;
        this.ownsDataFolder = ownsDataFolder;
        Host = new HeadlessHost(store, startUtc, dataPath: dataFolder);

        // No test reaches a time service it did not start itself.
        TimeServiceSettings.AddressOverride = timeService;
        Application.DataPath = dataFolder;
        Log.WriteToConsole = false;
        Logs = Log.Capture();
        MobileAdsSimulator.Reset(new MobileAdsSettings { LoadDelaySeconds = 1, InitializationDelaySeconds = 0.1 });
    }

    public HeadlessHost Host { get; }

    /// <summary>The time service the free diamonds ask (empty: none).</summary>
    public string TimeService { get; }

    public MemoryPrefsStore Store { get; }

    /// <summary>The data folder of this run (a fresh temporary folder unless one was given).</summary>
    public string DataFolder { get; }

    /// <summary>Every log line since the host was made.</summary>
    public LogCapture Logs { get; }

    /// <summary>The events the analytics manager handed to its providers.</summary>
    public RecordingAnalyticsProvider Analytics { get; private set; } = null!;

    public ManualClock Clock => Host.Clock;

    public static Configuration Configuration => ConfigurationLoader.Shared;

    /// <summary>The preferences key of the saved game.</summary>
    public static string SaveKey => Configuration.general.dataName;

    public GameManager Game => GameManager.Instance;

    public Database Database => Game.Database;

    public Restaurant Current => Database.CurrentRestaurant;

    public List<KitchenController> Kitchens => Game.Kitchens;

    public ElevatorController Elevator => Game.Elevator;

    public RestaurantController Restaurant => Game.Restaurant;

    public BarrierController Barrier => Game.barrier;

    /// <summary>The saved game's text in the store, or null when none was written.</summary>
    public string? SavedText => Store.HasKey(SaveKey) ? Store.GetString(SaveKey) : null;

    /// <summary>
    /// Boots the game scene. With <paramref name="prepare"/>, the store first holds a save made
    /// from a new game that <paramref name="prepare"/> has changed (floors, piles, managers...).
    /// </summary>
    public static GameHost Start(Action<Database>? prepare = null, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        var game = Create(options);
        if (prepare is not null)
        {
            var database = NewGame();
            prepare(database);
            game.Store.SetString(SaveKey, DatabaseStore.Serialize(database));
        }

        game.Boot(options.Open, options.AdsReady);
        return game;
    }

    /// <summary>Boots the game scene on a store that holds <paramref name="saveJson"/> as the saved game.</summary>
    public static GameHost StartWithSave(string saveJson, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        var game = Create(options);
        game.Store.SetString(SaveKey, saveJson);
        game.Boot(options.Open, options.AdsReady);
        return game;
    }

    /// <summary>
    /// Boots the game scene on the demo game, built once the host's clock is in place, so its time
    /// stamps are the game's own and not those of whatever ran before; <paramref name="change"/>
    /// may change it first.
    /// </summary>
    public static GameHost StartWithDemo(GameHostOptions? options = null, Action<Database>? change = null)
    {
        options ??= new GameHostOptions();
        var game = Create(options);
        var database = options.AtBarrier ? DemoSave.CreateAtBarrier(Configuration) : DemoSave.Create(Configuration);
        change?.Invoke(database);
        game.Store.SetString(SaveKey, DatabaseStore.Serialize(database));
        game.Boot(options.Open, options.AdsReady);
        return game;
    }

    /// <summary>A new game's record, as the data manager would create it now (by the host's clock).</summary>
    public static Database NewGame() => new(Configuration);

    /// <summary>
    /// Quits (the game saves) and boots again on the same store and data folder, the wall clock
    /// moved on by <paramref name="away"/>. This host is disposed; use the returned one.
    /// </summary>
    public GameHost Restart(TimeSpan away = default)
    {
        if (!Engine.HasQuit)
        {
            Host.Quit();
        }

        return Crash(away);
    }

    /// <summary>
    /// The process dies where it stands (no pause, no quit, so no save of its own) and the game
    /// starts again on the same store, the wall clock moved on by <paramref name="away"/>.
    /// This host is disposed; use the returned one.
    /// </summary>
    public GameHost Crash(TimeSpan away = default)
    {
        var next = Clock.UtcNow + away;
        var options = new GameHostOptions { Store = Store, StartUtc = next, DataFolder = DataFolder, TimeService = TimeService };
        DisposeHost(deleteFolder: false);
        var game = Create(options, ownsFolder: ownsDataFolder);
        game.Boot();
        return game;
    }

    /// <summary>The saved game read back from the store.</summary>
    public Database ReadSave()
    {
        var text = SavedText ?? throw new InvalidOperationException("Nothing has been saved.");
        return new DatabaseStore(Configuration).Read(text, out _);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps frames (letting the ads SDK deliver its reports) until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) =>
        Host.RunUntil(
            () =>
            {
                MobileAdsSimulator.WaitForReports();
                return condition();
            },
            maxSeconds);

    /// <summary>Clicks a button by its object path, as a player would, and runs one frame.</summary>
    public void Click(string path) => Host.Click(path);

    /// <summary>
    /// Taps floor <paramref name="floor"/>'s room at its middle, as a player would, and runs one
    /// frame. Every floor's room has the same path, so a click by path always reaches the first.
    /// </summary>
    public void TapFloor(int floor)
    {
        var room = Kitchens[floor].Transform.Find("Room")!;
        var at = Canvas.WorldToCanvas(room.WorldRect.Center);
        Assert.Same(room.SceneObject, Input.HitTest(at)?.GetComponentInParent<Button>()?.SceneObject);
        Host.ClickAt(at);
    }

    /// <summary>The path of floor <paramref name="floor"/>'s room (its work button).</summary>
    public string FloorRoomPath(int floor) => Kitchens[floor].SceneObject.Path + "/Room";

    /// <summary>Scrolls the building: 1 shows its top, 0 its bottom (the restaurant).</summary>
    public void ScrollTo(float normalized)
    {
        var scroll = HeadlessHost.Find("Canvas/Building").GetComponent<ScrollView>()!;
        scroll.VerticalNormalizedPosition = normalized;
        Step();
    }

    public void Pause() => Host.Pause();

    public void Resume() => Host.Resume();

    public void Quit() => Host.Quit();

    /// <summary>Error lines logged so far (exceptions thrown by a hook are logged, not raised).</summary>
    public IEnumerable<string> Errors => Logs.Messages(LogLevel.Error);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        DisposeHost(deleteFolder: ownsDataFolder);
    }

    private static GameHost Create(GameHostOptions options, bool? ownsFolder = null)
    {
        var folder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "copperpan-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var host = new GameHost(options.Store ?? new MemoryPrefsStore(), options.StartUtc ?? DefaultStart, folder, ownsFolder ?? options.DataFolder is null, options.TimeService);
        options.Ads?.Invoke(MobileAdsSettings.Current);
        return host;
    }

    private void Boot(string? open = null, bool adsReady = false)
    {
        GameScenes.Register(open);
        StartupHooks.Run(GameScenes.Assembly);
        if (adsReady)
        {
            // As in a real run, where the start scene brings the ads and the SDK has started by the time the game opens.
            using (Engine.BeginBuild())
            {
                AdsObjects.Create();
            }

            if (!RunUntil(() => AdManager.Instance.Initialized, 10))
            {
                throw new InvalidOperationException("The ads SDK did not start.");
            }
        }

        // The long-lived analytics manager normally comes with the start scene; here it records.
        using (Engine.BeginBuild())
        {
            var analytics = new SceneObject("AnalyticsManager");
            analytics.AddComponent<AnalyticsManager>();
            Analytics = new SceneObject("Recorder", analytics.Transform).AddComponent<RecordingAnalyticsProvider>();
        }

        Engine.LoadScene(GameScenes.Game);
        Host.Step();
        if (!Game.HasStarted)
        {
            throw new InvalidOperationException("The game did not start:\n" + string.Join("\n", Errors));
        }
    }

    private void DisposeHost(bool deleteFolder)
    {
        disposed = true;
        Logs.Dispose();
        Host.Dispose();
        Engine.Reset();
        MobileAdsSimulator.Reset();
        if (deleteFolder && Directory.Exists(DataFolder))
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>How <see cref="GameHost"/> starts: the store to use, the wall clock, the data folder.</summary>
public sealed class GameHostOptions
{
    /// <summary>With <see cref="GameHost.StartWithDemo"/>: the demo building grown up to its first barrier.</summary>
    public bool AtBarrier { get; init; }

    public MemoryPrefsStore? Store { get; init; }

    public DateTime? StartUtc { get; init; }

    /// <summary>Null: a fresh temporary folder, deleted afterwards.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A screen the game scene opens at start, as the app's --open does.</summary>
    public string? Open { get; init; }

    /// <summary>The ads come first and the SDK has started before the game scene loads, as after the start scene.</summary>
    public bool AdsReady { get; init; }

    /// <summary>Changes to the stand-in ads SDK's settings (short delays by default), made before anything loads.</summary>
    public Action<MobileAdsSettings>? Ads { get; init; }

    /// <summary>The time service's address; empty (the default) means none.</summary>
    public string TimeService { get; init; } = string.Empty;
}
