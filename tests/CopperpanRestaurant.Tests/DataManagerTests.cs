/*
 * Checks at which moments DataManager loads and saves the game, by driving a HeadlessHost through
 * steps, pause, resume and quit. The constructor gives the host an in-memory store and sets up a
 * GameProcess with the default configuration; each test then calls Create, which triggers the
 * load. Saved values are read back from the store's text. Prefs.Store and Clock.Current are
 * static, so Dispose restores both.
 */
using System.Text.Json.Nodes;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Storage;

namespace CopperpanRestaurant.Tests;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this and the clock are captured
    /// before a host exists.
    /// </summary>
    private readonly IPrefsStore savedStore = Prefs.Store;
    private readonly TimeProvider savedClock = Clock.Current;
    private readonly MemoryPrefsStore store = new();
    private readonly HeadlessHost host;
    private readonly string key;

    public DataManagerTests()
    {
        host = new HeadlessHost(store);
        var configuration = TestConfigurations.Default();
        key = configuration.general.dataName;
        // Comes before any Create, because DataManager loads the game as soon as it is added.
        new SceneObject("GameProcess").AddComponent<GameProcess>().Configuration = configuration;
    }

    public void Dispose()
    {
        // The host goes first, so that the saved statics are the last values written.
        host.Dispose();
        Prefs.Store = savedStore;
        Clock.Current = savedClock;
    }

    /// <summary>
    /// Parses the stored text at each access, so it shows what was last saved and not the live
    /// amount.
    /// </summary>
    private double StoredCash => JsonNode.Parse(store.GetString(key))!["cash"]!.GetValue<double>();

    private static DataManager Create() => new SceneObject("Data").AddComponent<DataManager>();

    [Fact]
    public void TheGameIsLoadedWhenTheDataManagerIsCreated()
    {
        var manager = Create();
        Assert.True(store.HasKey(key));
        Assert.Equal(SaveLoadOutcome.Created, manager.LoadOutcome);
        Assert.False(manager.SaveWasDamaged);
        Assert.Same(manager.Database, DataManager.Instance.Database);
    }

    [Fact]
    public void TheGameIsSavedWhenTheAppGoesToTheBackgroundAndAtQuitOnly()
    {
        var manager = Create();
        var start = StoredCash;
        manager.Database.cash += 1000;

        // Neither 120 steps nor a resume may write, so the stored cash stays at start although the
        // live amount is 1000 higher.
        host.Step(120);
        host.Resume();
        Assert.Equal(start, StoredCash);

        host.Pause();
        Assert.Equal(start + 1000, StoredCash);

        host.Resume();
        manager.Database.cash += 1;
        host.Step(5);
        Assert.Equal(start + 1000, StoredCash);

        // Quit writes the single coin added after the pause: start + 1000 + 1.
        host.Quit();
        Assert.Equal(start + 1001, StoredCash);
    }

    [Fact]
    public void TheBackgroundSaveStampsTheTimeOfLeaving()
    {
        var manager = Create();
        host.RunSeconds(90);
        host.Pause();
        Assert.Equal(net.Tallowfen.Copperpan.Utils.GameUtilities.DateTime.Stamp(), manager.Database.CurrentRestaurant.dateTime);
    }

    [Fact]
    public void ADamagedSaveIsReportedToTheGame()
    {
        // JSON that breaks off before the value.
        store.SetString(key, "{\"cash\": ");
        var manager = Create();
        Assert.True(manager.SaveWasDamaged);
        Assert.Equal(SaveLoadOutcome.Unreadable, manager.LoadOutcome);
        Assert.Equal(key + ".unreadable", manager.KeptAsideKey);
        Assert.NotEmpty(manager.LoadProblems);
    }

    [Fact]
    public void ARestartReadsBackWhatThePauseWrote()
    {
        var manager = Create();
        manager.Database.CurrentRestaurant.kitchen.Add(new KitchenData(4, 0, 12.5));
        manager.Database.tutorialCompleted.Add(1);
        host.Pause();

        // A second host on the same store plays the restart. It needs its own GameProcess and
        // DataManager, so the data can only come from the stored text.
        using var second = new HeadlessHost(store);
        new SceneObject("GameProcess").AddComponent<GameProcess>().Configuration = TestConfigurations.Default();
        var again = Create();
        Assert.Equal(SaveLoadOutcome.Loaded, again.LoadOutcome);
        Assert.Equal(12.5, Assert.Single(again.Database.CurrentRestaurant.kitchen).cash);
        Assert.Equal([1], again.Database.tutorialCompleted);
    }
}
