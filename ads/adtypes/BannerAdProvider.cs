using System.Globalization;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.AdMob.AdTypes;

/// <summary>
/// The provider of the banner: one banner view at a time, anchored at <see cref="bannerPosition"/>
/// or placed at <see cref="customPosition"/>. A loaded banner stays on screen until hidden; a load
/// without show-when-loaded hides it at once. Every analytics report carries the banner's size in
/// pixels and its type.
/// </summary>
public class BannerAdProvider : AdProvider
{
    private const string Tag = "[Banner] ";

    /// <summary>The size of the banner.</summary>
    public enum BannerType
    {
        Normal = 0,
        Adaptive = 1,
        MediumRectangle = 2,
        FullSizeBanner = 3,
        LeaderBoard = 4,
        SmartBanner = 5,
    }

    // Read by the SDK's thread in the handlers and by the main thread in the game's checks.
    private volatile bool isShowingAd;
    private volatile bool hasLoadedAd;

    public BannerType bannerType = BannerType.Adaptive;

    /// <summary>Where the banner is anchored when <see cref="customPosition"/> is (0, 0).</summary>
    public AdPosition bannerPosition = AdPosition.Bottom;

    /// <summary>The banner's top-left corner in screen pixels; (0, 0) means that <see cref="bannerPosition"/> is used.</summary>
    public (int X, int Y) customPosition;

    private volatile BannerView? bannerView;

    public override AdFormat Format => AdFormat.Banner;

    public override bool IsShowingAd => isShowingAd;

    public override bool HasLoadedAd => hasLoadedAd;

    public override object? CurrentLoadedAd => bannerView;

    private string BannerTypeName => bannerType.ToString().ToLowerInvariant();

    /// <summary>Shows the loaded, hidden banner; true at once while it shows.</summary>
    public override bool ShowAd(AdCallbacks callbacks)
    {
        if (isShowingAd)
        {
            return true;
        }

        if (!hasLoadedAd)
        {
            return false;
        }

        var view = bannerView;
        if (view is null)
        {
            hasLoadedAd = false;
            return false;
        }

        var info = view.GetResponseInfo();
        if (Settings.LogAdShown)
        {
            LogAdEvent(AdEventType.Shown, info, SizeOf(view), BannerTypeName);
        }

        BindShowCallbacks(view, callbacks);
        InvokeOnOpening(view, info);
        if (callbacks.Opening is { } opening)
        {
            CallGuarded(AdEventType.Shown, view, () => opening(view));
        }

        view.Show();
        isShowingAd = true;
        return true;
    }

    /// <summary>Hides the banner; with <paramref name="disposeAd"/> also destroys it.</summary>
    public override void HideAd(bool disposeAd)
    {
        bannerView?.Hide();
        isShowingAd = false;
        if (disposeAd)
        {
            Interlocked.Exchange(ref bannerView, null)?.Destroy();
            hasLoadedAd = false;
        }
    }

    public override void LoadAd(bool showWhenLoaded, string customID, AdCallbacks callbacks)
    {
        HideAd(true);
        var view = RequestCustomBannerAd(customID);
        bannerView = view;
        BindLoadCallbacks(view, showWhenLoaded, callbacks);
        view.LoadAd(new AdRequest());
    }

    public override object RequestCustomAd(string customID) => RequestCustomBannerAd(customID);

    /// <summary>A new banner view, not yet loaded, of <see cref="bannerType"/>'s size at the provider's position.</summary>
    public BannerView RequestCustomBannerAd(string customID)
    {
        var unit = string.IsNullOrEmpty(customID) ? AdUnitId : customID;
        var size = SizeFor(bannerType);
        return customPosition == (0, 0)
            ? new BannerView(unit, size, bannerPosition)
            : new BannerView(unit, size, customPosition.X, customPosition.Y);
    }

    /// <summary>The network's size for a banner type; values outside the list get the standard banner.</summary>
    public static AdSize SizeFor(BannerType type) => type switch
    {
        BannerType.Adaptive => AdSize.AnchoredAdaptive(AdSize.FullWidth),
        BannerType.MediumRectangle => AdSize.MediumRectangle,
        BannerType.FullSizeBanner => AdSize.IABBanner,
        BannerType.LeaderBoard => AdSize.Leaderboard,
        BannerType.SmartBanner => AdSize.SmartBanner,
        _ => AdSize.Banner,
    };

    protected override void OnDestroy()
    {
        base.OnDestroy();

        // A view still loading is destroyed too, so that it reports to no provider that is gone.
        Interlocked.Exchange(ref bannerView, null)?.Destroy();
    }

