namespace net.Tallowfen.Copperpan.Data;

/// <summary>The elevator at one level.</summary>
public struct ElevatorProperties
{
    /// <summary>Cash one cabin trip can carry.</summary>
    public double load;

    /// <summary>Cash per second when loading at a floor and when unloading at the bottom.</summary>
    public double loadingSpeed;

    /// <summary>Throughput in cash per second; the elevator's limit of the idle income.</summary>
    public double transportation;

    /// <summary>Cabin speed in scene units per second.</summary>
    public float movementSpeed;
}
