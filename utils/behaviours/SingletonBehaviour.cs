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
    private static T? instance;

    /// <summary>When true the topmost ancestor is kept across scene loads instead of this object alone.</summary>
    public bool hasRootObject;

    public static bool Exists => instance != null;

    /// <summary>
    /// The registered instance, created on its own object when there is none. The scenes are not
    /// searched: a component placed in a scene is known once its own creation step has run.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                var name = typeof(T).Name;
                var obj = new SceneObject(name + "-Singleton");
                Log.Warning($"Singleton-Instance for {name} does not exist. Created", obj);

                // Adding the component runs its creation step, which registers it, unless a scene is
                // being built; storing it here covers that case too.
                instance = obj.AddComponent<T>();
            }

            return instance;
        }

        protected set => instance = value;
    }

    protected override void Awake()
    {
        var name = typeof(T).Name;
        if (Exists && instance != this)
        {
            var existing = instance!.SceneObject;
            Log.Error($"Singleton<{name}> already exists! Existing Object: {existing.Name}. Destroying new object {SceneObject.Name}", existing);
            Engine.Destroy(SceneObject);
            return;
        }

        if (!hasRootObject && Transform.Parent is not null)
        {
            Log.Warning($"Singleton<{name}> on {SceneObject.Name} is not a root-object. Did you mean to set HasRootObject?", SceneObject);
        }

        Engine.SurviveSceneLoads(hasRootObject ? Transform.Root.SceneObject : SceneObject);
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Exists && instance == this)
        {
            instance = null;
        }
    }
}
