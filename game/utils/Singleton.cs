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

    /// <summary>Never null. Scene objects belong to the main thread; the lock keeps concurrent first accesses to one instance.</summary>
    public static T Instance
    {
        get
        {
            lock (Registered.deadLock)
            {
                if (Registered.instance == null)
                {
                    Registered.instance = Engine.FindFirst<T>(includeInactive: false);
                }

                if (Registered.instance == null)
                {
                    var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                    Registered.instance = obj.AddComponent<T>();
                }

                return Registered.instance;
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
