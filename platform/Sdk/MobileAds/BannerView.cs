namespace net.Tallowfen.Platform.Sdk.MobileAds;

/// <summary>
/// A banner: a strip on the screen, anchored at a position or placed at a pixel position, that
/// shows itself once loaded until it is hidden. A click reports the ad opened (the advertiser's
/// page would open) and then closed (the player is back). Reports arrive on the SDK's thread.
/// </summary>
public sealed class BannerView : MobileAd
{
    private volatile bool hidden;
    private int impressionPaid;

    /// <summary>A banner anchored at <paramref name="position"/>.</summary>
    public BannerView(string adUnitId, AdSize size, AdPosition position)
        : base(adUnitId)
    {
        Size = size ?? throw new ArgumentNullException(nameof(size));
        Position = position;
        Track();
    }

    /// <summary>A banner whose top-left corner is at (<paramref name="x"/>, <paramref name="y"/>) pixels from the screen's top-left.</summary>
    public BannerView(string adUnitId, AdSize size, int x, int y)
        : base(adUnitId)
    {
        Size = size ?? throw new ArgumentNullException(nameof(size));
        CustomPosition = (x, y);
        Track();
    }

    public event Action? OnBannerAdLoaded;

    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>The player clicked the banner: the advertiser's page opened over the app.</summary>
    public event Action? OnAdOpening;

    /// <summary>The player came back from the advertiser's page.</summary>
    public event Action? OnAdClosed;

    public event Action<AdValue>? OnAdPaid;

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The pixel position given instead of an anchor, if any.</summary>
    public (int X, int Y)? CustomPosition { get; }

    /// <summary>Loaded, not hidden and not destroyed: the strip is on the screen.</summary>
    public bool IsVisible => !hidden && State == AdState.Loaded;

    public float GetWidthInPixels() => Size.WidthInPixels;

    public float GetHeightInPixels() => Size.HeightInPixels;

    /// <summary>Loads the banner into this view; once loaded it shows unless hidden.</summary>
    public void LoadAd(AdRequest request) => StartLoad(request);

    public void Show() => hidden = false;

    public void Hide() => hidden = true;

    /// <summary>The strip's rectangle in screen pixels, from the top-left corner: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) ScreenRect
    {
        get
        {
            var w = GetWidthInPixels();
            var h = GetHeightInPixels();
            if (CustomPosition is { } p)
            {
                return (p.X, p.Y, w, h);
            }

            float sw = MobileAds.ScreenWidthPixels;
            float sh = MobileAds.ScreenHeightPixels;
            var (x, y) = Position switch
            {
                AdPosition.Top => ((sw - w) / 2f, 0f),
                AdPosition.TopLeft => (0f, 0f),
                AdPosition.TopRight => (sw - w, 0f),
                AdPosition.BottomLeft => (0f, sh - h),
                AdPosition.BottomRight => (sw - w, sh - h),
                AdPosition.Center => ((sw - w) / 2f, (sh - h) / 2f),
                _ => ((sw - w) / 2f, sh - h),
            };
            return (x, y, w, h);
        }
    }

    private void Track()
    {
        if (Owner is { } player)
        {
            player.Banners.Track(this);
        }
    }

    protected override void OnLoadSucceeded() => OnBannerAdLoaded?.Invoke();

    protected override void OnLoadFailed(LoadAdError error) => OnBannerAdLoadFailed?.Invoke(error);

    /// <summary>The strip appeared for the first time (main thread): the impression earns its revenue.</summary>
    internal void FirstShown()
    {
        if (Interlocked.Exchange(ref impressionPaid, 1) != 0)
        {
            return;
        }

        var settings = MobileAdsSettings.Current;
        var value = new AdValue(settings.PaidValueMicros, settings.CurrencyCode, PrecisionType.Estimated);
        Report(() => OnAdPaid?.Invoke(value));
    }

    /// <summary>The player clicked the strip (main thread).</summary>
    internal void Clicked()
    {
        Log.Info($"[MobileAds] Banner {AdUnitId} clicked: the advertiser's page would open here");
        Report(() => OnAdOpening?.Invoke());
        Report(() => OnAdClosed?.Invoke());
    }
}
