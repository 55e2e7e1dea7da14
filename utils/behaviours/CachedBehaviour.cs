using net.Tallowfen.Platform;

namespace net.Tallowfen.Utils.Behaviours;

/// <summary>
/// Base of a component that is looked up but never created: the first one found in the loaded
/// scenes (inactive objects included), or the first one whose creation step ran. A later one
/// destroys its own object. Nothing is kept across scene loads.
/// </summary>
public abstract class CachedBehaviour<T> : Behaviour
    where T : CachedBehaviour<T>
{
    private static Registration Registered => EngineInstance.Current.Local<Registration>();

    public static bool Exists => Registered.instance != null;

    /// <summary>The registered or first found component; null when the scenes hold none.</summary>
    public static T? Instance
    {
        get
        {
            if (Registered.instance == null)
            {
                Registered.instance = Engine.FindFirst<T>(includeInactive: true);
            }

            return Registered.instance;
        }

        protected set => Registered.instance = value;
    }

    protected override void Awake()
    {
        if (Registered.instance != null && Registered.instance != this)
        {
            var existing = Registered.instance.SceneObject;
            Log.Error($"CachedBehaviour<{typeof(T).Name}> already exists! Existing Object: {existing.Name}. Destroying new object {SceneObject.Name}", existing);
            Engine.Destroy(SceneObject);
            return;
        }

        Registered.instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Registered.instance != null && Registered.instance == this)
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
