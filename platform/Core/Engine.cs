using System.Reflection;

namespace net.Tallowfen.Platform;

/// <summary>
/// The engine: the loaded scenes, the component lifecycle and the frame step. One per process;
/// hosts drive it with <see cref="Step"/>, <see cref="SetBackground"/> and <see cref="Quit"/>.
/// </summary>
public static partial class Engine
{
    private static readonly List<Scene> loadedScenes = [];
    private static readonly List<Behaviour> behaviours = new(4096);
    private static readonly List<Behaviour> updateList = new(4096);
    private static List<Behaviour> startQueue = new(256);
    private static List<Behaviour> startRunning = new(256);
    private static readonly List<Component> pendingAwake = new(256);
    private static readonly List<object> destroyQueue = new(64);
    private static readonly Dictionary<Type, (int Order, bool HasUpdate)> typeInfo = [];
    private static readonly Comparison<Component> byOrder = CompareOrder;
    private static Scene? persistentScene;
    private static Scene? buildingScene;
    private static int deferDepth;
    private static long sequence;
    private static bool updateListDirty;
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Raised after the routines of every frame, before end-of-frame destruction (layout and hosts hook here).</summary>
    public static event Action? LateFrame;

    /// <summary>True while the app is in the background: no frames run.</summary>
    public static bool InBackground { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public static bool HasQuit { get; private set; }

    public static IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    /// <summary>The scene new root objects go to: the most recently loaded one.</summary>
    public static Scene? ActiveScene
    {
        get
        {
            for (var i = loadedScenes.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(loadedScenes[i], persistentScene))
                {
                    return loadedScenes[i];
                }
            }

            return null;
        }
    }

    public static int BehaviourCount => behaviours.Count;

    public static int RoutineCount => Routines.Count;

