namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// The network's own thread: every report and completion callback of the stand-in SDK runs here,
/// in the order it was scheduled, as with a real SDK whose callbacks never arrive on the game's
/// main thread. Due times are read from <see cref="Clock"/>, so a headless host's manual clock
/// moves loads along with its frames.
/// </summary>
internal sealed class MobileAdsThread : IDisposable
{
    /// <summary>How long the thread waits with nothing scheduled before it ends (it starts again with the next work).</summary>
    private static readonly TimeSpan IdleLifetime = TimeSpan.FromSeconds(30);

    /// <summary>How long the thread sleeps at most while something is scheduled, so a manual clock that jumps is noticed.</summary>
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    // The engine whose reports this thread delivers: made on that engine's first use of the SDK.
    private readonly EngineInstance owner = EngineInstance.Current;
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (DateTime Due, long Sequence)> queue = new();
    private Thread? thread;
    private long sequence;
    private bool running;
    private int generation;
    private bool disposed;

    /// <summary>The managed id of the thread, once it has started.</summary>
    public int ThreadId { get; private set; } = -1;

    public bool IsCurrentThread => Environment.CurrentManagedThreadId == ThreadId;

    /// <summary>Runs the action on the network thread as soon as possible.</summary>
    public void Post(Action action) => Schedule(DateTime.MinValue, action);

    /// <summary>Runs the action on the network thread once the clock reaches <paramref name="dueUtc"/>.</summary>
    public void Schedule(DateTime dueUtc, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            var gen = generation;
            queue.Enqueue(() => RunIfCurrent(gen, action), (dueUtc, ++sequence));
            EnsureThread();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until nothing that is due has yet to run. The clock does not move while the caller
    /// waits on the main thread, so this ends unless a report keeps scheduling more work at once.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        if (IsCurrentThread)
        {
            throw new InvalidOperationException("The network thread cannot wait for itself.");
        }

        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            Monitor.PulseAll(gate);
            while (running || HasDueWork())
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(gate, left < PollInterval ? left : PollInterval);
            }
        }

        return true;
    }

    /// <summary>Drops everything scheduled; work of the old generation that is already running finishes but schedules nothing new that runs.</summary>
    public void Clear()
    {
        lock (gate)
        {
            generation++;
            queue.Clear();
            Monitor.PulseAll(gate);
        }
    }

    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    private void RunIfCurrent(int gen, Action action)
    {
        if (gen == Volatile.Read(ref generation))
        {
            action();
        }
    }

    private bool HasDueWork() => queue.TryPeek(out _, out var key) && key.Due <= Clock.UtcNow;

    /// <summary>Drops everything scheduled and ends the thread (the engine is done).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            generation++;
            queue.Clear();
            Monitor.PulseAll(gate);
        }
    }

    private void EnsureThread()
    {
        if (thread is not null || disposed)
        {
            return;
        }

        thread = new Thread(Loop) { IsBackground = true, Name = "MobileAds" };
        ThreadId = thread.ManagedThreadId;
        thread.Start();
    }

    private void Loop()
    {
        owner.MakeCurrent();
        while (true)
        {
            Action next;
            lock (gate)
            {
                while (true)
                {
                    if (disposed)
                    {
                        thread = null;
                        return;
                    }

                    if (queue.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - Clock.UtcNow;
                        if (wait <= TimeSpan.Zero)
                        {
                            next = queue.Dequeue();
                            running = true;
                            break;
                        }

                        Monitor.PulseAll(gate);
                        Monitor.Wait(gate, wait < PollInterval ? wait : PollInterval);
                    }
                    else
                    {
                        Monitor.PulseAll(gate);
                        if (!Monitor.Wait(gate, IdleLifetime) && queue.Count == 0)
                        {
                            // Nothing for a long while: the thread ends, and the next work starts another.
                            thread = null;
                            ThreadId = -1;
                            return;
                        }
                    }
                }
            }

            try
            {
                next();
            }
            catch (Exception e)
            {
                // A real network thread would take the app down; here the fault is logged and the
                // thread goes on, so one bad handler cannot silence every later report.
                Log.Error($"[MobileAds] An ad callback threw an exception: {e}");
            }
            finally
            {
                lock (gate)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
