using net.Tallowfen.Platform.Storage;

namespace net.Tallowfen.Utils.Storage;

/// <summary>
/// Typed access to the preferences store under the key prefix <see cref="Prefix"/>. Reading an
/// absent key stores and flushes the default, so the first value ever read becomes the stored one.
/// Main thread only.
/// </summary>
public static class TallowfenPrefs
{
    public const string Prefix = "TF_";

    public static bool HasKey(string key) => Prefs.HasKey(Prefix + key);

    /// <summary>Removes the key without flushing.</summary>
    public static void DeleteKey(string key) => Prefs.DeleteKey(Prefix + key);

    /// <summary>Clears the whole store, entries without the prefix (the saved game) included.</summary>
    public static void DeleteAll() => Prefs.DeleteAll();

    /// <summary>True only when the stored integer is exactly 1.</summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        if (HasKey(key))
        {
            return Prefs.GetInt(Prefix + key) == 1;
        }

        SetBool(key, defaultValue, true);
        return defaultValue;
    }

    public static int GetInt(string key, int defaultValue)
    {
        if (HasKey(key))
        {
            return Prefs.GetInt(Prefix + key);
        }

        SetInt(key, defaultValue, true);
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (HasKey(key))
        {
            return Prefs.GetFloat(Prefix + key);
        }

        SetFloat(key, defaultValue, true);
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        if (HasKey(key))
        {
            return Prefs.GetString(Prefix + key);
        }

        SetString(key, defaultValue, true);
        return defaultValue;
    }

    /// <summary>Stores 1 or 0; <paramref name="save"/> flushes the whole store at once.</summary>
    public static void SetBool(string key, bool value, bool save) => SetInt(key, value ? 1 : 0, save);

    public static void SetInt(string key, int value, bool save)
    {
        Prefs.SetInt(Prefix + key, value);
        SaveIf(save);
    }

    public static void SetFloat(string key, float value, bool save)
    {
        Prefs.SetFloat(Prefix + key, value);
        SaveIf(save);
    }

    public static void SetString(string key, string value, bool save)
    {
        Prefs.SetString(Prefix + key, value);
        SaveIf(save);
    }

    private static void SaveIf(bool save)
    {
        if (save)
        {
            Prefs.Save();
        }
    }
}