    /// <summary>Makes the calling thread the engine's main thread (hosts call this once).</summary>
    public static void BindMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal static void EnsureMainThread()
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException("Scene objects may only be used on the main thread.");
        }
    }

    /// <summary>The scene new objects go to when they have no parent.</summary>
    internal static Scene DefaultSceneForNewObjects()
    {
        if (buildingScene is not null)
        {
            return buildingScene;
        }

        var active = ActiveScene;
        if (active is not null)
        {
            return active;
        }

        var scene = new Scene("Untitled") { IsLoaded = true };
        loadedScenes.Add(scene);
        return scene;
    }

    private static (int Order, bool HasUpdate) InfoOf(Type type)
    {
        if (!typeInfo.TryGetValue(type, out var info))
        {
            var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
            var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            var hasUpdate = update is not null && update.DeclaringType != typeof(Behaviour);
            info = (order, hasUpdate);
            typeInfo[type] = info;
        }

        return info;
    }

    private static int CompareOrder(Component a, Component b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    internal static void OnComponentAdded(Component c)
    {
        var info = InfoOf(c.GetType());
        c.Order = info.Order;
        c.Sequence = ++sequence;
        if (c is not Behaviour b)
        {
            return;
        }

        b.HasUpdate = info.HasUpdate;

        // While a scene is being built every component waits for the whole scene, even one on an
        // object already moved to the persistent scene (marked to survive before its components were added).
        if (deferDepth > 0 || buildingScene is not null || c.SceneObject.Scene is { IsLoaded: false })
        {
            pendingAwake.Add(c);
            return;
        }

        if (c.SceneObject.ActiveInHierarchy)
        {
            AwakeAndEnable(b);
        }
    }

    private static void AwakeAndEnable(Behaviour b)
    {
        if (b.IsDestroyed || b.Awoken)
        {
            return;
        }

        b.Awoken = true;
        behaviours.Add(b);
        updateListDirty = true;
        Guard(b, static x => x.InvokeAwake());
        if (!b.IsDestroyed && !b.DestroyQueued && b.Enabled && b.SceneObject.ActiveInHierarchy)
        {
            CallEnable(b);
        }
    }

    private static void CallEnable(Behaviour b)
    {
        if (b.EnabledHookCalled)
        {
            return;
        }

        b.EnabledHookCalled = true;
        updateListDirty = true;
        Guard(b, static x => x.InvokeOnEnable());
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
    }

    private static void CallDisable(Behaviour b)
    {
        if (!b.EnabledHookCalled)
        {
            return;
        }

        b.EnabledHookCalled = false;
        updateListDirty = true;
        Guard(b, static x => x.InvokeOnDisable());
    }

    internal static void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            CallEnable(b);
        }
        else
        {
            CallDisable(b);
        }
    }

    /// <summary>Runs a hook and logs (never rethrows) what it throws, as the engine does for every component.</summary>
    private static void Guard(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }

    private static readonly Stack<List<Behaviour>> listPool = new();

    // Activation changes happen every frame in a busy building (labels and bars shown and hidden),
    // so the lists they need are reused rather than allocated.
    private static List<Behaviour> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<Behaviour>(16);

    private static void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    internal static void ActivateSubtree(SceneObject root)
    {
        var list = RentList();
        CollectBehaviours(root, list, onlyActive: true);
        list.Sort(byOrder);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!b.Awoken)
            {
                if (!pendingAwake.Contains(b))
                {
                    AwakeAndEnable(b);
                }
            }
            else if (b.Enabled)
            {
                CallEnable(b);
            }
        }

        ReturnList(list);
    }

    internal static void DeactivateSubtree(SceneObject root)
    {
        var list = RentList();
        CollectBehaviours(root, list, onlyActive: false);
        for (var i = 0; i < list.Count; i++)
        {
            CallDisable(list[i]);
        }

        ReturnList(list);
        StopRoutinesIn(root);
    }

    private static void StopRoutinesIn(SceneObject root) => Routines.StopAllUnder(root);

    private static void CollectBehaviours(SceneObject o, List<Behaviour> into, bool onlyActive)
    {
        if (onlyActive && !o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                into.Add(b);
            }
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectBehaviours(t.GetChild(i).SceneObject, into, onlyActive);
        }
    }

    /// <summary>Defers the creation hooks of everything created until the returned scope ends, then runs them in execution order.</summary>
    public static BuildScope BeginBuild()
    {
        deferDepth++;
        return new BuildScope();
    }

    internal static void EndBuild()
    {
        if (--deferDepth > 0 || buildingScene is not null)
        {
            return;
        }

        FlushPendingAwake();
    }

    /// <summary>Runs the deferred creation hooks of every pending component whose scene is loaded.</summary>
    private static void FlushPendingAwake()
    {
        if (pendingAwake.Count == 0)
        {
            return;
        }

        var batch = new List<Component>();
        for (var i = pendingAwake.Count - 1; i >= 0; i--)
        {
            var c = pendingAwake[i];
            if (c.IsDestroyed || c.SceneObject.Scene is { IsLoaded: true })
            {
                batch.Add(c);
                pendingAwake.RemoveAt(i);
            }
        }

        batch.Reverse();
        batch.Sort(byOrder);
        foreach (var c in batch)
        {
            if (c is Behaviour b && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                AwakeAndEnable(b);
            }
        }
    }

    /// <summary>Copies a template under a parent; the copy carries the template's name.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        EnsureMainThread();
        using (BeginBuild())
        {
            var obj = new SceneObject(template.Name, parent);
            template.Build(obj);
            return obj;
        }
    }

    /// <summary>Copies a template and returns the component of type <typeparamref name="T"/> on the copy's root.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null)
        where T : class
    {
        var obj = Instantiate(template, parent);
        return obj.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template {template.Name} has no {typeof(T).Name} on its root.");
    }

    /// <summary>Destroys an object with its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyQueued)
        {
            return;
        }

        component.DestroyQueued = true;
        destroyQueue.Add(component);
    }

    /// <summary>Destroys at once (tests and scene unloads).</summary>
    public static void DestroyImmediate(SceneObject obj) => DestroyNow(obj);

    private static void ProcessDestroyQueue()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    private static void DestroyNow(SceneObject obj) => DestroyNow([obj]);

    /// <summary>Destroys trees at once as one batch: every disable hook, then every destruction hook, each in execution order.</summary>
    private static void DestroyNow(IReadOnlyList<SceneObject> roots)
    {
        var list = new List<Behaviour>();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                CollectBehaviours(root, list, onlyActive: false);
            }
        }

        list.Sort(byOrder);
        foreach (var b in list)
        {
            CallDisable(b);
        }

        foreach (var root in roots)
        {
            StopRoutinesIn(root);
        }

        foreach (var b in list)
        {
            if (b.Awoken && !b.IsDestroyed)
            {
                Guard(b, static x => x.InvokeOnDestroy());
            }
        }

        foreach (var obj in roots)
        {
            if (obj.IsDestroyed)
            {
                continue;
            }

            MarkTree(obj);
            if (obj.Transform.Parent is { } parent)
            {
                parent.DetachChildForDestroy(obj.Transform);
                obj.Transform.ClearParentForDestroy();
            }
            else
            {
                obj.Scene?.RemoveRoot(obj);
            }
        }

        updateListDirty = true;
    }

    private static void MarkTree(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            c.MarkDestroyed();
            if (c is Behaviour b)
            {
                behaviours.Remove(b);
            }
        }

        o.MarkDestroyed();
        foreach (var child in o.Transform.Children)
        {
            MarkTree(child.SceneObject);
        }
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            CallDisable(b);
            Routines.StopAll(b);
            if (b.Awoken)
            {
                Guard(b, static x => x.InvokeOnDestroy());
            }

            behaviours.Remove(b);
            updateListDirty = true;
        }

        c.MarkDestroyed();
        c.SceneObject.RemoveComponentForDestroy(c);
    }

    /// <summary>Marks an object to survive scene loads. A root moves to the persistent scene at once; a child moves there when its scene unloads.</summary>
    public static void SurviveSceneLoads(SceneObject obj)
    {
        obj.SurvivesSceneLoads = true;
        if (obj.Transform.Parent is null)
        {
            MoveToPersistent(obj);
        }
    }

    private static Scene Persistent
    {
        get
        {
            if (persistentScene is null)
            {
                persistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
                loadedScenes.Insert(0, persistentScene);
            }

            return persistentScene;
        }
    }

    private static void MoveToPersistent(SceneObject obj)
    {
        var target = Persistent;
        if (ReferenceEquals(obj.Scene, target))
        {
            return;
        }

        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null, worldPositionStays: true);
        }

        obj.Scene?.RemoveRoot(obj);
        target.AddRoot(obj);
    }

    /// <summary>The first component of a type in the loaded scenes, depth first in scene and child order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in loadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of a type in the loaded scenes.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in loadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }

        return results;
    }

    internal static SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? string.Empty : path[(slash + 1)..];
        for (var s = loadedScenes.Count - 1; s >= 0; s--)
        {
            foreach (var root in loadedScenes[s].RootObjects)
            {
                if (root.Name != rootName)
                {
                    continue;
                }

                var t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                if (t is not null)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>Runs one frame: scene activation, input, starts, updates, routines, late-frame work, then end-of-frame destruction.</summary>
    public static void Step(float seconds)
    {
        EnsureMainThread();
        if (InBackground || HasQuit)
        {
            return;
        }

        Time.BeginFrame(seconds);
        ProcessSceneLoads();
        Input.ProcessQueued();
        RunStarts();
        RunUpdates();
        Routines.AdvanceAll();
        Views.LayoutContainer.RebuildAll();
        LateFrame?.Invoke();
        Input.EndFrame();
        ProcessDestroyQueue();
        Time.EndFrame();
    }

    private static void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }

        (startQueue, startRunning) = (startRunning, startQueue);
        startRunning.Sort(byOrder);
        foreach (var b in startRunning)
        {
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Guard(b, static x => x.InvokeStart());
        }

        startRunning.Clear();
    }

    private static void RunUpdates()
    {
        if (updateListDirty)
        {
            updateList.Clear();
            foreach (var b in behaviours)
            {
                if (b.HasUpdate)
                {
                    updateList.Add(b);
                }
            }

            updateList.Sort(byOrder);
            updateListDirty = false;
        }

        var count = updateList.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updateList[i];
            if (!b.Started || !b.EnabledHookCalled || b.IsDestroyed)
            {
                continue;
            }

            try
            {
                b.InvokeUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    /// <summary>The app goes to the background (true) or returns (false). Hooks run only on a change.</summary>
    public static void SetBackground(bool background)
    {
        EnsureMainThread();
        if (InBackground == background || HasQuit)
        {
            return;
        }

        InBackground = background;
        Broadcast(b => b.InvokePause(background));
    }

    /// <summary>Quits: every quit hook runs, the preferences store is flushed, then every object is destroyed.</summary>
    public static void Quit()
    {
        EnsureMainThread();
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        Broadcast(static b => b.InvokeQuit());
        Storage.Prefs.Save();
        var roots = new List<SceneObject>();
        foreach (var scene in loadedScenes)
        {
            roots.AddRange(scene.RootObjects);
        }

        DestroyNow(roots);
    }

    private static void Broadcast(Action<Behaviour> hook)
    {
        var snapshot = behaviours.ToArray();
        Array.Sort(snapshot, byOrder);
        foreach (var b in snapshot)
        {
            if (!b.IsDestroyed && b.Awoken && b.SceneObject.ActiveInHierarchy)
            {
                Guard(b, hook);
            }
        }
    }

    /// <summary>Clears every scene, routine and hook state (tests, and the start of a host).</summary>
    public static void Reset()
    {
        foreach (var scene in loadedScenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                MarkTree(root);
            }
        }

        loadedScenes.Clear();
        behaviours.Clear();
        updateList.Clear();
        startQueue.Clear();
        startRunning.Clear();
        pendingAwake.Clear();
        destroyQueue.Clear();
        persistentScene = null;
        buildingScene = null;
        deferDepth = 0;
        updateListDirty = false;
        InBackground = false;
        HasQuit = false;
        sceneBuilders.Clear();
        pendingLoads.Clear();
        LateFrame = null;
        Routines.Reset();
        Views.LayoutContainer.ResetAll();
        Time.Reset();
        Input.Reset();
        BindMainThread();
    }
}

/// <summary>Ends a deferred build when disposed.</summary>
public readonly struct BuildScope : IDisposable
{
    public void Dispose() => Engine.EndBuild();
}

/// <summary>A named builder of scene objects: the code form of a prefab.</summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Fills the copy's root object (already named and parented) with its children and components.</summary>
    public void Build(SceneObject root) => build(root);
}