    private static (int X, int Y) SizeOf(BannerView view) => ((int)view.GetWidthInPixels(), (int)view.GetHeightInPixels());

    private void BindLoadCallbacks(BannerView view, bool showWhenLoaded, AdCallbacks callbacks)
    {
        view.OnBannerAdLoaded += () => HandleAdLoaded(view, showWhenLoaded);
        if (callbacks.LoadingCompleted is { } loaded)
        {
            view.OnBannerAdLoaded += () => CallGuarded(AdEventType.Loaded, view, () => loaded(view, showWhenLoaded));
        }

        view.OnBannerAdLoadFailed += error => HandleAdFailedToLoad(view, error);
        if (callbacks.LoadingFailed is { } failed)
        {
            view.OnBannerAdLoadFailed += error => CallGuarded(AdEventType.LoadFailed, view, () => failed(view, error));
        }

        view.OnAdOpening += () => HandleAdOpened(view);
        view.OnAdClosed += () => HandleAdClosed(view);
        view.OnAdPaid += value => HandlePaidEvent(view, value);
        BindShowCallbacks(view, callbacks);
    }

    // Banners report no failed show, impression or reward: those fields of a record are never called.
    private void BindShowCallbacks(BannerView view, AdCallbacks callbacks)
    {
        if (callbacks.Shown is { } shown)
        {
            view.OnAdOpening += () => CallGuarded(AdEventType.Clicked, view, () => shown(view));
        }

        if (callbacks.Closed is { } closed)
        {
            view.OnAdClosed += () => CallGuarded(AdEventType.Closed, view, () => closed(view));
        }

        if (callbacks.PaidEvent is { } paid)
        {
            view.OnAdPaid += value => CallGuarded(AdEventType.Paid, view, () => paid(view, value));
        }
    }

    private void HandleAdLoaded(BannerView view, bool showWhenLoaded)
    {
        var size = SizeOf(view);
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "Loaded Ad {0}x{1}", view.GetWidthInPixels(), view.GetHeightInPixels()));
        hasLoadedAd = true;
        var info = view.GetResponseInfo();
        if (Settings.LogAdLoadCompleted)
        {
            LogAdEvent(AdEventType.Loaded, info, size, BannerTypeName);
        }

        InvokeOnLoadCompleted(view, info, showWhenLoaded);
        if (showWhenLoaded)
        {
            if (Settings.LogAdShown)
            {
                LogAdEvent(AdEventType.Shown, info, size, BannerTypeName);
            }

            Log.Info("Show Immediate");
            isShowingAd = true;
        }
        else
        {
            Log.Info("Hide for now");
            HideAd(false);
        }
    }

    private void HandleAdFailedToLoad(BannerView view, LoadAdError error)
    {
        hasLoadedAd = false;
        if (Settings.LogAdLoadFailed)
        {
            LogAdError(AdEventType.LoadFailed, view.GetResponseInfo(), error.Code.ToString(CultureInfo.InvariantCulture), error.Message, SizeOf(view), BannerTypeName);
        }

        InvokeOnLoadFailed(view, view.GetResponseInfo(), error);
        Log.Error(Tag + $"Failed to Load Ad. Error: {error.Message}");
    }

    private void HandleAdOpened(BannerView view)
    {
        Log.Info(Tag + "On Ad Opened");
        var info = view.GetResponseInfo();
        if (Settings.LogAdClicked)
        {
            LogAdEvent(AdEventType.Clicked, info, SizeOf(view), BannerTypeName);
        }

        InvokeOnShown(view, info);
    }

    private void HandleAdClosed(BannerView view)
    {
        Log.Info(Tag + "On Ad Closed");
        var info = view.GetResponseInfo();
        if (Settings.LogAdClosed)
        {
            LogAdEvent(AdEventType.Closed, info, SizeOf(view), BannerTypeName);
        }

        InvokeOnClosed(view, info);
    }

    private void HandlePaidEvent(BannerView view, AdValue value)
    {
        Log.Info(Tag + string.Format(CultureInfo.InvariantCulture, "On Paid Event {0}{1}", value.CurrencyCode, value.ValueMicros));
        var info = view.GetResponseInfo();
        if (Settings.LogAdPaid)
        {
            LogAdEvent(AdEventType.Paid, info, SizeOf(view), BannerTypeName, additionalParams: PaidParameters(value, CultureInfo.CurrentCulture));
        }

        InvokeOnPaidEvent(view, info, value);
    }
}
