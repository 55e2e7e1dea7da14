namespace net.Tallowfen.Copperpan.Data;

/// <summary>A boost item that is running.</summary>
public sealed class Boost
{
    /// <summary>Seconds.</summary>
    public int duration;

    /// <summary>Income multiplier.</summary>
    public int effective;

    /// <summary>Seconds left.</summary>
    public int remaining;

    public Boost()
    {
    }

    public Boost(int duration, int effective, int remaining)
    {
        this.duration = duration;
        this.effective = effective;
        this.remaining = remaining;
    }
}
