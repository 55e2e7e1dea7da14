using System.Globalization;
using net.Tallowfen.Analytics.Constants;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Utils.Behaviours;

namespace net.Tallowfen.Copperpan.Analytics;

/// <summary>
/// The game's reports with the game's fixed arguments (the tutorial's id, who caused the event),
/// so a screen reports with one call. Every operation goes through <see cref="AnalyticsManager"/>.
/// </summary>
public sealed class Tracking : SingletonBehaviour<Tracking>
{
    /// <summary>The id the tutorial's events carry.</summary>
    public const string TutorialId = "CopperpanTutorial";

    public void Tutorial_Start() => AnalyticsManager.Instance.LogTutorialStart(TutorialId, EventOrigin.Game);

    public void Tutorial_FinishStep(int step) =>
        AnalyticsManager.Instance.LogTutorialStepCompleted(TutorialId, step.ToString(CultureInfo.InvariantCulture), EventOrigin.Game);

    public void Tutorial_Done() => AnalyticsManager.Instance.LogTutorialCompleted(TutorialId, EventOrigin.Game);

    /// <summary>A window (<paramref name="position"/>) opened, closed, refreshed or used; <paramref name="interaction"/> names the use.</summary>
    public void UI_Interaction(UIEvent eventType, string position, string? interaction = null) =>
        AnalyticsManager.Instance.LogUIEvent(eventType, position, interaction, EventOrigin.User);

    /// <summary>"app_rate" with the action in lower case as rating_value.</summary>
    public void Rate_Action(string action)
    {
        var parameters = new Dictionary<string, string?>
        {
            [AnalyticsParameters.RATING_VALUE] = action.ToLower(CultureInfo.InvariantCulture),
        };
        AnalyticsManager.Instance.LogCustom(AnalyticsEvents.RATE, EventOrigin.User, parameters);
    }

    /// <summary>Something bought with the game's own currency (its name is required, e.g. "diamonds").</summary>
    public void PurchaseWithCredits(float price, string currencyName, string itemId, string itemName) =>
        AnalyticsManager.Instance.LogPurchaseEvent(
            PurchaseEvent.PurchaseWithCredits,
            price,
            currencyName: currencyName,
            itemID: itemId,
            itemName: itemName,
            origin: EventOrigin.User);
}
