using net.Tallowfen.Platform;

namespace net.Tallowfen.Utils.Extensions;

public static class SceneObjectExtensions
{
    /// <summary>The object's component of type <typeparamref name="T"/>, added first when it has none.</summary>
    public static T AddComponentIfNotExists<T>(this SceneObject sceneObject)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
    }
}
