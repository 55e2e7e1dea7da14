namespace net.Tallowfen.Platform;

/// <summary>Finding scenes, objects and components.</summary>
public sealed partial class EngineInstance
{
    /// <summary>The scene new root objects go to: the most recently loaded one.</summary>
    public Scene? ActiveScene
    {
        get
        {
            for (var i = loadedScenes.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(loadedScenes[i], persistentScene))
                {
                    return loadedScenes[i];
                }
            }

            return null;
        }
    }

    /// <summary>The scene new objects go to when they have no parent.</summary>
    internal Scene DefaultSceneForNewObjects()
    {
        if (buildingScene is not null)
        {
            return buildingScene;
        }

        var active = ActiveScene;
        if (active is not null)
        {
            return active;
        }

        var scene = new Scene("Untitled") { IsLoaded = true };
        loadedScenes.Add(scene);
        return scene;
    }

    /// <summary>The first component of a type in the loaded scenes, depth first in scene and child order.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in loadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of a type in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>Adds every component of a type in the loaded scenes to <paramref name="results"/>, in scene order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var scene in loadedScenes)
        {
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    internal SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? string.Empty : path[(slash + 1)..];
        for (var s = loadedScenes.Count - 1; s >= 0; s--)
        {
            foreach (var root in loadedScenes[s].RootObjects)
            {
                if (root.Name != rootName)
                {
                    continue;
                }

                var t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                if (t is not null)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }
}
