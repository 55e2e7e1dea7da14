namespace net.Tallowfen.Utils.Extensions;

public static class DictionaryExtensions
{
    /// <summary>
    /// Moves the value of <paramref name="oldKey"/> to <paramref name="newKey"/>. False, with
    /// nothing changed, when <paramref name="newKey"/> is already present or <paramref name="oldKey"/> is absent.
    /// </summary>
    public static bool ReplaceKey<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey oldKey, TKey newKey)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (dictionary.ContainsKey(newKey) || !dictionary.TryGetValue(oldKey, out var value))
        {
            return false;
        }

        dictionary.Remove(oldKey);
        dictionary.Add(newKey, value);
        return true;
    }
}
