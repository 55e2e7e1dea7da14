namespace net.Tallowfen.Platform;

/// <summary>A scene loading in the background; it activates once loaded and <see cref="AllowSceneActivation"/> is true.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading, 0.9 while waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the loaded scene waits at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    internal Scene? Staged { get; set; }

    /// <summary>Raised on the main thread once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

public static partial class Engine
{
    private static readonly Dictionary<string, Action> sceneBuilders = [];
    private static readonly List<SceneLoadOperation> pendingLoads = [];

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public static void RegisterScene(string name, Action build) => sceneBuilders[name] = build;

    public static bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Loads a scene at once, replacing every loaded scene except the persistent one.</summary>
    public static Scene LoadScene(string name)
    {
        EnsureMainThread();
        var staged = BuildStaged(name);
        Activate(staged);
        return staged;
    }

    /// <summary>Loads a scene in the background: it is built over the next frames and activated when allowed.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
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

    private static Scene BuildStaged(string name)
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

        return scene;
    }

    private static void Activate(Scene staged)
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

    private static void Unload(Scene scene)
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

    private static void CollectSurvivors(SceneObject o, List<SceneObject> into)
    {
        if (o.SurvivesSceneLoads)
        {
            into.Add(o);
            return;
        }

        foreach (var child in o.Transform.Children)
        {
            CollectSurvivors(child.SceneObject, into);
        }
    }

    private static void ProcessSceneLoads()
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
