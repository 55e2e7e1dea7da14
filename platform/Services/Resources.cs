using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace net.Tallowfen.Platform.Services;

/// <summary>
/// The packaged resources: files under a "Resources" folder next to the executable. Settings
/// assets are JSON files ("Settings/AnalyticsSettings.asset.json") whose "$type" names the class
/// they fill and whose "name" is the asset's name; the other keys are its fields.
/// </summary>
public static class Resources
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>The resources folder; tests point it elsewhere.</summary>
    public static string Root
    {
        get => S.root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => S.root = value;
    }

    /// <summary>The text of a resource file, or null when there is none (or it cannot be read).</summary>
    public static string? ReadText(string relativePath)
    {
        var path = Resolve(relativePath);
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException e)
        {
            Log.Error($"Cannot read resource {relativePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> in a folder (not its subfolders), in file-name
    /// order. Files of other types are skipped; a broken file is logged and skipped. With
    /// <paramref name="reader"/> (<see cref="Json.AssetType{T}"/>) the files are read by its generated
    /// code under the same rules, else by reflection.
    /// </summary>
    public static List<T> LoadAll<T>(string folder, JsonTypeInfo<T>? reader = null)
        where T : class
    {
        var results = new List<T>();
        var dir = Resolve(folder);
        if (dir is null || !Directory.Exists(dir))
        {
            return results;
        }

        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                var text = File.ReadAllText(file);
                using var doc = JsonDocument.Parse(text, Json.Documents);
                if (!doc.RootElement.TryGetProperty("$type", out var type) || type.GetString() != typeof(T).Name)
                {
                    continue;
                }

                var asset = reader is null ? Json.Deserialize<T>(text) : JsonSerializer.Deserialize(text, reader);
                if (asset is null)
                {
                    continue;
                }

                if (asset is Asset named)
                {
                    named.AssetName = doc.RootElement.TryGetProperty("name", out var n) && n.GetString() is { } s
                        ? s
                        : Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(file));
                }

                results.Add(asset);
            }
            catch (Exception e) when (e is IOException or JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Error($"Cannot load resource {Path.GetFileName(file)}: {e.Message}");
            }
        }

        return results;
    }

    /// <summary>Joins a relative path to the root, refusing paths that would leave it.</summary>
    private static string? Resolve(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootFull = Path.GetFullPath(Root);
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
        {
            Log.Error($"Resource path leaves the resources folder: {relativePath}");
            return null;
        }

        return full;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public string? root;
    }
}

/// <summary>Base of the engine's serialized data assets (settings assets).</summary>
public abstract class Asset
{
    /// <summary>The asset's name (its "name" key, else its file name).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string AssetName { get; internal set; } = string.Empty;

    public override string ToString() => AssetName;
}
