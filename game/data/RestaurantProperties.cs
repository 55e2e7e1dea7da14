namespace net.Tallowfen.Copperpan.Data;

/// <summary>The restaurant at one level.</summary>
public struct RestaurantProperties
{
    /// <summary>Number of waiters.</summary>
    public int waiter;

    /// <summary>Cash per second a waiter picks up at the elevator and puts down in the restaurant.</summary>
    public double loadingSpeed;

    /// <summary>Cash one waiter carries per trip.</summary>
    public double loadPerWaiter;

    /// <summary>Throughput of one waiter in cash per second; the restaurant's limit of the idle income.</summary>
    public double transportation;

    /// <summary>Waiter walking speed before the per-waiter scale and boosts.</summary>
    public float walkingSpeed;
}
