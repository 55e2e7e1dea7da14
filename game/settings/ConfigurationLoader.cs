using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.Settings;

/// <summary>Reads and checks the balance configuration from the packaged resources.</summary>
public static class ConfigurationLoader
{
    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>Where the configuration lies under the packaged Resources folder.</summary>
    public const string ResourcePath = "Settings/Configuration.json";

    /// <summary>
    /// The configuration of this process, read and checked on first use. Throws
    /// <see cref="ConfigurationException"/> when the file is missing or broken; the next use tries again.
    /// </summary>
    public static Configuration Shared
    {
        get
        {
            lock (S.gate)
            {
                return S.shared ??= Load();
            }
        }
    }

    /// <summary>Reads <see cref="ResourcePath"/> from the packaged resources and checks it.</summary>
    public static Configuration Load()
    {
        var text = Resources.ReadText(ResourcePath)
            ?? throw new ConfigurationException(ResourcePath, "(file)", "was not found among the packaged resources");
        return Parse(text, ResourcePath);
    }

    /// <summary>Reads a configuration document and checks every invariant the formulas rely on.</summary>
    /// <param name="source">Named in the error message.</param>
    public static Configuration Parse(string json, string source = ResourcePath)
    {
        ArgumentNullException.ThrowIfNull(json);
        var configuration = ConfigurationJson.Read(json, source);
        ConfigurationValidator.Validate(configuration, source);
        return configuration;
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly object gate = new();

        public Configuration? shared;
    }
}
