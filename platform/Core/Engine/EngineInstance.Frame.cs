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

    private static readonly Predicate<Behaviour> LeftUpdates = static b =>
    {
        if (b.EnabledHookCalled && !b.IsDestroyed)
        {
            return false;
        }

        b.UpdateEntry = UpdateEntry.None;
        return true;
    };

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
            updateList.RemoveAll(LeftUpdates);
            destroyedInLists = false;
        }
    }

    /// <summary>
    /// Puts the behaviours awoken since the last frame into the update list, which stays sorted by
    /// execution order and then creation and holds only the enabled ones: enabling puts a
    /// behaviour in at its place, disabling takes it out, so a frame walks only what updates.
    /// </summary>
    private void AddNewUpdates()
    {
        if (updatesToAdd.Count == 0)
        {
            return;
        }

        // Those disabled since they woke wait outside until they are enabled.
        updatesToAdd.RemoveAll(static b =>
        {
            var enters = b.EnabledHookCalled && !b.IsDestroyed;
            b.UpdateEntry = enters ? UpdateEntry.Listed : UpdateEntry.None;
            return !enters;
        });

        var count = updatesToAdd.Count;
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

    /// <summary>An enabled behaviour that had left the list goes back in at its place.</summary>
    private void ListUpdate(Behaviour b)
    {
        var at = PlaceInUpdates(b);
        updateList.Insert(at, b);
        b.UpdateEntry = UpdateEntry.Listed;

        // Enabled by an update of this frame: one placed after the running one still updates in
        // this frame, as it would have had it never left; the loop's place moves with the list.
        if (runningUpdates && at <= updateCursor)
        {
            updateCursor++;
        }
    }

    /// <summary>A disabled behaviour leaves the list; while the updates run it stays, skipped, until they end.</summary>
    private void UnlistUpdate(Behaviour b)
    {
        if (runningUpdates)
        {
            leftWhileRunning = true;
            return;
        }

        // The order is total (creation breaks ties), so the entry is where a newcomer would go, less one.
        var at = PlaceInUpdates(b) - 1;
        if (at < 0 || !ReferenceEquals(updateList[at], b))
        {
            at = updateList.IndexOf(b);
        }

        updateList.RemoveAt(at);
        b.UpdateEntry = UpdateEntry.None;
    }

    /// <summary>How many behaviours the update list holds (the enabled ones with an update, between frames).</summary>
    internal int UpdatesListed => updateList.Count;

    private void RunUpdates()
    {
        DropDestroyed();
        AddNewUpdates();

        runningUpdates = true;
        try
        {
            // The list grows while it runs only by behaviours enabled meanwhile (see ListUpdate).
            for (updateCursor = 0; updateCursor < updateList.Count; updateCursor++)
            {
                var b = updateList[updateCursor];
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
            if (leftWhileRunning)
            {
                leftWhileRunning = false;
                updateList.RemoveAll(LeftUpdates);
            }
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
        leftWhileRunning = false;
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
