/*
 * Keeps a scene's root objects in order and hands the scene to each added root's subtree; Engine
 * sets IsLoaded on activation and clears it on unload.
 */
namespace net.Tallowfen.Platform;

/// <summary>A loaded (or loading) scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }

        o.SetSceneForRoot(this);
    }

    /// <summary>
    /// Leaves the object's own Scene property as it was.
    /// </summary>
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (roots.Remove(o))
        {
            // Clamped after the removal, so with three roots index 5 becomes 2, the end.
            roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        }
    }

    public override string ToString() => Name;
}
