using net.Tallowfen.Analytics.Attribution;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Analytics.Providers;
using net.Tallowfen.Analytics.Social;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The analytics manager's scene object with its two providers, part of the start of the app.</summary>
public static class AnalyticsObjects
{
    public const string ObjectName = "AnalyticsManager";

    /// <summary>
    /// Builds the object. Both providers send every event as the game reports it and, where the
    /// service has a name of its own for it, once more under that name, so the start-up and pause
    /// events (which no service renames) reach both services.
    /// </summary>
    public static SceneObject Create()
    {
        // The manager looks for its providers when it is created: defer its creation until they are all there.
        using (Engine.BeginBuild())
        {
            var obj = new SceneObject(ObjectName);
            obj.AddComponent<AnalyticsManager>();
            var social = obj.AddComponent<FacebookAnalyticsProvider>();
            social.LoggingType = AnalyticsProvider.ProviderLogType.Duplication;
            var attribution = obj.AddComponent<AppsFlyerAnalyticsProvider>();
            attribution.LoggingType = AnalyticsProvider.ProviderLogType.Duplication;
            return obj;
        }
    }
}
