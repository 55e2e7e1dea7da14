using net.Tallowfen.Platform;

namespace net.Tallowfen.Utils.Tools;

/// <summary>
/// Moves work from other threads (the ads SDK's callbacks) onto the main thread, where it runs in
/// the dispatcher's per-frame step: first every parameterless action of the frame in queueing
/// order, then every parameterised one in queueing order. Also hands work to the thread pool.
/// </summary>
public sealed class Dispatcher : Behaviour
{
    private static readonly OrderedDictionary<Action<object?[]?>, object?[]?> _backlog = [];
    private static readonly List<Action> _noParamActionBacklog = [];

    // Copies the step runs from, kept between frames so that draining allocates nothing.
    private static readonly List<Action> _runningNoParam = [];
    private static readonly List<KeyValuePair<Action<object?[]?>, object?[]?>> _runningBacklog = [];

    private static Dispatcher? _instance;

    // An atomic bool: 1 when work may be pending. Interlocked keeps every access sequentially consistent.
    private static int _queued;

    /// <summary>Queues a parameterless action for the main thread. Any thread.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_noParamActionBacklog)
        {
            _noParamActionBacklog.Add(action);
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
        lock (_backlog)
        {
            _backlog.Add(action, parameters);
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
        if (_instance == null)
        {
            // A dispatcher made after the engine was reset (a restart within one process) starts
            // empty: work still queued was meant for the objects of the finished session, and run
            // now it would seat managers or start routines on objects that are gone.
            DropQueued();
            var obj = new SceneObject("Dispatcher");
            _instance = obj.AddComponent<Dispatcher>();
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
            lock (_noParamActionBacklog)
            {
                _runningNoParam.AddRange(_noParamActionBacklog);
                _noParamActionBacklog.Clear();
            }

            foreach (var action in _runningNoParam)
            {
                action();
            }

            // Taken only now, so parameterised work queued by a parameterless action runs this frame.
            lock (_backlog)
            {
                _runningBacklog.AddRange(_backlog);
                _backlog.Clear();
            }

            foreach (var (action, parameters) in _runningBacklog)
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
            _runningNoParam.Clear();
            _runningBacklog.Clear();
        }
    }

    // The flag is lowered first, so work another thread queues meanwhile raises it again.
    private static void DropQueued()
    {
        SetQueued(false);
        lock (_noParamActionBacklog)
        {
            _noParamActionBacklog.Clear();
        }

        lock (_backlog)
        {
            _backlog.Clear();
        }
    }

    private static bool IsQueued() => Interlocked.CompareExchange(ref _queued, 0, 0) != 0;

    private static void SetQueued(bool value) => Interlocked.Exchange(ref _queued, value ? 1 : 0);
}
