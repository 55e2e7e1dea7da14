using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Utils;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>One restaurant building of the saved game.</summary>
public sealed class Restaurant
{
    /// <summary>Idle income per second, last computed.</summary>
    public double idleCash;

    /// <summary>Local-time text of the last save; the reference point of all offline time.</summary>
    public string dateTime;

    public BoostData boost = new();
    public BarrierData barrier;
    public ElevatorData elevator = new();
    public RestaurantData restaurant = new();

    /// <summary>The floors; index = floor number. A new game has none: the first is bought at the barrier.</summary>
    public List<KitchenData> kitchen = [];

    /// <summary>Every manager the player owns, assigned or not.</summary>
    public List<ManagerProfile> profile = [];

    public int kitchenRecruitment;
    public int elevatorRecruitment;
    public int restaurantRecruitment;

    public Restaurant(Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        dateTime = GameUtilities.DateTime.Stamp();
        barrier = new BarrierData(configuration.kitchen.barrierStep);
    }
}
