using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Utils;

namespace net.Tallowfen.Analytics.Manager;

public partial class AnalyticsManager
{
    /// <summary>Something happened to a window: content_id (the window), event_origin, then value (the action) where given.</summary>
    public void LogUIEvent(UIEvent eventType, string? windowID, string? actionID = null, EventOrigin origin = EventOrigin.User, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.CONTENT_ID] = windowID,
            [AnalyticsParameters.EVENT_ORIGIN] = origin.ToAnalytics(),
        };
        AddIfValueNotNull(parameters, AnalyticsParameters.VALUE, actionID);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(eventType.ToAnalytics(), parameters);
    }

    /// <summary>
    /// Any event, with the caller's own map (a new one when null). "event_origin" is set in that
    /// map, replacing a value the caller put there; the map is sent as it then stands.
    /// </summary>
    public void LogCustom(string eventName, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? parameters = null)
    {
        parameters ??= [];
        parameters[AnalyticsParameters.EVENT_ORIGIN] = origin.ToAnalytics();
        Send(eventName, parameters);
    }

    public void LogError(string? message, EventOrigin origin = EventOrigin.Game, string? errorCode = null, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = NewMap(origin);
        parameters.Add(AnalyticsParameters.VALUE, message);
        AddIfValueNotNull(parameters, AnalyticsParameters.CODE, errorCode);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.APP_ERROR, parameters);
    }

    /// <summary>An exception: its full type name, message, source and result code (8 hex digits).</summary>
    public void LogException(Exception exception, EventOrigin origin = EventOrigin.Game)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var parameters = NewMap(origin);
        parameters.Add(AnalyticsParameters.EVENT_TYPE, exception.GetType().FullName);
        parameters.Add(AnalyticsParameters.DESCRIPTION, exception.Message);
        parameters.Add(AnalyticsParameters.EVENT_SOURCE, exception.Source);
        parameters.Add(AnalyticsParameters.CODE, AnalyticsConversion.GetHexStringForInt(exception.HResult, 8));
        Send(AnalyticsEvents.APP_EXCEPTION, parameters);
    }

    public void LogMessage(string? message, EventOrigin origin = EventOrigin.Game)
    {
        var parameters = NewMap(origin);
        parameters.Add(AnalyticsParameters.DESCRIPTION, message);
        Send(AnalyticsEvents.APP_MESSAGE, parameters);
    }
}
