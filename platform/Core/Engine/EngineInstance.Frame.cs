using System.Runtime.InteropServices;

namespace net.Tallowfen.Platform;

/// <summary>The frame step, the background and quitting.</summary>
public sealed partial class EngineInstance
{
    /// <summary>Runs one frame: scene activation, input, starts, updates, routines, late-frame work, then end-of-frame destruction.</summary>
    public void Step(float seconds)
    {
        using var scope = EnterIfElsewhere();
        EnsureMainThread();
        if (InBackground || HasQuit)
        {
            return;
        }

        Time.BeginFrame(seconds);
        ProcessSceneLoads();
        Input.ProcessQueued();
        RunStarts();
        RunUpdates();
        Routines.AdvanceAll();
        Views.LayoutContainer.RebuildAll();
        LateFrame?.Invoke();
        Input.EndFrame();
        ProcessDestroyQueue();
        Time.EndFrame();
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }

        (startQueue, startRunning) = (startRunning, startQueue);
        startRunning.Sort(byOrder);
        foreach (var b in startRunning)
        {
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Guard(b, static x => x.InvokeStart());
        }

        startRunning.Clear();
    }

    private static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;

    /// <summary>Takes the destroyed behaviours out of the lists, in one pass however many there were.</summary>
    private void DropDestroyed()
    {
        if (!destroyedInLists)
        {
            return;
        }

        behaviours.RemoveAll(IsGone);
        updatesToAdd.RemoveAll(IsGone);
        if (!runningUpdates)
        {
            // While the updates run, the list keeps its places; the loop skips what was destroyed.
            updateList.RemoveAll(IsGone);
            destroyedInLists = false;
        }
    }

    /// <summary>
    /// Puts the behaviours awoken since the last frame into the update list, which stays sorted by
    /// execution order and then creation. Whether a behaviour is enabled is checked as the list
    /// runs, so enabling and disabling leave the list alone.
    /// </summary>
    private void AddNewUpdates()
    {
        var count = updatesToAdd.Count;
        if (count == 0)
        {
            return;
        }

        if (count <= 4)
        {
            foreach (var b in updatesToAdd)
            {
                updateList.Insert(PlaceInUpdates(b), b);
            }
        }
        else
        {
            // More at once (a scene, a list of rows): sorted among themselves, then merged in from
            // the back in one pass, so the cost grows with the list once, not once per newcomer.
            updatesToAdd.Sort(byOrder);
            var old = updateList.Count;
            CollectionsMarshal.SetCount(updateList, old + count);
            var list = CollectionsMarshal.AsSpan(updateList);
            var read = old - 1;
            var write = old + count - 1;
            for (var n = count - 1; n >= 0; write--)
            {
                if (read >= 0 && CompareOrder(list[read], updatesToAdd[n]) > 0)
                {
                    list[write] = list[read--];
                }
                else
                {
                    list[write] = updatesToAdd[n--];
                }
            }
        }

        updatesToAdd.Clear();
    }

    /// <summary>Where a newcomer goes: after everything before it in execution order and creation, before the rest.</summary>
    private int PlaceInUpdates(Behaviour b)
    {
        var lo = 0;
        var hi = updateList.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (CompareOrder(updateList[mid], b) <= 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void RunUpdates()
    {
        DropDestroyed();
        AddNewUpdates();

        runningUpdates = true;
        try
        {
            var count = updateList.Count;
            for (var i = 0; i < count; i++)
            {
                var b = updateList[i];
                if (!b.Started || !b.EnabledHookCalled || b.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    b.InvokeUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, b);
                }
            }
        }
        finally
        {
            runningUpdates = false;
        }
    }

    /// <summary>The app goes to the background (true) or returns (false). Hooks run only on a change.</summary>
    public void SetBackground(bool background)
    {
        using var scope = EnterIfElsewhere();
        EnsureMainThread();
        if (InBackground == background || HasQuit)
        {
            return;
        }

        InBackground = background;
        Broadcast(b => b.InvokePause(background));
    }

    /// <summary>Quits: every quit hook runs, then every object is destroyed. The host saves the preferences after.</summary>
    public void Quit()
    {
        using var scope = EnterIfElsewhere();
        EnsureMainThread();
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        Broadcast(static b => b.InvokeQuit());
        var roots = new List<SceneObject>();
        foreach (var scene in loadedScenes)
        {
            roots.AddRange(scene.RootObjects);
        }

        DestroyNow(roots);
    }

    private void Broadcast(Action<Behaviour> hook)
    {
        DropDestroyed();
        var snapshot = behaviours.ToArray();
        Array.Sort(snapshot, byOrder);
        foreach (var b in snapshot)
        {
            if (!b.IsDestroyed && b.Awoken && b.SceneObject.ActiveInHierarchy)
            {
                Guard(b, hook);
            }
        }
    }

    /// <summary>Clears every scene, routine and hook state (tests, and the start of a host).</summary>
    public void Reset()
    {
        foreach (var scene in loadedScenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                MarkTree(root);
            }
        }

        loadedScenes.Clear();
        behaviours.Clear();
        updateList.Clear();
        updatesToAdd.Clear();
        startQueue.Clear();
        startRunning.Clear();
        pendingAwake.Clear();
        destroyQueue.Clear();
        persistentScene = null;
        buildingScene = null;
        deferDepth = 0;
        destroyedInLists = false;
        InBackground = false;
        HasQuit = false;
        sceneBuilders.Clear();
        pendingLoads.Clear();
        LateFrame = null;
        Routines.Reset();
        Views.LayoutContainer.ResetAll();
        Time.Reset();
        Input.Reset();
        BindMainThread();
    }
}
