/*
 * Renames event parameter keys to the SDK's "fb_" names and leaves the values alone.
 * FacebookAnalyticsProvider hands Convert to TranslateKeys, for events that have a translated name
 * and for purchases, and works on its own copy of the caller's map. Unlike an event name, a key
 * without an entry does not stop the sending.
 */
using net.Tallowfen.Analytics.Constants;

namespace net.Tallowfen.Analytics.Social;

/// <summary>The social network's standard app-event parameter names, and the translation from the analytics vocabulary.</summary>
public static class FacebookParameters
{
    public const string DESCRIPTION = "fb_description";
    public const string SEARCH_TERM = "fb_search_string";
    public const string SUCCESS = "fb_success";
    public const string CONTENT_ID = "fb_content_id";
    public const string CONTENT_TYPE = "fb_content_type";
    public const string QUANTITY = "fb_num_items";
    /// <summary>
    /// Translates a currency key that the caller supplied. For a purchase the provider passes the
    /// currency to the SDK as an argument and adds a currency key only to the untranslated app
    /// event.
    /// </summary>
    public const string CURRENCY_CODE = "fb_currency";
    public const string PAYMENT_INFO_AVAILABLE = "fb_payment_info_available";
    public const string REGISTRATION_METHOD = "fb_registration_method";
    public const string MAX_RATING = "fb_max_rating_value";
    public const string LEVEL = "fb_level";

    /// <summary>
    /// The target names all differ, so two translated keys cannot meet under one name in the same
    /// map; keep that when adding an entry.
    /// </summary>
    private static readonly Dictionary<string, string> fromAnalytics = new(StringComparer.Ordinal)
    {
        [AnalyticsParameters.DESCRIPTION] = DESCRIPTION,
        [AnalyticsParameters.SEARCH_TERM] = SEARCH_TERM,
        [AnalyticsParameters.SUCCESS] = SUCCESS,
        [AnalyticsParameters.CONTENT_ID] = CONTENT_ID,
        [AnalyticsParameters.CONTENT_TYPE] = CONTENT_TYPE,
        [AnalyticsParameters.QUANTITY] = QUANTITY,
        [AnalyticsParameters.CURRENCY_CODE] = CURRENCY_CODE,
        [AnalyticsParameters.PAYMENT_INFO_AVAILABLE] = PAYMENT_INFO_AVAILABLE,
        [AnalyticsParameters.REGISTRATION_METHOD] = REGISTRATION_METHOD,
        [AnalyticsParameters.RATING_MAX] = MAX_RATING,
        [AnalyticsParameters.LEVEL] = LEVEL,
    };

    /// <summary>The service's name for an analytics parameter; every other name (case-sensitive, whole names) stays as it is.</summary>
    public static string Convert(string analyticsParameter) =>
        fromAnalytics.TryGetValue(analyticsParameter, out var converted) ? converted : analyticsParameter;
}
