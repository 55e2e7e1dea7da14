/*
 * Exercises the GameProcess scene component: its default configuration, the swap to another, and
 * seeded manager draws. Each test places a component first and then reaches it through
 * GameProcess.Instance. Because preferences, clock, resource root and host are process-wide, the
 * fixture records the first three before creating the host and puts them back in Dispose.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Storage;

namespace CopperpanRestaurant.Tests;

public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// These fields must stay above the host, since initialisers run in order and the values have
    /// to be read before it exists.
    /// </summary>
    private readonly IPrefsStore savedStore = Prefs.Store;
    private readonly TimeProvider savedClock = Clock.Current;
    private readonly string savedRoot = Resources.Root;
    private readonly HeadlessHost host = new();

    /// <summary>The formulas' component, as the game scene builds it.</summary>
    private static GameProcess Place() => new SceneObject("GameProcess").AddComponent<GameProcess>();

    public void Dispose()
    {
        // The host goes first, so nothing it does while closing can overwrite the restored
        // globals.
        host.Dispose();
        Resources.Root = savedRoot;
        Prefs.Store = savedStore;
        Clock.Current = savedClock;
    }

    [Fact]
    public void TheSceneInstanceHoldsTheShippedBalanceUnlessGivenAnother()
    {
        // Set before the component is placed, so that the shared configuration is looked up under
        // the test resources.
        Resources.Root = TestConfigurations.ResourcesRoot;
        Place();
        Assert.Same(ConfigurationLoader.Shared, GameProcess.Instance.Configuration);

        var other = TestConfigurations.Prices();
        GameProcess.Instance.Configuration = other;
        // Assigning a configuration must also replace the formulas, or prices would still follow
        // the old balance.
        Assert.Same(other, GameProcess.Instance.Formulas.Configuration);
        Assert.Equal(110, GameProcess.Instance.GetUpgradePrice(1, 1, 0, Location.Elevator, 0));
        Assert.Equal(6, GameProcess.Instance.GetMaxUpgradeLevel(1000, 0, 1, Location.Restaurant, 0));
    }

    [Fact]
    public void ManagersAreDrawnFromTheSharedGenerator()
    {
        Place().Configuration = TestConfigurations.Default();
        var first = new List<(Experience, net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerSkill)>();
        var second = new List<(Experience, net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerSkill)>();
        Rng.Seed(1234);
        for (var i = 0; i < 50; i++)
        {
            var m = GameProcess.Instance.GetManagerProfile(Location.Elevator, 10, false);
            first.Add((m.experience, m.skill));
            Assert.True(GameProcessFormulas.IsSkillAllowed(Location.Elevator, m.skill));
        }

        // Reseeding restarts the shared generator, so any draw from another random source would
        // make the two lists differ.
        Rng.Seed(1234);
        for (var i = 0; i < 50; i++)
        {
            var m = GameProcess.Instance.GetManagerProfile(Location.Elevator, 10, false);
            second.Add((m.experience, m.skill));
        }

        Assert.Equal(first, second);
        // Guards against a draw that repeats trivially because it returns one fixed skill.
        Assert.True(first.Select(f => f.Item2).Distinct().Count() > 1);
    }
}
