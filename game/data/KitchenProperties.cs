namespace net.Tallowfen.Copperpan.Data;

/// <summary>One kitchen floor at one level.</summary>
public struct KitchenProperties
{
    /// <summary>Number of chefs on the floor.</summary>
    public int transporter;

    /// <summary>Chef walking speed before the per-chef scale and boosts.</summary>
    public float walkingSpeed;

    /// <summary>Cash one chef cooks per second.</summary>
    public double workingSpeed;

    /// <summary>Cash per second of one chef over a full trip; the floor's share of the idle income.</summary>
    public double totalExtraction;

    /// <summary>Cash one chef cooks and carries per trip.</summary>
    public double transporterCapacity;
}
