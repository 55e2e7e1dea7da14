/*
 * Covers what the analytics manager does without being asked: starting its providers, reporting
 * boot, pause and shutdown, and refusing a duplicate of itself. Each test builds a scene with a
 * manager and recording providers, drives the host through its life cycle, and reads what the
 * recorders received. Creating the manager already reports "app_boot", so tests about later events
 * clear the recorder first.
 */
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Analytics.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Utils.Tools;
using Tallowfen.Analytics.Tests.Support;
using static net.Tallowfen.Analytics.Providers.AnalyticsProvider;

namespace Tallowfen.Analytics.Tests;

/// <summary>What the manager reports by itself, and how it finds and starts its providers.</summary>
public sealed class AnalyticsManagerLifecycleTests : IDisposable
{
    private readonly AnalyticsTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The callback hands over the provider while CreateManager builds the scene, so the variable
    /// is set by the time it is returned.
    /// </summary>
    private RecordingProvider CreateWithRecorder(string name = "Analytics")
    {
        RecordingProvider recorder = null!;
        scene.CreateManager(name, AnalyticsTestScene.Provider<RecordingProvider>(ProviderLogType.Duplication, p => recorder = p));
        return recorder;
    }

    [Fact]
    public void StartingInitialisesTheProvidersThenReportsTheBootNumber()
    {
        var recorder = CreateWithRecorder();

        Assert.Equal(1, recorder.Initializations);
        var call = recorder.Single();
        Assert.Equal("app_boot", call.EventName);
        // The boot number is read from the counter, because a fixed number would depend on how
        // many boots were counted before.
        Assert.Equal([("event_origin", "game"), ("value", BootCounter.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))], call.Entries);
    }

    [Fact]
    public void AComponentBuiltBeforeTheManagerInTheSameSceneReportsAfterTheStartUp()
    {
        RecordingProvider recorder = null!;
        // The provider is added after the manager, so the manager can find it only because
        // start-up waits for the whole scene to be built.
        using (Engine.BeginBuild())
        {
            new SceneObject("Game").AddComponent<ReportsWhenCreated>();
            var analytics = new SceneObject("Analytics");
            analytics.AddComponent<AnalyticsManager>();
            AnalyticsTestScene.Provider<RecordingProvider>(ProviderLogType.Duplication, p => recorder = p)(analytics);
        }

        // The component reports from its own start-up hooks and comes first in the scene, yet its
        // events are delivered after "app_boot", in the order they were made.
        Assert.Equal(["app_boot", "game_created", "game_enabled"], recorder.Calls.Select(c => c.EventName));
    }

    /// <summary>Reports from its first hooks, as game components do while the game starts.</summary>
    private sealed class ReportsWhenCreated : Behaviour
    {
        protected override void Awake() => AnalyticsManager.Instance.LogCustom("game_created");

        protected override void OnEnable() => AnalyticsManager.Instance.LogCustom("game_enabled");
    }

    [Fact]
    public void TheFirstPauseNotificationIsSwallowedAndLaterOnesReported()
    {
        var recorder = CreateWithRecorder();
        // Drops the "app_boot" event so that only pause events are counted.
        recorder.Calls.Clear();
        scene.Host.Step();

        scene.Host.Pause();
        Assert.Empty(recorder.Calls);

        scene.Host.Resume();
        scene.Host.Pause();
        Assert.Equal(["app_pause", "app_pause"], recorder.Calls.Select(c => c.EventName));
        // Resuming and pausing share one event name and differ only in the value: 0 for resumed, 1
        // for paused. The first pause leaves nothing, so the list starts with the resume.
        Assert.Equal([("event_origin", "game"), ("value", "0")], recorder.Calls[0].Entries);
        Assert.Equal([("event_origin", "game"), ("value", "1")], recorder.Calls[1].Entries);
    }

    [Fact]
    public void QuitReportsNothingByDefault()
    {
        var recorder = CreateWithRecorder();
        recorder.Calls.Clear();
        scene.Host.Step();

        scene.Host.Quit();

        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void QuitReportsTheRunningTimeWhenSwitchedOn()
    {
        // The settings instance is shared between tests, so the switch is turned off again in the
        // finally block.
        var settings = AnalyticsSettings.Instance!;
        settings.LogShutdown = true;
        try
        {
            var recorder = CreateWithRecorder();
            recorder.Calls.Clear();

            scene.Host.Quit();

            var call = recorder.Single();
            Assert.Equal("app_shutdown", call.EventName);
            Assert.Equal("event_origin", call.Entries[0].Key);
            Assert.Equal("game", call.Entries[0].Value);
            Assert.Equal("value", call.Entries[1].Key);
            // The running time varies, so only its form is checked: digits, a point and two
            // decimals.
            Assert.Matches(@"^\d+\.\d\d$", call.Entries[1].Value);
        }
        finally
        {
            settings.LogShutdown = false;
        }
    }

    [Fact]
    public void WithoutProvidersTheManagerSaysSoAndSwitchesItselfOff()
    {
        var manager = scene.CreateManager("Lonely");

        var error = Assert.Single(scene.LogLines.Messages(LogLevel.Error));
        Assert.StartsWith("[AnalyticsManager] No Providers have been set up for Analytics. Please add an ", error);
        Assert.Contains("AnalyticsProvider", error);
        Assert.Contains("Lonely", error);
        Assert.False(manager.SceneObject.ActiveSelf);
        // The manager has switched its object off and has no provider, but a call to it must still
        // not throw.
        manager.LogMessage("still callable");
    }

    [Fact]
    public void ProvidersBelowTheManagerCountInHierarchyOrderAndDisabledOnesDoNot()
    {
        AnalyticsManager manager;
        RecordingProvider own, child, disabled;
        using (Engine.BeginBuild())
        {
            var obj = new SceneObject("Analytics");
            manager = obj.AddComponent<AnalyticsManager>();
            var childObject = new SceneObject("Child", obj.Transform);
            child = childObject.AddComponent<RecordingProvider>();
            // Added after the child's provider but listed before it below: the position in the
            // hierarchy decides, not the order of creation.
            own = obj.AddComponent<RecordingProvider>();
            disabled = obj.AddComponent<RecordingProvider>();
            disabled.Enabled = false;
        }

        Assert.Equal([own, child], manager.Providers.Cast<RecordingProvider>());
        Assert.Equal(0, disabled.Initializations);
    }

    [Fact]
    public void ARefusedDuplicateNeitherRestartsTheProvidersNorReportsAnotherStart()
    {
        var original = CreateWithRecorder("First");
        // The second manager's provider exists but is never started, and the one "app_boot" stays
        // with the first manager.
        var duplicate = CreateWithRecorder("Second");
        scene.Host.Step();

        Assert.Contains(scene.LogLines.Messages(LogLevel.Error), m => m.StartsWith("Singleton<AnalyticsManager> already exists!", StringComparison.Ordinal));
        Assert.Equal(0, duplicate.Initializations);
        Assert.Empty(duplicate.Calls);
        Assert.Equal(["app_boot"], original.Calls.Select(c => c.EventName));
        Assert.Equal("First", AnalyticsManager.Instance.Name);
    }

    [Fact]
    public void ReenablingDoesNotStartTheProvidersAgain()
    {
        var recorder = CreateWithRecorder();
        var manager = AnalyticsManager.Instance;

        // Switching off and on again must not repeat the start-up, so the count stays at 1 and
        // "app_boot" remains the only event.
        manager.Enabled = false;
        manager.Enabled = true;

        Assert.Equal(1, recorder.Initializations);
        Assert.Single(recorder.Calls);
    }
}
