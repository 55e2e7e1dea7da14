namespace net.Tallowfen.Copperpan.Data;

/// <summary>The next barrier of the building.</summary>
public sealed class BarrierData
{
    public BarrierState state;

    /// <summary>Seconds left of the running opening process.</summary>
    public int unlockRemaining;

    /// <summary>The floor count at which the next barrier stands.</summary>
    public int nextBarrierFloor;

    public BarrierData()
    {
    }

    public BarrierData(int nextBarrierFloor)
    {
        this.nextBarrierFloor = nextBarrierFloor;
    }

    public enum BarrierState
    {
        Locked = 0,
        Process = 1,
        Unlocked = 2,
    }
}
