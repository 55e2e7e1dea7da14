namespace net.Tallowfen.Platform;

/// <summary>Copies of templates.</summary>
public sealed partial class EngineInstance
{
    /// <summary>Copies a template under a parent; the copy carries the template's name.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        EnsureMainThread();
        using (BeginBuild())
        {
            var obj = new SceneObject(template.Name, parent);
            template.Build(obj);
            CheckWiring("A copy of the template", template.Name, [obj]);
            return obj;
        }
    }

    /// <summary>Copies a template and returns the component of type <typeparamref name="T"/> on the copy's root.</summary>
    public T Instantiate<T>(Template template, Transform? parent = null)
        where T : class
    {
        var obj = Instantiate(template, parent);
        return obj.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template {template.Name} has no {typeof(T).Name} on its root.");
    }
}

/// <summary>Ends a deferred build when disposed.</summary>
public readonly struct BuildScope(EngineInstance engine) : IDisposable
{
    public void Dispose() => engine.EndBuild();
}

/// <summary>A named builder of scene objects: the code form of a prefab.</summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Fills the copy's root object (already named and parented) with its children and components.</summary>
    public void Build(SceneObject root) => build(root);
}
