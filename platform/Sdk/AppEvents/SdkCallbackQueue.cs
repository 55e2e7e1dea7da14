namespace net.Tallowfen.Platform.Sdk;

/// <summary>
/// Callbacks a stand-in SDK owes the game, each due after a delay of game time. Like the vendor
/// SDKs it stands in for, the SDK keeps a small scene object of its own (surviving scene loads)
/// whose per-frame step delivers them on the main thread. Main thread only.
/// </summary>
internal sealed class SdkCallbackQueue(string objectName, string tag)
{
    private readonly List<(double Due, Action Callback)> pending = [];
    private readonly List<Action> running = [];
    private SdkCallbackRunner? runner;

    public int Count => pending.Count;

    /// <summary>
    /// False once the scene object that delivers the callbacks is gone (the engine quit or was
    /// reset for a new host): what was pending then can never arrive.
    /// </summary>
    public bool CanDeliver => runner != null;

    /// <summary>Queues a callback for the first frame at least <paramref name="delaySeconds"/> of game time from now.</summary>
    public void Post(double delaySeconds, Action callback)
    {
        if (runner == null)
        {
            // Callbacks owed to the objects of an engine that has since been reset must not reach the new one.
            pending.Clear();
            var obj = new SceneObject(objectName);
            runner = obj.AddComponent<SdkCallbackRunner>();
            runner.Queue = this;
            Engine.SurviveSceneLoads(obj);
        }

        pending.Add((Time.Elapsed + Math.Max(0, delaySeconds), callback));
    }

    /// <summary>Forgets every pending callback (the host starts anew).</summary>
    public void Clear()
    {
        pending.Clear();
        runner = null;
    }

    /// <summary>Delivers the callbacks that are due, in the order they were posted; one that fails does not stop the others.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = Time.Elapsed;
        running.Clear();
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now)
            {
                running.Add(pending[i].Callback);
                pending.RemoveAt(i);
                i--;
            }
        }

        foreach (var callback in running)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error($"{tag} A callback failed: {e}");
            }
        }

        running.Clear();
    }
}

/// <summary>The per-frame step of an <see cref="SdkCallbackQueue"/>.</summary>
internal sealed class SdkCallbackRunner : Behaviour
{
    internal SdkCallbackQueue? Queue { get; set; }

    protected override void Update() => Queue?.RunDue();
}
