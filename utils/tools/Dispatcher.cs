using net.Tallowfen.Platform;

namespace net.Tallowfen.Utils.Tools;

/// <summary>
/// Moves work from other threads (the ads SDK's callbacks) onto the main thread, where it runs in
/// the dispatcher's per-frame step: first every parameterless action of the frame in queueing
/// order, then every parameterised one in queueing order. Also hands work to the thread pool.
/// </summary>
public sealed class Dispatcher : Behaviour
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>Queues a parameterless action for the main thread. Any thread.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (S._noParamActionBacklog)
        {
            S._noParamActionBacklog.Add(action);
            SetQueued(true);
        }
    }

    /// <summary>
    /// Queues an action with its parameters (null allowed) for the main thread. Any thread. An
    /// action that is still pending (the same method on the same target) is refused with an
    /// <see cref="ArgumentException"/>; the pending entry keeps its first parameters.
    /// </summary>
    public static void RunOnMainThread(Action<object?[]?> action, object?[]? parameters)
    {
        lock (S._backlog)
        {
            S._backlog.Add(action, parameters);
            SetQueued(true);
        }
    }

    /// <summary>Runs an action on a thread-pool thread; it must not touch scene objects or game state.</summary>
    public static void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.QueueUserWorkItem(static a => Guarded(a), action, preferLocal: false);
    }

    /// <summary>Runs an action with <paramref name="state"/> as its argument on a thread-pool thread.</summary>
    public static void RunAsync(Action<object?> action, object? state)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.QueueUserWorkItem(static s => Guarded(() => s.action(s.state)), (action, state), preferLocal: false);
    }

    // An exception escaping a pool thread would end the process; it is logged like a failing hook instead.
    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    [StartupHook(StartupPhase.BeforeSceneLoad)]
    private static void Initialize()
    {
        if (S._instance == null)
        {
            // A dispatcher made after the engine was reset (a restart within one process) starts
            // empty: work still queued was meant for the objects of the finished session, and run
            // now it would seat managers or start routines on objects that are gone.
            DropQueued();
            var obj = new SceneObject("Dispatcher");
            S._instance = obj.AddComponent<Dispatcher>();
            Engine.SurviveSceneLoads(obj);
        }
    }

    protected override void Update()
    {
        if (!IsQueued())
        {
            return;
        }

        // Cleared before the queues are taken, so work queued by the actions below runs next frame.
        SetQueued(false);
        try
        {
            lock (S._noParamActionBacklog)
            {
                S._runningNoParam.AddRange(S._noParamActionBacklog);
                S._noParamActionBacklog.Clear();
            }

            foreach (var action in S._runningNoParam)
            {
                action();
            }

            // Taken only now, so parameterised work queued by a parameterless action runs this frame.
            lock (S._backlog)
            {
                S._runningBacklog.AddRange(S._backlog);
                S._backlog.Clear();
            }

            foreach (var (action, parameters) in S._runningBacklog)
            {
                action(parameters);
            }
        }
        catch (Exception e)
        {
            // The rest of this step's copies are dropped; whatever is still queued runs next frame.
            SetQueued(true);
            Log.Exception(e, this);
        }
        finally
        {
            S._runningNoParam.Clear();
            S._runningBacklog.Clear();
        }
    }

    // The flag is lowered first, so work another thread queues meanwhile raises it again.
    private static void DropQueued()
    {
        SetQueued(false);
        lock (S._noParamActionBacklog)
        {
            S._noParamActionBacklog.Clear();
        }

        lock (S._backlog)
        {
            S._backlog.Clear();
        }
    }

    private static bool IsQueued() => Interlocked.CompareExchange(ref S._queued, 0, 0) != 0;

    private static void SetQueued(bool value) => Interlocked.Exchange(ref S._queued, value ? 1 : 0);

    /// <summary>This engine's queues and dispatcher.</summary>
    private sealed class State
    {
        public readonly OrderedDictionary<Action<object?[]?>, object?[]?> _backlog = [];

        public readonly List<Action> _noParamActionBacklog = [];

        // Copies the step runs from, kept between frames so that draining allocates nothing.
        public readonly List<Action> _runningNoParam = [];

        public readonly List<KeyValuePair<Action<object?[]?>, object?[]?>> _runningBacklog = [];

        public Dispatcher? _instance;

        // An atomic bool: 1 when work may be pending. Interlocked keeps every access sequentially consistent.
        public int _queued;
    }
}
