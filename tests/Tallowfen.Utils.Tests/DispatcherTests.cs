/*
 * Checks how Dispatcher hands work from other threads to the main thread, and how RunAsync hands
 * work to the pool. Queued work comes in two kinds, parameterless actions and handlers with an
 * argument array, and a frame runs the first kind before the second. The constructor prepares a
 * host with a dispatcher; a test then queues work and calls Step to make it run. Background
 * threads go through Worker, whose Join brings their failures back to the test.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Utils.Tools;

namespace Tallowfen.Utils.Tests;

public sealed class DispatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DispatcherTests()
    {
        // The real start-up path creates the dispatcher; the first frame drains what earlier tests left.
        StartupHooks.Run(typeof(Dispatcher).Assembly);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A background thread whose failure is rethrown by <see cref="Join"/> instead of ending the test process.</summary>
    private sealed class Worker
    {
        private readonly Thread thread;
        /// <summary>
        /// Written by the worker thread and read only after thread.Join has returned, so it needs
        /// no lock.
        /// </summary>
        private Exception? failure;

        public Worker(Action work)
        {
            thread = new Thread(() =>
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    failure = e;
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public bool IsAlive => thread.IsAlive;

        public void Join()
        {
            // Waits first, then wraps the failure as the inner exception, which keeps the stack
            // trace of the worker thread.
            thread.Join();
            if (failure is not null)
            {
                throw new InvalidOperationException("The worker thread failed.", failure);
            }
        }
    }

    /// <summary>
    /// Returns only once the thread has ended, so whatever it queues is in place before the
    /// caller's next step.
    /// </summary>
    private static void RunOnThread(Action work) => new Worker(work).Join();

    [Fact]
    public void Initialize_creates_one_dispatcher_object_that_survives_scene_loads()
    {
        Engine.RegisterScene("Game", () => { });

        // The constructor has already run the hooks once, so this second run is what shows that no
        // second dispatcher appears.
        StartupHooks.Run(typeof(Dispatcher).Assembly);
        Engine.LoadScene("Game");

        var dispatcher = Assert.Single(Engine.FindAll<Dispatcher>(includeInactive: true));
        Assert.Equal("Dispatcher", dispatcher.SceneObject.Name);
        Assert.True(dispatcher.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Work_left_queued_when_the_engine_is_reset_does_not_run_in_the_next_session()
    {
        var ran = new List<string>();
        var handler = new Receiver();
        // Both kinds are queued and the old host is not stepped again, so this work is still
        // pending when the next host starts.
        RunOnThread(() =>
        {
            Dispatcher.RunOnMainThread(() => ran.Add("old"));
            Dispatcher.RunOnMainThread(handler.Handle, ["old"]);
        });

        // A restart within the process: the old session's objects are gone, a new dispatcher is made.
        using var next = new HeadlessHost();
        StartupHooks.Run(typeof(Dispatcher).Assembly);
        RunOnThread(() => Dispatcher.RunOnMainThread(() => ran.Add("new")));
        next.Step(2);

        Assert.Equal(["new"], ran);
        Assert.Empty(handler.Calls);

        // The same handler may be queued again: nothing of the old session is left pending.
        Dispatcher.RunOnMainThread(handler.Handle, ["new"]);
        next.Step();
        Assert.Equal("new", Assert.Single(handler.Calls)![0]);
    }

    [Fact]
    public void All_parameterless_actions_of_a_frame_run_before_the_parameterised_ones_on_the_main_thread()
    {
        var ran = new List<string>();
        var offMain = 0;
        void Record(string what)
        {
            if (!Engine.IsMainThread)
            {
                offMain++;
            }

            ran.Add(what);
        }

        RunOnThread(() =>
        {
            Dispatcher.RunOnMainThread(() => Record("first"));
            Dispatcher.RunOnMainThread(p => Record("with " + p![0]), ["x"]);
            Dispatcher.RunOnMainThread(() => Record("second"));
        });
        // The thread has ended, so everything is queued; still, nothing may run before a frame
        // does.
        Assert.Empty(ran);

        host.Step();

        // The queueing order was first, with x, second. The parameterised action moves to the end,
        // and the other two keep their order.
        Assert.Equal(["first", "second", "with x"], ran);
        Assert.Equal(0, offMain);
    }

    [Fact]
    public void Work_queued_by_many_threads_while_frames_run_runs_once_each_in_per_thread_order()
    {
        const int threads = 8;
        const int perThread = 2000;
        var ran = new List<(int Frame, bool Parameterised, int Thread, int Index)>();
        var offMain = 0;
        void Record(bool parameterised, int thread, int index)
        {
            if (!Engine.IsMainThread)
            {
                // Callbacks on wrong threads could overlap, hence the atomic count. The list has
                // no lock because its callbacks are expected on the main thread, and that is
                // asserted before the list is read.
                Interlocked.Increment(ref offMain);
            }

            ran.Add((Time.FrameCount, parameterised, thread, index));
        }

        // Each parameterised action captures its own index: one that captured only the thread would be
        // one cached delegate, refused while still pending.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Worker(() =>
        {
            // Holds each thread until all eight have arrived, so that their queueing overlaps.
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                var index = i;
                Dispatcher.RunOnMainThread(() => Record(false, t, index));
                // The argument must arrive with the delegate it was queued with. A mix-up records
                // -1, which breaks the index sequence checked below.
                Dispatcher.RunOnMainThread(p => Record(true, t, (int)p![0]! == index ? index : -1), [index]);
            }
        })).ToList();
        // Frames run on this thread while the workers are still adding, so queueing and draining
        // compete.
        while (workers.Any(w => w.IsAlive))
        {
            host.Step();
        }

        workers.ForEach(w => w.Join());
        // Takes whatever was queued after the loop's last frame had emptied the queues.
        host.Step();

        Assert.Equal(0, offMain);
        Assert.Equal(threads * perThread * 2, ran.Count);
        foreach (var kind in new[] { false, true })
        {
            for (var t = 0; t < threads; t++)
            {
                // Comparing with 0 to 1999 in order catches lost, repeated and reordered work in
                // one check, for each thread and kind.
                Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Parameterised == kind && r.Thread == t).Select(r => r.Index));
            }
        }

        foreach (var frame in ran.GroupBy(r => r.Frame))
        {
            // Skips the leading parameterless entries and requires the rest to be parameterised.
            // False, false, true passes; false, true, false leaves true, false and fails.
            var kinds = frame.Select(r => r.Parameterised).ToList();
            Assert.True(kinds.SkipWhile(p => !p).All(p => p), $"frame {frame.Key} ran a parameterless action after a parameterised one");
        }
    }

    /// <summary>
    /// The wrapping lambda captures the action, so each parameterised call yields a distinct
    /// delegate and is not refused as a duplicate.
    /// </summary>
    private static void Queue(bool parameterised, Action action)
    {
        if (parameterised)
        {
            Dispatcher.RunOnMainThread(_ => action(), null);
        }
        else
        {
            Dispatcher.RunOnMainThread(action);
        }
    }

    /// <summary>
    /// A parameterless action that queues a parameterised one sees it run in frame 1, because that
    /// queue is taken later in the same frame. In the other three cases the inner action's queue
    /// has already been taken, so it waits for frame 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 2)]
    public void Work_queued_by_a_running_action_runs_this_frame_only_when_its_queue_is_taken_later(bool outerParameterised, bool innerParameterised, int expectedFrame)
    {
        var frame = 1;
        int? innerRanIn = null;
        // The inner lambda reads the frame variable when it runs, not when it is queued. If it
        // never runs, innerRanIn stays null and the assertion fails.
        Queue(outerParameterised, () => Queue(innerParameterised, () => innerRanIn = frame));

        host.Step();
        frame = 2;
        host.Step();

        Assert.Equal(expectedFrame, innerRanIn);
    }

    /// <summary>
    /// Delegates made from Handle on one instance are equal, since target and method match. That
    /// lets a test queue the same handler twice, while a second instance counts as a different one.
    /// </summary>
    private sealed class Receiver
    {
        public List<object?[]?> Calls { get; } = [];

        public void Handle(object?[]? parameters) => Calls.Add(parameters);
    }

    [Fact]
    public void A_pending_parameterised_action_cannot_be_queued_again_and_the_queue_stays_usable()
    {
        var receiver = new Receiver();
        var other = new Receiver();
        Dispatcher.RunOnMainThread(receiver.Handle, ["first"]);

        Assert.Throws<ArgumentException>(() => Dispatcher.RunOnMainThread(receiver.Handle, ["second"]));

        // Another target is another action; queueing from a second thread shows the lock was released.
        RunOnThread(() => Dispatcher.RunOnMainThread(other.Handle, null));
        host.Step();

        // The first arguments are still the ones delivered, so the refused call did not overwrite
        // them.
        Assert.Equal([["first"]], receiver.Calls);
        Assert.Equal([null], other.Calls);

        Dispatcher.RunOnMainThread(receiver.Handle, ["again"]);
        host.Step();
        Assert.Equal([["first"], ["again"]], receiver.Calls);
    }

    [Fact]
    public void A_failing_action_ends_the_frame_step_and_what_is_still_queued_runs_next_frame()
    {
        var ran = new List<string>();
        using var log = Log.Capture();
        Dispatcher.RunOnMainThread(() => ran.Add("before"));
        Dispatcher.RunOnMainThread(() => throw new InvalidOperationException("queued work failed"));
        Dispatcher.RunOnMainThread(() => ran.Add("dropped"));
        Dispatcher.RunOnMainThread(_ => ran.Add("parameterised"), null);

        host.Step();

        // The throw ends the batch, so the action behind it is lost. The parameterised queue had
        // not been taken yet and survives to the next frame.
        Assert.Equal(["before"], ran);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("queued work failed", error.Message);

        host.Step();
        Assert.Equal(["before", "parameterised"], ran);

        // Shows that the parameterless queue still accepts and runs work after the failure.
        Dispatcher.RunOnMainThread(() => ran.Add("later"));
        host.Step();
        Assert.Equal(["before", "parameterised", "later"], ran);
    }

    [Fact]
    public void A_failing_parameterised_action_drops_the_rest_of_its_frame_only()
    {
        var ran = new List<string>();
        using var log = Log.Capture();
        Dispatcher.RunOnMainThread(_ => throw new InvalidOperationException("queued work failed"), null);
        Dispatcher.RunOnMainThread(_ => ran.Add("dropped"), null);

        // Both actions belong to one batch, so the failure of the first loses the second. Work
        // queued afterwards is a new batch and runs normally.
        host.Step();
        Dispatcher.RunOnMainThread(_ => ran.Add("later"), null);
        host.Step();

        Assert.Equal(["later"], ran);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Async_work_runs_on_a_pool_thread_and_its_failure_is_logged()
    {
        using var log = Log.Capture();
        using var done = new CountdownEvent(2);
        var onPool = new List<bool>();
        Dispatcher.RunAsync(() =>
        {
            // The two work items may run at once on different pool threads, and List is not made
            // for concurrent adds.
            lock (onPool)
            {
                onPool.Add(Thread.CurrentThread.IsThreadPoolThread);
            }

            done.Signal();
        });
        Dispatcher.RunAsync(
            state =>
            {
                lock (onPool)
                {
                    onPool.Add(Thread.CurrentThread.IsThreadPoolThread && Equals(state, "state"));
                }

                // Signals before throwing, as a throw would otherwise skip the signal and leave
                // the test waiting. The error may therefore be logged after the wait ends, which
                // is why the log is polled.
                done.Signal();
                throw new InvalidOperationException("pool work failed");
            },
            "state");

        Assert.True(done.Wait(TimeSpan.FromMinutes(1)));
        Assert.Equal([true, true], onPool);
        Assert.True(SpinWait.SpinUntil(() => log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("pool work failed", StringComparison.Ordinal)), TimeSpan.FromMinutes(1)));
    }
}
