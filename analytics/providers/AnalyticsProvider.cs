using System.ComponentModel;
using net.Tallowfen.Platform;
using net.Tallowfen.Utils.Extensions;

namespace net.Tallowfen.Analytics.Providers;

/// <summary>
/// A service that receives every analytics event. It sits on the analytics manager's scene object
/// (or below it), translates the vocabulary into its service's names as <see cref="LoggingType"/>
/// says and forwards the event to the service's SDK. Providers never change the maps they are given:
/// the manager hands the same map to each of them in turn.
/// </summary>
public abstract class AnalyticsProvider : Behaviour
{
    /// <summary>Which form of an event a provider sends.</summary>
    public enum ProviderLogType
    {
        [Description("Duplicate the Event. Send both the Original and the Converted version to the Provider")]
        Duplication = 0,

        [Description("Don't convert the EventName or ParameterNames. Send exactly as received by the Game to the Provider")]
        Original = 1,

        [Description("Convert EventName and ParameterNames to their respective predefined values for this provider. Send off only the Converted Event to the Provider")]
        Conversion = 2,
    }

    /// <summary>Set per provider in the scene data.</summary>
    public ProviderLogType LoggingType { get; set; }

    /// <summary>Starts the provider's SDK; called once, when the analytics manager is first enabled.</summary>
    public abstract void InitializeProvider();

    public abstract void LogEvent(string eventName, Dictionary<string, string?>? parameters = null);

    public abstract void LogPurchase(float price, string? currency = null, Dictionary<string, string?>? parameters = null);

    public abstract void LogSubscription(float price, string? currency = null, Dictionary<string, string?>? parameters = null);

    /// <summary>
    /// Moves each entry of a map to the name <paramref name="convert"/> gives its key, in the
    /// map's order; an entry whose new name is already taken stays under the system's name.
    /// </summary>
    protected static void TranslateKeys<TValue>(Dictionary<string, TValue>? parameters, Func<string, string> convert)
    {
        if (parameters is null)
        {
            return;
        }

        foreach (var key in parameters.Keys.ToArray())
        {
            var translated = convert(key);
            if (translated != key)
            {
                parameters.ReplaceKey(key, translated);
            }
        }
    }
}
