namespace net.Tallowfen.Copperpan.Settings;

/// <summary>
/// The balance configuration cannot be used. The message names the file, the field and the rule,
/// and is meant to be shown as it stands.
/// </summary>
public sealed class ConfigurationException : Exception
{
    public ConfigurationException(string source, string field, string rule)
        : base($"The balance configuration {source} is invalid: {field} {rule}.")
    {
        Source = source;
        Field = field;
        Rule = rule;
    }

    /// <summary>The file the configuration came from.</summary>
    public new string Source { get; }

    /// <summary>Path of the offending field, for example "kitchen.bonus[2].level".</summary>
    public string Field { get; }

    public string Rule { get; }
}
