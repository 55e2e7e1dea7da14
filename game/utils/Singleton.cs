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
    private static Registration Registered => EngineInstance.Current.Local<Registration>();

    /// <summary>
    /// Never null; throws <see cref="MissingInstanceException"/> when the scenes hold none. Scene objects belong to the main thread; the lock keeps concurrent first
    /// accesses to one instance. A live instance is returned without the lock: the per-frame
    /// code asks for it thousands of times, and the lock cost more than the rest of the frame.
    /// </summary>
    public static T Instance
    {
        get
        {
            var registered = Registered;
            var known = Volatile.Read(ref registered.instance);
            if (known != null)
            {
                return known;
            }

            lock (registered.deadLock)
            {
                var instance = registered.instance;
                if (instance == null)
                {
                    instance = Engine.FindFirst<T>(includeInactive: false);
                }

                if (instance == null)
                {
                    throw new MissingInstanceException(typeof(T));
                }

                Volatile.Write(ref registered.instance, instance);
                return instance;
            }
        }
    }

    /// <summary>This engine's own state.</summary>
    private sealed class Registration
    {
        public readonly object deadLock = new();

        public T? instance;
    }
}

/// <summary>A single instance was asked for where the loaded scenes hold none.</summary>
public sealed class MissingInstanceException(Type type)
    : InvalidOperationException($"There is no active {type.Name} in the loaded scenes: the scene that needs it must build one.")
{
    public Type Type { get; } = type;
}
