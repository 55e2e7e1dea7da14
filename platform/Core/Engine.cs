namespace net.Tallowfen.Platform;

/// <summary>
/// The engine that is running, as the components reach it: every member resolves through
/// <see cref="EngineInstance.Current"/>. Hosts drive it with <see cref="Step"/>,
/// <see cref="SetBackground"/> and <see cref="Quit"/>.
/// </summary>
public static class Engine
{
    /// <summary>Raised after the routines of every frame, before end-of-frame destruction (layout and hosts hook here).</summary>
    public static event Action? LateFrame
    {
        add => EngineInstance.Current.LateFrame += value;
        remove => EngineInstance.Current.LateFrame -= value;
    }

    /// <summary>True while the app is in the background: no frames run.</summary>
    public static bool InBackground => EngineInstance.Current.InBackground;

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public static bool HasQuit => EngineInstance.Current.HasQuit;

    public static IReadOnlyList<Scene> LoadedScenes => EngineInstance.Current.LoadedScenes;

    /// <summary>Needed references that scenes and template copies were built without, when the engine plays on (<see cref="EngineInstance.FailOnWiringFaults"/>).</summary>
    public static IReadOnlyList<WiringFault> WiringFaults => EngineInstance.Current.WiringFaults;

    /// <summary>The scene new root objects go to: the most recently loaded one.</summary>
    public static Scene? ActiveScene => EngineInstance.Current.ActiveScene;

    public static int BehaviourCount => EngineInstance.Current.BehaviourCount;

    public static int RoutineCount => EngineInstance.Current.RoutineCount;

    public static bool IsMainThread => EngineInstance.Current.IsMainThread;

    /// <summary>Makes the calling thread the engine's main thread (hosts call this once).</summary>
    public static void BindMainThread() => EngineInstance.Current.BindMainThread();

    internal static void EnsureMainThread() => EngineInstance.Current.EnsureMainThread();

    internal static Scene DefaultSceneForNewObjects() => EngineInstance.Current.DefaultSceneForNewObjects();

    internal static void OnComponentAdded(Component c) => EngineInstance.Current.OnComponentAdded(c);

    internal static void OnBehaviourEnabledChanged(Behaviour b) => EngineInstance.Current.OnBehaviourEnabledChanged(b);

    internal static void ActivateSubtree(SceneObject root) => EngineInstance.Current.ActivateSubtree(root);

    internal static void DeactivateSubtree(SceneObject root) => EngineInstance.Current.DeactivateSubtree(root);

    /// <summary>Defers the creation hooks of everything created until the returned scope ends, then runs them in execution order.</summary>
    public static BuildScope BeginBuild() => EngineInstance.Current.BeginBuild();

    /// <summary>Copies a template under a parent; the copy carries the template's name.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => EngineInstance.Current.Instantiate(template, parent);

    /// <summary>Copies a template and returns the component of type <typeparamref name="T"/> on the copy's root.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null)
        where T : class => EngineInstance.Current.Instantiate<T>(template, parent);

    /// <summary>Destroys an object with its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => EngineInstance.Current.Destroy(obj);

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component) => EngineInstance.Current.Destroy(component);

    /// <summary>Destroys at once (tests and scene unloads).</summary>
    public static void DestroyImmediate(SceneObject obj) => EngineInstance.Current.DestroyImmediate(obj);

    /// <summary>Marks an object to survive scene loads. A root moves to the persistent scene at once; a child moves there when its scene unloads.</summary>
    public static void SurviveSceneLoads(SceneObject obj) => EngineInstance.Current.SurviveSceneLoads(obj);

    /// <summary>The first component of a type in the loaded scenes, depth first in scene and child order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class => EngineInstance.Current.FindFirst<T>(includeInactive);

    /// <summary>Every component of a type in the loaded scenes.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class => EngineInstance.Current.FindAll<T>(includeInactive);

    internal static SceneObject? FindByPath(string path) => EngineInstance.Current.FindByPath(path);

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public static void RegisterScene(string name, Action build) => EngineInstance.Current.RegisterScene(name, build);

    public static bool HasScene(string name) => EngineInstance.Current.HasScene(name);

    /// <summary>Loads a scene at once, replacing every loaded scene except the persistent one.</summary>
    public static Scene LoadScene(string name) => EngineInstance.Current.LoadScene(name);

    /// <summary>Loads a scene in the background: it is built over the next frames and activated when allowed.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => EngineInstance.Current.LoadSceneAsync(name);

    /// <summary>Runs one frame: scene activation, input, starts, updates, routines, late-frame work, then end-of-frame destruction.</summary>
    public static void Step(float seconds) => EngineInstance.Current.Step(seconds);

    /// <summary>The app goes to the background (true) or returns (false). Hooks run only on a change.</summary>
    public static void SetBackground(bool background) => EngineInstance.Current.SetBackground(background);

    /// <summary>Quits: every quit hook runs, then every object is destroyed. The host saves the preferences after.</summary>
    public static void Quit() => EngineInstance.Current.Quit();

    /// <summary>Clears every scene, routine and hook state of the current engine (tests, and the start of a host).</summary>
    public static void Reset() => EngineInstance.Current.Reset();
}
