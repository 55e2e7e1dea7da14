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

    private void RunUpdates()
    {
        if (updateListDirty)
        {
            updateList.Clear();
            foreach (var b in behaviours)
            {
                if (b.HasUpdate)
                {
                    updateList.Add(b);
                }
            }

            updateList.Sort(byOrder);
            updateListDirty = false;
        }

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
        startQueue.Clear();
        startRunning.Clear();
        pendingAwake.Clear();
        destroyQueue.Clear();
        persistentScene = null;
        buildingScene = null;
        deferDepth = 0;
        updateListDirty = false;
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
