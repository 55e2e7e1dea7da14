namespace net.Tallowfen.Platform.Storage;

/// <summary>The engine's preferences store: int, float and string values by key.</summary>
public interface IPrefsStore
{
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>The stored int, or <paramref name="fallback"/> when absent or of another kind.</summary>
    int GetInt(string key, int fallback = 0);

    float GetFloat(string key, float fallback = 0f);

    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Writes the store to persistent storage.</summary>
    void Save();

    /// <summary>Copies the entries now and writes them without making the caller wait for the disk.</summary>
    void SaveInBackground() => Save();

    /// <summary>Where the entries came from when the store was opened (a store kept in memory only: loaded).</summary>
    PrefsLoadOutcome LoadOutcome => PrefsLoadOutcome.Loaded;

    /// <summary>The names of damaged files the store moved aside when it was opened.</summary>
    IReadOnlyList<string> KeptAside => [];
}

/// <summary>One stored value: exactly one kind.</summary>
public readonly record struct PrefsValue(PrefsKind Kind, int Int, float Float, string? Text)
{
    public static PrefsValue Of(int v) => new(PrefsKind.Int, v, 0, null);

    public static PrefsValue Of(float v) => new(PrefsKind.Float, 0, v, null);

    public static PrefsValue Of(string v) => new(PrefsKind.String, 0, 0, v);
}

public enum PrefsKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>A store in memory, for tests and for when the file cannot be used.</summary>
public class MemoryPrefsStore : IPrefsStore
{
    private readonly object gate = new();

    protected Dictionary<string, PrefsValue> Values { get; } = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    protected object Gate => gate;

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return Values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            Values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            Values.Clear();
        }
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) ? (v.Kind == PrefsKind.Int ? v.Int : 0) : fallback;
        }
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) ? (v.Kind == PrefsKind.Float ? v.Float : 0f) : fallback;
        }
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) ? (v.Kind == PrefsKind.String ? v.Text ?? string.Empty : string.Empty) : fallback;
        }
    }

    public void SetInt(string key, int value) => Set(key, PrefsValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefsValue.Of(value));

    public void SetString(string key, string value) => Set(key, PrefsValue.Of(value ?? string.Empty));

    private void Set(string key, PrefsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Values[key] = value;
        }
    }

    public virtual void Save()
    {
        lock (gate)
        {
            SaveCount++;
        }
    }

    public virtual void SaveInBackground() => Save();

    /// <summary>Replaces every entry (an imported or restored save) and saves.</summary>
    public virtual void Replace(IReadOnlyDictionary<string, PrefsValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Fill(entries);
        Save();
    }

    /// <summary>Makes <paramref name="entries"/> the whole content of the store.</summary>
    protected void Fill(IReadOnlyDictionary<string, PrefsValue> entries)
    {
        lock (gate)
        {
            Values.Clear();
            foreach (var (key, value) in entries)
            {
                Values[key] = value;
            }
        }
    }

    /// <summary>A copy of every entry (for saving and for tests).</summary>
    public Dictionary<string, PrefsValue> Snapshot()
    {
        lock (gate)
        {
            return new Dictionary<string, PrefsValue>(Values, StringComparer.Ordinal);
        }
    }
}

/// <summary>The running engine's preferences store; hosts install a file store, tests a memory one.</summary>
public static class Prefs
{
    public static IPrefsStore Store
    {
        get => EngineInstance.Current.Local<State>().Store;
        set => EngineInstance.Current.Local<State>().Store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void Save() => Store.Save();

    public static void SaveInBackground() => Store.SaveInBackground();

    /// <summary>This engine's store.</summary>
    private sealed class State
    {
        public volatile IPrefsStore Store = new MemoryPrefsStore();
    }
}
