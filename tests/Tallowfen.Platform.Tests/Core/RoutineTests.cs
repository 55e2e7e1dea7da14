/*
 * Pins when the engine steps routines relative to updates, scene loads, pausing, stopping and
 * errors. The constructor gives each test an owner that has already lived through one frame; the
 * test starts routines on it, advances with Host.Step and reads the steps from Probe.Events. A
 * routine takes its first step inside StartRoutine and later ones after each frame's updates. The
 * last two tests run the same Counter both as a general iterator and as a routine the scheduler
 * steps directly, and expect identical results.
 */
using System.Collections;
using net.Tallowfen.Platform;

namespace Tallowfen.Platform.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    private readonly Probe owner;

    public RoutineTests()
    {
        // The base constructor has made the host by now. After this step the owner's Updates is 1,
        // so a test that waits for Updates == 2 acts in its own first frame.
        owner = new SceneObject("Owner").AddComponent<Probe>();
        Host.Step();
        Probe.Events.Clear();
    }

    private static IEnumerator Steps(string name, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            // Recorded before the yield, so each entry marks a step taken. The routine ends only
            // when resumed once more after its last entry: three steps need a fourth call.
            Probe.Events.Add($"{name}.step {i}");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_takes_its_first_step_at_once_and_one_more_each_frame_after_the_updates()
    {
        owner.StartRoutine(Steps("Outside", 3));
        Assert.Equal(["Outside.step 1"], Probe.Events);

        owner.EachUpdate = p =>
        {
            if (p.Updates == 2)
            {
                p.StartRoutine(Steps("Inside", 2));
            }
        };
        Host.Step(3);

        // Inside starts during the first frame's update and takes step 1 there, but not step 2 in
        // the same frame. From then on, routines step in the order they were started.
        Assert.Equal(
            ["Outside.step 1", "Owner.Update", "Inside.step 1", "Outside.step 2", "Owner.Update", "Outside.step 3", "Inside.step 2", "Owner.Update"],
            Probe.Events);
    }

    [Fact]
    public void A_routine_started_while_a_scene_loads_steps_again_in_the_first_frame()
    {
        Engine.RegisterScene("Timers", () =>
        {
            var p = new SceneObject("Timer").AddComponent<Probe>();
            // Awake runs during the load, outside any frame, so step 1 falls between Awake and
            // OnEnable, and step 2 is due in the very first frame.
            p.OnAwake = x => x.StartRoutine(Steps("Timer", 2));
        });
        Engine.LoadScene("Timers");

        Host.Step();

        Assert.Equal(
            ["Timer.Awake", "Timer.step 1", "Timer.OnEnable", "Timer.Start", "Timer.Update", "Timer.step 2"],
            Probe.Events.Where(e => e.StartsWith("Timer.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        IEnumerator Outer()
        {
            Probe.Events.Add("outer begins");
            // Yielding an enumerator runs it as part of the outer routine: its first step comes at
            // once, with no frame in between.
            yield return Steps("Inner", 2);
            Probe.Events.Add("outer ends");
        }

        owner.StartRoutine(Outer());
        Host.Step(2);

        // In the second frame Inner is resumed, finds nothing left, and the outer routine goes on
        // within that same frame.
        Assert.Equal(["outer begins", "Inner.step 1", "Owner.Update", "Inner.step 2", "Owner.Update", "outer ends"], Probe.Events);
    }

    [Fact]
    public void Waiting_seconds_counts_game_time_and_stands_still_in_the_background()
    {
        var wait = new WaitForSeconds(0.5f);
        IEnumerator Ticks()
        {
            while (true)
            {
                // The same wait object is yielded each round, so every wait must count its half
                // second afresh.
                yield return wait;
                Probe.Events.Add($"tick at frame {Time.FrameCount}");
            }
        }

        var start = Time.FrameCount;
        owner.StartRoutine(Ticks());
        owner.EachUpdate = null;
        // Half a second takes 30 frames here, so 29 must not be enough.
        Host.Step(29);
        Assert.DoesNotContain(Probe.Events, e => e.StartsWith("tick", StringComparison.Ordinal));

        Host.Step();
        Host.Pause();
        // A hundred background steps must not count towards the second wait.
        Host.Step(100);
        Host.Resume();
        Host.Step(30);

        // FrameCount still reads start during the first step, so the 30th step shows start + 29
        // and the 60th start + 59.
        Assert.Equal([$"tick at frame {start + 29}", $"tick at frame {start + 59}"], Probe.Events.Where(e => e.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine_and_an_old_handle_never_stops_a_newer_one()
    {
        var first = owner.StartRoutine(Steps("First", 100));
        var second = owner.StartRoutine(Steps("Second", 100));

        owner.StopRoutine(first);
        Host.Step();
        var third = owner.StartRoutine(Steps("Third", 100));
        // Uses the spent handle again once Third is running; the call must do nothing, and Third's
        // step 2 below shows that it did not hit the newer routine.
        owner.StopRoutine(first);
        Host.Step();

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.True(third.IsRunning);
        Assert.NotEqual(first, third);
        Assert.Equal(["First.step 1", "Second.step 1", "Second.step 2", "Third.step 1", "Second.step 3", "Third.step 2"], Probe.Events.Where(e => !e.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hiding_or_destroying_the_owner_stops_its_routines_for_good()
    {
        var parent = new SceneObject("Parent");
        var hidden = new SceneObject("Hidden", parent.Transform).AddComponent<Probe>();
        var doomed = new SceneObject("Doomed").AddComponent<Probe>();
        var onHidden = hidden.StartRoutine(Steps("OnHidden", 100));
        var onDoomed = doomed.StartRoutine(Steps("OnDoomed", 100));

        // Hiding stops the child's routine at once, while the destroyed object lives until the
        // frame ends. That is why OnDoomed still takes step 2 and OnHidden does not.
        parent.SetActive(false);
        Engine.Destroy(doomed.SceneObject);
        Host.Step();
        parent.SetActive(true);
        // Shown again for three frames, the owner gets no more steps from its old routine: hiding
        // ends a routine, it does not suspend it.
        Host.Step(3);

        Assert.False(onHidden.IsRunning);
        Assert.False(onDoomed.IsRunning);
        Assert.Equal(["OnHidden.step 1", "OnDoomed.step 1", "OnDoomed.step 2"], Probe.Events.Where(e => e.Contains(".step", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_with_its_owner_and_ends_while_the_others_go_on()
    {
        IEnumerator Faulty()
        {
            // Puts the throw into the first frame's routine pass instead of the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("the pan caught fire");
        }

        using var log = Log.Capture();
        var faulty = owner.StartRoutine(Faulty());
        var healthy = owner.StartRoutine(Steps("Healthy", 100));

        Host.Step(3);

        Assert.False(faulty.IsRunning);
        Assert.True(healthy.IsRunning);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("the pan caught fire", error.Message, StringComparison.Ordinal);
        // The log entry carries the owning component, which ties an error to the object that
        // started the routine.
        Assert.Same(owner, error.Context);
        // One step at the start and one in each of three frames: the neighbour's failure cost it
        // none.
        Assert.Equal(4, Probe.Events.Count(e => e.StartsWith("Healthy", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Counts steps as <see cref="Steps"/> does, either as a general routine or as one the
    /// scheduler steps straight; it may throw at one step, or stop its own handle at one.
    /// </summary>
    private static IEnumerator Counting(bool plain, string name, int count, int throwAt = 0, Func<RoutineHandle>? stopAt2 = null)
    {
        var counter = new Counter(name, count, throwAt, stopAt2);
        return Body(plain, counter);
    }

    /// <summary>
    /// Both forms share one counter's logic, so any difference in the events comes from how the
    /// scheduler treats them.
    /// </summary>
    private static IEnumerator Body(bool plain, Counter counter) => plain ? counter : General(counter);

    private static IEnumerator General(Counter counter)
    {
        while (counter.Step())
        {
            yield return null;
        }
    }

    private sealed class Counter(string name, int count, int throwAt, Func<RoutineHandle>? stopAt2) : EveryFrameRoutine
    {
        private int taken;

        /// <summary>
        /// Returns true while there is more to do. The call after the last step returns false and
        /// records nothing, just as Steps ends.
        /// </summary>
        public override bool Step()
        {
            if (taken == count)
            {
                return false;
            }

            taken++;
            // Steps count from 1, so the default of 0 never throws. At throwAt 2 the second call
            // raises before it records, so "step 2" is missing from the events.
            if (taken == throwAt)
            {
                throw new InvalidOperationException($"{name} dropped the tray");
            }

            Probe.Events.Add($"{name}.step {taken}");
            if (taken == 2 && stopAt2 is not null)
            {
                // The handle is fetched only now, through the delegate, because step 1 runs inside
                // StartRoutine before the caller has it. True is still returned below; the stop is
                // what ends the routine.
                Routines.Stop(stopAt2());
            }

            return true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_stepped_straight_runs_as_a_general_one_does(bool plain)
    {
        IEnumerator Outer()
        {
            Probe.Events.Add("outer begins");
            yield return Counting(plain, "Nested", 2);
            Probe.Events.Add("outer ends");
        }

        using var log = Log.Capture();
        var ends = owner.StartRoutine(Counting(plain, "Ends", 3));
        var throws = owner.StartRoutine(Counting(plain, "Throws", 5, throwAt: 2));
        var stopped = default(RoutineHandle);
        // The lambda captures the variable, not its present value, so by step 2 it yields the
        // handle assigned here.
        stopped = owner.StartRoutine(Counting(plain, "Stopped", 5, stopAt2: () => stopped));
        var outer = owner.StartRoutine(Outer());
        Host.Step(4);

        // In the first frame Throws fails without an entry and Stopped ends itself after step 2.
        // In the second, Nested is exhausted and "outer ends" follows at once. Ends needs the
        // third frame to report that it is done.
        Assert.Equal(
            [
                "Ends.step 1", "Throws.step 1", "Stopped.step 1", "outer begins", "Nested.step 1",
                "Owner.Update", "Ends.step 2", "Stopped.step 2", "Nested.step 2",
                "Owner.Update", "Ends.step 3", "outer ends",
                "Owner.Update",
                "Owner.Update",
            ],
            Probe.Events);
        Assert.All(new[] { ends, throws, stopped, outer }, h => Assert.False(h.IsRunning));
        Assert.Contains("Throws dropped the tray", Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        // Routines that finished, threw or were stopped must all have left the scheduler.
        Assert.Equal(0, EngineInstance.Current.RoutineCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_stepped_straight_started_twice_or_again_at_once_after_a_stop_runs_as_a_general_one_does(bool plain)
    {
        var twice = new Counter("Twice", 4, 0, null);
        var again = new Counter("Again", 5, 0, null);
        var once = owner.StartRoutine(Body(plain, twice));
        // Two routines drive one counter, so they share its four steps: 1 and 2 are taken at the
        // two starts, 3 and 4 in the first frame.
        var more = owner.StartRoutine(Body(plain, twice));
        var first = owner.StartRoutine(Body(plain, again));
        var second = default(RoutineHandle);
        owner.EachUpdate = p =>
        {
            if (p.Updates == 2)
            {
                // Stopped, it stays in the scheduler's list until the frame's routines have run.
                p.StopRoutine(first);
                // Restarted on the same counter while the stopped entry is still listed. That
                // entry must not step it, or "Again.step 3" would already appear in this frame.
                second = p.StartRoutine(Body(plain, again));
            }
        };
        Host.Step();
        // All four shared steps are used up, yet both routines still run, since each learns of the
        // end only at its next call.
        Assert.True(once.IsRunning && more.IsRunning);
        Host.Step(3);

        Assert.Equal(
            [
                "Twice.step 1", "Twice.step 2", "Again.step 1",
                "Owner.Update", "Again.step 2", "Twice.step 3", "Twice.step 4",
                "Owner.Update", "Again.step 3",
                "Owner.Update", "Again.step 4",
                "Owner.Update", "Again.step 5",
            ],
            Probe.Events);
        Assert.False(first.IsRunning);
        // Again's fifth step was its last, but one more frame is needed for it to report the end
        // and leave the scheduler empty.
        Assert.True(second.IsRunning);
        Host.Step();
        Assert.Equal(0, EngineInstance.Current.RoutineCount);
    }
}
