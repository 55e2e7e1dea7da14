/*
 * Reports what happens to ads, in three kinds: ordinary events, failed loads or shows, and
 * exceptions raised in ad callbacks. The first two reject each other's event types by throwing,
 * which keeps failures from being sent without an error code. All three start from `NewAdMap`, add
 * their own details and then the caller's extras, and end in `Send`. When a report is made through
 * `AdAnalytics.Send`, such a throw is logged on the main thread and doesn't reach the code that
 * queued it.
 */
using System.Globalization;
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Utils;

namespace net.Tallowfen.Analytics.Manager;

public partial class AnalyticsManager
{
    /// <summary>
    /// An ad event other than a failure: event_origin "advertisement", ad_id, ad_type, then width
    /// ("{width}x{height}"), mediation_adapter, position and user_score where given.
    /// </summary>
    public void LogAdEvent(
        AdEventType eventType,
        string? adID,
        string? adType,
        (int Width, int Height)? size = null,
        string? mediationAdapter = null,
        float? userScore = null,
        string? bannerType = null,
        Dictionary<string, string?>? additionalParameters = null)
    {
        // Checked before the map is built, so a wrong call sends nothing.
        if (eventType is AdEventType.LoadFailed or AdEventType.ShowFailed)
        {
            throw new InvalidOperationException("Incorrect call to LogAdEvent. Use the methods for logging Errors instead");
        }

        var parameters = NewAdMap(adID, adType);
        if (size is { } s)
        {
            // A size of (320, 50) is sent as "320x50"; without a size the key is left out
            // altogether.
            parameters.Add(AnalyticsParameters.AD_SIZE, string.Format(CultureInfo.InvariantCulture, "{0}x{1}", s.Width, s.Height));
        }

        AddIfValueNotNull(parameters, AnalyticsParameters.AD_MEDIATION_ADAPTER, mediationAdapter);
        AddIfValueNotNull(parameters, AnalyticsParameters.AD_BANNER_TYPE, bannerType);
        AddIfValueNotNull(parameters, AnalyticsParameters.AD_USER_SCORE, userScore);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(eventType.ToAnalytics(), parameters);
    }

    /// <summary>A failed load or show, with the SDK's error code and message.</summary>
    public void LogAdError(
        AdEventType eventType,
        string? adID,
        string? adType,
        string? errorCode,
        string? message = null,
        string? mediationAdapter = null,
        string? bannerType = null,
        Dictionary<string, string?>? additionalParameters = null)
    {
        // The exact complement of the check in `LogAdEvent`: every event type is accepted by one
        // of the two methods and refused by the other. A new failure type has to be added to both
        // conditions.
        if (eventType is not (AdEventType.LoadFailed or AdEventType.ShowFailed))
        {
            throw new InvalidOperationException("Incorrect call to LogAdError. Use LogAdException if the error originates in a callback");
        }

        var parameters = NewAdMap(adID, adType);
        // Added directly, so the key is present even when the code is null, unlike the optional
        // values below.
        parameters.Add(AnalyticsParameters.CODE, errorCode);
        AddIfValueNotNull(parameters, AnalyticsParameters.VALUE, message);
        AddIfValueNotNull(parameters, AnalyticsParameters.AD_MEDIATION_ADAPTER, mediationAdapter);
        AddIfValueNotNull(parameters, AnalyticsParameters.AD_BANNER_TYPE, bannerType);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(eventType.ToAnalytics(), parameters);
    }

    /// <summary>An exception raised while handling an ad callback; the event is the ad event's name plus "_app_exception".</summary>
    public void LogAdException(
        AdEventType eventType,
        string? adID,
        string? adType,
        Exception e,
        string? mediationAdapter = null,
        string? bannerType = null,
        Dictionary<string, string?>? additionalParameters = null)
    {
        // Checked first because the exception's type, message, source and result code are all read
        // below.
        ArgumentNullException.ThrowIfNull(e);
        var parameters = NewAdMap(adID, adType);
        parameters.Add(AnalyticsParameters.EVENT_TYPE, e.GetType().FullName);
        parameters.Add(AnalyticsParameters.VALUE, e.Message);
        parameters.Add(AnalyticsParameters.EVENT_SOURCE, e.Source);
        // `HResult` is a signed integer and negative for the usual .NET exceptions; hexadecimal
        // gives the form in which such codes are normally looked up, such as 80131509 for an
        // `InvalidOperationException`.
        parameters.Add(AnalyticsParameters.CODE, AnalyticsConversion.GetHexStringForInt(e.HResult, 8));
        AddIfValueNotNull(parameters, AnalyticsParameters.AD_MEDIATION_ADAPTER, mediationAdapter);
        AddIfValueNotNull(parameters, AnalyticsParameters.AD_BANNER_TYPE, bannerType);
        AddAdditionalParameters(parameters, additionalParameters);
        // Takes any event type, failures included, since a callback can throw whatever it was
        // handling. The prefix keeps exceptions from different ad events apart.
        Send(eventType.ToAnalytics() + "_" + AnalyticsEvents.APP_EXCEPTION, parameters);
    }

    /// <summary>
    /// Id and type are stored even when null, so both keys are in every ad report. `Add` throws on
    /// a key that already exists, so callers must not add these two again.
    /// </summary>
    private static Dictionary<string, string?> NewAdMap(string? adID, string? adType)
    {
        var parameters = NewMap(EventOrigin.Advertisement);
        parameters.Add(AnalyticsParameters.AD_ID, adID);
        parameters.Add(AnalyticsParameters.AD_TYPE, adType);
        return parameters;
    }
}
