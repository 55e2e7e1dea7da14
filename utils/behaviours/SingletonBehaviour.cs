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
    // A missing service is made on demand, with a warning: the service works without anything the
    // scene would have set (unlike a blank scene component, it has nothing to wire).
    private static readonly InstancePolicy<T> Policy = new(
        CreateOnDemand,
        static () => $"{typeof(T).Name} could not be created on demand.",
        static (existing, refused) => $"Singleton<{typeof(T).Name}> already exists! Existing Object: {existing.SceneObject.Name}. Destroying new object {refused.SceneObject.Name}");

    private static InstanceSlot<T> Slot => EngineInstance.Current.Local<InstanceSlot<T>>();

    /// <summary>When true the topmost ancestor is kept across scene loads instead of this object alone.</summary>
    public bool hasRootObject;

    public static bool Exists => Slot.Exists;

    /// <summary>
    /// The registered instance, created on its own object when there is none. The scenes are not
    /// searched: a component placed in a scene is known once its own creation step has run.
    /// </summary>
    public static T Instance
    {
        get => Slot.Get(Policy);
        protected set => Slot.Set(value);
    }

    protected override void Awake()
    {
        if (!Slot.Claim((T)this, Policy))
        {
            return;
        }

        if (!hasRootObject && Transform.Parent is not null)
        {
            Log.Warning($"Singleton<{typeof(T).Name}> on {SceneObject.Name} is not a root-object. Did you mean to set HasRootObject?", SceneObject);
        }

        Engine.SurviveSceneLoads(hasRootObject ? Transform.Root.SceneObject : SceneObject);
    }

    protected override void OnDestroy() => Slot.Release((T)this);

    private static T CreateOnDemand()
    {
        var name = typeof(T).Name;
        var obj = new SceneObject(name + "-Singleton");
        Log.Warning($"Singleton-Instance for {name} does not exist. Created", obj);

        // Adding the component runs its creation step, which registers it, unless a scene is
        // being built; the slot stores what this returns, which covers that case too.
        return obj.AddComponent<T>();
    }
}
