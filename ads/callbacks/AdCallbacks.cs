namespace net.Tallowfen.AdMob.Callbacks;

/// <summary>
/// Nine optional callbacks, one per notification of an ad. Copied by value into every call; the
/// callbacks it holds are shared. The all-empty record (<c>default</c>) asks for no notification.
/// </summary>
public readonly record struct AdCallbacks(
    AdLoadedCallBack? LoadingCompleted = null,
    AdLoadingErrorCallback? LoadingFailed = null,
    AdCallback? Opening = null,
    AdCallback? Shown = null,
    AdErrorCallback? OpenFailed = null,
    AdCallback? RecordedImpression = null,
    AdValueCallback? PaidEvent = null,
    AdRewardCallback? EarnedReward = null,
    AdCallback? Closed = null)
{
    /// <summary>The all-empty record.</summary>
    public static AdCallbacks None => default;

    public bool IsEmpty =>
        LoadingCompleted is null && LoadingFailed is null && Opening is null && Shown is null && OpenFailed is null
        && RecordedImpression is null && PaidEvent is null && EarnedReward is null && Closed is null;
}
