using System.Collections.Concurrent;
using System.Reflection;

namespace net.Tallowfen.Platform;

/// <summary>The component lifecycle: creation, enabling, disabling and deferred building in execution order.</summary>
public sealed partial class EngineInstance
{
    // What a type's attributes and methods say never changes, so every engine shares it.
    private static readonly ConcurrentDictionary<Type, (int Order, bool HasUpdate)> typeInfo = new();

    private static readonly Comparison<Component> byOrder = CompareOrder;

    private static (int Order, bool HasUpdate) InfoOf(Type type)
    {
        if (!typeInfo.TryGetValue(type, out var info))
        {
            var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
            var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            var hasUpdate = update is not null && update.DeclaringType != typeof(Behaviour);
            info = (order, hasUpdate);
            typeInfo[type] = info;
        }

        return info;
    }

    private static int CompareOrder(Component a, Component b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    internal void OnComponentAdded(Component c)
    {
        var info = InfoOf(c.GetType());
        c.Order = info.Order;
        c.Sequence = ++sequence;
        if (c is not Behaviour b)
        {
            return;
        }

        b.HasUpdate = info.HasUpdate;

        // While a scene is being built every component waits for the whole scene, even one on an
        // object already moved to the persistent scene (marked to survive before its components were added).
        if (deferDepth > 0 || buildingScene is not null || c.SceneObject.Scene is { IsLoaded: false })
        {
            pendingAwake.Add(c);
            return;
        }

        if (c.SceneObject.ActiveInHierarchy)
        {
            AwakeAndEnable(b);
        }
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (b.IsDestroyed || b.Awoken)
        {
            return;
        }

        b.Awoken = true;
        behaviours.Add(b);
        if (b.HasUpdate)
        {
            b.UpdateEntry = UpdateEntry.Waiting;
            updatesToAdd.Add(b);
        }

        Guard(b, static x => x.InvokeAwake());
        if (!b.IsDestroyed && !b.DestroyQueued && b.Enabled && b.SceneObject.ActiveInHierarchy)
        {
            CallEnable(b);
        }
    }

    private void CallEnable(Behaviour b)
    {
        if (b.EnabledHookCalled)
        {
            return;
        }

        b.EnabledHookCalled = true;
        if (b.UpdateEntry == UpdateEntry.None && b.HasUpdate && b.Awoken)
        {
            ListUpdate(b);
        }

        Guard(b, static x => x.InvokeOnEnable());
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
    }

    private void CallDisable(Behaviour b)
    {
        if (!b.EnabledHookCalled)
        {
            return;
        }

        b.EnabledHookCalled = false;
        if (b.UpdateEntry == UpdateEntry.Listed)
        {
            UnlistUpdate(b);
        }

        Guard(b, static x => x.InvokeOnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            CallEnable(b);
        }
        else
        {
            CallDisable(b);
        }
    }

    /// <summary>Runs a hook and logs (never rethrows) what it throws, as the engine does for every component.</summary>
    private void Guard(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }

    /// <summary>Defers the creation hooks of everything created until the returned scope ends, then runs them in execution order.</summary>
    public BuildScope BeginBuild()
    {
        deferDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--deferDepth > 0 || buildingScene is not null)
        {
            return;
        }

        FlushPendingAwake();
    }

    /// <summary>Runs the deferred creation hooks of every pending component whose scene is loaded.</summary>
    private void FlushPendingAwake()
    {
        if (pendingAwake.Count == 0)
        {
            return;
        }

        var batch = new List<Component>();
        for (var i = pendingAwake.Count - 1; i >= 0; i--)
        {
            var c = pendingAwake[i];
            if (c.IsDestroyed || c.SceneObject.Scene is { IsLoaded: true })
            {
                batch.Add(c);
                pendingAwake.RemoveAt(i);
            }
        }

        batch.Reverse();
        batch.Sort(byOrder);
        foreach (var c in batch)
        {
            if (c is Behaviour b && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                AwakeAndEnable(b);
            }
        }
    }
}
