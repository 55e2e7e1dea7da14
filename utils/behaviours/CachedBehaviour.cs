using net.Tallowfen.Platform;

namespace net.Tallowfen.Utils.Behaviours;

/// <summary>
/// Base of a component that is looked up but never created: the first one found in the loaded
/// scenes (inactive objects included), or the first one whose creation step ran. A later one
/// destroys its own object. Nothing is kept across scene loads. With none to be found the access
/// fails with a <see cref="MissingInstanceException"/> naming the type; <see cref="Exists"/> asks
/// without failing.
/// </summary>
public abstract class CachedBehaviour<T> : Behaviour
    where T : CachedBehaviour<T>
{
    private static readonly InstancePolicy<T> Policy = new(
        static () => Engine.FindFirst<T>(includeInactive: true),
        static () => $"There is no {typeof(T).Name} in the loaded scenes, inactive objects included: the scene that needs it must build one.",
        static (existing, refused) => $"CachedBehaviour<{typeof(T).Name}> already exists! Existing Object: {existing.SceneObject.Name}. Destroying new object {refused.SceneObject.Name}");

    private static InstanceSlot<T> Slot => EngineInstance.Current.Local<InstanceSlot<T>>();

    /// <summary>True when a component is registered or was found; never searches.</summary>
    public static bool Exists => Slot.Exists;

    /// <summary>The registered or first found component; throws <see cref="MissingInstanceException"/> when the scenes hold none.</summary>
    public static T Instance
    {
        get => Slot.Get(Policy);
        protected set => Slot.Set(value);
    }

    protected override void Awake() => Slot.Claim((T)this, Policy);

    protected override void OnDestroy() => Slot.Release((T)this);
}
