namespace net.Tallowfen.Copperpan.Data;

/// <summary>The boost state of a restaurant.</summary>
public sealed class BoostData
{
    /// <summary>Seconds of rewarded-ad boost left.</summary>
    public int boostRemaining;

    /// <summary>The boost items running.</summary>
    public List<Boost> boosts = [];
}
