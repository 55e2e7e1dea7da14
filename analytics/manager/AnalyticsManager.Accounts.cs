/*
 * Reports account events: registration, removal, login, logout and password reset. Each call first
 * checks that the account can be identified, then builds a parameter map from the origin and
 * identity, adds the caller's extra parameters and passes the map to `Send` under the event's
 * name. Registration runs these steps itself, and the others share `SendIdentityEvent`. A call
 * without any identity throws before anything is built or sent.
 */
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;

namespace net.Tallowfen.Analytics.Manager;

public partial class AnalyticsManager
{
    /// <summary>A new account. One of user id, name or e-mail is required.</summary>
    public void LogRegistration(
        EventOrigin origin = EventOrigin.User,
        string? userID = null,
        string? userName = null,
        string? userEmail = null,
        string? registrationProvider = null,
        Dictionary<string, string?>? additionalParameters = null)
    {
        // Registration doesn't go through `SendIdentityEvent` because it has a parameter of its
        // own, the registration method, to place between the identity and the caller's extras.
        RequireIdentity(userID, userName, userEmail, "Registration requires some form of Identifier");
        // Null for success, since only a login attempt carries that outcome.
        var parameters = NewIdentityMap(origin, null, userID, userName, userEmail);
        AddIfValueNotNull(parameters, AnalyticsParameters.REGISTRATION_METHOD, registrationProvider);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.USER_REGISTER, parameters);
    }

    public void LogAccountRemoval(
        EventOrigin origin = EventOrigin.User,
        string? userID = null,
        string? userName = null,
        string? userEmail = null,
        Dictionary<string, string?>? additionalParameters = null) =>
        SendIdentityEvent(AnalyticsEvents.USER_REMOVE, "Removal requires some form of Identifier", origin, null, userID, userName, userEmail, additionalParameters);

    /// <summary>
    /// Both outcomes go out under the same event name and are told apart by the success parameter
    /// alone. A failed attempt needs an identity too, or the call throws.
    /// </summary>
    public void LogLoginAttempt(
        bool success,
        EventOrigin origin = EventOrigin.User,
        string? userID = null,
        string? userName = null,
        string? userEmail = null,
        Dictionary<string, string?>? additionalParameters = null) =>
        SendIdentityEvent(AnalyticsEvents.USER_LOGIN, "Login requires some form of Identifier", origin, success, userID, userName, userEmail, additionalParameters);

    public void LogLogout(
        EventOrigin origin = EventOrigin.User,
        string? userID = null,
        string? userName = null,
        string? userEmail = null,
        Dictionary<string, string?>? additionalParameters = null) =>
        SendIdentityEvent(AnalyticsEvents.USER_LOGOUT, "Logout requires some form of Identifier", origin, null, userID, userName, userEmail, additionalParameters);

    public void LogPasswordReset(
        EventOrigin origin = EventOrigin.User,
        string? userID = null,
        string? userName = null,
        string? userEmail = null,
        Dictionary<string, string?>? additionalParameters = null) =>
        SendIdentityEvent(AnalyticsEvents.USER_PASSWORD_RESET, "PasswordReset requires some form of Identifier", origin, null, userID, userName, userEmail, additionalParameters);

    /// <summary>
    /// `success` is nullable so that one method serves all callers: null means the event has no
    /// outcome, whereas false is a real value and is reported. `missingIdentity` is only the
    /// exception text, which tells the caller which report was refused.
    /// </summary>
    private void SendIdentityEvent(
        string eventName,
        string missingIdentity,
        EventOrigin origin,
        bool? success,
        string? userID,
        string? userName,
        string? userEmail,
        Dictionary<string, string?>? additionalParameters)
    {
        RequireIdentity(userID, userName, userEmail, missingIdentity);
        var parameters = NewIdentityMap(origin, success, userID, userName, userEmail);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(eventName, parameters);
    }

    private static void RequireIdentity(string? userID, string? userName, string? userEmail, string message)
    {
        // One non-empty value is enough, and empty strings count as missing: ("", null, "a")
        // passes, while ("", null, "") throws.
        if (string.IsNullOrEmpty(userID) && string.IsNullOrEmpty(userName) && string.IsNullOrEmpty(userEmail))
        {
            // The exception names `userID` whichever values were tried, so the message is what
            // explains the rule.
            throw new ArgumentNullException(nameof(userID), message);
        }
    }

    /// <summary>event_origin, success (logins only), then user_id, user_name and user_email where given.</summary>
    private static Dictionary<string, string?> NewIdentityMap(EventOrigin origin, bool? success, string? userID, string? userName, string? userEmail)
    {
        var parameters = NewMap(origin);
        AddIfValueNotNull(parameters, AnalyticsParameters.SUCCESS, success);
        AddIfValueNotNull(parameters, AnalyticsParameters.USER_ID, userID);
        AddIfValueNotNull(parameters, AnalyticsParameters.USER_NAME, userName);
        AddIfValueNotNull(parameters, AnalyticsParameters.USER_EMAIL, userEmail);
        return parameters;
    }
}
