namespace net.Tallowfen.Copperpan.Data;

/// <summary>One kitchen floor of the saved game.</summary>
public sealed class KitchenData
{
    /// <summary>From 1.</summary>
    public int level;

    /// <summary>0-based floor number, equal to the floor's index in <see cref="Restaurant.kitchen"/>.</summary>
    public int floor;

    /// <summary>The pile at the floor's gathering point that the elevator collects.</summary>
    public double cash;

    public KitchenData()
    {
    }

    public KitchenData(int level, int floor, double cash = 0)
    {
        this.level = level;
        this.floor = floor;
        this.cash = cash;
    }
}
