namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// A rewarded video: create it for an ad unit, subscribe to its reports, load it, show it once.
/// Every report arrives on the SDK's thread. The reward is earned when the video's countdown
/// completes; closing earlier earns nothing.
/// </summary>
public sealed class RewardedAd(string adUnitId) : LoadableFullScreenAd(adUnitId)
{
    private static FirstShownFlag Flag => EngineInstance.Current.Local<FirstShownFlag>();

    public event Action<Reward>? OnUserEarnedReward;

    protected override string VideoTitle => "Rewarded video";

    protected override Reward? VideoReward => GetRewardItem();

    /// <summary>The reward this ad pays once watched.</summary>
    public Reward GetRewardItem()
    {
        var settings = MobileAdsSettings.Current;
        return new Reward(settings.RewardType, settings.RewardAmount);
    }

    protected override void OnLoadSucceeded()
    {
        base.OnLoadSucceeded();
        if (MobileAdsSettings.Current.ShowFirstRewardedAd && Interlocked.Exchange(ref Flag.firstShown, 1) == 0)
        {
            Log.Info("[MobileAds] Showing the first rewarded video (--show-video)");
            Show();
        }
    }

    protected override void RaiseUserEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(reward);

    internal static void ResetFirstShown() => Volatile.Write(ref Flag.firstShown, 0);

    /// <summary>This engine's own state.</summary>
    private sealed class FirstShownFlag
    {
        public int firstShown;
    }
}
