using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// Base of the game's scene components that are reached through <see cref="Instance"/>: the first
/// active one in the loaded scenes. With none there, the access fails with a
/// <see cref="MissingInstanceException"/> naming the type, instead of making a blank one whose unset
/// fields would fail far away. Duplicates are not detected and nothing is kept across scene loads;
/// once the scene holding the instance unloads, the next access finds again.
/// </summary>
public class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    private static readonly InstancePolicy<T> Policy = new(
        static () => Engine.FindFirst<T>(includeInactive: false),
        static () => $"There is no active {typeof(T).Name} in the loaded scenes: the scene that needs it must build one.");

    private static InstanceSlot<T> Slot => EngineInstance.Current.Local<InstanceSlot<T>>();

    /// <summary>
    /// Never null; throws <see cref="MissingInstanceException"/> when the scenes hold none. A live
    /// instance is one lookup without a lock (the per-frame code asks for it thousands of times);
    /// the first access searches under the slot's lock, so concurrent first accesses find one.
    /// </summary>
    public static T Instance => Slot.Get(Policy);

    /// <summary>True when an active instance is known or found in the loaded scenes; never fails.</summary>
    public static bool Exists => Slot.Find(Policy) is not null;
}
