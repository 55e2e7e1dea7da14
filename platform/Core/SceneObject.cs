namespace net.Tallowfen.Platform;

/// <summary>
/// A named object of a scene: a transform, an active flag and a list of components.
/// A destroyed object compares equal to null.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private Views.ViewParts viewParts;

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name)
        : this(name, null)
    {
    }

    /// <summary>Creates an object under a parent (or at a scene root when the parent is null).</summary>
    public SceneObject(string name, Transform? parent)
    {
        Engine.EnsureMainThread();
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            Scene = Engine.DefaultSceneForNewObjects();
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent);
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Routines running now whose owner is on this object, so stopping those under an object can skip the ones with none.</summary>
    internal int RunningRoutines { get; set; }

    /// <summary>Set when the object should move to the persistent scene instead of being unloaded.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Moves on whenever a component is added to this object or taken off it.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The components drawing this object reads, sorted out again after a change of the list.</summary>
    internal ref readonly Views.ViewParts ViewParts
    {
        get
        {
            if (viewParts.Version != ComponentsVersion + 1)
            {
                viewParts = Views.ViewParts.Of(components, ComponentsVersion + 1);
            }

            return ref viewParts;
        }
    }

    /// <summary>Slash-separated names from the root, e.g. "Canvas/TopBar/Cash".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent)
            {
                parts.Add(t.SceneObject.Name);
            }

            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        var before = ActiveInHierarchy;
        activeSelf = value;
        Transform.Parent?.ChildrenChanged();
        OnHierarchyActivityChanged(before);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"Cannot create a component of type {type}", nameof(type)));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        Engine.EnsureMainThread();
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        }

        c.SceneObject = this;
        components.Add(c);
        ComponentsVersion++;
        Engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of a type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of a type on this object and its descendants, in depth-first order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);

        // By index: a foreach over the read-only list would box its enumerator at every object.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Finds an object in the loaded scenes by its path from a root ("Canvas/TopBar/Cash").</summary>
    public static SceneObject? Find(string path) => Engine.FindByPath(path);

    internal void OnHierarchyActivityChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            Engine.ActivateSubtree(this);
        }
        else
        {
            Engine.DeactivateSubtree(this);
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }

        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.MoveToScene(scene);
        }
    }

    internal void SetSceneForRoot(Scene scene) => MoveToScene(scene);

    internal void RemoveComponentForDestroy(Component c)
    {
        components.Remove(c);
        ComponentsVersion++;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => Name;

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull == bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
