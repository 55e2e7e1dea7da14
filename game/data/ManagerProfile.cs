using net.Tallowfen.Copperpan.Enums;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>A manager the player owns, assigned to a location or waiting in the list.</summary>
public sealed class ManagerProfile
{
    public bool assign;

    /// <summary>The price paid when hiring; the sale value derives from it.</summary>
    public double price;

    /// <summary>Floor number of the slot when <see cref="location"/> is <see cref="Location.Kitchen"/>.</summary>
    public int kitchenFloor;

    /// <summary>Seconds left of the current <see cref="ManagerState.Boosting"/> or <see cref="ManagerState.Cooldown"/> state.</summary>
    public int remainingTime;

    /// <summary>
    /// Local-time text of when the current state began. Null until the skill is first used
    /// (written to the save as an empty string).
    /// </summary>
    public string? lastActive;

    public Location location;
    public ManagerSkill skill;
    public ManagerState state;
    public Experience experience;

    public enum ManagerSkill
    {
        UpgradeCost = 0,
        WalkingSpeed = 1,
        CookingSpeed = 2,
        LoadingSpeed = 3,
        MovementSpeed = 4,
        LoadExpansion = 5,
    }

    public enum ManagerState
    {
        Ready = 0,
        Boosting = 1,
        Cooldown = 2,
    }
}
