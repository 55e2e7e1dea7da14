/*
 * Pins the order in which the engine creates, starts, updates, hides and destroys objects, and
 * what scene loads, pausing and quitting do to them. EngineTest gives each test a fresh
 * HeadlessHost; the test builds objects, advances frames with Host.Step and compares Probe.Events,
 * where the probes write their hooks. Outside a scene build, adding a probe to a shown object runs
 * Awake and OnEnable at once, while Start and Update wait for the next step. A probe has therefore
 * left four entries after its first frame, which is why tests clear the list or skip four.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;

namespace Tallowfen.Platform.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The count is taken when the hook runs, so "A.sees 2" proves that B already existed during
    /// A's Awake.
    /// </summary>
    private static string Seen(Probe p) => $"{p.Name}.sees {Engine.FindAll<Probe>().Count}";

    [Fact]
    public void A_scene_is_built_whole_before_any_creation_hook_and_starts_once_before_its_first_frame()
    {
        Engine.RegisterScene("Kitchen", () =>
        {
            foreach (var name in new[] { "A", "B" })
            {
                // OnAwake is assigned after AddComponent returns, which works only because
                // creation hooks are held back until the scene's builder has finished.
                new SceneObject(name).AddComponent<Probe>().OnAwake = p => Probe.Events.Add(Seen(p));
            }
        });

        Engine.LoadScene("Kitchen");
        Assert.Equal(["A.Awake", "A.sees 2", "A.OnEnable", "B.Awake", "B.sees 2", "B.OnEnable"], Probe.Events);

        Host.Step(2);
        // The six creation entries are skipped. Both probes start before either updates, and the
        // second frame brings updates without another Start.
        Assert.Equal(
            ["A.Start", "B.Start", "A.Update", "B.Update", "A.Update", "B.Update"],
            Probe.Events.Skip(6));
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_before_its_own_first_update_and_never_updates_early()
    {
        var spawner = new SceneObject("Spawner").AddComponent<Probe>();
        spawner.EachUpdate = p =>
        {
            // True only in the first frame, so exactly one late object is made.
            if (p.Updates == 1)
            {
                new SceneObject("Late").AddComponent<Probe>();
            }
        };

        Host.Step(2);

        // Late is created inside Spawner's update and even starts in that frame, but its first
        // update comes in the next one, after Spawner's.
        Assert.Equal(
            ["Spawner.Awake", "Spawner.OnEnable", "Spawner.Start", "Spawner.Update", "Late.Awake", "Late.OnEnable", "Late.Start", "Spawner.Update", "Late.Update"],
            Probe.Events);
    }

    [Fact]
    public void Showing_hiding_and_enabling_run_the_enable_hooks_and_gate_updates_while_start_runs_once()
    {
        var parent = new SceneObject("Parent");
        // The probe sits on the child while the parent is shown and hidden, so the hooks must
        // reach down the hierarchy.
        var child = new SceneObject("Child", parent.Transform).AddComponent<Probe>();
        Host.Step();
        Probe.Events.Clear();

        parent.SetActive(false);
        Host.Step();
        parent.SetActive(true);
        Host.Step();
        child.Enabled = false;
        Host.Step();
        child.Enabled = true;
        Host.Step();

        // Four frames give only two updates: none while the parent is hidden and none while the
        // component is disabled. No second Start appears.
        Assert.Equal(
            ["Child.OnDisable", "Child.OnEnable", "Child.Update", "Child.OnDisable", "Child.OnEnable", "Child.Update"],
            Probe.Events);
    }

    [Fact]
    public void An_object_made_hidden_is_created_only_when_first_shown()
    {
        var box = new SceneObject("Box");
        box.SetActive(false);
        // Adding a component to a hidden object runs no hook at all, not even Awake; the frame
        // that follows changes nothing.
        box.AddComponent<Probe>();
        Host.Step();
        Assert.Empty(Probe.Events);

        box.SetActive(true);
        Host.Step();

        Assert.Equal(["Box.Awake", "Box.OnEnable", "Box.Start", "Box.Update"], Probe.Events);
    }

    [Fact]
    public void A_class_with_an_earlier_execution_order_runs_first_in_every_hook()
    {
        Engine.RegisterScene("Order", () =>
        {
            // Late is made first on purpose. By creation order alone it would lead, so only
            // EarlyProbe's execution order of -100 can put Early ahead.
            new SceneObject("Late").AddComponent<Probe>();
            new SceneObject("Early").AddComponent<EarlyProbe>();
        });

        Engine.LoadScene("Order");
        Host.Step();
        Host.Pause();
        Host.Resume();
        // Quitting also tears the objects down, which supplies the OnDisable and OnDestroy entries
        // checked below.
        Host.Quit();

        foreach (var hook in new[] { "Awake", "OnEnable", "Start", "Update", "Pause", "Resume", "Quit", "OnDisable", "OnDestroy" })
        {
            Assert.Equal(["Early." + hook, "Late." + hook], Probe.Of(hook));
        }
    }

    /// <summary>
    /// Runs with a few and with many newcomers, so the order has to hold for both a small and a
    /// large change to the set of updating behaviours.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    public void Updates_run_by_execution_order_then_creation_while_behaviours_come_go_hide_and_show(int newcomers)
    {
        var a = new SceneObject("A").AddComponent<Probe>();
        new SceneObject("B").AddComponent<EarlyProbe>();
        var c = new SceneObject("C").AddComponent<Probe>();
        Host.Step();

        new SceneObject("D").AddComponent<EarlyProbe>();
        var names = Enumerable.Range(0, newcomers).Select(i => $"N{i}").ToList();
        foreach (var name in names)
        {
            new SceneObject(name).AddComponent<Probe>();
        }

        // Both changes are made between frames, along with the additions above, so the next step
        // has to take in arrivals, a disabled behaviour and a destroyed one together.
        a.Enabled = false;
        Engine.Destroy(c.SceneObject);
        Host.Step();
        // B, D and the newcomers all update in this second frame, so the last newcomers + 2
        // entries (4 for two newcomers) cannot reach back to A's update in the first frame.
        Assert.DoesNotContain("A.Update", Probe.Of("Update").TakeLast(newcomers + 2));

        a.Enabled = true;
        Probe.Events.Clear();
        Host.Step();

        // A returns to its place by creation, ahead of the newcomers, although it was enabled
        // after they were added. B and D lead through their execution order.
        Assert.Equal(["B.Update", "D.Update", "A.Update", .. names.Select(n => n + ".Update")], Probe.Of("Update"));
    }

    [Fact]
    public void An_object_marked_to_survive_while_its_scene_is_built_is_created_with_the_rest_of_the_scene()
    {
        Engine.RegisterScene("Start", () =>
        {
            var services = new SceneObject("Services");
            // Marked before it has any component and before Screen exists. Its Awake must still
            // wait for the whole scene, hence "Services.sees 2".
            Engine.SurviveSceneLoads(services);
            services.AddComponent<Probe>().OnAwake = p => Probe.Events.Add(Seen(p));
            new SceneObject("Screen").AddComponent<Probe>();
        });

        Engine.LoadScene("Start");

        Assert.Equal(["Services.Awake", "Services.sees 2", "Services.OnEnable", "Screen.Awake", "Screen.OnEnable"], Probe.Events);
    }

    [Fact]
    public void A_destroyed_object_lives_until_the_frame_ends_then_is_gone_and_equal_to_null()
    {
        var doomed = new SceneObject("Doomed").AddComponent<Probe>();
        var killer = new SceneObject("Killer").AddComponent<Probe>();
        Host.Step();
        Probe.Events.Clear();
        var seenAtFrameEnd = new List<bool>();
        // Samples the doomed object at the end of the frame in which it is destroyed: it must
        // still differ from null, be found by name and be the first probe found.
        Engine.LateFrame += () => seenAtFrameEnd.Add(doomed != null && SceneObject.Find("Doomed") is not null && Engine.FindFirst<Probe>() == doomed);
        killer.EachUpdate = _ => Engine.Destroy(doomed.SceneObject);

        Host.Step();
        Assert.Equal([true], seenAtFrameEnd);
        var obj = doomed.SceneObject;
        Assert.Null(SceneObject.Find("Doomed"));
        Assert.Same(killer, Engine.FindFirst<Probe>());
        // Doomed was made first, so it has already updated when Killer destroys it; its closing
        // hooks run only after the frame's updates.
        Assert.Equal(["Doomed.Update", "Killer.Update", "Doomed.OnDisable", "Doomed.OnDestroy"], Probe.Events);

        Host.Step();
        // One update came from the setup frame and one from the frame of its destruction; the step
        // just taken added none.
        Assert.Equal(2, doomed.Updates);
        Assert.DoesNotContain("Doomed.Update", Probe.Events.Skip(4));
        Assert.True(obj == null);
        Assert.True(doomed == null);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("Holder");
        var marker = obj.AddComponent<Marker>();
        Engine.Destroy(marker);
        // Destroy only marks the component, which stays reachable until a frame has ended, even
        // when called between frames.
        Assert.Same(marker, obj.GetComponent<Marker>());

        Host.Step();

        Assert.Null(obj.GetComponent<Marker>());
        // The variable still holds its reference, so this relies on an equality operator that
        // treats a destroyed component as null. Pattern checks such as "is null" compare the
        // reference and would not notice.
        Assert.True(marker == null);
        Assert.False(obj == null);
    }

    /// <summary>Looks for its template's child in Awake.</summary>
    private sealed class CoinRoot : Behaviour
    {
        public bool SawShineInAwake { get; private set; }

        /// <summary>
        /// Runs the lookup at Awake time and keeps the answer, since a look after Instantiate
        /// returns could not show whether the child existed during the hook.
        /// </summary>
        protected override void Awake() => SawShineInAwake = SceneObject.GetComponentInChildren<Probe>() is not null && Engine.FindAll<Probe>().Count > 0;
    }

    [Fact]
    public void A_template_copy_carries_the_template_name_and_its_creation_hooks_run_once_the_copy_is_built()
    {
        var template = new Template("Coin", root =>
        {
            // CoinRoot is added before its child is made. If its Awake ran right here, it would
            // find no probe and the flags below would be false.
            root.AddComponent<CoinRoot>();
            new SceneObject("Shine", root.Transform).AddComponent<Probe>();
        });
        var pile = new SceneObject("Pile");

        // The generic form returns the component on the copy's root, the plain form the copy's
        // scene object; both attach the copy to the given parent.
        var first = Engine.Instantiate<CoinRoot>(template, pile.Transform);
        var second = Engine.Instantiate(template, pile.Transform);

        Assert.Equal(2, pile.Transform.ChildCount);
        // Copies bear the template's exact name, so two siblings may share one, and order among
        // the children tells them apart.
        Assert.All(pile.Transform.Children, t => Assert.Equal("Coin", t.SceneObject.Name));
        Assert.Same(first.Transform, pile.Transform.GetChild(0));
        Assert.Same(second.Transform, pile.Transform.GetChild(1));
        Assert.True(first.SawShineInAwake);
        Assert.True(second.GetComponent<CoinRoot>()!.SawShineInAwake);
        Assert.Equal("Pile/Coin/Shine", second.Transform.Find("Shine")!.SceneObject.Path);
    }

    [Fact]
    public void Find_first_skips_hidden_objects_unless_asked_for_them()
    {
        var hidden = new SceneObject("Hidden");
        // Inner is itself never hidden; it counts as inactive through its parent. It is also made
        // before Shown, so a search that includes inactive objects meets it first.
        var hiddenMarker = new SceneObject("Inner", hidden.Transform).AddComponent<Marker>();
        hidden.SetActive(false);
        var shownMarker = new SceneObject("Shown").AddComponent<Marker>();

        Assert.Same(shownMarker, Engine.FindFirst<Marker>());
        Assert.Same(hiddenMarker, Engine.FindFirst<Marker>(includeInactive: true));
        Assert.Single(Engine.FindAll<Marker>());
        Assert.Equal(2, Engine.FindAll<Marker>(includeInactive: true).Count);

        shownMarker.SceneObject.SetActive(false);
        Assert.Null(Engine.FindFirst<Marker>());
    }

    [Fact]
    public void Marked_roots_and_children_survive_a_scene_load_without_being_created_again()
    {
        Engine.RegisterScene("One", () =>
        {
            var services = new SceneObject("Services");
            services.AddComponent<Probe>();
            Engine.SurviveSceneLoads(services);
            var level = new SceneObject("Level");
            level.AddComponent<Probe>();
            var keeper = new SceneObject("Keeper", level.Transform);
            keeper.AddComponent<Probe>();
            // Keeper is marked while its parent Level is not, so the load has to separate the two.
            Engine.SurviveSceneLoads(keeper);
        });
        Engine.RegisterScene("Two", () => new SceneObject("Other").AddComponent<Probe>());
        Engine.LoadScene("One");
        Host.Step();
        var services = SceneObject.Find("Services")!;
        var keeper = SceneObject.Find("Level/Keeper")!;
        Probe.Events.Clear();

        Engine.LoadScene("Two");
        Host.Step();

        Assert.Same(services, SceneObject.Find("Services"));
        // Found at the root now: surviving detached it from Level, and its path changed from
        // "Level/Keeper" to "Keeper".
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.Null(keeper.Transform.Parent);
        Assert.Null(SceneObject.Find("Level"));
        Assert.Equal(3, Engine.FindAll<Probe>().Count);
        // The old scene is torn down before the new one is created. The survivors show only
        // updates, no second Awake, OnEnable or Start, and update before Other, which was made
        // later.
        Assert.Equal(
            ["Level.OnDisable", "Level.OnDestroy", "Other.Awake", "Other.OnEnable", "Other.Start", "Services.Update", "Keeper.Update", "Other.Update"],
            Probe.Events);
    }

    [Fact]
    public void A_background_load_waits_at_nine_tenths_until_activation_is_allowed()
    {
        Engine.RegisterScene("Loading", () => new SceneObject("Bar").AddComponent<Probe>());
        Engine.RegisterScene("Game", () => new SceneObject("Floor").AddComponent<Probe>());
        Engine.LoadScene("Loading");
        var op = Engine.LoadSceneAsync("Game");
        // Must be set before the first step; it keeps the load from switching scenes however many
        // frames pass.
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;

        Host.Step(5);
        // Held back, the load has not built the new scene: the old Bar is still there, and Floor
        // neither exists nor has run a hook.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(SceneObject.Find("Bar"));
        Assert.Null(SceneObject.Find("Floor"));
        Assert.DoesNotContain("Floor.Awake", Probe.Events);

        op.AllowSceneActivation = true;
        // A single frame completes the switch: it removes Bar, builds Game, raises Completed once
        // and takes Floor from Awake through its first Update.
        Host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Null(SceneObject.Find("Bar"));
        Assert.Equal("Game", Engine.ActiveScene!.Name);
        Assert.Equal(["Floor.Awake", "Floor.OnEnable", "Floor.Start", "Floor.Update"], Probe.Events.Where(e => e.StartsWith("Floor.", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_the_background_nothing_advances_and_the_pause_hooks_run_once_each_way()
    {
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        Host.Step();
        var frames = Time.FrameCount;
        var elapsed = Time.Elapsed;
        var wallClock = Host.Clock.UtcNow;

        Host.Pause();
        // The second Pause is a repeat and must not run the hook again, which the single
        // "Probe.Pause" below confirms.
        Host.Pause();
        Host.Step(30);

        // Thirty steps in the background move neither the frame count, game time nor the host's
        // clock.
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(elapsed, Time.Elapsed);
        Assert.Equal(wallClock, Host.Clock.UtcNow);
        Assert.Equal(1, probe.Updates);

        Host.Resume();
        Host.Step();
        Assert.Equal(["Probe.Pause", "Probe.Resume", "Probe.Update"], Probe.Events.Skip(4));
    }

    /// <summary>Remembers what the store held when it was flushed.</summary>
    private sealed class FlushRecorder : MemoryPrefsStore
    {
        public List<Dictionary<string, PrefsValue>> Flushes { get; } = [];

        public override void Save()
        {
            base.Save();
            // Recorded per save, so the number of entries is the number of times the store was
            // flushed.
            Flushes.Add(Snapshot());
        }
    }

    private sealed class SavesOnQuit : Behaviour
    {
        /// <summary>
        /// Stores its value at the last moment; it can show up in a flush only if the quit hooks
        /// run before the store is saved.
        /// </summary>
        protected override void OnApplicationQuit() => Prefs.SetInt("quitting", 1);
    }

    [Fact]
    public void Quit_runs_the_quit_hooks_then_flushes_what_they_stored_and_stops_the_frames()
    {
        var store = new FlushRecorder();
        Prefs.Store = store;
        new SceneObject("Probe").AddComponent<Probe>();
        new SceneObject("Saver").AddComponent<SavesOnQuit>();
        Host.Step();

        Host.Quit();
        // Quitting again and stepping afterwards must do nothing: the assertions allow one flush,
        // one set of closing hooks and no further update.
        Host.Quit();
        Host.Step();

        var flush = Assert.Single(store.Flushes);
        Assert.Equal(1, flush["quitting"].Int);
        Assert.True(Engine.HasQuit);
        Assert.Equal(["Probe.Quit", "Probe.OnDisable", "Probe.OnDestroy"], Probe.Events.Skip(4));
    }
}
