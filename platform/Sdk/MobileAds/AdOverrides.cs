namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// What the command line changes in the stand-in network's settings; a null or false member leaves
/// the value of <c>ads.json</c> (or the default) in force.
/// </summary>
public sealed record AdOverrides
{
    public static readonly AdOverrides None = new();

    public double? FillRate { get; init; }

    public double? LoadDelaySeconds { get; init; }

    public double? VideoSeconds { get; init; }

    public bool FailLoads { get; init; }

    public bool FailShows { get; init; }

    public bool ShowFirstRewardedAd { get; init; }

    /// <summary>On or off for the banner; null leaves the file's choice.</summary>
    public bool? Banner { get; init; }

    public bool ShowFirstInterstitial { get; init; }

    public bool ShowFirstRewardedInterstitial { get; init; }

    public bool AppOpenAds { get; init; }

    /// <summary>Sets the overridden values; throws <see cref="ArgumentException"/> for one out of range.</summary>
    public void ApplyTo(MobileAdsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (FillRate is { } fill)
        {
            settings.FillRate = fill;
        }

        if (LoadDelaySeconds is { } delay)
        {
            settings.LoadDelaySeconds = delay;
        }

        if (VideoSeconds is { } video)
        {
            settings.VideoSeconds = video;
        }

        settings.FailLoads |= FailLoads;
        settings.FailShows |= FailShows;
        settings.ShowFirstRewardedAd |= ShowFirstRewardedAd;
        settings.ShowFirstInterstitial |= ShowFirstInterstitial;
        settings.ShowFirstRewardedInterstitial |= ShowFirstRewardedInterstitial;
        settings.AppOpenAds |= AppOpenAds;
        if (Banner is { } banner)
        {
            settings.Banner = banner;
        }
    }
}
