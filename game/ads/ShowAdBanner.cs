using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Tools;

namespace net.Tallowfen.Copperpan.Ads;

/// <summary>
/// Asks for the banner when the game screen is created and moves the menu panel up, and shrinks
/// it, to make room for the banner. Needs the banner provider registered with
/// <see cref="AdManager"/> before its own creation. Its callbacks run on the SDK's thread; the
/// layout work and every new request go to the main thread.
/// </summary>
public sealed class ShowAdBanner : Behaviour
{
    public const float MenuHeightMin = 75f;
    public const float MenuHeightMax = 125f;

    /// <summary>The menu panel's layout rectangle.</summary>
    public Transform? MenuTF;

    /// <summary>The menu's full height in layout units.</summary>
    public float MenuHeightTotal = 175f;

    private AdCallbacks adCallbacks;
    private bool firstEnableDone;

    // The banner the next menu update uses: a newer report replaces one still waiting for its frame.
    private volatile BannerView? pendingBanner;
    private int menuUpdateQueued;
    private int retryQueued;

    protected override void Awake()
    {
        adCallbacks = new AdCallbacks(LoadingCompleted: HandleCallback, LoadingFailed: HandleLoadFailedCallback, Closed: HandleCloseCallback);
        var ads = AdManager.Instance;
        ads.RegisterProviderCallbacks(AdFormat.Banner, adCallbacks);
        ads.RequestAd(AdFormat.Banner, true, string.Empty, AdCallbacks.None);
    }

    protected override void OnEnable()
    {
        if (firstEnableDone)
        {
            return;
        }

        firstEnableDone = true;
        var banner = AdManager.Instance.GetProvider(AdFormat.Banner);
        UpdateMenu(banner is { IsShowingAd: true } ? banner.CurrentLoadedAd as BannerView : null);
    }

    protected override void OnDestroy()
    {
        if (AdManager.Exists)
        {
            AdManager.Instance.DeregisterProviderCallbacks(AdFormat.Banner, adCallbacks);
        }
    }

    /// <summary>
    /// Sizes and places the menu for <paramref name="ad"/> (main thread): the full height less the
    /// banner's height in pixels, kept from 75 to 125, raised by 0.6 of the banner's height.
    /// </summary>
    public void UpdateMenu(BannerView? ad)
    {
        if (!Engine.IsMainThread)
        {
            throw new InvalidOperationException("The menu is laid out on the main thread only.");
        }

        if (MenuTF is not { } menu)
        {
            return;
        }

        var h = ad?.GetHeightInPixels() ?? 0f;
        var height = Math.Clamp(MenuHeightTotal - h, MenuHeightMin, MenuHeightMax);

        // The size along the vertical axis with the anchors kept: what the anchors span plus the delta.
        var span = (menu.AnchorMax.Y - menu.AnchorMin.Y) * (menu.Parent?.Size.Y ?? 0f);
        menu.SizeDelta = new System.Numerics.Vector2(menu.SizeDelta.X, height - span);
        menu.AnchoredPosition = new System.Numerics.Vector2(menu.AnchoredPosition.X, h * 0.6f);
    }

    private void HandleCallback(object ad, bool willShow)
    {
        if (MenuTF is null || ad is not BannerView banner)
        {
            return;
        }

        if (willShow)
        {
            MainThreadCallback(banner);
        }
        else
        {
            banner.OnAdOpening += () => MainThreadCallback(banner);
        }
    }

    /// <summary>
    /// Asks again at once, from the main thread: a network that fails every load at once would
    /// otherwise keep the SDK's thread requesting in a loop. So there is one new request per
    /// failure report and never more than one in a frame; it stops when the manager refuses.
    /// </summary>
    private void HandleLoadFailedCallback(object? ad, LoadAdError error)
    {
        if (Interlocked.Exchange(ref retryQueued, 1) == 0)
        {
            Dispatcher.RunOnMainThread(RequestAgain);
        }

        HandleCloseCallback(ad);
    }

    private void HandleCloseCallback(object? ad)
    {
        if (MenuTF is not null && ad is BannerView banner)
        {
            MainThreadCallback(banner);
        }
    }

    private void MainThreadCallback(BannerView banner)
    {
        pendingBanner = banner;
        if (Interlocked.Exchange(ref menuUpdateQueued, 1) == 0)
        {
            Dispatcher.RunOnMainThread(UpdateMenuQueued, [banner]);
        }
    }

    private void UpdateMenuQueued(object?[]? parameters)
    {
        Volatile.Write(ref menuUpdateQueued, 0);
        if (!IsDestroyed)
        {
            UpdateMenu(pendingBanner ?? parameters?[0] as BannerView);
        }
    }

    private void RequestAgain()
    {
        Volatile.Write(ref retryQueued, 0);
        if (!IsDestroyed && AdManager.Exists)
        {
            AdManager.Instance.RequestAd(AdFormat.Banner, true, string.Empty, AdCallbacks.None);
        }
    }
}
