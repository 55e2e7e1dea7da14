namespace net.Tallowfen.Copperpan.Data;

/// <summary>
/// How far the player has come, kept with the saved game. A save from before statistics existed
/// lacks the record and starts from zero.
/// </summary>
public sealed class Statistics
{
    /// <summary>Every cash amount the player received: deliveries, payouts for time away, rewards, sales.</summary>
    public double cashEarned;

    /// <summary>Every cash amount spent: levels, floors, managers, barrier fees.</summary>
    public double cashSpent;

    /// <summary>Seconds of play (the game in front).</summary>
    public double playSeconds;

    /// <summary>Seconds of time away that were paid out on return.</summary>
    public double awaySeconds;

    /// <summary>Taps on the production chain: a floor, the elevator or the restaurant, by pointer or key.</summary>
    public int taps;

    /// <summary>Rewarded videos watched to the end.</summary>
    public int videosWatched;

    public int diamondsEarned;
    public int diamondsSpent;

    /// <summary>The highest idle income per second seen.</summary>
    public double bestIdleCash;

    /// <summary>The idle income sampled once a minute over the last hour.</summary>
    public IncomeSeries hour = new();

    /// <summary>Every 15 minutes over the last day.</summary>
    public IncomeSeries day = new();

    /// <summary>Every hour over the last week.</summary>
    public IncomeSeries week = new();
}

/// <summary>
/// Samples of the idle income at a fixed step, oldest first, the newest standing for the slot
/// <see cref="last"/> (Unix seconds divided by the step). The step and the number of samples kept
/// belong to the code (<see cref="StatisticsTracker"/>), not to the save.
/// </summary>
public sealed class IncomeSeries
{
    public double last;
    public List<double> values = [];
}
