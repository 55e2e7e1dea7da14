namespace net.Tallowfen.Copperpan.Data;

/// <summary>The restaurant hall of the saved game.</summary>
public sealed class RestaurantData
{
    public int level = 1;
}
