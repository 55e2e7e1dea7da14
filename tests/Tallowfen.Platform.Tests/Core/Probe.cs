using net.Tallowfen.Platform;

namespace Tallowfen.Platform.Tests.Core;

/// <summary>A behaviour that writes every hook it receives to its engine's list, as "Name.Hook".</summary>
internal class Probe : Behaviour
{
    /// <summary>The hooks of the current engine's probes, in the order they ran.</summary>
    public static List<string> Events => EngineInstance.Current.Local<Recorded>().Events;

    /// <summary>Runs in every frame's update, after the update is recorded.</summary>
    public Action<Probe>? EachUpdate { get; set; }

    /// <summary>Runs in Awake after it is recorded (only reachable for components created in a deferred build).</summary>
    public Action<Probe>? OnAwake { get; set; }

    public int Updates { get; private set; }

    public static List<string> Of(string hook) => Events.Where(e => e.EndsWith("." + hook, StringComparison.Ordinal)).ToList();

    protected void Record(string hook) => Events.Add($"{Name}.{hook}");

    protected override void Awake()
    {
        Record("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Record("OnEnable");

    protected override void Start() => Record("Start");

    protected override void Update()
    {
        Updates++;
        Record("Update");
        EachUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Record("OnDisable");

    protected override void OnDestroy() => Record("OnDestroy");

    protected override void OnApplicationPause(bool pauseStatus) => Record(pauseStatus ? "Pause" : "Resume");

    protected override void OnApplicationQuit() => Record("Quit");

    /// <summary>One engine's list of hooks.</summary>
    internal sealed class Recorded
    {
        public List<string> Events { get; } = [];
    }
}

[ExecutionOrder(-100)]
internal sealed class EarlyProbe : Probe
{
}

/// <summary>A plain component to look for.</summary>
internal sealed class Marker : Component
{
}
