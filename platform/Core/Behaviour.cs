using System.Collections;

namespace net.Tallowfen.Platform;

/// <summary>
/// A component with engine hooks and timed routines. Hooks: <see cref="Awake"/> at creation,
/// <see cref="OnEnable"/> when enabled, <see cref="Start"/> once before its first frame,
/// <see cref="Update"/> every frame, <see cref="OnDisable"/>, <see cref="OnDestroy"/>,
/// <see cref="OnApplicationPause"/> when the app goes to the background (true) or returns (false),
/// and <see cref="OnApplicationQuit"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private List<Action>? whenDestroyed;

    private bool enabled = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool HasUpdate { get; set; }

    /// <summary>Where this behaviour stands with the engine's update list (only one with an update ever enters it).</summary>
    internal UpdateEntry UpdateEntry { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool EnabledHookCalled { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Engine.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Awoken && SceneObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        finally
        {
            var undo = whenDestroyed;
            whenDestroyed = null;
            if (undo is not null)
            {
                foreach (var action in undo)
                {
                    action();
                }
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="undo"/> once this behaviour is destroyed, after <see cref="OnDestroy"/>:
    /// how a subscription to a longer-lived object's event ends with its subscriber.
    /// </summary>
    protected void WhenDestroyed(Action undo) => (whenDestroyed ??= []).Add(undo);

    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    internal void InvokeQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a routine: its first step runs at once, the next ones once per frame after the
    /// per-frame hooks, or when a <see cref="WaitForSeconds"/> it yields is over. Routines stop
    /// when the object is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Routines.Stop(handle);

    public void StopAllRoutines() => Routines.StopAll(this);
}

/// <summary>A behaviour's place in the update list: the list holds only the enabled ones.</summary>
internal enum UpdateEntry : byte
{
    /// <summary>Not in the list: never awoken, disabled, or destroyed.</summary>
    None = 0,

    /// <summary>Awoken since the list was last brought up to date; it goes in at the next frame's updates if enabled then.</summary>
    Waiting = 1,

    /// <summary>In the list; while the updates run, a disabled one stays in it (skipped) until they end.</summary>
    Listed = 2,
}
