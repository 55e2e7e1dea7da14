using System.Runtime.CompilerServices;

namespace net.Tallowfen.Platform;

/// <summary>
/// One engine: its scenes, its frame step and every service the static accessors of the platform
/// and of the libraries above it resolve to (<see cref="Engine"/>, <see cref="Time"/>, the clock,
/// input, log, preferences, audio, device, random, the stand-in SDKs, the single instances). A host
/// creates one and makes it current; the current engine flows with the host's thread and with the
/// async work and threads started from it, so two hosts in one process never see each other's objects.
/// </summary>
public sealed partial class EngineInstance : IDisposable
{
    // The async-local is the truth; the thread-static mirrors it on every thread (the change
    // handler runs whenever the value changes, also when an execution context is restored), so a
    // read costs no more than a thread-static field.
    private static readonly AsyncLocal<EngineInstance?> ambient = new(OnAmbientChanged);

    [ThreadStatic]
    private static EngineInstance? threadCurrent;

    private static int slotCount;

    private readonly List<Scene> loadedScenes = [];

    private readonly List<Behaviour> behaviours = new(4096);

    private readonly List<Behaviour> updateList = new(4096);

    private List<Behaviour> startQueue = new(256);

    private List<Behaviour> startRunning = new(256);

    private readonly List<Component> pendingAwake = new(256);

    private readonly List<object> destroyQueue = new(64);

    private Scene? persistentScene;

    private Scene? buildingScene;

    private int deferDepth;

    private long sequence;

    // Behaviours awoken since the update list was last brought up to date, and whether any in
    // the lists was destroyed since: the lists change by what changed, never by a rebuild.
    private readonly List<Behaviour> updatesToAdd = new(256);
    private bool destroyedInLists;
    private bool runningUpdates;

    // The place of the update running now, and whether a behaviour was disabled while they ran.
    private int updateCursor;
    private bool leftWhileRunning;

    private int mainThreadId = Environment.CurrentManagedThreadId;

    private readonly Stack<List<Behaviour>> listPool = new();

    private readonly Dictionary<string, Action> sceneBuilders = [];

    private readonly List<SceneLoadOperation> pendingLoads = [];

    /// <summary>Raised after the routines of every frame, before end-of-frame destruction (layout and hosts hook here).</summary>
    public event Action? LateFrame;

    /// <summary>True while the app is in the background: no frames run.</summary>
    public bool InBackground { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    public int BehaviourCount
    {
        get
        {
            DropDestroyed();
            return behaviours.Count;
        }
    }

    public int RoutineCount => Routines.Count;

    /// <summary>Makes the calling thread the engine's main thread (hosts call this once).</summary>
    public void BindMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal void EnsureMainThread()
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException("Scene objects may only be used on the main thread.");
        }
    }

    /// <summary>The frame timing and the routines, kept in fields rather than slots: they are read many times a frame.</summary>
    internal readonly Time.State TimeState = new();

    internal readonly Routines.State RoutineState = new();

    private readonly Lock slotGate = new();
    private object?[] slots = new object?[32];

    /// <summary>
    /// The engine of this thread and async flow. Code that runs outside any host (a unit test of
    /// one class) gets a fresh engine of its own on first use, which then stays current for its flow.
    /// </summary>
    public static EngineInstance Current => threadCurrent ?? EnterNew();

    /// <summary>The current engine, or null when this flow has none yet.</summary>
    public static EngineInstance? CurrentOrNull => threadCurrent;

    /// <summary>Makes this engine current for the calling flow and what it starts from now on.</summary>
    public void MakeCurrent() => ambient.Value = this;

    /// <summary>Makes this engine current until the returned scope is disposed, then restores the one before.</summary>
    public EngineScope Enter()
    {
        var previous = ambient.Value;
        ambient.Value = this;
        return new EngineScope(previous);
    }

    /// <summary>
    /// This engine's own object of type <typeparamref name="T"/>, made on first use: how a static
    /// facade keeps its state per engine instead of per process.
    /// </summary>
    public T Local<T>()
        where T : class, new()
    {
        var index = Slot<T>.Index;
        var current = Volatile.Read(ref slots);
        if (index < current.Length && current[index] is { } value)
        {
            // A slot only ever holds its own type's object, so no cast needs checking.
            return Unsafe.As<T>(value);
        }

        return CreateLocal<T>(index);
    }

    private T CreateLocal<T>(int index)
        where T : class, new()
    {
        lock (slotGate)
        {
            var current = slots;
            if (index < current.Length && current[index] is T existing)
            {
                return existing;
            }

            var made = new T();
            if (index >= current.Length)
            {
                var grown = new object?[Math.Max(index + 1, current.Length * 2)];
                current.CopyTo(grown, 0);
                current = grown;
            }

            current[index] = made;
            Volatile.Write(ref slots, current);
            return made;
        }
    }

    /// <summary>Ends what this engine's services run beside the frames (the stand-in SDK's thread, say).</summary>
    public void Dispose()
    {
        object?[] current;
        lock (slotGate)
        {
            current = slots;
        }

        foreach (var local in current)
        {
            (local as IDisposable)?.Dispose();
        }
    }

    /// <summary>Makes this engine current for the rest of a call when another one is (hosts driving one of several engines).</summary>
    public EngineScope? EnterIfElsewhere() => ReferenceEquals(threadCurrent, this) ? null : Enter();

    private static EngineInstance EnterNew()
    {
        var engine = new EngineInstance();
        ambient.Value = engine;
        return engine;
    }

    private static void OnAmbientChanged(AsyncLocalValueChangedArgs<EngineInstance?> change) => threadCurrent = change.CurrentValue;

    internal static void Restore(EngineInstance? previous) => ambient.Value = previous;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}

/// <summary>Restores the engine that was current before <see cref="EngineInstance.Enter"/>.</summary>
public readonly struct EngineScope(EngineInstance? previous) : IDisposable
{
    public void Dispose() => EngineInstance.Restore(previous);
}
