using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The manager-skill effects of one production location. The location's workers read the factors
/// while they work; a manager's skill writes one of them while it boosts; the upgrade panels pass
/// <see cref="upgradeCostReduced"/> to the price formulas.
/// </summary>
public sealed class BoostController : Behaviour
{
    /// <summary>Percent taken off the location's upgrade prices; 0 = none.</summary>
    public int upgradeCostReduced;
    public float walkingSpeedBoost = 1f;
    public float cookingSpeedBoost = 1f;
    public float loadingSpeedBoost = 1f;
    public float loadExpansionBoost = 1f;
    public float movementSpeedBoost = 1f;

    /// <summary>Back to neutral: every factor 1 and no price reduction.</summary>
    public void Reset()
    {
        walkingSpeedBoost = 1f;
        cookingSpeedBoost = 1f;
        loadingSpeedBoost = 1f;
        loadExpansionBoost = 1f;
        movementSpeedBoost = 1f;
        upgradeCostReduced = 0;
    }
}
