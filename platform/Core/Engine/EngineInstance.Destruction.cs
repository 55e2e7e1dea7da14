/*
 * Ends objects and components, either at once or when the frame step drains destroyQueue. Trees go
 * through DestroyNow as a batch: disable hooks, routines stopped, destruction hooks, and only then
 * marking and detaching, so the batch's hooks run before it marks or unlinks anything. A lone
 * behaviour follows the same order. Destroyed behaviours stay in the engine's lists for now;
 * destroyedInLists tells DropDestroyed to sweep them out later.
 */
namespace net.Tallowfen.Platform;

/// <summary>Destruction at the end of the frame, and at once for scene unloads and quit.</summary>
public sealed partial class EngineInstance
{
    /// <summary>Destroys an object with its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        // A second request before the queue is drained stops at the check above, so the object is
        // queued once.
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyQueued)
        {
            return;
        }

        component.DestroyQueued = true;
        destroyQueue.Add(component);
    }

    /// <summary>Destroys at once (tests and scene unloads).</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyNow(obj);

    private void ProcessDestroyQueue()
    {
        // Count is read again on each pass, so whatever a hook queues during the drain is
        // destroyed in this same frame.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj) => DestroyNow([obj]);

    /// <summary>Destroys trees at once as one batch: every disable hook, then every destruction hook, each in execution order.</summary>
    private void DestroyNow(IReadOnlyList<SceneObject> roots)
    {
        var list = new List<Behaviour>();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                CollectBehaviours(root, list, onlyActive: false);
            }
        }

        list.Sort(byOrder);
        foreach (var b in list)
        {
            CallDisable(b);
        }

        foreach (var root in roots)
        {
            StopRoutinesIn(root);
        }

        foreach (var b in list)
        {
            // A behaviour that never woke gets no destruction hook, and one that an earlier hook
            // destroyed at once is not called again.
            if (b.Awoken && !b.IsDestroyed)
            {
                Guard(b, static x => x.InvokeOnDestroy());
            }
        }

        foreach (var obj in roots)
        {
            if (obj.IsDestroyed)
            {
                continue;
            }

            MarkTree(obj);
            // Only the top of the tree is unlinked, from its parent or from its scene's roots;
            // this step leaves the descendants attached to it.
            if (obj.Transform.Parent is { } parent)
            {
                parent.DetachChildForDestroy(obj.Transform);
                obj.Transform.ClearParentForDestroy();
            }
            else
            {
                obj.Scene?.RemoveRoot(obj);
            }
        }

        destroyedInLists = true;
    }

    private void MarkTree(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            c.MarkDestroyed();
        }

        o.MarkDestroyed();
        foreach (var child in o.Transform.Children)
        {
            MarkTree(child.SceneObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        // Its object may have been destroyed earlier in the same drain, which marks its components
        // too.
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            CallDisable(b);
            Routines.StopAll(b);
            if (b.Awoken)
            {
                Guard(b, static x => x.InvokeOnDestroy());
            }

            destroyedInLists = true;
        }

        c.MarkDestroyed();
        c.SceneObject.RemoveComponentForDestroy(c);
    }
}
