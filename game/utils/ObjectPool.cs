using System.Numerics;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// Reusable scene objects kept by name, so the frequent cash effects are not created and
/// destroyed again and again. An object finds its way back to its queue through its name, so a
/// spawned object keeps the name of its template.
/// </summary>
public static class ObjectPool
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>
    /// The oldest idle object made from <paramref name="template"/>, activated, or a new copy when
    /// none is idle; placed at a world position with a rotation (Euler angles). A new copy is made
    /// under <paramref name="parent"/>; an idle one is moved there (keeping its world position)
    /// when a parent is given.
    /// </summary>
    public static SceneObject Spawn(Template template, Vector3 position, Vector3 rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var queue = QueueOf(template.Name);
        SceneObject? obj = null;

        // Queues outlive scenes; an object of a scene that has been unloaded is dead and skipped.
        while (obj is null && queue.Count > 0)
        {
            var candidate = queue.Dequeue();
            if (candidate != null)
            {
                obj = candidate;
            }
        }

        if (obj is null)
        {
            obj = Engine.Instantiate(template, parent);
        }
        else
        {
            if (parent is not null && obj.Transform.Parent != parent)
            {
                obj.Transform.SetParent(parent, worldPositionStays: true);
            }

            obj.SetActive(true);
        }

        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = rotation;
        obj.Name = template.Name;
        return obj;
    }

    /// <summary>Puts an object back in the queue of its name and deactivates it where it is.</summary>
    public static void Despawn(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj == null)
        {
            return;
        }

        var queue = QueueOf(obj.Name);
        if (!queue.Contains(obj))
        {
            queue.Enqueue(obj);
        }

        obj.SetActive(false);
    }

    /// <summary>Fills a new queue with idle copies; does nothing when the template already has a queue.</summary>
    public static void Prespawn(Template template, int count, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (S.pools.ContainsKey(template.Name))
        {
            return;
        }

        var queue = QueueOf(template.Name);
        for (var i = 0; i < count; i++)
        {
            var obj = Engine.Instantiate(template, parent);
            obj.Name = template.Name;
            obj.SetActive(false);
            queue.Enqueue(obj);
        }
    }

    /// <summary>How many idle objects wait under a name (dead ones included until a spawn skips them).</summary>
    public static int IdleCount(string name) => S.pools.TryGetValue(name, out var queue) ? queue.Count : 0;

    /// <summary>True when a queue exists under the name.</summary>
    public static bool HasQueue(string name) => S.pools.ContainsKey(name);

    private static Queue<SceneObject> QueueOf(string name)
    {
        if (!S.pools.TryGetValue(name, out var queue))
        {
            queue = new Queue<SceneObject>();
            S.pools[name] = queue;
        }

        return queue;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, Queue<SceneObject>> pools = [];
    }
}
