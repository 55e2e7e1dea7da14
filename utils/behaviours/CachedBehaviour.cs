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
    private static T? instance;

    public static bool Exists => instance != null;

    /// <summary>The registered or first found component; null when the scenes hold none.</summary>
    public static T? Instance
    {
        get
        {
            if (instance == null)
            {
                instance = Engine.FindFirst<T>(includeInactive: true);
            }

            return instance;
        }

        protected set => instance = value;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            var existing = instance.SceneObject;
            Log.Error($"CachedBehaviour<{typeof(T).Name}> already exists! Existing Object: {existing.Name}. Destroying new object {SceneObject.Name}", existing);
            Engine.Destroy(SceneObject);
            return;
        }

        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (instance != null && instance == this)
        {
            instance = null;
        }
    }
}
