using net.Tallowfen.Copperpan.Utils;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>The free-diamond state.</summary>
public sealed class FreeCoinData
{
    /// <summary>Today's free diamonds can be claimed.</summary>
    public bool free = true;

    /// <summary>Rewarded ads watched in the current window.</summary>
    public int watchAds;

    /// <summary>Local-time text of the last ad watched.</summary>
    public string lastTimeWatchAd;

    /// <summary>Local-time text of the last free claim.</summary>
    public string lastTimeGetFree;

    public FreeCoinData()
    {
        lastTimeWatchAd = GameUtilities.DateTime.Stamp();
        lastTimeGetFree = lastTimeWatchAd;
    }
}
