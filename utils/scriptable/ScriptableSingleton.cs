using System.Reflection;
using System.Text.Json.Serialization.Metadata;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Utils.Scriptable;

/// <summary>
/// Base of a settings asset loaded on first use from the folder of the packaged resources that its
/// <see cref="FilePathAttribute"/> names. An asset that cannot be loaded fails the access with a
/// <see cref="MissingInstanceException"/> saying which and why; the next access tries again.
/// </summary>
public abstract class ScriptableSingleton<T> : Asset
    where T : ScriptableSingleton<T>
{
    private static readonly InstancePolicy<T> Policy = new(
        LoadOrCreate,
        static () => $"The {typeof(T).Name} settings asset could not be loaded: the resources folder \"{Folder()}\" in {Resources.Root} holds no readable asset of that type (the log names any file that could not be read). The next use tries again.");

    private static InstanceSlot<T> Slot => EngineInstance.Current.Local<InstanceSlot<T>>();

    /// <summary>True once the asset is loaded; never loads.</summary>
    public static bool Exists => Slot.Exists;

    /// <summary>The loaded asset, loaded on first use; throws <see cref="MissingInstanceException"/> when none can be loaded.</summary>
    public static T Instance
    {
        get => Slot.Get(Policy);
        protected set => Slot.Set(value);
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

        var folder = Folder(path, name);
        var assets = Resources.LoadAll(folder, JsonType());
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

        Slot.Set(assets[0]);
        return assets[0];
    }

    private static string Folder() => Folder(GetResourcePath(), typeof(T).Name);

    private static string Folder(string path, string name)
    {
        var slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(T), path, "The path of ScriptableSingleton<" + name + "> names no folder.");
        }

        return path[..slash];
    }

    /// <summary>The generated reader that <see cref="AssetJsonAttribute"/> names; null reads by reflection.</summary>
    private static JsonTypeInfo<T>? JsonType()
    {
        var context = typeof(T).GetCustomAttribute<AssetJsonAttribute>()?.Context;
        if (context is null)
        {
            return null;
        }

        var resolver = context.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as IJsonTypeInfoResolver
            ?? throw new InvalidOperationException(context.Name + " has no Default context for ScriptableSingleton<" + typeof(T).Name + ">");
        return Json.AssetType<T>(resolver);
    }

    private static FilePathAttribute? Descriptor() => typeof(T).GetCustomAttribute<FilePathAttribute>(inherit: true);
}
