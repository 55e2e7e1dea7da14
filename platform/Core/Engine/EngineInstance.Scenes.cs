namespace net.Tallowfen.Platform;

/// <summary>Registered scenes, loaded at once or in the background.</summary>
public sealed partial class EngineInstance
{
    /// <summary>Registers the code that builds a scene's objects.</summary>
    public void RegisterScene(string name, Action build) => sceneBuilders[name] = build;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Loads a scene at once, replacing every loaded scene except the persistent one.</summary>
    public Scene LoadScene(string name)
    {
        EnsureMainThread();
        var staged = BuildStaged(name);
        Activate(staged);
        return staged;
    }

    /// <summary>Loads a scene in the background: it is built over the next frames and activated when allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        EnsureMainThread();
        if (!sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var op = new SceneLoadOperation(name);
        pendingLoads.Add(op);
        return op;
    }

    private Scene BuildStaged(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var scene = new Scene(name);
        var previous = buildingScene;
        buildingScene = scene;
        try
        {
            build();
        }
        finally
        {
            buildingScene = previous;
        }

        CheckWiring("The scene", name, scene.RootObjects);
        return scene;
    }

    /// <summary>
    /// Whether a scene or a template copy built with needed references unset fails (the default:
    /// development and tests stop at the fault) or is logged and kept in <see cref="WiringFaults"/>
    /// for the game to tell the player (a player's build, which plays on without the broken part).
    /// </summary>
    public bool FailOnWiringFaults { get; set; } = true;

    /// <summary>The needed references found unset since this engine started, when they do not fail; each field once.</summary>
    public IReadOnlyList<WiringFault> WiringFaults => wiringFaults;

    private readonly List<WiringFault> wiringFaults = [];

    private void CheckWiring(string kind, string name, IEnumerable<SceneObject> roots)
    {
        var faults = SceneWiring.Check(roots);
        if (faults.Count == 0)
        {
            return;
        }

        var what = $"{kind} \"{name}\"";

        if (FailOnWiringFaults)
        {
            throw new SceneWiringException(what, faults);
        }

        // A template copied again with the same fault (every chef of every floor) says nothing new.
        faults.RemoveAll(f => wiringFaults.Exists(known => known.ComponentType == f.ComponentType && known.Field == f.Field));
        if (faults.Count > 0)
        {
            Log.Error(SceneWiringException.Describe(what, faults));
            wiringFaults.AddRange(faults);
        }
    }

    private void Activate(Scene staged)
    {
        foreach (var scene in loadedScenes.ToArray())
        {
            if (ReferenceEquals(scene, persistentScene))
            {
                continue;
            }

            Unload(scene);
        }

        staged.IsLoaded = true;
        loadedScenes.Add(staged);
        FlushPendingAwake();
    }

    private void Unload(Scene scene)
    {
        var survivors = new List<SceneObject>();
        foreach (var root in scene.RootObjects)
        {
            CollectSurvivors(root, survivors);
        }

        foreach (var s in survivors)
        {
            MoveToPersistent(s);
        }

        DestroyNow(scene.RootObjects.ToArray());

        scene.IsLoaded = false;
        loadedScenes.Remove(scene);
    }

    private void ProcessSceneLoads()
    {
        if (pendingLoads.Count == 0)
        {
            return;
        }

        var op = pendingLoads[0];
        if (op.Staged is null)
        {
            op.Staged = BuildStaged(op.SceneName);
            op.Progress = 0.9f;
            return;
        }

        if (!op.AllowSceneActivation)
        {
            return;
        }

        pendingLoads.RemoveAt(0);
        Activate(op.Staged);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }
}
