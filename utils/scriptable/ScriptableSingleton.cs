using System.Reflection;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Utils.Scriptable;

/// <summary>
/// Base of a settings asset loaded on first use from the folder of the packaged resources that its
/// <see cref="FilePathAttribute"/> names. A failed load is retried on the next access.
/// </summary>
public abstract class ScriptableSingleton<T> : Asset
    where T : ScriptableSingleton<T>
{
    private static Registration Registered => EngineInstance.Current.Local<Registration>();

    public static bool Exists => Registered.instance is not null;

    /// <summary>The loaded asset; null when none was found.</summary>
    public static T? Instance
    {
        get
        {
            Registered.instance ??= LoadOrCreate();
            return Registered.instance;
        }

        protected set => Registered.instance = value;
    }

    /// <summary>The editor path of <typeparamref name="T"/>'s descriptor; empty when it has none.</summary>
    public static string GetFilePath() => Descriptor()?.FilePath ?? string.Empty;

    /// <summary>The path under the packaged resources; empty when <typeparamref name="T"/> has no descriptor.</summary>
    public static string GetResourcePath()
    {
        var descriptor = Descriptor();
        if (descriptor is null)
        {
            return string.Empty;
        }

        if (descriptor.Location != FileLocation.ResourcesFolder)
        {
            throw new InvalidOperationException("Invalid Path. Object is not stored in a Resources-Folder");
        }

        return descriptor.RelativePath;
    }

    /// <summary>
    /// Loads every asset of <typeparamref name="T"/> in the descriptor's folder and keeps the first;
    /// the file name in the path does not pick one. Creates nothing: null when none is found.
    /// </summary>
    public static T? LoadOrCreate()
    {
        var name = typeof(T).Name;
        var path = GetResourcePath();
        if (path.Length == 0)
        {
            throw new InvalidOperationException("No FilePath has been set for ScriptableSingleton<" + name + ">");
        }

        var slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(T), path, "The path of ScriptableSingleton<" + name + "> names no folder.");
        }

        var folder = path[..slash];
        var assets = Resources.LoadAll<T>(folder);
        Log.Info($"Found {assets.Count} objects at path {folder}");
        if (assets.Count == 0)
        {
            Log.Error($"No asset of type {name} found for ScriptableSingleton<{name}>");
            return null;
        }

        foreach (var asset in assets)
        {
            Log.Info("Found Object " + asset.AssetName + " of type " + asset.GetType().Name + " whilst looking for " + name);
        }

        if (assets.Count > 1)
        {
            Log.Warning($"Found {assets.Count} assets for ScriptableSingleton {name}");
        }

        Registered.instance = assets[0];
        return Registered.instance;
    }

    private static FilePathAttribute? Descriptor() => typeof(T).GetCustomAttribute<FilePathAttribute>(inherit: true);

    /// <summary>This engine's own state.</summary>
    private sealed class Registration
    {
        public T? instance;
    }
}
