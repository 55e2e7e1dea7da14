using System.Globalization;
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Providers;
using net.Tallowfen.Analytics.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Utils.Behaviours;
using net.Tallowfen.Utils.Tools;

namespace net.Tallowfen.Analytics.Manager;

/// <summary>
/// The one entry point for analytics. Each reporting operation turns its arguments into an event
/// name and a map of string parameters from the vocabulary (<see cref="AnalyticsEvents"/>,
/// <see cref="AnalyticsParameters"/>) and hands both to every provider found on this object and
/// below it, in hierarchy order. It also reports the start of the app, pauses and returns, and
/// quit, as <see cref="AnalyticsSettings"/> switches them. Main thread only.
/// </summary>
/// <remarks>
/// Runs before every other component so that the start-up event precedes whatever the game reports
/// while it starts.
/// </remarks>
[ExecutionOrder(int.MinValue)]
public partial class AnalyticsManager : SingletonBehaviour<AnalyticsManager>
{
    private const string Tag = "[AnalyticsManager] ";

    private readonly List<AnalyticsProvider> providers = [];
    private bool firstPause = true;
    private bool providersInitialized;

    /// <summary>The providers that receive every event, in the order found.</summary>
    public IReadOnlyList<AnalyticsProvider> Providers => providers;

    /// <summary>
    /// A duplicate refused by the singleton base still receives its own creation, enable, pause
    /// and quit calls until it is destroyed at the end of the frame; it must not initialise the
    /// providers again nor report a second start-up.
    /// </summary>
    private bool IsRegisteredInstance => Exists && Instance == this;

    private static AnalyticsSettings Settings => AnalyticsSettings.Instance;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
        {
            return;
        }

        providers.Clear();
        var found = new List<AnalyticsProvider>();
        SceneObject.GetComponentsInChildren(found);
        foreach (var provider in found)
        {
            if (provider.Enabled)
            {
                providers.Add(provider);
            }
        }

        if (providers.Count == 0)
        {
            Log.Error($"{Tag}No Providers have been set up for Analytics. Please add an {nameof(AnalyticsProvider)} to {SceneObject.Name}", this);
            SceneObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (providersInitialized || !IsRegisteredInstance)
        {
            return;
        }

        providersInitialized = true;
        foreach (var provider in providers)
        {
            provider.InitializeProvider();
        }

        if (Settings.LogStartup)
        {
            LogStartup();
        }
    }

    /// <summary>The first notification of the process is swallowed, whichever way it goes.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!IsRegisteredInstance)
        {
            return;
        }

        if (firstPause)
        {
            firstPause = false;
            return;
        }

        if (Settings.LogPausing)
        {
            LogPause(pauseStatus);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (IsRegisteredInstance && Settings.LogShutdown)
        {
            LogShutdown();
        }
    }

    /// <summary>"app_boot" with the number of this launch.</summary>
    protected void LogStartup()
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.EVENT_ORIGIN] = EventOrigin.Game.ToAnalytics(),
            [AnalyticsParameters.VALUE] = BootCounter.Value.ToString(CultureInfo.InvariantCulture),
        };
        Send(AnalyticsEvents.APP_START, parameters);
    }

    /// <summary>"app_pause" with "1" when the app goes to the background, "0" when it returns.</summary>
    protected void LogPause(bool pause)
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.EVENT_ORIGIN] = EventOrigin.Game.ToAnalytics(),
            [AnalyticsParameters.VALUE] = AnalyticsConversion.GetStringForBoolean(pause),
        };
        Send(AnalyticsEvents.APP_PAUSE, parameters);
    }

    /// <summary>"app_shutdown" with the real seconds since the app started.</summary>
    protected void LogShutdown()
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.EVENT_ORIGIN] = EventOrigin.Game.ToAnalytics(),
            [AnalyticsParameters.VALUE] = AnalyticsConversion.GetStringForFloat(Time.RealtimeSinceStartup),
        };
        Send(AnalyticsEvents.APP_SHUTDOWN, parameters);
    }

    /// <summary>
    /// Hands the event to every provider in order, the same map to each. A provider that fails
    /// stops the event: the failure reaches the caller and the later providers do not see it.
    /// </summary>
    private void Send(string eventName, Dictionary<string, string?> parameters)
    {
        for (var i = 0; i < providers.Count; i++)
        {
            providers[i].LogEvent(eventName, parameters);
        }
    }

    private static Dictionary<string, string?> NewMap(EventOrigin origin) => new()
    {
        [AnalyticsParameters.EVENT_ORIGIN] = origin.ToAnalytics(),
    };

    /// <summary>Adds the text when it is neither null nor empty.</summary>
    private static void AddIfValueNotNull(Dictionary<string, string?> parameters, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            parameters.Add(key, value);
        }
    }

    /// <summary>Adds the float with two decimals when it is present.</summary>
    private static void AddIfValueNotNull(Dictionary<string, string?> parameters, string key, float? value)
    {
        if (value is { } v)
        {
            parameters.Add(key, AnalyticsConversion.GetStringForFloat(v));
        }
    }

    /// <summary>Adds the integer in plain decimal when it is present.</summary>
    private static void AddIfValueNotNull(Dictionary<string, string?> parameters, string key, int? value)
    {
        if (value is { } v)
        {
            parameters.Add(key, v.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Adds "1" or "0" when the flag is present.</summary>
    private static void AddIfValueNotNull(Dictionary<string, string?> parameters, string key, bool? value)
    {
        if (value is { } v)
        {
            parameters.Add(key, AnalyticsConversion.GetStringForBoolean(v));
        }
    }

    /// <summary>Merges the caller's extra parameters; on a name both hold, the built-in value wins.</summary>
    private static void AddAdditionalParameters(Dictionary<string, string?> parameters, Dictionary<string, string?>? additional)
    {
        if (additional is null)
        {
            return;
        }

        foreach (var (key, value) in additional)
        {
            if (parameters.ContainsKey(key))
            {
                Log.Error("Parameter collision. Key exists in both original and Developer=added Parameters: " + key);
                continue;
            }

            parameters.Add(key, value);
        }
    }

    /// <summary>"[a,b]" for a list of values; null for none.</summary>
    private static string? MakeList(IReadOnlyList<string>? values, string separator = ",")
    {
        if (values is null || values.Count == 0)
        {
            return null;
        }

        return "[" + string.Join(separator, values) + "]";
    }

    /// <summary>"[a:1.00,b:2.50]" for items with prices, "[a,b]" without; null for no items.</summary>
    private static string? GetProductsString(IReadOnlyList<string>? items, IReadOnlyList<float>? prices, string separator = ",")
    {
        if (items is null || items.Count == 0)
        {
            return null;
        }

        if (prices is null)
        {
            return MakeList(items, separator);
        }

        if (items.Count != prices.Count)
        {
            throw new ArgumentException("Array Lengths must match");
        }

        var entries = new string[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            entries[i] = $"{items[i]}:{AnalyticsConversion.GetStringForFloat(prices[i])}";
        }

        return "[" + string.Join(separator, entries) + "]";
    }
}
