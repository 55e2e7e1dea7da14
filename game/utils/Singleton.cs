using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// Base of the game's scene components that are reached through <see cref="Instance"/>: the first
/// active one in the loaded scenes, else one created on a new object named after the full type name.
/// Duplicates are not detected and nothing is kept across scene loads; once the scene holding the
/// instance unloads, the next access finds or creates again.
/// </summary>
public class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    private static Registration Registered => EngineInstance.Current.Local<Registration>();

    /// <summary>
    /// Never null. Scene objects belong to the main thread; the lock keeps concurrent first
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
                    var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                    instance = obj.AddComponent<T>();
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
