/*
 * Switches whole object trees on or off by gathering their behaviours into a pooled list and
 * running the hooks from it. Activation sorts the list by execution order and wakes or enables
 * each behaviour; deactivation disables them in tree order, then stops the tree's routines. Each
 * call rents its own list, so a hook that switches another tree does not disturb the loop in
 * progress.
 */
namespace net.Tallowfen.Platform;

/// <summary>Activation and deactivation of object trees.</summary>
public sealed partial class EngineInstance
{
    // Activation changes happen every frame in a busy building (labels and bars shown and hidden),
    // so the lists they need are reused rather than allocated.
    private List<Behaviour> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<Behaviour>(16);

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    internal void ActivateSubtree(SceneObject root)
    {
        var list = RentList();
        CollectBehaviours(root, list, onlyActive: true);
        list.Sort(byOrder);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // An earlier hook in this loop may have destroyed this behaviour or switched its
            // object off again.
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!b.Awoken)
            {
                // One still in pendingAwake is left to that queue and does not wake here.
                if (!pendingAwake.Contains(b))
                {
                    AwakeAndEnable(b);
                }
            }
            else if (b.Enabled)
            {
                CallEnable(b);
            }
        }

        ReturnList(list);
    }

    internal void DeactivateSubtree(SceneObject root)
    {
        var list = RentList();
        CollectBehaviours(root, list, onlyActive: false);
        for (var i = 0; i < list.Count; i++)
        {
            CallDisable(list[i]);
        }

        ReturnList(list);
        StopRoutinesIn(root);
    }

    private void StopRoutinesIn(SceneObject root) => Routines.StopAllUnder(root);

    private void CollectBehaviours(SceneObject o, List<Behaviour> into, bool onlyActive)
    {
        // An inactive object hides its whole branch: an active grandchild under an inactive child
        // is not collected.
        if (onlyActive && !o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                into.Add(b);
            }
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectBehaviours(t.GetChild(i).SceneObject, into, onlyActive);
        }
    }
}
