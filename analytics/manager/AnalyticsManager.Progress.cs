/*
 * Reports progress through the game: tutorials, game starts, level results, high scores and
 * achievements. Each operation builds a fresh map, merges the caller's extras last and hands the
 * result to Send, which passes it to the providers before returning; the two level results share
 * SendLevelEvent for this. No progress is remembered here, so the order of calls is not checked
 * and a repeated call sends the event again.
 */
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Utils;

namespace net.Tallowfen.Analytics.Manager;

public partial class AnalyticsManager
{
    public void LogTutorialStart(string? tutorialID = null, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = NewMap(origin);
        // A null or empty id leaves the parameter out, and the event is still sent.
        AddIfValueNotNull(parameters, AnalyticsParameters.TUTORIAL_ID, tutorialID);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.TUTORIAL_STARTED, parameters);
    }

    /// <summary>"tutorial_update" with the completed step as "value".</summary>
    public void LogTutorialStepCompleted(string? tutorialID = null, string? step = null, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = NewMap(origin);
        AddIfValueNotNull(parameters, AnalyticsParameters.TUTORIAL_ID, tutorialID);
        AddIfValueNotNull(parameters, AnalyticsParameters.VALUE, step);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.TUTORIAL_UPDATE, parameters);
    }

    /// <summary>
    /// Builds the same map as LogTutorialStart, so only the event name tells the two apart; pass
    /// the same id to both to let them be matched.
    /// </summary>
    public void LogTutorialCompleted(string? tutorialID = null, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = NewMap(origin);
        AddIfValueNotNull(parameters, AnalyticsParameters.TUTORIAL_ID, tutorialID);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.TUTORIAL_COMPLETED, parameters);
    }

    public void LogGameStart(string? loadedLevel = null, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = NewMap(origin);
        // The level is optional here and is dropped when null or empty, while a level result
        // carries its level key in every case.
        AddIfValueNotNull(parameters, AnalyticsParameters.LEVEL, loadedLevel);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.GAME_STARTED, parameters);
    }

    public void LogLevelCompleted(string? levelID, float? score = null, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null) =>
        SendLevelEvent(AnalyticsEvents.LEVEL_COMPLETED, levelID, score, origin, additionalParameters);

    public void LogLevelFailed(string? levelID, float? score = null, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null) =>
        SendLevelEvent(AnalyticsEvents.LEVEL_FAILED, levelID, score, origin, additionalParameters);

    /// <summary>
    /// The score is required, so it is in the map from the start and an extra cannot replace it.
    /// Its text keeps 7 significant digits: 1234567.75f goes out as "1234568.00".
    /// </summary>
    public void LogNewHighscore(float score, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.SCORE] = AnalyticsConversion.GetStringForFloat(score),
            [AnalyticsParameters.EVENT_ORIGIN] = origin.ToAnalytics(),
        };
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.HIGHSCORE_ACHIEVED, parameters);
    }

    public void LogAchievementUnlock(string? achievementID, float? score = null, EventOrigin origin = EventOrigin.Game, Dictionary<string, string?>? additionalParameters = null)
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.ACHIEVEMENT_ID] = achievementID,
            [AnalyticsParameters.EVENT_ORIGIN] = origin.ToAnalytics(),
        };
        // A score of zero is sent as "0.00"; only null leaves it out.
        AddIfValueNotNull(parameters, AnalyticsParameters.SCORE, score);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(AnalyticsEvents.ACHIEVEMENT_UNLOCKED, parameters);
    }

    /// <summary>level first, then event_origin, then score where given.</summary>
    private void SendLevelEvent(string eventName, string? levelID, float? score, EventOrigin origin, Dictionary<string, string?>? additionalParameters)
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.LEVEL] = levelID,
            [AnalyticsParameters.EVENT_ORIGIN] = origin.ToAnalytics(),
        };
        // Must come before the extras: a score given here then wins over one in the extras. When
        // it is null the key is still free, so a score among the extras is sent instead.
        AddIfValueNotNull(parameters, AnalyticsParameters.SCORE, score);
        AddAdditionalParameters(parameters, additionalParameters);
        Send(eventName, parameters);
    }
}
