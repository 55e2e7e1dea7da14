namespace net.Tallowfen.Platform;

/// <summary>Objects that survive scene loads.</summary>
public sealed partial class EngineInstance
{
    /// <summary>Marks an object to survive scene loads. A root moves to the persistent scene at once; a child moves there when its scene unloads.</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        obj.SurvivesSceneLoads = true;
        if (obj.Transform.Parent is null)
        {
            MoveToPersistent(obj);
        }
    }

    private Scene Persistent
    {
        get
        {
            if (persistentScene is null)
            {
                persistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
                loadedScenes.Insert(0, persistentScene);
            }

            return persistentScene;
        }
    }

    private void MoveToPersistent(SceneObject obj)
    {
        var target = Persistent;
        if (ReferenceEquals(obj.Scene, target))
        {
            return;
        }

        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null, worldPositionStays: true);
        }

        obj.Scene?.RemoveRoot(obj);
        target.AddRoot(obj);
    }

    private void CollectSurvivors(SceneObject o, List<SceneObject> into)
    {
        if (o.SurvivesSceneLoads)
        {
            into.Add(o);
            return;
        }

        foreach (var child in o.Transform.Children)
        {
            CollectSurvivors(child.SceneObject, into);
        }
    }
}
