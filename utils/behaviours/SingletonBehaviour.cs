using net.Tallowfen.Platform;

namespace net.Tallowfen.Utils.Behaviours;

/// <summary>
/// Base of a long-lived service: created on first use, refuses duplicates and survives scene loads.
/// Derived classes that extend <see cref="Awake"/> call this step first and, because it also runs on
/// a refused duplicate, check that <see cref="Instance"/> is themselves before doing their own work.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour
    where T : SingletonBehaviour<T>, new()
{
    private static Registration Registered => EngineInstance.Current.Local<Registration>();

    /// <summary>When true the topmost ancestor is kept across scene loads instead of this object alone.</summary>
    public bool hasRootObject;

    public static bool Exists => Registered.instance != null;

    /// <summary>
    /// The registered instance, created on its own object when there is none. The scenes are not
    /// searched: a component placed in a scene is known once its own creation step has run.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (Registered.instance == null)
            {
                var name = typeof(T).Name;
                var obj = new SceneObject(name + "-Singleton");
                Log.Warning($"Singleton-Instance for {name} does not exist. Created", obj);

                // Adding the component runs its creation step, which registers it, unless a scene is
                // being built; storing it here covers that case too.
                Registered.instance = obj.AddComponent<T>();
            }

            return Registered.instance;
        }

        protected set => Registered.instance = value;
    }

    protected override void Awake()
    {
        var name = typeof(T).Name;
        if (Exists && Registered.instance != this)
        {
            var existing = Registered.instance!.SceneObject;
            Log.Error($"Singleton<{name}> already exists! Existing Object: {existing.Name}. Destroying new object {SceneObject.Name}", existing);
            Engine.Destroy(SceneObject);
            return;
        }

        if (!hasRootObject && Transform.Parent is not null)
        {
            Log.Warning($"Singleton<{name}> on {SceneObject.Name} is not a root-object. Did you mean to set HasRootObject?", SceneObject);
        }

        Engine.SurviveSceneLoads(hasRootObject ? Transform.Root.SceneObject : SceneObject);
        Registered.instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Exists && Registered.instance == this)
        {
            Registered.instance = null;
        }
    }

    /// <summary>This engine's own state.</summary>
    private sealed class Registration
    {
        public T? instance;
    }
}
