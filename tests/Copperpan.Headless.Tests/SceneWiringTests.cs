/*
 * Tests the check that a scene or template copy has its needed references set once it is built.
 * Real scenes must come out without faults; then single references are cleared, or a small test
 * component is left bare, to see what is reported. By default a fault throws SceneWiringException,
 * while with FailOnWiringFaults off the game plays on, logs the fault once and, for the game
 * scene, shows the player a report. The engine is used through static members, so each test first
 * creates the host it runs on.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>A component with one needed reference among fields that may stay unset.</summary>
public sealed class WiredGauge : Behaviour
{
    /// <summary>
    /// Declared non-nullable, so the check requires it; the null! only quiets the compiler and
    /// leaves it unset until a builder assigns it.
    /// </summary>
    public Label label = null!;
    public Label? caption;
    /// <summary>
    /// Starts as an empty array rather than null, and no fault is expected for it although no test
    /// fills it.
    /// </summary>
    public Image[] marks = [];
    public string title = string.Empty;
}

/// <summary>A scene (or a template copy) built with a needed reference unset is one error naming every such field.</summary>
public sealed class SceneWiringTests
{
    [Fact]
    public void The_start_scene_and_the_game_scene_it_loads_are_built_with_their_references()
    {
        using var host = new HeadlessHost();
        // Capturing starts before the boot, so errors logged while the scenes are built are seen
        // too.
        using var log = Log.Capture();
        GameScenes.Register();
        host.Boot(GameScenes.Start, GameScenes.Assembly);
        // Runs just past the loading time, so that the start scene has handed over to the game
        // scene.
        host.RunSeconds(StartScene.LoadingTime + 0.2);

        Assert.Equal(GameScenes.Game, Engine.ActiveScene!.Name);
        Assert.True(GameManager.Instance.HasStarted);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_template_copy_of_a_game_some_way_in_is_built_with_its_references()
    {
        // The demo game's floors, chefs, waiters and the manager list are copies of templates.
        using var game = GameHost.StartWithDemo(new GameHostOptions { Open = "managers", AtBarrier = true });
        game.RunSeconds(5);

        Assert.True(game.Kitchens.Count >= 5);
        // Goes over the root objects of all loaded scenes again after five seconds of play, so
        // copies made since the start are included.
        Assert.Empty(SceneWiring.Check(Engine.LoadedScenes.SelectMany(s => s.RootObjects)));
        Assert.Empty(game.Errors);

        // Not a check that holds because it looks at nothing.
        foreach (var (type, field) in new[]
        {
            (typeof(GameManager), "floorTemplate"),
            (typeof(KitchenController), "chefTemplate"),
            (typeof(TransporterController), "cashText"),
            (typeof(ElevatorController), "cabinPoint"),
            (typeof(RestaurantController), "waiterTemplate"),
            (typeof(MenuLayout), "viewport"),
        })
        {
            // The field names are plain text, so renaming one of them breaks this list when the
            // test runs, not when it compiles.
            Assert.Contains(field, SceneWiring.RequiredFields(type).Select(f => f.Name));
        }
    }

    [Fact]
    public void The_game_scene_with_one_wire_missing_fails_naming_the_field_and_its_object()
    {
        using var host = new HeadlessHost();
        GameScenes.Register();
        // Has to come after GameScenes.Register: registering the same name again puts this builder
        // in place of the normal one.
        Engine.RegisterScene(GameScenes.Game, () =>
        {
            GameScene.Build();
            // Cleared after Build has set it and before the builder returns, because the check
            // runs on the finished scene.
            Built<GameManager>().floorTemplate = null!;
        });

        var e = Assert.Throws<SceneWiringException>(() => Engine.LoadScene(GameScenes.Game));

        var fault = Assert.Single(e.Faults);
        Assert.Equal("GameManager.floorTemplate on GameManager", fault.ToString());
        Assert.Equal(
            "The scene \"Game\" was built with a needed reference unset: GameManager.floorTemplate on GameManager. The code that builds it must set it.",
            e.Message);
    }

    [Fact]
    public void Only_non_nullable_fields_count_inactive_objects_are_checked_and_every_fault_is_in_the_one_error()
    {
        using var host = new HeadlessHost();
        Engine.RegisterScene("Gauges", () =>
        {
            var panel = new SceneObject("Panel");
            var wired = new SceneObject("Wired", panel.Transform).AddComponent<WiredGauge>();
            // Only this gauge gets its label, so it must be missing from the faults; its unset
            // caption must not be reported either.
            wired.label = wired.SceneObject.AddComponent<Label>();
            new SceneObject("Bare", panel.Transform).AddComponent<WiredGauge>();
            var hidden = new SceneObject("Hidden", panel.Transform);
            // Made inactive before the component is added, to show that the check does not skip
            // hidden objects.
            hidden.SetActive(false);
            hidden.AddComponent<WiredGauge>();
        });

        var e = Assert.Throws<SceneWiringException>(() => Engine.LoadScene("Gauges"));

        // The faults come in the order the objects were built, each with the path from the root.
        Assert.Equal(["WiredGauge.label on Panel/Bare", "WiredGauge.label on Panel/Hidden"], e.Faults.Select(f => f.ToString()));
        Assert.StartsWith("The scene \"Gauges\" was built with 2 needed references unset: WiredGauge.label on Panel/Bare; WiredGauge.label on Panel/Hidden.", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("caption", SceneWiring.RequiredFields(typeof(WiredGauge)).Select(f => f.Name));
    }

    [Fact]
    public void A_template_copy_with_a_wire_missing_is_named_too()
    {
        using var host = new HeadlessHost();
        // No scene is involved here: the root gets a gauge with no label, so the fault must come
        // from Instantiate.
        var template = new Template("Gauge", root => root.AddComponent<WiredGauge>());

        var e = Assert.Throws<SceneWiringException>(() => Engine.Instantiate(template));

        Assert.StartsWith("A copy of the template \"Gauge\" was built with a needed reference unset: WiredGauge.label on Gauge.", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_players_build_logs_the_fault_of_a_template_copied_again_and_again_once()
    {
        using var host = new HeadlessHost();
        // Must be set before the first copy is made, or Instantiate would throw.
        host.Engine.FailOnWiringFaults = false;
        using var log = Log.Capture();
        var template = new Template("Gauge", root => root.AddComponent<WiredGauge>());

        // ToList makes the three copies now; left lazy, the query would make new ones each time it
        // was enumerated.
        var copies = Enumerable.Range(0, 3).Select(_ => Engine.Instantiate(template)).ToList();

        Assert.All(copies, copy => Assert.NotNull(copy.GetComponent<WiredGauge>()));
        // Three copies share one fault, so both the list of faults and the error log hold a single
        // entry.
        Assert.Equal("WiredGauge.label on Gauge", Assert.Single(Engine.WiringFaults).ToString());
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_players_build_plays_on_logs_the_fault_once_and_tells_the_player()
    {
        using var game = new HeadlessHost();
        game.Engine.FailOnWiringFaults = false;
        using var log = Log.Capture();
        GameScenes.Register();
        Engine.RegisterScene(GameScenes.Game, () =>
        {
            GameScene.Build();
            // A reference the game can start without, so the scene still runs and the fault shows
            // up only as a log entry and a report.
            Built<RestaurantController>().jumpCashPosition = null!;
        });

        Engine.LoadScene(GameScenes.Game);
        // The game needs these steps to start and to bring up the report checked below.
        game.Step(2);

        Assert.True(GameManager.Instance.HasStarted);
        var fault = Assert.Single(Engine.WiringFaults);
        Assert.Equal(typeof(RestaurantController), fault.ComponentType);
        Assert.Equal("jumpCashPosition", fault.Field);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("The scene \"Game\" was built with a needed reference unset: RestaurantController.jumpCashPosition on ", error, StringComparison.Ordinal);
        Assert.True(Notification.Instance.IsReportShown);
        Assert.Contains(SaveRecoveryNotice.DamagedBuildText, Notification.Instance.report!.Text, StringComparison.Ordinal);
    }

    /// <summary>A component of the scene being built (not loaded yet, so the engine's queries do not see it).</summary>
    private static T Built<T>()
        where T : Component
    {
        // A new object joins the scene being built, so it gives access to that scene's roots. It
        // stays there as an extra root without components.
        var marker = new SceneObject("Marker");
        // Roots without a T give null and are skipped; First throws if none has one, so Build must
        // run before this is called.
        return marker.Scene!.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;
    }
}
