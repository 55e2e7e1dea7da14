namespace net.Tallowfen.Copperpan.Data;

/// <summary>The elevator of the saved game.</summary>
public sealed class ElevatorData
{
    public int level = 1;

    /// <summary>The pile at the bottom of the shaft that the waiters collect.</summary>
    public double cash;
}
